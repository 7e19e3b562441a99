using System.Collections;
using Darvolinek.Engine.Content;

namespace Darvolinek.Game.Inventory;

/// <summary>The shipped asset packs and the downloaded ones the game serves assets from.</summary>
public interface IContentManager
{
    /// <summary>Loads every shipped pack; run as a routine of the game manager.</summary>
    IEnumerator Initialization();

    /// <summary>Makes the finished download of that name available to the game.</summary>
    void AttachCachBundle(string contentName);

    /// <summary>Makes an opened pack available to <see cref="GetContent{T}"/> under its own name (a null pack is
    /// ignored).</summary>
    void AttachAssetBoundle(AssetPack? assetBundle);

    /// <summary>One asset of a pack the manager holds, or null when the name is empty, the pack is not held, the
    /// pack has no such asset or it is not of that type. Types served: <see cref="Engine.AudioClip"/> (Ogg
    /// Vorbis), <see cref="string"/> (text) and <see cref="byte"/>[] (the bytes as stored, e.g. an SVG
    /// picture).</summary>
    T? GetContent<T>(string boundleName, string assetName) where T : class;
}
