namespace Darvolinek.Shared;

/// <summary>
/// Which daily puzzle a date has: the game and the back end count the same way, so every player on a date gets
/// the same puzzle. Day 0 is a Saturday; the puzzles come round again after the last.
/// </summary>
public static class DailyPuzzles
{
    /// <summary>The date of puzzle 0.</summary>
    public static readonly DateOnly FirstDay = new(2026, 1, 3);
    /// <summary>How many puzzles there are: a year's.</summary>
    public const int Days = 366;

    /// <summary>The puzzle of <paramref name="day"/> among <paramref name="count"/>, before the first day too.</summary>
    public static int IndexOf(DateOnly day, int count = Days)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "there are no puzzles");
        var n = (day.DayNumber - FirstDay.DayNumber) % count;
        return n < 0 ? n + count : n;
    }

    /// <summary>Reads a date written "yyyy-MM-dd", or null.</summary>
    public static DateOnly? ParseDay(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var day) ? day : null;
}
