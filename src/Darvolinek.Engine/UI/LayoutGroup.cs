using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in local units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static Padding All(float v) => new(v, v, v, v);
    /// <summary>Left and right together.</summary>
    public float Horizontal => Left + Right;
    /// <summary>Top and bottom together.</summary>
    public float Vertical => Top + Bottom;
}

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

/// <summary>
/// What rows and columns share. Along the main axis each child gets its preferred size, squeezed towards its
/// minimum when room is short, plus a share of spare room by its flexible size; across it a child fills the
/// group when flexible, else keeps its preferred size. A child's size is only set on an axis the group
/// controls; otherwise it keeps its size and is aligned within the room it was given.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; set; }
    /// <summary>The group sets its children's widths.</summary>
    public bool ChildControlWidth { get; set; }
    /// <summary>The group sets its children's heights.</summary>
    public bool ChildControlHeight { get; set; }
    /// <summary>Every child counts as flexible across the width, so spare room is shared out.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    /// <summary>Every child counts as flexible across the height.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>Lays the children out from the last to the first: right to left in a row, bottom up in a column.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    /// <inheritdoc />
    public override float GetMinSize(int axis) => Totals(axis).Min;
    /// <inheritdoc />
    public override float GetPreferredSize(int axis) => Totals(axis).Preferred;
    /// <inheritdoc />
    public override float GetFlexibleSize(int axis) => Totals(axis).Flexible;

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = CurrentSize(child, axis);
            flexible = 0;
        }
        if (axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight) flexible = MathF.Max(flexible, 1);
        return (min, MathF.Max(min, preferred), flexible);
    }

    private (float Min, float Preferred, float Flexible) Totals(int axis)
    {
        var children = GetLayoutChildren();
        float min = 0, preferred = 0, flexible = 0;
        var along = axis == MainAxis;
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            if (along)
            {
                min += s.Min;
                preferred += s.Preferred;
                flexible += s.Flexible;
            }
            else
            {
                min = MathF.Max(min, s.Min);
                preferred = MathF.Max(preferred, s.Preferred);
                flexible = MathF.Max(flexible, s.Flexible);
            }
        }
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            preferred += Spacing * (children.Count - 1);
        }
        var pad = PaddingAlong(axis);
        return (min + pad, preferred + pad, flexible);
    }

    /// <inheritdoc />
    protected override void SetLayout(int axis)
    {
        var children = GetLayoutChildren();
        if (ReverseArrangement) children.Reverse();
        var size = Axis(Transform.Size, axis);
        var control = Controls(axis);
        var factor = AlignmentFactor(axis);

        if (axis != MainAxis)
        {
            var inner = size - PaddingAlong(axis);
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                var room = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? inner : preferred));
                var start = GetStartOffset(axis, room);
                if (control) SetChildAlongAxis(child, axis, start, room);
                else
                {
                    var own = Axis(child.Size, axis);
                    SetChildAlongAxis(child, axis, start + (room - own) * factor, own);
                }
            }
            return;
        }

        var totals = Totals(axis);
        var position = axis == 0 ? Padding.Left : Padding.Top;
        if (totals.Flexible == 0 && totals.Preferred < size)
            position = GetStartOffset(axis, totals.Preferred - PaddingAlong(axis));
        var squeeze = totals.Min != totals.Preferred ? Mathf.Clamp01((size - totals.Min) / (totals.Preferred - totals.Min)) : 1;
        var perFlexible = size > totals.Preferred && totals.Flexible > 0 ? (size - totals.Preferred) / totals.Flexible : 0;
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var room = Mathf.Lerp(min, preferred, squeeze) + flexible * perFlexible;
            if (control) SetChildAlongAxis(child, axis, position, room);
            else
            {
                var own = Axis(child.Size, axis);
                SetChildAlongAxis(child, axis, position + (room - own) * factor, own);
            }
            position += room + Spacing;
        }
    }
}

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override int MainAxis => 0;
}

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override int MainAxis => 1;
}
