using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The dialog after the last level of a character's last season: it shows the character's reward, lets the
/// player take it once per character, and then leads on to the next character. Leaving through the back button
/// gives up a reward not yet taken.
/// </summary>
public sealed class CharecterReward : Component
{
    /// <summary>"CharecterReward_{0}" with the 0-based character: 1 once its reward is taken or given up.</summary>
    public const string CHARECTER_REWARD_KEY = charecters.CHARECTER_REWARD_KEY;
    /// <summary>"سفرت با {0} به پایان رسید!": the title, {0} the character's short name.</summary>
    public const string TITLE_FORMAT = "سفرت با {0} به پایان رسید!";
    /// <summary>Seconds after the reward before the story button comes.</summary>
    public const float STORY_BUTTON_DELAY = 2.5f;

    public ParticleEmitter? magicalParticle { get; set; }
    public Button? RewardButton { get; set; }
    public Button? StoryButton { get; set; }
    /// <summary>The character panel; until it exists the story button starts the next character's first level.</summary>
    public GameObject? _characterPanel { get; set; }
    public GameObject? BackPanel { get; set; }
    public GameObject? MainCanvase { get; set; }
    /// <summary>The main menu; until it exists the back button leads on like the story button.</summary>
    public GameObject? MainMenu { get; set; }
    public GameObject? GamePanel { get; set; }
    public Image? infoImage { get; set; }
    /// <summary>The title, which names the character whose journey ended.</summary>
    public Label? Title { get; set; }
    public Label? Reward { get; set; }
    public GameObject? CoinCanvas { get; set; }
    public Button? CoinButton { get; set; }
    public GameObject? CoinImage { get; set; }
    /// <summary>The gameplay screen's dark overlay, cleared as the dialog leaves.</summary>
    public Image? GameBlackPanel { get; set; }

    /// <summary>The level just won.</summary>
    public Levels? currentLevel { get; private set; }
    /// <summary>The character whose reward this is.</summary>
    public int Charecter { get; private set; }
    public int _characterReward { get; private set; }

    /// <summary>The completion picture of a character, when it has one; the builder points it at the art.</summary>
    public Func<charecters, Sprite?> CharacterFinishSpriteText { get; set; } = _ => null;

    private RectTransform? _coinParent;
    private int _coinIndex;

    public static CharecterReward? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (RewardButton != null) RewardButton.OnClick += GetCharacterReward;
        if (StoryButton != null) StoryButton.OnClick += OpenStroryPanel;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Gives the dialog the level just won; called before it is shown.</summary>
    public void init(Levels CurrentLevel) => currentLevel = CurrentLevel;

    /// <summary>Opens the dialog on a won level.</summary>
    public void Open(Levels level)
    {
        init(level);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    // The character content's key, named here by the character's index.
    private static string RewardKey(int c) => string.Format(CultureInfo.InvariantCulture, CHARECTER_REWARD_KEY, c);

    /// <summary>Whether the character's reward is still due.</summary>
    public static bool HaveReward(int c) => PlayerPrefs.GetInt(RewardKey(c), 0) == 0;

    /// <summary>The title for <paramref name="character"/>, in display form.</summary>
    public static string TitleOf(charecters character) =>
        CPersianConverter.ToPersian(string.Format(CultureInfo.InvariantCulture, TITLE_FORMAT,
            string.IsNullOrEmpty(character.HUDName) ? character.Name : character.HUDName));

    /// <summary>Marks the character's reward as taken.</summary>
    public static void SetHaveReward(int c) => PlayerPrefs.SetInt(RewardKey(c), 1);

    protected override void OnEnable()
    {
        RaiseCoins();
        var manager = GameManager.Instance;
        Charecter = currentLevel?.charecterID ?? manager?.CurrentCharecterIndex ?? 0;
        var character = currentLevel?.MySeason.MyCharecter;
        if (infoImage != null && character != null && CharacterFinishSpriteText(character) is { } art) infoImage.Sprite = art;
        character ??= manager?.Charecters.ElementAtOrDefault(Charecter);
        if (Title != null && character != null) Title.Text = TitleOf(character);
        _characterReward = manager?.GetCharacterReward(Charecter) ?? character?.Reward ?? 0;
        if (Reward != null) Reward.Text = PersianNumber.Of(_characterReward);

        var due = HaveReward(Charecter);
        RewardButton?.GameObject.SetActive(due);
        CoinImage?.SetActive(due);
        StoryButton?.GameObject.SetActive(!due);
        if (StoryButton != null)
        {
            StoryButton.Interactable = !due;
            if (StoryButton.GetComponent<Image>() is { } image) image.Alpha = 1;
        }
        Timer.Schedule(this, 0.4f, () => SoundEffect.Instance?.Play(SoundEffectType.Encouragement2));
    }

    protected override void OnDisable() => LowerCoins();

    /// <summary>The reward button: pays the character's reward once, then brings the story button.</summary>
    public void GetCharacterReward()
    {
        if (!HaveReward(Charecter)) return;
        GameServices.Of(World).Analytics.CharecterCompeleted(Charecter);
        SoundEffect.Instance?.Play(SoundEffectType.RewardPack);
        SetHaveReward(Charecter);
        RewardButton?.GameObject.SetActive(false);
        var manager = GameManager.Instance;
        manager?.SetStoreUnlock();
        manager?.AddCharecterReward(Charecter, _characterReward);
        CoinImage?.SetActive(false);
        magicalParticle?.Burst(60);
        Timer.Schedule(this, STORY_BUTTON_DELAY, () =>
        {
            var story = GameServices.Of(World).Story;
            if (story.IsTransitionAvailable) story.ShowCharacterStoryByTransition(EnableStoryButton);
            else EnableStoryButton();
        });
    }

    /// <summary>Brings the story button in: shown, unusable, fading up; usable once it is fully seen.</summary>
    public void EnableStoryButton()
    {
        if (StoryButton == null) return;
        var button = StoryButton;
        button.GameObject.SetActive(true);
        button.Interactable = false;
        if (button.GetComponent<Image>() is { } image)
        {
            image.Alpha = 0;
            image.FadeTo(1, 0.25f).OnComplete(() => button.Interactable = true);
        }
        else button.Interactable = true;
    }

    /// <summary>The story button: on to the next character (its panel, or its first level).</summary>
    public void OpenStroryPanel()
    {
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        LowerCoins();
        MoveToNextCharacter();
        if (_characterPanel == null)
        {
            Leave(() => StartNextLevel());
            return;
        }
        Presentation.Music.instance?.Play(MusicType.Menu, 1, 1);
        var panel = _characterPanel;
        Leave(() =>
        {
            panel.SetActive(true);
            PopUpCanvas.Instance?.SetCurrentPanel(panel);
            PopUpCanvas.Instance?.SetPreviosPanel(panel);
            MainCanvase?.SetActive(true);
            GamePanel?.SetActive(false);
        });
    }

    /// <summary>The back button: gives up a reward not taken and leaves for the main menu.</summary>
    public void BackToMainMenu()
    {
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        LowerCoins();
        SetHaveReward(Charecter);
        MoveToNextCharacter();
        if (MainMenu == null)
        {
            Leave(() => StartNextLevel());
            return;
        }
        Presentation.Music.instance?.Play(MusicType.Menu, 1, 1);
        var menu = MainMenu;
        Leave(() =>
        {
            MainCanvase?.SetActive(true);
            menu.SetActive(true);
            PopUpCanvas.Instance?.SetCurrentPanel(menu);
            GamePanel?.SetActive(false);
            GameManager.Instance?.SetGameState(EGameState.MainMenu);
        });
    }

    private void MoveToNextCharacter()
    {
        if (currentLevel == null) return;
        currentLevel.SetWin();
        GameManager.Instance?.SetCurrentLevel(currentLevel.charecterID + 1, 0, 1);
    }

    // After the last character there is no level to go on with: the story it has unlocked is what is left to hear.
    private void StartNextLevel()
    {
        if (GameManager.Instance?.GetNextLevel() is { } next) MainController.instance?.StartGame(next);
        else GameServices.Of(World).Story.OpenStoryPlayer();
    }

    // Dark, then the switch behind the shade, then light again.
    private void Leave(Action then)
    {
        var black = BlackPanel.Instance;
        void Switch()
        {
            if (GameBlackPanel != null) GameBlackPanel.FadeTo(0, 0.01f);
            GameObject.SetActive(false);
            BackPanel?.SetActive(false);
            then();
            PopUpCanvas.wait = true;
            if (black != null) black.UnDeep();
            else PopUpCanvas.wait = false;
        }
        if (black != null) black.DeepToBack(0).OnComplete(Switch);
        else Switch();
    }

    private void RaiseCoins()
    {
        if (CoinCanvas != null && _coinParent == null && CoinCanvas.Transform.Parent is { } parent && parent != Transform)
        {
            _coinParent = parent;
            _coinIndex = CoinCanvas.Transform.GetSiblingIndex();
            CoinCanvas.Transform.SetParent(Transform, worldPositionStays: true);
            CoinCanvas.Transform.SetAsLastSibling();
        }
        if (CoinButton != null) CoinButton.Interactable = false;
    }

    private void LowerCoins()
    {
        if (CoinCanvas != null && _coinParent != null && !_coinParent.GameObject.IsDestroyed)
        {
            CoinCanvas.Transform.SetParent(_coinParent, worldPositionStays: true);
            CoinCanvas.Transform.SetSiblingIndex(_coinIndex);
        }
        _coinParent = null;
        if (CoinButton != null) CoinButton.Interactable = true;
    }

    public static void ResetStatic() => Instance = null;
}
