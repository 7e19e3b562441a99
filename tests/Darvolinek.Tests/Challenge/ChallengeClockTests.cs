/*
 * Checks when the challenge clock takes stars, turns red and stops. Started begins a run with
 * limits of 30 and 60 seconds and resets the clock, and Run then steps the world by hand, so
 * elapsed time depends on no real clock. Results are read from the header's stars and the timer
 * label.
 */
using Darvolinek.Game.Challenge;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>The clock on the engine's time, stepped in exact quarter seconds.</summary>
[Collection("Statics")]
public class ChallengeClockTests
{
    private static void Run(GameHost host, float seconds)
    {
        // A quarter is exact in binary, so the sum does not drift: 30.75 seconds is exactly 123
        // steps.
        for (var t = 0f; t < seconds; t += 0.25f) host.World.Step(0.25f);
    }

    // Number 2: no tutorial holds the clock. OneStar 30, TwoStar 60.
    private static GameHost Started()
    {
        var host = new GameHost();
        host.StartRun(ChallengePlay.Make(2, ChallengePlay.MARKET, oneStar: 30, twoStar: 60));
        ChalangeGame.Instance!.ResetTheValues(); // from zero, whatever waiting for the wheel took
        return host;
    }

    [Theory]
    [InlineData(30.75f, 3, "۰۰:۳۰")]
    [InlineData(31f, 2, "۰۰:۳۱")]
    [InlineData(59.75f, 2, "۰۰:۵۹")]
    [InlineData(60f, 1, "۰۱:۰۰")]
    public void The_stars_burn_at_the_two_limits_and_the_label_reads_whole_seconds(float seconds, int stars, string label)
    {
        using var host = Started();
        Run(host, seconds);
        Assert.Equal(stars, Chalangeheader.Instance!.GetStars());
        Assert.Equal(label, ChalangeGame.Instance!.Timer.Text);
        // The label is red exactly when one star is left.
        Assert.Equal(stars == 1, ChalangeGame.Instance.Timer.Color == ChalangeGame.Instance.timerRedColor);
    }

    [Fact]
    public void After_the_second_star_the_clock_stops_and_never_takes_the_last()
    {
        using var host = Started();
        // Far past both limits, yet the label stays at the second one, 60 seconds.
        Run(host, 200);
        Assert.Equal(1, Chalangeheader.Instance!.GetStars());
        Assert.Equal("۰۱:۰۰", ChalangeGame.Instance!.Timer.Text);
    }

    [Fact]
    public void Losing_focus_at_five_seconds_leaves_one_star_at_once_and_a_red_frozen_clock()
    {
        using var host = Started();
        Run(host, 5);
        host.World.SendApplicationFocus(false);
        // A single step after the loss is enough for both stars to go.
        host.World.Step(0.25f);
        var game = ChalangeGame.Instance!;
        Assert.Equal(1, Chalangeheader.Instance!.GetStars());
        Assert.Equal(game.timerRedColor, game.Timer.Color);
        var shown = game.Timer.Text;
        Run(host, 10);
        Assert.Equal(shown, game.Timer.Text);
    }

    [Fact]
    public void Focus_lost_outside_a_run_costs_nothing_in_the_next_one()
    {
        using var host = new GameHost();
        // Focus is lost and regained before any run exists, so nothing may carry over into the run
        // started next.
        host.World.SendApplicationFocus(false);
        host.World.SendApplicationFocus(true);
        host.StartRun(ChallengePlay.Make(2, ChallengePlay.MARKET));
        Run(host, 5);
        Assert.Equal(3, Chalangeheader.Instance!.GetStars());
    }
}
