using System.Net;
using System.Net.Sockets;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Online;

/// <summary>Steps a world, as the game's frames would, until an outcome of the online service has arrived on
/// the stepping thread; gives up after a limit well above the exchange's own bound.</summary>
internal static class OnlineDriver
{
    public static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(15);

    /// <summary>A client of <paramref name="backend"/> attached to <paramref name="world"/>, as device
    /// <paramref name="device"/>.</summary>
    public static OnlineService Client(World world, Uri? backend, string device = "device-1", TimeSpan? timeout = null, string? apiKey = null,
        Uri? gateway = null)
    {
        var client = new OnlineService(new OnlineSettings
        {
            Backend = backend == null ? ServerAddress.None : ServerAddress.Of(backend),
            PaymentGateway = gateway == null ? ServerAddress.None : ServerAddress.Of(gateway),
            DeviceId = () => device,
            AppVersion = () => "0.1.0",
            ExchangeTimeout = timeout ?? OnlineSettings.DEFAULT_EXCHANGE_TIMEOUT,
            ApiKey = apiKey ?? Darvolinek.Server.ServerOptions.BuildApiKey,
        });
        client.Attach(world);
        return client;
    }

    /// <summary>Steps until <paramref name="arrived"/> holds; fails the test when it does not in time.</summary>
    public static void StepUntil(World world, Func<bool> arrived, TimeSpan? limit = null)
    {
        var end = DateTime.UtcNow + (limit ?? LIMIT);
        while (!arrived())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the online service's outcome never arrived");
            world.Step(1 / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps for a while, for outcomes that must not come.</summary>
    public static void StepFor(World world, TimeSpan span)
    {
        var end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            world.Step(1 / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>A loopback address where nothing listens: a port taken from the system and let go.</summary>
    public static Uri Unreachable()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}");
    }
}
