using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class ProfileInPlayTests
{
    private static string Shown(GameHost host, string path) => host.Screen.GameObject.Find("Controls/" + path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Coins_and_hints_on_screen_come_from_the_profile_and_survive_a_restart()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        host.Manager.IncreaseCoin(125);
        host.Manager.IncreaseFirstHelp(3);
        host.Manager.IncreaseSecondHelp(1);
        host.Touch.Step();
        Assert.Equal(CPersianConverter.ToPersian("125"), Shown(host, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian("3"), Shown(host, "FirstHint/Badge"));
        Assert.Equal(CPersianConverter.ToPersian("1"), Shown(host, "SecondHint/Badge"));

        // Win level 1, then quit: the game comes back with the same purse on level 2.
        host.WinLevel();
        Assert.Equal("1_1_2", host.CurrentLevel!.LevelKey);
        host.Restart().Continue();
        Assert.Equal(CPersianConverter.ToPersian("125"), Shown(host, "Header/Coins/Count"));
        Assert.Equal(CPersianConverter.ToPersian("3"), Shown(host, "FirstHint/Badge"));
        Assert.Equal("1_1_2", host.CurrentLevel!.LevelKey);
        Assert.Equal(1, host.Manager.LevelPass);
    }
}
