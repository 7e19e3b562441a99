using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Daily;

/// <summary>
/// The daily puzzle's popup on the main menu: today in the Persian calendar, the streak and the best one, what
/// today's puzzle pays, and the play button; once today is solved, tomorrow's promise instead of play. Which
/// puzzle today has is asked of the back end as the panel opens, and counted here without one.
/// </summary>
public sealed class DailyPanel : Component
{
    public const string SOLVED_TEXT = "فردا پازل تازه";
    public const string STREAK_TEXT = " روز پشت سر هم";
    public const string BEST_TEXT = "بهترین ";
    public const string REWARD_TEXT = "جایزه‌ی امروز ";
    public const string COINS_TEXT = " سکه";
    public const string DAYS_TEXT = " روز";

    /// <summary>The Persian months, from Farvardin.</summary>
    public static readonly string[] Months =
        ["فروردین", "اردیبهشت", "خرداد", "تیر", "مرداد", "شهریور", "مهر", "آبان", "آذر", "دی", "بهمن", "اسفند"];

    private static readonly PersianCalendar Calendar = new();

    /// <summary>The year of puzzles, read on first use; null when it cannot be read (then there is nothing to play).</summary>
    public Func<DailyPuzzle?> Puzzles { get; set; } = () => null;
    public DailyClient Client { get; set; } = null!;
    public Label? DateLabel { get; set; }
    public Label? StreakLabel { get; set; }
    public Label? BestLabel { get; set; }
    public Label? RewardLabel { get; set; }
    public Label? SolvedLabel { get; set; }
    public Button? PlayButton { get; set; }
    /// <summary>Starts a daily level (from the main menu, behind the shade).</summary>
    public Action<Levels>? Play { get; set; }
    /// <summary>The season whose look the daily level borrows: the player's current one.</summary>
    public Func<Seasons?> Look { get; set; } = () => null;

    /// <summary>The day shown, and the puzzle it has once known.</summary>
    public DateOnly Day { get; private set; }
    public int? Index { get; private set; }

    private int _asking;

    private DateOnly Today => DateOnly.FromDateTime(GameServices.Of(World).Clock.Now);

    protected override void OnEnable() => Refresh();

    /// <summary>Shows today's state, and asks which puzzle today has when it is still to play.</summary>
    public void Refresh()
    {
        var today = Today;
        if (today != Day) Index = null;
        Day = today;
        var streak = DailyProgress.Streak(today);
        var solved = DailyProgress.IsSolved(today);
        if (DateLabel != null) DateLabel.Text = PersianDate(today);
        if (StreakLabel != null) StreakLabel.Text = Line(streak, STREAK_TEXT);
        if (BestLabel != null) BestLabel.Text = Line(BEST_TEXT, DailyProgress.BestStreak, DAYS_TEXT);
        if (RewardLabel != null) RewardLabel.Text = Line(REWARD_TEXT, RewardFor(today), COINS_TEXT);
        RewardLabel?.GameObject.SetActive(!solved);
        SolvedLabel?.GameObject.SetActive(solved);
        PlayButton?.GameObject.SetActive(!solved);
        if (solved) return;
        if (Puzzles() is not { } puzzles)
        {
            if (PlayButton != null) PlayButton.Interactable = false; // a damaged year: its reason is logged once
            return;
        }
        if (PlayButton != null) PlayButton.Interactable = Index != null;
        if (Index != null) return;
        var ask = ++_asking;
        Client.AskIndex(World, today, named =>
        {
            // An answer for a panel that has been opened again since, or for another day, is dropped.
            if (ask != _asking || Day != today) return;
            Index = named ?? puzzles.IndexOf(today);
            if (PlayButton != null) PlayButton.Interactable = true;
        });
    }

    /// <summary>What solving <paramref name="today"/>'s puzzle pays now.</summary>
    public static int RewardFor(DateOnly today) =>
        DailyProgress.REWARD + DailyProgress.STREAK_BONUS * Math.Min(DailyProgress.Streak(today), DailyProgress.MAX_BONUS_DAYS);

    /// <summary>The play button: today's puzzle on the gameplay screen.</summary>
    public void PlayClicked()
    {
        if (Index is not { } index || DailyProgress.IsSolved(Day) || Look() is not { } look || Puzzles() is not { } puzzles) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        PopUpCanvas.Instance?.ClosePopUp(GameObject, force: true);
        Play?.Invoke(Levels.ForDay(Day, puzzles.Text(index), look));
    }

    /// <summary>A date as the player reads it: day, month and year of the Persian calendar, in Persian digits.</summary>
    public static string PersianDate(DateOnly day)
    {
        var t = day.ToDateTime(TimeOnly.MinValue);
        return Line(Calendar.GetDayOfMonth(t), " " + Months[Calendar.GetMonth(t) - 1] + " ", Calendar.GetYear(t));
    }

    /// <summary>Parts in reading order (texts, shaped here, and numbers in Persian digits) laid out right to left.</summary>
    public static string Line(params object[] parts) =>
        string.Concat(parts.Reverse().Select(p => p is int n ? PersianNumber.Of(n) : CPersianConverter.ToPersian((string)p)));
}
