using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Puzzle;
using Xunit;

namespace Darvolinek.Tests.Navigation;

/// <summary>The navigation panels over a tree of 2 characters x 2 seasons x 3 levels, with the player placed
/// at a character, season and 1-based level.</summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture(int charecter, int season, int level)
    {
        F = new BoardFixture(2, 2, 3, BoardFixture.Json(new[] { "سبز", "برگ" }));
        F.Manager.SetCurrentLevel(charecter, season, level);
        Panels = NavigationPanelsBuilder.Build(F.World.FindObject("canvas")!, GameServices.Load(), F.Tree, F.Gameplay);
        F.Gameplay.Panel.SetActive(false);
        F.Touch.Step();
    }

    public BoardFixture F { get; }
    public NavigationPanels Panels { get; }
    public S_CharecterPanel Charecters => Panels.CharecterPanel;
    public SeasonsPanel Seasons => Panels.SeasonsPanel;
    public PopUpCanvas Canvas => PopUpCanvas.Instance!;

    public void Tap(string name) => F.Touch.TapOn(F.World.FindObject(name)!).Step();

    /// <summary>Opens the character panel, pages to <paramref name="shown"/> and opens its seasons.</summary>
    public void OpenSeasonsOf(int shown)
    {
        Charecters.GameObject.SetActive(true);
        F.Touch.Step();
        while (Charecters.index < shown) Tap("NextButton");
        Tap("SeasonsButton");
    }

    /// <summary>The level buttons as R (replay), C (the player's level) and L (locked).</summary>
    public string States() => string.Concat(Panels.LevelsPanel.LevelButtons.Select(b =>
        !b.Interactable ? 'L' : b.GameObject.GetComponentInChildren<Label>()!.Color == Panels.LevelsPanel.CurrentColor ? 'C' : 'R'));

    public void Dispose() => F.Dispose();
}

[Collection("Statics")]
public class PanelTests
{
    [Theory]
    // the player's own season: played levels replay, the player's level plays, later ones are locked
    [InlineData(0, 0, 1, 0, 0, "CLL", 0.6f)]
    [InlineData(0, 1, 2, 0, 1, "RCL", 0f)]
    [InlineData(1, 1, 1, 1, 1, "CLL", 0f)]
    // a character left behind opens on its last season, all of it to replay
    [InlineData(1, 0, 3, 0, 1, "RRR", 0f)]
    public void The_season_panel_opens_on_the_right_season_with_buttons_that_follow_the_players_progress(
        int c, int s, int l, int shown, int expectedSeason, string states, float nextAlpha)
    {
        using var p = new PanelFixture(c, s, l);
        p.OpenSeasonsOf(shown);

        Assert.True(p.Seasons.GameObject.ActiveSelf);
        Assert.False(p.Charecters.GameObject.ActiveSelf);
        Assert.Equal(expectedSeason, p.Seasons.index);
        Assert.Equal(states, p.States());
        Assert.Equal(nextAlpha, p.Seasons.LoadNextCharecterCanvasGroup!.Alpha);
        var first = p.F.Level(shown, expectedSeason, 0).LevelName;
        Assert.Equal(CPersianConverter.ToPersian(first.ToString()) + LevelsPanel.LEVEL_SUFFIX,
            p.Panels.LevelsPanel.LevelButtons[0].GameObject.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Earlier_seasons_replay_whole_and_the_next_button_stops_at_the_players_season()
    {
        using var p = new PanelFixture(0, 1, 2);
        p.OpenSeasonsOf(0);
        p.Tap("PreviosSeasonButton");
        Assert.Equal(0, p.Seasons.index);
        Assert.Equal("RRR", p.States());
        Assert.Equal(1f, p.Seasons.LoadNextCharecterCanvasGroup!.Alpha);
        Assert.False(p.F.World.FindObject("PreviosSeasonButton")!.ActiveSelf);
        p.Tap("NextSeasonButton");
        Assert.Equal(1, p.Seasons.index);
        Assert.Equal("RCL", p.States());
    }

    [Fact]
    public void A_character_not_reached_yet_is_grey_and_locked_and_the_one_after_cannot_be_paged_to()
    {
        using var p = new PanelFixture(0, 1, 1);
        p.Charecters.GameObject.SetActive(true);
        p.F.Touch.Step();
        Assert.True(p.F.World.FindObject("SeasonsButton")!.ActiveInHierarchy);
        Assert.False(p.Charecters.Padlock!.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian("3/6"), p.Charecters.Progress!.Text);

        p.Tap("NextButton");
        Assert.Equal(1, p.Charecters.index);
        Assert.True(p.Charecters.Padlock.ActiveSelf);
        Assert.False(p.Charecters.DisableObjects!.ActiveSelf); // no way into its seasons
        Assert.False(p.Charecters.NextButton!.Interactable);
        Assert.Equal(CPersianConverter.ToPersian("0/6"), p.Charecters.Progress.Text);
        p.Tap("NextButton");
        Assert.Equal(1, p.Charecters.index);

        p.Tap("PreviosButton");
        Assert.Equal(0, p.Charecters.index);
        Assert.False(p.F.World.FindObject("PreviosButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 1, "شروع")]
    [InlineData(0, 0, 2, "ادامه")]
    [InlineData(1, 1, 3, "ادامه")]
    public void Continue_reads_start_for_a_new_player_and_goes_on_with_the_players_level(int c, int s, int l, string label)
    {
        using var p = new PanelFixture(c, s, l);
        p.Charecters.GameObject.SetActive(true);
        p.F.Touch.Step();
        Assert.Equal(CPersianConverter.ToPersian(label), p.Charecters.PlayButton!.Text);

        p.Tap("PlayButton");
        Assert.Same(p.F.Level(c, s, l - 1), MainController.instance!.CurrentLevel);
        Assert.False(p.Charecters.GameObject.ActiveSelf);
        Assert.True(p.F.Gameplay.Panel.ActiveSelf);
        Assert.Equal(-1, p.Charecters.lastIndexPlayed);
    }

    [Fact]
    public void Playable_level_buttons_start_their_level_and_a_locked_one_does_nothing()
    {
        using var p = new PanelFixture(0, 1, 2);
        p.OpenSeasonsOf(0);
        p.Tap("Level3");
        Assert.Null(MainController.instance!.CurrentLevel);
        Assert.True(p.Seasons.GameObject.ActiveSelf);

        p.Tap("Level1");
        Assert.Same(p.F.Level(0, 1, 0), MainController.instance.CurrentLevel);
        Assert.False(p.Seasons.GameObject.ActiveSelf);
        Assert.True(p.F.Gameplay.Panel.ActiveSelf);
    }

    [Fact]
    public void The_back_key_walks_from_the_season_panel_to_the_character_panel()
    {
        using var p = new PanelFixture(0, 1, 2);
        p.OpenSeasonsOf(0);
        Assert.Same(p.Seasons.GameObject, p.Canvas.currentPanel);

        p.F.Touch.Back().Step();
        Assert.False(p.Seasons.GameObject.ActiveSelf);
        Assert.True(p.Charecters.GameObject.ActiveSelf);
        Assert.Same(p.Charecters.GameObject, p.Canvas.currentPanel);
    }

    [Fact]
    public void A_replayed_level_that_ends_opens_its_own_season_even_on_another_character()
    {
        using var p = new PanelFixture(1, 0, 2);
        p.F.Gameplay.Panel.SetActive(true);
        PopUpCanvas.IsEndOfGame = true; // as the board leaves it when the level ends

        // As the board ends a replayed level: its season panel opens behind the black shade.
        p.F.Gameplay.Main.StartGame(p.F.Level(0, 1, 1));
        p.F.Gameplay.Board.BackToSeasonPanel();
        p.F.Touch.Wait(5f);

        Assert.False(p.F.Gameplay.Panel.ActiveSelf);
        Assert.True(p.Seasons.GameObject.ActiveSelf);
        Assert.Equal(1, p.Seasons.index);
        Assert.Same(p.F.Tree[0].Seasons[1], p.Seasons.currentSeason);
        Assert.Equal(0, p.Charecters.index);
        Assert.Equal("RRR", p.States());

        p.F.Touch.Back().Step();
        Assert.True(p.Charecters.GameObject.ActiveSelf);
        Assert.Equal(0, p.Charecters.index);
    }
}
