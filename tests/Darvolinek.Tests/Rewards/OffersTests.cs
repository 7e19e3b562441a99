/*
 * Runs the limited offer, its timers and the events at the end of shipped levels, mostly in a
 * GameHost built with the real offers. Two kinds of time are at work: Wait passes the engine's
 * seconds, which make the labels tick, while Clock.Advance moves the date clock, which decides
 * whether an offer or cooldown has ended. The level tests solve a level that carries an event,
 * look at the popup and then check that play goes on to the next level.
 */
using Darvolinek.Game.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Rewards.Offers;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Rewards;

/// <summary>The limited offer, its countdowns and the end events of the shipped levels.</summary>
[Collection("Statics")]
public class OffersTests
{
    /// <summary>
    /// Works only where the host's offers service is exactly the Offers class; the tests that call
    /// it build the host with offers: true.
    /// </summary>
    private static Offers OffersOf(GameHost host) => Assert.IsType<Offers>(host.Services.Offers);

    [Fact]
    public void A_limited_offer_starts_after_its_level_counts_down_live_and_is_gone_when_it_ends()
    {
        using var host = new GameHost(offers: true);
        var level = host.Level(0, 1, 1);
        Assert.Equal(GameEvent.LimitedOfer, level.EndEvent);
        host.ResumeAt(level);
        var offers = OffersOf(host);
        Assert.False(offers.IsLimitedOfferRunning);

        host.SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsShown("LimitedOferInfo"), GameHost.PATIENCE, "the offer popup");
        Assert.False(host.IsPlaying); // the next level waits for the popup
        // A week when the back end names no hours, and the pack the game carries when it sent no offer.
        var time = host.World.FindObject("LimitedOferInfo")!.Find("Countdown/Time")!.GetComponent<Label>()!;
        Assert.Equal(Game.Text.PersianNumber.Digits("168:00:00"), time.Text);
        var coins = host.World.FindComponent<LimitOfferPopup>()!._coinCountLable!;
        Assert.Equal(Game.Text.PersianNumber.Of(1200), coins.Text);
        // Just over three seconds, so that three whole ticks have surely passed: 168:00:00 becomes
        // 167:59:57.
        host.Wait(3.05f);
        Assert.Equal(Game.Text.PersianNumber.Digits("167:59:57"), time.Text); // the engine's seconds count it down; the date clock stood still

        host.TapWhenReady("CloseButton");
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, "the next level");
        Assert.True(offers.IsLimitedOfferRunning);

        // Winning the offer's level again does not move its end.
        var end = PlayerProfile.LOTEndDate;
        host.Clock.Advance(TimeSpan.FromHours(100));
        // Called directly in place of a second win. The end date must stay, so the time left is
        // 168 - 100 = 68 hours.
        offers.ShowLimitedOfer(null, () => { });
        Assert.Equal(end, PlayerProfile.LOTEndDate);
        // Kept under a second, so that the label is refreshed but has not ticked below 68:00:00.
        host.Wait(0.1f);
        Assert.Equal(Game.Text.PersianNumber.Digits("68:00:00"), time.Text);
        host.Back().Wait(1);

        // The main menu's button shows while the offer runs, and not once it has ended.
        var button = host.World.FindObject("LimitedOfferButton")!;
        var toEnable = host.World.FindComponent<LToEnable>()!;
        toEnable.Refresh();
        Assert.True(button.ActiveSelf);
        // 100 + 68 hours is the whole week to the second, so this also checks that the offer
        // counts as over at the end moment itself.
        host.Clock.Advance(TimeSpan.FromHours(68));
        Assert.False(offers.IsLimitedOfferRunning);
        // The button follows the offer when Refresh runs, so it is called again after the clock
        // has moved.
        toEnable.Refresh();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_countdown_label_whose_object_was_destroyed_is_dropped_and_the_others_go_on()
    {
        using var host = new GameHost(offers: true);
        var timers = OffersOf(host).Timers;
        var gone = new GameObject(host.World, "Gone").AddComponent<Label>();
        var kept = new GameObject(host.World, "Kept").AddComponent<Label>();
        timers.SetCurrentLimitedOfferText(gone);
        timers.SetCurrentLimitedOfferText(kept);
        // Null names no length, which gives the default week; six days later one day is left.
        timers.StartLimitedOffer(null);
        Assert.True(timers.LimitedOfferCheck());
        timers.SetPopUpLimitedOfferText(new GameObject(host.World, "Popup").AddComponent<Label>());
        // One menu label and the popup's label lose their objects while still registered, so the
        // countdown has to meet both and carry on.
        GameObject.Destroy(gone.GameObject);
        GameObject.Destroy(timers.LOTPopUpText!.GameObject);
        host.Wait(0.1f);

        host.Clock.Advance(TimeSpan.FromDays(6)); // one day left, on the hour text
        Assert.True(timers.LimitedOfferCheck());
        // Lets at least one second tick, so the remaining label is written again after the clock
        // has moved.
        host.Wait(1.1f);

        Assert.Equal(new[] { kept }, timers.CurrentLimitedOfferText);
        Assert.Null(timers.LOTPopUpText);
        Assert.Equal(PersianNumber.Digits(OfferTimers.ShortText(timers.LimitedOfferSecondsTimer)), kept.Text);
    }

    /// <summary>
    /// Each row holds the seconds left, the short menu text and the popup's clock text. The menu
    /// text rounds down to one unit. Days start at 90000 seconds, which is 25 hours, so 89999 still
    /// reads 24 hours; below 3600 it changes to minutes, and 59 seconds read as 0 minutes. The
    /// clock text keeps counting hours past a day: 100000 = 27 x 3600 + 46 x 60 + 40.
    /// </summary>
    public static TheoryData<int, string, string> Countdowns => new()
    {
        { 100000, "زور 1 ﻂﻘﻓ", "27:46:40" },
        { 90000, "زور 1 ﻂﻘﻓ", "25:00:00" },
        { 89999, "ﺖﻋﺎﺳ 24 ﻂﻘﻓ", "24:59:59" },
        { 86399, "ﺖﻋﺎﺳ 23 ﻂﻘﻓ", "23:59:59" },
        { 3600, "ﺖﻋﺎﺳ 1 ﻂﻘﻓ", "01:00:00" },
        { 3599, "ﻪﻘﯿﻗﺩ 59 ﻂﻘﻓ", "00:59:59" },
        { 59, "ﻪﻘﯿﻗﺩ 0 ﻂﻘﻓ", "00:00:59" },
        { -3, "ﻪﻘﯿﻗﺩ 0 ﻂﻘﻓ", "00:00:00" }, // the seconds run past the end until the next check
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_countdown_texts(int seconds, string menu, string popup)
    {
        // Both methods return plain digits. The tests that read labels convert the expected text
        // to Persian digits first.
        Assert.Equal(menu, OfferTimers.ShortText(seconds));
        Assert.Equal(popup, OfferTimers.ClockText(seconds));
    }

    [Fact]
    public void The_shop_video_cools_down_for_six_hours_counted_on_the_engine_s_seconds()
    {
        using var host = new GameHost(offers: true);
        var timers = OffersOf(host).Timers;
        Assert.False(timers.ShopVideoOferCheck());

        timers.StartShopVideo();
        Assert.True(timers.ShopVideoOferCheck());
        Assert.Equal(6 * 3600, timers.GetShopTime());
        host.Wait(2.05f);
        Assert.Equal(6 * 3600 - 2, timers.GetShopTime());
        // The check turns false with no engine time passing, so it goes by the date clock, unlike
        // the seconds read above.
        host.Clock.Advance(TimeSpan.FromHours(6));
        Assert.False(timers.ShopVideoOferCheck());
    }

    [Fact]
    public void A_pack_level_without_the_store_s_package_goes_straight_on()
    {
        using var host = new GameHost(offers: true);
        var level = host.Level(0, 2, 3);
        Assert.Equal(GameEvent.StarterPack, level.EndEvent);
        host.ResumeAt(level).WinLevel();
        Assert.False(host.IsShown("StarterPackInfo"));
        Assert.Equal(host.Level(0, 2, 4), host.CurrentLevel);
    }

    [Fact]
    public void A_pack_level_with_the_store_s_package_shows_it_and_goes_on_once_it_is_closed()
    {
        using var host = new GameHost(offers: true);
        var level = host.Level(0, 2, 3);
        host.ResumeAt(level);
        // Put in place after the level has started but before it is solved, early enough because
        // the package is needed only when the level ends.
        var remote = new Inventory.FakeRemoteConfig();
        remote.Packages["StarterPack"] = """{"product_id": "sp", "price": "19000", "coin": 500, "y_lantern": 3, "b_lantern": 0,""" +
                                         """ "y_lantern_des": "۳ فانوس زرد", "b_lantern_des": "", "percent_des": "٪۴۰", "active": "1"}""";
        host.Services.RemoteConfig = remote;

        host.SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsShown("StarterPackInfo"), GameHost.PATIENCE, "the starter pack");
        var pack = host.World.FindComponent<InstantPackPopup>()!;
        Assert.Equal(Game.Text.PersianNumber.Of(500), pack._coinLable!.Text);
        var purse = host.Purse;
        host.TapWhenReady("BuyButton").Wait(0.5f); // this world has no connection: nothing is bought, and the offer stays
        Assert.True(host.IsShown("StarterPackInfo"));
        Assert.False(host.IsPlaying);
        Assert.Equal(purse, host.Purse);

        // Looked up inside this popup, because the limited offer is closed by a button of the same
        // name.
        host.TapWhenReady(host.Shown("StarterPackInfo")!.Find("CloseButton")!.GetComponent<Button>()!);
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the next level");
        Assert.Equal(host.Level(0, 2, 4), host.CurrentLevel);
    }

    [Fact]
    public void The_rating_level_goes_on_to_the_next_level_and_asks_on_the_main_menu()
    {
        using var host = new GameHost();
        var level = host.Level(0, 1, 4);
        Assert.Equal(GameEvent.RateUs, level.EndEvent);
        host.ResumeAt(level).WinLevel();
        Assert.Equal(host.Level(0, 1, 5), host.CurrentLevel);
        // The level's end only raises this static flag, and play goes straight on.
        Assert.True(MainMenuPanel.ShowTheRateUs);
    }

    [Fact]
    public void Hints_for_a_video_with_no_video_to_show_say_so_grant_nothing_and_go_on()
    {
        using var host = new GameHost(offers: true);
        var level = host.Level(0, 0, 5);
        Assert.Equal(GameEvent.AdOneHint, level.EndEvent);
        host.ResumeAt(level).SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsShown("AdOneHintInfo"), GameHost.PATIENCE, "the video offer");
        Assert.Equal(Game.Text.PersianNumber.Of(2), host.World.FindObject("AdOneHintInfo")!.Find("Hint (2)/OfferCount")!.GetComponent<Label>()!.Text);
        var hints = host.Purse.FirstHints;

        host.TapWhenReady("WatchButton");
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, "the next level");
        // The popup promised two hints, but they depend on a video being shown; without one the
        // count stays as it was.
        Assert.Equal(hints, host.Purse.FirstHints);
        Assert.Equal(Offers.VIDEO_UNAVAILABLE, PopUpManager.Instance!._popUp!.Information!.Text);
    }

    [Fact]
    public void Every_end_event_comes_within_the_first_two_characters()
    {
        using var host = new GameHost();
        var events = host.Manager.Charecters.Take(2).SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .Select(l => l.EndEvent).Where(e => e != GameEvent.None).ToList();
        // Skip(1) leaves out None, which sorts first. The two ordered lists must match exactly, so
        // an event that no level of the first two characters uses fails the test.
        Assert.Equal(Enum.GetValues<GameEvent>().Skip(1), events.Distinct().Order());
        // The season's last level has the season's reward to give: no event there.
        Assert.All(host.Manager.Charecters.SelectMany(c => c.Seasons), s => Assert.Equal(GameEvent.None, s.level[^1].EndEvent));
    }
}
