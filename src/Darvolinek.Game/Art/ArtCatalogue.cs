using Darvolinek.Engine;

namespace Darvolinek.Game.Art;

/// <summary>The game's pictures by name ("button" is content/art/button.svg). The interface asks for a picture
/// at its size in canvas units; the picture is rasterised the first time it is drawn, at that size times
/// <see cref="Scale"/> (the screen pixels of a canvas unit), and kept as a texture only. A missing picture is
/// logged once and comes back as null: its image then draws as a plain tinted rectangle, and the game goes on.</summary>
public sealed class ArtCatalogue
{
    private readonly Dictionary<(string, int, int), Sprite?> _sprites = new();
    private readonly HashSet<string> _missing = new();
    private float _scale = 1f;

    /// <summary>Screen pixels per canvas unit, within 1/8 and 2 (1 until the game says otherwise). Changing it
    /// by more than a tenth makes every picture again at the new size when it is next drawn.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!(value > 0)) return;
            value = Math.Clamp(value, 0.125f, 2f);
            if (MathF.Abs(value / _scale - 1) <= 0.1f) return;
            _scale = value;
            foreach (var sprite in _sprites.Values)
                if (sprite != null) sprite.Texture.Resize(Pixels(sprite.Texture.UnitWidth), Pixels(sprite.Texture.UnitHeight));
        }
    }

    /// <summary>While true, every picture asked for is rasterised at once on the art worker, so that the first
    /// frames find their pictures made: the desktop sets it while the scene is built (the first frame's pictures
    /// are asked for then), and <see cref="ArtScale"/> clears it at the first frame.</summary>
    public bool MakesAhead { get; set; }

    /// <summary>With <see cref="MakesAhead"/>, the pictures are only noted until <see cref="ReleaseAhead"/>: the
    /// pictures asked for while the scene is built are those of screens not shown yet (the first frame's own are
    /// made as it draws them), so the desktop has them made once its first frame is shown, in the background,
    /// rather than holding all of their pixels before it.</summary>
    public bool HoldsAhead { get; init; }

    private readonly List<Texture> _held = new();

    /// <summary>Hands the pictures held back by <see cref="HoldsAhead"/> to the art worker (those drawn since
    /// are not made again); later ones are made as they are asked for.</summary>
    public void ReleaseAhead()
    {
        Texture[] held;
        lock (_held)
        {
            held = _held.ToArray();
            _held.Clear();
        }
        foreach (var texture in held) texture.MakeAhead(SvgArt.Worker.Run);
    }

    /// <summary>How many pictures wait for <see cref="ReleaseAhead"/>.</summary>
    public int HeldAhead
    {
        get
        {
            lock (_held) return _held.Count;
        }
    }

    /// <summary>Where pictures drawn in earlier runs are kept (none in tests and tools: every picture is drawn).</summary>
    public ArtCache? Cache { get; init; }

    /// <summary>A picture <paramref name="width"/> x <paramref name="height"/> units large (0 keeps the drawing's
    /// aspect), with nine-slice borders in those units.</summary>
    public Sprite? Get(string name, int width, int height = 0, Border border = default)
    {
        var key = (name, width, height);
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        if (_missing.Contains(name)) return null; // told once is enough
        var sprite = Describe(name, width, height, border);
        if (sprite == null) _missing.Add(name);
        else if (MakesAhead && HoldsAhead)
        {
            lock (_held) _held.Add(sprite.Texture);
        }
        else if (MakesAhead) sprite.Texture.MakeAhead(SvgArt.Worker.Run);
        _sprites[key] = sprite;
        return sprite;
    }

    private Sprite? Describe(string name, int width, int height, Border border)
    {
        var path = ContentPaths.Of($"art/{name}.svg");
        if (!File.Exists(path))
        {
            Engine.Platform.ErrorLog.Error($"art '{path}' could not be loaded: there is no such file");
            return null;
        }
        if (width <= 0 || height <= 0)
        {
            // Only the drawing knows its aspect: read it now.
            if (SvgArt.Measure(path, Cache) is not { } size) return null;
            if (width <= 0 && height <= 0) (width, height) = ((int)Math.Ceiling(size.Width), (int)Math.Ceiling(size.Height));
            else if (width <= 0) width = Math.Max(1, (int)Math.Round(height * size.Width / size.Height));
            else height = Math.Max(1, (int)Math.Round(width * size.Height / size.Width));
        }
        var texture = SvgArt.Lazy(path, width, height, Pixels(width), Pixels(height), Cache);
        return new Sprite(texture, border: border, name: name);
    }

    private int Pixels(float units) => Math.Max(1, (int)MathF.Round(units * _scale));
}
