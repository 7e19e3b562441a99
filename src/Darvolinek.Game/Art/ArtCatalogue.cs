using Darvolinek.Engine;

namespace Darvolinek.Game.Art;

/// <summary>The game's pictures by name ("button" is content/art/button.svg), rasterised once at the size the
/// interface asks for and kept. A missing picture is logged once and comes back as null: its image then draws as
/// a plain tinted rectangle, and the game goes on.</summary>
public sealed class ArtCatalogue
{
    private readonly Dictionary<(string, int, int), Sprite?> _sprites = new();
    private readonly HashSet<string> _missing = new();

    /// <summary>A picture rasterised to <paramref name="width"/> x <paramref name="height"/> pixels (0 keeps the
    /// aspect), with nine-slice borders in those pixels.</summary>
    public Sprite? Get(string name, int width, int height = 0, Border border = default)
    {
        var key = (name, width, height);
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        if (_missing.Contains(name)) return null; // told once is enough
        var texture = SvgArt.Load(ContentPaths.Of($"art/{name}.svg"), width, height);
        if (texture == null) _missing.Add(name);
        var sprite = texture == null ? null : new Sprite(texture, border: border, name: name);
        _sprites[key] = sprite;
        return sprite;
    }
}
