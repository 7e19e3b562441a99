using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A thick polyline through a list of points (the drag line over the letter wheel): mitred joins, bevelled where
/// a mitre would stick out more than <see cref="MiterLimit"/> half-widths, and optional round caps. The colour
/// runs from <see cref="StartColor"/> to <see cref="EndColor"/> along the length, tinted by
/// <see cref="Graphic.Color"/>. Takes no touches unless told to.
/// </summary>
public sealed class LineRenderer : Graphic
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _points = new();
    private readonly MeshBuilder _mesh = new();
    // Per-point working arrays, kept between frames: the drag line is rebuilt every frame while a finger is down.
    private float[] _along = Array.Empty<float>();
    private Vector2[] _inL = Array.Empty<Vector2>(), _inR = Array.Empty<Vector2>();
    private Vector2[] _outL = Array.Empty<Vector2>(), _outR = Array.Empty<Vector2>();

    /// <summary>A line that takes no touches.</summary>
    public LineRenderer() => RaycastTarget = false;

    /// <summary>The points, in world space (or local space when <see cref="UseWorldSpace"/> is false).</summary>
    public IReadOnlyList<Vector3> Positions => _positions;
    /// <summary>Number of points.</summary>
    public int PositionCount => _positions.Count;
    /// <summary>Thickness in the units of the points' space.</summary>
    public float Width { get; set; } = 0.1f;
    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are world positions; when false they are in this object's local space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Longest mitre, in half-widths from the point, before the join is bevelled.</summary>
    public float MiterLimit { get; set; } = 2f;
    /// <summary>Half-discs on both ends.</summary>
    public bool RoundCaps { get; set; }
    /// <summary>Triangles in each round cap.</summary>
    public int CapSegments { get; set; } = 8;
    /// <summary>Optional texture: u runs along the line 0..1, v across it.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>Moves one point.</summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    /// <summary>One point.</summary>
    public Vector3 GetPosition(int index) => _positions[index];
    /// <summary>Adds a point at the end.</summary>
    public void AddPosition(Vector3 position) => _positions.Add(position);
    /// <summary>Removes every point.</summary>
    public void ClearPositions() => _positions.Clear();

    /// <inheritdoc />
    public override bool HitTest(Vector2 screenPoint) => false;

    /// <inheritdoc />
    public override void Draw(DrawContext ctx)
    {
        var tint = MeshBuilder.Faded(Color, ctx);
        if (tint.A <= 0 || Width <= 0) return;

        // Points closer than a hair give no direction; they would only produce spikes.
        _points.Clear();
        foreach (var p in _positions)
        {
            var q = new Vector2(p.X, p.Y);
            if (_points.Count == 0 || Vector2.DistanceSquared(q, _points[^1]) > 1e-12f) _points.Add(q);
        }
        var n = _points.Count;
        if (n < 2) return;

        _mesh.Begin(UseWorldSpace ? ctx.WorldToScreen : Transform.LocalToWorld * ctx.WorldToScreen);
        var half = Width / 2;
        var total = 0f;
        if (_along.Length < n)
        {
            var size = Math.Max(n, 2 * _along.Length);
            _along = new float[size];
            _inL = new Vector2[size];
            _inR = new Vector2[size];
            _outL = new Vector2[size];
            _outR = new Vector2[size];
        }
        var along = _along;
        along[0] = 0;
        for (var i = 1; i < n; i++) along[i] = total += Vector2.Distance(_points[i - 1], _points[i]);
        Color ColorAt(int i) => Color.Lerp(StartColor, EndColor, along[i] / total) * tint;
        float U(int i) => along[i] / total;

        // Each point gets the pair of edge points the segment ending there uses (in) and the one starting there
        // uses (out); they differ only at a bevelled join.
        var inL = _inL;
        var inR = _inR;
        var outL = _outL;
        var outR = _outR;
        for (var i = 0; i < n; i++)
        {
            var p = _points[i];
            if (i == 0 || i == n - 1)
            {
                var edge = i == 0 ? Normal(p, _points[1]) : Normal(_points[n - 2], p);
                inL[i] = outL[i] = p + edge * half;
                inR[i] = outR[i] = p - edge * half;
                continue;
            }
            var nPrev = Normal(_points[i - 1], p);
            var nNext = Normal(p, _points[i + 1]);
            var sum = nPrev + nNext;
            var cos = sum.LengthSquared() > 1e-8f ? Vector2.Dot(Vector2.Normalize(sum), nPrev) : 0;
            if (cos > 1e-4f && 1 / cos <= MiterLimit)
            {
                var miter = Vector2.Normalize(sum) * (half / cos);
                inL[i] = outL[i] = p + miter;
                inR[i] = outR[i] = p - miter;
                continue;
            }
            inL[i] = p + nPrev * half;
            inR[i] = p - nPrev * half;
            outL[i] = p + nNext * half;
            outR[i] = p - nNext * half;
            // Fill the wedge on the outer side of the turn.
            var dPrev = Vector2.Normalize(p - _points[i - 1]);
            var dNext = Vector2.Normalize(_points[i + 1] - p);
            var turnsLeft = dPrev.X * dNext.Y - dPrev.Y * dNext.X > 0;
            var c = ColorAt(i);
            var uv = new Vector2(U(i), 0.5f);
            if (turnsLeft) _mesh.AddTriangle(p, uv, inR[i], new Vector2(U(i), 1), outR[i], new Vector2(U(i), 1), c);
            else _mesh.AddTriangle(p, uv, inL[i], new Vector2(U(i), 0), outL[i], new Vector2(U(i), 0), c);
        }

        for (var i = 0; i + 1 < n; i++)
        {
            Color c0 = ColorAt(i), c1 = ColorAt(i + 1);
            float u0 = U(i), u1 = U(i + 1);
            _mesh.Add(outL[i], new Vector2(u0, 0), c0);
            _mesh.Add(inL[i + 1], new Vector2(u1, 0), c1);
            _mesh.Add(inR[i + 1], new Vector2(u1, 1), c1);
            _mesh.Add(outL[i], new Vector2(u0, 0), c0);
            _mesh.Add(inR[i + 1], new Vector2(u1, 1), c1);
            _mesh.Add(outR[i], new Vector2(u0, 1), c0);
        }

        if (RoundCaps)
        {
            AddCap(_points[0], Normal(_points[0], _points[1]), Vector2.Normalize(_points[0] - _points[1]), ColorAt(0), 0);
            AddCap(_points[n - 1], Normal(_points[n - 2], _points[n - 1]), Vector2.Normalize(_points[n - 1] - _points[n - 2]), ColorAt(n - 1), 1);
        }
        _mesh.Draw(ctx.Renderer, Texture);

        void AddCap(Vector2 centre, Vector2 normal, Vector2 outward, Color c, float u)
        {
            var segments = Math.Max(2, CapSegments);
            var prev = centre + normal * half;
            for (var k = 1; k <= segments; k++)
            {
                var a = MathF.PI * k / segments;
                var next = centre + (normal * MathF.Cos(a) + outward * MathF.Sin(a)) * half;
                _mesh.AddTriangle(centre, new Vector2(u, 0.5f), prev, new Vector2(u, 0), next, new Vector2(u, 1), c);
                prev = next;
            }
        }
    }

    // The left-hand unit normal of the direction from a to b (y up).
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X);
    }
}
