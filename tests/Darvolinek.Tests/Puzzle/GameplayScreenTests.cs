/*
 * Checks what the gameplay screen shows around the board: hint counters and prices, the coin
 * label, the level label, the vaze button and the cell pictures. Each test starts a GameHost,
 * either as a new player through Start or at a chosen level through ResumeAt, changes the profile
 * or plays a word, and then lets time pass before reading the labels. Numbers on labels are in
 * Persian digits, so expected values go through CPersianConverter.ToPersian first.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class GameplayScreenTests
{
    /// <summary>A new player on level 1, with the purse set before the level shows it when one is given.</summary>
    private static GameHost Start((int Coins, int First, int Second)? purse = null)
    {
        var host = new GameHost();
        // The pattern matches only when a purse was given, and a null leaves the new player's own
        // amounts.
        if (purse is var (coins, first, second)) host.SetPurse(coins, first, second);
        host.StartNewPlayer().Wait(0.5f);
        return host;
    }

    [Fact]
    public void Free_hint_counters_hide_at_zero_and_price_badges_show_only_without_free_hints()
    {
        using var host = Start((0, 0, 0));
        var screen = host.Screen;
        Assert.False(screen.Help1conterText!.GameObject.ActiveSelf);
        Assert.True(screen.Help1Price!.ActiveSelf);
        // Only the first hint gets free uses, so its counter and price swap places while the
        // second hint's stay as they were. The label follows on the next frame, hence the step.
        host.Manager.IncreaseFirstHelp(2);
        host.Touch.Step();
        Assert.True(screen.Help1conterText.GameObject.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian("2"), screen.Help1conterText.Text);
        Assert.False(screen.Help1Price.ActiveSelf);
        Assert.False(screen.Help2conterText!.GameObject.ActiveSelf);
        Assert.True(screen.Help2Price!.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian(host.Board._bLanternCost.ToString()), screen._bLanternCostLable!.Text);
    }

    [Theory]
    [InlineData(100, 60)]
    [InlineData(1000, 900)] // more coins than there are frames in three seconds
    public void Spending_coins_takes_them_at_once_and_the_label_counts_down_over_three_seconds(int balance, int spent)
    {
        using var host = Start((balance, 0, 0));
        var screen = host.Screen;
        Assert.Equal(CPersianConverter.ToPersian(balance.ToString()), screen.CoinText!.Text);
        Assert.True(screen.ReduceCoinAnimation(spent, true));
        // The profile drops at once; only the label takes its time, so the two disagree until the
        // count ends.
        Assert.Equal(balance - spent, host.Manager.GetCoin);
        host.Wait(1.5f);
        // Turns the label's Persian digits back into 0 to 9, since int.Parse does not read them.
        var midway = int.Parse(new string(screen.CoinText.Text.Select(c => c is >= '\u06F0' and <= '\u06F9' ? (char)('0' + c - '\u06F0') : c).ToArray()));
        // Half of the three seconds should have taken half the amount. For 100 and 60 that is 70,
        // give or take 8.4; for 1000 and 900 it is 550, give or take 126. The slack allows for
        // whole coins per frame.
        var slack = spent * 0.14;
        Assert.InRange(midway, balance - spent / 2 - slack, balance - spent / 2 + slack);
        // A second removal meanwhile counts on from the true balance and ends on it.
        Assert.True(screen.ReduceCoinAnimation(10, false));
        // By now less than the starting balance is left, so asking for all of it has to fail
        // without touching the profile or the running count.
        Assert.False(screen.ReduceCoinAnimation(balance, false)); // refused: nothing changes
        host.Wait(3.2f);
        // Works out to 30 in the first case and 90 in the second, for the label and the profile
        // alike.
        var left = balance - spent - 10;
        Assert.Equal(CPersianConverter.ToPersian(left.ToString()), screen.CoinText.Text);
        Assert.Equal(left, host.Manager.GetCoin);
    }

    [Fact]
    public void The_level_label_puts_the_number_then_the_shaped_word_with_two_spaces()
    {
        using var host = Start();
        // The spaces follow the word in the source text, but conversion reverses it for display,
        // so they come out in front, next to the number.
        Assert.Equal("۱" + CPersianConverter.ToPersian("مرحله  "), host.Screen.LevelLabel!.Text);
        Assert.StartsWith("۱  ", host.Screen.LevelLabel.Text); // the spaces land between number and word
    }

    [Fact]
    public void The_vaze_button_waits_for_level_eight_and_its_meter_counts_extra_words()
    {
        using var host = Start();
        var screen = host.Screen;
        Assert.False(screen.VazeButton!.GameObject.ActiveSelf);
        // One short of full, so the single word added next is the fifth and should set off the
        // blink and the picture change.
        ExtraWord.instance!.ExtraProgress = 4;
        host.Touch.Step();
        Assert.Equal(CPersianConverter.ToPersian("4/5"), screen.VazeText!.Text);
        ExtraWord.instance.AddNewExtraWord("x");
        host.Wait(0.5f);
        Assert.True(screen._vazeBlink!.GameObject.ActiveSelf);
        Assert.Same(screen.VazeUnLuck, screen.VazeImage!.Sprite);

        // Levels 7 and 8 are the two sides of the limit: hidden on the first, shown and pressable
        // on the second.
        host.ResumeAt(host.Level(7));
        Assert.False(host.Screen.VazeButton!.GameObject.ActiveSelf);
        host.ResumeAt(host.Level(8));
        Assert.True(host.Screen.VazeButton!.GameObject.ActiveSelf);
        Assert.True(host.Screen.VazeButton.Interactable);
    }

    [Fact]
    public void A_key_word_pays_its_letters_into_the_profile_with_a_coin_rising_from_the_balance()
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(16)).Wait(1f);
        // Single also makes the test fail if the level ever has no key word or more than one.
        var key = host.Board.lines.Single(l => !l.IsNormal);
        var before = host.Manager.GetCoin;
        Assert.Equal(CPersianConverter.ToPersian(before.ToString()), host.Screen.CoinText!.Text);
        // Short enough to catch the first coin still in flight; the later waits let the rest
        // arrive and the coin object go.
        host.Spell(key.View).Wait(0.3f);
        Assert.NotNull(host.World.FindObject("OneCoin")); // the first letter's coin, on its way up
        host.Wait(1.5f);
        var letters = key.cells.Count;
        // One coin for each letter, so a four-letter key word raises the balance by 4.
        Assert.Equal(before + letters, host.Manager.GetCoin);
        Assert.Equal(CPersianConverter.ToPersian((before + letters).ToString()), host.Screen.CoinText.Text);
        host.Wait(1f);
        Assert.Null(host.World.FindObject("OneCoin"));
        Assert.True(PlayerPrefs.HasKey("KeyStoryTutorial"));
    }

    [Fact]
    public void Empty_cells_take_the_characters_own_picture_and_every_shipped_one_loads()
    {
        var art = new Darvolinek.Game.Art.ArtCatalogue();
        var shipped = Darvolinek.Game.Content.ContentTree.Load();
        Assert.All(shipped, c => Assert.NotNull(art.Get(c.CustomCellSprite, 120, 120)));
        // No two characters may share a cell picture, or the check on the board below could pass
        // with the wrong character's.
        Assert.Equal(shipped.Count, shipped.Select(c => c.CustomCellSprite).Distinct().Count());

        using var host = new GameHost();
        // The first argument is the character's index, matching the entry read from Charecters on
        // the next line.
        host.ResumeAt(host.Level(2, 0, 1));
        var picture = host.Manager.Charecters[2].CustomCellSprite;
        Assert.All(host.Board.lines.SelectMany(l => l.cells), c => Assert.Equal(picture, c.CellImage.Sprite!.Name));
    }
}
