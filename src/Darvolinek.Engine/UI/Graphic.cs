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

/// <summary>
/// A fade group: multiplies the alpha of everything below it, and can stop touches reaching it
/// (<see cref="BlocksRaycasts"/> false lets touches pass through; <see cref="Interactable"/> false keeps the
/// controls below from reacting).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above, as a popup over a faded panel does.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing of its children to its own rectangle (its axis-aligned screen bounds).</summary>
public sealed class RectMask : Component
{
    internal RectF ScreenRect(Matrix3x2 worldToScreen)
    {
        var corners = Transform.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = Vector2.Transform(c, worldToScreen);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>True when a screen point lies inside the mask, so that clipped-away children take no touches.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect(World.Camera.WorldToScreenMatrix).Contains(screenPoint);
}
