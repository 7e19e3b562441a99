/*
 * Checks that a player can tell the word preview's verdicts and the board's letters apart by
 * picture and text. The first two tests use a WheelScene and call the preview's setters directly,
 * so how a board judges a word plays no part in them. The third plays a level in a GameHost: it
 * takes a hint, restarts, then spells the hinted row, comparing the cell's sprite at each stage.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Verdicts and hinted letters read without colour: each verdict has its own icon and word, and a hinted
/// letter looks unlike a found one until its row is found.</summary>
[Collection("Statics")]
public sealed class ReadableVerdictTests
{
    /// <summary>
    /// Six setters lead to four verdicts: "key" must look like "answer", and "earlier" like
    /// "exist". The first column selects the setter in the test's switch, where an unlisted name
    /// falls through to the wrong-answer setter.
    /// </summary>
    public static TheoryData<string, EVerdict, string> Verdicts => new()
    {
        { "answer", EVerdict.Right, "درست" },
        { "key", EVerdict.Right, "درست" },
        { "extra", EVerdict.Extra, "اضافه" },
        { "exist", EVerdict.Found, "تکراری" },
        { "earlier", EVerdict.Found, "تکراری" },
        { "wrong", EVerdict.Wrong, "اشتباه" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_verdict_shows_its_own_icon_and_word_and_a_new_word_clears_them(string how, EVerdict verdict, string word)
    {
        using var scene = new WheelScene();
        scene.Load("کتابر");
        var preview = scene.Preview;
        scene.DragOver(0, 1);
        switch (how)
        {
            case "answer": preview.SetAnswerColor(); break;
            case "key": preview.SetKeyStoreColor(); break;
            case "extra": preview.SetValidColor("کت"); break;
            case "exist": preview.SetExistColor(); break;
            case "earlier": preview.SetRepead2Color(); break;
            default: preview.SetWrongColor(); break;
        }
        Assert.Equal(verdict, preview.Verdict);
        Assert.True(preview.VerdictIcon!.GameObject.ActiveSelf);
        Assert.Same(preview.VerdictSprites(verdict), preview.VerdictIcon.Sprite);
        // Needed beside the check above, which would also pass if both sprites were null.
        Assert.NotNull(preview.VerdictIcon.Sprite);
        Assert.True(preview.VerdictWordPill!.ActiveSelf);
        Assert.Equal(Darvolinek.Game.Text.CPersianConverter.ToPersian(word), preview.VerdictWord!.Text);

        scene.Touch.Release().Step();
        scene.DragOver(2, 3); // a new word is being formed
        Assert.Equal(EVerdict.None, preview.Verdict);
        Assert.False(preview.VerdictIcon.GameObject.ActiveSelf);
        Assert.False(preview.VerdictWordPill.ActiveSelf);
    }

    [Fact]
    public void The_four_verdict_icons_are_four_different_pictures()
    {
        using var scene = new WheelScene();
        var sprites = new[] { EVerdict.Right, EVerdict.Found, EVerdict.Extra, EVerdict.Wrong }.Select(scene.Preview.VerdictSprites).ToList();
        // A single missing sprite would still count as a distinct value below, so nulls are ruled
        // out first.
        Assert.All(sprites, Assert.NotNull);
        Assert.Equal(4, sprites.Distinct().Count());
    }

    [Fact]
    public void A_hinted_letter_keeps_its_own_look_across_a_restart_until_its_row_is_found()
    {
        using var host = new GameHost();
        PlayerPrefs.SetString("H1T", "true");
        host.ResumeAt(host.Level(6)).Wait(1f);
        host.TapWhenReady("FirstHint").Wait(1.5f);
        var (row, cell) = Hinted(host);
        Assert.Same(cell.CellHintedSprite, cell.CellImage.Sprite);
        Assert.NotSame(cell.CellFieldSpriteNormal, cell.CellImage.Sprite);

        host.Restart().Continue().Wait(1f);
        (row, cell) = Hinted(host); // restored from the hint's record, in the same look
        Assert.Same(cell.CellHintedSprite, cell.CellImage.Sprite);

        host.Spell(row.View).Wait(1.5f);
        Assert.True(row.isShown);
        // The whole row is checked, so the letter that came from the hint must end up looking the
        // same as those found by spelling.
        Assert.All(row.cells, c =>
        {
            Assert.False(c.IsHinted);
            Assert.Same(c.CellFieldSpriteNormal, c.CellImage.Sprite);
        });
    }

    /// <summary>
    /// Finds the hinted cell on the host's present board, so it is called again after a restart.
    /// Both Assert.Single calls also make it a check: the test fails unless exactly one row holds
    /// exactly one hinted letter.
    /// </summary>
    private static (LineWord Row, Cell Cell) Hinted(GameHost host)
    {
        var rows = host.Board.lines.Where(r => r.cells.Any(c => c.IsHinted)).ToList();
        var row = Assert.Single(rows);
        return (row, Assert.Single(row.cells, c => c.IsHinted));
    }
}
