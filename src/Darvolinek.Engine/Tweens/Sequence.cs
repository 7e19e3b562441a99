namespace Darvolinek.Engine;

/// <summary>
/// A timed chain (reveal, wait, fly the coins, open the dialog) written as one value: a timeline of tweens, waits
/// and calls. It is a <see cref="Tween"/> itself, so the world steps it, a routine can wait for it, and its owner's
/// destruction kills it like any tween. The tweens put in it are stepped by it alone, each from the moment the
/// timeline reaches it, so its start value is read then and a move chained after another starts where that one
/// ended.
/// <para>Time runs on the sequence's clock (its own delay, scaled or unscaled); the delay of a tween inside counts
/// as part of its step, and that tween's own unscaled setting is not used. When a step ends part-way through a
/// frame, what follows it gets the rest of that frame, so a long chain of short steps does not fall a frame behind
/// per step: a sequence of d seconds ends exactly d seconds of frames after it was made, as a single tween does.</para>
/// <para>A tween in a sequence holds its property only while it plays: when reached it kills a running tween on
/// the same property, and a newer tween on that property kills it in turn while the sequence goes on. (Like any
/// new tween, one made by the extension methods to be put in a sequence replaces the running tween of its
/// property at once.)</para>
/// <para><see cref="Tween.Kill"/> stops everything where it stands: nothing in it moves again and no callback of
/// anything in it runs, only the sequence's own OnKill. <see cref="Tween.Complete"/> takes every remaining step to
/// its end value and runs every remaining call once, in timeline order, then OnComplete. A sequence plays once
/// (no loops), and it is built before its first step: adding to one that has begun playing throws. A tween's
/// delay and duration are read when it is added.</para>
/// </summary>
public sealed class Sequence : Tween
{
    // Frames of float seconds add up to a hair short of a boundary; that much short counts as reached.
    private const double Eps = 1e-5;

    private sealed class Entry
    {
        public double Start;
        public double Span;
        public Tween? Tween;
        public Action? Call;
        public double Played;
        public bool Begun, Done;
    }

    private readonly TweenManager _manager;
    private readonly List<Entry> _entries = new(); // by start time, ties in the order they were added
    private double _total, _lastStart, _clock;
    private int _head; // entries before it are done
    private bool _stopped;

    internal Sequence(TweenManager manager) : base(0) => _manager = manager;

    public override float Elapsed => (float)Math.Max(0, _clock - Delay);

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(_total, tween);

    /// <summary>Plays <paramref name="tween"/> together with the step added last (from the same moment).</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="atSeconds"/> into the sequence, whatever else
    /// runs then.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(Math.Max(0, atSeconds), tween);

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastStart = _total;
        _total += Math.Max(0, seconds);
        Duration = (float)_total;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once, when everything added so far has ended.</summary>
    public Sequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckOpen();
        Place(new Entry { Start = _total, Call = action });
        _lastStart = _total;
        return this;
    }

    // The settings of a single tween, returning the sequence so that building can go on after them.
    /// <inheritdoc cref="Tween.SetDelay"/>
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    /// <inheritdoc cref="Tween.SetUnscaled"/>
    public new Sequence SetUnscaled(bool unscaled = true) { base.SetUnscaled(unscaled); return this; }
    /// <inheritdoc cref="Tween.OnComplete"/>
    public new Sequence OnComplete(Action action) { base.OnComplete(action); return this; }
    /// <inheritdoc cref="Tween.OnKill"/>
    public new Sequence OnKill(Action action) { base.OnKill(action); return this; }

    /// <summary>Not supported: a sequence plays once.</summary>
    public override Tween SetLoops(int loops, LoopType type = LoopType.Restart) =>
        throw new NotSupportedException("A sequence plays once.");

    private Sequence Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        for (var s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException("A sequence cannot hold itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive || tween.HasStepped) throw new InvalidOperationException("The tween has already run.");
        if (tween.Loops != 1) throw new NotSupportedException("A tween in a sequence plays once.");

        _manager.Adopt(tween, this);
        var span = tween.Delay + (double)tween.Duration;
        Place(new Entry { Start = start, Span = span, Tween = tween });
        _lastStart = start;
        _total = Math.Max(_total, start + span);
        Duration = (float)_total;
        return this;
    }

    private void Place(Entry e)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
    }

    private void CheckOpen()
    {
        if (!IsActive || HasStepped) throw new InvalidOperationException("The sequence has already begun.");
    }

    internal override void Step(float dt)
    {
        if (!IsActive) return;
        if (Owner is { IsDestroyed: true }) { Kill(); return; }
        HasStepped = true;
        _clock += dt;
        if (_clock + Eps < Delay) return;
        var at = Math.Max(0, _clock - Delay);
        PlayTo(at);
        if (!IsActive || _stopped) return;
        if (at + Eps >= _total) Complete();
        else Updated();
    }

    /// <summary>Brings the timeline up to <paramref name="at"/> seconds. What happens within one jump happens
    /// in time order, ends before starts at the same moment, so that a step that starts as another ends reads
    /// that one's end value, and a jump to the end runs the callbacks in the order time would.</summary>
    private void PlayTo(double at)
    {
        while (!_stopped)
        {
            Entry? next = null;
            var nextAt = 0.0;
            for (var i = _head; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Done) continue;
                if (e.Begun)
                {
                    var end = e.Start + e.Span;
                    if (next == null || end < nextAt) { next = e; nextAt = end; }
                    continue;
                }
                if (next == null || e.Start < nextAt) { next = e; nextAt = e.Start; }
                break; // the entries are in start order, so nothing further starts sooner
            }
            if (next == null || nextAt > at + Eps) break;

            if (next.Tween is not { } t)
            {
                next.Done = true; // before the call, which may step this sequence again
                Invoke(next.Call);
            }
            else if (!next.Begun)
            {
                next.Begun = true;
                if (t.IsActive) _manager.Claim(t);
                else next.Done = true; // killed from outside before it was reached
            }
            else
            {
                next.Done = true;
                if (t.Owner is { IsDestroyed: true }) t.Kill();
                else t.Complete();
                _manager.Release(t);
            }
            while (_head < _entries.Count && _entries[_head].Done) _head++;
        }

        for (var i = _head; i < _entries.Count && !_stopped; i++)
        {
            var e = _entries[i];
            if (e.Done) continue;
            if (!e.Begun) break;
            var t = e.Tween!;
            var local = Math.Max(0, at - e.Start);
            var dt = (float)(local - e.Played);
            e.Played = local;
            t.Step(dt);
            if (t.IsActive) continue;
            e.Done = true;
            _manager.Release(t);
        }
    }

    /// <summary>Kills the tweens inside that change <paramref name="target"/> or die with it.</summary>
    internal void KillWithin(object target, bool complete)
    {
        foreach (var e in _entries.ToArray())
        {
            if (e.Done || e.Tween is not { } t) continue;
            if (t.Targets(target)) t.Kill(complete);
            else if (t is Sequence s) s.KillWithin(target, complete);
        }
    }

    private protected override void Stopped()
    {
        _stopped = true;
        foreach (var e in _entries)
        {
            if (e.Done) continue;
            e.Done = true;
            if (e.Tween is not { } t) continue;
            t.Abandon();
            _manager.Release(t);
        }
    }

    // Completing runs the rest of the timeline at once; a sequence has no value of its own to read or ease.
    protected override void Capture() { }
    protected override void Apply(float p)
    {
        if (p >= 1 && !_stopped) PlayTo(double.PositiveInfinity);
    }
    protected override void Reverse() { }
}
