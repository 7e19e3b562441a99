using Darvolinek.Engine.Content;

namespace Darvolinek.Game.Inventory;

/// <summary>Where a content pack stands, kept per pack in the preference store under the pack's name.</summary>
public enum EContentState
{
    /// <summary>Never asked for (no key).</summary>
    None = 0,
    /// <summary>Waiting in the queue.</summary>
    Pending = 1,
    /// <summary>A transfer was started and has not finished.</summary>
    Downloading = 2,
    /// <summary>The pack is on disk, its length and hash checked.</summary>
    Complete = 3,
}

/// <summary>Downloads of content packs.</summary>
public interface IDownloadContentManager
{
    /// <summary>Sets how many packs may download at once.</summary>
    void Initialization(int parrallelDownloadCount);

    /// <summary>Adds listeners; a null one is skipped. Each gets the pack's name, on the game thread.</summary>
    void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed);

    /// <summary>Asks for a pack; returns at once.</summary>
    void StartDownload(string fileName);

    /// <summary>The pack's state; a pack left downloading starts again, a pending one is queued again.</summary>
    EContentState CheckContentState(string contentName);

    /// <summary>0 to 1 while a transfer runs; 1 or 0 from the stored state otherwise; -1 when never asked for.</summary>
    float GetDownloadProgress(string contentName);

    /// <summary>Opens a finished pack, or null (a damaged one is deleted and counts as never asked for).</summary>
    AssetPack? GetCachBundle(string contentName);

    /// <summary>One asset of a finished pack, or null; types as the content manager serves them.</summary>
    T? GetBundleAsset<T>(string contentName, string assetName) where T : class;

    /// <summary>Opens a finished pack without blocking; <paramref name="onDone"/> runs on the game thread with
    /// the pack or null. For a pack that is not complete it is never called.</summary>
    void GetCachBundleAsync(string contentName, Action<AssetPack?> onDone);
}
