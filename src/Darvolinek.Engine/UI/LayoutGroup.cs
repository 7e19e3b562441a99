using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Places the active children of its object (those not marked <see cref="LayoutElement.IgnoreLayout"/>).
/// Layout runs in LateUpdate, from the topmost group down through nested groups, on the frames after something
/// it reads changed (see <see cref="LayoutPass"/>), and on demand through <see cref="Rebuild"/>. A placed child
/// is anchored to its parent's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>Room kept free inside the group's edges.</summary>
    public Padding Padding { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set => LayoutRebuilder.Set(this, ref field, value); } = TextAnchor.UpperLeft;

    LayoutPass ILayoutController.Pass { get; } = new();

    /// <summary>Lays out this group and everything below it now.</summary>
    public void Rebuild() => ((ILayoutController)this).Pass.Rebuild(Transform);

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
    protected override void LateUpdate() => ((ILayoutController)this).Pass.LateUpdate(this);

    /// <summary>The children that take part in the layout, in sibling order. The list is the group's own,
    /// refilled by every call: read it before asking this group anything else.</summary>
    protected List<RectTransform> GetLayoutChildren()
    {
        _layoutChildren.Clear();
        foreach (var child in Transform.Children)
            if (TakesPart(child)) _layoutChildren.Add(child);
        return _layoutChildren;
    }

    /// <summary>How many children take part in the layout.</summary>
    protected int CountLayoutChildren()
    {
        var n = 0;
        foreach (var child in Transform.Children)
            if (TakesPart(child)) n++;
        return n;
    }

    private static bool TakesPart(RectTransform child)
    {
        var o = child.GameObject;
        if (!o.ActiveSelf || o.IsDestroyed || o.DestroyQueued) return false;
        return o.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true };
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
