namespace Darvolinek.Engine.UI;

/// <summary>A component that sizes or places rectangles: a layout group or a content size fitter.</summary>
internal interface ILayoutController
{
    /// <summary>What it keeps between frames to lay out only when something changed.</summary>
    LayoutPass Pass { get; }
}
