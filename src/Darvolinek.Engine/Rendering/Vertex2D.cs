using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>One corner of a drawn triangle, in screen pixels.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);
