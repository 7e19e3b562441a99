using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Rewards.Zoduvere;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Rewards;

/// <summary>The prize wheel played from the gameplay screen: the button after its delay, the window, a spin
/// forced onto a sector, and what the prize leaves in the profile.</summary>
[Collection("Statics")]
public class ZoduvereJourneyTests
{
    /// <summary>A returning player on level 4 (not won yet), or on the first level of character
    /// <paramref name="charecter"/>, with a known purse.</summary>
    private static GameHost Start(int charecter = 0)
    {
        var host = new GameHost();
        host.ResumeAt(charecter == 0 ? host.Level(4) : host.Level(charecter, 0, 0)).Wait(1f);
        host.SetPurse(200, 2, 1);
        return host;
    }

    private static Zoduvere Panel(GameHost host) => host.World.FindComponent<Zoduvere>()!;

    private static bool ButtonShown(GameHost host) => host.World.FindObject("ZoduvereButton")!.ActiveSelf;

    /// <summary>Waits out the button's delay and opens the wheel with it.</summary>
    private static Zoduvere OpenWheel(GameHost host)
    {
        host.StepUntil(() => ButtonShown(host), 400, "the Zoduvere button");
        host.TapWhenReady("ZoduvereButton");
        host.StepUntil(() => host.IsShown("Zoduvere"), 2, "the wheel's window");
        return Panel(host);
    }

    /// <summary>Starts the wheel, stops it with the draw forced onto <paramref name="sector"/>, and waits until
    /// it rests.</summary>
    private static void SpinOnto(GameHost host, Zoduvere panel, int sector)
    {
        panel.PrizeDraw = _ => sector;
        host.TapWhenReady("StartButton");
        host.TapWhenReady("StopButton");
        host.StepUntil(() => panel.LandedSector >= 0, 15, "the wheel to rest");
        Assert.Equal(sector, panel.LandedSector);
        Assert.Equal(sector, Zoduvere.GetIndex(panel.spinnerTovan!.Angle));
    }

    private static void AssertGameEnded(GameHost host)
    {
        host.StepUntil(() => !host.IsShown("Zoduvere"), 3, "the wheel's window to close");
        Assert.False(ButtonShown(host));
    }

    [Fact]
    public void Three_appearances_on_a_level_each_pay_their_coins_and_the_third_is_the_last()
    {
        using var host = Start();
        var purse = host.Purse.Coins;

        // 1st: sector 0, the plain 10 coins.
        var panel = OpenWheel(host);
        SpinOnto(host, panel, 0);
        Assert.True(host.IsShown("AdRewardButton"), "sector 0 offers its video double");
        host.TapWhenReady("RewardButton");
        AssertGameEnded(host);
        Assert.Equal(purse += 10, host.Purse.Coins);

        // 2nd: sector 1 doubled by a watched video: 100 instead of 50.
        panel = OpenWheel(host);
        panel.ShowVideoAd = (done, _) => done(true, false);
        SpinOnto(host, panel, 1);
        host.TapWhenReady("AdRewardButton");
        AssertGameEnded(host);
        Assert.Equal(purse += 100, host.Purse.Coins);

        // 3rd: sector 2, 100 coins and no video.
        panel = OpenWheel(host);
        SpinOnto(host, panel, 2);
        Assert.False(host.IsShown("AdRewardButton"));
        host.TapWhenReady("RewardButton");
        AssertGameEnded(host);
        Assert.Equal(purse += 100, host.Purse.Coins);

        Assert.Equal(3, host.Manager.HaveZoduvere["0_0_3"]);
        Assert.False(host.Board.HaveZoduvere);
        Assert.Equal(
            [
                "ZoduvereButtonActived", "OnSpinnerClicked", "CoinReward 10 zoduvere",
                "ZoduvereButtonActived", "OnSpinnerClicked", "OnWatchVideoAd 2ZoduvereWi", "CoinReward 100 zoduvere",
                "ZoduvereButtonActived", "OnSpinnerClicked", "CoinReward 100 zoduvere",
            ],
            host.Sdks.Calls.Where(c => c.Contains("zoduvere", StringComparison.OrdinalIgnoreCase) || c.StartsWith("OnSpinner", StringComparison.Ordinal)));
        host.Wait(400);
        Assert.False(ButtonShown(host));
    }

    [Fact]
    public void The_hint_the_video_bundle_and_the_special_pack()
    {
        using var host = Start();

        var panel = OpenWheel(host);
        SpinOnto(host, panel, 3);
        host.TapWhenReady("RewardButton");
        AssertGameEnded(host);
        Assert.Equal((200, 3, 1), host.Purse);

        // The bundle opens only by video; on the first character it is a yellow lantern.
        panel = OpenWheel(host);
        panel.ShowVideoAd = (done, _) => done(true, true);
        SpinOnto(host, panel, 4);
        Assert.False(host.IsShown("RewardButton"));
        Assert.True(host.IsShown("Exit"), "the bundle may be left without watching");
        host.TapWhenReady("ForceAdRewardButton");
        AssertGameEnded(host);
        Assert.Equal((200, 4, 1), host.Purse);

        // The last sector ends the game and offers the first special pack, whose button starts its purchase.
        panel = OpenWheel(host);
        SpinOnto(host, panel, 5);
        AssertGameEnded(host);
        host.StepUntil(() => host.IsShown("Pack6_1"), 2, "the special pack");
        host.TapWhenReady("OP6");
        Assert.Equal(1, host.World.FindObject("Pack6_1")!.GetComponent<Spinner_pack_6>()!.PurchasesStarted);
        Assert.Equal((200, 4, 1), host.Purse);
    }

    [Fact]
    public void From_the_seventh_character_on_the_bundle_is_a_blue_lantern_and_the_pack_the_third()
    {
        using var host = Start(charecter: 6);
        var panel = OpenWheel(host);
        panel.ShowVideoAd = (done, _) => done(true, false);
        SpinOnto(host, panel, 4);
        host.TapWhenReady("ForceAdRewardButton");
        AssertGameEnded(host);
        Assert.Equal((200, 2, 2), host.Purse);

        panel = OpenWheel(host);
        SpinOnto(host, panel, 5);
        AssertGameEnded(host);
        host.StepUntil(() => host.IsShown("Pack6_3"), 2, "the third special pack");
        Assert.False(host.IsShown("Pack6_1"));
    }

    [Fact]
    public void A_video_the_game_s_ad_service_plays_pays_the_bundle()
    {
        using var host = Start();
        var ads = new PlayingAds();
        host.Services.AdController = ads;

        var panel = OpenWheel(host);
        SpinOnto(host, panel, 4);
        host.TapWhenReady("ForceAdRewardButton");
        AssertGameEnded(host);
        Assert.Equal(1, ads.Shown);
        Assert.Equal((200, 3, 1), host.Purse);
    }

    // An ad network whose every video is watched to the end and rewards.
    private sealed class PlayingAds : Darvolinek.Game.Inventory.IAdController
    {
        public int Shown { get; private set; }
        public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner) { }
        public void TryToGetVideo() { }
        public int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed)
        {
            Shown++;
            onShowVideoAdDone(true, true);
            return 0;
        }
        public event Action<int>? OnVideoUnavailable { add { } remove { } }
        public void PreloadInterstitial() { }
        public void ShowInterstitial() { }
        public void HideNativeBanner() { }
        public void PanelSentToBack(GameObject panel) { }
    }

    [Fact]
    public void Without_a_video_the_double_says_so_and_the_plain_prize_stays_while_the_bundle_is_lost()
    {
        using var host = Start();

        var panel = OpenWheel(host); // the ad service shows no video
        SpinOnto(host, panel, 0);
        host.TapWhenReady("AdRewardButton");
        host.StepUntil(() => host.IsShown("VideoMessage"), 1, "the no-video message");
        host.TapWhenReady("RewardButton");
        AssertGameEnded(host);
        Assert.Equal(210, host.Purse.Coins);

        panel = OpenWheel(host);
        SpinOnto(host, panel, 4);
        host.TapWhenReady("ForceAdRewardButton");
        AssertGameEnded(host);
        Assert.Equal((210, 2, 1), host.Purse);
        Assert.True(host.Board.HaveZoduvere, "the next appearance is armed");

        // Leaving the bundle by the cross forgoes it too: this appearance cannot be spun again.
        panel = OpenWheel(host);
        SpinOnto(host, panel, 4);
        host.TapWhenReady("Exit");
        AssertGameEnded(host);
        Assert.Equal((210, 2, 1), host.Purse);
    }

    [Fact]
    public void Closed_unspun_the_button_stays_the_letters_wait_and_the_wheel_reopens_where_it_stopped()
    {
        using var host = Start();
        var panel = OpenWheel(host);

        // While the window is open the letter wheel takes no word.
        var row = host.Board.lines[0];
        host.Touch.Spell(row.View);
        host.Wait(1);
        Assert.DoesNotContain(row.cells, c => c.isShown);

        host.TapWhenReady("Exit");
        host.StepUntil(() => !host.IsShown("Zoduvere"), 2, "the window to close");
        Assert.True(ButtonShown(host));

        panel = OpenWheel(host);
        SpinOnto(host, panel, 2);
        var rested = (int)panel.spinnerTovan!.Angle;
        Assert.Equal(rested, PlayerPrefs.GetInt(Zoduvere.OTZ_KEY, -1));
        host.TapWhenReady("RewardButton");
        AssertGameEnded(host);

        host.Restart().Continue().Wait(1f);
        panel = OpenWheel(host);
        Assert.Equal(rested, panel.spinnerTovan!.Angle);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 0)]
    [InlineData(60.5f, 1)]
    [InlineData(180, 2)]
    [InlineData(240.1f, 4)]
    [InlineData(300, 4)]
    [InlineData(359.9f, 5)]
    public void Sector_edges_belong_to_the_sector_below(float angle, int sector) =>
        Assert.Equal(sector, Zoduvere.GetIndex(angle));
}
