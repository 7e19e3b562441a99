using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>
/// An orthographic camera looking down the z axis. It maps world units to the pixels of its viewport (the
/// letterboxed part of the window) and back. Screen pixels have their origin at the top-left, y downwards.
/// </summary>
public sealed class Camera
{
    /// <summary>Centre of the view; z is the camera's own depth.</summary>
    public Vector3 Position { get; set; }
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Where the view lands on the window, in pixels.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 540, 960);
    public Color Background { get; set; } = new(0.1f, 0.08f, 0.12f);

    public float Aspect => Viewport.Height <= 0 ? 1 : Viewport.Width / Viewport.Height;
    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => Viewport.Height / (2 * OrthographicSize);

    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-Position.X, -Position.Y) * Matrix3x2.CreateScale(ppu, -ppu) *
                   Matrix3x2.CreateTranslation(Viewport.X + Viewport.Width / 2, Viewport.Y + Viewport.Height / 2);
        }
    }

    public Vector2 WorldToScreen(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);

    /// <summary>The world point under a screen pixel, at <paramref name="depth"/> in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var p = Vector2.Transform(screen, inv);
        return new Vector3(p, Position.Z + depth);
    }

    /// <summary>The largest rectangle of the given aspect that fits the window, centred: the letterbox.</summary>
    public static RectF Letterbox(float windowWidth, float windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new RectF(0, 0, 0, 0);
        float w = windowWidth, h = windowWidth / aspect;
        if (h > windowHeight) { h = windowHeight; w = h * aspect; }
        return new RectF((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }
}
