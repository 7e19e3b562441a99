namespace Darvolinek.Engine;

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
