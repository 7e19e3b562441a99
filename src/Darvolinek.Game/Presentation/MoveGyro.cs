using System.Numerics;
using Darvolinek.Engine;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Tilt parallax: the element leans from its starting place by the device's tilt (each axis clamped to ±0.5)
/// times (<see cref="Xspeed"/>, <see cref="Yspeed"/>), easing towards it by frame time × <see cref="LerpSpeed"/>.
/// A desktop has no tilt sensor, so the pointer's place on the screen stands in: from −0.5 at the left or bottom
/// edge to 0.5 at the right or top.
/// </summary>
public sealed class MoveGyro : Component
{
    private Vector2 _start;
    private bool _started;

    /// <summary>Interface units of lean per unit of sideways tilt.</summary>
    public float Xspeed { get; set; } = 40f;
    /// <summary>Interface units of lean per unit of forward tilt.</summary>
    public float Yspeed { get; set; } = 40f;
    /// <summary>How quickly the element follows, per second.</summary>
    public float LerpSpeed { get; set; } = 2f;
    /// <summary>Where the tilt comes from; the pointer when not set.</summary>
    public Func<Vector2>? Tilt { get; set; }

    /// <summary>The place it leans from.</summary>
    public Vector2 StartPosition => _start;

    /// <inheritdoc />
    protected override void Start()
    {
        _start = Transform.AnchoredPosition;
        _started = true;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!_started) return;
        var tilt = Tilt?.Invoke() ?? PointerTilt();
        tilt = Vector2.Clamp(tilt, new Vector2(-0.5f), new Vector2(0.5f));
        var target = _start + tilt * new Vector2(Xspeed, Yspeed);
        var f = Mathf.Clamp01(Clock.FrameDelta * LerpSpeed);
        Transform.AnchoredPosition += (target - Transform.AnchoredPosition) * f;
    }

    private Vector2 PointerTilt()
    {
        var view = World.Camera.Viewport;
        if (view.Width <= 0 || view.Height <= 0) return Vector2.Zero;
        var p = Input.PointerPosition;
        if (p == Vector2.Zero) return Vector2.Zero; // no pointer seen yet: stand upright rather than lean to a corner
        // Screen y runs down; leaning up should follow the pointer up.
        return new Vector2((p.X - view.X) / view.Width - 0.5f, 0.5f - (p.Y - view.Y) / view.Height);
    }
}
