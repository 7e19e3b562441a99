using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Sits on every panel and popup: plays its open animation and sound when it is shown, its close animation when
/// it goes back, switches to other panels (with a fade or behind the black panel), and holds its back-key rules.
/// The button handlers here are what the panels' builders wire their buttons to.
/// </summary>
public sealed class TweenFade : Component
{
    /// <summary>Seconds the close animation is given before the object is hidden.</summary>
    public const float CLOSE_TIME = 0.1666f;
    /// <summary>Seconds the dark backing takes to come in.</summary>
    public const float BACK_PANEL_FADE_TIME = 0.33f;
    /// <summary>Seconds <see cref="Play(GameObject)"/> fades over.</summary>
    public const float PLAY_FADE_TIME = 0.5f;
    /// <summary>Seconds <see cref="DeepToBackJustForDA"/> waits before it swaps.</summary>
    public const float DA_DELAY = 0.15f;
    /// <summary>Where <see cref="DeepToBackJustForDA"/> parks the panel: far off any screen.</summary>
    public const float OFF_SCREEN_X = 10000f;

    /// <summary>The name of the open clip every window shares.</summary>
    public const string OPEN_CLIP = "Windows_Open_01";
    /// <summary>The name of the close clip every window shares.</summary>
    public const string CLOSE_CLIP = "Windows_Close_01";

    private static Image? _blackPanelImage;
    private bool _closing;

    /// <summary>The shared backing image (the first one found), which every window fades in when it opens.</summary>
    public static Image? BlackPanelImage
    {
        get => _blackPanelImage;
        set => _blackPanelImage = value;
    }

    /// <summary>Raised when <see cref="DeepToBackJustForDA"/> has moved its panel away, for the character panel.</summary>
    public event Action<GameObject>? DeepToBackJustForDAHappened;

    /// <summary>Shows the dark backing when opened.</summary>
    public bool HaveBackPanel { get; set; }
    /// <summary>This window's backing; the popup canvas's shared backing when not set.</summary>
    public GameObject? BackPanel { get; set; }
    /// <summary>A popup rather than a full-screen panel.</summary>
    public bool IsAPopUp { get; set; }
    /// <summary>Going back from this panel hides the switch behind the black panel.</summary>
    public bool HaveBlackPaenl { get; set; }
    /// <summary>The back action may close it.</summary>
    public bool CanBackWithBackPanel { get; set; } = true;
    /// <summary>Runs once when the object is next hidden, then is cleared.</summary>
    public Action? ActionAfterDone { get; set; }
    /// <summary>Seconds of this panel's own fade, for handlers that fade it by hand.</summary>
    public float FadeTime { get; set; } = 1f;
    /// <summary>The object's fade group, taken when it is created.</summary>
    public CanvasGroup? canvasGroup { get; set; }
    /// <summary>The object's animation, taken when it is created.</summary>
    public Animation? animation { get; set; }
    /// <summary>The clip played when the object is shown.</summary>
    public string Animation_Open_name { get; set; } = OPEN_CLIP;
    /// <summary>The clip played when the object goes back.</summary>
    public string Animation_Close_name { get; set; } = CLOSE_CLIP;

    /// <inheritdoc />
    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        animation ??= GetComponent<Animation>();
        if (_blackPanelImage == null || _blackPanelImage.IsDestroyed || _blackPanelImage.World != World)
            _blackPanelImage = PopUpCanvas.Instance is { IsDestroyed: false } canvas && canvas.World == World
                ? canvas.BackPanelImage
                : World.FindObject("BackPanel")?.GetComponent<Image>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A panel that faded out on its way to another comes back opaque.
        if (canvasGroup != null) canvasGroup.Alpha = 1;
        // A popup opens over whatever is open already, whichever was built first (a message over the settings).
        if (IsAPopUp) Transform.SetAsLastSibling();
        if (!HaveBackPanel) return;

        var backPanel = BackPanel ?? PopUpCanvas.Instance?.BackPanel;
        if (backPanel != null)
        {
            backPanel.SetActive(true);
            // The shared backing goes right under the popup opening, so that a popup under it dims too.
            if (IsAPopUp && backPanel.Parent == GameObject.Parent)
            {
                backPanel.Transform.SetAsLastSibling();
                Transform.SetAsLastSibling();
            }
            backPanel.GetComponent<Image>()?.FadeTo(0.7f, BACK_PANEL_FADE_TIME);
        }
        _blackPanelImage?.FadeTo(0.75f, BACK_PANEL_FADE_TIME);
        animation?.Play(Animation_Open_name);
        SoundEffect.Instance?.Play(OpenSound(GameObject.Name));
    }

    /// <summary>The sound a window opens with, chosen by its object's name.</summary>
    public static SoundEffectType OpenSound(string objectName) => objectName switch
    {
        "LevelProgress" or "WinDialog" or "ChalangeWin " => SoundEffectType.LevelWin,
        "DailyReward" => SoundEffectType.OpenDailyReward,
        _ => SoundEffectType.OpenWindow,
    };

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Hidden by someone else while its close was under way: the close's wait must not outlive it.
        if (_closing)
        {
            _closing = false;
            PopUpCanvas.wait = false;
        }
        var action = ActionAfterDone;
        ActionAfterDone = null;
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"action after '{GameObject.Name}' closed"); }
    }

    /// <summary>Fades this panel out over half a second, then shows <paramref name="target"/> and hides this one.</summary>
    public void Play(GameObject target) => Play(target, PLAY_FADE_TIME);

    /// <summary>Fades this panel out over <paramref name="time"/> seconds, then shows <paramref name="target"/>
    /// and hides this one.</summary>
    public void Play(GameObject target, float time)
    {
        void Swap()
        {
            target.SetActive(true);
            GameObject.SetActive(false);
        }

        if (canvasGroup != null) canvasGroup.FadeTo(0, time).OnComplete(Swap);
        else Timer.Schedule(this, time, Swap);
    }

    /// <summary>Switches to <paramref name="target"/> behind the black panel: darken, swap while dark, clear.
    /// A popup shows its target at once.</summary>
    public void DeepToBack(GameObject target)
    {
        var black = BlackPanel.Instance;
        if (IsAPopUp || black == null)
        {
            target.SetActive(true);
            if (!IsAPopUp) GameObject.SetActive(false);
            return;
        }
        black.DeepToBack(0).OnComplete(() =>
        {
            PopUpCanvas.wait = true;
            target.SetActive(true);
            GameObject.SetActive(false);
            black.UnDeep();
        });
    }

    /// <summary>Shows <paramref name="target"/> a moment later and parks this panel off screen instead of
    /// hiding it (the character panel keeps its state that way), then tells the character panel.</summary>
    public void DeepToBackJustForDA(GameObject target)
    {
        Timer.Schedule(this, DA_DELAY, () =>
        {
            target.SetActive(true);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(OFF_SCREEN_X, p.Y, p.Z);
            try
            {
                DeepToBackJustForDAHappened?.Invoke(GameObject);
                GameServices.Of(World).AdController.PanelSentToBack(GameObject);
            }
            catch (Exception ex) { ErrorLog.Exception(ex, $"character panel told that '{GameObject.Name}' is gone"); }
        });
    }

    /// <summary>Plays the close animation and hides the object when it has had its time; back presses in
    /// between are ignored.</summary>
    public void Back() => Close(null);

    /// <summary>As <see cref="Back()"/>; once hidden, runs <paramref name="action"/> if no popup is open any more.</summary>
    public void Back(Action action) => Close(action);

    private void Close(Action? after)
    {
        PopUpCanvas.wait = true;
        _closing = true;
        animation?.Play(Animation_Close_name);
        Timer.Schedule(this, CLOSE_TIME, () =>
        {
            _closing = false;
            PopUpCanvas.wait = false;
            GameObject.SetActive(false);
            if (after != null && PopUpCanvas.Instance?.IsPopUpOpen() == null) after();
        });
    }

    /// <summary>The handler of an on-screen back button: the back action, forced or not.</summary>
    public void BackButton(bool force) => PopUpCanvas.Instance?.Back(force);

    /// <summary>The handler of an on-screen back button: the back action as the back key runs it.</summary>
    public void BackButton() => BackButton(false);

    /// <summary>Allows or forbids closing this window with the back action.</summary>
    public void CanBackWithBackButton(bool value) => CanBackWithBackPanel = value;

    /// <summary>The plain button sound, for buttons that have nothing else to say.</summary>
    public void ButtonSound() => SoundEffect.Instance?.Play(SoundEffectType.Button);

    /// <summary>Shows an interstitial ad through the ad controller.</summary>
    public void ShowInterstitialAd()
    {
        try { GameServices.Of(World).AdController.ShowInterstitial(); }
        catch (Exception ex) { ErrorLog.Exception(ex, "showing an interstitial ad"); }
    }

    /// <summary>Forgets the shared backing image.</summary>
    public static void ResetStatic() => _blackPanelImage = null;
}
