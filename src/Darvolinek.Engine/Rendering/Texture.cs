using Darvolinek.Engine.Platform;
using StbImageSharp;

namespace Darvolinek.Engine;

/// <summary>An image in memory: RGBA bytes, straight alpha, rows from the top. The drawing backend uploads it
/// on first use and again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    private static Texture? _white;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("texture size and pixel data do not match");
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; }
    /// <summary>Bumped by whoever changes <see cref="Pixels"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }
    /// <summary>Backend's handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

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

/// <summary>A region of a texture with optional nine-slice borders (in pixels: left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? region = null, Border border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, measured from its top-left corner.</summary>
    public RectF Region { get; }
    public Border Border { get; }
    public string Name { get; }
    public float Width => Region.Width;
    public float Height => Region.Height;
}

/// <summary>Nine-slice borders in pixels.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
    public static Border All(float v) => new(v, v, v, v);
}
