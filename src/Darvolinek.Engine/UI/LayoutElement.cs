using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for its object, or keeps the object out of the layout. A negative
/// value leaves that size to the object's own content (a child group, a label's text, an image's sprite).
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The groups above leave this object where it is and give it no room.</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>Smallest width the groups may give.</summary>
    public float MinWidth { get; set; } = -1;
    /// <summary>Smallest height the groups may give.</summary>
    public float MinHeight { get; set; } = -1;
    /// <summary>Width the object would like.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Height the object would like.</summary>
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Share of the spare room this object takes, relative to its siblings' shares.</summary>
    public float FlexibleWidth { get; set; } = -1;
    /// <summary>Share of the spare height this object takes.</summary>
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>What a <see cref="ContentSizeFitter"/> sizes an axis to.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own rectangle to its content: the preferred size of its layout group or label. The usual content
/// of a scroll list: a vertical group whose height follows its rows.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>What the width follows.</summary>
    public FitMode HorizontalFit { get; set; }
    /// <summary>What the height follows.</summary>
    public FitMode VerticalFit { get; set; }

    /// <summary>Sizes this object and lays out everything below it now.</summary>
    public void Rebuild() => LayoutRebuilder.Rebuild(Transform);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (LayoutRebuilder.IsRootController(this)) Rebuild();
    }

    internal FitMode ModeFor(int axis) => axis == 0 ? HorizontalFit : VerticalFit;

    internal void Fit(int axis)
    {
        var mode = ModeFor(axis);
        if (mode == FitMode.Unconstrained) return;
        var wanted = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Transform, axis) : LayoutUtility.GetPreferredSize(Transform, axis);
        var size = Transform.Size;
        if (axis == 0 && size.X != wanted) Transform.Size = new Vector2(wanted, size.Y);
        else if (axis == 1 && size.Y != wanted) Transform.Size = new Vector2(size.X, wanted);
    }
}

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
        if (kind == Kind.Flexible) return 0;
        var label = Find<Label>(t);
        if (label != null) return kind == Kind.Min ? 0 : axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        var image = Find<Image>(t);
        if (image?.Sprite is { } sprite)
        {
            if (kind == Kind.Preferred) return axis == 0 ? sprite.Width : sprite.Height;
            var b = sprite.Border;
            return image.Type == ImageType.Sliced ? axis == 0 ? b.Left + b.Right : b.Bottom + b.Top : 0;
        }
        return 0;
    }

    private static T? Find<T>(RectTransform t) where T : Component
    {
        foreach (var c in t.GameObject.Components)
            if (c is T found && c.Enabled && !c.IsDestroyed) return found;
        return null;
    }
}

/// <summary>Runs layout over a subtree: every width first, top-down, then every height, since heights (of
/// wrapped text above all) depend on widths.</summary>
internal static class LayoutRebuilder
{
    /// <summary>Lays out everything from <paramref name="root"/> down.</summary>
    public static void Rebuild(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        var controllers = new List<Component>();
        Collect(root, controllers);
        for (var axis = 0; axis < 2; axis++)
            foreach (var c in controllers)
                if (c is ContentSizeFitter fitter) fitter.Fit(axis);
                else ((LayoutGroup)c).Apply(axis);
    }

    /// <summary>True for the one controller that starts the pass for its subtree: the first on its object,
    /// with no controller above it.</summary>
    public static bool IsRootController(Component self)
    {
        foreach (var c in self.GameObject.Components)
            if (IsController(c))
            {
                if (c != self) return false;
                break;
            }
        for (var p = self.GameObject.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (IsController(c)) return false;
        return true;
    }

    private static bool IsController(Component c) => c is LayoutGroup or ContentSizeFitter && c.Enabled && !c.IsDestroyed;

    private static void Collect(RectTransform t, List<Component> into)
    {
        foreach (var c in t.GameObject.Components)
            if (c is ContentSizeFitter && IsController(c)) into.Add(c);
        foreach (var c in t.GameObject.Components)
            if (c is LayoutGroup && IsController(c)) into.Add(c);
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) Collect(child, into);
    }
}
