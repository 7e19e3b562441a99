using System.Globalization;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Rewards.Daily;

/// <summary>What a due calendar offers: the 0-based day and what its claim writes.</summary>
/// <param name="Index">0 for day 1 … 6 for day 7.</param>
/// <param name="Bookkeeping">Writes the claimed day and the moment the next one may be claimed; run only when the
/// player takes the gift, so an offer closed untaken returns at the next check.</param>
public readonly record struct DailyOffer(int Index, Action Bookkeeping);

/// <summary>
/// The seven-day schedule, kept in two preferences: "DailyIndex" (the last claimed day, 0-based) and "DailyBonus"
/// (from when the next day may be claimed). A day is offered once the stored moment has passed; an offer more than
/// a whole day late sends the player back to day 1; after day 7 nothing more is offered.
/// </summary>
public static class DailyCalendar
{
    /// <summary>The last claimed day, 0-based.</summary>
    public const string DAILY_INDEX_KEY = "DailyIndex";
    /// <summary>From when the next day may be claimed.</summary>
    public const string DAILY_BONUS_KEY = "DailyBonus";
    /// <summary>Days in the calendar.</summary>
    public const int DAYS = 7;

    // A claim late in the evening still waits for a whole night: the next gift comes at the midnight after
    // this moment plus a day and a little more.
    private static readonly TimeSpan NextGap = new(1, 1, 1, 1);

    /// <summary>Whether the calendar has begun (the first day was claimed).</summary>
    public static bool IsStarted => PlayerPrefs.HasKey(DAILY_BONUS_KEY);

    /// <summary>Whether all seven days have been claimed.</summary>
    public static bool IsFinished => IsStarted && PlayerPrefs.GetInt(DAILY_INDEX_KEY, 0) >= DAYS - 1;

    /// <summary>The first day's claim: day 1 taken, the next one from the coming midnight.</summary>
    public static Action FirstDay(DateTime now) => () => Write(0, now.Date.AddDays(1));

    /// <summary>The day due at <paramref name="now"/>, or null when none is: not started, finished, or the stored
    /// moment not yet passed.</summary>
    public static DailyOffer? Due(DateTime now)
    {
        if (!IsStarted) return null;
        var last = PlayerPrefs.GetInt(DAILY_INDEX_KEY, 0);
        if (last > DAYS - 2) return null;
        var next = (now + NextGap).Date;
        var stored = ReadMoment(PlayerPrefs.GetString(DAILY_BONUS_KEY, ""));
        // A moment nobody can read would stop the calendar for good; starting it over is the kinder fault.
        if (stored == null) return Restart(next);
        if (now <= stored.Value) return null;
        if ((now - stored.Value).Days != 0) return Restart(next);
        var index = last + 1;
        return new DailyOffer(index, () => Write(index, next));
    }

    private static DailyOffer Restart(DateTime next) => new(0, () => Write(0, next));

    private static void Write(int index, DateTime next) => PlayerPrefs.Batch(() =>
    {
        PlayerPrefs.SetInt(DAILY_INDEX_KEY, index);
        PlayerPrefs.SetString(DAILY_BONUS_KEY, FormatMoment(next));
    });

    /// <summary>The stored text of a moment: the round-trip form, which reads back the same on every device.</summary>
    public static string FormatMoment(DateTime moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment: the round-trip form, else the older date text written in the device's own
    /// format; null when neither reads.</summary>
    public static DateTime? ReadMoment(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var moment))
            return moment.Kind == DateTimeKind.Utc ? moment.ToLocalTime() : DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
        {
            if (DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out moment)) return moment;
        }
        return null;
    }
}
