using System.Numerics;

namespace Darvolinek.Engine.UI;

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
