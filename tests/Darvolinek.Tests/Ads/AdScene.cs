using System.Text.Json.Nodes;
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Ads;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Online;

namespace Darvolinek.Tests.Ads;

/// <summary>
/// The real ad controller on a bare world, its networks on the real back end at a loopback port, each network's
/// behaviour set in the server's operator file. Game time moves only when the test steps it; answers from the
/// server arrive in real time and are delivered on the next step.
/// </summary>
internal sealed class AdScene : IAsyncDisposable
{
    private readonly PlatformSandbox _sandbox = new();
    private int _edits;

    private AdScene(LoopbackServer server)
    {
        GameRoot.ResetStatics();
        Server = server;
        var host = new GameObject(World, "Host").AddComponent<Host>();
        Ads = new AdController(new AdNetworkSettings
        {
            Server = ServerAddress.Of(server.Address), HasConnection = () => Connected, DeviceId = () => "device-1",
        });
        Ads.Initialization(host, key => key == "TAPSELL_VIDEO" ? "remote-video-zone" : "", null, null);
        Ads.OnVideoUnavailable += Unavailable.Add;
    }

    public LoopbackServer Server { get; }
    public World World { get; } = new();
    public AdController Ads { get; }
    public AdPlayer Player => Ads.Player!;
    public bool Connected { get; set; } = true;
    /// <summary>Every state the controller raised, in order.</summary>
    public List<int> Unavailable { get; } = new();
    /// <summary>Every (completed, rewarded) a shown video reported, in order.</summary>
    public List<(bool Completed, bool Rewarded)> Results { get; } = new();
    /// <summary>How many times a video's failure action ran.</summary>
    public int Failures { get; private set; }

    /// <summary>A scene whose tapsell (video) and admob (interstitial) networks behave as the modes say.</summary>
    public static async Task<AdScene> StartAsync(string tapsell = "fill", string admob = "no_fill", int? expireSeconds = null)
    {
        var server = await LoopbackServer.StartAsync(Configuration(tapsell, admob, expireSeconds));
        return new AdScene(server);
    }

    private static string Configuration(string tapsell, string admob, int? expireSeconds = null) => new JsonObject
    {
        ["ads"] = new JsonObject
        {
            ["tapsell"] = new JsonObject { ["mode"] = tapsell, ["slow_seconds"] = 2, ["expire_seconds"] = expireSeconds ?? 3600 },
            ["admob"] = new JsonObject { ["mode"] = admob },
        },
    }.ToJsonString();

    /// <summary>The operator changes the networks' modes; the server takes the file at its next request.</summary>
    public void SetModes(string tapsell, string admob = "no_fill")
    {
        var path = Path.Combine(Server.Folder, Darvolinek.Server.InitReplySource.FILE_NAME);
        File.WriteAllText(path, Configuration(tapsell, admob));
        // The server notices an edit by the file's time: each edit gets a time of its own.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(++_edits));
    }

    /// <summary>Asks for the video, recording what it reports.</summary>
    public int ShowVideo() => Ads.ShowVideoAd((completed, rewarded) => Results.Add((completed, rewarded)), () => Failures++);

    /// <summary>Steps game time in frames of <paramref name="frame"/> seconds.</summary>
    public void Step(float seconds, float frame = 1 / 30f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame) World.Step(frame);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving the server real time to answer.</summary>
    public void StepUntil(Func<bool> condition, string what) =>
        Assert.True(TryStepUntil(condition, TimeSpan.FromSeconds(15)), $"waited for {what}");

    public bool TryStepUntil(Func<bool> condition, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            World.Step(1 / 30f);
            System.Threading.Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Waits until the controller's request has been answered.</summary>
    public void Settle() => StepUntil(() => !Ads.IsRequestingVideo, "the video request's answer");

    public async ValueTask DisposeAsync()
    {
        GameRoot.ResetStatics();
        await Server.DisposeAsync();
        _sandbox.Dispose();
    }

    private sealed class Host : Component;
}
