namespace Darvolinek.Engine;

/// <summary>A region of a texture with optional nine-slice borders (left, bottom, right, top), both in the
/// texture's units (its pixels, unless it was made at another size than it is measured in).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? region = null, Border border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.UnitWidth, texture.UnitHeight);
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>Rectangle in the texture's units, measured from its top-left corner.</summary>
    public RectF Region { get; }
    public Border Border { get; }
    public string Name { get; }
    public float Width => Region.Width;
    public float Height => Region.Height;
}
