using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class ProfileInPlayTests
{
    private static string Shown(GameHost host, string path) => host.Screen.GameObject.Find("Controls/" + path)!.GetComponent<Label>()!.Text;

    private static void AssertOnScreen(GameHost host, (int Coins, int FirstHints, int SecondHints) purse)
    {
        Assert.Equal(CPersianConverter.ToPersian(purse.Coins.ToString()), Shown(host, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian(purse.FirstHints.ToString()), Shown(host, "FirstHint/Badge"));
        Assert.Equal(CPersianConverter.ToPersian(purse.SecondHints.ToString()), Shown(host, "SecondHint/Badge"));
    }

    [Fact]
    public void Coins_and_hints_on_screen_come_from_the_profile_and_survive_a_restart()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        // A brand-new player starts with exactly the starting inventory.
        var start = (Coins: GameManager.INITIAL_COINS, FirstHints: GameManager.INITIAL_FIRST_HELPS, SecondHints: GameManager.INITIAL_SECOND_HELPS);
        Assert.Equal(start, host.Purse);
        AssertOnScreen(host, start);

        host.Manager.IncreaseCoin(125);
        host.Manager.IncreaseFirstHelp(3);
        host.Manager.IncreaseSecondHelp(1);
        host.Wait(0.5f); // new coins reach the label a moment later
        var purse = (start.Coins + 125, start.FirstHints + 3, start.SecondHints + 1);
        Assert.Equal(purse, host.Purse);
        AssertOnScreen(host, purse);

        // Win level 1, then quit: the game comes back with the same purse on level 2, and the starting inventory
        // is not given again.
        host.WinLevel();
        Assert.Equal("1_1_2", host.CurrentLevel!.LevelKey);
        var kept = host.Purse;
        host.Restart().Continue();
        Assert.Equal(kept, host.Purse);
        Assert.Equal(1, host.Sdks.Count("StartCharecter 0")); // the first start's, not again
        AssertOnScreen(host, kept);
        Assert.Equal("1_1_2", host.CurrentLevel!.LevelKey);
        Assert.Equal(1, host.Manager.LevelPass);
    }

    [Fact]
    public void An_install_started_before_the_starting_inventory_keeps_its_purse_and_is_marked_as_past_the_welcome()
    {
        // An install from before: started ("FS" stored), its purse what the player had, but no mark of the welcome.
        using var game = new GameHost();
        game.SetPurse(0, 0, 0);
        PlayerPrefs.DeleteKey(MenuCanvas.CAST_KEY);
        PlayerPrefs.DeleteKey(MenuCanvas.WELLCOME_SEEN_KEY);
        Assert.True(PlayerPrefs.HasKey(MenuCanvas.FIRST_START_KEY));
        game.Restart();
        var m = GameManager.Instance!;
        Assert.Equal((0, 0, 0), (m.GetCoin, m.Help1counter, m.Help2counter));
        Assert.Equal(1, PlayerPrefs.GetInt(MenuCanvas.CAST_KEY));
        Assert.Equal(1, PlayerPrefs.GetInt(MenuCanvas.WELLCOME_SEEN_KEY));

        // Marked so, it is not taken for a new install on the next start either.
        game.Restart();
        Assert.Equal(0, GameManager.Instance!.GetCoin);
    }
}
