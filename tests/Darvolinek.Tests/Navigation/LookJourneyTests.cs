using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The finished look, walked as a player walks it: the main menu, a level dragged to its win dialog,
/// the way back to the menu, the settings closed by a tap beside them, and the character panel.</summary>
[Collection("Statics")]
public class LookJourneyTests
{
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject obj)
    {
        var c = obj.Transform.GetWorldCorners();
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    private static bool Meet((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static string? SpriteName(GameObject obj) => obj.GetComponent<Image>()?.Sprite?.Name;

    [Fact]
    public void A_player_goes_from_the_main_menu_through_a_level_to_the_settings_and_the_characters()
    {
        using var host = new GameHost();
        var front = host.World.FindComponent<FirstScreen>()!;
        var levelLine = host.World.FindObject("LevelLine")!.GetComponent<Label>()!;

        // The front: the first character in its scene, a play button naming level 1, and a round button for
        // the settings and for each feature this host has a service for.
        Assert.Equal(GamePlayPanle.LevelTitle(host.Level(1)), levelLine.Text);
        Assert.Equal("characters/portrait-1", SpriteName(front.GameObject.Find("Figure")!));
        var s = host.Services;
        var expected = new (string Name, bool Built)[]
        {
            ("SettingsButton", true), ("ShopButton", s.Shop is not StandInServices), ("FreeCoinButton", true), ("DailyRewardButton", s.Offers is not StandInServices),
            ("ChalangesButton", s.Challenges is not StandInServices), ("StoryButton", s.Story is not StandInServices),
            ("DailyPuzzleButton", true),
        };
        Assert.Equal(expected.Where(f => f.Built).Select(f => f.Name), front.Features.Select(b => b.GameObject.Name));

        // Level 1, dragged to its win dialog and on to level 2; the header shows the character.
        host.StartNewPlayer().SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel!.LevelName == 2, GameHost.PATIENCE, "level 2");
        Assert.Equal("characters/portrait-1", SpriteName(host.World.FindObject("Avatar")!.Find("Figure")!));

        // Back to the main menu by the in-game menu: the play button now goes on with level 2.
        host.TapWhenReady("MenuButton").TapWhenReady("MainMenuButton");
        host.StepUntil(() => host.IsShown("FirstScreen") && !host.IsPlaying, GameHost.PATIENCE, "the main menu");
        if (host.IsShown("RateUs")) host.Wait(0.5f).TapWhenReady("LaterButton").Wait(0.5f); // the rating request a returning player is owed
        Assert.Equal(GamePlayPanle.LevelTitle(host.CurrentLevel!), levelLine.Text);

        // The settings open over the menu and close with a tap on the shade below their card.
        host.TapWhenReady("SettingsButton").StepUntil(() => host.IsShown("More"), GameHost.PATIENCE, "the settings").Wait(0.6f);
        var card = host.Shown("More")!;
        var below = host.Touch.ScreenPointOf(front.GameObject, new Vector2(0.5f, 0.04f));
        Assert.False(Meet(Bounds(card), Bounds(front.GameObject.Find("MenuButtons")!)), "the settings cover the round buttons");
        host.Touch.TapAt(below);
        host.StepUntil(() => !card.ActiveInHierarchy, GameHost.PATIENCE, "the settings to close on a tap outside");
        Assert.True(host.IsShown("StartButton"));

        // The character panel: the character on its card, the paging arrows beside the card, not on it.
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        host.StepUntil(() => host.IsShown("CharecterPanel"), GameHost.PATIENCE, "the character panel").Wait(0.5f);
        var panel = host.Shown("CharecterPanel")!;
        Assert.Equal("characters/portrait-1", SpriteName(panel.Find("Card/Figure")!));
        foreach (var arrow in new[] { "NextButton", "PreviosButton" })
            Assert.False(Meet(Bounds(panel.Find(arrow)!), Bounds(panel.Find("Card")!)), $"'{arrow}' lies on the card");
        host.TapWhenReady("BackButton");
        host.StepUntil(() => StartPanel.Instance is { GameObject.ActiveInHierarchy: true } && !panel.ActiveInHierarchy,
            GameHost.PATIENCE, "the start panel again");
    }
}
