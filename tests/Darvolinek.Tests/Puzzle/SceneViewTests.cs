using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class SceneViewTests
{
    [Fact]
    public void The_eye_shows_the_scene_and_the_back_key_brings_the_board_back()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }));
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(1f);
        var screen = f.Gameplay.Screen;
        var controls = f.World.FindObject("Controls")!.GetComponent<CanvasGroup>()!;

        f.Touch.TapOn(f.World.FindObject("SceneViewButton")!).Wait(1.2f);
        Assert.True(screen.BackGroundIsOpen);
        Assert.Equal(0f, controls.Alpha);
        Assert.False(controls.BlocksRaycasts);
        Assert.True(LineDrawer.instance!.BackgroundEnable);
        Assert.True(f.World.FindObject("CloseSceneView")!.ActiveInHierarchy);
        var zoduvere = f.Board.ZoduvereTime;
        f.Touch.Wait(2f);
        Assert.Equal(zoduvere, f.Board.ZoduvereTime); // the prize timer waits while the player looks around

        f.Touch.Back().Wait(1.2f);
        Assert.False(screen.BackGroundIsOpen);
        Assert.Equal(1f, controls.Alpha);
        Assert.False(LineDrawer.instance.BackgroundEnable);
        Assert.True(f.Gameplay.Panel.ActiveSelf); // the back key closed the view, not the screen
    }

    [Fact]
    public void Nothing_opens_while_the_level_is_ending()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب" }));
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Step(2).PressKey(Key.W);
        f.Gameplay.Screen.ShowBackGround();
        Assert.False(f.Gameplay.Screen.BackGroundIsOpen);
    }
}
