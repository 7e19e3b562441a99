using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>The gameplay screen around the board and the wheel: its header and the messages it shows.</summary>
public sealed class GamePlayPanle : Component
{
    public static GamePlayPanle? Instance { get; private set; }

    public Label? LevelLabel { get; set; }
    public Label? CoinLabel { get; set; }
    public Label? FirstHintLabel { get; set; }
    public Label? SecondHintLabel { get; set; }
    /// <summary>Where the shown counts come from (the player's profile).</summary>
    public Func<int> Coins { get; set; } = () => 0;
    public Func<int> FirstHints { get; set; } = () => 0;
    public Func<int> SecondHints { get; set; } = () => 0;
    private (int, int, int, int, int)? _shown;
    /// <summary>The small coin beside a lantern's badge while it shows a price.</summary>
    public GameObject? FirstHintPriceIcon { get; set; }
    public GameObject? SecondHintPriceIcon { get; set; }

    private static string Badge(int free, int price) => CPersianConverter.ToPersian((free >= 1 ? free : price).ToString());
    public Label? CharacterLabel { get; set; }
    /// <summary>Shown instead of the board when a level cannot be read.</summary>
    public GameObject? ErrorPanel { get; set; }
    public Label? ErrorLabel { get; set; }

    protected override void Awake()
    {
        Instance = this;
        GameplayHooks.RefreshGameplayScreen = Refresh;
        TextPreview.OnExtraWord = SetVazeColor;
        MainController.LevelFailedToLoad += ShowLevelError;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        MainController.LevelFailedToLoad -= ShowLevelError;
    }

    // The counts follow the profile whatever changed it (a found key word, a hint, a purchase).
    protected override void Update() => RefreshInventory();

    /// <summary>Shows the current coin and hint counts; cheap when nothing changed.</summary>
    public void RefreshInventory()
    {
        var board = WordRegion.instance;
        var now = (Coins(), FirstHints(), SecondHints(), board?._yLanternCost ?? 0, board?._bLanternCost ?? 0);
        if (_shown == now) return;
        _shown = now;
        if (CoinLabel != null) CoinLabel.Text = CPersianConverter.ToPersian(now.Item1.ToString());
        // A lantern shows its free uses while there are any, else its price in coins.
        if (FirstHintLabel != null) FirstHintLabel.Text = Badge(now.Item2, now.Item4);
        if (SecondHintLabel != null) SecondHintLabel.Text = Badge(now.Item3, now.Item5);
        if (FirstHintPriceIcon != null) FirstHintPriceIcon.SetActive(now.Item2 < 1);
        if (SecondHintPriceIcon != null) SecondHintPriceIcon.SetActive(now.Item3 < 1);
    }

    /// <summary>Shows the level being played in the header.</summary>
    public void Refresh(Levels level)
    {
        ErrorPanel?.SetActive(false);
        if (LevelLabel != null) LevelLabel.Text = LevelTitle(level);
        if (CharacterLabel != null) CharacterLabel.Text = CPersianConverter.ToPersian(level.MySeason.MyCharecter.HUDName);
    }

    /// <summary>Adds coins at once; the count on screen follows.</summary>
    public void AddCoinAnimation(int value) => Inventory.GameManager.Instance?.IncreaseCoin(value);

    /// <summary>Takes coins at once when the player has them (false otherwise); the count on screen follows.</summary>
    public bool ReduceCoinAnimation(int value, bool withParticle) => Inventory.GameManager.Instance?.DecreaseCoin(value) ?? false;

    /// <summary>A new extra word was accepted: it reaches the meter a moment later, as the flying copy lands.</summary>
    public void SetVazeColor(string word) =>
        Timer.Schedule(this, 0.8f, () =>
        {
            SoundEffect.Instance?.Play(SoundEffectType.ExteraWordEffect);
            ExtraWord.instance?.AddNewExtraWord(word);
        });

    private void ShowLevelError(Levels level, string reason)
    {
        if (LevelLabel != null) LevelLabel.Text = LevelTitle(level);
        if (ErrorLabel != null)
            ErrorLabel.Text = "متأسفیم، این مرحله باز نشد.\nپرونده‌ی مرحله آسیب دیده است. لطفاً بازی را به‌روز کنید.";
        ErrorPanel?.SetActive(true);
    }

    /// <summary>"مرحله ۱۲" in display form. The number is shaped on its own and put on the left, so that a space
    /// stays between it and the word (shaping a whole line moves the space before a number to the line's end).</summary>
    public static string LevelTitle(Levels level) =>
        CPersianConverter.ToPersian(level.LevelName.ToString()) + " " + CPersianConverter.ToPersian("مرحله");

    public static void ResetStatic() => Instance = null;
}
