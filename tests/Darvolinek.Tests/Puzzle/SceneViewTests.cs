using Darvolinek.Engine.UI;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class SceneViewTests
{
    [Fact]
    public void The_eye_shows_the_scene_and_the_back_key_brings_the_board_back()
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(2)).Wait(1f); // level 1's lesson keeps the rest of the screen under its dim layer
        var screen = host.Screen;
        var controls = host.World.FindObject("Controls")!.GetComponent<CanvasGroup>()!;

        host.TapWhenReady("SceneViewButton").Wait(1.2f);
        Assert.True(screen.BackGroundIsOpen);
        Assert.Equal(0f, controls.Alpha);
        Assert.False(controls.BlocksRaycasts);
        Assert.True(LineDrawer.instance!.BackgroundEnable);
        Assert.True(host.IsShown("CloseSceneView"));
        Assert.True(host.Board.HaveZoduvere); // armed: it would count down but for the view
        var zoduvere = host.Board.ZoduvereTime;
        host.Wait(2f);
        Assert.Equal(zoduvere, host.Board.ZoduvereTime); // the prize timer waits while the player looks around

        host.Back().Wait(1.2f);
        Assert.False(screen.BackGroundIsOpen);
        Assert.Equal(1f, controls.Alpha);
        Assert.False(LineDrawer.instance.BackgroundEnable);
        Assert.True(screen.GameObject.ActiveSelf); // the back key closed the view, not the screen
        Assert.False(host.IsShown("InternalMenu"));
    }

    [Fact]
    public void Nothing_opens_while_the_level_is_ending()
    {
        using var host = new GameHost();
        host.StartNewPlayer().SolveLevel();
        Assert.True(WordRegion.IsEndGame);
        host.Screen.ShowBackGround(); // the touch shield is up, so only the game itself could ask
        Assert.False(host.Screen.BackGroundIsOpen);
    }
}
