using Darvolinek.Game.Services;

namespace Darvolinek.Desktop;

/// <summary>Which back end the game talks to: none (<c>--offline</c>), a running one (<c>--server URL</c>), the
/// one this build names, or else its own, started in this process after the first frame.</summary>
public static class OnlineChoice
{
    /// <summary>The client for the command line, and the embedded back end when the game runs its own.</summary>
    public static (OnlineService Online, EmbeddedBackend? Embedded) For(DesktopOptions options)
    {
        if (options.Offline) return (OnlineService.Offline(), null);
        if (options.Server is { } server)
        {
            var address = ServerAddress.Of(server);
            // That server is a gateway too, unless the build names another.
            return (new OnlineService(new OnlineSettings
            {
                Backend = address,
                SharedBackend = true,
                InviteCodes = address,
                PaymentGateway = ServerAddress.FromSetting(Game.BuildSettings.PaymentGatewayAddress, address),
            }), null);
        }
        if (Game.BuildSettings.BackendAddress.Length > 0) return (new OnlineService(OnlineSettings.FromBuild(ServerAddress.None)), null);
        var embedded = new EmbeddedBackend();
        return (new OnlineService(OnlineSettings.FromBuild(embedded.Address)), embedded);
    }
}
