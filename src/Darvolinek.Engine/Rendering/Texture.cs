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
