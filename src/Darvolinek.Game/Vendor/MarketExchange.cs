using System.Threading;
using System.Net.Http.Headers;
using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// The markets' own exchanges (the billing sheet's purchase, the gateway's payment request and state): JSON posted
/// on a worker of the task pool, the answer handed to the game thread of the world that asked. A failed exchange
/// (no server, refused, no whole answer in time) answers status 417 with the reason as its text.
/// </summary>
public sealed class MarketExchange
{
    /// <summary>The bound on one exchange.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(9);

    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly ServerAddress _peer;
    private readonly World? _world;

    public MarketExchange(ServerAddress peer, World? world)
    {
        _peer = peer;
        _world = world;
    }

    /// <summary>Where the exchanges go.</summary>
    public ServerAddress Peer => _peer;

    /// <summary>The full address of <paramref name="path"/> on the peer, or null while it has none.</summary>
    public async Task<Uri?> AddressOf(string path)
    {
        if (_peer.IsNone) return null;
        var server = await _peer.Resolve().WaitAsync(TIMEOUT).ConfigureAwait(false);
        return server == null ? null : new Uri(server, path);
    }

    /// <summary>Posts <paramref name="json"/> to <paramref name="path"/>; <paramref name="onGameThread"/> gets the
    /// answer's status and text.</summary>
    public void Post(string path, string json, Action<int, string> onGameThread)
    {
        var world = _world;
        Task.Run(() => PostNow(path, json)).ContinueWith(done =>
        {
            var (status, text) = done.IsCompletedSuccessfully ? done.Result : (IOnlineService.EXPECTATION_FAILED, "the exchange failed");
            void Deliver()
            {
                try
                {
                    onGameThread(status, text);
                }
                catch (Exception ex)
                {
                    ErrorLog.Exception(ex, "A market's answer");
                }
            }
            if (world != null) world.Post(Deliver);
            else Deliver();
        }, TaskScheduler.Default);
    }

    /// <summary>The exchange itself, on the calling thread.</summary>
    public async Task<(int Status, string Text)> PostNow(string path, string json)
    {
        using var deadline = new CancellationTokenSource(TIMEOUT);
        try
        {
            var address = await AddressOf(path).WaitAsync(deadline.Token).ConfigureAwait(false);
            if (address == null) return (IOnlineService.EXPECTATION_FAILED, "no market server");
            using var content = new StringContent(json, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var reply = await Http.PostAsync(address, content, deadline.Token).ConfigureAwait(false);
            var text = await reply.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return ((int)reply.StatusCode, text);
        }
        catch (Exception ex)
        {
            ErrorLog.Warning($"A market exchange with {path} failed: {ex.GetType().Name}: {ex.Message}");
            return (IOnlineService.EXPECTATION_FAILED, ex.Message);
        }
    }
}
