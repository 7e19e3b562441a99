using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Story;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story;

/// <summary>
/// The story's packs as a test holds them: real asset packs made from the shipped story files, served the way the
/// content and download managers serve them. Shipped packs are held from the start; a downloaded pack is complete
/// once the test says so. Downloads asked for are written down; the test ends them with <see cref="Finish"/> or
/// <see cref="Fail"/> and sets their progress.
/// </summary>
internal sealed class StoryPacks : IContentManager, IDownloadContentManager
{
    private readonly Dictionary<string, AssetPack> _held = new();
    private readonly Dictionary<string, AssetPack> _onDisk = new();
    private readonly List<Action<string>> _completed = new(), _failed = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly string _folder;

    /// <param name="folder">Where clips are put to be read as files.</param>
    public StoryPacks(string folder) => _folder = folder;

    public Dictionary<string, EContentState> States { get; } = new();
    public Dictionary<string, float> Progress { get; } = new();
    public List<string> Started { get; } = new();
    public List<string> Attached { get; } = new();

    /// <summary>The pack of the n-th (from 1) episode of character <paramref name="c"/>, from the shipped files.</summary>
    public static AssetPack Make(int c, int n, int pictures = 0)
    {
        var name = StoryStepsData.PackName(c, n);
        var folder = Path.GetDirectoryName(TestContent.PathOf("story/story.json"))!;
        var items = new List<AssetPackItem>
        {
            new(StoryStepsData.TEXT_ASSET, AssetKinds.Text, "text.txt", File.ReadAllBytes(Path.Combine(folder, $"{c}/{n:00}.txt"))),
            new(StoryStepsData.NARRATION_ASSET, AssetKinds.OggAudio, "narration.ogg", File.ReadAllBytes(Path.Combine(folder, $"{c}/{n:00}.ogg"))),
        };
        for (var p = 1; p <= pictures; p++)
            items.Add(new(StoryStepsData.PictureAsset(p), AssetKinds.SvgImage, $"picture{p}.svg", Encoding.UTF8.GetBytes(Picture(p))));
        var bytes = AssetPackWriter.Write(name, items);
        return AssetPack.Open(new MemoryStream(bytes), name, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    private static string Picture(int p) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='400' height='300'><rect width='400' height='300' fill='#{p * 40:x2}6688'/></svg>";

    /// <summary>A pack that ships inside the game.</summary>
    public StoryPacks Ship(AssetPack pack)
    {
        _held[pack.Name] = pack;
        return this;
    }

    /// <summary>A pack downloaded in an earlier run: on disk and complete.</summary>
    public StoryPacks Downloaded(AssetPack pack)
    {
        _onDisk[pack.Name] = pack;
        States[pack.Name] = EContentState.Complete;
        return this;
    }

    /// <summary>The transfer of a pack ends well: it is on disk and every completion listener hears of it.</summary>
    public void Finish(AssetPack pack)
    {
        Downloaded(pack);
        foreach (var listener in _completed.ToList()) listener(pack.Name);
    }

    /// <summary>The transfer of a pack fails; it stays downloading, as the manager leaves it, with no transfer
    /// running (so no progress).</summary>
    public void Fail(string name)
    {
        States[name] = EContentState.Downloading;
        Progress.Remove(name);
        foreach (var listener in _failed.ToList()) listener(name);
    }

    // ---- the content manager ----

    public IEnumerator Initialization() { yield break; }
    public void AttachCachBundle(string contentName) => AttachAssetBoundle(GetCachBundle(contentName));

    public void AttachAssetBoundle(AssetPack? assetBundle)
    {
        if (assetBundle == null) return;
        Attached.Add(assetBundle.Name);
        _held[assetBundle.Name] = assetBundle;
    }

    public T? GetContent<T>(string boundleName, string assetName) where T : class =>
        _held.TryGetValue(boundleName, out var pack) ? Read<T>(pack, assetName) : null;

    // ---- the download manager ----

    public void Initialization(int parrallelDownloadCount) { }

    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed)
    {
        if (onDownloadedComplete != null) _completed.Add(onDownloadedComplete);
        if (onDownloadFailed != null) _failed.Add(onDownloadFailed);
    }

    public void StartDownload(string fileName)
    {
        Started.Add(fileName);
        States[fileName] = EContentState.Downloading;
    }

    public EContentState CheckContentState(string contentName) => States.GetValueOrDefault(contentName);

    public float GetDownloadProgress(string contentName) =>
        Progress.TryGetValue(contentName, out var p) ? p
        : States.TryGetValue(contentName, out var s) ? s == EContentState.Complete ? 1 : 0 : -1;

    public AssetPack? GetCachBundle(string contentName) =>
        CheckContentState(contentName) == EContentState.Complete ? _onDisk.GetValueOrDefault(contentName) : null;

    public T? GetBundleAsset<T>(string contentName, string assetName) where T : class =>
        GetCachBundle(contentName) is { } pack ? Read<T>(pack, assetName) : null;

    public void GetCachBundleAsync(string contentName, Action<AssetPack?> onDone)
    {
        if (CheckContentState(contentName) == EContentState.Complete) onDone(GetCachBundle(contentName));
    }

    private T? Read<T>(AssetPack pack, string assetName) where T : class
    {
        if (!pack.Contains(assetName)) return null;
        if (typeof(T) == typeof(byte[])) return pack.ReadBytes(assetName) as T;
        if (typeof(T) == typeof(string)) return Encoding.UTF8.GetString(pack.ReadBytes(assetName)) as T;
        if (typeof(T) != typeof(AudioClip) || pack.KindOf(assetName) != AssetKinds.OggAudio) return null;
        var key = pack.Name + "/" + assetName;
        if (!_clips.TryGetValue(key, out var clip))
        {
            var path = Path.Combine(_folder, key.Replace('/', '-') + ".ogg");
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(path, pack.ReadBytes(assetName));
            clip = OggFile.Load(path) ?? throw new InvalidDataException($"{key} is no clip");
            _clips[key] = clip;
        }
        return clip as T;
    }
}
