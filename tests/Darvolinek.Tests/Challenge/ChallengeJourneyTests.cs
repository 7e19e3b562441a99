/*
 * Plays whole challenges by touch from the main menu: open the list, tap a challenge, confirm,
 * then solve or leave it, and check coins, stars and list buttons along the way. Each test
 * installs two short challenges before opening the list, because the list shows what the character
 * holds. Game and server-free services run inside one GameHost, and StepUntil waits for each
 * screen before the next tap.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Challenge;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>Challenges played as a player plays them in the real game: in from the main menu by touch, every
/// blank dragged on the wheel, the result popup's choice tapped, and the profile looked at after each step.</summary>
[Collection("Statics")]
public class ChallengeJourneyTests
{
    [Fact]
    public void A_challenge_is_entered_from_the_menu_paid_once_solved_by_dragging_rewarded_and_then_only_shows_its_stars()
    {
        using var host = new GameHost();
        var challenge = ChallengePlay.Install(host, 0, ChallengePlay.MARKET, ChallengePlay.MARKET)[0];
        // Later amounts are relative to this: less 20 for entering, then plus 60 for three stars,
        // which leaves 40 more than at the start.
        var coins = host.Manager.GetCoin;

        host.TapWhenReady("ChalangesButton");
        host.StepUntil(() => ChalangePanel.instance is { GameObject.ActiveInHierarchy: true }, GameHost.PATIENCE, "the challenge list");
        var list = ChalangePanel.instance!;
        Assert.Equal(2, list.LevelButtons.Count);
        Assert.True(list.LevelButtons[0].Current!.ActiveSelf); // a new player's first challenge is the current one
        Assert.True(list.LevelButtons[1].Luck!.ActiveSelf);

        host.TapWhenReady(list.LevelButtons[0].button!);
        host.TapWhenReady("StartChalangeButton");
        host.Touch.TapOn(host.World.FindObject("StartChalangeButton")!); // a second tap on the closing popup
        host.StepUntil(() => ChallengePlay.IsPlaying(challenge), GameHost.PATIENCE, "the challenge to start");
        Assert.Equal(coins - 20, host.Manager.GetCoin); // entering costs its coins, once
        // A challenge that has been entered but not finished reports -2, which sets it apart from
        // any earned star count.
        Assert.Equal(-2, challenge.StarsGeted());
        Assert.Equal(2, host.Manager.GetLastChalange(0)); // counted as played from the start

        // The first challenge teaches: the clock waits while it explains, and runs once the player's turn comes.
        host.Wait(3);
        Assert.Equal(0, host.World.FindComponent<ChalangeTurorial>()!.Page);
        Assert.Equal(0f, ChalangeGame.tempTick);
        host.FollowChallengeTutorial();
        // The upper bound matters as well: a clock that had run during the tutorial would be past
        // one second.
        Assert.InRange(ChalangeGame.tempTick, 0.01f, 1f);
        host.SolveChallenge();

        host.StepUntil(() => host.IsShown("ChalangeWin "), GameHost.PATIENCE, "the result");
        var win = host.World.FindComponent<ChalangeWin>()!;
        Assert.Equal(3, win.StarCount);
        Assert.Equal(3, challenge.StarsGeted());
        Assert.Equal(3, host.Manager.ChalangeStars);
        host.TapWhenReady("Rewad");
        Assert.Equal(coins - 20 + 60, host.Manager.GetCoin);
        // The filter keeps only the challenge and its tutorial events, in the order they were
        // sent. A single "ChalangeCost 20" also shows that the second tap on the popup was not
        // charged.
        Assert.Equal(["ChalangeCost 20", "OnStartChalangeClicked", "ChalangeStart 0 1", "StartTutorial Challeng1", "CompleteTutorial Challeng1",
                "ChalangeEnd 0 1 3", "ChalangeRewardErned 60"],
            host.Sdks.Calls.Where(c => c.Contains("Chalange", StringComparison.Ordinal) || c.EndsWith("Challeng1", StringComparison.Ordinal)));
        // Waits for both conditions, so that the result popup no longer covers the list when it is
        // tapped.
        host.StepUntil(() => list.GameObject.ActiveInHierarchy && !host.IsShown("ChalangeWin "), GameHost.PATIENCE, "the list again");

        // Played: its stars, and a tap only says so.
        var played = list.LevelButtons[0];
        Assert.True(played.Stars!.ActiveSelf);
        Assert.All(played.StarsImage, s => Assert.True(s.ActiveSelf));
        Assert.True(list.LevelButtons[1].Current!.ActiveSelf);
        host.TapWhenReady(played.button!).Wait(0.5f);
        Assert.True(host.IsShown("ChalangePlayedPopUp"));
        Assert.False(ChalangeWordRegin.instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(coins + 40, host.Manager.GetCoin);

        // A restart builds a new content tree, so the challenges are installed again. The new
        // objects still report three stars, which shows that the result comes from the saved
        // profile.
        host.Restart();
        challenge = ChallengePlay.Install(host, 0, ChallengePlay.MARKET, ChallengePlay.MARKET)[0];
        Assert.Equal(3, challenge.StarsGeted());
        Assert.Equal(3, host.Manager.ChalangeStars);
        Assert.Equal(2, host.Manager.GetLastChalange(0));
        Assert.Equal(coins + 40, host.Manager.GetCoin);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Leaving_the_app_mid_run_burns_two_stars_and_the_run_ends_with_one_that_pays_nothing()
    {
        using var host = new GameHost();
        var challenges = ChallengePlay.Install(host, 0, ChallengePlay.MARKET, ChallengePlay.MARKET);
        host.Manager.SetLastChalange(0, 1); // the second challenge is current: no tutorial
        var coins = host.Manager.GetCoin;

        host.TapWhenReady("ChalangesButton");
        host.StepUntil(() => ChalangePanel.instance is { GameObject.ActiveInHierarchy: true }, GameHost.PATIENCE, "the challenge list");
        host.TapWhenReady(ChalangePanel.instance!.LevelButtons[1].button!);
        host.TapWhenReady("StartChalangeButton");
        host.StepUntil(() => ChallengePlay.IsPlaying(challenges[1]), GameHost.PATIENCE, "the challenge to start");
        // Solves the first blank only, so that focus is lost in the middle of a run.
        host.SpellOnChallenge("بازار").Wait(1);

        host.World.SendApplicationFocus(false);
        // Steps the game between losing and regaining focus, so that the loss is processed before
        // focus returns.
        host.Wait(0.1f);
        host.World.SendApplicationFocus(true);
        host.Wait(0.1f);
        Assert.Equal(1, Chalangeheader.Instance!.GetStars());
        var frozen = ChalangeGame.Instance!.Timer.Text;
        // The label shows whole seconds, so two seconds are enough to reveal a clock that still
        // runs.
        host.Wait(2);
        Assert.Equal(frozen, ChalangeGame.Instance.Timer.Text);

        host.SolveChallenge();
        host.StepUntil(() => host.IsShown("ChalangeWin "), GameHost.PATIENCE, "the result");
        Assert.True(host.IsShown("DontGoOutSide"));
        Assert.Equal(1, challenges[1].StarsGeted());
        host.TapWhenReady("bilakh");
        host.StepUntil(() => ChalangePanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the list again");
        // Only the entrance cost is gone: finishing with one star adds to the star total but pays
        // no coins.
        Assert.Equal(coins - 20, host.Manager.GetCoin);
        Assert.Equal(1, host.Manager.ChalangeStars);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_run_left_by_the_back_key_stays_unfinished_and_cannot_be_entered_again()
    {
        using var host = new GameHost();
        var challenges = ChallengePlay.Install(host, 0, ChallengePlay.MARKET, ChallengePlay.MARKET);
        // Makes the second challenge current, so no tutorial stands between entering and the back
        // key.
        host.Manager.SetLastChalange(0, 1);
        host.TapWhenReady("ChalangesButton");
        host.StepUntil(() => host.List().GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the challenge list");
        host.TapWhenReady(host.List().LevelButtons[1].button!);
        host.TapWhenReady("StartChalangeButton");
        host.StepUntil(() => ChallengePlay.IsPlaying(challenges[1]), GameHost.PATIENCE, "the challenge to start");
        // Read after the entrance was paid, so the check at the end shows that neither leaving nor
        // tapping again changes the purse.
        var coins = host.Manager.GetCoin;

        // The back key only opens the exit question; the run is left by the button tapped after
        // it.
        host.Back().Wait(0.5f);
        Assert.True(host.IsShown("ChalangeExist"));
        host.TapWhenReady("LeaveButton");
        host.StepUntil(() => host.List().GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the list again");
        Assert.Equal(1, host.Sdks.Count("ExitChalange 2"));
        Assert.Equal(-2, challenges[1].StarsGeted());
        var left = host.List().LevelButtons[1];
        Assert.True(left.Stars!.ActiveSelf);
        // The star row is shown for a challenge that was entered, but none is lit because the run
        // never finished.
        Assert.All(left.StarsImage, s => Assert.False(s.ActiveSelf));
        host.Wait(0.5f).TapWhenReady(left.button!).Wait(0.5f);
        // The played popup opens in place of the start popup, so an abandoned run gets no second
        // try.
        Assert.True(host.IsShown("ChalangePlayedPopUp"));
        Assert.Equal(coins, host.Manager.GetCoin);
        Assert.Equal(0, host.Manager.ChalangeStars);
    }
}
