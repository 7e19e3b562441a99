using System.Collections.Concurrent;
using System.Threading;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Darvolinek.Tests.Online;

/// <summary>
/// A real HTTP server on a free loopback port whose answers a test writes: for the replies our own back end never
/// gives (a 500, a broken gzip body, a body that stalls, an answer in the wrong case), and to see a request exactly
/// as it arrived on the wire.
/// </summary>
internal sealed class ScriptedPeer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();

    private ScriptedPeer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Every request, as it came.</summary>
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>The answer to every request: status, body, content type.</summary>
    public Func<SeenRequest, (int Status, byte[] Body)> Answer { get; set; } = _ => (200, []);

    /// <summary>When set, the reply's headers and first bytes go out and the rest never comes.</summary>
    public bool Stall { get; set; }

    /// <summary>Cancelled when the peer stops: what a stalled reply waits on.</summary>
    public CancellationToken Stopping => _stopping.Token;

    public static async Task<ScriptedPeer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        ScriptedPeer? peer = null;
        app.Run(context => peer!.Handle(context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        peer = new ScriptedPeer(app, new Uri(address));
        return peer;
    }

    private async Task Handle(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        var seen = new SeenRequest(context.Request.Path, context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            System.Text.Encoding.ASCII.GetString(body.ToArray()));
        Seen.Enqueue(seen);
        var (status, reply) = Answer(seen);
        context.Response.StatusCode = status;
        if (Stall)
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[10]);
            await context.Response.Body.FlushAsync();
            try { await Task.Delay(Timeout.Infinite, _stopping.Token); } catch (OperationCanceledException) { }
            return;
        }
        await context.Response.Body.WriteAsync(reply);
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}

/// <summary>A request as the peer saw it.</summary>
internal sealed record SeenRequest(string Path, IReadOnlyDictionary<string, string> Headers, string Body);
