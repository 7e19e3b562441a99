using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Keeps the panels and popups: which popups exist (a popup counts as open while it is shown), the panel on
/// screen and the one the back action returns to, and the flags that hold the back key back while a transition
/// runs or a level ends. The platform back key runs <see cref="Back()"/>.
/// </summary>
public sealed class PopUpCanvas : Component
{
    /// <summary>The game's page in the store, opened by <see cref="OpenGameInStore"/>. Fixed when the game is
    /// built, like the back-end addresses.</summary>
    public const string STORE_PAGE_URL = "https://play.google.com/store/apps/details?id=ir.darvolinek.game";

    /// <summary>Seconds the shared backing takes to fade out when a popup closes.</summary>
    public const float BACK_PANEL_FADE_TIME = 0.33f;

    /// <summary>The store's name as the end-of-game label shows it (shaped at start).</summary>
    public const string STORE_NAME = "گوگل پلی";

    private float _fpsTime;
    private int _fpsFrames;

    /// <summary>The one popup canvas of the scene.</summary>
    public static PopUpCanvas? Instance { get; private set; }

    /// <summary>A transition is running; the back action is ignored unless forced.</summary>
    public static bool wait { get; set; }
    /// <summary>The back key is ignored (while a level ends or an introduction plays).</summary>
    public static bool IsEndOfGame { get; set; }
    /// <summary>A screenshot for friend help is being taken; the back key waits for it.</summary>
    public static bool IsTakingFriendHelpScreenshot { get; set; }
    /// <summary>The download popup is shown; it keeps the back key to itself.</summary>
    public static bool IsDownloadPopUpShown { get; set; }

    /// <summary>Every popup object.</summary>
    public List<GameObject> PopUps { get; } = new();

    /// <summary>The panel on screen.</summary>
    public GameObject? currentPanel { get; set; }
    /// <summary>The panel the back action returns to.</summary>
    public GameObject? previosPanel { get; set; }
    /// <summary>The quit confirmation, shown when there is nothing to go back to.</summary>
    public GameObject? ExitPanel { get; set; }
    /// <summary>The shared dark backing behind popups.</summary>
    public GameObject? BackPanel { get; set; }
    /// <summary>The backing's image, which popups fade in and the close fades out.</summary>
    public Image? BackPanelImage { get; set; }
    /// <summary>A developer's speed-up button; hidden at start.</summary>
    public GameObject? _speedButton { get; set; }
    /// <summary>A label whose text holds a {0} placeholder, filled at start with the store's shaped name.</summary>
    public Label? _endOfGameLable { get; set; }
    /// <summary>Shows the frame rate when set.</summary>
    public Label? FPS { get; set; }

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void Start()
    {
        _speedButton?.SetActive(false);
        if (_endOfGameLable != null) _endOfGameLable.Text = FillStoreName(_endOfGameLable.Text);
    }

    /// <summary>Puts the shaped store name into a text's placeholder. The placeholder may itself have been
    /// shaped with the rest of the text, which turns its digit into an Arabic-Indic zero (either form).</summary>
    internal static string FillStoreName(string text)
    {
        var name = CPersianConverter.ToPersian(STORE_NAME);
        return text.Replace("{0}", name).Replace("{\u0660}", name).Replace("{\u06F0}", name);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back) && !IsTakingFriendHelpScreenshot && !IsEndOfGame && !IsDownloadPopUpShown && !PanelTookBackKey())
            Back();
        if (FPS != null) CountFrames();
    }

    // With no popup open, the panel on screen may use the back key for itself first (the gameplay screen closes
    // its scene view with it).
    private bool PanelTookBackKey() =>
        IsPopUpOpen() == null && currentPanel is { IsDestroyed: false, ActiveInHierarchy: true } panel &&
        panel.GetComponent<IBackKeyHandler>()?.TakeBackKey() == true;

    private void CountFrames()
    {
        _fpsFrames++;
        _fpsTime += Clock.UnscaledDeltaTime;
        if (_fpsTime < 0.5f) return;
        FPS!.Text = $"{_fpsFrames / _fpsTime:0}";
        _fpsFrames = 0;
        _fpsTime = 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The first popup that is shown, or null.</summary>
    public GameObject? IsPopUpOpen() => PopUps.FirstOrDefault(p => !p.IsDestroyed && p.ActiveInHierarchy);

    /// <summary>The panel on screen.</summary>
    public GameObject? GetCurrentPanel() => currentPanel;

    /// <summary>Records the panel on screen; each panel calls it when it is shown.</summary>
    public void SetCurrentPanel(GameObject? panel) => currentPanel = panel;

    /// <summary>The panel the back action returns to.</summary>
    public GameObject? GetPreviosPanel() => previosPanel;

    /// <summary>Records the panel the back action returns to.</summary>
    public void SetPreviosPanel(GameObject? panel) => previosPanel = panel;

    /// <summary>The back action, as the back key runs it.</summary>
    public void Back() => Back(false);

    /// <summary>
    /// The back action: closes the open popup if there is one; otherwise returns from the current panel to the
    /// previous one, or offers to quit when there is none. While a transition runs it does nothing unless
    /// <paramref name="force"/> is set.
    /// </summary>
    public void Back(bool force)
    {
        if (wait && !force) return;

        // The one on top: a window opened from another (the invitation from the settings) closes first.
        var popUp = TapOutside.TopPopUp(this);
        if (popUp != null)
        {
            ClosePopUp(popUp, force);
            return;
        }

        if (previosPanel == null || previosPanel.IsDestroyed)
        {
            ExitPanel?.SetActive(true);
            return;
        }

        var current = currentPanel is { IsDestroyed: false } c ? c : null;
        var previous = previosPanel;
        var fade = current?.GetComponent<TweenFade>();
        // A popup to go back to opens over the panel, which stays as it is (the in-game menu over a level).
        if (fade is { IsAPopUp: true } || PopUps.Contains(previous))
        {
            previous.SetActive(true);
            return;
        }
        if (fade is { HaveBlackPaenl: true } && BlackPanel.Instance is { } black)
        {
            black.DeepToBack(0).OnComplete(() =>
            {
                current?.SetActive(false);
                previous.SetActive(true);
                black.UnDeep();
                PlaySound(SoundEffectType.BackButton);
            });
            return;
        }
        current?.SetActive(false);
        previous.SetActive(true);
        PlaySound(SoundEffectType.BackButton);
    }

    /// <summary>
    /// Closes a popup with its close animation and fades the shared backing away. A popup that may not be left
    /// with the back action (<see cref="TweenFade.CanBackWithBackPanel"/> false) stays unless
    /// <paramref name="force"/> is set.
    /// </summary>
    public void ClosePopUp(GameObject popup, bool force)
    {
        var fade = popup.GetComponent<TweenFade>();
        if (fade is { CanBackWithBackPanel: false } && !force) return;
        PlaySound(SoundEffectType.CloseWindow);
        if (fade != null && fade.IsActiveAndEnabled) fade.Back();
        else popup.SetActive(false);

        // A popup still open under this one gets the shared backing back, right under it.
        var under = PopUps.Where(p => p != popup && !p.IsDestroyed && p.ActiveInHierarchy)
            .OrderBy(p => p.Transform.GetSiblingIndex()).LastOrDefault();
        if (under != null && BackPanel is { } backing && backing.Parent == under.Parent)
        {
            backing.Transform.SetSiblingIndex(under.Transform.GetSiblingIndex());
            return;
        }

        if (BackPanelImage == null)
        {
            BackPanel?.SetActive(false);
            wait = false;
            return;
        }
        BackPanelImage.FadeTo(0, BACK_PANEL_FADE_TIME).OnComplete(() =>
        {
            BackPanel?.SetActive(false);
            wait = false;
        });
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void OpenGameInStore() => GameServices.Of(World).Links.Open(STORE_PAGE_URL);

    private static void PlaySound(SoundEffectType type) => SoundEffect.Instance?.Play(type);

    /// <summary>Forgets the published instances and clears the flags of the whole panel kit (popup canvas,
    /// fades, black panels, message popups), for a fresh start in the same process.</summary>
    public static void ResetStatic()
    {
        Instance = null;
        wait = false;
        IsEndOfGame = false;
        IsTakingFriendHelpScreenshot = false;
        IsDownloadPopUpShown = false;
        TweenFade.ResetStatic();
        BlackPanel.ResetStatic();
        BackgroundBlackPanel.ResetStatic();
        PopUpManager.ResetStatic();
    }
}
