using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The menu opened from the gameplay screen's header: the music and effect switches, back to the level, back to
/// the main menu (once a level has been passed), asking a friend for help (from level 16, while the header
/// allows a screenshot) and the exit dialog.
/// </summary>
public sealed class InternalMenu : Component
{
    /// <summary>Levels up to this number cannot ask a friend for help.</summary>
    public const int FRIEND_HELP_FROM_LEVEL = 16;
    /// <summary>Opacity of a button that cannot be used.</summary>
    public const float DIMMED_ALPHA = 0.4f;

    public GameObject? ExitPanel { get; set; }
    public GameObject? GamePanel { get; set; }
    public GameObject? BackPanel { get; set; }
    public GameObject? MainCanvase { get; set; }
    /// <summary>The main menu; until it exists its button says it is coming.</summary>
    public GameObject? _mainMenuPanel { get; set; }
    /// <summary>Covers the screen while the friend-help capture runs.</summary>
    public GameObject? BlockPanel { get; set; }
    /// <summary>Shown in the main menu while a limited offer runs.</summary>
    public GameObject? LimitedButton { get; set; }
    public CanvasGroup? MainMenuButton { get; set; }
    public Button? helpButton { get; set; }
    public Toggle? MusicToggle { get; set; }
    public Toggle? SoundToggle { get; set; }

    private GameServices Services => GameServices.Of(World);

    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        if (MusicToggle != null) MusicToggle.OnValueChanged += on => SoundSettings.SetMusic(on, "ImWi", GameServices.Of(World).Analytics);
        if (SoundToggle != null) SoundToggle.OnValueChanged += on => SoundSettings.SetEffect(on, "ImWi", GameServices.Of(World).Analytics);
    }

    protected override void OnEnable()
    {
        MusicToggle?.SetIsOnWithoutNotify(SoundSettings.Music);
        SoundToggle?.SetIsOnWithoutNotify(SoundSettings.Effect);

        var level = MainController.instance?.CurrentLevel ?? WordRegion.instance?.CurrentLevel;
        var help = level != null && level.LevelName >= FRIEND_HELP_FROM_LEVEL && Services.RewardGames.CanTakeScreenshot;
        if (helpButton != null) SetUsable(helpButton.GameObject, helpButton, help);

        var passed = MainMenuOpen();
        if (MainMenuButton != null)
        {
            MainMenuButton.Alpha = passed ? 1 : DIMMED_ALPHA;
            MainMenuButton.Interactable = passed;
        }
    }

    private static void SetUsable(GameObject obj, Selectable selectable, bool usable)
    {
        selectable.Interactable = usable;
        if (obj.GetComponent<CanvasGroup>() is { } group) group.Alpha = usable ? 1 : DIMMED_ALPHA;
    }

    public void MusicButtonClicked() => MusicToggle!.IsOn = !MusicToggle.IsOn;

    public void Effect() => SoundToggle!.IsOn = !SoundToggle.IsOn;

    public void OpenExitPanel()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        ExitPanel?.SetActive(true);
    }

    /// <summary>Closes the menu the way the back key does.</summary>
    public void Back() => PopUpCanvas.Instance?.Back();

    // The main menu waits for the first level won; a daily puzzle was opened from it, so it leads back there.
    private static bool MainMenuOpen() =>
        (GameManager.Instance?.LevelPass ?? 0) != 0 || MainController.instance?.CurrentLevel?.DailyDay != null;

    public void BackToMainMenu()
    {
        if (!MainMenuOpen()) return;
        if (_mainMenuPanel == null)
        {
            ComingSoon.Show(ComingSoon.MAIN_MENU);
            return;
        }
        Presentation.Music.instance?.Play(MusicType.Menu, 1, 1);
        var black = BlackPanel.Instance;
        void Switch()
        {
            MainMenuPanel.ShowTheRateUs = true; // the rating request waits for the player on the main menu
            GameObject.SetActive(false);
            BackPanel?.SetActive(false);
            MainCanvase?.SetActive(true);
            _mainMenuPanel.SetActive(true);
            PopUpCanvas.Instance?.SetCurrentPanel(_mainMenuPanel);
            PopUpCanvas.wait = true;
            GamePanel?.SetActive(false);
            LimitedButton?.SetActive(Services.Offers.IsLimitedOfferRunning);
            GameManager.Instance?.SetGameState(EGameState.MainMenu);
            if (black != null) black.UnDeep();
            else PopUpCanvas.wait = false;
        }
        if (black != null) black.DeepToBack(0).OnComplete(Switch);
        else Switch();
    }

    public void SendToFriend()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (!Services.RewardGames.CanTakeScreenshot) return;
        Services.Analytics.OnFriendHelpClicked("ImWi");
        // The menu closes first so that the capture shows the board; friend help covers the screen itself
        // (BlockPanel) while it works, and uncovers it when it is done.
        Timer.Schedule(this, 0, () =>
        {
            PopUpCanvas.Instance?.Back();
            Services.RewardGames.StartFriendHelp();
        });
    }
}
