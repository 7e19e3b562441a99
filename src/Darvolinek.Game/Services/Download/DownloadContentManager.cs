using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Shared;

namespace Darvolinek.Game.Services.Download;

/// <summary>
/// Downloads of the story's packs from the content server: a few at once, the rest queued, each pack's state kept
/// in the preference store under its name so that a transfer cut by the end of a run resumes from the file's
/// length on the next. Every call and every listener runs on the game thread; the transfers run on workers.
/// <para>The table of transfers is exact: a pack stands in it only while its handler runs, and a handler goes
/// back to the pool only once its transfer (writer included) has ended, so no two handlers ever write one file.
/// A failed pack keeps its stored state <see cref="EContentState.Downloading"/> and is tried again after 1 s, 2 s,
/// 4 s ... (at most a minute) of the engine's clock, or on the next check once nothing is waiting.</para>
/// </summary>
public sealed class DownloadContentManager : IDownloadContentManager
{
    /// <summary>The folder under the data folder where finished and partial packs are kept.</summary>
    public const string SAVE_DWONLOAD_FOLDER = "DownloadContent";

    /// <summary>The path on the content server a pack named N is fetched from: this + N.</summary>
    public const string CONTENT_PATH = "/files/naratives/android/";

    public const int BUFFER_SIZE = 2048;
    public const float FIRST_RETRY_SECONDS = 1;
    public const float MAX_RETRY_SECONDS = 60;

    // One connection pool for every transfer; a stalled read is bounded by the handler itself.
    private static readonly HttpClient SharedHttp = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly World _world;
    private readonly PackCatalogue _catalogue;
    private readonly ServerAddress _server;
    private readonly HttpClient _http;
    private readonly List<Action<string>> _onDownloadStart = [];
    private readonly List<Action<string>> _onDownloadedComplete = [];
    private readonly List<Action<string>> _onDownloadFailed = [];
    private readonly Dictionary<string, DownloadHandler> _downloadTable = new(StringComparer.Ordinal);
    private readonly Queue<string> _downloadQueue = new();
    private readonly Stack<DownloadHandler> _handlerPool = new();
    private readonly Dictionary<string, int> _failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _retryAt = new(StringComparer.Ordinal);
    // The packs handed out, which may still be open where they went (the content manager): an asset is read from
    // one of them when the file no longer opens.
    private readonly Dictionary<string, WeakReference<AssetPack>> _handedOut = new(StringComparer.Ordinal);

    /// <param name="world">The world whose thread runs the listeners and whose clock times the retries.</param>
    /// <param name="catalogue">The packs that may be downloaded, with the hash each must have.</param>
    /// <param name="server">The content server (scheme, host and port).</param>
    /// <param name="folder">Where packs are kept; "DownloadContent" under the data folder when null.</param>
    public DownloadContentManager(World world, PackCatalogue catalogue, ServerAddress server, string? folder = null, HttpClient? http = null)
    {
        _world = world;
        _catalogue = catalogue;
        _server = server;
        _http = http ?? SharedHttp;
        SAVE_DWONLOAD_PATH = folder ?? Path.Combine(DataFolder.Path, SAVE_DWONLOAD_FOLDER);
        try
        {
            Directory.CreateDirectory(SAVE_DWONLOAD_PATH);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game plays on without downloads: each transfer then fails on its file, and is logged there.
            ErrorLog.Error($"the download folder {SAVE_DWONLOAD_PATH} cannot be made: {e.Message}");
        }
        new GameObject(world, "DownloadContentManager").AddComponent(new RetryClock(this));
    }

    /// <summary>The folder packs are kept in; a pack named N is the file folder/N.</summary>
    public string SAVE_DWONLOAD_PATH { get; }

    /// <summary>How many packs download at once.</summary>
    public int PARALLEL_DOWNLOAD_COUNT { get; private set; } = 4;

    /// <summary>The packs whose transfers run now.</summary>
    public IReadOnlyCollection<string> Running => _downloadTable.Keys;

    /// <summary>The packs waiting for a free transfer, in order.</summary>
    public IReadOnlyList<string> Queued => _downloadQueue.ToList();

    /// <summary>Seconds of the engine's clock until a failed pack is tried again, or null when none is due.</summary>
    public double? RetryIn(string contentName) =>
        _retryAt.TryGetValue(contentName, out var at) ? Math.Max(0, at - _world.Time.UnscaledTime) : null;

    /// <summary>The wait before the next attempt after <paramref name="failures"/> failures in a row.</summary>
    public static float BackOff(int failures) =>
        (float)Math.Min(MAX_RETRY_SECONDS, FIRST_RETRY_SECONDS * Math.Pow(2, Math.Max(0, failures - 1)));

    /// <summary>The local path of the pack of that name.</summary>
    public string PathOf(string contentName) => Path.Combine(SAVE_DWONLOAD_PATH, contentName);

    /// <inheritdoc />
    public void Initialization(int parrallelDownloadCount)
    {
        PARALLEL_DOWNLOAD_COUNT = Math.Max(1, parrallelDownloadCount);
        // A transfer the last run left unfinished, or still waiting, goes on now, in catalogue order: the player
        // asked for it then.
        foreach (var pack in _catalogue.Packs)
            if (!pack.Shipped && Stored(pack.Name) is EContentState.Downloading or EContentState.Pending)
                CheckContentState(pack.Name);
        StartQueued();
    }

    /// <inheritdoc />
    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed)
    {
        if (onDownloadStart != null) _onDownloadStart.Add(onDownloadStart);
        if (onDownloadedComplete != null) _onDownloadedComplete.Add(onDownloadedComplete);
        if (onDownloadFailed != null) _onDownloadFailed.Add(onDownloadFailed);
    }

    /// <inheritdoc />
    public void StartDownload(string fileName)
    {
        if (_catalogue.Find(fileName) is not { Shipped: false } info)
        {
            ErrorLog.Warning($"not downloading \"{fileName}\": the game knows no such downloadable pack");
            return;
        }
        if (_downloadTable.ContainsKey(fileName) || _retryAt.ContainsKey(fileName)) return; // running, or waiting out a failure
        if (Stored(fileName) == EContentState.Complete && File.Exists(PathOf(fileName))) return;

        if (_downloadTable.Count >= PARALLEL_DOWNLOAD_COUNT)
        {
            if (_downloadQueue.Contains(fileName)) return;
            if (Stored(fileName) != EContentState.Downloading) Store(fileName, EContentState.Pending);
            _downloadQueue.Enqueue(fileName);
            return;
        }

        var handler = _handlerPool.TryPop(out var idle) ? idle : new DownloadHandler(BUFFER_SIZE, _http);
        Store(fileName, EContentState.Downloading);
        _downloadTable[fileName] = handler;
        handler.IsAutoReconnect = false;
        Tell(_onDownloadStart, fileName);
        var path = PathOf(fileName);
        Task.Run(async () =>
        {
            try
            {
                var server = await _server.Resolve();
                if (server == null)
                {
                    handler.StopDownload();
                    return;
                }
                await handler.StarProcess(new Uri(server, CONTENT_PATH + fileName).ToString(), path, info.Sha256);
            }
            catch (Exception e)
            {
                ErrorLog.Exception(e, $"Downloading {fileName}");
                handler.StopDownload();
            }
        }).ContinueWith(_ => _world.Post(() => Ended(fileName, handler)), TaskScheduler.Default);
    }

    private void Ended(string fileName, DownloadHandler handler)
    {
        var complete = handler.IsCompelete;
        handler.Reset();
        _downloadTable.Remove(fileName);
        _handlerPool.Push(handler);
        if (complete)
        {
            _failures.Remove(fileName);
            Store(fileName, EContentState.Complete);
            Tell(_onDownloadedComplete, fileName);
        }
        else
        {
            var failures = _failures[fileName] = _failures.GetValueOrDefault(fileName) + 1;
            var wait = BackOff(failures);
            _retryAt[fileName] = _world.Time.UnscaledTime + wait;
            ErrorLog.Info($"download of {fileName} failed ({failures} in a row); trying again in {wait} s");
            Tell(_onDownloadFailed, fileName);
        }
        StartQueued();
    }

    // Free transfers take the oldest queued packs; a name queued twice, or started meanwhile, is passed over.
    private void StartQueued()
    {
        while (_downloadTable.Count < PARALLEL_DOWNLOAD_COUNT && _downloadQueue.TryDequeue(out var next))
            if (!_downloadTable.ContainsKey(next) && !_retryAt.ContainsKey(next)) StartDownload(next);
    }

    private void RetryDue()
    {
        if (_retryAt.Count == 0) return;
        var now = _world.Time.UnscaledTime;
        foreach (var (name, at) in _retryAt.ToList())
        {
            if (at > now) continue;
            _retryAt.Remove(name);
            StartDownload(name);
        }
    }

    /// <inheritdoc />
    public EContentState CheckContentState(string contentName)
    {
        if (!PlayerPrefs.HasKey(contentName)) return EContentState.None;
        switch (Stored(contentName))
        {
            case EContentState.Complete:
                return EContentState.Complete;
            case EContentState.Downloading:
                StartDownload(contentName);
                return EContentState.Downloading;
            default:
                // Queued again, and started at once if a transfer is free: nothing else would start it this run.
                if (!_downloadTable.ContainsKey(contentName) && !_downloadQueue.Contains(contentName)) _downloadQueue.Enqueue(contentName);
                StartQueued();
                return Stored(contentName);
        }
    }

    /// <inheritdoc />
    public float GetDownloadProgress(string contentName)
    {
        if (_downloadTable.TryGetValue(contentName, out var handler))
            return handler.FinalPos > 0 ? Math.Clamp((float)handler.CurrrentPos / handler.FinalPos, 0, 1) : 0;
        if (!PlayerPrefs.HasKey(contentName)) return -1;
        return Stored(contentName) == EContentState.Complete ? 1 : 0;
    }

    /// <inheritdoc />
    public AssetPack? GetCachBundle(string contentName)
    {
        if (Stored(contentName) != EContentState.Complete) return null;
        return HandOut(contentName, Open(contentName)) ?? Forget(contentName);
    }

    /// <inheritdoc />
    public T? GetBundleAsset<T>(string contentName, string assetName) where T : class
    {
        if (Stored(contentName) != EContentState.Complete) return null;
        var pack = Open(contentName);
        if (pack == null)
        {
            if (_handedOut.TryGetValue(contentName, out var held) && held.TryGetTarget(out var open)
                && PackAssets.Read<T>(open, assetName) is { } fromOpen)
                return fromOpen;
            Forget(contentName);
            return null;
        }
        using (pack) return PackAssets.Read<T>(pack, assetName);
    }

    /// <inheritdoc />
    public void GetCachBundleAsync(string contentName, Action<AssetPack?> onDone)
    {
        if (CheckContentState(contentName) != EContentState.Complete) return;
        Task.Run(() => Open(contentName)).ContinueWith(opened => _world.Post(() =>
        {
            var pack = HandOut(contentName, opened.Result);
            if (pack == null) Forget(contentName);
            onDone(pack);
        }), TaskScheduler.Default);
    }

    // Opens the finished pack, checked against the catalogue's hash; null (logged) when it cannot be used.
    private AssetPack? Open(string contentName)
    {
        if (_catalogue.Find(contentName) is not { } info) return null;
        try
        {
            return AssetPack.Open(PathOf(contentName), info.Sha256);
        }
        catch (AssetPackException e)
        {
            ErrorLog.Warning($"downloaded pack \"{contentName}\" is not usable: {e.Message}");
            return null;
        }
    }

    private AssetPack? HandOut(string contentName, AssetPack? pack)
    {
        if (pack != null) _handedOut[contentName] = new WeakReference<AssetPack>(pack);
        return pack;
    }

    // A finished pack that no longer opens is deleted and counts as never asked for, so it can be offered again.
    private AssetPack? Forget(string contentName)
    {
        try
        {
            File.Delete(PathOf(contentName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Warning($"{PathOf(contentName)} could not be deleted: {e.Message}");
        }
        PlayerPrefs.DeleteKey(contentName);
        PlayerPrefs.Save();
        return null;
    }

    private static EContentState Stored(string name) => (EContentState)PlayerPrefs.GetInt(name, (int)EContentState.None);

    private static void Store(string name, EContentState state)
    {
        PlayerPrefs.SetInt(name, (int)state);
        PlayerPrefs.Save();
    }

    private static void Tell(List<Action<string>> listeners, string name)
    {
        foreach (var listener in listeners.ToList())
        {
            try
            {
                listener(name);
            }
            catch (Exception e)
            {
                ErrorLog.Exception(e, $"A download listener for {name}");
            }
        }
    }

    // Failed packs are tried again on the engine's clock, frame by frame on the game thread.
    private sealed class RetryClock(DownloadContentManager manager) : Component
    {
        protected override void Update() => manager.RetryDue();
    }
}
