namespace Darvolinek.Engine;

/// <summary>Plays nothing, but every voice reports its clip's length and playing state as a real one would.
/// Used by tests and on machines without a sound device. It never reads a clip's samples, so clips that are
/// made on first use are never made.</summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly List<ClockedVoice> _voices = new();

    public virtual bool IsAudible => false;

    public virtual IAudioVoice CreateVoice(AudioClip clip) => Track(new ClockedVoice(clip));

    /// <summary>Nothing to get ready for silence.</summary>
    public virtual void Prepare(AudioClip clip) { }

    /// <summary>The voices sounding now (fading ones included), in the order they were made: what a listener
    /// would hear at this moment.</summary>
    public IReadOnlyList<ClockedVoice> Sounding => _voices.Where(v => v.IsPlaying && !v.IsDisposed).ToList();

    protected ClockedVoice Track(ClockedVoice v)
    {
        _voices.Add(v);
        return v;
    }

    public virtual void Update(float seconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsDisposed) { _voices.RemoveAt(i); continue; }
            v.Advance(seconds);
        }
    }
}
