/*
 * Plays the game through GameHost with an AdController that talks to a loopback ad server, whose
 * configuration decides which network fills. A test first brings the game to a level and steps it
 * until the controller's requests have settled, then taps its way to the moment an ad is due. It
 * checks what the player sees there: a message, a running video or the next level. The shop tests
 * also compare the coins before and after, since neither a missing video nor one closed early may
 * pay.
 */
using System.Text.Json.Nodes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Ads;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Ads;

/// <summary>The game with the real controller from its start: a video asked for and not had tells the player why,
/// one closed early pays nothing, and an interstitial comes between levels when one is loaded.</summary>
[Collection("Statics")]
public class AdsInGameTests
{
    [Theory]
    [InlineData(true, "ServerProblemMessage")]
    [InlineData(false, "NoInternetMessage")]
    public async Task The_shop_s_video_without_an_ad_shows_why(bool online, string message)
    {
        var configuration = new JsonObject { ["ads"] = new JsonObject { ["tapsell"] = new JsonObject { ["mode"] = "no_fill" } } }.ToJsonString();
        await using var server = await LoopbackServer.StartAsync(configuration);
        // HasConnection is what the controller is told, not the state of the network: with false
        // the loopback server is still up, yet the player must see the no-internet message.
        using var host = new GameHost(shop: true, ads: () => new AdController(new AdNetworkSettings
        {
            Server = ServerAddress.Of(server.Address), HasConnection = () => online,
        }));
        host.ComeBackAt(host.Level(10));
        PlayerPrefs.SetInt(MainMenuPanel.SHOP_UNLOCKED_KEY, 1);
        host.Continue().Wait(3f); // the controller starts two seconds in
        var ads = (AdController)host.Services.AdController;
        // The request travels over real HTTP, so stepping the game alone is not enough: the short
        // sleep gives the reply real time to arrive. The limit of 15 seconds is wall-clock time,
        // and running into it leaves IsRequestingVideo true, which fails the assertion below.
        var end = DateTime.UtcNow.AddSeconds(15);
        while (ads.IsRequestingVideo && DateTime.UtcNow < end)
        {
            host.Wait(0.1f);
            System.Threading.Thread.Sleep(5);
        }
        Assert.False(ads.IsRequestingVideo || ads.IsVideoAvailable, "the network had no ad");

        host.TapWhenReady("ShopButton");
        host.StepUntil(() => host.IsShown("ShopPanel"), 2, "the shop");
        // The tutorial is not certain to appear, so it is tapped away only when shown, before the
        // TV button is needed.
        if (host.IsShown("Shoptutorial")) host.TapWhenReady("Shoptutorial");
        var coins = host.Purse.Coins;
        var band = host.World.FindObject(message)!.Find("Band")!;
        // Checked before the tap, so that the band seen afterwards is known to come from it.
        Assert.False(band.ActiveSelf);
        host.TapWhenReady("TVButton");
        host.StepUntil(() => band.ActiveInHierarchy, 1, "the message");
        Assert.False(ads.Player!.IsPlaying);
        // Waits 0.2 s longer than the message stays, so the band must be gone without another tap.
        host.Wait(AdsBuilder.MESSAGE_SECONDS + 0.2f);
        Assert.False(band.ActiveSelf);
        Assert.Equal(coins, host.Purse.Coins);
    }

    [Fact]
    public async Task The_back_key_during_the_TV_s_video_is_the_ad_s_and_closing_it_early_pays_nothing()
    {
        // The video lasts 10 seconds and is left after about 3, so it is still running when the
        // back key comes. With admob on no_fill no interstitial can mix into the test.
        var configuration = new JsonObject
        {
            ["ads"] = new JsonObject { ["tapsell"] = new JsonObject { ["seconds"] = 10 }, ["admob"] = new JsonObject { ["mode"] = "no_fill" } },
        }.ToJsonString();
        await using var server = await LoopbackServer.StartAsync(configuration);
        using var host = new GameHost(shop: true, ads: () => new AdController(new AdNetworkSettings { Server = ServerAddress.Of(server.Address) }));
        host.ComeBackAt(host.Level(10));
        PlayerPrefs.SetInt(MainMenuPanel.SHOP_UNLOCKED_KEY, 1);
        host.Continue().Wait(3f);
        var ads = (AdController)host.Services.AdController;
        var end = DateTime.UtcNow.AddSeconds(15);
        while (!ads.IsVideoAvailable && DateTime.UtcNow < end)
        {
            host.Wait(0.1f);
            System.Threading.Thread.Sleep(5);
        }
        host.TapWhenReady("ShopButton");
        host.StepUntil(() => host.IsShown("ShopPanel"), 2, "the shop");
        if (host.IsShown("Shoptutorial")) host.TapWhenReady("Shoptutorial");
        var coins = host.Purse.Coins;

        host.TapWhenReady("TVButton").Wait(3f);
        Assert.True(ads.Player!.IsPlaying);
        // The back key must open the ad's own question and not close the shop below it; only the
        // tap on yes ends the video.
        host.Back().Wait(0.2f);
        Assert.True(host.IsShown("AdConfirm"));
        host.Touch.TapOn(host.Shown("AdConfirmYes")!);
        host.Wait(0.5f);
        Assert.False(ads.Player.IsPlaying);
        Assert.True(host.IsShown("ShopPanel"), "the shop under the ad stays");
        Assert.Equal(coins, host.Purse.Coins);
        Assert.True(host.Shown("ShopPanel")!.GetComponent<Darvolinek.Game.Shop.ShopPanel>()!.HaveVideo, "the TV stays on");
    }

    // Between levels: the interstitial the level's load asked for plays as the player moves on, when the network
    // filled one; with none, the next level comes straight away.
    [Theory]
    [InlineData("fill", true)]
    [InlineData("no_fill", false)]
    public async Task Moving_on_from_a_won_level_shows_the_interstitial_when_one_is_loaded(string admob, bool shown)
    {
        var configuration = new JsonObject
        {
            ["ads"] = new JsonObject { ["tapsell"] = new JsonObject { ["mode"] = "no_fill" }, ["admob"] = new JsonObject { ["mode"] = admob } },
        }.ToJsonString();
        await using var server = await LoopbackServer.StartAsync(configuration);
        using var host = new GameHost(ads: () => new AdController(new AdNetworkSettings { Server = ServerAddress.Of(server.Address) }));
        host.ResumeAt(host.Level(5)).Wait(3f);
        var ads = (AdController)host.Services.AdController;
        var end = DateTime.UtcNow.AddSeconds(15);
        // With a fill expected, the loop also waits for the interstitial; without one it ends as
        // soon as the video request is over, as there is nothing to load.
        while ((ads.IsRequestingVideo || (shown && !ads.IsInterstitialLoaded)) && DateTime.UtcNow < end)
        {
            host.Wait(0.1f);
            System.Threading.Thread.Sleep(5);
        }
        Assert.Equal(shown, ads.IsInterstitialLoaded);

        // Taken before the level is solved, because the move to the next level is recognised by
        // CurrentLevel differing from this value.
        var won = host.CurrentLevel;
        host.SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.CurrentLevel != won, GameHost.PATIENCE, "the next level");
        Assert.Equal(shown, ads.Player!.IsPlaying);
        if (!shown) return;
        Assert.True(ads.Player.Playing is { Rewarded: false });
        // The skip button is not there from the start of an interstitial, so the ad has to run
        // until it appears.
        host.StepUntil(() => ads.Player.SkipButton.GameObject.ActiveSelf, 10, "the skip button");
        host.Touch.TapOn(ads.Player.SkipButton.GameObject);
        host.Wait(0.2f);
        Assert.False(ads.Player.IsPlaying);
        // CurrentLevel has already changed while the ad covers the screen; this checks that the
        // level can really be played once the ad is closed.
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the next level under the ad");
    }
}
