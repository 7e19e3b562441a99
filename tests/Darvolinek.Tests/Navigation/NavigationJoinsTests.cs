/*
 * Drives the shipped game through GameHost taps and timed waits, then checks which panels are
 * active and what the singletons hold. Each test builds its own host and places the player either
 * inside a level with ResumeAt or at the menus with ComeBackAt, which is followed by a tap on
 * StartButton. The game state is read through static instances, so the class joins the "Statics"
 * collection, whose tests xUnit does not run in parallel with each other. Positions are compared
 * as character, season and level, the first two counted from 0 and the level from 1.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The ways between the levels and the menus on the shipped game: out of a level to the main menu, the
/// character panel showing each character's own content, the level panel, the end of the path, a character met
/// from the panels, and the two ways out of a finished character.</summary>
[Collection("Statics")]
public class NavigationJoinsTests
{
    private static string PopUpText(GameHost g) => g.World.FindComponent<PopUp>() is { GameObject.ActiveInHierarchy: true } p ? p.Information?.Text ?? "" : "";

    /// <summary>
    /// Leaves level 5 through two taps, the in-game menu first and its main menu button second,
    /// with a wait after each so the next check or tap meets a settled screen.
    /// </summary>
    [Fact]
    public void From_a_level_the_in_game_menu_leads_to_the_main_menu_where_the_rating_request_waits()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(5)); // past the lanterns' and the shuffle's lessons, which hold the screen while they teach

        g.TapWhenReady("MenuButton");
        g.Touch.Wait(0.5f);
        g.TapWhenReady("MainMenuButton");
        g.Touch.Wait(2.5f);

        Assert.True(g.World.FindObject("FirstScreen")!.ActiveInHierarchy, "not on the main menu");
        Assert.False(g.World.FindObject("GamePanel")!.ActiveInHierarchy);
        Assert.Equal(EGameState.MainMenu, GameManager.Instance!.GameState);
        Assert.True(g.IsShown("RateUs"), "the rating request the player was owed is not shown");
        Assert.Equal(5, MainController.instance!.CurrentLevel!.LevelName); // the level is where it was left
        // Level 5 is the fifth of the first season, so the stored position reads 0, 0, 5: going to
        // the menu must not move it.
        Assert.Equal((0, 0, 5), (GameManager.Instance.CurrentCharecterIndex, GameManager.Instance.CurrentSeasonIndex, GameManager.Instance.CurrentLevelIndex));
    }

    /// <summary>
    /// Level 33 is the first of the second character, since a character has 4 seasons of 8 levels,
    /// or 32. That makes index 1 a character the player has reached, with a scene and music to
    /// compare.
    /// </summary>
    [Fact]
    public void The_character_panel_shows_each_characters_teaser_music_and_scene()
    {
        using var g = new GameHost();
        g.ComeBackAt(g.Level(33)).TapWhenReady("StartButton").Wait(1.5f); // the second character reached
        g.TapWhenReady("CharactersButton");
        g.Touch.Wait(1f);
        var panel = S_CharecterPanel.Instance!;
        while (panel.index < 1) g.TapWhenReady("NextButton");
        g.Touch.Wait(1.5f);

        var second = GameManager.Instance!.Charecters[1];
        Assert.Equal(CPersianConverter.ToPersian(second.StoryInfo), panel.CharecterInfo!.Text);
        // Makes sure the comparison above was made on a real story text.
        Assert.NotEqual("", second.StoryInfo);
        Assert.Equal(second.MusicClip, Music.instance!.currentType);
        var backgrounds = StartPanel.Instance!.BackGrounds;
        Assert.True(backgrounds[1].GameObject.ActiveSelf, "the start panel's scene did not follow the character");
        Assert.False(backgrounds[0].GameObject.ActiveSelf);

        g.TapWhenReady("PreviosButton");
        g.Touch.Wait(1.5f);
        Assert.Equal(MusicType.Menu, Music.instance.currentType); // the first character has no music of its own
    }

    /// <summary>
    /// Level 12 is 8 + 4, so it sits at button index 3 of the second season, and that season is the
    /// one the panel must open on.
    /// </summary>
    [Fact]
    public void The_players_level_is_outlined_and_playing_from_the_level_panel_forgets_the_character_shown()
    {
        using var g = new GameHost();
        g.ComeBackAt(g.Level(12)).TapWhenReady("StartButton").Wait(1.5f);
        g.TapWhenReady("CharactersButton");
        g.Touch.Wait(1f);
        g.TapWhenReady("SeasonsButton");
        g.Touch.Wait(1.5f);
        var buttons = LevelsPanel.Instance!.LevelButtons;
        // The label is read from the button's first child, so this depends on the order of
        // children in the button's hierarchy.
        Label LabelOf(int i) => buttons[i].GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        Assert.True(LabelOf(3).Outline.A > 0, "the player's level 12 (fourth of its season) has no outline");
        // The neighbour, level 11, must stay plain, which shows that the outline marks the
        // player's level and not every played one.
        Assert.Equal(0f, LabelOf(2).Outline.A);
        // Still the first character's index here; starting a level from the panel is what turns it
        // to -1 below.
        Assert.Equal(0, S_CharecterPanel.Instance!.lastIndexPlayed);

        // Index 1 of the second season is 8 + 1 + 1 = 10, a level already passed and therefore
        // open to replay.
        g.Touch.TapOn(buttons[1].GameObject).Wait(2f); // replay level 10
        Assert.Equal(10, MainController.instance!.CurrentLevel!.LevelName);
        Assert.Equal(-1, S_CharecterPanel.Instance.lastIndexPlayed);
        // The replay runs level 10 while the stored place remains level 12, the fourth of season
        // index 1.
        Assert.Equal((0, 1, 4), (GameManager.Instance!.CurrentCharecterIndex, GameManager.Instance.CurrentSeasonIndex, GameManager.Instance.CurrentLevelIndex));
    }

    [Fact]
    public void On_the_last_character_the_next_button_shows_the_end_of_the_path()
    {
        using var g = new GameHost();
        var last = GameManager.Instance!.Charecters.Count - 1;
        // Starts on the last character's first level, so that paging is allowed all the way to
        // that character.
        g.ComeBackAt(g.Level(GameManager.Instance.Charecters[last].Seasons[0].level[0].LevelName)).TapWhenReady("StartButton").Wait(1.5f);
        g.TapWhenReady("CharactersButton");
        g.Touch.Wait(1f);
        var panel = S_CharecterPanel.Instance!;
        while (panel.index < last) g.TapWhenReady("NextButton");
        g.Touch.Wait(1f);

        // The panel already shows the last index, so this extra tap has no character to page to
        // and opens the end panel instead.
        g.TapWhenReady("NextButton");
        g.Touch.Wait(0.5f);

        var end = g.World.FindObject("EndGamePanel")!;
        Assert.True(end.ActiveInHierarchy);
        g.TapWhenReady("OkButton");
        g.Touch.Wait(0.5f);
        Assert.False(end.ActiveInHierarchy);
        // Closing the end panel must uncover the character panel, not lead back to the menu.
        Assert.True(panel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_character_met_from_the_character_panel_slides_in_and_its_continue_starts_the_level()
    {
        using var g = new GameHost();
        g.ComeBackAt(g.Level(33)).TapWhenReady("StartButton").Wait(1.5f);
        g.TapWhenReady("CharactersButton");
        g.Touch.Wait(1f);
        g.TapWhenReady("PlayButton");
        g.Touch.Wait(1.2f); // dark, then the card sets off from the right
        var intro = g.World.FindComponent<StartCharecter>()!;
        Assert.True(intro.GameObject.ActiveInHierarchy);
        Assert.False(S_CharecterPanel.Instance!.GameObject.ActiveSelf);
        Assert.Equal(1f, intro.Transform.LocalScale.Y);
        Assert.True(intro.Transform.Position.X > 0, "the card did not come from the right");
        // Waits out the whole slide plus half a second, so the card is measured at rest.
        g.Touch.Wait(StartCharecter.SLIDE_TIME + 0.5f);
        // Compared to one decimal place, which tolerates a small remainder in the position.
        Assert.Equal(0f, intro.Transform.Position.X, 1);

        g.TapWhenReady("ContinuOFStartCharecterButton");
        g.Touch.Wait(2f);
        // The key counts all three parts from 1, so level 33 is 2_1_1, while the same place as a
        // position is 1, 0, 1.
        Assert.Equal("2_1_1", MainController.instance!.CurrentLevel!.LevelKey);
        Assert.False(intro.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_a_finished_character_by_the_back_button_gives_the_reward_up_and_goes_to_the_main_menu()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(32)); // the last level of the first character
        var coins = GameManager.Instance!.GetCoin;
        g.SolveLevel();
        g.StepUntil(() => WinDialog.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "no win dialog");
        g.TapWhenReady("NextLevelButton"); // takes the season's reward
        // Read again after the season's reward, so the final comparison covers only what the
        // character's end might pay.
        coins = GameManager.Instance.GetCoin;
        g.TapWhenReady("NextLevelButton"); // on to the character's end
        g.StepUntil(() => CharecterReward.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "no character reward");

        // The path is resolved from the reward's own object, so the tap lands on this card's back
        // button.
        g.Touch.TapOn(CharecterReward.Instance!.GameObject.Find("Card/BackButton")!).Wait(2f);

        Assert.True(g.World.FindObject("FirstScreen")!.ActiveInHierarchy, "not on the main menu");
        Assert.False(g.World.FindObject("GamePanel")!.ActiveInHierarchy);
        Assert.Equal(coins, GameManager.Instance.GetCoin);
        // The reward is gone for good once the card is left this way, not kept for a later claim.
        Assert.False(CharecterReward.HaveReward(0));
        // The player has still moved on: the place is the second character's first level.
        Assert.Equal((1, 0, 1), (GameManager.Instance.CurrentCharecterIndex, GameManager.Instance.CurrentSeasonIndex, GameManager.Instance.CurrentLevelIndex));
    }
}
