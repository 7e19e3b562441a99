using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Engine.UI;

/// <summary>A headless world with one canvas at the root, and a finger to touch it with.</summary>
internal sealed class UiScene
{
    public const float Frame = 1 / 30f;

    public UiScene()
    {
        Root = new GameObject(World, "Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Touch = new TouchDriver(World, Frame);
    }

    public World World { get; } = new();
    public GameObject Root { get; }
    public Canvas Canvas { get; }
    public TouchDriver Touch { get; }

    /// <summary>An object of a size at an anchored position in its parent (the canvas when omitted).</summary>
    public GameObject Add(string name, Vector2 size, Vector2 position = default, GameObject? parent = null)
    {
        var o = new GameObject(name, parent ?? Root);
        o.Transform.SizeDelta = size;
        o.Transform.AnchoredPosition = position;
        return o;
    }

    /// <summary>An object carrying one component.</summary>
    public T Add<T>(string name, Vector2 size, Vector2 position = default, GameObject? parent = null) where T : Component, new() =>
        Add(name, size, position, parent).AddComponent<T>();

    public void Step(int frames = 1) => Touch.Step(frames);

    /// <summary>Draws the world into a renderer that keeps every call.</summary>
    public RecordingRenderer Draw()
    {
        var r = new RecordingRenderer();
        World.Draw(r);
        return r;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float PixelsPerUnit => World.Camera.PixelsPerUnit * Root.Transform.LocalScale.X;
}

/// <summary>Keeps what a world drew, call by call.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public List<(Texture? Texture, Vertex2D[] Vertices)> Batches { get; } = new();
    public List<(FontFace Font, float Size, string Text, Matrix3x2 Matrix, Color Color)> Texts { get; } = new();

    public IEnumerable<Vertex2D> AllVertices => Batches.SelectMany(b => b.Vertices);

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices) => Batches.Add((texture, vertices.ToArray()));
    public void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, Color color) =>
        Texts.Add((font, size, text, textToScreen, color));
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }

    /// <summary>Total area of the drawn triangles in square pixels.</summary>
    public float Area()
    {
        var sum = 0f;
        foreach (var (_, v) in Batches)
            for (var i = 0; i + 2 < v.Length; i += 3)
            {
                var a = v[i].Position;
                var b = v[i + 1].Position;
                var c = v[i + 2].Position;
                sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            }
        return sum;
    }
}
