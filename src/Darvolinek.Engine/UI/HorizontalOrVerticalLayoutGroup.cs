namespace Darvolinek.Engine.UI;

/// <summary>
/// What rows and columns share. Along the main axis each child gets its preferred size, squeezed towards its
/// minimum when room is short, plus a share of spare room by its flexible size; across it a child fills the
/// group when flexible, else keeps its preferred size. A child's size is only set on an axis the group
/// controls; otherwise it keeps its size and is aligned within the room it was given.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>The group sets its children's widths.</summary>
    public bool ChildControlWidth { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>The group sets its children's heights.</summary>
    public bool ChildControlHeight { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>Every child counts as flexible across the width, so spare room is shared out.</summary>
    public bool ChildForceExpandWidth { get; set => LayoutRebuilder.Set(this, ref field, value); } = true;
    /// <summary>Every child counts as flexible across the height.</summary>
    public bool ChildForceExpandHeight { get; set => LayoutRebuilder.Set(this, ref field, value); } = true;
    /// <summary>Lays the children out from the last to the first: right to left in a row, bottom up in a column.</summary>
    public bool ReverseArrangement { get; set => LayoutRebuilder.Set(this, ref field, value); }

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

    private (float Min, float Preferred, float Flexible) Totals(int axis) => Totals(GetLayoutChildren(), axis);

    // Order does not matter to the totals: a reversed list gives the same.
    private (float Min, float Preferred, float Flexible) Totals(List<RectTransform> children, int axis)
    {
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

        var totals = Totals(children, axis);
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
