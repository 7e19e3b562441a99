using System.Collections;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Shared;

namespace Darvolinek.Game.Services.Download;

/// <summary>
/// The asset packs the game serves assets from: those shipped in content/packs, opened off the game thread at
/// start, each checked against the hash the catalogue lists, and those attached once downloaded. Used on the game
/// thread only.
/// </summary>
public sealed class ContentManager : IContentManager
{
    private readonly Dictionary<string, AssetPack> _bundleTable = new(StringComparer.Ordinal);
    private readonly PackCatalogue _catalogue;
    private readonly string _folder;
    private readonly IDownloadContentManager _downloads;

    /// <param name="catalogue">Every pack the game knows, with its hash.</param>
    /// <param name="folder">Where the shipped packs are.</param>
    /// <param name="downloads">Where finished downloads are opened from (<see cref="AttachCachBundle"/>).</param>
    public ContentManager(PackCatalogue catalogue, string folder, IDownloadContentManager downloads)
    {
        _catalogue = catalogue;
        _folder = folder;
        _downloads = downloads;
    }

    /// <summary>True once <see cref="Initialization"/> has opened (or given up on) every shipped pack.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The names of the packs held, shipped and attached.</summary>
    public IReadOnlyCollection<string> Names => _bundleTable.Keys;

    /// <inheritdoc />
    public IEnumerator Initialization()
    {
        var opening = _catalogue.Packs.Where(p => p.Shipped)
            .Select(p => (p.Name, Task: Task.Run(() => Open(p))))
            .ToList();
        while (!opening.All(o => o.Task.IsCompleted)) yield return null;
        foreach (var (name, task) in opening)
            if (task.Result is { } pack) _bundleTable[name] = pack;
        IsInitialized = true;
        ErrorLog.Info("All assets has been Loaded");
    }

    // A shipped pack that is missing or does not match its hash is left out, logged: its episode then has no
    // clip, and nothing else suffers.
    private AssetPack? Open(PackInfo info)
    {
        try
        {
            return AssetPack.Open(Path.Combine(_folder, info.Name), info.Sha256);
        }
        catch (AssetPackException e)
        {
            ErrorLog.Error($"shipped pack \"{info.Name}\" is not usable: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    public void AttachCachBundle(string contentName) => AttachAssetBoundle(_downloads.GetCachBundle(contentName));

    /// <inheritdoc />
    public void AttachAssetBoundle(AssetPack? assetBundle)
    {
        if (assetBundle == null) return;
        if (_bundleTable.TryGetValue(assetBundle.Name, out var held) && !ReferenceEquals(held, assetBundle)) held.Dispose();
        _bundleTable[assetBundle.Name] = assetBundle;
        foreach (var name in assetBundle.Names) ErrorLog.Info("asset Name : " + name);
    }

    /// <inheritdoc />
    public T? GetContent<T>(string boundleName, string assetName) where T : class =>
        string.IsNullOrEmpty(assetName) || !_bundleTable.TryGetValue(boundleName, out var pack)
            ? null
            : PackAssets.Read<T>(pack, assetName);
}
