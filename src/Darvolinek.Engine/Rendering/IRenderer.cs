using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>One corner of a drawn triangle, in screen pixels.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// What the world asks of a drawing backend. Everything arrives in screen pixels (origin top-left, y down), in
/// drawing order; later calls draw on top. Colours are straight alpha.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws a triangle list (three vertices a triangle) with a texture (null: plain colour).</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Draws one line of text. <paramref name="textToScreen"/> maps text space (x right, y down, the
    /// origin at the top-left of the line box) to the screen.</summary>
    void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, Color color);

    /// <summary>Limits drawing to a screen rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);
    void PopClip();
}

/// <summary>A backend that draws nothing: what a headless world uses.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Triangles { get; private set; }
    public int TextLines { get; private set; }
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices) => Triangles += vertices.Length / 3;
    public void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, Color color) => TextLines++;
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
}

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
