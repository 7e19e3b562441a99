using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>
/// A change of one value over time on the world's clock: a delay, then a duration shaped by an ease. The start
/// value is read when the delay has passed, so chained tweens start from where the previous one left off. A new
/// tween on the same target and property replaces the running one. A tween made during a frame takes its first
/// step on the next frame, so a tween of d seconds ends exactly d seconds of frames after it was made.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete, _onKill, _onUpdate;
    internal long CreatedFrame;
    private float _elapsed;
    private bool _started;
    private int _loopsDone;

    protected Tween(float duration) => Duration = Math.Max(0, duration);

    public float Duration { get; private protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    /// <summary>Rounds to play; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>The object whose destruction kills this tween (the one it changes).</summary>
    public GameObject? Owner { get; internal set; }
    /// <summary>Identifies what this tween changes; a newer tween with the same key kills this one.</summary>
    public (object Target, string Property)? Key { get; internal set; }
    /// <summary>Running or waiting for its delay.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Time spent past the delay, in seconds.</summary>
    public virtual float Elapsed => Math.Max(0, _elapsed - Delay);
    /// <summary>The sequence that plays this tween; the world steps only tweens that have none.</summary>
    internal Sequence? Parent { get; set; }
    /// <summary>True once the tween has been stepped at least once.</summary>
    internal bool HasStepped { get; private protected set; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Runs on unscaled time, for interface motion that must go on while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public virtual Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end
    /// value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
        Stopped();
        Invoke(_onKill);
    }

    /// <summary>Stops the tween without any of its callbacks, as a killed sequence stops what it holds.</summary>
    internal void Abandon()
    {
        if (!IsActive) return;
        IsActive = false;
        Stopped();
    }

    /// <summary>Called when the tween is stopped short of its end (killed or abandoned).</summary>
    private protected virtual void Stopped() { }

    /// <summary>Whether this tween changes <paramref name="target"/> or dies with it.</summary>
    internal bool Targets(object target) => Key?.Target == target || Owner == target;

    /// <summary>Jumps to the end value at once and completes.</summary>
    public void Complete() => Kill(complete: true);

    internal void Advance(float scaledDt, float unscaledDt) => Step(Unscaled ? unscaledDt : scaledDt);

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own time.</summary>
    internal virtual void Step(float dt)
    {
        if (!IsActive) return;
        if (Owner is { IsDestroyed: true }) { Kill(); return; }
        HasStepped = true;
        _elapsed += dt;
        if (_elapsed < Delay) return;
        if (!_started) { _started = true; Capture(); }
        var into = _elapsed - Delay;
        if (Duration <= 0 || into >= Duration)
        {
            if (Loops < 0 || _loopsDone + 1 < Loops)
            {
                _loopsDone++;
                Apply(1);
                if (LoopType == LoopType.Yoyo) Reverse();
                _elapsed = Delay + (Duration <= 0 ? 0 : into - Duration);
                Invoke(_onUpdate);
                return;
            }
            Finish();
            return;
        }
        Apply(Easing.Evaluate(Ease, into / Duration));
        Invoke(_onUpdate);
    }

    private void Finish()
    {
        if (!_started) { _started = true; Capture(); }
        IsActive = false;
        IsComplete = true;
        Apply(1);
        Invoke(_onUpdate);
        Invoke(_onComplete);
        Invoke(_onKill);
    }

    private protected void Updated() => Invoke(_onUpdate);

    private protected static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { ErrorLog.Exception(ex, "tween callback"); }
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();
    /// <summary>Sets the value for eased progress p (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float p);
    /// <summary>Swaps start and end, for yoyo loops.</summary>
    protected abstract void Reverse();
}
