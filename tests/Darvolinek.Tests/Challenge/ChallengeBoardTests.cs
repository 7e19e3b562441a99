/*
 * Drives the challenge board in a running game with short texts from ChallengePlay. StartRun puts
 * a challenge on the board and waits for its wheel; the tests then act by touch, through the hint
 * button or by calling CheckAnswer, and read the outcome from the blanks, the wheel and the purse.
 * Board and wheel are reached through static instances, so the class shares the "Statics"
 * collection and each test owns one host.
 */
using Darvolinek.Game.Challenge;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>The challenge board: blanks, the wheel per blank, hints, shuffle and the end of a run.</summary>
[Collection("Statics")]
public class ChallengeBoardTests
{
    /// <summary>
    /// After each dash comes the wheel's letters, then the answer. The first blank has the same
    /// word for both; the second shows ابرد for the answer دبار. Both have four letters, so eight
    /// hints fill the board and the wheel keeps its slot count between them.
    /// </summary>
    private const string TWO_OF_FOUR = "اول\n-\nکتاب\nکتاب\nوسط\n-\nابرد\nدبار\nآخر\n";

    [Fact]
    public void The_column_follows_the_text_and_each_blank_has_its_cells_last_letter_first()
    {
        using var host = new GameHost();
        host.StartRun(ChallengePlay.Make(2, ChallengePlay.MARKET));
        var board = ChallengePlay.Board;
        // Three sentence parts around two blanks give five children, in text order.
        Assert.Equal(new[] { "ChalangeText", "ChalangeButton", "ChalangeText", "ChalangeButton", "ChalangeText" },
            board.Root.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(CPersianConverter.ToPersian("امروز صبح زود به"), board.items[0].Text);
        var blank = board.chalangeButtons[0];
        Assert.Equal("رازاب", string.Concat(blank.cells.Select(c => c.letter))); // cells[0] holds the answer's last letter
        Assert.Same(blank, board.CurrentWord);
        Assert.Equal("رازاب", ChalangePan.instance!.word);
    }

    [Fact]
    public void A_word_formed_again_while_its_blank_reveals_starts_no_second_reveal_and_the_stars_count_once()
    {
        using var host = new GameHost();
        // A single blank, so one right answer ends the run.
        var challenge = ChallengePlay.Make(2, "تنها\n-\nنان\nنان\n");
        host.StartRun(challenge);
        var board = ChallengePlay.Board;
        // CheckAnswer compares shaped text, so a plain word has to go through ToPersian first.
        var shaped = CPersianConverter.ToPersian("نان");
        Assert.Equal(board.ValidColor, board.CheckAnswer(shaped));
        Assert.Equal(board.ValidColor, board.CheckAnswer(shaped)); // right again, but already revealing
        host.StepUntil(() => host.IsShown("ChalangeWin "), GameHost.PATIENCE, "the result");
        // Leaves time for a second reveal to finish, which would add its stars to the total again.
        host.Wait(3);
        Assert.Equal(3, host.Manager.ChalangeStars);
        Assert.Equal(3, challenge.StarsGeted());
        Assert.Equal(board.WrongColor, board.CheckAnswer(shaped)); // after the end nothing counts
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Free_hints_go_first_to_the_blank_with_fewest_and_the_last_letter_by_hint_ends_the_run()
    {
        using var host = new GameHost();
        // No coins and 20 free hints, so any hint below must come from the free ones.
        host.SetPurse(0, 20, 0);
        host.StartRun(ChallengePlay.Make(2, TWO_OF_FOUR));
        var board = ChallengePlay.Board;
        host.TapWhenReady("ChalangeHint").Wait(0.2f);
        host.TapWhenReady("ChalangeHint").Wait(0.2f);
        Assert.Equal(new[] { 1, 1 }, board.chalangeButtons.Select(b => b.HintCount)); // fewest first, ties in text order
        Assert.True(board.chalangeButtons[0].CellOfLetter(0).isShown); // from the answer's first letter
        // Two hints are already given, so six more fill all eight letters: 20 - 8 leaves the 12
        // checked next.
        for (var i = 0; i < 6; i++) host.TapWhenReady("ChalangeHint").Wait(0.3f);
        Assert.Equal(12, host.Manager.Help1counter);
        Assert.True(board.IsEnded);
        host.StepUntil(() => host.IsShown("ChalangeWin "), GameHost.PATIENCE, "the result");
        Assert.Equal(0, host.Manager.GetCoin);
    }

    [Fact]
    public void Without_free_hints_a_hint_costs_the_entrance_and_without_the_coins_nothing_happens()
    {
        using var host = new GameHost();
        host.SetPurse(50, 0, 0);
        host.StartRun(ChallengePlay.Make(2, TWO_OF_FOUR), cost: 20);
        var board = ChallengePlay.Board;
        Assert.True(host.IsShown("HintCost"));
        Assert.False(host.IsShown("HintCounter"));
        // At 20 coins each, 50 falls to 30 and then 10; the third tap cannot be paid and gives no
        // letter.
        for (var i = 0; i < 3; i++) host.TapWhenReady("ChalangeHint").Wait(0.3f);
        Assert.Equal(10, host.Manager.GetCoin);
        Assert.Equal(2, board.chalangeButtons.Sum(b => b.HintCount));
        Assert.Equal(PersianNumber.Of(10), Chalangeheader.Instance!.Coin.Text);
    }

    [Fact]
    public void Tapping_blanks_moves_the_wheel_and_equal_lengths_keep_their_arrangement()
    {
        using var host = new GameHost();
        host.StartRun(ChallengePlay.Make(2, TWO_OF_FOUR));
        var board = ChallengePlay.Board;
        var pan = ChalangePan.instance!;
        // Copied, so that the later comparison is with the old arrangement and not with the live
        // list.
        var first = pan.indexes.ToList();
        host.TapWhenReady(board.chalangeButtons[0].button!).Wait(0.5f); // the current one: nothing
        Assert.Same(board.chalangeButtons[0], board.CurrentWord);
        host.TapWhenReady(board.chalangeButtons[1].button!).Wait(0.5f);
        Assert.Same(board.chalangeButtons[1], board.CurrentWord);
        Assert.Equal("ابرد", pan.word);
        Assert.Equal(first, pan.indexes); // four letters again: the same slots

        // Solves the second blank while the first is still open, so the current blank has to move
        // back up the text.
        host.SpellOnChallenge("دبار").Wait(1);
        Assert.True(board.chalangeButtons[1].IsShown);
        Assert.Same(board.chalangeButtons[0], board.CurrentWord); // the first unsolved one is current again
        host.Touch.TapOn(board.chalangeButtons[1].GameObject).Wait(0.5f); // a solved blank takes no tap
        Assert.Same(board.chalangeButtons[0], board.CurrentWord);
    }

    [Fact]
    public void A_wrong_word_changes_nothing_and_a_popup_over_the_wheel_takes_no_word()
    {
        using var host = new GameHost();
        host.StartRun(ChallengePlay.Make(2, TWO_OF_FOUR));
        var board = ChallengePlay.Board;
        // All three letters are on the wheel, but they are only part of the answer کتاب.
        Assert.Equal(board.WrongColor, board.CheckAnswer(CPersianConverter.ToPersian("تاب")));
        Assert.Equal(board.WrongColor, board.CheckAnswer(""));
        Assert.All(board.chalangeButtons, b => Assert.False(b.IsShown));

        var exit = host.World.FindObject("ChalangeExist")!;
        exit.SetActive(true);
        host.Wait(0.5f);
        var pan = ChalangePan.instance!;
        // Finds each letter's slot with IndexOf, which works because کتاب repeats no letter; a
        // repeated one would give the same point twice.
        var at = (string letters) => letters.Select(l => host.World.Camera.WorldToScreen(pan.letterPositions[pan.panWord.IndexOf(l)])).ToList();
        var points = at("کتاب");
        // The right answer is dragged by raw touches, because SpellOnChallenge waits until no
        // popup is open and would time out here. Only the popup can therefore keep the blank
        // unsolved.
        host.Touch.PressAt(points[0]).Step();
        foreach (var p in points.Skip(1)) host.Touch.DragTo(p, 4);
        host.Touch.Release().Wait(1);
        Assert.False(board.chalangeButtons[0].IsShown);
    }

    [Fact]
    public void Shuffle_gives_a_new_order_and_a_one_letter_wheel_keeps_its_own()
    {
        using var host = new GameHost();
        host.StartRun(ChallengePlay.Make(2, TWO_OF_FOUR));
        var pan = ChalangePan.instance!;
        var before = pan.panWord;
        pan.Shuffle();
        Assert.NotEqual(before, pan.panWord);
        // Sorted, both orders must hold the same letters: none lost or doubled.
        Assert.Equal(before.Order(), pan.panWord.Order());
        host.Wait(1);

        host.StartRun(ChallengePlay.Make(2, ChallengePlay.ONE_LETTER));
        pan.Shuffle(); // no other order exists: it must come back
        Assert.Equal("آ", pan.panWord);
    }
}
