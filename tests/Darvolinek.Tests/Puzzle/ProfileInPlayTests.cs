using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class ProfileInPlayTests
{
    private static (World World, TouchDriver Touch) StartGame()
    {
        var world = new World();
        GameRoot.Build(world);
        var touch = new TouchDriver(world).Step(2);
        touch.TapOn(world.FindObject("StartButton")!).Wait(1.5f);
        var introContinue = world.FindObject("ContinuOFStartCharecterButton")!;
        // A new player goes on from the first character's introduction once it has grown in; a returning
        // player picks up from the start panel's continue button.
        if (introContinue.ActiveInHierarchy) touch.Wait(3.5f).TapOn(introContinue).Wait(1.5f);
        else touch.TapOn(world.FindObject("Continue")!).Wait(1.5f);
        return (world, touch);
    }

    private static string Shown(World world, string path) => world.FindObject("GamePanel")!.Find("Controls/" + path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Coins_and_hints_on_screen_come_from_the_profile_and_survive_a_restart()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        var (world, touch) = StartGame();
        var m = GameManager.Instance!;
        // A new player starts with the starting inventory.
        Assert.Equal((GameManager.INITIAL_COINS, GameManager.INITIAL_FIRST_HELPS, GameManager.INITIAL_SECOND_HELPS), (m.GetCoin, m.Help1counter, m.Help2counter));
        var (coins, first, second) = (m.GetCoin + 125, m.Help1counter + 3, m.Help2counter + 1);
        m.IncreaseCoin(125);
        m.IncreaseFirstHelp(3);
        m.IncreaseSecondHelp(1);
        touch.Wait(0.5f); // the new coins reach the balance a moment later
        Assert.Equal(CPersianConverter.ToPersian($"{coins}"), Shown(world, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian($"{first}"), Shown(world, "FirstHint/Badge"));
        Assert.Equal(CPersianConverter.ToPersian($"{second}"), Shown(world, "SecondHint/Badge"));

        // Win level 1, then quit: the game comes back with the same purse on level 2.
        touch.PressKey(Key.W).Wait(3f);
        touch.TapWinDialogButton().Wait(0.5f);
        Assert.Equal("1_1_2", MainController.instance!.CurrentLevel!.LevelKey);
        world.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(sandbox.Folder);

        var (again, _) = StartGame();
        // A returning player's purse is kept, not reset to the starting inventory.
        Assert.Equal(CPersianConverter.ToPersian($"{coins}"), Shown(again, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian($"{first}"), Shown(again, "FirstHint/Badge"));
        Assert.Equal("1_1_2", MainController.instance!.CurrentLevel!.LevelKey);
        Assert.Equal(1, GameManager.Instance!.LevelPass);
        GameRoot.ResetStatics();
    }

    [Fact]
    public void An_install_started_before_the_starting_inventory_keeps_its_purse_and_is_marked_as_past_the_welcome()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        PlayerPrefs.OpenDefault();
        PlayerPrefs.SetString(Darvolinek.Game.Navigation.MenuCanvas.FIRST_START_KEY, "true");
        PlayerPrefs.Close();

        var world = new World();
        GameRoot.Build(world);
        new TouchDriver(world).Step(2);

        Assert.Equal(0, GameManager.Instance!.GetCoin);
        Assert.Equal(1, PlayerPrefs.GetInt(Darvolinek.Game.Navigation.MenuCanvas.CAST_KEY));
        Assert.Equal(1, PlayerPrefs.GetInt(Darvolinek.Game.Navigation.MenuCanvas.WELLCOME_SEEN_KEY));
        GameRoot.ResetStatics();
    }
}
