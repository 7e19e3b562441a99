using Darvolinek.Engine.UI;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class GameplayScreenTests
{
    private static BoardFixture Start()
    {
        var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }));
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(0.5f);
        return f;
    }

    [Fact]
    public void Free_hint_counters_hide_at_zero_and_price_badges_show_only_without_free_hints()
    {
        using var f = Start();
        f.Manager.IncreaseFirstHelp(2);
        f.Touch.Step();
        var screen = f.Gameplay.Screen;
        Assert.True(screen.Help1conterText!.GameObject.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian("2"), screen.Help1conterText.Text);
        Assert.False(screen.Help1Price!.ActiveSelf);
        Assert.False(screen.Help2conterText!.GameObject.ActiveSelf);
        Assert.True(screen.Help2Price!.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian(f.Board._bLanternCost.ToString()), screen._bLanternCostLable!.Text);
    }

    [Fact]
    public void Spending_coins_takes_them_at_once_and_the_label_counts_down_over_three_seconds()
    {
        using var f = Start();
        f.Manager.IncreaseCoin(100);
        f.Touch.Step();
        var screen = f.Gameplay.Screen;
        Assert.True(screen.ReduceCoinAnimation(60, true));
        Assert.Equal(40, f.Manager.GetCoin);
        f.Touch.Wait(1.5f);
        var midway = int.Parse(new string(screen.CoinText!.Text.Select(c => c is >= '\u0660' and <= '\u0669' ? (char)('0' + c - '\u0660') : c).ToArray()));
        Assert.InRange(midway, 62, 78);
        // A second removal meanwhile counts on from the true balance and ends on it.
        Assert.True(screen.ReduceCoinAnimation(10, false));
        Assert.False(screen.ReduceCoinAnimation(1000, false)); // refused: nothing changes
        f.Touch.Wait(3.2f);
        Assert.Equal(CPersianConverter.ToPersian("30"), screen.CoinText.Text);
        Assert.Equal(30, f.Manager.GetCoin);
    }

    [Fact]
    public void The_level_label_puts_the_number_then_the_shaped_word_with_two_spaces()
    {
        using var f = Start();
        Assert.Equal("1" + CPersianConverter.ToPersian("مرحله  "), f.Gameplay.Screen.LevelLabel!.Text);
        Assert.StartsWith("1  ", f.Gameplay.Screen.LevelLabel.Text); // the spaces land between number and word
    }

    [Fact]
    public void The_vaze_button_waits_for_level_eight_and_its_meter_counts_extra_words()
    {
        using var f = Start();
        var screen = f.Gameplay.Screen;
        Assert.False(screen.VazeButton!.GameObject.ActiveSelf);
        Darvolinek.Game.Puzzle.ExtraWord.instance!.ExtraProgress = 4;
        f.Touch.Step();
        Assert.Equal(CPersianConverter.ToPersian("4/5"), screen.VazeText!.Text);
        ExtraWord.instance.AddNewExtraWord("x");
        f.Touch.Wait(0.5f);
        Assert.True(screen._vazeBlink!.GameObject.ActiveSelf);
        Assert.Same(screen.VazeUnLuck, screen.VazeImage!.Sprite);
    }

    [Fact]
    public void A_key_word_pays_its_letters_into_the_profile_with_a_coin_rising_from_the_balance()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }, purple: 0), BoardFixture.Json(new[] { "سبز" }));
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(1f).Spell("کتاب");
        f.Touch.Wait(0.3f);
        Assert.NotNull(f.World.FindObject("OneCoin")); // the first letter's coin, on its way up
        f.Touch.Wait(1.5f);
        Assert.Equal(4, f.Manager.GetCoin);
        Assert.Equal(CPersianConverter.ToPersian("4"), f.Gameplay.Screen.CoinText!.Text);
        f.Touch.Wait(1f);
        Assert.Null(f.World.FindObject("OneCoin"));
    }

    [Fact]
    public void Empty_cells_take_the_characters_own_picture_and_every_shipped_one_loads()
    {
        var art = new Darvolinek.Game.Art.ArtCatalogue();
        var shipped = Darvolinek.Game.Navigation.ContentTree.Load();
        Assert.All(shipped, c => Assert.NotNull(art.Get(c.CustomCellSprite, 120, 120)));
        Assert.Equal(shipped.Count, shipped.Select(c => c.CustomCellSprite).Distinct().Count());

        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }));
        f.Tree[0].CustomCellSprite = "characters/cell-3";
        f.Gameplay.Main.StartGame(f.Level(0));
        Assert.All(f.Board.lines.SelectMany(l => l.cells), c => Assert.Equal("characters/cell-3", c.CellImage.Sprite!.Name));
    }
}
