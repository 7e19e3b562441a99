namespace Darvolinek.Engine;

/// <summary>
/// A voice whose position is kept by the engine's clock: it knows when a clip ends (by its length and pitch),
/// loops, pauses and stops without asking the device. The silent backend uses it as is; a device backend
/// forwards the same calls to the device as well.
/// </summary>
public class ClockedVoice : IAudioVoice
{
    private float _pitch = 1f;

    public ClockedVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }
    public virtual float Volume { get; set; } = 1f;
    public virtual float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 4f); }
    public virtual bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public float Time { get; private set; }
    public bool IsDisposed { get; private set; }

    public virtual void Play()
    {
        if (IsDisposed) return;
        if (!IsPaused) Time = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public virtual void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public virtual void Stop()
    {
        IsPlaying = IsPaused = false;
        Time = 0;
    }

    /// <summary>Moves the play position on; a clip that runs out stops, unless it loops.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        var length = Clip.Length;
        Time += seconds * _pitch;
        if (Time < length) return;
        if (Loop && length > 0) Time %= length;
        else
        {
            Time = 0;
            IsPlaying = false;
            OnEnded();
        }
    }

    /// <summary>Called when a clip plays out; device voices release their device sound here.</summary>
    protected virtual void OnEnded() { }

    public virtual void Dispose()
    {
        Stop();
        IsDisposed = true;
    }
}
