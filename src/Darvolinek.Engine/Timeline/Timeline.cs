namespace Darvolinek.Engine.Timeline;

/// <summary>
/// A sequence laid out on one time line: tracks that switch objects, play sounds, pose animations and tweens, and
/// fire named signals. It holds no play state of its own; a <see cref="TimelinePlayer"/> plays it on the world's
/// clock. Built in code with the <c>Add…</c> methods, which return the track so that its entries chain.
/// </summary>
public sealed class Timeline
{
    private readonly List<TimelineTrack> _tracks = new();
    private double _duration;

    /// <param name="name">What the sequence is known by in the log.</param>
    /// <param name="duration">Seconds; 0 takes the end of the last entry of any track.</param>
    public Timeline(string name, double duration = 0)
    {
        Name = name;
        _duration = Math.Max(0, duration);
    }

    public string Name { get; }
    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>Seconds the sequence lasts: as given, or up to the end of its last entry.</summary>
    public double Duration
    {
        get => _duration > 0 ? _duration : _tracks.Count == 0 ? 0 : _tracks.Max(t => t.End);
        set => _duration = Math.Max(0, value);
    }

    /// <summary>Adds a track made by the caller.</summary>
    public T Add<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        track.Sequence = this;
        return track;
    }

    /// <summary>A track that shows <paramref name="target"/> inside its intervals and hides it outside them.</summary>
    public ActivationTrack AddActivation(GameObject target) => Add(new ActivationTrack(target));

    /// <summary>A track that plays its clips on <paramref name="source"/>.</summary>
    public AudioTrack AddAudio(AudioSource source) => Add(new AudioTrack(source));

    /// <summary>A track that poses the named clips of <paramref name="animation"/> as the time line passes them.</summary>
    public AnimationClipTrack AddAnimation(UI.Animation animation) => Add(new AnimationClipTrack(animation));

    /// <summary>A track that drives one value through tweens laid on the time line.</summary>
    public TweenTrack AddTween(string name, Action<float> apply) => Add(new TweenTrack(name, apply));

    /// <summary>A track of named signals.</summary>
    public SignalTrack AddSignals() => Add(new SignalTrack());
}
