using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Shared;

namespace Darvolinek.Game.Daily;

/// <summary>
/// The daily puzzles the level tool made ahead (content/daily/daily.json: the first day's date and one
/// enciphered level a day), and which of them a date has. The back end names the day's puzzle so that every player
/// on a date gets the same one; without it the game counts the same way itself.
/// </summary>
public sealed class DailyPuzzle
{
    public const string FILE = "daily/daily.json";

    private readonly IReadOnlyList<string> _levels;

    private DailyPuzzle(IReadOnlyList<string> levels) => _levels = levels;

    /// <summary>Whether the game ships its year of puzzles (the main menu's button shows then; the year itself is
    /// read when the panel first needs it, not at start).</summary>
    public static bool Ships => File.Exists(ContentPaths.Of(FILE));

    /// <summary>How many puzzles there are.</summary>
    public int Count => _levels.Count;

    /// <summary>The puzzles, or null (and one logged line) when the file is missing, damaged, empty, or counts
    /// from another first day than the back end does (then the two would name different puzzles).</summary>
    public static DailyPuzzle? Load(string? path = null)
    {
        path ??= ContentPaths.Of(FILE);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var first = DailyPuzzles.ParseDay(root.GetProperty("FirstDay").GetString());
            if (first != DailyPuzzles.FirstDay)
                throw new InvalidDataException($"its first day is {root.GetProperty("FirstDay")}, not {DailyPuzzles.FirstDay:yyyy-MM-dd}");
            var levels = root.GetProperty("Levels").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            if (levels.Count == 0 || levels.Any(string.IsNullOrEmpty)) throw new InvalidDataException("it holds no puzzles, or an empty one");
            return new DailyPuzzle(levels);
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"the daily puzzles '{path}' could not be read, there is no daily puzzle: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The puzzle of a date, counted here (the back end counts the same way).</summary>
    public int IndexOf(DateOnly day) => DailyPuzzles.IndexOf(day, Count);

    /// <summary>The enciphered text of the puzzle numbered <paramref name="index"/>, taken round the year.</summary>
    public string Text(int index) => _levels[((index % Count) + Count) % Count];

    /// <summary>The puzzle numbered <paramref name="index"/> (the back end's number, taken round the year), or
    /// null when its text cannot be read (logged).</summary>
    public WordsArrayPurple? Level(int index)
    {
        var text = Text(index);
        try
        {
            var record = WordsArrayPurple.Parse(LevelCipher.Decipher(text, BuildSettings.LevelKey));
            return record.Chars.Count > 0 && record.OrangeList.Count > 0 ? record : null;
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"daily puzzle {index} could not be read: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}

/// <summary>
/// The daily puzzle's own small reward and the streak of days solved in a row, kept in the store apart from the
/// main path ("DailyLastSolved", "DailyStreak", "DailyBestStreak").
/// </summary>
public static class DailyProgress
{
    public const string LAST_KEY = "DailyLastSolved";
    public const string STREAK_KEY = "DailyStreak";
    public const string BEST_KEY = "DailyBestStreak";
    /// <summary>Coins for a day's puzzle, and more for each day of the streak, up to a week's.</summary>
    public const int REWARD = 30, STREAK_BONUS = 10, MAX_BONUS_DAYS = 6;

    /// <summary>The day last solved, or null.</summary>
    public static DateOnly? LastSolved => DailyPuzzles.ParseDay(PlayerPrefs.GetString(LAST_KEY, ""));

    /// <summary>The streak as it stands on <paramref name="today"/>: days solved in a row up to today or
    /// yesterday (or a later day, when the clock was put back); 0 once a day was missed.</summary>
    public static int Streak(DateOnly today) =>
        LastSolved is { } last && today.DayNumber - last.DayNumber <= 1 ? PlayerPrefs.GetInt(STREAK_KEY, 0) : 0;

    /// <summary>The longest streak so far.</summary>
    public static int BestStreak => PlayerPrefs.GetInt(BEST_KEY, 0);

    /// <summary>Whether <paramref name="day"/>'s puzzle is solved (or a later one: a clock put back does not
    /// open an old day again).</summary>
    public static bool IsSolved(DateOnly day) => LastSolved is { } last && last >= day;

    /// <summary>Records <paramref name="day"/>'s puzzle as solved and pays its reward; 0 and no change when it was
    /// solved already.</summary>
    public static int Solve(DateOnly day)
    {
        if (IsSolved(day)) return 0;
        var streak = Streak(day) + 1;
        var reward = REWARD + STREAK_BONUS * Math.Min(streak - 1, MAX_BONUS_DAYS);
        // One commit: a crash leaves the day either solved and paid, or neither.
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(STREAK_KEY, streak);
            if (streak > BestStreak) PlayerPrefs.SetInt(BEST_KEY, streak);
            PlayerPrefs.SetString(LAST_KEY, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            PlayerProfile.AddCoin(reward);
        });
        return reward;
    }
}
