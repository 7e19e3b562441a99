using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Plays named clips on its object and the objects below it, sampled once a frame in Update on the engine
/// clock. With <see cref="PlayAutomatically"/> the default <see cref="Clip"/> starts whenever the component is
/// enabled.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> _clips = new();
    private bool _autoPlayPending;

    /// <summary>The default clip: what <see cref="Play()"/> and automatic play start. Setting it also adds it.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value != null && !_clips.Contains(value)) AddClip(value);
        }
    }
    private AnimationClip? _clip;

    /// <summary>Starts the default clip when the component is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Playback speed; 2 plays twice as fast.</summary>
    public float Speed { get; set; } = 1;
    /// <summary>Runs on unscaled time, for popups over a paused game.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Every clip the component can play.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;
    /// <summary>The clip playing, or the one last played.</summary>
    public AnimationClip? CurrentClip { get; private set; }
    /// <summary>True while a clip advances with the clock.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action<AnimationClip>? Finished;

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? this[string name] => _clips.FirstOrDefault(c => c.Name == name);

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => _clip != null && Play(_clip.Name);

    /// <summary>Plays a clip from its start, posing its first frame at once; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = this[name];
        if (clip == null)
        {
            ErrorLog.Warning($"animation '{name}' not found on '{GameObject.Name}'");
            return false;
        }
        _autoPlayPending = false;
        CurrentClip = clip;
        Time = 0;
        IsPlaying = true;
        clip.Sample(GameObject, 0);
        return true;
    }

    /// <summary>Stops where it is; the objects keep the pose they have.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Poses the objects as a clip has them at a time, without playing it.</summary>
    public void Sample(string name, float time) => this[name]?.Sample(GameObject, time);

    /// <inheritdoc />
    protected override void OnEnable() => _autoPlayPending = PlayAutomatically;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_autoPlayPending)
        {
            // Waits for the first frame, since clips are usually added after the component.
            _autoPlayPending = false;
            if (PlayAutomatically && _clip != null) Play(_clip.Name);
            return;
        }
        if (!IsPlaying || CurrentClip == null) return;
        var clip = CurrentClip;
        Time += (UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * Speed;
        var length = clip.Length;
        if (Time >= length)
        {
            if (clip.Loop && length > 0) Time %= length;
            else
            {
                Time = length;
                IsPlaying = false;
                clip.Sample(GameObject, length);
                RaiseFinished(clip);
                return;
            }
        }
        clip.Sample(GameObject, Time);
    }

    private void RaiseFinished(AnimationClip clip)
    {
        try { Finished?.Invoke(clip); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"finish handler of animation '{clip.Name}' on '{GameObject.Name}'"); }
    }
}
