namespace Darvolinek.Game.Inventory;

/// <summary>Downloads of content packs.</summary>
public interface IDownloadContentManager
{
    /// <summary>Sets how many packs may download at once.</summary>
    void Initialization(int parrallelDownloadCount);

    /// <summary>Adds listeners; a null one is skipped.</summary>
    void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed);
}
