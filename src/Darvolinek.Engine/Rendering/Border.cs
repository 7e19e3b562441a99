/*
 * Carries four edge widths by value, so a default instance has no border and IsZero holds.
 */
namespace Darvolinek.Engine;

/// <summary>Nine-slice borders in pixels.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
    public static Border All(float v) => new(v, v, v, v);
}
