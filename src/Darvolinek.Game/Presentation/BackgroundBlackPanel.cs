using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// The fade the start panel uses when its background changes: a blocker takes the touches, the screen dips to
/// black, the background is swapped while dark and the screen comes back.
/// </summary>
public sealed class BackgroundBlackPanel : Component
{
    /// <summary>Seconds of each half of the dip.</summary>
    public const float DIP_TIME = 0.5f;

    private Routine? _dip;

    /// <summary>The one background fade of the scene.</summary>
    public static BackgroundBlackPanel? Instance { get; private set; }

    /// <summary>Sets the start panel's background: its index, and whether the grey variant. The game root
    /// points it at the start panel.</summary>
    public Action<int, bool> SetBackground { get; set; } = (_, _) => { };

    /// <summary>The black image that dips.</summary>
    public Image? Black { get; set; }
    /// <summary>Takes every touch while the dip runs.</summary>
    public GameObject? ScreenLucker { get; set; }

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Changes the start panel's background to <paramref name="index"/>: at once when
    /// <paramref name="first"/> (the panel's first show), else behind a dip to black, running
    /// <paramref name="midleAction"/> while the screen is dark.</summary>
    public void DipUnDip(int index, bool first, Action? midleAction)
    {
        if (first)
        {
            Set(index, false);
            Run(midleAction);
            return;
        }
        Dip(index, false, midleAction);
    }

    /// <summary>Changes to the grey variant of background <paramref name="index"/>, always behind a dip.</summary>
    public void DipUnDipGray(int index, Action? midleAction) => Dip(index, true, midleAction);

    private void Dip(int index, bool gray, Action? midleAction)
    {
        StopRoutine(_dip);
        _dip = StartRoutine(DipSteps(index, gray, midleAction));
    }

    private System.Collections.IEnumerator DipSteps(int index, bool gray, Action? midleAction)
    {
        ScreenLucker?.SetActive(true);
        if (Black != null)
        {
            Black.GameObject.SetActive(true);
            yield return Black.FadeTo(1, DIP_TIME);
        }
        else yield return new WaitForSeconds(DIP_TIME);
        Run(midleAction);
        Set(index, gray);
        if (Black != null) yield return Black.FadeTo(0, DIP_TIME);
        else yield return new WaitForSeconds(DIP_TIME);
        ScreenLucker?.SetActive(false);
    }

    private void Set(int index, bool gray)
    {
        try { SetBackground(index, gray); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"setting start background {index}"); }
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { ErrorLog.Exception(ex, "the action in the middle of a background dip"); }
    }

    /// <summary>Forgets the published instance.</summary>
    public static void ResetStatic() => Instance = null;
}
