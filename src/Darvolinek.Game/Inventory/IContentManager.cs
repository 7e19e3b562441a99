using System.Collections;

namespace Darvolinek.Game.Inventory;

/// <summary>The shipped asset packs and the downloaded ones the game serves assets from.</summary>
public interface IContentManager
{
    /// <summary>Loads every shipped pack; run as a routine of the game manager.</summary>
    IEnumerator Initialization();

    /// <summary>Makes the finished download of that name available to the game.</summary>
    void AttachCachBundle(string contentName);
}
