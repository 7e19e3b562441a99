/*
 * Drives the two hint lanterns through a hosted game and checks what each tap reveals, stores and
 * costs. A test builds its host with At, which settles the purse and the level, then taps the
 * buttons by name, waits a moment and reads rows, counters and coins back. Shown and Start render
 * a row as text, so revealed and expected letters compare as strings. Results also land in static
 * state such as WordRegion.IsEndGame, so the class sits in the "Statics" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>The two lanterns on shipped levels, tapped as a player taps them.</summary>
[Collection("Statics")]
public class HintTests
{
    /// <summary>A returning player on the shipped level of that number with both lanterns' tutorials behind them,
    /// exactly the given free hints and coins (no starting inventory).</summary>
    private static GameHost At(int number, int first = 0, int second = 0, int coins = 0)
    {
        // The order matters: both DONE_KEY entries and the purse are written before ResumeAt
        // enters the level, so the level starts with the lanterns' lessons already done and the
        // counters already set. The one-second wait lets the opening play before a test taps
        // anything.
        var host = new GameHost();
        PlayerPrefs.SetString(Hint1Tutorial.DONE_KEY, "true");
        PlayerPrefs.SetString(Hint2Tutorial.DONE_KEY, "true");
        host.SetPurse(coins, first, second);
        host.ResumeAt(host.Level(number));
        host.Wait(1f);
        return host;
    }

    /// <summary>The row in reading order, hidden letters as "_".</summary>
    private static string Shown(LineWord row) => string.Concat(row.cells.AsEnumerable().Reverse().Select(c => c.isShown ? c.letter : "_"));

    /// <summary>The first <paramref name="n"/> letters of the row's word, the rest hidden.</summary>
    private static string Start(LineWord row, int n) => row.View[..n] + new string('_', row.View.Length - n);

    /// <summary>
    /// Counts the backups the level has stored, not the letters on the board, so a test can tell
    /// that a reveal was also saved.
    /// </summary>
    private static int StoredHints(GameHost host) => host.CurrentLevel!.GetHintBackUps().Count;

    /// <summary>Drags every answer but the last row's.</summary>
    private static LineWord SolveAllButTheLastRow(GameHost host)
    {
        // The last row is left hidden so that the level cannot end yet; the caller gets that row
        // back and finishes it with lanterns.
        foreach (var row in host.Board.lines.SkipLast(1)) host.Spell(row.View).Wait(0.3f);
        return host.Board.lines[^1];
    }

    /// <summary>
    /// Five taps on four rows trace the rule: the hint counts go from 0,0,0,0 through 1,0,0,0 and
    /// 1,1,0,0 up to 1,1,1,1, and the fifth tap meets a tie that the first row wins, giving
    /// 2,1,1,1.
    /// </summary>
    [Fact]
    public void The_first_hint_goes_to_the_row_with_fewest_hints_and_board_order_breaks_ties()
    {
        using var host = At(14, first: 5);
        var rows = host.Board.lines;
        Assert.Equal(4, rows.Count);
        // Exactly the five free hints are used, so the counter ends at 0 and no coin price comes
        // into play.
        for (var tap = 0; tap < 5; tap++) host.TapWhenReady("FirstHint").Wait(0.3f);

        // One letter for each row in board order, then the first row again.
        Assert.Equal(new[] { Start(rows[0], 2), Start(rows[1], 1), Start(rows[2], 1), Start(rows[3], 1) }, rows.Select(Shown));
        Assert.Equal(new[] { 2, 1, 1, 1 }, rows.Select(r => r.HintCount));
        Assert.Equal(0, host.Manager.Help1counter);
        Assert.Equal(5, StoredHints(host));
    }

    [Fact]
    public void Repeated_first_hints_spell_the_word_from_its_start_skipping_shown_letters_and_can_finish_the_level()
    {
        using var host = At(46, first: 10, second: 1);
        var row = SolveAllButTheLastRow(host);
        host.TapWhenReady("SecondHint").Wait(0.5f); // one letter somewhere in the row
        Assert.Single(row.cells, c => c.isShown);
        // Cells are held against reading order, so the index is mirrored: in a row of 5 cells,
        // cell index 1 is reading position 5 - 1 - 1 = 3.
        var blue = row.cells.Count - 1 - row.cells.FindIndex(c => c.isShown); // in reading order

        var taps = 0;
        // The bound on taps stops the loop if the row never becomes shown; the checks after it
        // then fail instead of the test hanging.
        while (!row.isShown && taps < row.cells.Count)
        {
            host.TapWhenReady("FirstHint").Wait(0.3f);
            taps++;
            // Builds the expected positions: the first `taps` positions other than the blue one,
            // plus the blue one. With 4 letters, blue = 1 and two taps, that is 0 and 2 from the
            // first lantern and 1 from the second, so only position 3 is still "_".
            var shown = Enumerable.Range(0, row.View.Length).Where(i => i != blue).Take(taps).Append(blue).ToHashSet();
            Assert.Equal(string.Concat(row.View.Select((letter, i) => shown.Contains(i) ? letter : '_')), Shown(row));
        }
        Assert.Equal(row.View, Shown(row));
        Assert.Equal(row.cells.Count - 1, taps); // the letter the blue lantern showed was not bought again
        Assert.Equal(10 - taps, host.Manager.Help1counter);
        Assert.True(WordRegion.IsEndGame); // the last letter ends the level
        host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog");
    }

    [Fact]
    public void Nothing_is_spent_when_there_is_nothing_to_reveal()
    {
        using var host = At(46, first: 1, second: 1, coins: 500);
        // Marks the rows as found directly, without spelling them, so neither lantern has a row
        // left to work on.
        foreach (var row in host.Board.lines) row.isShown = true; // found
        host.TapWhenReady("FirstHint").TapWhenReady("SecondHint").Wait(0.5f);
        // Free hints and coins are both on hand, so an unchanged purse shows that neither way of
        // paying was touched.
        Assert.Equal((500, 1, 1), host.Purse);
        Assert.Equal(0, StoredHints(host));
        Assert.Equal(0, host.Flows.Count("shop"));
    }

    [Fact]
    public void Without_free_hints_the_price_is_paid_and_one_coin_short_opens_the_shop_instead()
    {
        using var host = At(4);
        // The price is read from the board rather than written here, so the test holds for
        // whatever the level charges; it must be above zero for "one coin short" to mean anything.
        var price = host.Board._yLanternCost;
        Assert.True(price > 0);
        host.Manager.IncreaseCoin(price - 1);
        host.TapWhenReady("FirstHint").Wait(0.3f);
        Assert.All(host.Board.lines, r => Assert.Equal(0, r.HintCount));
        Assert.Equal(price - 1, host.Manager.GetCoin);
        // The message says why, and its button leads to the shop.
        var message = host.World.FindComponent<PopUp>()!;
        Assert.True(message.GameObject.ActiveInHierarchy);
        Assert.Equal(GamePlayPanle.MORE_COIN_NEED, message.Information!.Text);
        // The message alone does not open the shop; the count rises only after its button is
        // tapped.
        Assert.Equal(0, host.Flows.Count("shop"));
        host.TapWhenReady("OkButton").Wait(0.5f);
        Assert.Equal(1, host.Flows.Count("shop"));
        Assert.False(message.GameObject.ActiveInHierarchy);

        // This coin brings the purse from price - 1 to exactly price, so the purchase must leave
        // 0. The shop count stays at 1 from the earlier visit.
        host.Manager.IncreaseCoin(1);
        host.TapWhenReady("FirstHint").Wait(0.3f);
        Assert.Equal(0, host.Manager.GetCoin);
        Assert.Equal(1, host.Board.lines.Sum(r => r.HintCount));
        Assert.Equal(1, host.Flows.Count("shop"));
        Assert.Equal($"DecreaseCoinByHint {price}", host.Sdks.Calls.Last(c => c.StartsWith("Decrease", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The purse starts empty and is given exactly the second lantern's price, so a balance of 0
    /// shows one payment for the whole board, not one for each row.
    /// </summary>
    [Fact]
    public void The_second_hint_reveals_one_letter_in_every_unfound_row_with_one_sound()
    {
        using var host = At(46);
        var found = host.Board.lines[0];
        host.Spell(found.View).Wait(1f);
        host.Manager.IncreaseCoin(host.Board._bLanternCost);
        host.TapWhenReady("SecondHint").Wait(0.3f);

        Assert.Equal(0, host.Manager.GetCoin);
        Assert.All(found.cells, c => Assert.True(c.isShown));
        Assert.All(host.Board.lines.Skip(1), r => Assert.Single(r.cells, c => c.isShown));
        // One backup is stored for each unfound row; the row already spelled adds none.
        Assert.Equal(host.Board.lines.Count - 1, StoredHints(host));
        // Single checks that just one of this sound's players is running although several rows got
        // a letter. The wait before it is short so that the sound is still playing.
        Assert.Single(SoundEffect.Instance!.SoundEffectDictionary[SoundEffectType.Hint2], p => p.IsPlaying);
    }

    [Fact]
    public void A_second_hint_that_shows_the_last_hidden_letter_finds_the_row_and_ends_the_level()
    {
        using var host = At(46, first: 10, second: 1);
        var row = SolveAllButTheLastRow(host);
        // Starts at 1 to tap one time fewer than the row has cells: a row of 5 gets 4 letters and
        // keeps one hidden for the second lantern.
        for (var i = 1; i < row.cells.Count; i++) host.TapWhenReady("FirstHint").Wait(0.3f);
        Assert.False(row.isShown);
        Assert.Single(row.cells, c => !c.isShown);

        host.TapWhenReady("SecondHint").Wait(0.3f);
        // The row counts as found through the hint alone, with no word spelled, and that also sets
        // the end of the level.
        Assert.True(row.isShown);
        Assert.All(row.cells, c => Assert.True(c.isShown));
        Assert.True(WordRegion.IsEndGame);
        Assert.Equal(0, host.Manager.Help2counter);
    }
}
