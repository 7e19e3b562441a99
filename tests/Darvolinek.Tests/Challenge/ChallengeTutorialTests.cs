/*
 * Covers the tutorial on switching blanks in challenge 14 and the popup announcing that a
 * character's challenges are open. Both depend on waiting: the first reads ChalangeGame.tempTick
 * to see whether the run's clock is held, the second checks the popup just before and just after
 * its delay.
 */
using Darvolinek.Game.Challenge;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>The second tutorial and the popup that opens a character's challenges.</summary>
[Collection("Statics")]
public class ChallengeTutorialTests
{
    [Fact]
    public void The_fourteenth_challenge_holds_the_clock_until_the_player_taps_another_blank()
    {
        using var host = new GameHost();
        // Two blanks, so there is another one to switch to; the clock must still read 0 after
        // three seconds.
        host.StartRun(ChallengePlay.Make(14, "اول\n-\nکتاب\nکتاب\nوسط\n-\nابرد\nدبار\n"));
        host.Wait(3);
        Assert.Equal(0f, ChalangeGame.tempTick);
        Assert.True(ChalangeLineDrawer.instance!.BackgroundEnable);
        host.FollowChallengeTutorial();
        var tutorial = host.World.FindComponent<ChalangeTurorialStep2>()!;
        Assert.True(tutorial.Hand.ActiveSelf);
        host.Wait(2);
        Assert.Equal(0f, ChalangeGame.tempTick);

        host.TapWhenReady(ChallengePlay.Board.chalangeButtons[1].button!).Wait(1);
        Assert.True(tutorial.IsDestroyed);
        Assert.False(ChalangeLineDrawer.instance.BackgroundEnable);
        // About one second, the wait since the tap: the time spent in the tutorial is not added
        // afterwards.
        Assert.InRange(ChalangeGame.tempTick, 0.5f, 1.5f);
        Assert.Same(ChallengePlay.Board.chalangeButtons[1], ChallengePlay.Board.CurrentWord);
    }

    /// <summary>
    /// With a single blank the second step is never left in the world, so nothing would be there to
    /// release a held clock.
    /// </summary>
    [Fact]
    public void A_fourteenth_challenge_with_one_blank_has_nothing_to_switch_to_and_lets_the_clock_go()
    {
        using var host = new GameHost();
        host.StartRun(ChallengePlay.Make(14, "تنها\n-\nنان\nنان\n"));
        host.FollowChallengeTutorial().Wait(1);
        Assert.Null(host.World.FindComponent<ChalangeTurorialStep2>());
        Assert.True(ChalangeGame.tempTick > 0.5f);
    }

    [Fact]
    public void A_character_s_challenges_open_a_second_after_the_level_and_the_popup_leads_to_their_list()
    {
        using var host = new GameHost();
        ChallengePlay.Install(host, 1, ChallengePlay.MARKET);
        var mode = new ChallengeMode { Popup = host.World.FindComponent<chalangeUnlocked>() };
        mode.CheckChallengeUnlock(1);
        mode.CheckChallengeUnlock(1); // the level loaded twice announces once
        // 0.8 s finds it hidden and 1.2 s finds it shown, which brackets the one-second delay.
        host.Wait(0.8f);
        Assert.False(host.IsShown("chalangeUnlocked"));
        host.Wait(0.4f);
        Assert.True(host.IsShown("chalangeUnlocked"));
        Assert.True(host.Manager.IsChallengeUnlocked(1));
        host.Back().Wait(0.5f);
        Assert.True(host.IsShown("chalangeUnlocked")); // only its button leaves it

        host.TapWhenReady("GoButton").Wait(0.5f);
        var list = host.List();
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.Equal(1, list.index);
        mode.CheckChallengeUnlock(1);
        // Longer than the delay, so a repeated announcement would have shown by now.
        host.Wait(1.5f);
        Assert.False(host.IsShown("chalangeUnlocked"));
    }
}
