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
        GameManager.Instance!.IncreaseCoin(125);
        GameManager.Instance.IncreaseFirstHelp(3);
        GameManager.Instance.IncreaseSecondHelp(1);
        touch.Step();
        Assert.Equal(CPersianConverter.ToPersian("125"), Shown(world, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian("3"), Shown(world, "FirstHint/Badge"));
        Assert.Equal(CPersianConverter.ToPersian("1"), Shown(world, "SecondHint/Badge"));

        // Win level 1, then quit: the game comes back with the same purse on level 2.
        touch.PressKey(Key.W).Wait(3f);
        touch.TapWinDialogButton().Wait(0.5f);
        Assert.Equal("1_1_2", MainController.instance!.CurrentLevel!.LevelKey);
        world.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(sandbox.Folder);

        var (again, _) = StartGame();
        Assert.Equal(CPersianConverter.ToPersian("125"), Shown(again, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian("3"), Shown(again, "FirstHint/Badge"));
        Assert.Equal("1_1_2", MainController.instance!.CurrentLevel!.LevelKey);
        Assert.Equal(1, GameManager.Instance!.LevelPass);
        GameRoot.ResetStatics();
    }
}
