namespace Darvolinek.Engine.Timeline;

/// <summary>Plays clips on one audio source, each from its start when the time line reaches it. Pausing the
/// sequence pauses the sound, resuming goes on from there; stopping, rewinding or skipping silences it.</summary>
public sealed class AudioTrack : TimelineTrack
{
    private readonly List<(double Start, AudioClip Clip, float Volume)> _clips = new();

    public AudioTrack(AudioSource source) => Source = source;

    public AudioSource Source { get; }
    public override double End => _clips.Count == 0 ? 0 : _clips.Max(c => c.Start + c.Clip.Length);

    /// <summary>Plays <paramref name="clip"/> at <paramref name="volume"/> from <paramref name="start"/> seconds.</summary>
    public AudioTrack Play(double start, AudioClip? clip, float volume = 1f)
    {
        if (clip != null) _clips.Add((start, clip, volume));
        return this;
    }

    internal override void Advance(TimelinePlayer player, double from, double to)
    {
        foreach (var (start, clip, volume) in _clips)
            if (start > from && start <= to)
            {
                Source.Clip = clip;
                Source.Volume = volume;
                Source.Play();
            }
    }

    internal override void Jump(TimelinePlayer player, double time) => Stop();

    internal override void Pause()
    {
        _resumes = Source.IsPlaying;
        Source.Pause();
    }

    // Only a sound the pause held goes on: after a jump, what plays is what the time line reaches next.
    internal override void Resume()
    {
        if (_resumes) Source.Play();
        _resumes = false;
    }

    internal override void Stop()
    {
        _resumes = false;
        Source.Stop();
    }

    private bool _resumes;
}
