namespace Darvolinek.Engine;

/// <summary>
/// A voice whose position is kept by the engine's clock: it knows when a clip ends (by its length and pitch),
/// loops, pauses and stops without asking the device. The silent backend uses it as is; a device backend
/// forwards the same calls to the device as well.
/// </summary>
public class ClockedVoice : IAudioVoice
{
    private float _pitch = 1f;
    private float _fadeLeft, _fadeTime, _fadeFrom;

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

    public void FadeOutAndRelease(float seconds)
    {
        if (IsDisposed) return;
        if (!IsPlaying || seconds <= 0)
        {
            Dispose();
            return;
        }
        _fadeTime = _fadeLeft = seconds;
        _fadeFrom = Volume;
    }

    /// <summary>Moves the play position on; a clip that runs out stops, unless it loops. A releasing voice
    /// also fades, and is let go once silent.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        if (_fadeTime > 0)
        {
            _fadeLeft -= seconds;
            if (_fadeLeft <= 0)
            {
                Dispose();
                return;
            }
            Volume = _fadeFrom * (_fadeLeft / _fadeTime);
        }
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
