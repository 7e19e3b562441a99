/*
 * Drives the freedesktop notifier once against a live session bus and once against an address
 * where no bus answers. The first test goes through the whole game: losing focus schedules the
 * reminders, moving the host's clock makes one due, and dunst's own history tells what arrived.
 * The second calls the notifier directly and judges it by its return values and the log.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Device;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Device;

/// <summary>The reminders on a real desktop's notification service, and on a desktop without one.</summary>
[Collection("Statics")]
public sealed class DesktopNotificationTests
{
    [SessionBusFact]
    public void A_reminder_due_while_the_window_is_in_the_background_reaches_the_notification_daemon()
    {
        var address = SessionBus.Need();
        // The history may already hold earlier notices, so this count is the baseline for the wait
        // and the Skip below.
        var before = SessionBus.DunstHistory().Count;
        using var host = new GameHost();
        PlayerProfile.SetLevel(0, 0, 3);
        using var notifier = new FreedesktopNotifier(address);
        host.World.Provide<IDesktopNotifier>(notifier); // the session bus's service in place of the recorder
        var leftAt = host.Clock.Now;

        host.World.SendApplicationFocus(false);
        // Day1 falls due exactly one day after leaving; thirty seconds more puts the clock just
        // past it.
        host.Clock.Now = leftAt.AddDays(1).AddSeconds(30);
        host.Touch.Step(2);

        var day1 = Notifications.All.Single(n => n.Key == "Day1").Text;
        IReadOnlyList<(string App, string Summary, string Body)> shown = [];
        // Each poll stores its reading in shown, so the assertion below examines the same list
        // that ended the wait.
        NotificationsTests.SpinUntil(() => (shown = SessionBus.DunstHistory()).Count > before);
        var notice = Assert.Single(shown.Skip(before));
        Assert.Equal((FreedesktopNotifier.APP_NAME, Notifications.TITLE, day1), notice);
        Assert.False(notifier.IsUnavailable);
    }

    [Fact]
    public async Task Without_a_bus_one_line_is_logged_and_nothing_else_happens()
    {
        using var sandbox = new PlatformSandbox();
        using var notifier = new FreedesktopNotifier("unix:path=" + sandbox.PathOf("no-bus-here"));
        // A failed delivery comes back as id 0 instead of an exception, and the second failure
        // must add no second log line.
        Assert.Equal(0u, await notifier.Notify("Darvolinek", "one", "2"));
        Assert.Equal(0u, await notifier.Notify("Darvolinek", "two", "3"));
        notifier.Close(7);

        Assert.True(notifier.IsUnavailable);
        var line = Assert.Single(ErrorLog.Recent, e => e.Message.StartsWith(FreedesktopNotifier.UNAVAILABLE_LOG, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Empty(PlatformSandbox.Errors);
    }
}
