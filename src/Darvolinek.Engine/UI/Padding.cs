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
