using System.Numerics;
using Darvolinek.Engine;

namespace Darvolinek.Tests.Support;

/// <summary>
/// Drives a headless world's pointer and keys the way a finger and the back key would: each gesture queues its
/// events at screen positions worked out from the objects' world corners and steps the frames it needs, so a
/// test reads as "press on this, drag there, release".
/// </summary>
public sealed class TouchDriver
{
    /// <summary>Drives <paramref name="world"/>, stepping frames of <paramref name="frameSeconds"/>.</summary>
    public TouchDriver(World world, float frameSeconds = 1 / 30f)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    public float FrameSeconds { get; }
    /// <summary>Where the pointer was last sent, in screen pixels.</summary>
    public Vector2 Position { get; private set; }
    /// <summary>True between a press and its release.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The screen pixel of a point of an object's rectangle, given in 0..1 from its lower-left corner
    /// (the centre when omitted).</summary>
    public Vector2 ScreenPointOf(GameObject obj, Vector2? normalized = null)
    {
        var n = normalized ?? new Vector2(0.5f);
        var c = obj.Transform.GetWorldCorners(); // lower-left, upper-left, upper-right, lower-right
        var world = c[0] + (c[3] - c[0]) * n.X + (c[1] - c[0]) * n.Y;
        return World.Camera.WorldToScreen(new Vector3(world, 0));
    }

    /// <summary>The screen pixel at the centre of an object's rectangle.</summary>
    public Vector2 CenterOf(GameObject obj) => ScreenPointOf(obj);

    /// <summary>Advances the world by whole frames.</summary>
    public TouchDriver Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
        return this;
    }

    /// <summary>Steps enough frames to cover <paramref name="seconds"/>.</summary>
    public TouchDriver Wait(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Puts the finger down at a screen point and steps one frame.</summary>
    public TouchDriver PressAt(Vector2 screen)
    {
        Position = screen;
        IsDown = true;
        World.Input.QueuePointer(PointerAction.Down, screen);
        return Step();
    }

    /// <summary>Puts the finger down on the centre of an object.</summary>
    public TouchDriver PressOn(GameObject obj) => PressAt(CenterOf(obj));

    /// <summary>Slides the finger to a screen point in <paramref name="steps"/> even moves, a frame each.</summary>
    public TouchDriver DragTo(Vector2 screen, int steps = 6)
    {
        var from = Position;
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            Position = Vector2.Lerp(from, screen, i / (float)steps);
            World.Input.QueuePointer(PointerAction.Move, Position);
            Step();
        }
        return this;
    }

    /// <summary>Slides the finger by a screen offset.</summary>
    public TouchDriver DragBy(Vector2 pixels, int steps = 6) => DragTo(Position + pixels, steps);

    /// <summary>Slides the finger onto the centre of an object.</summary>
    public TouchDriver DragTo(GameObject obj, int steps = 6) => DragTo(CenterOf(obj), steps);

    /// <summary>Lifts the finger where it is and steps one frame.</summary>
    public TouchDriver Release()
    {
        IsDown = false;
        World.Input.QueuePointer(PointerAction.Up, Position);
        return Step();
    }

    /// <summary>A press and a release at one screen point.</summary>
    public TouchDriver TapAt(Vector2 screen) => PressAt(screen).Release();

    /// <summary>A press and a release on the centre of an object.</summary>
    public TouchDriver TapOn(GameObject obj) => TapAt(CenterOf(obj));

    /// <summary>Presses and releases a key, a frame each.</summary>
    public TouchDriver PressKey(Key key)
    {
        World.Input.QueueKey(key, true);
        Step();
        World.Input.QueueKey(key, false);
        return Step();
    }

    /// <summary>The platform back key (Escape on the desktop).</summary>
    public TouchDriver Back() => PressKey(Key.Back);

    /// <summary>Types text, all of it arriving in one frame.</summary>
    public TouchDriver Type(string text)
    {
        foreach (var c in text) World.Input.QueueText(c);
        return Step();
    }
}
