using Darvolinek.Engine.Platform;
using StbImageSharp;

namespace Darvolinek.Engine;

/// <summary>An image: RGBA bytes, rows from the top, straight alpha unless <see cref="IsPremultiplied"/>. The
/// drawing backend uploads it on first use and again whenever <see cref="Version"/> changes.</summary>
/// <remarks>
/// A texture can be given its pixels, or a way to make them at a pixel size: then nothing is made until the
/// texture is first drawn, the pixels are let go once the backend holds its copy, and <see cref="Unload"/> frees
/// both until the next draw makes them again. Sprites measure a texture in its units, which stay the same
/// whatever its pixel size, so a picture can be made at the size it is drawn and made again at another.
/// </remarks>
public sealed class Texture
{
    private static Texture? _white;
    private readonly Func<int, int, byte[]>? _make;
    private byte[]? _pixels;
    private Lazy<byte[]>? _ahead;
    private (int Width, int Height) _aheadSize;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("texture size and pixel data do not match");
        Width = width;
        Height = height;
        UnitWidth = width;
        UnitHeight = height;
        _pixels = rgba;
        Name = name;
    }

    /// <summary>A texture <paramref name="unitWidth"/> x <paramref name="unitHeight"/> units large, whose pixels
    /// <paramref name="make"/> makes at a pixel size (first <paramref name="width"/> x <paramref name="height"/>)
    /// when it is first drawn. <paramref name="make"/> must return width * height * 4 bytes and not throw.</summary>
    public Texture(float unitWidth, float unitHeight, int width, int height, Func<int, int, byte[]> make, string name = "",
        bool premultiplied = false)
    {
        if (width <= 0 || height <= 0 || !(unitWidth > 0) || !(unitHeight > 0)) throw new ArgumentException("bad texture size");
        Width = width;
        Height = height;
        UnitWidth = unitWidth;
        UnitHeight = unitHeight;
        _make = make;
        Name = name;
        IsPremultiplied = premultiplied;
    }

    /// <summary>Pixel size.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The size sprites measure the texture in: its pixel size, unless it was made at another.</summary>
    public float UnitWidth { get; }
    public float UnitHeight { get; }
    public string Name { get; }
    /// <summary>Colours already multiplied by alpha (as rasterisers draw them): uploaded as they are.</summary>
    public bool IsPremultiplied { get; }
    /// <summary>Bumped by whoever changes <see cref="Pixels"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }
    /// <summary>Backend's handle for the uploaded copy; a disposable one is disposed by <see cref="Unload"/>.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True while the pixels are in memory.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>The pixels, made now if they are not in memory (or taken from <see cref="MakeAhead"/>, waiting
    /// for the rest of its work if it is under way).</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels != null) return _pixels;
            if (_ahead is { } ahead)
            {
                _ahead = null;
                if (_aheadSize == (Width, Height)) return _pixels = ahead.Value;
            }
            return _pixels = _make!(Width, Height);
        }
    }

    /// <summary>Has the pixels made by a job handed to <paramref name="run"/> (a worker), so that the first draw
    /// finds them ready; a draw that comes first makes them itself, and the job then does nothing. A texture the
    /// backend already holds is not made again.</summary>
    public void MakeAhead(Action<Action> run)
    {
        if (_make == null || _pixels != null || _ahead != null || BackendHandle != null) return;
        var (width, height) = (Width, Height);
        var ahead = new Lazy<byte[]>(() => _make(width, height), LazyThreadSafetyMode.ExecutionAndPublication);
        _ahead = ahead;
        _aheadSize = (width, height);
        run(() => _ = ahead.Value);
    }

    /// <summary>True once a job handed over by <see cref="MakeAhead"/> has made the pixels (and no draw has taken
    /// them yet).</summary>
    public bool IsMadeAhead => _ahead is { IsValueCreated: true };

    public void MarkChanged() => Version++;

    /// <summary>Lets go of made pixels (the backend calls this once it holds its copy); given pixels are kept,
    /// since nothing could make them again.</summary>
    public void ReleasePixels()
    {
        if (_make == null) return;
        _pixels = null;
        _ahead = null;
    }

    /// <summary>Frees the pixels and the backend's copy until the texture is drawn again. Between frames only.</summary>
    public void Unload()
    {
        ReleasePixels();
        if (BackendHandle is IDisposable copy) copy.Dispose();
        BackendHandle = null;
    }

    /// <summary>Makes the texture again at another pixel size, the next time it is drawn; its units stay. Only
    /// for textures that make their pixels.</summary>
    public void Resize(int width, int height)
    {
        if (_make == null || width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Unload();
        Width = width;
        Height = height;
    }

    /// <summary>A white pixel: what untextured shapes are drawn with.</summary>
    public static Texture White => _white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white");

    /// <summary>Decodes a PNG or JPEG file; null (and one logged line) when it is missing or unreadable.</summary>
    public static Texture? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data, System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"image '{path}' could not be loaded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
