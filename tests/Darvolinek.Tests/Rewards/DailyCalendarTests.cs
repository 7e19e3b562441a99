using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Rewards.Daily;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Rewards;

/// <summary>The seven-day calendar on a moved clock: the schedule alone, then as a player meets it.</summary>
[Collection("Statics")]
public class DailyCalendarTests
{
    private static readonly DateTime Monday = new(2024, 3, 18, 10, 0, 0);

    private static DateTime At(int day, int hour, int minute = 0) => Monday.Date.AddDays(day).AddHours(hour).AddMinutes(minute);

    [Fact]
    public void Eight_days_with_one_missed_go_back_to_day_one_and_after_day_seven_nothing_is_offered()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        PlayerPrefs.OpenDefault();
        Assert.Null(DailyCalendar.Due(Monday)); // nothing before the first day was taken
        DailyCalendar.FirstDay(Monday)();

        // (when the menu checks, the day it offers or null, whether the player takes it)
        var walk = new (DateTime When, int? Day, bool Take)[]
        {
            (At(0, 20), null, false),     // same evening: the coming midnight has not come
            (At(1, 12), 2, false),        // offered but closed untaken: it comes back
            (At(1, 18), 2, true),
            (At(2, 9), 3, true),
            // day 3 of the walk is missed altogether
            (At(4, 8), 1, true),          // more than a whole day late: day 1 again
            (At(5, 23, 30), 2, true),     // taken late at night: the next waits two midnights
            (At(6, 12), null, false),
            (At(7, 0, 30), 3, true),
            (At(8, 1), 4, true),
            (At(9, 1), 5, true),
            (At(10, 1), 6, true),
            (At(11, 1), 7, true),
            (At(12, 1), null, false),     // all seven taken
            (At(40, 1), null, false),
        };
        foreach (var (when, day, take) in walk)
        {
            var offer = DailyCalendar.Due(when);
            Assert.True(day == (offer?.Index + 1), $"at {when:ddd dd HH:mm} expected day {day?.ToString() ?? "none"}, got {(offer?.Index + 1)?.ToString() ?? "none"}");
            if (take) offer!.Value.Bookkeeping();
        }
        Assert.True(DailyCalendar.IsFinished);
    }

    public static TheoryData<string, string, int?> StoredMoments => new()
    {
        // the form the game writes now
        { "round trip", DailyCalendar.FormatMoment(new DateTime(2024, 3, 19)), 2 },
        // the device-format text older versions wrote, read back: the streak goes on
        { "device text", new DateTime(2024, 3, 19).ToString(System.Globalization.CultureInfo.CurrentCulture), 2 },
        // unreadable: the calendar starts over instead of stopping for good
        { "unreadable", "۱۴۰۳/۱۲/۲۹ ق.ظ", 1 },
        { "empty", "", 1 },
    };

    [Theory]
    [MemberData(nameof(StoredMoments))]
    public void A_stored_moment_in_any_form_keeps_the_calendar_going(string what, string stored, int? day)
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        PlayerPrefs.OpenDefault();
        PlayerPrefs.SetInt(DailyCalendar.DAILY_INDEX_KEY, 0);
        PlayerPrefs.SetString(DailyCalendar.DAILY_BONUS_KEY, stored);

        var offer = DailyCalendar.Due(new DateTime(2024, 3, 19, 12, 0, 0));

        Assert.True(day == offer?.Index + 1, what);
        offer!.Value.Bookkeeping();
        Assert.Equal(new DateTime(2024, 3, 20), DailyCalendar.ReadMoment(PlayerPrefs.GetString(DailyCalendar.DAILY_BONUS_KEY)));
    }

    [Fact]
    public void The_daily_bonus_level_gives_day_one_which_must_be_taken_and_the_menu_offers_day_two_next_day()
    {
        using var host = new GameHost(offers: true);
        var level = host.Level(0, 0, 2);
        Assert.Equal(GameEvent.DailyBonus, level.EndEvent);
        host.ResumeAt(level).SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsShown("DailyReward"), GameHost.PATIENCE, "the calendar");
        var calendar = host.World.FindComponent<DaiLyReward>()!;
        Assert.False(calendar.BackButton!.ActiveSelf); // the first gift cannot be refused
        Assert.False(host.IsPlaying);
        host.Back().Wait(1);
        Assert.True(host.IsShown("DailyReward"));

        var coins = host.Purse.Coins;
        host.TapWhenReady("Paper1");
        Assert.Equal(coins + 25, host.Purse.Coins);
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, "the next level");
        host.StepUntil(() => !host.IsShown("DailyReward"), GameHost.PATIENCE, "the calendar to close");

        // The same day the menu offers nothing; the next day it offers day 2, with day 1 marked.
        host.Restart();
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.Wait(3);
        Assert.False(host.IsShown("DailyReward"));
        host.Clock.Advance(TimeSpan.FromDays(1));
        host.Restart();
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.StepUntil(() => host.IsShown("DailyReward"), GameHost.PATIENCE, "day 2");
        calendar = host.World.FindComponent<DaiLyReward>()!;
        Assert.True(calendar.BackButton!.ActiveSelf); // a later day may wait
        Assert.True(calendar.MarkImaes[0].ActiveSelf);
        Assert.False(calendar.MarkImaes[1].ActiveSelf);
        coins = host.Purse.Coins;
        host.TapWhenReady("Paper2");
        Assert.Equal(coins + 35, host.Purse.Coins);
        Assert.Equal(1, PlayerPrefs.GetInt(DailyCalendar.DAILY_INDEX_KEY));
        // Each gift is told as coins; the menu's opening of a day is told with its index.
        Assert.Equal(["CoinReward 25 dailyreward", "DailyReward 1", "CoinReward 35 dailyreward"],
            host.Sdks.Calls.Where(c => c.Contains("daily", StringComparison.OrdinalIgnoreCase)));
    }
}
