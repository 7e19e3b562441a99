using Darvolinek.Engine.Platform;
using Darvolinek.Game.Device;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Device;

/// <summary>The reminders of a player who leaves: what is scheduled when, what coming back withdraws, and what the
/// desktop shows while the game waits in the background.</summary>
[Collection("Statics")]
public sealed class NotificationsTests
{
    // Thursday noon, a day after the install (GameHost.StartDate, 10:00).
    private static readonly DateTime Noon = new(2024, 3, 21, 12, 0, 0);

    private static GameHost Away(DateTime leaveAt, int offerHours, bool challenge = true)
    {
        var host = new GameHost();
        PlayerProfile.SetLevel(0, 0, 3);
        host.Clock.Now = leaveAt;
        PlayerProfile.SetLOTEndDate(offerHours);
        PlayerProfile.SetNextShopVideoDate(); // six hours on
        if (challenge) PlayerProfile.SetChallengeUnlock(0);
        PlayerProfile.SetChallengeStage(0, 0); // the first character's starts at 1
        return host;
    }

    private static Notifications Reminders(GameHost host) => host.World.FindComponent<Notifications>()!;

    private static DesktopNotificationHandler Handler(GameHost host) =>
        (DesktopNotificationHandler)Reminders(host).Tools!.NotificationTool;

    private static Dictionary<string, DateTime> Scheduled(GameHost host) =>
        Handler(host).Schedule.ToDictionary(r => Notifications.All.Single(n => n.Data == r.Data).Key, r => r.FireDate);

    [Fact]
    public void Leaving_schedules_every_reminder_at_its_moment_and_coming_back_withdraws_them_all()
    {
        using var host = Away(Noon, offerHours: 96);
        host.World.SendApplicationFocus(false);

        var expected = new Dictionary<string, DateTime>
        {
            ["Day1"] = Noon.AddDays(1), ["Day7"] = Noon.AddDays(7), ["Day14"] = Noon.AddDays(14),
            ["Day21"] = Noon.AddDays(21), ["Day28"] = Noon.AddDays(28), ["Day90"] = Noon.AddDays(90),
            ["ShopVideo"] = Noon.AddHours(6),
            // The offer ends in four days: five days before has passed already.
            ["LOT2"] = Noon.AddDays(1), ["LOT3"] = Noon.AddDays(3), ["LOT4"] = Noon.AddHours(94),
            // From the install date, 10:00 the day before.
            ["InviteCode1"] = GameHost.StartDate.AddDays(3), ["InviteCode2"] = GameHost.StartDate.AddDays(7),
            ["InviteCode3"] = GameHost.StartDate.AddDays(21),
            ["ChallengeNotif1"] = Noon.AddDays(1), ["ChallengeNotif2"] = Noon.AddDays(7), ["ChallengeNotif3"] = Noon.AddDays(28),
        };
        Assert.Equal(expected.OrderBy(e => e.Key), Scheduled(host).OrderBy(e => e.Key));
        foreach (var reminder in Handler(host).Schedule)
        {
            var key = Notifications.All.Single(n => n.Data == reminder.Data).Key;
            Assert.Equal(reminder.Id, PlayerPrefs.GetInt(key, -1)); // its id kept under its own key
            Assert.Equal(Notifications.TITLE, reminder.Title);
            Assert.Equal(Notifications.All.Single(n => n.Key == key).Text, reminder.Message);
        }
        Assert.Equal(-1, PlayerPrefs.GetInt("LOT1", -1));

        host.World.SendApplicationFocus(true);
        Assert.Empty(Handler(host).Schedule);
        Assert.All(Notifications.All, n => Assert.Equal(-1, PlayerPrefs.GetInt(n.Key, 0)));
        Assert.Equal("[]", PlayerPrefs.GetString(DesktopNotificationHandler.SCHEDULE_KEY));
    }

    public static TheoryData<string, DateTime, int, Action, string[], string[]> Departures => new()
    {
        // 23:30 the next day is moved on hour by hour to 10:30 the day after; the offer's last call at 06:30 is
        // dropped, not moved, while its one-day call at 08:30 is moved to 10:30.
        { "late at night", new DateTime(2024, 3, 21, 23, 30, 0), 33, () => { },
            ["Day1=2024-03-23 10:30", "LOT3=2024-03-22 10:30", "ShopVideo=2024-03-22 10:30"], ["LOT4", "LOT1", "LOT2"] },
        // Every level played: no come-back reminders, the others as ever.
        { "all levels played", Noon, 96, () => PlayerProfile.SetLevel(0, 0, 999),
            ["ShopVideo=2024-03-21 18:00", "LOT4=2024-03-25 10:00", "ChallengeNotif1=2024-03-22 12:00"],
            ["Day1", "Day7", "Day14", "Day21", "Day28", "Day90"] },
        // A challenge already begun, and an offer that has ended.
        { "challenge begun, offer over", Noon, -1, () => PlayerProfile.SetChallengeStage(0, 1),
            ["Day1=2024-03-22 12:00", "InviteCode3=2024-04-10 10:00"],
            ["ChallengeNotif1", "ChallengeNotif2", "ChallengeNotif3", "LOT1", "LOT2", "LOT3", "LOT4"] },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Each_departure_schedules_what_applies_then(string why, DateTime leaveAt, int offerHours, Action before,
        string[] at, string[] absent)
    {
        using var host = Away(leaveAt, offerHours);
        before();
        host.World.SendApplicationPause(true);

        var scheduled = Scheduled(host);
        foreach (var pair in at)
        {
            var (key, when) = (pair.Split('=')[0], DateTime.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(scheduled.TryGetValue(key, out var fire), $"{why}: {key} is not scheduled");
            Assert.Equal(when, fire);
        }
        Assert.All(absent, key => Assert.False(scheduled.ContainsKey(key), $"{why}: {key} is scheduled"));
        Assert.All(scheduled.Values, fire => Assert.InRange(fire.Hour, 10, 22));
    }

    [Theory]
    [InlineData("1.5.0", "1.4.9", false)] // part by part: 0 is below 9
    [InlineData("2.5", "2.5.1", true)] // only the parts both have
    [InlineData("1.2", "1.3", false)]
    [InlineData("1.3", "1.3", true)]
    [InlineData("1.x", "1.3", false)]
    public void The_version_check_compares_part_by_part(string newer, string older, bool holds) =>
        Assert.Equal(holds, Notifications.AtLeastVersion(newer, older));

    [Fact]
    public void A_version_limit_that_fails_schedules_nothing_and_two_departures_in_one_frame_schedule_once()
    {
        using var host = Away(Noon, 96);
        var limit = "x";
        Reminders(host).Initialization(key => key == Notifications.NOTIFICATION_VERSION_KEY ? limit : null);
        host.World.SendApplicationPause(true);
        Assert.Empty(Handler(host).Schedule);

        limit = Application.Version; // this very version may schedule
        host.Touch.Step(1);
        host.World.SendApplicationPause(true);
        host.World.SendApplicationQuit();
        Assert.Equal(16, Handler(host).Schedule.Count);
        Assert.Single(ErrorLog.Recent, e => e.Message == Notifications.LOST_FRAME && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_reminder_due_while_the_game_waits_in_the_background_is_shown_and_withdrawn_on_return()
    {
        using var host = Away(Noon, 96);
        host.World.SendApplicationFocus(false);
        host.Clock.Now = Noon.AddHours(6).AddMinutes(1);
        host.Touch.Step(2);
        SpinUntil(() => host.Notices.OnScreen.Count == 1);
        Assert.Equal("8", host.Notices.Shown.Single().Data); // the shop's video, six hours on

        host.Clock.Now = Noon.AddDays(1).AddMinutes(1);
        host.Touch.Step(2);
        SpinUntil(() => host.Notices.OnScreen.Count == 4);
        // A day on: the first come-back call, the offer's three-day call and the first challenge call.
        Assert.Equal(["10", "2", "20", "8"], host.Notices.OnScreen.Order(StringComparer.Ordinal));
        Assert.All(host.Notices.Shown, n => Assert.Equal(Notifications.TITLE, n.Title));
        Assert.Equal(Notifications.All[0].Text, host.Notices.Shown.Single(n => n.Data == "2").Body);
        Assert.Equal(12, Handler(host).Schedule.Count); // the rest still wait

        host.Touch.Step(5);
        Assert.Equal(4, host.Notices.Shown.Count); // each shown once

        host.World.SendApplicationFocus(true);
        SpinUntil(() => host.Notices.OnScreen.Count == 0);
        Assert.Empty(Handler(host).Schedule);
    }

    [Fact]
    public void In_front_nothing_is_shown_however_late_it_gets()
    {
        using var host = Away(Noon, 96);
        host.World.SendApplicationFocus(false);
        host.World.SendApplicationFocus(true);
        host.Clock.Now = Noon.AddDays(100);
        host.Touch.Step(3);
        Assert.Empty(host.Notices.Shown);
    }

    [Fact]
    public void A_reminder_that_fell_due_while_the_game_was_closed_is_not_shown_late()
    {
        using var host = Away(Noon, 96);
        host.Restart(); // quitting schedules; the schedule stays in the store
        Assert.Equal(16, JsonCount(PlayerPrefs.GetString(DesktopNotificationHandler.SCHEDULE_KEY)));

        // Started again two days on: what came due meanwhile is dropped at once, what is still ahead waits.
        var notices = new NoticeRecorder();
        var later = Noon.AddDays(2);
        var handler = new DesktopNotificationHandler(notices, later);
        Assert.All(handler.Schedule, r => Assert.True(r.FireDate > later));
        Assert.DoesNotContain(handler.Schedule, r => r.Data == "2");
        Assert.Equal(0, handler.Poll(later));

        // One still ahead is shown when its time comes; one found long past its time (the machine slept) is not.
        var day7 = handler.Schedule.Single(r => r.Data == "3").FireDate;
        Assert.True(handler.Poll(day7.AddMinutes(5)) >= 1);
        var day14 = handler.Schedule.Single(r => r.Data == "4").FireDate;
        Assert.Equal(0, handler.Poll(day14 + DesktopNotificationHandler.LATE_LIMIT + TimeSpan.FromMinutes(1)));
        SpinUntil(() => notices.Shown.Count >= 1);
        Assert.Contains(notices.Shown, n => n.Data == "3");
        Assert.DoesNotContain(notices.Shown, n => n.Data == "4");

        // And after the restart, leaving again shows nothing from the old schedule.
        host.Clock.Now = Noon.AddDays(2);
        host.World.SendApplicationFocus(false);
        host.Touch.Step(2);
        Assert.Empty(host.Notices.Shown);
    }

    private static int JsonCount(string json) => System.Text.Json.JsonDocument.Parse(json).RootElement.GetArrayLength();

    // The handler hears the service's answers on the task pool.
    internal static void SpinUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the notification service's answers did not come");
            System.Threading.Thread.Sleep(10);
        }
    }
}
