using System.Numerics;

namespace Darvolinek.Engine.UI;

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
