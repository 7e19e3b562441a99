using Darvolinek.Engine;

namespace Darvolinek.Game.Art;

/// <summary>
/// A place that shows one character's picture at a time (the scene behind the board, a panel's card). When
/// another picture takes the place, the one before is unloaded: its pixels and its GPU copy are freed, and the
/// sprite, still the catalogue's, makes them again if it is ever shown again. A long session so holds the
/// pictures of the character on screen, not of every character it reached.
/// </summary>
public sealed class PictureSlot
{
    private Sprite? _shown;

    /// <summary>The picture now shown here, if any.</summary>
    public Sprite? Shown => _shown;

    /// <summary>Takes <paramref name="next"/> as the picture shown and returns it; null (no picture) leaves the
    /// one shown in place.</summary>
    public Sprite? Show(Sprite? next)
    {
        if (next == null) return null;
        if (_shown != null && _shown.Texture != next.Texture) _shown.Texture.Unload();
        _shown = next;
        return next;
    }
}
