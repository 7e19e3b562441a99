using System.Threading;
using System.Diagnostics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Game.Services.Download;
using Darvolinek.Shared;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Online.Download;

/// <summary>A download manager on a world the test steps, a data folder and preference store of its own, and a
/// record of what its listeners heard. <see cref="Restart"/> is the next run of the game: a new world and a new
/// manager on the same folder and store.</summary>
internal sealed class DownloadRig : IDisposable
{
    public static readonly PackCatalogue Catalogue = PackCatalogue.Parse(File.ReadAllText(TestContent.PathOf("packs/packs.json")));

    /// <summary>Packs the game downloads, in catalogue order.</summary>
    public static IReadOnlyList<PackInfo> Downloadable => Catalogue.Packs.Where(p => !p.Shipped).ToList();

    private readonly PlatformSandbox _sandbox;

    public DownloadRig()
    {
        GameRoot.ResetStatics();
        _sandbox = new PlatformSandbox();
        PlayerPrefs.OpenDefault();
        World = new World();
    }

    public World World { get; private set; }
    public DownloadContentManager? Manager { get; private set; }
    public List<string> Heard { get; } = [];
    public string Folder => _sandbox.PathOf(DownloadContentManager.SAVE_DWONLOAD_FOLDER);

    public DownloadContentManager Start(Uri server)
    {
        Manager = new DownloadContentManager(World, Catalogue, ServerAddress.Of(server), Folder);
        Manager.Initialization(4);
        Manager.RegisterForCallbacks(n => Heard.Add("start " + n), n => Heard.Add("complete " + n), n => Heard.Add("fail " + n));
        return Manager;
    }

    /// <summary>The game ends where it stands and starts again: the store is reopened from disk.</summary>
    public DownloadContentManager Restart(Uri server)
    {
        PlayerPrefs.Close();
        PlayerPrefs.OpenDefault();
        World = new World();
        Heard.Clear();
        return Start(server);
    }

    public int Count(string what) => Heard.Count(h => h.StartsWith(what + " ", StringComparison.Ordinal));

    /// <summary>Steps the world <paramref name="step"/> seconds a frame until <paramref name="done"/>, giving the
    /// transfers real time between frames; false when it has not happened within <paramref name="realSeconds"/>.</summary>
    public bool StepUntil(Func<bool> done, float step = 0.25f, double realSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            World.Step(step);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        PlayerPrefs.Reset();
        _sandbox.Dispose();
        GameRoot.ResetStatics();
    }
}

/// <summary>A content server for the downloads to run against: our back end, or Debian's nginx that
/// .ci/with-nginx runs, serving the same pack files.</summary>
internal sealed class ContentPeer : IAsyncDisposable
{
    public const string OURS = "ours";
    public const string NGINX = "nginx";
    public const string ADDRESS_VARIABLE = "DARVOLINEK_TEST_NGINX";
    public const string NO_RANGE_VARIABLE = "DARVOLINEK_TEST_NGINX_NORANGE";
    public const string ROOT_VARIABLE = "DARVOLINEK_TEST_NGINX_ROOT";
    public const string REQUIRE_VARIABLE = "DARVOLINEK_REQUIRE_NGINX";

    private static readonly Lazy<IReadOnlyList<StoryPacks.Pack>> Packs =
        new(() => StoryPacks.Make(Path.GetDirectoryName(TestContent.PathOf("story/story.json"))!));

    private readonly PackServer? _ours;
    private readonly string _folder;

    private ContentPeer(Uri address, string folder, PackServer? ours)
    {
        Address = address;
        _folder = folder;
        _ours = ours;
    }

    private static bool NginxThere => Environment.GetEnvironmentVariable(ADDRESS_VARIABLE) is { Length: > 0 };
    private static bool NginxRequired => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) is "1" or "true";

    /// <summary>Each server a download theory runs against: ours always, nginx when .ci/with-nginx runs one (or
    /// must, under CI, where its cases then fail without it instead of being left out).</summary>
    public static TheoryData<string> All => NginxThere || NginxRequired ? [OURS, NGINX] : [OURS];

    public Uri Address { get; }

    /// <summary>The file the server sends for the pack of that name.</summary>
    public string PackPath(string name) => Path.Combine(_folder, name);

    public static async Task<ContentPeer> StartAsync(string kind, bool ranges = true)
    {
        if (kind == OURS)
        {
            var server = await PackServer.StartAsync(ranges);
            return new ContentPeer(server.Address, Path.GetDirectoryName(server.PackPath("x"))!, server);
        }
        var address = Environment.GetEnvironmentVariable(ranges ? ADDRESS_VARIABLE : NO_RANGE_VARIABLE);
        var root = Environment.GetEnvironmentVariable(ROOT_VARIABLE);
        if (string.IsNullOrEmpty(address) || string.IsNullOrEmpty(root))
            throw new InvalidOperationException($"no nginx to test against: run the tests under .ci/with-nginx ({ADDRESS_VARIABLE}, {NO_RANGE_VARIABLE} and {ROOT_VARIABLE} are not set)");
        var folder = Path.Combine(root, "files", "naratives", "android");
        Directory.CreateDirectory(folder);
        foreach (var pack in Packs.Value)
        {
            var path = Path.Combine(folder, pack.Name);
            if (!File.Exists(path) || new FileInfo(path).Length != pack.Bytes.LongLength) File.WriteAllBytes(path, pack.Bytes);
            // nginx's workers may run as another user, whatever this process's umask.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        }
        return new ContentPeer(new Uri(address), folder, null);
    }

    public async ValueTask DisposeAsync()
    {
        if (_ours != null) await _ours.DisposeAsync();
    }
}
