using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>One key of a track. Scalar properties use <c>Value.X</c>; the active flag is on when X ≥ 0.5.</summary>
public readonly record struct Keyframe(float Time, Vector2 Value);
