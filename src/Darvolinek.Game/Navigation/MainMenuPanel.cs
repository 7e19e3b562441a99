using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The main menu, the first screen: the first-play introduction once, a welcome-back panel on later runs, the
/// rating request now and then, and the ways to the first level (through the first character's introduction)
/// or to the start panel.
/// </summary>
public sealed class MainMenuPanel : Component
{
    public const string FIRST_PLAY_TEXT_KEY = "FirstPlayText";
    public const string LAST_RATE_DATE_KEY = "last_rate_Date";
    public const string RATE_US_USED_KEY = "rate_us_used";
    public const string SHOP_UNLOCKED_KEY = "shopUnlocked";
    public const string RATE_US_TEXT = "از دارولینک لذت می‌بری؟ با امتیاز دادن به ما کمک کن.";
    public const string SHOP_SOON_TEXT = "فروشگاه به‌زودی باز می‌شود.";
    public const string FREE_COIN_SOON_TEXT = "سکه‌ی رایگان به‌زودی از راه می‌رسد.";
    public const string INVITE_SOON_TEXT = "دعوت از دوستان به‌زودی ممکن می‌شود.";

    public static MainMenuPanel? instance { get; private set; }
    /// <summary>Set when the player comes back from gameplay to the menu.</summary>
    public static bool ShowTheRateUs { get; set; }

    public Image? secondBlackPanel { get; set; }
    public GameObject? ExitPanel { get; set; }
    public GameObject? DesableObject { get; set; }
    public GameObject? StartPanelGameObgect { get; set; }
    public GameObject? MainMenuCanvas { get; set; }
    public StartCharecter? CharecterStartPanel { get; set; }
    public GameObject? RefralRewardPanel { get; set; }
    public GameObject? _rateUs { get; set; }
    public GameObject? _invitePopup { get; set; }
    /// <summary>The free-coins window.</summary>
    public GameObject? FreeCoinPanel { get; set; }
    public Button? ShopButton { get; set; }
    public Button? _inviteButton { get; set; }
    public TweenFade? tweenFade { get; set; }
    /// <summary>The levels of the first season, in order.</summary>
    public IReadOnlyList<Levels> levels { get; set; } = Array.Empty<Levels>();
    public Label? shopText { get; set; }
    /// <summary>The first-play text.</summary>
    public Graphic? FirstPalyInfo { get; set; }
    /// <summary>The welcome-back panel.</summary>
    public GameObject? SecondPlayInfo { get; set; }
    public Image? WhitePanel { get; set; }
    /// <summary>The limited-offer button, hidden while the welcome-back panel is up.</summary>
    public GameObject? LimitedOfferButton { get; set; }

    public int Currentlevel { get; private set; }
    public int CurrentSeason { get; private set; }
    public int CurrentCharecter { get; private set; }
    /// <summary>The opening message of this run has been dealt with.</summary>
    public bool MassageShown { get; set; }

    private bool _handledOnce;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static GameManager? Manager => GameManager.Instance;

    protected override void OnEnable()
    {
        if (!PlayerProfile.IsInitialized) return;
        var manager = Manager;
        var firstOfRun = !_handledOnce;
        if ((manager?.LevelPass ?? 0) == 0 && !PlayerPrefs.HasKey(FIRST_PLAY_TEXT_KEY)) FirstPlay();
        else if (MassageShown || _handledOnce) LaterVisit();
        else WelcomeBack();
        _handledOnce = true;
        // Where the opening film would hand over to the menu: the run's rewards, once its message is dealt with.
        if (firstOfRun) ((Component?)MenuCanvas.Instance ?? this).StartRoutine(CheckRewardsPopUps());

        manager?.SetGameState(EGameState.MainMenu);
        if (S_CharecterPanel.Instance is { } charecters) charecters.lastIndexPlayed = -1;
        StartPanel.Instance?.SetGrandMa();
        var shopOpen = PlayerPrefs.GetInt(SHOP_UNLOCKED_KEY, 0) == 1;
        if (ShopButton != null) ShopButton.Interactable = shopOpen;
        if (shopText != null) shopText.Color = shopText.Color.WithAlpha(shopOpen ? 1 : 0.5f);
        CurrentCharecter = manager?.CurrentCharecterIndex ?? 0;
        CurrentSeason = manager?.CurrentSeasonIndex ?? 0;
        Currentlevel = manager?.CurrentLevelIndex ?? 1;
        DesableObject?.SetActive(!IsAtFirstLevel);
        Timer.Schedule(this, 0.05f, () =>
        {
            PopUpCanvas.Instance?.SetCurrentPanel(GameObject);
            PopUpCanvas.Instance?.SetPreviosPanel(null);
        });
    }

    private bool IsAtFirstLevel => CurrentCharecter == 0 && CurrentSeason == 0 && Currentlevel == 1;

    private void FirstPlay()
    {
        Music.instance?.Play(MusicType.Rain, 1, 0);
        PlayerPrefs.SetString(FIRST_PLAY_TEXT_KEY, "true");
        if (FirstPalyInfo != null)
        {
            FirstPalyInfo.GameObject.SetActive(true);
            FirstPalyInfo.Color = FirstPalyInfo.Color.WithAlpha(0);
            FirstPalyInfo.FadeTo(1, 2);
        }
        // Run by the menu canvas: it outlives the main menu, which the start button hides.
        ((Component?)MenuCanvas.Instance ?? this).StartRoutine(FirstPlayRoutine());
    }

    private IEnumerator FirstPlayRoutine()
    {
        yield return new WaitForSeconds(5);
        // A player who pressed start already has left the menu; the introduction just ends.
        var stillHere = GameObject.ActiveInHierarchy;
        if (stillHere && WhitePanel != null)
        {
            WhitePanel.GameObject.SetActive(true);
            WhitePanel.Color = WhitePanel.Color.WithAlpha(0);
            WhitePanel.FadeTo(1, 2);
            yield return new WaitForSeconds(2);
        }
        if (stillHere)
        {
            StartButtonClicked();
            yield return new WaitForSeconds(1);
        }
        MassageShown = true;
        Music.instance?.SetVolume(0.5f, 2);
        FirstPalyInfo?.GameObject.SetActive(false);
        if (WhitePanel != null && WhitePanel.GameObject.ActiveSelf)
        {
            var white = WhitePanel;
            white.FadeTo(0, 2).OnComplete(() => white.GameObject.SetActive(false));
        }
    }

    private void LaterVisit()
    {
        if (ShowTheRateUs)
        {
            var today = GameServices.Of(World).Clock.Now.Day;
            if (PlayerPrefs.GetInt(LAST_RATE_DATE_KEY, -1) != today && !PlayerPrefs.HasKey(RATE_US_USED_KEY))
            {
                PlayerPrefs.SetInt(LAST_RATE_DATE_KEY, today);
                ShowRateUs();
            }
            ShowTheRateUs = false;
        }
        Music.instance?.Play(MusicType.Menu, 1, 1);
    }

    // The rate-us window asks; without one the message popup does, and agreeing opens the store page.
    private void ShowRateUs()
    {
        if (_rateUs != null)
        {
            _rateUs.SetActive(true);
            return;
        }
        PopUpManager.Instance?.SetupPopUp(RATE_US_TEXT, () =>
        {
            PlayerPrefs.SetString(RATE_US_USED_KEY, "true");
            PopUpCanvas.Instance?.OpenGameInStore();
        }, null, EPopUpType.ActionWithCancel);
    }

    private void WelcomeBack()
    {
        if (secondBlackPanel != null)
        {
            var black = secondBlackPanel;
            black.GameObject.SetActive(true);
            black.FadeTo(0, 2).OnComplete(() => black.GameObject.SetActive(false));
        }
        LimitedOfferButton?.SetActive(false);
        SecondPlayInfo?.SetActive(true);
    }

    /// <summary>The welcome-back panel's button.</summary>
    public void CloseSecendTimePanel()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        NavigationFlow.BehindBlack(() =>
        {
            Music.instance?.Play(MusicType.Menu, 1, 1);
            SecondPlayInfo?.SetActive(false);
            LimitedOfferButton?.SetActive(true);
            MassageShown = true;
        });
    }

    /// <summary>At the very first level: the first character's introduction, whose continue starts level 1.
    /// Otherwise on to the start panel.</summary>
    public void StartButtonClicked()
    {
        var manager = Manager;
        var atFirst = (manager?.CurrentCharecterIndex ?? 0) == 0 && (manager?.CurrentSeasonIndex ?? 0) == 0 &&
                      (manager?.CurrentLevelIndex ?? 1) == 1;
        if (atFirst && CharecterStartPanel != null && levels.Count > 0) StartFirstLevel(CharecterStartPanel);
        else if (atFirst && levels.Count > 0) NavigationFlow.PlayLevel(levels[0], GameObject);
        else
        {
            Music.instance?.Play(MusicType.Rain, 1, 1);
            NavigationFlow.BehindBlack(() =>
            {
                GameObject.SetActive(false);
                StartPanelGameObgect?.SetActive(true);
            });
        }
    }

    private void StartFirstLevel(StartCharecter intro)
    {
        var first = levels[0];
        var t = intro.Transform;
        t.AnchoredPosition = System.Numerics.Vector2.Zero;
        t.LocalScale = new System.Numerics.Vector2(1, 0);
        StartPanel.Instance?.SetIntroductionContinue(() =>
        {
            MainMenuCanvas?.SetActive(false);
            var main = MainController.instance;
            main?.StartGame(first);
            PopUpCanvas.IsEndOfGame = false;
            Music.instance?.Play(MusicType.Game, 1, 1);
            intro.GameObject.SetActive(false);
        });
        NavigationFlow.BehindBlack(() =>
        {
            StartPanel.Instance?.SetBackGround(0, false);
            PopUpCanvas.wait = true;
            intro.GameObject.SetActive(true);
            intro.SetStoryEnable(0, 0);
            GameObject.SetActive(false);
            if (!GameServices.Of(World).RemoteConfig.IsInitialized) PlayerProfile.SetABTestState(0);
        }, 3);
    }

    /// <summary>The rewards the menu offers once the run's opening message is dealt with: the daily reward, or
    /// else the coins waiting for friends who came with the player's code. Nothing opens over a menu the player
    /// has left by then.</summary>
    public IEnumerator CheckRewardsPopUps()
    {
        while (!MassageShown) yield return null;
        yield return new WaitForSeconds(0.5f);
        GameManager.Instance?.UpdateDailyRewardData();
        if (Daily()) yield break;
        if (PlayerProfile.ReferralReward > 0 && RefralRewardPanel != null && GameObject.ActiveInHierarchy &&
            PopUpCanvas.Instance?.IsPopUpOpen() == null)
            RefralRewardPanel.SetActive(true);
    }

    /// <summary>The daily reward's check; true when it opened its panel.</summary>
    public bool Daily() => GameServices.Of(World).Offers.CheckDaily();

    /// <summary>Behind the black shade: the shop replaces the main menu. Until the shop exists, a message.</summary>
    public void OpenShop(GameObject? Shop)
    {
        if (Shop == null)
        {
            PopUpManager.Instance?.SetupPopUp(SHOP_SOON_TEXT, null, null, EPopUpType.JustInfo);
            return;
        }
        NavigationFlow.BehindBlack(() =>
        {
            Shop.SetActive(true);
            PopUpCanvas.Instance?.SetPreviosPanel(GameObject);
            GameObject.SetActive(false);
        });
    }

    public void OnShopPanelClicked() => OpenShop(null);

    public void FreeCoinButtonClicked()
    {
        GameServices.Of(World).Analytics.OnFreeCoinClicked();
        if (FreeCoinPanel != null) FreeCoinPanel.SetActive(true);
        else PopUpManager.Instance?.SetupPopUp(FREE_COIN_SOON_TEXT, null, null, EPopUpType.JustInfo);
    }

    public void OnInviteButtonClick()
    {
        GameServices.Of(World).Analytics.OnMainMenuInviteButtonClick();
        if (_invitePopup != null) _invitePopup.SetActive(true);
        else PopUpManager.Instance?.SetupPopUp(INVITE_SOON_TEXT, null, null, EPopUpType.JustInfo);
    }

    public static void ResetStatic()
    {
        instance = null;
        ShowTheRateUs = false;
    }
}
