using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.Timeline;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story.Cinematic;

/// <summary>A new player's first start against a real back end on loopback, from the splash to the main menu, and
/// the next start.</summary>
[Collection("Statics")]
public sealed class OpeningJourneyTests
{
    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    // The code the back end gives another install, the friend who sent the invitation.
    private static string FriendsCode(Uri address)
    {
        var world = new World();
        var friend = OnlineDriver.Client(world, address, device: "the-friend");
        string? reply = null;
        friend.InitialReferral(body => reply = body, (status, _) => Assert.Fail($"the friend got no code: {status}"));
        OnlineDriver.StepUntil(world, () => reply != null);
        using var doc = JsonDocument.Parse(reply!);
        return doc.RootElement.GetProperty("unique_id").GetString()!;
    }

    private static bool Playing(GameHost host, string sequence) =>
        host.World.FindObject(sequence)!.GetComponent<TimelinePlayer>() is { IsPlaying: true, GameObject.ActiveInHierarchy: true };

    private static void TapScreen(GameHost host) => host.Touch.TapOn(host.World.FindObject("InitialCinematic")!);

    [Fact]
    public async Task A_first_start_with_a_friend_s_code_taps_through_the_film_to_the_menu_and_the_next_start_shows_only_the_splash()
    {
        await using var server = await LoopbackServer.StartAsync();
        var code = FriendsCode(server.Address);
        using var host = new GameHost(online: Client(server.Address), referrals: true, opening: true);

        // The splash first, over a hidden menu; then the welcome screen.
        Assert.True(host.IsShown("VideoSplash"));
        Assert.False(host.IsShown("StartButton"));
        host.StepUntil(() => host.IsShown("OkButton"), 8, "the welcome screen");
        Assert.False(host.IsShown("VideoSplash"));

        // A wrong code is refused by the back end and the screen stays; the friend's code pays at once.
        host.TapWhenReady("OkButton").TapWhenReady("CodeBox");
        host.Touch.Type("WRONG23");
        host.TapWhenReady("SubmitButton");
        OnlineDriver.StepUntil(host.World, () => host.IsShown("InvalidCode")); // the back end answers in its own time
        Assert.Equal(0, host.Purse.Coins);
        host.TapWhenReady("CodeBox");
        for (var i = 0; i < 7; i++) host.Touch.PressKey(Key.Backspace);
        host.Touch.Type(code);
        host.TapWhenReady("SubmitButton");
        OnlineDriver.StepUntil(host.World, () => host.Purse.Coins == 120);
        Assert.True(host.IsShown("CoinParticle"));

        // The film, tapped through: a tap in a sequence's first second does nothing, a later one skips it.
        host.StepUntil(() => Playing(host, "SplashCinematic") && !host.IsShown("Wellcome"), 3, "the film");
        foreach (var sequence in new[] { "SplashCinematic", "CreditsCinematic", "GrandmaNarrativeCinematic", "LogoMotionCinematic" })
        {
            host.StepUntil(() => Playing(host, sequence), 6, sequence);
            if (sequence != "SplashCinematic") // the splash has played its first second behind the welcome's fade
            {
                TapScreen(host);
                Assert.True(Playing(host, sequence), $"a tap in the first second skipped {sequence}");
            }
            host.Wait(1.2f);
            if (sequence == "CreditsCinematic") // the credits by their own skip button, once it has come
            {
                host.StepUntil(() => host.IsShown("SkipCastButton"), 3, "the skip button");
                host.Wait(1).Tap("SkipCastButton");
            }
            else TapScreen(host);
            host.Wait(0.1f);
            Assert.False(Playing(host, sequence), $"a tap did not skip {sequence}");
        }
        Assert.Equal(1, host.Sdks.Count("SkipCinematic"));

        // The main menu, with the starting inventory on top of the invitation's coins.
        host.StepUntil(() => host.IsShown("StartButton"), 4, "the main menu");
        Assert.Equal((120 + GameManager.INITIAL_COINS, GameManager.INITIAL_FIRST_HELPS, GameManager.INITIAL_SECOND_HELPS), host.Purse);
        Assert.Equal(1, PlayerPrefs.GetInt(MenuCanvas.WELLCOME_SEEN_KEY));
        Assert.Equal(1, PlayerPrefs.GetInt(MenuCanvas.CAST_KEY));
        var purse = host.Purse;

        // The next start: the splash and the film's splash, nothing else, then the menu with the purse as it was.
        host.Restart();
        var seen = new HashSet<string>();
        host.StepUntil(() =>
        {
            foreach (var name in new[] { "VideoSplash", "Wellcome", "SplashCinematic", "CreditsCinematic", "GrandmaNarrativeCinematic" })
                if (host.IsShown(name)) seen.Add(name);
            return host.IsShown("StartButton");
        }, 10, "the main menu of the next start");
        Assert.Equal(new HashSet<string> { "VideoSplash", "SplashCinematic" }, seen);
        Assert.Equal(purse, host.Purse);
        host.StartNewPlayer();
        Assert.True(host.IsPlaying);
    }
}
