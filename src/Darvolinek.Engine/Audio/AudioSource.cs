using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>Plays a clip on an object: the game's music players and sound effects stand on it. A source sounds
/// only while it is enabled on an active object: hiding it (or any parent) fades what it plays out over
/// <see cref="HIDE_FADE_TIME"/> and forgets the place, so showing it again plays nothing until asked (or, with
/// <see cref="PlayOnAwake"/>, plays from the start).</summary>
public sealed class AudioSource : Component
{
    /// <summary>Seconds a sound takes to die away when its source is hidden: long enough not to click, short
    /// enough that nothing of it is heard on the next screen.</summary>
    public const float HIDE_FADE_TIME = 0.08f;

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

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        // A hidden object is not heard: what it plays dies away, and a paused place is not kept for later.
        _voice?.FadeOutAndRelease(HIDE_FADE_TIME);
        _voice = null;
        foreach (var v in _oneShots) v.FadeOutAndRelease(HIDE_FADE_TIME);
        _oneShots.Clear();
    }

    /// <summary>Plays the clip from the start (or from where it was paused).</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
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
        if (!IsActiveAndEnabled) return;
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
