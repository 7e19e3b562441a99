using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Places the active children of its object (those not marked <see cref="LayoutElement.IgnoreLayout"/>).
/// Layout runs every frame in LateUpdate, from the topmost group down through nested groups, and on demand
/// through <see cref="Rebuild"/>. A placed child is anchored to its parent's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>Room kept free inside the group's edges.</summary>
    public Padding Padding { get; set; }
    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Lays out this group and everything below it now.</summary>
    public void Rebuild() => LayoutRebuilder.Rebuild(Transform);

    /// <summary>Smallest size along an axis (0 width, 1 height) the children can live with, padding included.</summary>
    public abstract float GetMinSize(int axis);
    /// <summary>The size along an axis the children would like, padding included.</summary>
    public abstract float GetPreferredSize(int axis);
    /// <summary>How eagerly the group takes spare room from its own parent group.</summary>
    public abstract float GetFlexibleSize(int axis);

    /// <summary>Sets the children's positions and sizes along one axis; widths are always set before heights.</summary>
    protected abstract void SetLayout(int axis);

    internal void Apply(int axis) => SetLayout(axis);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (LayoutRebuilder.IsRootController(this)) Rebuild();
    }

    /// <summary>The children that take part in the layout, in sibling order.</summary>
    protected List<RectTransform> GetLayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            var o = child.GameObject;
            if (!o.ActiveSelf || o.IsDestroyed || o.DestroyQueued) continue;
            if (o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(child);
        }
        return list;
    }

    /// <summary>Padding on both sides of an axis.</summary>
    protected float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float AlignmentFactor(int axis) =>
        axis == 0 ? Label.HorizontalFactor(ChildAlignment) : Label.VerticalFactor(ChildAlignment);

    /// <summary>Distance from the left (axis 0) or top (axis 1) edge at which a block of children of the given
    /// size starts, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        var available = Axis(Transform.Size, axis);
        var surplus = available - requiredWithoutPadding - PaddingAlong(axis);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentFactor(axis);
    }

    /// <summary>A child's size along an axis when the group does not set it; a child that fits its own
    /// content counts at the size it is about to take.</summary>
    protected static float CurrentSize(RectTransform child, int axis)
    {
        if (child.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true } f && f.ModeFor(axis) == FitMode.PreferredSize)
            return LayoutUtility.GetPreferredSize(child, axis);
        return Axis(child.Size, axis);
    }

    /// <summary>Puts a child at <paramref name="position"/> from the left (axis 0) or top (axis 1) edge with a
    /// size along that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        if (child.AnchorMin != TopLeft || child.AnchorMax != TopLeft)
        {
            var keep = child.Size;
            child.SetAnchors(TopLeft, TopLeft);
            child.SizeDelta = keep;
        }
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            sizeDelta.X = size;
            anchored.X = position + size * pivot.X;
        }
        else
        {
            sizeDelta.Y = size;
            anchored.Y = -(position + size * (1 - pivot.Y));
        }
        if (child.SizeDelta != sizeDelta) child.SizeDelta = sizeDelta;
        if (child.AnchoredPosition != anchored) child.AnchoredPosition = anchored;
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
