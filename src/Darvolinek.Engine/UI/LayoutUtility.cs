/*
 * Answers each size query afresh from the object's components and stores nothing between calls.
 * The public methods pass a Kind to Get, which tries the sources in turn and returns from the
 * first that answers. Find picks each source, and a group answers through its own size methods.
 */
namespace Darvolinek.Engine.UI;

/// <summary>The sizes layout works with, read from an object's layout element, layout group, label or image,
/// in that order. Axis 0 is the width, 1 the height.</summary>
public static class LayoutUtility
{
    private enum Kind { Min, Preferred, Flexible }

    /// <summary>Smallest size along an axis.</summary>
    public static float GetMinSize(RectTransform t, int axis) => Get(t, axis, Kind.Min);

    /// <summary>Never less than the minimum.</summary>
    public static float GetPreferredSize(RectTransform t, int axis) =>
        MathF.Max(Get(t, axis, Kind.Min), Get(t, axis, Kind.Preferred));

    /// <summary>Share of spare room along an axis.</summary>
    public static float GetFlexibleSize(RectTransform t, int axis) => Get(t, axis, Kind.Flexible);

    private static float Get(RectTransform t, int axis, Kind kind)
    {
        var element = Find<LayoutElement>(t);
        if (element != null)
        {
            var v = (kind, axis) switch
            {
                (Kind.Min, 0) => element.MinWidth,
                (Kind.Min, _) => element.MinHeight,
                (Kind.Preferred, 0) => element.PreferredWidth,
                (Kind.Preferred, _) => element.PreferredHeight,
                (Kind.Flexible, 0) => element.FlexibleWidth,
                _ => element.FlexibleHeight,
            };
            // Zero counts as an override; the default -1 falls through for this one size only.
            // With PreferredWidth 200 and a content minimum of 250, GetPreferredSize returns 250.
            if (v >= 0) return v;
        }
        var group = Find<LayoutGroup>(t);
        if (group != null)
            return kind switch
            {
                Kind.Min => group.GetMinSize(axis),
                Kind.Preferred => group.GetPreferredSize(axis),
                _ => group.GetFlexibleSize(axis),
            };
        // From here on kind is Min or Preferred, so the branches below need no flexible case.
        if (kind == Kind.Flexible) return 0;
        var label = Find<Label>(t);
        // A label's minimum is 0, and an image on the same object is then not consulted.
        if (label != null) return kind == Kind.Min ? 0 : axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        var image = Find<Image>(t);
        if (image?.Sprite is { } sprite)
        {
            if (kind == Kind.Preferred) return axis == 0 ? sprite.Width : sprite.Height;
            var b = sprite.Border;
            // A sliced sprite with left and right borders of 12 and 8 has minimum width 20.
            return image.Type == ImageType.Sliced ? axis == 0 ? b.Left + b.Right : b.Bottom + b.Top : 0;
        }
        return 0;
    }

    private static T? Find<T>(RectTransform t) where T : Component
    {
        // The first enabled match in component order wins, so disabling a LayoutElement drops its
        // overrides.
        foreach (var c in t.GameObject.Components)
            if (c is T found && c.Enabled && !c.IsDestroyed) return found;
        return null;
    }
}
