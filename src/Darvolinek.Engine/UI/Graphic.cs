using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>Something drawn in its object's rectangle: the base of images, labels and lines. A graphic with
/// <see cref="RaycastTarget"/> also catches touches over its rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha of <see cref="Color"/>; what fades change.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draws the graphic; called in hierarchy order with the context of the groups above it.</summary>
    public abstract void Draw(DrawContext ctx);

    /// <summary>True when a screen point falls inside the graphic's rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        var worldToScreen = World.Camera.WorldToScreenMatrix;
        var m = Transform.LocalToWorld * worldToScreen;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var local = Vector2.Transform(screenPoint, inv);
        return Transform.Rect.Contains(local);
    }
}
