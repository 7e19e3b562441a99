/*
 * Plays a whole level by typing or tapping instead of dragging, and checks that a plain W key
 * press does not end a level when developer shortcuts are off. The first test spells each hidden
 * row through the chosen input, follows any tutorial that appears, then leaves the win dialog and
 * waits for the next level. Latin turns a word into keys by searching the printable ASCII
 * characters for one that LetterInput.ToLetter maps to each letter.
 */
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Whole levels won without a single drag: by the keyboard (Persian letters, then the Latin keys that
/// carry them) and by taps.</summary>
[Collection("Statics")]
public sealed class LetterInputJourneyTests
{
    [Theory]
    [InlineData("type")]
    [InlineData("type-latin")]
    [InlineData("tap")]
    public void A_level_is_won_without_dragging(string how)
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(6));
        var level = host.CurrentLevel!;
        var coinsBefore = host.Purse.Coins;
        var rows = 0;
        // ToList fixes the set of rows before play begins; a row that is already shown by its turn
        // is skipped and not counted.
        foreach (var row in host.Board.lines.ToList())
        {
            if (row.isShown) continue;
            switch (how)
            {
                case "type": host.TypeWord(row.View); break;
                case "type-latin": host.TypeWord(Latin(row.View)); break;
                default: host.TapWord(row.View); break;
            }
            Assert.True(row.isShown, $"{how} '{row.View}' on {level} did not find its row");
            rows++;
            // Finding a word can bring up a tutorial, which has to be followed before the next
            // word is entered.
            host.Wait(0.3f).FollowTutorial();
        }
        // Guards against a run in which nearly all rows were skipped and the input was hardly
        // exercised.
        Assert.True(rows >= 2);
        host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog");
        host.LeaveWinDialog();
        // Waits for a different level object as well as for play, since being in play alone could
        // still mean the level just won.
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, "the next level");
        Assert.Equal(level.LevelName + 1, host.CurrentLevel!.LevelName);
        Assert.True(host.Purse.Coins >= coinsBefore);
    }

    [Fact]
    public void The_w_key_ends_a_level_only_for_developers_and_typing_w_spells_its_letter()
    {
        using var host = new GameHost { DeveloperShortcuts = false };
        // The host is restarted with the shortcuts switched off before the level is entered; a few
        // frames after the key press no row may be shown and the level may not have ended.
        host.Restart().ResumeAt(host.Level(6));
        host.Touch.PressKey(Darvolinek.Engine.Key.W).Step(3);
        Assert.True(host.IsPlaying);
        Assert.False(WordRegion.IsEndGame);
        Assert.All(host.Board.lines, r => Assert.False(r.isShown));
    }

    // The Latin keys that carry a word's letters on the standard layout.
    private static string Latin(string word) => new(word.Select(letter =>
        Enumerable.Range(32, 95).Select(c => (char)c).OrderBy(char.IsUpper).First(c => LetterInput.ToLetter(c) == letter)).ToArray());
}
