using System.Numerics;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.UI;

/// <summary>What an animation track drives on its target.</summary>
public enum AnimatedProperty
{
    AnchoredPosition,
    LocalScale,
    /// <summary>Degrees, counter-clockwise.</summary>
    LocalRotation,
    /// <summary>The target's fade group if it has one, else its graphic.</summary>
    Alpha,
    /// <summary>The target's active flag; it switches at each key rather than blending.</summary>
    Active,
}

/// <summary>One key of a track. Scalar properties use <c>Value.X</c>; the active flag is on when X ≥ 0.5.</summary>
public readonly record struct Keyframe(float Time, Vector2 Value);

/// <summary>Keys over time for one property of one object, found by a path of names from the animated object
/// ("" for the object itself, "Panel/Title" for a grandchild).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    /// <summary>A track of keys, in any order, for one property of the object at <paramref name="path"/>.</summary>
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
    }

    /// <summary>Names from the animated object down to the target; "" for the object itself.</summary>
    public string Path { get; }
    /// <summary>What the track drives.</summary>
    public AnimatedProperty Property { get; }
    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;
    /// <summary>Time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time: straight lines between keys (steps for the active flag), held before the
    /// first key and after the last.</summary>
    public Vector2 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        if (Property == AnimatedProperty.Active) return time >= b.Time ? b.Value : a.Value;
        var span = b.Time - a.Time;
        return span <= 0 ? b.Value : Vector2.Lerp(a.Value, b.Value, (time - a.Time) / span);
    }

    internal void Apply(GameObject target, float time)
    {
        var v = Evaluate(time);
        var t = target.Transform;
        switch (Property)
        {
            case AnimatedProperty.AnchoredPosition:
                t.AnchoredPosition = v;
                break;
            case AnimatedProperty.LocalScale:
                t.LocalScale = v;
                break;
            case AnimatedProperty.LocalRotation:
                t.LocalRotation = v.X;
                break;
            case AnimatedProperty.Alpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = v.X;
                else if (target.GetComponent<Graphic>() is { } graphic) graphic.Alpha = v.X;
                break;
            case AnimatedProperty.Active:
                target.SetActive(v.X >= 0.5f);
                break;
        }
    }
}

/// <summary>A named animation: tracks over a length of time, played once or looped. Built in code with the
/// <c>Add…</c> methods, which chain.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float _length;

    /// <param name="name">What <see cref="Animation.Play"/> knows the clip by.</param>
    /// <param name="length">Seconds; 0 takes the time of the last key.</param>
    /// <param name="loop">Starts again at the end instead of stopping.</param>
    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    /// <summary>What the clip is played by.</summary>
    public string Name { get; }
    /// <summary>Starts again at the end instead of stopping.</summary>
    public bool Loop { get; set; }
    /// <summary>The clip's tracks.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds the clip lasts: as given, or up to its last key.</summary>
    public float Length
    {
        get => _length > 0 ? _length : _tracks.Count == 0 ? 0 : _tracks.Max(t => t.EndTime);
        set => _length = Math.Max(0, value);
    }

    /// <summary>Adds a track made by the caller.</summary>
    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Moves the target's anchored position through the keys.</summary>
    public AnimationClip AddAnchoredPosition(string path, params (float Time, Vector2 Position)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.AnchoredPosition, keys.Select(k => new Keyframe(k.Time, k.Position))));

    /// <summary>Scales the target through the keys.</summary>
    public AnimationClip AddScale(string path, params (float Time, Vector2 Scale)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, k.Scale))));

    /// <summary>A uniform scale.</summary>
    public AnimationClip AddScale(string path, params (float Time, float Scale)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, new Vector2(k.Scale)))));

    /// <summary>Turns the target through the keys, in degrees.</summary>
    public AnimationClip AddRotation(string path, params (float Time, float Degrees)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalRotation, keys.Select(k => new Keyframe(k.Time, new Vector2(k.Degrees, 0)))));

    /// <summary>Fades the target (its fade group, else its graphic) through the keys.</summary>
    public AnimationClip AddAlpha(string path, params (float Time, float Alpha)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector2(k.Alpha, 0)))));

    /// <summary>Shows and hides the target at the keys.</summary>
    public AnimationClip AddActive(string path, params (float Time, bool Active)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Active, keys.Select(k => new Keyframe(k.Time, new Vector2(k.Active ? 1 : 0, 0)))));

    /// <summary>Poses the objects under <paramref name="root"/> as they are at <paramref name="time"/>; tracks
    /// whose path finds nothing are skipped.</summary>
    public void Sample(GameObject root, float time)
    {
        foreach (var track in _tracks)
        {
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target != null && !target.IsDestroyed) track.Apply(target, time);
        }
    }
}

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
