/*
 * Checks when the extra-word button appears on level 4: only after the character and season's
 * delay has passed without a new word, and not at all on a level already won.
 */
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class ZoduvereTimerTests
{
    /// <summary>A returning player on level 4, which has an extra word beside its answers.</summary>
    private static GameHost Start(bool won = false)
    {
        var host = new GameHost();
        if (won) host.Level(4).SetWin();
        host.ResumeAt(host.Level(4)).Wait(1f);
        return host;
    }

    private static bool ButtonShown(GameHost host) => host.World.FindObject("ZoduvereButton")!.ActiveSelf;

    [Fact]
    public void The_button_turns_up_only_after_the_whole_delay_without_a_new_word()
    {
        using var host = Start();
        var delay = host.Manager.GetZoduvereTimer(0, 0);
        var record = host.CurrentLevel!.GetLevel()!;
        // Each wait stops 10 seconds short of the delay. Counted from the last word, the button is
        // due after (delay - 10) + 11 = delay + 1 seconds.
        host.Wait(delay - 10).Spell(host.Board.lines[0].View);   // a find restarts the countdown
        host.Wait(delay - 10).Spell(record.YellowList[0]);        // so does a new extra word
        host.Wait(delay - 10);
        Assert.False(ButtonShown(host));
        host.Wait(11f);
        Assert.True(ButtonShown(host));
        // Level 4 is stored under its 0-based character, season and level, hence 0_0_3.
        Assert.Equal(1, host.Manager.HaveZoduvere["0_0_3"]);
        Assert.False(host.Board.HaveZoduvere);
    }

    [Fact]
    public void A_level_won_before_never_shows_it()
    {
        using var host = Start(won: true);
        host.Wait(host.Manager.GetZoduvereTimer(0, 0) + 10);
        Assert.False(ButtonShown(host));
    }
}
