/*
 * Drives the rewarded-video and interstitial logic against a loopback server whose configured
 * modes decide what the networks answer. Most tests start an AdScene, step game time until a load
 * settles, ask for an ad, then read what the callbacks left in Results, Failures and Unavailable.
 * ShowVideo answers 0 when something starts playing, 1 without a connection and 2 when no video is
 * ready. Game time moves only through the steps, while server answers take real time, so waits on
 * the server go through StepUntil or Settle. ErrorLog and PopUpCanvas.wait are static, and the
 * shared collection keeps xUnit from running these tests in parallel with others in it.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Ads;

namespace Darvolinek.Tests.Ads;

/// <summary>Every outcome of a rewarded video and an interstitial, with the networks on the real back end and
/// their behaviour set in its operator file.</summary>
[Collection("Statics")]
public class AdControllerTests
{
    // The video the controller keeps ready, once the server has filled it.
    private static async Task<AdScene> WithVideoReady(string admob = "no_fill")
    {
        var scene = await AdScene.StartAsync("fill", admob);
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "a video to be loaded");
        return scene;
    }

    /// <summary>
    /// Follows one video over its whole length. The replacement load must start with the playback
    /// rather than after it, and the callback must run exactly once, with both flags true.
    /// </summary>
    [Fact]
    public async Task A_video_watched_to_its_end_completes_and_rewards_once_and_the_next_one_loads_while_it_plays()
    {
        await using var scene = await WithVideoReady();

        Assert.Equal(0, scene.ShowVideo());
        Assert.True(scene.Player.IsPlaying);
        Assert.True(scene.Ads.IsRequestingVideo, "the next video is asked for as this one starts");
        var ad = scene.Player.Playing!;
        Assert.InRange(ad.Seconds, 5, 15);
        Assert.True(ad.Rewarded);
        Assert.True(scene.Player.CloseButton.GameObject.ActiveSelf);
        Assert.False(scene.Player.SkipButton.GameObject.ActiveSelf);

        // Stops half a second short of the end, where the countdown still reads 1 and nothing has
        // been reported. The one-second step after it crosses the end by about half a second.
        scene.Step(ad.Seconds - 0.5f);
        Assert.Empty(scene.Results);
        Assert.Equal(Darvolinek.Game.Text.PersianNumber.Of(1), scene.Player.Countdown.Text);
        scene.Step(1f);
        Assert.Equal([(true, true)], scene.Results);
        Assert.False(scene.Player.IsPlaying);
        Assert.Equal(0, scene.Failures);
        Assert.Empty(scene.Unavailable);
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "the next video");
    }

    /// <summary>
    /// Covers both answers to the close question: KeepWatching resumes the video, ConfirmClose ends
    /// it. The callback still runs after an early close, with both flags false, so a caller always
    /// hears that the video is over.
    /// </summary>
    [Fact]
    public async Task A_video_closed_early_asks_first_and_then_neither_completes_nor_rewards()
    {
        await using var scene = await WithVideoReady();
        scene.ShowVideo();
        scene.Step(2);

        scene.Player.Close();
        Assert.True(scene.Player.ConfirmPanel.ActiveSelf);
        // Elapsed must be exactly equal after three more seconds of frames, which holds only if
        // the open question stops the clock completely.
        var at = scene.Player.Elapsed;
        scene.Step(3);
        Assert.Equal(at, scene.Player.Elapsed); // it waits for the answer
        scene.Player.KeepWatching();
        scene.Step(1);
        Assert.True(scene.Player.Elapsed > at);

        scene.Player.Close();
        scene.Player.ConfirmClose();
        Assert.Equal([(false, false)], scene.Results);
        Assert.False(scene.Player.IsPlaying);
    }

    [Fact]
    public async Task The_back_key_also_asks_before_closing()
    {
        await using var scene = await WithVideoReady();
        scene.ShowVideo();
        // A queued key is seen only when the world steps, so a few frames must run before the
        // panel can be checked.
        scene.World.Input.QueueKey(Key.Back, true);
        scene.Step(0.1f);
        Assert.True(scene.Player.ConfirmPanel.ActiveSelf);
        Assert.True(Darvolinek.Game.Presentation.PopUpCanvas.wait, "the back key is the ad's, not the panels' under it");
        scene.Player.ConfirmClose();
        Assert.Equal([(false, false)], scene.Results);
        Assert.False(Darvolinek.Game.Presentation.PopUpCanvas.wait);
    }

    // A load that fails is not asked again before its wait is over, and then asks by itself.
    [Theory]
    [InlineData("no_fill", AdController.NO_AD_RETRY)]
    [InlineData("load_error", AdController.NETWORK_ERROR_RETRY)]
    public async Task A_failed_load_leaves_nothing_to_show_and_is_retried_after_its_wait(string mode, float wait)
    {
        // Settle checks its condition before stepping. Without the short step first, it could
        // return before a request had even begun.
        await using var scene = await AdScene.StartAsync(mode);
        scene.Step(0.1f);
        scene.Settle();

        // The refusal is reported three ways: the returned 2, one run of the failure action and
        // one event carrying the same 2. The result callback stays silent, because no video
        // started.
        Assert.Equal(2, scene.ShowVideo());
        Assert.Equal(1, scene.Failures);
        Assert.Equal([2], scene.Unavailable);
        Assert.Empty(scene.Results);

        // From here the server would fill a request, so only the controller's own wait can hold
        // the next one back. The steps stop 1 s before the wait ends, then go on to about 0.5 s
        // past it.
        scene.SetModes("fill");
        scene.Step(wait - 1, frame: 1f);
        Assert.False(scene.Ads.IsRequestingVideo || scene.Ads.IsVideoAvailable, "asked again before the wait was over");
        scene.Step(1.5f, frame: 0.5f);
        Assert.True(scene.Ads.IsRequestingVideo, "the wait is over and the video is asked for");
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "the retried video");
    }

    /// <summary>
    /// With a lifetime of 30 s, the video is still there after 28 s and gone after 31 s. The
    /// replacement request must already be running then, with no retry wait in between.
    /// </summary>
    [Fact]
    public async Task A_video_kept_past_its_time_expires_and_the_next_is_asked_for_at_once()
    {
        await using var scene = await AdScene.StartAsync("fill", expireSeconds: 30);
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "a video to be loaded");
        scene.Step(28, frame: 1f);
        Assert.True(scene.Ads.IsVideoAvailable);
        scene.Step(3, frame: 1f);
        Assert.True(scene.Ads.IsRequestingVideo, "the expired video is replaced at once");
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "the new video");
    }

    /// <summary>
    /// Calls TryToGetVideo directly, standing in for the focus event, after a no-fill answer has
    /// started the retry wait.
    /// </summary>
    [Fact]
    public async Task Regaining_focus_asks_at_once_during_a_wait()
    {
        await using var scene = await AdScene.StartAsync("no_fill");
        scene.Step(0.1f);
        scene.Settle();
        scene.SetModes("fill");
        scene.Step(30, frame: 1f);
        scene.Ads.TryToGetVideo();
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "the video asked for on focus");
    }

    /// <summary>
    /// The server goes down before the first step, so the request gets no answer at all. Unlike
    /// load_error, where a running server reports the failure, this must not lead to a retry after
    /// NETWORK_ERROR_RETRY.
    /// </summary>
    [Fact]
    public async Task A_network_that_cannot_be_reached_is_not_retried_by_itself()
    {
        await using var scene = await AdScene.StartAsync("fill");
        await scene.Server.Running.DisposeAsync();
        scene.Step(0.1f);
        scene.Settle();
        scene.Step(AdController.NETWORK_ERROR_RETRY + 10, frame: 5f);
        Assert.False(scene.Ads.IsRequestingVideo);
        Assert.Equal(2, scene.ShowVideo()); // the device is still online: the server had nothing
    }

    [Fact]
    public async Task Without_a_connection_nothing_is_asked_and_a_video_reports_no_internet()
    {
        await using var scene = await AdScene.StartAsync("fill");
        // The controller asks for the connection state through a delegate, so this takes effect at
        // once. Both the attempt made while stepping and the explicit one must then stay idle.
        scene.Connected = false;
        scene.Step(1);
        scene.Ads.TryToGetVideo();
        Assert.False(scene.Ads.IsRequestingVideo);

        Assert.Equal(1, scene.ShowVideo());
        Assert.Equal(1, scene.Failures);
        Assert.Equal([1], scene.Unavailable);
        Assert.False(scene.Player.IsPlaying);
    }

    /// <summary>
    /// Here the load succeeds and only the showing fails, so ShowVideo still returns 0. The result
    /// is held back until the message has been up for FAILED_MESSAGE_SECONDS, and then comes as
    /// neither completed nor rewarded.
    /// </summary>
    [Fact]
    public async Task A_video_the_network_refuses_to_show_stops_with_a_message_and_rewards_nothing()
    {
        await using var scene = await AdScene.StartAsync("show_error");
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "a video to be loaded");

        Assert.Equal(0, scene.ShowVideo());
        scene.StepUntil(() => scene.Player.Message.GameObject.ActiveSelf, "the show error's message");
        Assert.Empty(scene.Results);
        scene.Step(AdPlayer.FAILED_MESSAGE_SECONDS + 0.1f);
        Assert.Equal([(false, false)], scene.Results);
        Assert.False(scene.Player.IsPlaying);
    }

    [Fact]
    public async Task A_slow_network_has_nothing_to_show_until_its_answer_comes()
    {
        // The scene configures slow answers with a delay of 2 s, which leaves time to see a
        // request that is pending while no video is ready.
        await using var scene = await AdScene.StartAsync("slow_load");
        scene.Step(0.1f);
        Assert.True(scene.Ads.IsRequestingVideo);
        Assert.Equal(2, scene.ShowVideo());
        scene.StepUntil(() => scene.Ads.IsVideoAvailable, "the slow video");
    }

    [Fact]
    public async Task A_request_that_asks_for_no_ad_gets_none_whatever_the_operator_set()
    {
        // Uses the client without a controller, since NoFill is part of the request settings. The
        // callback is delivered by stepping the world, so answer stays null until then.
        await using var server = await Darvolinek.Tests.Online.LoopbackServer.StartAsync();
        var world = new World();
        AdAnswer? answer = null;
        var client = new AdServerClient("tapsell", new AdNetworkSettings
        {
            Server = Darvolinek.Game.Services.ServerAddress.Of(server.Address), NoFill = true,
        }, world);
        client.RequestAd(AdServerClient.REWARDED_VIDEO, "zone", (a, _, _) => answer = a);
        Darvolinek.Tests.Online.OnlineDriver.StepUntil(world, () => answer != null);
        Assert.Equal(AdAnswer.NoFill, answer);
    }

    // ---- interstitials ----

    [Fact]
    public async Task An_interstitial_shows_only_once_loaded_and_can_be_skipped_after_its_seconds()
    {
        await using var scene = await AdScene.StartAsync("no_fill", admob: "no_fill");
        scene.Settle();
        scene.Step(0.5f);
        // Clears what the failed loads may have logged, so the SHOW_ERROR_LOG entry checked below
        // comes from showing an interstitial that was not loaded.
        ErrorLog.Reset();
        scene.Ads.ShowInterstitial();
        Assert.False(scene.Player.IsPlaying);
        scene.SetModes("no_fill", admob: "fill");
        scene.Ads.PreloadInterstitial();
        scene.StepUntil(() => scene.Ads.IsInterstitialLoaded, "the interstitial");
        Assert.Contains(ErrorLog.Recent, e => e.Message == AdmobHandler.SHOW_ERROR_LOG);

        scene.Ads.ShowInterstitial();
        var ad = scene.Player.Playing!;
        Assert.False(ad.Rewarded);
        Assert.False(scene.Player.CloseButton.GameObject.ActiveSelf);
        // The two steps land 0.2 s before and 0.2 s after SkipAfter. That margin is wider than the
        // fraction of a frame by which Step can overshoot.
        scene.Step(ad.SkipAfter - 0.2f);
        Assert.False(scene.Player.SkipButton.GameObject.ActiveSelf);
        scene.Step(0.4f);
        Assert.True(scene.Player.SkipButton.GameObject.ActiveSelf);
        scene.Player.Skip();
        Assert.False(scene.Player.IsPlaying);

        scene.Ads.ShowInterstitial(); // used up: the next one needs its own load
        Assert.False(scene.Player.IsPlaying);
    }

    /// <summary>
    /// One ShowVideo call plays two ads in a row. The interstitial ends without touching Results,
    /// and only the rewarded video after it reports, once.
    /// </summary>
    [Fact]
    public async Task A_video_asked_for_while_an_interstitial_is_loaded_follows_it_and_pays_once()
    {
        await using var scene = await WithVideoReady(admob: "fill");
        scene.StepUntil(() => scene.Ads.IsInterstitialLoaded, "the interstitial the video's load asked for");

        Assert.Equal(0, scene.ShowVideo());
        var first = scene.Player.Playing!;
        Assert.False(first.Rewarded);
        scene.Step(first.Seconds + 0.1f);
        var video = scene.Player.Playing!;
        Assert.NotSame(first, video);
        Assert.True(video.Rewarded);
        Assert.Empty(scene.Results);
        scene.Step(video.Seconds + 0.1f);
        Assert.Equal([(true, true)], scene.Results);
    }

    [Fact]
    public void The_unit_settings_fall_back_to_the_built_in_ones_when_the_lookup_has_none()
    {
        using var sandbox = new Darvolinek.Tests.Engine.Platform.PlatformSandbox();
        var world = new World();
        var host = new GameObject(world, "Host").AddComponent<Darvolinek.Game.Presentation.TapOutside>();
        var ads = new AdController(new AdNetworkSettings());
        // The lookup answers an empty string for names it lacks, and that must count as missing:
        // only TAPSELL_VIDEO takes the remote value.
        ads.Initialization(host, key => key == "TAPSELL_VIDEO" ? "remote-zone" : "", null, null);
        Assert.Equal("remote-zone", ads.Units["TAPSELL_VIDEO"]);
        Assert.Equal(AdController.BUILT_IN_TAPSELL_APPID, ads.Units["TAPSELL_APPID"]);
        Assert.Equal(70, AdController.BUILT_IN_TAPSELL_APPID.Length);
        Assert.Equal(AdController.BUILT_IN_ADMOBE_INTERSTITIAL, ads.Units["ADMOBE_INTERSTITIAL"]);
    }
}
