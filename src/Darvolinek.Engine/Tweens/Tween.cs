using System.Numerics;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType { Restart, Yoyo }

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

/// <summary>A tween of a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T>? _endFromStart;
    private T _from = default!, _to;

    /// <param name="endFromStart">When given, the end value is computed from the start value once it is read
    /// (used by relative tweens such as "turn by 360 degrees").</param>
    public Tween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp,
        Func<T, T>? endFromStart = null) : base(duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _lerp = lerp;
        _endFromStart = endFromStart;
    }

    public T EndValue => _to;

    protected override void Capture()
    {
        _from = _get();
        if (_endFromStart != null) _to = _endFromStart(_from);
    }

    protected override void Apply(float p) => _set(_lerp(_from, _to, p));
    protected override void Reverse() => (_from, _to) = (_to, _from);
}

/// <summary>Runs every tween of a world.</summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<(object, string), Tween> _byKey = new();

    internal TweenManager(World world) => _world = world;

    public int Count => _tweens.Count;

    /// <summary>Adds a tween; one with the same key is killed first.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _world.Time.FrameCount;
        if (tween.Key is { } key)
        {
            if (_byKey.TryGetValue(key, out var old)) old.Kill();
            _byKey[key] = tween;
        }
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on the target (with any property), those inside sequences included; a
    /// sequence that loses a step goes on with the rest.</summary>
    public void KillAll(object target, bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
        {
            if (t.Parent != null) continue; // reached through its sequence
            if (t.Targets(target)) t.Kill(complete);
            else if (t is Sequence s) s.KillWithin(target, complete);
        }
    }

    /// <summary>Hands a tween over to a sequence: the world no longer steps it, and it holds its property only
    /// while the sequence plays it.</summary>
    internal void Adopt(Tween tween, Sequence parent)
    {
        tween.Parent = parent;
        Release(tween);
    }

    /// <summary>A tween in a sequence has begun: it takes its property from whichever tween held it.</summary>
    internal void Claim(Tween tween)
    {
        if (tween.Key is not { } key) return;
        if (_byKey.TryGetValue(key, out var old) && old != tween) old.Kill();
        _byKey[key] = tween;
    }

    internal void Release(Tween tween)
    {
        if (tween.Key is { } key && _byKey.TryGetValue(key, out var current) && current == tween) _byKey.Remove(key);
    }

    internal void Advance(float scaledDt, float unscaledDt)
    {
        var frame = _world.Time.FrameCount;
        var n = _tweens.Count; // tweens added by callbacks wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.CreatedFrame == frame || t.Parent != null) continue;
            t.Advance(scaledDt, unscaledDt);
        }
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t.Parent != null) { _tweens.RemoveAt(i); continue; } // its sequence holds and releases its key
            if (t.IsActive) continue;
            Release(t);
            _tweens.RemoveAt(i);
        }
    }

    internal void Clear() { _tweens.Clear(); _byKey.Clear(); }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
