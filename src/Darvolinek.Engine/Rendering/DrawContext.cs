using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>What a graphic needs while it draws: the backend, the world-to-screen mapping and the fade that the
/// groups above it apply.</summary>
public sealed class DrawContext
{
    private readonly Vertex2D[] _quad = new Vertex2D[6];

    internal DrawContext(IRenderer renderer) => Renderer = renderer;

    public IRenderer Renderer { get; }
    public Matrix3x2 WorldToScreen { get; internal set; }
    /// <summary>Product of the alphas of the fade groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Draws a local-space rectangle of a graphic with a texture region (uv from the top-left).</summary>
    public void DrawQuad(Texture? texture, RectF local, RectF uv, Color color, in Matrix3x2 localToWorld)
    {
        var m = localToWorld * WorldToScreen;
        var c = color.WithAlpha(color.A * Alpha);
        if (c.A <= 0) return;
        var p0 = Vector2.Transform(new Vector2(local.X, local.YMax), m); // top-left
        var p1 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var p3 = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var t0 = new Vector2(uv.X, uv.Y);
        var t1 = new Vector2(uv.XMax, uv.Y);
        var t2 = new Vector2(uv.XMax, uv.YMax);
        var t3 = new Vector2(uv.X, uv.YMax);
        _quad[0] = new Vertex2D(p0, t0, c);
        _quad[1] = new Vertex2D(p1, t1, c);
        _quad[2] = new Vertex2D(p2, t2, c);
        _quad[3] = new Vertex2D(p0, t0, c);
        _quad[4] = new Vertex2D(p2, t2, c);
        _quad[5] = new Vertex2D(p3, t3, c);
        Renderer.DrawTriangles(texture, _quad);
    }
}
