/*
 * Plays the whole path from prize wheel to purse: a controller loads a video from a loopback
 * server, the wheel is made to land on the video-only bundle, and the bundle is paid after the
 * video ends. The controller is put into the host's services and initialized by hand, and a video
 * must be ready before the wheel is opened.
 */
using System.Text.Json.Nodes;
using Darvolinek.Game.Ads;
using Darvolinek.Game.Rewards.Zoduvere;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Ads;

/// <summary>A rewarded video played in the game through the real controller and the back end's ad network.</summary>
[Collection("Statics")]
public class AdJourneyTests
{
    [Fact]
    public async Task The_prize_wheel_s_bundle_is_paid_by_a_video_watched_to_its_end()
    {
        var configuration = new JsonObject
        {
            ["ads"] = new JsonObject { ["tapsell"] = new JsonObject { ["mode"] = "fill" }, ["admob"] = new JsonObject { ["mode"] = "no_fill" } },
        }.ToJsonString();
        await using var server = await LoopbackServer.StartAsync(configuration);
        using var host = new GameHost();
        host.ResumeAt(host.Level(4)).Wait(1f);
        host.SetPurse(200, 2, 1);
        var ads = new AdController(new AdNetworkSettings { Server = ServerAddress.Of(server.Address) });
        host.Services.AdController = ads;
        ads.Initialization(host.Manager, _ => null, null, null);
        // The answer arrives in real time but is handled in game frames, so the loop both steps
        // and sleeps, for at most 15 real seconds.
        var end = DateTime.UtcNow.AddSeconds(15);
        while (!ads.IsVideoAvailable && DateTime.UtcNow < end)
        {
            host.Wait(0.1f);
            System.Threading.Thread.Sleep(5);
        }
        Assert.True(ads.IsVideoAvailable, "a video is kept ready");

        host.StepUntil(() => host.World.FindObject("ZoduvereButton")!.ActiveSelf, 400, "the Zoduvere button");
        host.TapWhenReady("ZoduvereButton");
        host.StepUntil(() => host.IsShown("Zoduvere"), 2, "the wheel's window");
        var panel = host.World.FindComponent<Zoduvere>()!;
        // Fixes the draw, so the landing does not depend on chance.
        panel.PrizeDraw = _ => 4; // the bundle, which opens only by video
        host.TapWhenReady("StartButton");
        host.TapWhenReady("StopButton");
        host.StepUntil(() => panel.LandedSector >= 0, 15, "the wheel to rest");
        host.TapWhenReady("ForceAdRewardButton");

        Assert.True(ads.Player!.IsPlaying, "the video plays over the wheel");
        Assert.True(host.IsShown("AdScreen"));
        // Nothing is paid while the video plays; afterwards only the second amount rises, from 2
        // to 3.
        Assert.Equal((200, 2, 1), host.Purse);
        host.StepUntil(() => !ads.Player.IsPlaying, 20, "the video's end");
        host.StepUntil(() => !host.IsShown("Zoduvere"), 3, "the wheel's window to close");
        Assert.Equal((200, 3, 1), host.Purse);
    }
}
