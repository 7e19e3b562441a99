using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The character, season and level panels of the shipped game (eight characters of four seasons of
/// eight levels), reached from the main menu by a returning player at a stored position.</summary>
[Collection("Statics")]
public class PanelTests
{
    /// <summary>A returning player at character and season (0-based) and 1-based level, on the character panel.</summary>
    private static GameHost OnCharecters(int charecter, int season, int level)
    {
        var host = new GameHost();
        host.Manager.SetCurrentLevel(charecter, season, level);
        host.Manager.SetLevelPass(host.Level(charecter, season, level - 1).LevelName - 1);
        host.Restart();
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        host.StepUntil(() => Charecters.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
        return host;
    }

    private static S_CharecterPanel Charecters => S_CharecterPanel.Instance!;
    private static SeasonsPanel Seasons => SeasonsPanel.instance!;

    /// <summary>Pages the character panel to <paramref name="shown"/>, a tap at a time.</summary>
    private static void PageTo(GameHost host, int shown)
    {
        while (Charecters.index < shown)
        {
            var from = Charecters.index;
            host.TapWhenReady("NextButton").StepUntil(() => Charecters.index != from, GameHost.PATIENCE, "the next character");
        }
        host.Wait(1f); // the card changes behind its dip
    }

    /// <summary>Opens the seasons of the character <paramref name="shown"/>.</summary>
    private static void OpenSeasonsOf(GameHost host, int shown)
    {
        PageTo(host, shown);
        host.TapWhenReady("SeasonsButton").StepUntil(() => Seasons.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel");
    }

    /// <summary>The level buttons as R (replay), C (the player's level) and L (locked).</summary>
    private static string States() => string.Concat(LevelsPanel.Instance!.LevelButtons.Select(b =>
        !b.Interactable ? 'L' : b.GameObject.GetComponentInChildren<Label>()!.Color == LevelsPanel.Instance.CurrentColor ? 'C' : 'R'));

    [Theory]
    // the player's own season: played levels replay, the player's level plays, later ones are locked
    [InlineData(0, 0, 2, 0, 0, "RCLLLLLL", 0.6f)]
    [InlineData(0, 3, 2, 0, 3, "RCLLLLLL", 0f)] // the character's last season has no next
    [InlineData(1, 1, 1, 1, 1, "CLLLLLLL", 0.6f)]
    // a character left behind opens on its last season, all of it to replay
    [InlineData(1, 0, 3, 0, 3, "RRRRRRRR", 0f)]
    public void The_season_panel_opens_on_the_right_season_with_buttons_that_follow_the_players_progress(
        int c, int s, int l, int shown, int expectedSeason, string states, float nextAlpha)
    {
        using var host = OnCharecters(c, s, l);
        OpenSeasonsOf(host, shown);

        Assert.True(Seasons.GameObject.ActiveSelf);
        Assert.False(Charecters.GameObject.ActiveSelf);
        Assert.Equal(expectedSeason, Seasons.index);
        Assert.Equal(states, States());
        Assert.Equal(nextAlpha, Seasons.LoadNextCharecterCanvasGroup!.Alpha);
        var first = host.Level(shown, expectedSeason, 0).LevelName;
        Assert.Equal(CPersianConverter.ToPersian(first.ToString()) + LevelsPanel.LEVEL_SUFFIX,
            LevelsPanel.Instance!.LevelButtons[0].GameObject.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Earlier_seasons_replay_whole_and_the_next_button_stops_at_the_players_season()
    {
        using var host = OnCharecters(0, 1, 2);
        OpenSeasonsOf(host, 0);
        Assert.Equal(1, Seasons.index);
        host.TapWhenReady("PreviosSeasonButton").Wait(0.3f);
        Assert.Equal(0, Seasons.index);
        Assert.Equal("RRRRRRRR", States());
        Assert.Equal(1f, Seasons.LoadNextCharecterCanvasGroup!.Alpha);
        Assert.False(host.IsShown("PreviosSeasonButton"));
        host.TapWhenReady("NextSeasonButton").Wait(0.3f);
        Assert.Equal(1, Seasons.index);
        Assert.Equal("RCLLLLLL", States());
        host.Tap("NextSeasonButton").Wait(0.3f); // dimmed: the player's season is as far as it goes
        Assert.Equal(1, Seasons.index);
    }

    [Fact]
    public void A_character_not_reached_yet_is_grey_and_locked_and_the_one_after_cannot_be_paged_to()
    {
        using var host = OnCharecters(0, 1, 1);
        host.Wait(1f);
        Assert.True(host.IsShown("SeasonsButton"));
        Assert.False(Charecters.Padlock!.ActiveSelf);
        Assert.Equal(CPersianConverter.ToPersian("8/32"), Charecters.Progress!.Text);

        PageTo(host, 1);
        Assert.Equal(1, Charecters.index);
        Assert.True(Charecters.Padlock.ActiveSelf);
        Assert.False(Charecters.DisableObjects!.ActiveSelf); // no way into its seasons
        Assert.False(Charecters.NextButton!.Interactable);
        Assert.Equal(CPersianConverter.ToPersian("0/32"), Charecters.Progress.Text);
        host.Tap("NextButton").Wait(1f);
        Assert.Equal(1, Charecters.index);

        host.TapWhenReady("PreviosButton").Wait(1f);
        Assert.Equal(0, Charecters.index);
        Assert.False(host.IsShown("PreviosButton"));
    }

    [Theory]
    [InlineData(1, 0, 1, "شروع")] // a character just begun: its introduction comes first
    [InlineData(0, 0, 2, "ادامه")]
    [InlineData(1, 1, 3, "ادامه")]
    public void Continue_reads_start_at_a_characters_beginning_and_goes_on_with_the_players_level(int c, int s, int l, string label)
    {
        using var host = OnCharecters(c, s, l);
        Assert.Equal(CPersianConverter.ToPersian(label), Charecters.PlayButton!.Text);

        host.TapWhenReady("PlayButton");
        if (l == 1 && s == 0) host.TapWhenReady("ContinuOFStartCharecterButton");
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the player's level");
        Assert.Same(host.Level(c, s, l - 1), host.CurrentLevel);
        Assert.False(Charecters.GameObject.ActiveSelf);
        Assert.Equal(-1, Charecters.lastIndexPlayed);
    }

    [Fact]
    public void Playable_level_buttons_start_their_level_and_a_locked_one_does_nothing()
    {
        using var host = OnCharecters(0, 1, 2);
        OpenSeasonsOf(host, 0);
        host.Tap("Level3").Wait(1f);
        Assert.Null(host.CurrentLevel);
        Assert.True(Seasons.GameObject.ActiveSelf);

        host.TapWhenReady("Level1").StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the level");
        Assert.Same(host.Level(0, 1, 0), host.CurrentLevel);
        Assert.False(Seasons.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_walks_from_the_season_panel_to_the_character_panel()
    {
        using var host = OnCharecters(0, 1, 2);
        OpenSeasonsOf(host, 0);
        Assert.Same(Seasons.GameObject, PopUpCanvas.Instance!.currentPanel);

        host.StepUntil(() => !PopUpCanvas.wait, GameHost.PATIENCE, "the season panel to settle").Back().Wait(1f);
        Assert.False(Seasons.GameObject.ActiveSelf);
        Assert.True(Charecters.GameObject.ActiveSelf);
        Assert.Same(Charecters.GameObject, PopUpCanvas.Instance.currentPanel);
    }

    [Fact]
    public void A_replayed_level_that_ends_opens_its_own_season_even_on_another_character()
    {
        using var host = OnCharecters(1, 0, 2);
        host.Level(0, 1, 1).SetWin(); // won when the player passed it
        OpenSeasonsOf(host, 0);
        Assert.Equal(3, Seasons.index);
        host.TapWhenReady("PreviosSeasonButton").Wait(0.3f).TapWhenReady("PreviosSeasonButton").Wait(0.3f);
        host.TapWhenReady("Level2").StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the replay");
        var replayed = host.CurrentLevel!;
        Assert.Same(host.Level(0, 1, 1), replayed);

        host.SolveLevel().StepUntil(() => Seasons.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel");
        Assert.False(host.Screen.GameObject.ActiveSelf);
        Assert.Equal(1, Seasons.index);
        Assert.Same(host.Manager.Charecters[0].Seasons[1], Seasons.currentSeason);
        Assert.Equal(0, Charecters.index);
        Assert.Equal("RRRRRRRR", States());
        Assert.Equal((1, 0, 2), host.Position);

        host.StepUntil(() => !PopUpCanvas.wait, GameHost.PATIENCE, "the season panel to settle").Back().Wait(1f);
        Assert.True(Charecters.GameObject.ActiveSelf);
        // Playing a level forgot the character the panel showed: it opens on the one the player is shown next.
        Assert.Equal(Darvolinek.Engine.Platform.PlayerPrefs.GetInt(S_CharecterPanel.LAST_CARECTER_ANIMATION_PLAYED_KEY, 0), Charecters.index);
    }
}
