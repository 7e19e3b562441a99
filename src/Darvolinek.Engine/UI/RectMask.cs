using System.Numerics;

namespace Darvolinek.Engine.UI;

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
