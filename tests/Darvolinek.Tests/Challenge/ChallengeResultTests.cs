/*
 * Drives the challenge result popup through its timing, its plain and video rewards, and the back
 * key. Each test opens it through Open with a chosen star count, then presses its buttons and
 * compares the purse with the coins read beforehand. A video is faked by a callback that answers
 * at once, so no real ad is needed. Time is the host's stepped frame time, not the wall clock.
 */
using Darvolinek.Engine;
using Darvolinek.Game.Challenge;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>The result popup: stars one by one, then one choice, paid once, and back to the list.</summary>
[Collection("Statics")]
public class ChallengeResultTests
{
    // The popup opened straight for a star count, over a finished run (lookups: 40/60 coins, 20/80/120 by video).
    private static ChalangeWin Open(GameHost host, int stars, Action<Action<bool, bool>, Action>? video = null)
    {
        // The run is started first, then the popup gets its video callback and is switched on, and
        // only then does Init give it the stars and the reward lookups by star count.
        host.StartRun(ChallengePlay.Make(2, ChallengePlay.MARKET));
        var win = host.World.FindComponent<ChalangeWin>()!;
        win.ShowVideoAd = video;
        win.GameObject.SetActive(true);
        win.Init(stars, k => ChallengeRuns.Defaults[k], k => ChallengeRuns.ByAd[k], s => "ویدیو");
        return win;
    }

    /// <summary>
    /// Adds up frame time until the condition holds. It gives up at about ten seconds and returns
    /// that, which then falls outside the caller's range.
    /// </summary>
    private static float SecondsUntil(GameHost host, Func<bool> ready)
    {
        var t = 0f;
        for (; t < 10 && !ready(); t += host.Touch.FrameSeconds) host.Touch.Step();
        return t;
    }

    /// <summary>
    /// The accepted ranges, 1.96 to 2.21 s for three stars and 1.65 to 1.90 s for two, do not
    /// overlap, so the third star has to cost time of its own.
    /// </summary>
    [Theory]
    [InlineData(3, 2.06f)]
    [InlineData(2, 1.75f)]
    public void The_reward_can_be_taken_once_the_stars_are_in(int stars, float seconds)
    {
        using var host = new GameHost();
        var win = Open(host, stars);
        Assert.InRange(SecondsUntil(host, () => win.Rewad.Interactable && win.Rewad.GameObject.ActiveInHierarchy), seconds - 0.1f, seconds + 0.15f);
    }

    [Fact]
    public void Taking_the_reward_pays_it_once_leaves_no_video_and_returns_to_the_list()
    {
        using var host = new GameHost();
        var coins = host.Manager.GetCoin;
        var asked = 0;
        // This video would pay if it were asked for, so the count of 0 and the plain 60 coins
        // together show it never ran.
        var win = Open(host, 3, (done, _) => { asked++; done(true, true); });
        host.TapWhenReady(win.Rewad);
        Assert.False(win._showAdButton.Interactable);
        win.Rewad.Click(); // a second press is nothing
        Assert.Equal(coins + 60, host.Manager.GetCoin);
        Assert.Equal(0, asked);
        host.StepUntil(() => host.List().GameObject.ActiveInHierarchy && !win.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the list");
        Assert.False(ChalangeWordRegin.instance!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The video reward replaces the plain one: two stars give 80, not 40 + 80.
    /// </summary>
    [Theory]
    [InlineData(2, true, 80)]
    [InlineData(3, true, 120)]
    [InlineData(3, false, 0)]
    public void A_watched_video_pays_the_larger_reward_instead_and_a_skipped_one_leaves_the_coins(int stars, bool watched, int paid)
    {
        using var host = new GameHost();
        var coins = host.Manager.GetCoin;
        var win = Open(host, stars, (done, _) => done(watched, true));
        host.TapWhenReady(win._showAdButton);
        host.Wait(0.5f);
        Assert.Equal(coins + paid, host.Manager.GetCoin);
        Assert.Equal(!watched, win.Rewad.Interactable); // after a skipped video the coins are still there to take
    }

    [Fact]
    public void One_star_pays_nothing_the_back_key_waits_and_a_watched_video_gives_the_entrance_back()
    {
        using var host = new GameHost();
        var coins = host.Manager.GetCoin;
        var win = Open(host, 1);
        host.Wait(2.3f).Back().Wait(0.1f);
        Assert.True(win.GameObject.ActiveInHierarchy); // too early
        // The back key was ignored at 2.3 s, and the popup must become closable within one more
        // second.
        host.StepUntil(() => win.CanClose, 1, "the choices");
        host.Back().Wait(2);
        Assert.False(win.GameObject.ActiveInHierarchy);
        Assert.Equal(coins, host.Manager.GetCoin);

        // The first popup paid nothing, so the same coin count still serves as the base; 20 is the
        // one-star video amount.
        var refunded = Open(host, 1, (done, _) => done(true, false));
        host.TapWhenReady(refunded._showAdButton);
        Assert.Equal(coins + 20, host.Manager.GetCoin);
    }

    [Fact]
    public void With_two_or_three_stars_the_back_key_never_closes_it()
    {
        using var host = new GameHost();
        var win = Open(host, 3);
        // Three seconds is past the point where the reward can be taken, so the refusal is not
        // just the early wait.
        host.Wait(3).Back().Wait(1).Back().Wait(1);
        Assert.True(win.GameObject.ActiveInHierarchy);
    }
}
