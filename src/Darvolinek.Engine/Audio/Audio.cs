using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>A sound in memory: interleaved samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new ArgumentException("bad audio format");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend's handle for its copy of the clip.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>One playing sound in a backend.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    void Play();
    void Pause();
    void Stop();
}

/// <summary>Where sounds are played. The world calls <see cref="Update"/> once a frame with unscaled time.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
    void Update(float seconds);
    /// <summary>False for the silent backend.</summary>
    bool IsAudible { get; }
}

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

/// <summary>Plays nothing, but every voice reports its clip's length and playing state as a real one would.
/// Used by tests and on machines without a sound device.</summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly List<ClockedVoice> _voices = new();

    public virtual bool IsAudible => false;

    public virtual IAudioVoice CreateVoice(AudioClip clip) => Track(new ClockedVoice(clip));

    protected ClockedVoice Track(ClockedVoice v)
    {
        _voices.Add(v);
        return v;
    }

    public void Update(float seconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsDisposed) { _voices.RemoveAt(i); continue; }
            v.Advance(seconds);
        }
    }
}

/// <summary>Plays a clip on an object: the game's music players and sound effects stand on it.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop;
    private readonly List<IAudioVoice> _oneShots = new();

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume { get => _volume; set { _volume = Mathf.Clamp01(value); if (_voice != null) _voice.Volume = _volume; } }
    public float Pitch { get => _pitch; set { _pitch = value; if (_voice != null) _voice.Pitch = value; } }
    public bool Loop { get => _loop; set { _loop = value; if (_voice != null) _voice.Loop = value; } }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying => _voice?.IsPlaying ?? false;
    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice?.Time ?? 0;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from the start (or from where it was paused).</summary>
    public void Play()
    {
        if (_clip == null) return;
        try
        {
            _voice ??= World.Audio.CreateVoice(_clip);
            _voice.Volume = _volume;
            _voice.Pitch = _pitch;
            _voice.Loop = _loop;
            _voice.Play();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"playing '{_clip.Name}'");
        }
    }

    public void Pause() => _voice?.Pause();
    public void Stop() => _voice?.Stop();

    /// <summary>Plays a clip once over whatever this source plays, at a volume scaled by the source's.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        try
        {
            _oneShots.RemoveAll(v => { if (v.IsPlaying) return false; v.Dispose(); return true; });
            var v = World.Audio.CreateVoice(clip);
            v.Volume = Mathf.Clamp01(_volume * volumeScale);
            v.Pitch = _pitch;
            v.Play();
            _oneShots.Add(v);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"playing '{clip.Name}'");
        }
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        foreach (var v in _oneShots) v.Dispose();
        _oneShots.Clear();
    }
}
