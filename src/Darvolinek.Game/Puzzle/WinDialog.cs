using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The dialog after a level is won for the first time: the season's progress bar fills, the last level of a
/// season pays the season reward (doubled by inviting a friend), and leaving it stores the next level, marks the
/// level won and starts the next level, or first shows the level's end event. After a character's last season
/// it hands over to the character reward.
/// </summary>
public sealed class WinDialog : Component
{
    /// <summary>The bar's width when the season is complete.</summary>
    public const float FULL_BAR = 275f;
    /// <summary>"SeasonReward_{0}_{1}" with the 0-based character and season: 1 once the reward is taken.</summary>
    public const string SEASON_REWARD_KEY = "SeasonReward_{0}_{1}";
    /// <summary>Clip the bar rests in.</summary>
    public const string IDLE_CLIP = "LevelProgressendOfSeasonIdle";
    /// <summary>Clip the bar plays when the season is complete.</summary>
    public const string END_OF_SEASON_CLIP = "LevelProgressendOfSeason";
    /// <summary>Clip that takes the double-reward button away.</summary>
    public const string DOBBLE_HIDE_CLIP = "Khodnama_Video_Hid_01";
    /// <summary>Clip that brings the double-reward button in.</summary>
    public const string DOBBLE_SHOW_CLIP = "Khodnama_Video_Show_01";
    /// <summary>Characters up to this index are offered the double reward.</summary>
    public const int LAST_CHARECTER_WITH_DOBBLE = 3;

    /// <summary>"بعدی مرحله" — next level, in display form.</summary>
    public const string NEXT_LEVEL_CAPTION = "ﺪﻌﺑ ﯼﻪﻠﺣﺮﻣ";
    /// <summary>"فصل بعد" — next season.</summary>
    public const string NEXT_SEASON_CAPTION = "ﺪﻌﺑ ﻞﺼﻓ";
    /// <summary>"دریافت پاداش" — take the reward.</summary>
    public const string TAKE_REWARD_CAPTION = "شﺍﺩﺎﭘ ﺖﻓﺎﯾﺭﺩ";
    /// <summary>"ادامه" — continue.</summary>
    public const string CONTINUE_CAPTION = "ﻪﻣﺍﺩﺍ";
    /// <summary>"پایان فصل {0}": the bar's caption, {0} the 1-based season number in Persian digits.</summary>
    public const string BAR_CAPTION = "{0} ﻞﺼﻓ ﻥﺎﯾﺎﭘ";

    /// <summary>The dialog of the scene.</summary>
    public static WinDialog? Instance { get; private set; }

    /// <summary>Opens the character-reward dialog for the won level; until one is connected, the next character's
    /// first level is stored and started.</summary>
    public Action<Levels>? OpenCharacterRewardDialog { get; set; }

    private GameServices Services => GameServices.Of(World);

    // ---- editor content ----

    /// <summary>The season's progress bar; its width is the progress, <see cref="FULL_BAR"/> when full.</summary>
    public Image? FieldImage { get; set; }
    /// <summary>The bar's caption.</summary>
    public Label? FieldText { get; set; }
    /// <summary>The bar's end-of-season effect.</summary>
    public Animation? endOfSeasonAnimation { get; set; }
    /// <summary>The end-of-season bursts.</summary>
    public ParticleManager? particleManager { get; set; }
    /// <summary>Goes off when a season reward is taken.</summary>
    public ParticleEmitter? magicalParticle { get; set; }
    /// <summary>The main button.</summary>
    public Button? NextLevelButton { get; set; }
    /// <summary>The main button's caption.</summary>
    public Label? ButtonText { get; set; }
    /// <summary>The double-reward button.</summary>
    public Button? DobbleReward { get; set; }
    /// <summary>The season reward panel.</summary>
    public CanvasGroup? RewardView { get; set; }
    /// <summary>The reward's amount.</summary>
    public Label? RewardValueText { get; set; }
    /// <summary>The character-reward dialog.</summary>
    public GameObject? CharacterRewardPanel { get; set; }
    /// <summary>The end-event popups.</summary>
    public GameObject? DailyEventPanel { get; set; }
    public GameObject? LimitedOferInfo { get; set; }
    public GameObject? AdOneHintInfo { get; set; }
    public GameObject? StarterPackInfo { get; set; }
    public GameObject? BoosterPackInfo { get; set; }
    public GameObject? VeterenPackInfo { get; set; }
    /// <summary>The dark backing, faded out as the next level starts.</summary>
    public Image? backPanel { get; set; }
    /// <summary>The coin display, raised above the dialog while it is open.</summary>
    public GameObject? CoinCanvas { get; set; }
    /// <summary>The coin display's button, unusable while the dialog is open.</summary>
    public Button? CoinButton { get; set; }
    /// <summary>The card that turns upright as the dialog opens.</summary>
    public GameObject? Card { get; set; }
    /// <summary>Starts the next level; the scene's main controller unless set.</summary>
    public MainController? Main { get; set; }
    /// <summary>The backing's opacity while the dialog is open.</summary>
    public float BackPanelAlpha { get; set; } = 0.72f;
    /// <summary>Where the season's three gradients come from when it has them; none until seasons carry them.</summary>
    public Func<Seasons, IReadOnlyList<(Color Start, Color End)>?> SeasonGradients { get; set; } = _ => null;

    // ---- state ----

    /// <summary>0-based indexes of the won level.</summary>
    public int _charecter { get; private set; }
    public int _seasen { get; private set; }
    public int _level { get; private set; }
    /// <summary>The level to store as current: character and season 0-based, level 1-based.</summary>
    public int _CH { get; private set; }
    public int _SE { get; private set; }
    public int _LE { get; private set; }
    /// <summary>The won level.</summary>
    public Levels? CurrentLevel { get; private set; }

    private Action? _mainClick;
    private Action? _dobbleClick;
    private int _seasonRewardTaken;
    private RectTransform? _coinParent;
    private int _coinIndex;

    /// <summary>The main button's current click actions; empty while it does nothing.</summary>
    public bool HasMainAction => _mainClick != null;

    protected override void Awake()
    {
        Instance = this;
        if (NextLevelButton != null) NextLevelButton.OnClick += () => _mainClick?.Invoke();
        if (DobbleReward != null) DobbleReward.OnClick += () => _dobbleClick?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnDisable()
    {
        LowerCoinLayer();
        Services.AdController.HideNativeBanner();
    }

    /// <summary>What the main controller runs when a level is complete: raise the coins, show the dialog, open
    /// it on the won level.</summary>
    public void Open(Levels level)
    {
        PreOpen();
        GameObject.SetActive(true);
        OnOpen(level, level.charecterID, level.SessonID, level.levelID);
    }

    /// <summary>Raises the coin display above the dialog and makes its button unusable.</summary>
    public void PreOpen()
    {
        if (CoinCanvas != null && _coinParent == null && CoinCanvas.Transform.Parent is { } parent)
        {
            _coinParent = parent;
            _coinIndex = CoinCanvas.Transform.GetSiblingIndex();
            CoinCanvas.Transform.SetParent(Transform, worldPositionStays: true);
            CoinCanvas.Transform.SetAsLastSibling();
        }
        if (CoinButton != null) CoinButton.Interactable = false;
    }

    private void LowerCoinLayer()
    {
        if (CoinCanvas != null && _coinParent != null && !_coinParent.GameObject.IsDestroyed)
        {
            CoinCanvas.Transform.SetParent(_coinParent, worldPositionStays: true);
            CoinCanvas.Transform.SetSiblingIndex(_coinIndex);
        }
        _coinParent = null;
        if (CoinButton != null) CoinButton.Interactable = true;
    }

    private static string RewardKey(int c, int s) => string.Format(CultureInfo.InvariantCulture, SEASON_REWARD_KEY, c, s);

    /// <summary>Whether the reward of that season (0-based character and season) has been taken.</summary>
    public static bool IsSeasonRewardTaken(int c, int s) => PlayerPrefs.GetInt(RewardKey(c, s), 0) == 1;

    /// <summary>Opens the dialog on a won level, with its 0-based character, season and level.</summary>
    public void OnOpen(Levels currentLevel, int charecter, int seasen, int level)
    {
        // 1. A clean dialog: the bar at rest, no double reward, the main button hidden and doing nothing.
        endOfSeasonAnimation?.Play(IDLE_CLIP);
        DobbleReward?.GameObject.SetActive(false);
        HideMainButton();
        _mainClick = null;
        _dobbleClick = null;
        if (RewardView != null)
        {
            RewardView.GameObject.SetActive(true);
            RewardView.Alpha = 1;
        }
        ShowBackPanel();

        // 2.
        Services.Analytics.LevelCompeleted(currentLevel.LevelName);
        CurrentLevel = currentLevel;
        _charecter = charecter;
        _seasen = seasen;
        _level = level;
        _seasonRewardTaken = PlayerPrefs.GetInt(RewardKey(charecter, seasen), 0);

        // 3. The bar shows the progress before this level.
        var season = currentLevel.MySeason;
        var n = Math.Max(1, season.level.Count);
        if (FieldText != null) FieldText.Text = string.Format(CultureInfo.InvariantCulture, BAR_CAPTION, PersianNumber.Of(seasen + 1));
        SetBarWidth(level / (float)n * FULL_BAR);

        // 4.
        Services.Story.CheckTransitionState(currentLevel.LevelName);

        var reward = GameManager.Instance?.GetSeasonReward(charecter, seasen) ?? season.Reward;
        if (RewardValueText != null) RewardValueText.Text = PersianNumber.Of(reward);
        // A season without a reward has nothing to promise: no "0 coins" panel.
        if (reward <= 0) RewardView?.GameObject.SetActive(false);
        TurnUpright();

        if (level + 1 < n)
        {
            // 5. Not the season's last level: the bar grows by one level and the button comes.
            SetCaption(NEXT_LEVEL_CAPTION);
            _mainClick = NextLevelClick;
            (_CH, _SE, _LE) = (charecter, seasen, level + 2);
            Timer.Schedule(this, 0.5f, () =>
            {
                SoundEffect.Instance?.Play(SoundEffectType.OrangeBarLoop);
                GrowBar((level + 1) / (float)n * FULL_BAR, () =>
                {
                    if (Services.Story.IsTransitionAvailable) Services.Story.ShowCharacterStoryByTransition(() => RevealMainButton(0.125f, 0.25f));
                    else RevealMainButton(0.25f, 0.5f);
                });
            });
            Services.AdController.PreloadInterstitial();
            return;
        }

        // 6. The season's last level.
        var lastSeason = seasen + 1 >= season.MyCharecter.Seasons.Count;
        if (_seasonRewardTaken == 1)
        {
            SetCaption(lastSeason ? CONTINUE_CAPTION : NEXT_SEASON_CAPTION);
            _mainClick = lastSeason ? OpenCharecterReward : NextLevelClick;
        }
        else
        {
            SetCaption(TAKE_REWARD_CAPTION);
            _mainClick = TakeSeasonReward;
            _dobbleClick = TakeDoubleSeasonReward;
            if (charecter <= LAST_CHARECTER_WITH_DOBBLE) Timer.Schedule(this, 7f, ShowDobbleReward);
        }
        (_CH, _SE, _LE) = lastSeason ? (charecter + 1, 0, 1) : (charecter, seasen + 1, 1);

        Timer.Schedule(this, 0.5f, () =>
        {
            SoundEffect.Instance?.Play(SoundEffectType.OrangeBarLoop);
            GrowBar(FULL_BAR, () =>
            {
                SoundEffect.Instance?.Play(SoundEffectType.OrangeBarField);
                endOfSeasonAnimation?.Play(END_OF_SEASON_CLIP);
            });
        });
        // The bursts' delays count from the opening, so that they go off while the full bar glows.
        particleManager?.Play(SeasonGradients(season));
        Timer.Schedule(this, 7f, () => RevealMainButton(0.25f, 0.5f));
        Services.AdController.PreloadInterstitial();
    }

    private void TakeSeasonReward()
    {
        _mainClick = null;
        AddSeasonReward(_charecter, _seasen);
        CloseRewardView();
    }

    private void TakeDoubleSeasonReward()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.ReferralManager.InviteFriend("");
        _mainClick = null;
        _dobbleClick = null;
        AddDoubleSeasonReward(_charecter, _seasen);
        DobbleReward?.GameObject.SetActive(false);
        CloseRewardView();
    }

    private void CloseRewardView()
    {
        if (RewardView != null)
        {
            var view = RewardView;
            view.FadeTo(0, 0.2f).OnComplete(() => view.GameObject.SetActive(false));
        }
        magicalParticle?.Burst(60);
    }

    /// <summary>Pays the season's reward once.</summary>
    public void AddSeasonReward(int characterNumber, int seasonNumber) => GiveSeasonReward(characterNumber, seasonNumber, false);

    /// <summary>Pays the season's shared reward (twice the reward unless the back end says otherwise).</summary>
    public void AddDoubleSeasonReward(int characterNumber, int seasonNumber) => GiveSeasonReward(characterNumber, seasonNumber, true);

    private void GiveSeasonReward(int c, int s, bool twice)
    {
        SoundEffect.Instance?.Play(SoundEffectType.RewardPack);
        PlayerPrefs.SetInt(RewardKey(c, s), 1);
        _seasonRewardTaken = 1;
        var manager = GameManager.Instance;
        if (twice) manager?.AddDoubleSeasonReward(c, s);
        else manager?.AddSeasonReward(c, s);
        var transition = Services.Story.IsTransitionAvailable;
        if (!transition && NextLevelButton != null)
        {
            var button = NextLevelButton;
            FadeImage(button, 1, 0.25f).OnComplete(() => button.Interactable = true);
        }
        Services.Analytics.SeasonCompeleted(c, s);
        if (DobbleReward != null && DobbleReward.GameObject.ActiveInHierarchy)
            DobbleReward.GetComponent<Animation>()?.Play(DOBBLE_HIDE_CLIP);

        var lastSeason = CurrentLevel != null && s + 1 >= CurrentLevel.MySeason.MyCharecter.Seasons.Count;
        if (lastSeason)
        {
            _mainClick = OpenCharecterReward;
            SetCaption(CONTINUE_CAPTION);
            return;
        }
        _mainClick = NextLevelClick;
        HideMainButton();
        SetCaption(NEXT_SEASON_CAPTION);
        if (transition)
            Timer.Schedule(this, 2f, () => Services.Story.ShowCharacterStoryByTransition(() => RevealMainButton(0.25f, 0.25f)));
        else RevealMainButton(0.25f, 0.25f);
    }

    private void ShowDobbleReward()
    {
        if (DobbleReward == null || _dobbleClick == null) return;
        DobbleReward.GameObject.SetActive(true);
        DobbleReward.GetComponent<Animation>()?.Play(DOBBLE_SHOW_CLIP);
        SoundEffect.Instance?.Play(SoundEffectType.OpenKhodnama);
    }

    /// <summary>Leaves the dialog: stores the next level and marks this one won (the first time), then starts the
    /// next level or first shows the level's end event.</summary>
    public void NextLevelClick()
    {
        var level = CurrentLevel;
        if (level != null && !level.GetWin())
        {
            GameManager.Instance?.SetCurrentLevel(_CH, _SE, _LE);
            level.SetWin();
        }
        HideMainButton();
        _mainClick = null;

        var ev = GameManager.Instance?.GetGameEvent(_charecter, _seasen, _level) ?? level?.EndEvent ?? GameEvent.None;
        switch (ev)
        {
            case GameEvent.None:
                StartNextLevel();
                break;
            case GameEvent.DailyBonus:
                Services.Offers.ShowDailyEvent(DailyEventPanel, StartNextLevelOnly);
                break;
            case GameEvent.LimitedOfer:
                Services.Offers.ShowLimitedOfer(LimitedOferInfo, StartNextLevelOnly);
                break;
            case GameEvent.AdOneHint:
                Services.Offers.ShowAdOneHint(AdOneHintInfo, StartNextLevelOnly);
                break;
            case GameEvent.StarterPack or GameEvent.BoosterPack or GameEvent.VeterenPack:
                var popup = ev switch
                {
                    GameEvent.StarterPack => StarterPackInfo,
                    GameEvent.BoosterPack => BoosterPackInfo,
                    _ => VeterenPackInfo,
                };
                if (Services.Offers.CheckInstantPack(ev, popup)) Services.Offers.ShowPackPopUp(ev, popup, StartNextLevelOnly);
                else StartNextLevel();
                break;
            case GameEvent.RateUs:
                // The rating request waits for the main menu; the player goes on playing.
                MainMenuPanel.ShowTheRateUs = true;
                StartNextLevel();
                break;
            default:
                StartNextLevel();
                break;
        }

        GameObject.SetActive(false);
    }

    /// <summary>Hands over to the character-reward dialog with the won level.</summary>
    public void OpenCharecterReward()
    {
        HideMainButton();
        _mainClick = null;
        CharacterRewardPanel?.SetActive(true);
        if (CurrentLevel != null) (OpenCharacterRewardDialog ?? ShowNextCharacter)(CurrentLevel);
        GameObject.SetActive(false);
    }

    /// <summary>Starts the level at the player's current position, takes the backing away and shows an ad.</summary>
    public void StartNextLevel()
    {
        StartNextLevelOnly();
        Services.AdController.ShowInterstitial();
    }

    // As an end event's completion action: the level, and the backing goes with the popup.
    private void StartNextLevelOnly()
    {
        var next = GameManager.Instance?.GetNextLevel();
        if (next != null) (Main ?? MainController.instance)?.StartGame(next);
        HideBackPanel();
    }

    /// <summary>Without a character-reward dialog: the next character's first level is stored and started, as
    /// the dialog would do when the player leaves it.</summary>
    public void ShowNextCharacter(Levels level)
    {
        var manager = GameManager.Instance;
        if (!level.GetWin())
        {
            manager?.SetCurrentLevel(level.charecterID + 1, 0, 1);
            level.SetWin();
        }
        var next = manager?.GetNextLevel();
        if (next != null) (Main ?? MainController.instance)?.StartGame(next);
        HideBackPanel();
    }

    // ---- presentation ----

    private void ShowBackPanel()
    {
        if (backPanel == null) return;
        backPanel.GameObject.SetActive(true);
        backPanel.Alpha = 0;
        backPanel.FadeTo(BackPanelAlpha, 0.25f);
    }

    private void HideBackPanel()
    {
        if (backPanel == null || !backPanel.GameObject.ActiveSelf) return;
        var panel = backPanel;
        panel.FadeTo(0, 0.333f).OnComplete(() => panel.GameObject.SetActive(false));
    }

    private void TurnUpright()
    {
        if (Card == null) return;
        Card.Transform.LocalRotation = -8;
        Card.Transform.LocalScale = new System.Numerics.Vector2(0.8f);
        Card.Transform.RotateTo(0, 0.5f).SetEase(Ease.OutBack);
        Card.Transform.ScaleTo(1, 0.5f).SetEase(Ease.OutBack);
    }

    private void SetBarWidth(float width)
    {
        if (FieldImage == null) return;
        FieldImage.Transform.KillTweens();
        FieldImage.Transform.Width = width;
    }

    private void GrowBar(float width, Action whenFull)
    {
        if (FieldImage == null)
        {
            whenFull();
            return;
        }
        var t = FieldImage.Transform;
        t.SizeTo(new System.Numerics.Vector2(width, t.Height), 1f).SetEase(Ease.InOutSine).OnComplete(whenFull);
    }

    private void SetCaption(string caption)
    {
        if (ButtonText != null) ButtonText.Text = caption;
    }

    private void HideMainButton()
    {
        if (NextLevelButton == null) return;
        NextLevelButton.Interactable = false;
        if (NextLevelButton.GetComponent<Image>() is { } image)
        {
            image.KillTweens();
            image.Alpha = 0;
        }
        if (ButtonText != null)
        {
            ButtonText.KillTweens();
            ButtonText.Alpha = 0;
        }
    }

    private void RevealMainButton(float buttonTime, float captionTime)
    {
        if (NextLevelButton == null) return;
        var button = NextLevelButton;
        FadeImage(button, 1, buttonTime).OnComplete(() => button.Interactable = true);
        ButtonText?.FadeTo(1, captionTime);
    }

    private Tween FadeImage(Button button, float alpha, float time) =>
        button.GetComponent<Image>() is { } image ? image.FadeTo(alpha, time) : Delay(button, time);

    // A button without an image still becomes usable after the same time.
    private static Tween Delay(Button button, float time)
    {
        var x = 0f;
        return button.GameObject.TweenValue(() => x, v => x = v, 1, time);
    }

    /// <summary>Forgets the instance.</summary>
    public static void ResetStatic() => Instance = null;
}
