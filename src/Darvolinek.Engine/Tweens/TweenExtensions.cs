using System.Numerics;
using Darvolinek.Engine.UI;

namespace Darvolinek.Engine;

/// <summary>The tweens the game uses, on transforms, graphics and fade groups. Each replaces a running tween of
/// the same property on the same target.</summary>
public static class TweenExtensions
{
    private static Tween<T> Add<T>(GameObject owner, object target, string property, Tween<T> tween)
    {
        tween.Owner = owner;
        tween.Key = (target, property);
        return owner.World.Tweens.Add(tween);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween<Vector3> MoveTo(this RectTransform t, Vector3 world, float duration) =>
        Add(t.GameObject, t, "position", new Tween<Vector3>(() => t.Position, v => t.Position = v, world, duration, TweenManager.Lerp));

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween<Vector3> LocalMoveTo(this RectTransform t, Vector3 local, float duration) =>
        Add(t.GameObject, t, "position", new Tween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, local, duration, TweenManager.Lerp));

    /// <summary>Moves the anchored position.</summary>
    public static Tween<Vector2> AnchorMoveTo(this RectTransform t, Vector2 anchored, float duration) =>
        Add(t.GameObject, t, "position", new Tween<Vector2>(() => t.AnchoredPosition, v => t.AnchoredPosition = v, anchored, duration, TweenManager.Lerp));

    /// <summary>Turns to a local rotation in degrees.</summary>
    public static Tween<float> RotateTo(this RectTransform t, float degrees, float duration) =>
        Add(t.GameObject, t, "rotation", new Tween<float>(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, TweenManager.Lerp));

    /// <summary>Turns by <paramref name="degrees"/> added to the rotation it has when the tween starts.</summary>
    public static Tween<float> RotateBy(this RectTransform t, float degrees, float duration) =>
        Add(t.GameObject, t, "rotation", new Tween<float>(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, TweenManager.Lerp, from => from + degrees));

    public static Tween<Vector2> ScaleTo(this RectTransform t, Vector2 scale, float duration) =>
        Add(t.GameObject, t, "scale", new Tween<Vector2>(() => t.LocalScale, v => t.LocalScale = v, scale, duration, TweenManager.Lerp));

    public static Tween<Vector2> ScaleTo(this RectTransform t, float scale, float duration) => t.ScaleTo(new Vector2(scale), duration);

    /// <summary>Changes the rectangle's size.</summary>
    public static Tween<Vector2> SizeTo(this RectTransform t, Vector2 size, float duration) =>
        Add(t.GameObject, t, "size", new Tween<Vector2>(() => t.Size, v => t.Size = v, size, duration, TweenManager.Lerp));

    public static Tween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Add(g.GameObject, g, "color", new Tween<float>(() => g.Alpha, v => g.Alpha = v, alpha, duration, TweenManager.Lerp));

    public static Tween<Color> ColorTo(this Graphic g, Color color, float duration) =>
        Add(g.GameObject, g, "color", new Tween<Color>(() => g.Color, v => g.Color = v, color, duration, TweenManager.Lerp));

    public static Tween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Add(g.GameObject, g, "alpha", new Tween<float>(() => g.Alpha, v => g.Alpha = v, alpha, duration, TweenManager.Lerp));

    /// <summary>Tweens any float through a getter and setter, owned by an object.</summary>
    public static Tween<float> TweenValue(this GameObject owner, Func<float> get, Action<float> set, float to, float duration) =>
        owner.World.Tweens.Add(new Tween<float>(get, set, to, duration, TweenManager.Lerp) { Owner = owner });

    /// <summary>Starts an empty sequence owned by an object: fill it with Append, Join, AppendInterval and
    /// AppendCallback in the same frame; it plays from the next frame on.</summary>
    public static Sequence Sequence(this GameObject owner) =>
        owner.World.Tweens.Add(new Sequence(owner.World.Tweens) { Owner = owner });

    /// <summary>Kills every tween of a target.</summary>
    public static void KillTweens(this RectTransform t, bool complete = false) => t.GameObject.World.Tweens.KillAll(t, complete);
    public static void KillTweens(this Graphic g, bool complete = false) => g.World.Tweens.KillAll(g, complete);
}
