using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>Runs every tween of a world.</summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<(object, string), Tween> _byKey = new();

    internal TweenManager(World world) => _world = world;

    public int Count => _tweens.Count;

    /// <summary>Adds a tween; one with the same key is killed first.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _world.Time.FrameCount;
        if (tween.Key is { } key)
        {
            if (_byKey.TryGetValue(key, out var old)) old.Kill();
            _byKey[key] = tween;
        }
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on the target (with any property), those inside sequences included; a
    /// sequence that loses a step goes on with the rest.</summary>
    public void KillAll(object target, bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
        {
            if (t.Parent != null) continue; // reached through its sequence
            if (t.Targets(target)) t.Kill(complete);
            else if (t is Sequence s) s.KillWithin(target, complete);
        }
    }

    /// <summary>Hands a tween over to a sequence: the world no longer steps it, and it holds its property only
    /// while the sequence plays it.</summary>
    internal void Adopt(Tween tween, Sequence parent)
    {
        tween.Parent = parent;
        Release(tween);
    }

    /// <summary>A tween in a sequence has begun: it takes its property from whichever tween held it.</summary>
    internal void Claim(Tween tween)
    {
        if (tween.Key is not { } key) return;
        if (_byKey.TryGetValue(key, out var old) && old != tween) old.Kill();
        _byKey[key] = tween;
    }

    internal void Release(Tween tween)
    {
        if (tween.Key is { } key && _byKey.TryGetValue(key, out var current) && current == tween) _byKey.Remove(key);
    }

    internal void Advance(float scaledDt, float unscaledDt)
    {
        var frame = _world.Time.FrameCount;
        var n = _tweens.Count; // tweens added by callbacks wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.CreatedFrame == frame || t.Parent != null) continue;
            t.Advance(scaledDt, unscaledDt);
        }
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t.Parent != null) { _tweens.RemoveAt(i); continue; } // its sequence holds and releases its key
            if (t.IsActive) continue;
            Release(t);
            _tweens.RemoveAt(i);
        }
    }

    internal void Clear() { _tweens.Clear(); _byKey.Clear(); }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
