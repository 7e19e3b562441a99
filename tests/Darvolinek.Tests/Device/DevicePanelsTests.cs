/*
 * Taps through the settings window to the support, contact and rating panels and checks what
 * leaves the game. Settings builds a host with the settings window open; each test then taps
 * further and reads the host's recorders: flow calls for opened addresses, SDK calls for reported
 * taps, the clipboard and the stored preferences. Waits between taps advance the game so that a
 * window has settled before its buttons are used.
 */
using System.Globalization;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Device;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Device;

/// <summary>The rate-us, support and contact windows, reached from the settings as a player reaches them.</summary>
[Collection("Statics")]
public sealed class DevicePanelsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Settings()
    {
        var host = new GameHost();
        host.TapWhenReady("SettingsButton").Wait(0.5f); // the window's pop-in moves its foot row a long way
        return host;
    }

    /// <summary>
    /// Keeps the recorded calls that begin with "open " and cuts that prefix, in call order: "open
    /// mailto:x" becomes "mailto:x". An empty list means that no address was opened.
    /// </summary>
    private static List<string> Opened(GameHost host) =>
        host.Flows.Calls.Where(c => c.StartsWith("open ", StringComparison.Ordinal)).Select(c => c["open ".Length..]).ToList();

    /// <summary>
    /// Each row is the panel's button, the channel's button inside it and the address expected. The
    /// same channel name appears under both panels, and WebButton differs between them, so the
    /// panel is part of the case.
    /// </summary>
    public static TheoryData<string, string, string?> Channels => new()
    {
        { "SupportButton", "TelegramChanalButton", BuildSettings.TelegramGroupAddress },
        { "SupportButton", "TelegramButton", BuildSettings.SupportTelegramAddress },
        { "SupportButton", "InstagramButton", BuildSettings.InstagramPageAddress },
        { "SupportButton", "FacebookButton", BuildSettings.FacebookPageAddress },
        { "SupportButton", "TweeterButton", BuildSettings.TwitterPageAddress },
        { "SupportButton", "WebButton", null }, // only clicks
        { "ContactButton", "TelegramChanalButton", BuildSettings.TelegramGroupAddress },
        { "ContactButton", "InstagramButton", BuildSettings.InstagramPageAddress },
        { "ContactButton", "FacebookButton", BuildSettings.FacebookPageAddress },
        { "ContactButton", "TweeterButton", BuildSettings.TwitterPageAddress },
        { "ContactButton", "WebButton", BuildSettings.WebSiteAddress },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_channel_button_opens_its_address(string panel, string button, string? address)
    {
        using var host = Settings();
        host.TapWhenReady(panel).Wait(0.5f).TapWhenReady(button);
        // A null address expects an empty list, and otherwise exactly one opening, so a button
        // that opened its address twice would fail too.
        Assert.Equal(address == null ? [] : [address], Opened(host));
    }

    [Theory]
    [InlineData("SupportButton", "support@darvolinek.ir", true)]
    [InlineData("ContactButton", "hello@darvolinek.ir", true)]
    [InlineData("SupportButton", "support@darvolinek.ir", false)] // no first lesson stored: 0 days
    public void The_mail_carries_the_levels_passed_and_the_days_played_encoded(string panel, string to, bool started)
    {
        using var host = Settings();
        host.Manager.SetLevelPass(7);
        // Three days and two hours back gives 3 whole days; the spare hours keep the result off
        // the day boundary. The date is written in the current culture, which the code that reads
        // it has to match.
        if (started)
            PlayerPrefs.SetString(GamePlayTutorial.GAME_START_TIME_KEY, host.Clock.Now.AddDays(-3).AddHours(-2).ToString(CultureInfo.CurrentCulture));
        host.TapWhenReady(panel).Wait(0.5f).TapWhenReady("MailButton");

        var mail = Assert.Single(Opened(host));
        var prefix = "mailto:" + to + "?subject=";
        Assert.StartsWith(prefix, mail);
        // The subject runs from the prefix to "&body=" and the body follows it. Splitting works
        // while the separator occurs once, which holds because an ampersand inside either text
        // would be escaped as %26.
        var (subject, body) = (mail[prefix.Length..].Split("&body=")[0], mail.Split("&body=")[1]);
        Assert.Equal(" Darvolinek " + Application.Version, Uri.UnescapeDataString(subject));
        Assert.Equal($"level : 7 Days : {(started ? 3 : 0)}", Uri.UnescapeDataString(body));
        // Decoding alone would also accept unescaped text, so this checks that the spaces and
        // colons of "level : 7 Days : 3" travel as %20 and %3A.
        Assert.DoesNotContain(body, c => c is ' ' or ':');
    }

    /// <summary>
    /// Reports each address as not opened, which sends the panel down its fallback path.
    /// </summary>
    private sealed class NoHandler : ILinkOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void An_address_the_system_cannot_open_is_copied_and_the_player_told()
    {
        using var host = Settings();
        // Swapped in after the settings are open but before the contact panel is tapped, so the
        // opener must be looked up no earlier than that.
        host.Services.Links = new NoHandler();
        host.TapWhenReady("ContactButton").Wait(0.5f).TapWhenReady("MailButton");
        Assert.Equal("hello@darvolinek.ir", host.Clipboard.Text); // the address, not the mailto: line
        Assert.Equal(string.Format(ContactPanel.NOT_OPENED, "hello@darvolinek.ir"), host.World.FindComponent<Toast>()!.Message);
    }

    [Fact]
    public void Rating_reports_the_tap_opens_the_store_and_is_not_asked_again()
    {
        using var host = Settings();
        host.TapWhenReady("RateUsButton");
        var rate = host.World.FindComponent<RateUs>()!;
        host.Wait(0.5f);
        Assert.True(rate.GameObject.ActiveInHierarchy);
        Assert.True(rate.Sparks!.Emitting); // the sparks play while it shows
        Assert.Contains("OnRateUsClicked MSWi", host.Sdks.Calls);

        host.TapWhenReady("RateButton");
        // Opening the window has already recorded one OnRateUsClicked call, so the last one is
        // taken to get the call made by the rate button.
        Assert.Equal("OnRateUsClicked R5RWi", host.Sdks.Calls.Last(c => c.StartsWith("OnRateUsClicked", StringComparison.Ordinal)));
        Assert.Equal([BuildSettings.StorePageAddress], Opened(host));
        Assert.Equal("true", PlayerPrefs.GetString(RateUs.RATE_US_USED_KEY));
        // Stops 0.2 seconds short of the delay, where the window must still be active; the next
        // wait ends 0.8 seconds past it, leaving time to close.
        host.Wait(RateUs.CLOSE_DELAY - 0.2f);
        Assert.True(rate.GameObject.ActiveSelf); // it shakes a moment first
        host.Wait(1f);
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.False(rate.Sparks.Emitting);
    }

    [Fact]
    public void Later_closes_the_window_without_rating()
    {
        using var host = Settings();
        host.TapWhenReady("RateUsButton").Wait(0.5f).TapWhenReady("LaterButton").Wait(1f);
        Assert.False(host.IsShown("RateUs"));
        Assert.Empty(Opened(host));
        // Declining leaves the key absent, in contrast to the "true" stored after rating.
        Assert.False(PlayerPrefs.HasKey(RateUs.RATE_US_USED_KEY));
    }
}
