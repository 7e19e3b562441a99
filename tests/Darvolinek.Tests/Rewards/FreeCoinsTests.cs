/*
 * Opens the free-coins window from the main menu and checks what its rows do. AtMainMenu brings a
 * returning player to the menu and OpenPanel gets from there to the window, also after a restart
 * or a close. Results are read from the purse, from PlayerPrefs and from the calls the host
 * records for pages, shop and reports.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Rewards.FreeCoins;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Rewards;

/// <summary>The free-coins window opened from the main menu: its one-time gifts and its other ways to coins.</summary>
[Collection("Statics")]
public sealed class FreeCoinsTests
{
    private static GameHost AtMainMenu()
    {
        var host = new GameHost();
        host.ComeBackAt(host.Level(5));
        return host;
    }

    private static void OpenPanel(GameHost host)
    {
        // The panel for returning players may be in front when the menu opens, so it is closed
        // first if it is there.
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("FreeCoinButton");
        host.StepUntil(() => host.IsShown("Free_Coin_Panel"), 3, "the free-coins window");
    }

    public static TheoryData<string, string, string> Gifts => new()
    {
        { "TelegramDAButton", Free_Coin_PanelScript.TELEGRAM_KEY, BuildSettings.TelegramChannelAddress },
        { "InstagramDAButton", Free_Coin_PanelScript.INSTAGRAM_KEY, BuildSettings.InstagramPageAddress },
    };

    /// <summary>
    /// Three taps in all, two before the restart and one after. The page opens three times and
    /// three presses are reported, but the 60 coins are paid and reported once. The stored key
    /// carries that over the restart, where the row shows its tick instead of the number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gifts))]
    public void A_gift_is_paid_on_the_first_tap_only_even_after_a_restart_and_its_page_opens_every_time(string button, string key, string address)
    {
        using var host = AtMainMenu();
        OpenPanel(host);
        var coins = host.Purse.Coins;

        host.TapWhenReady(button);
        Assert.Equal(coins + 60, host.Purse.Coins);
        Assert.Equal(Free_Coin_PanelScript.RECEIVED, PlayerPrefs.GetString(key, ""));
        host.TapWhenReady(button);
        Assert.Equal(coins + 60, host.Purse.Coins);

        host.Restart();
        OpenPanel(host);
        var row = host.Shown(button)!;
        Assert.True(row.Find("Tick")!.ActiveSelf);
        Assert.False(row.Find("Number")!.ActiveSelf);
        host.TapWhenReady(button);
        Assert.Equal(coins + 60, host.Purse.Coins);
        Assert.Equal(3, host.Flows.Count("open " + address));
        // The gift is told once, as free coins from its page; each tap is told as a press of its button.
        var source = key == Free_Coin_PanelScript.TELEGRAM_KEY ? "Telegram" : "Instagram";
        Assert.Equal(1, host.Sdks.Count($"FreeCoinReward 60 {source.ToLowerInvariant()}"));
        Assert.Equal(3, host.Sdks.Count($"OnFreeCoinsButtonClicked {source}"));
    }

    [Fact]
    public void The_shop_video_waits_for_the_shop_to_be_introduced()
    {
        using var host = AtMainMenu();
        OpenPanel(host);
        host.Wait(1); // fully open: only its dimness can refuse the tap
        // A locked row stays visible but dimmed, and its tap must not reach the shop.
        Assert.True(host.Shown("AdVideoButton")!.GetComponent<Darvolinek.Engine.UI.CanvasGroup>()!.Alpha < 0.5f);
        host.Tap("AdVideoButton");
        host.Wait(0.5f);
        Assert.Equal(0, host.Flows.Count("shop"));

        // The window is closed and opened again after the key is set; the tap is expected to work
        // only from that new opening.
        PlayerPrefs.SetInt(Free_Coin_PanelScript.SHOP_UNLOCKED_KEY, 1);
        host.Back();
        host.Wait(1);
        OpenPanel(host);
        host.TapWhenReady("AdVideoButton");
        Assert.Equal(1, host.Flows.Count("shop"));
    }

    [Fact]
    public void The_invitation_row_leads_to_the_invitation_panel()
    {
        using var host = AtMainMenu();
        OpenPanel(host);
        host.TapWhenReady("InvideFriendButton");
        host.StepUntil(() => host.IsShown("InvideFriend"), 3, "the invitation panel");
        // The invitation panel replaces the window instead of lying over it.
        Assert.False(host.IsShown("Free_Coin_Panel"));
    }
}
