/*
 * Drives the shop panel through a GameHost that taps objects by name and steps time, then checks
 * the panel's state, the purse and the SDK calls the host records. Most tests run Playing, which
 * resumes level 10 with the shop unlocked, and then Open, which walks into the shop and returns
 * the live panel. What the shop is to show, such as packages, a running offer or an ad controller,
 * is put in place between those two calls. Grants are made by calling the game manager's
 * OnPurhcaseDone directly. After a Restart the panel has to be opened and fetched again.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Rewards.Offers;
using Darvolinek.Game.Services;
using Darvolinek.Game.Shop;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Inventory;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Shop;

/// <summary>The shop as the game builds it, opened from a level's header: its pages, its packs' prices from the
/// back end's packages, the one-time packs, the limited offer and the TV's video with its cool-down.</summary>
[Collection("Statics")]
public class ShopPanelTests
{
    /// <summary>
    /// Price and active are JSON strings while coin is a number, so the price must be parsed before
    /// it can be formatted: "12000" is expected on the label as PersianNumber.Price(12000).
    /// </summary>
    private const string COIN_PACK = """{"coin":350,"price":"12000","product_id":"coins.350","active":"1"}""";
    /// <summary>
    /// Covers two rules with one package: active "0" blocks the sale, and a b_lantern of 0 hides
    /// that line even though a description for it is present.
    /// </summary>
    private const string ONE_TIME_INACTIVE =
        """{"coin":1300,"y_lantern":4,"y_lantern_des":"۴ فانوس زرد","b_lantern":0,"b_lantern_des":"هیچ","price":"31000","percent_des":"٪۵۵","active":"0"}""";
    /// <summary>
    /// Active, so a button that goes inert in the test using it can only owe that to the purchase.
    /// It also leaves out the blue lantern fields.
    /// </summary>
    private const string ONE_TIME_ACTIVE = """{"coin":500,"y_lantern":3,"y_lantern_des":"۳ فانوس زرد","price":"15000","active":"1"}""";

    private static GameHost Playing(FakeRemoteConfig? config = null)
    {
        var host = new GameHost(shop: true);
        host.ComeBackAt(host.Level(10));
        // Set before Continue, so the level starts with the shop already unlocked.
        PlayerPrefs.SetInt(Darvolinek.Game.Navigation.MainMenuPanel.SHOP_UNLOCKED_KEY, 1); // the shuffle lesson opened it
        host.Continue().Wait(1f);
        // Replaced last but still ahead of Open, because the shop's labels and buttons are checked
        // against these packages.
        if (config != null) host.Manager.RemoteConfig = config;
        return host;
    }

    private static ShopPanel Open(GameHost host)
    {
        host.TapWhenReady("ShopButton");
        host.StepUntil(() => host.IsShown("ShopPanel"), 2, "the shop");
        // The first visit's lesson points at the TV; a tap lets it go.
        if (host.IsShown("Shoptutorial")) host.TapWhenReady("Shoptutorial").Wait(0.1f);
        // Read only once the panel is on screen. The instance belongs to the current run of the
        // game, so a reference held from before a Restart must not be reused.
        return ShopPanel.Instance!;
    }

    /// <summary>
    /// Single throws unless exactly one item carries the id, so a missing or doubled pack fails
    /// here and not in a later label check.
    /// </summary>
    private static IapCoinItem CoinItem(ShopPanel shop, string id) => shop._iapCoinItems.Single(i => i._itemId == id);

    [Fact]
    public void It_opens_on_the_one_time_packs_priced_from_the_packages_and_goes_back_to_the_level()
    {
        var config = new FakeRemoteConfig();
        config.Packages["ShopPack1"] = COIN_PACK;
        config.Packages["OnTimePack2"] = ONE_TIME_INACTIVE;
        using var host = Playing(config);
        var shop = Open(host);

        Assert.Equal(EGameState.Shop, host.Manager.GameState);
        Assert.True(shop.OnceOferPanel.ActiveSelf);
        Assert.False(shop.NormalOFerPanel.ActiveSelf || shop.LimitedOferPanel.ActiveSelf);
        // The tab of the page on show is the one that cannot be pressed.
        Assert.False(shop.OnceOferButton.Interactable);
        Assert.Equal(ShopPanel.LIMITED_TAB, shop.TemperaryButtonText.Text);
        Assert.False(host.IsShown("ItemDescription"));

        // A pack with a package shows its price and coins, in Persian digits; one without keeps the shipped labels.
        var pack = CoinItem(shop, "ShopPack1");
        Assert.Equal(CPersianConverter.ToPersian(PersianNumber.Price(12000)), pack._priceLable!.Text);
        Assert.Equal(CPersianConverter.ToPersian(ShopPanel.CoinsText(350)), pack._coinLable!.Text);
        // Checks the digits without relying on the converters: the two comparisons above would
        // still pass if the helpers left ASCII digits in place, since both sides would match.
        Assert.DoesNotContain(pack._priceLable.Text + pack._coinLable.Text, char.IsAsciiDigit);
        // The list counts from zero and the ids from one, so index 1 is ShopPack2, which has no
        // package in this config.
        var shipped = ShopBuilder.CoinPacks[1];
        Assert.Equal(CPersianConverter.ToPersian(ShopPanel.CoinsText(shipped.Coins)), CoinItem(shop, "ShopPack2")._coinLable!.Text);

        // A one-time pack its package marks inactive cannot be bought; without blue lanterns that line hides.
        Assert.False(shop.OnceButton[1].Interactable);
        Assert.False(shop.OnceOferParts[1].ActiveSelf);
        Assert.True(shop.OnceButton[0].Interactable);
        // The label's parent is what goes inactive, so the whole line disappears and not just its
        // text.
        Assert.False(shop._iapOneTimeItems[1]._BLanternLable!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian("۴ فانوس زرد"), shop._iapOneTimeItems[1]._YLanternLable!.Text);

        // The tabs: coins, then the limited page, empty while no offer runs.
        host.TapWhenReady("NormalOFerButton");
        Assert.True(shop.NormalOFerPanel.ActiveSelf);
        Assert.False(shop.OnceOferPanel.ActiveSelf);
        host.TapWhenReady("LimitedOferButton");
        Assert.False(shop.LimitedOferPanel.ActiveSelf || shop.NormalOFerPanel.ActiveSelf || shop.OnceOferPanel.ActiveSelf);
        // Both other tabs stay pressable, so the player can leave the empty page.
        Assert.True(shop.NormalOFerButton.Interactable && shop.OnceOferButton.Interactable);

        // A pack's button buys through the game manager: with no connection the vendor says so and sells nothing.
        host.Sdks.Calls.Clear();
        var purse = host.Purse;
        host.TapWhenReady("NormalOFerButton").TapWhenReady("ShopPack1Button").Wait(0.2f);
        // The event counts packs from zero: ShopPack1 is reported as ShopUnlimitedPack0.
        Assert.Contains("OnShopPackClicked ShopUnlimitedPack0", host.Sdks.Calls);
        Assert.True(host.IsShown("NoInternetMessage"));
        Assert.Equal(purse, host.Purse);

        Assert.True(host.IsShown("ShopPanel"));
        host.Back();
        host.StepUntil(() => !host.IsShown("ShopPanel"), 2, "the shop to close");
        // Closing must hand the canvas back to the level's own screen as well as restore the game
        // state, or the next back key would act on the wrong panel.
        Assert.Same(host.Screen.GameObject, PopUpCanvas.Instance!.GetCurrentPanel());
        Assert.Equal(EGameState.GamePlay, host.Manager.GameState);
        Assert.True(host.IsPlaying);
    }

    [Fact]
    public void A_limited_offer_that_runs_opens_the_shop_on_it_filled_from_the_stored_offer()
    {
        using var host = Playing();
        host.Flows.IsLimitedOfferRunning = true;
        // The recorder takes the vendor's place before the shop opens, so the contents the panel
        // passes on for the limited pack can be read from Altered.
        host.Services.VendorContorller = host.Sdks;
        PlayerProfile.SetLimitOfferData(OfferTimers.BUILT_IN_OFFER);
        var shop = Open(host);

        Assert.True(shop.LimitedOferPanel.ActiveSelf);
        Assert.False(shop.OnceOferPanel.ActiveSelf || shop.NormalOFerPanel.ActiveSelf);
        Assert.False(shop.LimitedOferButton.Interactable);
        Assert.Equal(ShopPanel.LIMITED_TAB_RUNNING, shop.TemperaryButtonText.Text);
        Assert.True(host.IsShown("ItemDescription"));
        Assert.Equal(PersianNumber.Of(1200), shop._limitOfferItem._coinLable!.Text);
        Assert.Equal(CPersianConverter.ToPersian(PersianNumber.Price(49000)), shop._limitOfferItem._pirceLable!.Text);
        // Its button buys the offer that is shown.
        Assert.Contains(host.Sdks.Altered, a => a.ItemId == OfferTimers.LIMITED_OFFER_PACK && a.Data.SequenceEqual([1200, 6, 3]));
    }

    [Fact]
    public void A_bought_one_time_pack_stays_inert_after_a_restart_even_when_its_package_is_active()
    {
        var config = new FakeRemoteConfig();
        config.Packages["OnTimePack1"] = ONE_TIME_ACTIVE;
        using var host = Playing(config);
        host.SetPurse(100, 0, 0);
        var shop = Open(host);
        Assert.True(shop.OnceButton[0].Interactable);

        host.Manager.OnPurhcaseDone("OnTimePack1", [500, 3, 0]); // as the vendor does once the store has taken the payment
        // Checked with no time stepped since the grant: the open shop must block a second purchase
        // at once.
        Assert.False(shop.OnceButton[0].Interactable);
        Assert.False(shop.OnceOferParts[0].ActiveSelf);
        Assert.True(shop.OnceButton[2].Interactable);
        host.Wait(1.5f);
        // 100 coins held plus 500 granted make 600; the 3 lands in the first hint count.
        Assert.Equal((600, 3, 0), host.Purse);

        host.Restart();
        // The same config, with the pack still active, so only the remembered purchase can keep
        // the button inert after the restart.
        host.Manager.RemoteConfig = config;
        host.Continue().Wait(1f);
        shop = Open(host);
        Assert.False(shop.OnceButton[0].Interactable);
        Assert.False(shop.OnceOferParts[0].ActiveSelf);
        Assert.True(shop.OnceButton[1].Interactable);
    }

    [Fact]
    public void A_granted_pack_flies_its_coins_into_the_counter_which_counts_up_to_the_purse()
    {
        using var host = Playing();
        host.SetPurse(100, 0, 0);
        var shop = Open(host);
        host.TapWhenReady("NormalOFerButton");
        Assert.Equal(PersianNumber.Of(100), shop.CoinText.Text);

        host.Manager.OnPurhcaseDone("ShopPack3", [1500]);
        // The purse holds the full 100 + 1500 before any frame runs; the flying coins and the
        // counter only catch up with it.
        Assert.Equal(1600, host.Manager.GetCoin);
        Assert.True(shop.IsAnimatingCoins);
        host.Wait(0.5f);
        // The bounds leave out both 100 and 1600, so a counter that has not started or has jumped
        // to the end fails.
        Assert.InRange(shop.ShownCoins, 101, 1599);
        Assert.Contains(host.World.AllObjects(), o => o.Name == "FlyingCoin" && o.ActiveInHierarchy);
        host.Wait(1f);
        Assert.False(shop.IsAnimatingCoins);
        Assert.Equal(PersianNumber.Of(1600), shop.CoinText.Text);
        // Coins must be destroyed, not merely hidden, or they would pile up with further
        // purchases.
        Assert.DoesNotContain(host.World.AllObjects(), o => o.Name == "FlyingCoin" && !o.IsDestroyed);
    }

    [Fact]
    public void The_free_coins_video_row_leads_to_the_shop_and_the_window_comes_back_when_the_shop_closes()
    {
        // Starts from the main menu and not through Playing, because the free coins window is
        // opened there.
        using var host = new GameHost(shop: true);
        host.ComeBackAt(host.Level(10));
        PlayerPrefs.SetInt(Darvolinek.Game.Navigation.MainMenuPanel.SHOP_UNLOCKED_KEY, 1); // read as the window opens
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("FreeCoinButton");
        host.StepUntil(() => host.IsShown("Free_Coin_Panel"), 3, "the free coins");
        host.Wait(1);

        host.TapWhenReady("AdVideoButton");
        host.StepUntil(() => host.IsShown("ShopPanel"), 2, "the shop");
        Assert.False(host.IsShown("Free_Coin_Panel"));
        if (host.IsShown("Shoptutorial")) host.TapWhenReady("Shoptutorial");
        Assert.True(host.IsShown("TVButton"));

        host.TapWhenReady("ShopBackButton");
        // Both conditions sit in one wait because the window has to return as the shop goes, with
        // no further tap.
        host.StepUntil(() => !host.IsShown("ShopPanel") && host.IsShown("Free_Coin_Panel"), 3, "the free coins again");
        Assert.True(host.IsShown("BackPanel"), "the window's dark backing is back with it");
        Assert.Equal(EGameState.MainMenu, host.Manager.GameState);
    }

    // ---- the TV ----

    [Theory]
    [InlineData(true, true, 45)]
    [InlineData(true, false, 45)] // completed is what counts
    [InlineData(false, false, 0)]
    public void The_TV_pays_only_a_completed_video(bool completed, bool rewarded, int paid)
    {
        using var host = Playing();
        host.SetPurse(100, 0, 0);
        // Installed before Open, so the shop finds this network when it decides whether a video is
        // on offer.
        host.Services.AdController = new FinishingAds(completed, rewarded);
        var shop = Open(host);
        Assert.True(shop.HaveVideo);
        Assert.True(shop.TVTwinkel.ActiveSelf);
        Assert.False(shop._text.GameObject.ActiveSelf);

        host.TapWhenReady("TVButton").Wait(1.5f);
        Assert.Equal(100 + paid, host.Manager.GetCoin);
        Assert.Contains("OnVideoAddClicked", host.Sdks.Calls);
        Assert.Equal(completed, host.Sdks.Calls.Contains("FreeCoinReward 45 tv"));
        // A completed video starts the cool-down; one broken off pays nothing and leaves the TV
        // ready for another try.
        Assert.Equal(!completed, shop.HaveVideo);
    }

    [Fact]
    public void The_TV_s_cool_down_counts_hours_and_minutes_and_holds_across_a_restart()
    {
        using var host = Playing();
        host.Services.AdController = new FinishingAds(true, true);
        var shop = Open(host);
        host.TapWhenReady("TVButton").Wait(0.1f);

        Assert.False(shop.TVButton.Interactable);
        Assert.False(shop.TVTwinkel.ActiveSelf);
        Assert.True(shop._text.GameObject.ActiveSelf);
        Assert.Equal(PersianNumber.Digits("06:00"), shop._text.Text);

        // Moves 2:34:30 on, leaving 3:25:30 of the six hours. Leftover seconds are dropped, so
        // 03:25 shows, and the half minute keeps the check away from a minute's edge.
        host.Clock.Now += TimeSpan.FromHours(2) + TimeSpan.FromMinutes(35) - TimeSpan.FromSeconds(30);
        host.Restart();
        host.Continue().Wait(1f);
        shop = Open(host);
        Assert.False(shop.HaveVideo);
        Assert.Equal(PersianNumber.Digits("03:25"), shop._text.Text);

        // Another 3:26 brings the total to 6:00:30, just past the end. The shop is already open,
        // so it must notice the expiry by itself.
        host.Clock.Now += TimeSpan.FromHours(3) + TimeSpan.FromMinutes(26);
        host.Wait(0.1f);
        Assert.True(shop.HaveVideo);
        Assert.True(shop.TVButton.Interactable);
    }

    /// <summary>
    /// Whole minutes only, with both parts padded to two digits: 59 seconds read 00:00, and 12
    /// hours and 61 seconds read 12:01.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 25 * 60, "03:25")]
    [InlineData(59, "00:00")]
    [InlineData(6 * 3600, "06:00")]
    [InlineData(12 * 3600 + 61, "12:01")]
    public void The_cool_down_reads_hours_colon_minutes(int seconds, string text) =>
        Assert.Equal(PersianNumber.Digits(text), ShopPanel.CoolDownText(seconds));

    // A video network whose every video ends at once with the given flags.
    private sealed class FinishingAds(bool completed, bool rewarded) : IAdController
    {
        public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner) { }
        public void TryToGetVideo() { }
        public int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed)
        {
            // Called back before the method returns, so the reward is handled inside the tap's own
            // call. The failure callback is never used.
            onShowVideoAdDone(completed, rewarded);
            return 0;
        }
        /// <summary>
        /// Subscribers are accepted and dropped, since this network never reports a video as
        /// unavailable.
        /// </summary>
        public event Action<int>? OnVideoUnavailable { add { } remove { } }
        public void PreloadInterstitial() { }
        public void ShowInterstitial() { }
        public void HideNativeBanner() { }
        public void PanelSentToBack(GameObject panel) { }
    }
}
