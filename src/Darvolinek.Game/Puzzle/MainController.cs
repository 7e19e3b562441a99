using Darvolinek.Engine;
using Darvolinek.Game.Content;

namespace Darvolinek.Game.Puzzle;

/// <summary>The entry point of a level: starts it (wheel, then board) and takes it over when it ends.</summary>
public sealed class MainController : Component
{
    public static MainController? instance { get; private set; }

    /// <summary>Raised as a level starts, before the wheel and the board load it.</summary>
    public event Action<Levels>? LevelStarted;

    /// <summary>Raised when a level's text cannot be read, with the reason: the gameplay screen tells the player.</summary>
    public event Action<Levels, string>? LevelFailedToLoad;

    public GameObject? GamePanel { get; set; }
    public GameObject? ChalangePanel { get; set; }
    public GameObject? WinDialog { get; set; }
    /// <summary>The win dialog has been opened for the current level.</summary>
    public bool isGameComplete { get; private set; }
    /// <summary>The content tree, to find the level that follows.</summary>
    public IReadOnlyList<charecters> Charecters { get; set; } = Array.Empty<charecters>();
    /// <summary>The two hint prices of a level; the economy sets them.</summary>
    public Func<Levels, (int First, int Second)> HelpCosts { get; set; } = _ => (0, 0);
    /// <summary>What runs when a level is complete; until the win dialog exists, the next level starts.</summary>
    public Action<Levels>? OpenWinDialog { get; set; }
    /// <summary>What runs when a daily puzzle is complete, in place of the win dialog and everything the path
    /// does after a level (no level is marked won, no event, offer or story follows).</summary>
    public Action<Levels>? DailyComplete { get; set; }
    /// <summary>The level being played.</summary>
    public Levels? CurrentLevel { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a level: the gameplay screen, the wheel, then the board.</summary>
    public void StartGame(Levels level)
    {
        GamePanel?.SetActive(true);
        GamePlayPanle.Instance?.TakeOverBackKey();
        isGameComplete = false;
        CurrentLevel = level;
        LevelStarted?.Invoke(level);
        Pan.instance?.Load(level);
        var (first, second) = HelpCosts(level);
        var board = WordRegion.instance;
        if (board != null && !board.Load(level, first, second))
            LevelFailedToLoad?.Invoke(level, board.LoadError ?? "");
    }

    /// <summary>Shows the challenge game panel (<see cref="ChalangePanel"/>) and starts a run of the challenge on
    /// its board, with the list's price and reward lookups (0-based by stars - 1; the caption by stars).</summary>
    public void StartChalange(Content.Challenge Data, int challengeCost, Func<int, int> getDefaultData, Func<int, int> getByAdReward, Func<int, string> getVideoAdContext)
    {
        ChalangePanel?.SetActive(true);
        Game.Challenge.ChalangeWordRegin.instance?.Load(Data, challengeCost, getDefaultData, getByAdReward, getVideoAdContext);
    }

    /// <summary>The board has faded out at the end of a level.</summary>
    public void OnComplete(Levels level)
    {
        if (level.DailyDay != null)
        {
            if (isGameComplete) return;
            isGameComplete = true;
            DailyComplete?.Invoke(level);
            return;
        }
        if (level.SessonID == 3 && level.levelID == 4) Inventory.GameManager.Instance?.SetStoreUnlock();
        if (isGameComplete) return;
        isGameComplete = true;
        if (OpenWinDialog != null)
        {
            OpenWinDialog(level);
            return;
        }
        level.SetWin();
        var next = NextLevel(level);
        if (next != null) StartGame(next);
    }

    /// <summary>The level after this one in play order (across seasons and characters), or null at the end.</summary>
    public Levels? NextLevel(Levels level)
    {
        var all = Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).ToList();
        var i = all.IndexOf(level);
        return i >= 0 && i + 1 < all.Count ? all[i + 1] : null;
    }

    public static void ResetStatic()
    {
        instance = null;
    }
}
