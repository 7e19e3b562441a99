using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Sizes its own rectangle to its content: the preferred size of its layout group or label. The usual content
/// of a scroll list: a vertical group whose height follows its rows.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    /// <summary>What the width follows.</summary>
    public FitMode HorizontalFit { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>What the height follows.</summary>
    public FitMode VerticalFit { get; set => LayoutRebuilder.Set(this, ref field, value); }

    LayoutPass ILayoutController.Pass { get; } = new();

    /// <summary>Sizes this object and lays out everything below it now.</summary>
    public void Rebuild() => ((ILayoutController)this).Pass.Rebuild(Transform);

    /// <inheritdoc />
    protected override void LateUpdate() => ((ILayoutController)this).Pass.LateUpdate(this);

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
