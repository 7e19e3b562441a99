namespace Darvolinek.Engine.Timeline;

/// <summary>Poses the named clips of an <see cref="UI.Animation"/> as the time line passes them: from each entry's
/// start the clip is sampled at the time since then (held at its end, or wrapped when it loops), until the next
/// entry starts. Before the first entry the first clip's opening pose holds.</summary>
public sealed class AnimationClipTrack : TimelineTrack
{
    private readonly List<(double Start, string Clip, float Speed)> _entries = new();

    public AnimationClipTrack(UI.Animation animation) => Animation = animation;

    public UI.Animation Animation { get; }

    public override double End =>
        _entries.Count == 0 ? 0 : _entries.Max(e => e.Start + (Animation[e.Clip]?.Length ?? 0) / Math.Max(1e-3f, e.Speed));

    /// <summary>Plays the clip named <paramref name="clip"/> from <paramref name="start"/> seconds.</summary>
    public AnimationClipTrack Play(double start, string clip, float speed = 1f)
    {
        _entries.Add((start, clip, speed));
        _entries.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    internal override void Pose(double time)
    {
        if (_entries.Count == 0 || Animation.IsDestroyed) return;
        var entry = _entries[0];
        foreach (var e in _entries)
            if (e.Start <= time) entry = e;
        var clip = Animation[entry.Clip];
        if (clip == null) return;
        var local = (float)Math.Max(0, (time - entry.Start) * entry.Speed);
        if (clip.Loop && clip.Length > 0) local %= clip.Length;
        else local = Math.Min(local, clip.Length);
        Animation.Sample(entry.Clip, local);
    }
}
