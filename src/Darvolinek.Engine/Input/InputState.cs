using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>
/// The pointer (a touch or the mouse), keys and typed text, as seen by one frame. The host queues events as they
/// arrive; the world applies them at the start of the next step, so every component of a frame sees the same
/// state. A press and its release never fall in one frame: a release queued behind a press waits for the next
/// frame, so a quick tap still reads as down, then up.
/// </summary>
public sealed class InputState
{
    private readonly Queue<(int Kind, PointerAction Action, Vector2 Pos, Key Key, char Ch)> _queue = new();
    private readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    private readonly System.Text.StringBuilder _text = new();

    /// <summary>Pointer position in screen pixels (origin top-left, y downwards).</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The pointer is pressed.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>Characters typed this frame, in order.</summary>
    public string TextEntered { get; private set; } = "";
    /// <summary>When false the world ignores queued input (a test or a modal host can shut it off).</summary>
    public bool Enabled { get; set; } = true;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void QueuePointer(PointerAction action, Vector2 screenPosition) =>
        _queue.Enqueue((0, action, screenPosition, Key.None, '\0'));

    /// <summary>Queues a key press or release for the next frame.</summary>
    public void QueueKey(Key key, bool down) =>
        _queue.Enqueue((1, down ? PointerAction.Down : PointerAction.Up, default, key, '\0'));

    /// <summary>Queues a typed character for the next frame.</summary>
    public void QueueText(char c) => _queue.Enqueue((2, default, default, Key.None, c));

    internal void BeginFrame()
    {
        PointerDown = PointerUp = false;
        _down.Clear();
        _up.Clear();
        _text.Clear();
        var sawPointerDown = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind == 0 && e.Action == PointerAction.Up && sawPointerDown) break;
            if (e.Kind == 1 && e.Action == PointerAction.Up && _down.Contains(e.Key)) break;
            _queue.Dequeue();
            if (!Enabled) continue;
            switch (e.Kind)
            {
                case 0:
                    PointerPosition = e.Pos;
                    if (e.Action == PointerAction.Down && !PointerHeld)
                    {
                        PointerHeld = PointerDown = true;
                        sawPointerDown = true;
                    }
                    else if (e.Action == PointerAction.Up && PointerHeld)
                    {
                        PointerHeld = false;
                        PointerUp = true;
                    }
                    break;
                case 1:
                    if (e.Action == PointerAction.Down)
                    {
                        if (_held.Add(e.Key)) _down.Add(e.Key);
                    }
                    else if (_held.Remove(e.Key)) _up.Add(e.Key);
                    break;
                case 2:
                    _text.Append(e.Ch);
                    break;
            }
        }
        TextEntered = _text.ToString();
    }

    internal void Reset()
    {
        _queue.Clear();
        _held.Clear();
        PointerHeld = false;
    }
}
