using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Collects the triangles of one graphic so that it reaches the backend as a single draw call. Points go in
/// through a matrix (usually local-to-screen), so shapes are built in whatever space is convenient.
/// </summary>
public sealed class MeshBuilder
{
    private Vertex2D[] _vertices = new Vertex2D[96];

    /// <summary>Maps the points given to <see cref="Add"/> to screen pixels.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Vertices collected so far (three per triangle).</summary>
    public int Count { get; private set; }

    /// <summary>The vertices collected so far, in screen pixels.</summary>
    public ReadOnlySpan<Vertex2D> Vertices => _vertices.AsSpan(0, Count);

    /// <summary>Forgets every vertex and sets the matrix for the next shape.</summary>
    public void Begin(in Matrix3x2 matrix)
    {
        Matrix = matrix;
        Count = 0;
    }

    /// <summary>Adds one vertex; every three make a triangle.</summary>
    public void Add(Vector2 point, Vector2 uv, Color color)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new Vertex2D(Vector2.Transform(point, Matrix), uv, color);
    }

    /// <summary>Adds one triangle of a single colour.</summary>
    public void AddTriangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Color color)
    {
        Add(a, ua, color);
        Add(b, ub, color);
        Add(c, uc, color);
    }

    /// <summary>Adds a y-up rectangle with a uv rectangle measured from the texture's top-left, so the
    /// rectangle's upper-left corner takes (uv.X, uv.Y).</summary>
    public void AddRect(RectF rect, RectF uv, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tl = new Vector2(rect.X, rect.YMax);
        var tr = new Vector2(rect.XMax, rect.YMax);
        var br = new Vector2(rect.XMax, rect.Y);
        var bl = new Vector2(rect.X, rect.Y);
        AddQuad(tl, new Vector2(uv.X, uv.Y), tr, new Vector2(uv.XMax, uv.Y),
            br, new Vector2(uv.XMax, uv.YMax), bl, new Vector2(uv.X, uv.YMax), color);
    }

    /// <summary>Adds a four-cornered shape given in order around its edge.</summary>
    public void AddQuad(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud, Color color)
    {
        AddTriangle(a, ua, b, ub, c, uc, color);
        AddTriangle(a, ua, c, uc, d, ud, color);
    }

    /// <summary>Sends what was collected to the backend, if anything.</summary>
    public void Draw(IRenderer renderer, Texture? texture)
    {
        if (Count > 0) renderer.DrawTriangles(texture, Vertices);
    }

    /// <summary>A colour faded by the groups above the graphic being drawn.</summary>
    public static Color Faded(Color color, DrawContext ctx) => color.WithAlpha(color.A * ctx.Alpha);
}
