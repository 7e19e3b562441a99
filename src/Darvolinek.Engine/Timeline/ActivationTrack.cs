namespace Darvolinek.Engine.Timeline;

/// <summary>Shows an object inside its intervals and hides it outside them. An interval that reaches the
/// sequence's end keeps the object shown when the sequence has ended.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(double Start, double End)> _spans = new();

    public ActivationTrack(GameObject target) => Target = target;

    public GameObject Target { get; }
    public override double End => _spans.Count == 0 ? 0 : _spans.Max(s => s.End);

    /// <summary>Shows the object from <paramref name="start"/> until <paramref name="end"/> seconds.</summary>
    public ActivationTrack Active(double start, double end)
    {
        if (end < start) throw new ArgumentException("an interval ends before it starts", nameof(end));
        _spans.Add((start, end));
        return this;
    }

    /// <summary>Whether the object is shown at <paramref name="time"/>.</summary>
    public bool IsActiveAt(double time)
    {
        var last = Sequence?.Duration ?? End;
        foreach (var (start, end) in _spans)
            if (time >= start && (time < end || end >= last && time >= end)) return true;
        return false;
    }

    internal override void Pose(double time)
    {
        if (Target.IsDestroyed) return;
        var active = IsActiveAt(time);
        if (Target.ActiveSelf != active) Target.SetActive(active);
    }
}
