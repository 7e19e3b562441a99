using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class HintTests
{
    private static BoardFixture Start(params string[] words)
    {
        var f = new BoardFixture(BoardFixture.Json(words), BoardFixture.Json(new[] { "سبز" }));
        PlayerPrefs.SetString("H1T", "true");
        PlayerPrefs.SetString("H2T", "true");
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(1f);
        return f;
    }

    /// <summary>The row in reading order, hidden letters as "_".</summary>
    private static string Shown(LineWord row) => string.Concat(row.cells.AsEnumerable().Reverse().Select(c => c.isShown ? c.letter : "_"));

    private static int StoredHints() =>
        System.Text.Json.JsonSerializer.Deserialize<List<HintBackup>>(PlayerPrefs.GetString("HintBackup00_00_00"))!.Count;

    [Fact]
    public void The_first_hint_goes_to_the_row_with_fewest_hints_and_board_order_breaks_ties()
    {
        using var f = Start("کتاب", "سبزه", "باران");
        f.Manager.IncreaseFirstHelp(5);
        var rows = f.Board.lines; // سبزه, کتاب, باران
        rows[0].HintCount = 2;
        f.Board.HintClick();
        Assert.Equal(new[] { "____", "ک___", "_____" }, rows.Select(Shown));
        f.Board.HintClick();
        Assert.Equal("ب____", Shown(rows[2]));
        Assert.Equal(3, f.Manager.Help1counter);
        Assert.Equal(2, StoredHints());
    }

    [Fact]
    public void Repeated_first_hints_spell_the_word_from_its_start_skipping_shown_letters_and_can_finish_the_level()
    {
        using var f = Start("کتاب");
        f.Manager.IncreaseFirstHelp(5);
        var row = f.Board.lines[0];
        row.cells[1].ShowHint(true, true); // the third letter, as a second hint would have shown it
        row.HintCount = 1;
        f.Board.HintClick();
        f.Board.HintClick();
        Assert.Equal("کتا_", Shown(row));
        f.Board.HintClick();
        Assert.Equal("کتاب", Shown(row));
        Assert.True(row.isShown);
        Assert.True(WordRegion.IsEndGame); // the last letter ends the level
        f.Touch.Wait(2.5f);
        Assert.Same(f.Level(1), f.Gameplay.Main.CurrentLevel);
    }

    [Fact]
    public void Nothing_is_spent_when_there_is_nothing_to_reveal()
    {
        using var f = Start("کتاب", "تاب");
        f.Manager.IncreaseFirstHelp(1);
        f.Manager.IncreaseSecondHelp(1);
        f.Manager.IncreaseCoin(500);
        foreach (var row in f.Board.lines) row.isShown = true; // found
        f.Board.HintClick();
        f.Board.Hint2Click();
        Assert.Equal((1, 1, 500), (f.Manager.Help1counter, f.Manager.Help2counter, f.Manager.GetCoin));
    }

    [Fact]
    public void Without_free_hints_the_price_is_paid_and_one_coin_short_opens_the_shop_instead()
    {
        using var f = Start("کتاب", "تاب");
        var shop = new FlowRecorder().Into(GameServices.Of(f.World));
        var price = f.Board._yLanternCost;
        Assert.True(price > 0);
        f.Manager.IncreaseCoin(price - 1);
        f.Board.HintClick();
        Assert.Equal(1, shop.Count("shop"));
        Assert.All(f.Board.lines, r => Assert.Equal(0, r.HintCount));
        Assert.Equal(price - 1, f.Manager.GetCoin);

        f.Manager.IncreaseCoin(1);
        f.Board.HintClick();
        Assert.Equal(0, f.Manager.GetCoin);
        Assert.Equal(1, f.Board.lines.Sum(r => r.HintCount));
    }

    [Fact]
    public void The_second_hint_reveals_one_letter_in_every_unfound_row_with_one_sound()
    {
        using var f = Start("کتاب", "سبزه", "باران", "دریا");
        f.Board.lines[0].isShown = true; // one row already found
        f.Manager.IncreaseCoin(f.Board._bLanternCost);
        f.Board.Hint2Click();
        Assert.Equal(0, f.Manager.GetCoin);
        Assert.Equal(new[] { 0, 1, 1, 1 }, f.Board.lines.Select(r => r.cells.Count(c => c.isShown)));
        Assert.Equal(3, StoredHints());
        var players = SoundEffect.Instance!.SoundEffectDictionary[SoundEffectType.Hint2];
        Assert.Single(players);
    }

    [Fact]
    public void A_second_hint_that_shows_the_last_hidden_letter_finds_the_row_and_ends_the_level()
    {
        using var f = Start("کتاب");
        f.Manager.IncreaseSecondHelp(1);
        var row = f.Board.lines[0];
        for (var i = 1; i < row.cells.Count; i++) row.cells[i].ShowHint(true, false);
        f.Board.Hint2Click();
        Assert.True(row.isShown);
        Assert.True(row.cells[0].isShown);
        Assert.True(WordRegion.IsEndGame);
        Assert.Equal(0, f.Manager.Help2counter);
    }
}
