using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// The full-screen black shade that hides a panel switch: darken, swap while nothing shows, clear. While it is
/// shown it takes every touch, even when fully transparent, so nothing is pressed halfway through a switch.
/// </summary>
public sealed class BlackPanel : Component
{
    /// <summary>Seconds to fade away the dip of <see cref="DipAndUnDip"/>.</summary>
    public const float DIP_CLEAR_TIME = 1.5f;

    /// <summary>The one black panel of the scene.</summary>
    public static BlackPanel? Instance { get; private set; }

    /// <summary>The black image; its object is shown while the shade is in use.</summary>
    public Image? blackImage { get; set; }
    /// <summary>Seconds to clear.</summary>
    public float FadeInTime { get; set; } = 0.5f;
    /// <summary>Seconds to darken.</summary>
    public float FadeOutTime { get; set; } = 0.5f;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Darkens from transparent to black over <paramref name="time"/> seconds (<see cref="FadeOutTime"/>
    /// when 0) and holds the back action meanwhile. Callers attach what to do when dark to the returned fade.</summary>
    public Tween DeepToBack(float time)
    {
        PopUpCanvas.wait = true;
        return FadeFromClear(1f, time == 0 ? FadeOutTime : time);
    }

    /// <summary>Darkens with <see cref="FadeOutTime"/>.</summary>
    public Tween DeepToBack() => DeepToBack(0);

    /// <summary>Clears over <see cref="FadeInTime"/> and hides.</summary>
    public void UnDeep() => UnDeep(FadeInTime, null);

    /// <summary>Clears over <paramref name="time"/> seconds and hides.</summary>
    public void UnDeep(float time) => UnDeep(time, null);

    /// <summary>Clears over <paramref name="time"/> seconds, hides, then runs <paramref name="onComplete"/>.</summary>
    public void UnDeep(float time, Action? onComplete)
    {
        PopUpCanvas.wait = false;
        ClearOver(time, onComplete);
    }

    /// <summary>Shades to half black over <see cref="FadeOutTime"/>, holding the back action, for a dialog
    /// that wants the game dimmed behind it.</summary>
    public Tween HalfBlack()
    {
        PopUpCanvas.wait = true;
        return FadeFromClear(0.5f, FadeOutTime);
    }

    /// <summary>Shows the shade fully transparent: nothing is seen, but no touch gets through until it clears.</summary>
    public void DeepToBackImmediate()
    {
        PopUpCanvas.wait = true;
        if (blackImage == null) return;
        blackImage.KillTweens();
        blackImage.Alpha = 0;
        blackImage.GameObject.SetActive(true);
    }

    /// <summary>Clears a dip slowly, over one and a half seconds, and hides.</summary>
    public void DipAndUnDip()
    {
        PopUpCanvas.wait = false;
        ClearOver(DIP_CLEAR_TIME, null);
    }

    private Tween FadeFromClear(float alpha, float time)
    {
        if (blackImage == null) return Done();
        blackImage.GameObject.SetActive(true);
        blackImage.Alpha = 0;
        return blackImage.FadeTo(alpha, time);
    }

    private void ClearOver(float time, Action? onComplete)
    {
        var fade = blackImage == null ? Done() : blackImage.FadeTo(0, time);
        fade.OnComplete(() =>
        {
            PopUpCanvas.wait = false;
            blackImage?.GameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    // Without an image there is nothing to fade, but callers still wait for an end: one that comes next frame.
    private Tween Done() => GameObject.TweenValue(() => 0, _ => { }, 0, 0);

    /// <summary>Forgets the published instance.</summary>
    public static void ResetStatic() => Instance = null;
}
