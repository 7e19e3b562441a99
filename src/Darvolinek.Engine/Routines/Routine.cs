using System.Collections;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>
/// A sequence of steps spread over frames, owned by a component. A step yields what to wait for: null (the next
/// frame), one of the wait records, another <see cref="Routine"/> or <see cref="Tween"/> (until it ends), or a
/// nested enumerator (run in place). The owner's disabling or destruction stops it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Component _owner;
    private object? _wait;
    private double _resumeAt;
    private long _resumeFrame;
    private long _lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator steps)
    {
        _owner = owner;
        _stack.Push(steps);
    }

    /// <summary>True once the routine has run out of steps or was stopped.</summary>
    public bool IsDone { get; private set; }
    public Component Owner => _owner;

    /// <summary>Ends the routine where it stands; its remaining steps never run.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _owner.ForgetRoutine(this);
    }

    internal void Tick()
    {
        if (IsDone) return;
        var clock = _owner.World.Time;
        if (_lastStepFrame == clock.FrameCount) return; // stepped already this frame (just started)
        if (!Ready(clock)) return;
        MoveNext();
    }

    private bool Ready(Clock clock)
    {
        switch (_wait)
        {
            case null: return true;
            case WaitForSeconds: return clock.Time + 1e-6 >= _resumeAt;
            case WaitForSecondsRealtime: return clock.UnscaledTime + 1e-6 >= _resumeAt;
            case WaitFrames: return clock.FrameCount >= _resumeFrame;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine r: return r.IsDone;
            case Tween t: return !t.IsActive;
            default: return true;
        }
    }

    internal void MoveNext()
    {
        var clock = _owner.World.Time;
        _lastStepFrame = clock.FrameCount;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"routine of {_owner.GetType().Name} on '{_owner.GameObject.Name}'");
                Stop();
                return;
            }
            if (IsDone) return; // stopped by its own step
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = y;
            switch (y)
            {
                case WaitForSeconds s: _resumeAt = clock.Time + s.Seconds; break;
                case WaitForSecondsRealtime s: _resumeAt = clock.UnscaledTime + s.Seconds; break;
                case WaitFrames f: _resumeFrame = clock.FrameCount + Math.Max(1, f.Frames); break;
            }
            if (Ready(clock) && y is not null and not WaitFrames and not WaitForSeconds and not WaitForSecondsRealtime)
                continue; // a condition that already holds does not cost a frame
            return;
        }
        if (_stack.Count == 0) Stop();
    }
}
