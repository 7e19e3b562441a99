namespace Darvolinek.Engine.Timeline;

/// <summary>One value driven through tweens laid on the time line (a fade, a growth, a sweep of a drawn shape):
/// at any time the last tween begun is applied at its eased progress, held at 1 once it is done; before the first,
/// the first one's start (0) holds. Tweens of one track follow each other; a value that several things drive wants
/// a track each.</summary>
public sealed class TweenTrack : TimelineTrack
{
    private readonly List<(double Start, double Duration, Ease Ease, Action<float> Apply)> _tweens = new();
    private readonly Action<float> _default;

    /// <param name="name">What the track drives, for reading.</param>
    /// <param name="apply">What a tween added without its own setter drives, given its eased progress 0..1.</param>
    public TweenTrack(string name, Action<float> apply)
    {
        Name = name;
        _default = apply;
    }

    public string Name { get; }
    public override double End => _tweens.Count == 0 ? 0 : _tweens.Max(t => t.Start + t.Duration);

    /// <summary>Runs the track's setter from 0 to 1 over <paramref name="duration"/> seconds from
    /// <paramref name="start"/>.</summary>
    public TweenTrack Tween(double start, double duration, Ease ease = Ease.Linear) => Tween(start, duration, _default, ease);

    /// <summary>Runs <paramref name="apply"/> from 0 to 1 over <paramref name="duration"/> seconds from <paramref name="start"/>.</summary>
    public TweenTrack Tween(double start, double duration, Action<float> apply, Ease ease = Ease.Linear)
    {
        _tweens.Add((start, Math.Max(0, duration), ease, apply));
        _tweens.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    /// <summary>Moves a value from <paramref name="from"/> to <paramref name="to"/> over the tween.</summary>
    public TweenTrack Tween(double start, double duration, float from, float to, Ease ease = Ease.Linear) =>
        Tween(start, duration, p => _default(from + (to - from) * p), ease);

    internal override void Pose(double time)
    {
        if (_tweens.Count == 0) return;
        var i = 0;
        for (var k = 0; k < _tweens.Count; k++)
            if (_tweens[k].Start <= time) i = k;
        var (start, duration, ease, apply) = _tweens[i];
        var p = time <= start ? 0f : duration <= 0 || time >= start + duration ? 1f : (float)((time - start) / duration);
        apply(Easing.Evaluate(ease, p));
    }
}
