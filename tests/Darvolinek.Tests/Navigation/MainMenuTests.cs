/*
 * Starts a whole game in a GameHost for each test and plays the main menu through it: update
 * notices, the first-play and welcome-back introductions, the rating request and the start panel.
 * Taps and waits move the game on, then the tests read the panels' own fields and what the game
 * left in PlayerPrefs. Panels are reached through static instances, so a test that calls Restart
 * fetches them again afterwards. A returning player is made by storing progress first and
 * restarting after it.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Navigation;

/// <summary>
/// The game keeps its panels and manager in static fields; xUnit runs the classes of one collection
/// one after another, so two hosts do not overwrite each other's.
/// </summary>
[Collection("Statics")]
public class MainMenuTests
{
    /// <summary>
    /// Builds an update reply as JSON; the doubled braces are literal ones inside the interpolated
    /// string. Notice("2.1", 0) gives version 2.1 with force 0, an optional update, while force 1
    /// makes it compulsory.
    /// </summary>
    private static string Notice(string version, int force) =>
        $"{{\"need_update\":true,\"force\":{force},\"version\":\"{version}\",\"msg\":\"نسخه‌ی {version}\",\"update_url\":\"https://example.org/get\"}}";

    /// <summary>
    /// What was offered must outlive the run, so each offer comes after a restart. The count in
    /// Shown begins again with each run: 2.1 gives 1, the repeated 2.1 gives 0, and 2.2 gives 1
    /// again.
    /// </summary>
    [Fact]
    public void An_optional_update_is_shown_once_per_offered_version_across_runs()
    {
        using var host = new GameHost();
        var shown = new List<int>();
        foreach (var version in new[] { "2.1", "2.1", "2.2" })
        {
            host.Restart();
            var canvas = MenuCanvas.Instance!;
            Assert.False(canvas.CheckForUpdate(Notice(version, 0)));
            shown.Add(canvas.forceUpdate!.Shown);
        }
        Assert.Equal(new[] { 1, 0, 1 }, shown);
        // The stored entry follows the newest offer, which is how a repeated version is told from
        // a new one.
        Assert.Contains("2.2", PlayerPrefs.GetString(MenuCanvas.NORMAL_UPDATE_KEY));
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.FORCE_UPDATE_KEY));
    }

    /// <summary>
    /// Three ways to need nothing: a reply that says no update is needed although force is 1, JSON
    /// cut off before its closing brace, and valid JSON that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"need_update\":false,\"force\":1,\"version\":\"3\"}")]
    [InlineData("{\"need_update\":true,\"force\":1")]
    [InlineData("[1,2]")]
    public void A_notice_that_needs_nothing_or_cannot_be_read_is_ignored(string node)
    {
        using var host = new GameHost();
        Assert.False(MenuCanvas.Instance!.CheckForUpdate(node));
        Assert.Equal(0, MenuCanvas.Instance.forceUpdate!.Shown);
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.FORCE_UPDATE_KEY));
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.NORMAL_UPDATE_KEY));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_compulsory_update_cannot_be_left_and_an_optional_one_can_and_both_open_their_page(int force)
    {
        using var host = new GameHost();
        var node = Notice("3.0", force);
        // Only a compulsory update stops the rest of the reply, and only it is kept to be shown again.
        Assert.Equal(force == 1, MenuCanvas.Instance!.CheckForUpdate(node));
        Assert.Equal(force == 1 ? node : "", PlayerPrefs.GetString(MenuCanvas.FORCE_UPDATE_KEY, ""));
        host.StepUntil(() => host.IsShown("UpdateButton"), GameHost.PATIENCE, "the update notice").Wait(0.6f);
        var card = host.Shown("ForceUpdate")!;
        // The label holds the converted text, so the expected message has to go through the same
        // converter.
        Assert.Equal(CPersianConverter.ToPersian("نسخه‌ی 3.0"), card.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(force == 0, host.IsShown("ExitButton"));

        // The back key and a tap on the shade outside the card.
        host.Back().Wait(0.6f);
        // The point lies at the middle of the menu's width and 4% of its height, which is outside
        // the card.
        host.Touch.TapAt(host.Touch.ScreenPointOf(MainMenuPanel.instance!.GameObject, new Vector2(0.5f, 0.04f)));
        host.Wait(0.6f);
        Assert.Equal(force == 1, card.ActiveInHierarchy);
        if (force == 0)
        {
            // The optional card is closed by now, so it is shown again by hand to try its exit
            // button, and once more so that both cases reach the update button below with the card
            // open.
            card.SetActive(true);
            host.Wait(0.6f);
            host.TapWhenReady("ExitButton").Wait(0.6f);
            Assert.False(card.ActiveInHierarchy);
            card.SetActive(true);
            host.Wait(0.6f);
        }

        host.TapWhenReady("UpdateButton");
        // Other recorded calls are filtered out; exactly one page may have been opened.
        Assert.Equal("open https://example.org/get", Assert.Single(host.Flows.Calls, c => c.StartsWith("open ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_player_sees_the_first_characters_introduction_and_its_continue_starts_level_one()
    {
        using var host = new GameHost();
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        Assert.True(PlayerPrefs.HasKey(MainMenuPanel.FIRST_PLAY_TEXT_KEY));

        host.TapWhenReady("StartButton").Wait(1.5f);
        var intro = menu.CharecterStartPanel!;
        Assert.True(intro.GameObject.ActiveInHierarchy);
        Assert.False(menu.GameObject.ActiveSelf);
        // The introduction must hold the manager's own character object, not an equal copy.
        Assert.Same(GameManager.Instance!.Charecters[0], intro.Current);
        Assert.Equal(0, PlayerProfile.ABTestState); // kept out of A/B tests: the remote configuration is not ready

        host.TapWhenReady("ContinuOFStartCharecterButton").Touch.Step();
        Assert.Equal("1_1_1", host.CurrentLevel!.LevelKey);
        Assert.False(intro.GameObject.ActiveSelf);
        // The first-play introduction's own start, later, does not start anything again.
        host.Wait(8f);
        // With the 1.5 seconds above, more than 9 have passed, the time within which an untouched
        // introduction presses start by itself; a second start would have shown by now.
        Assert.Equal("1_1_1", host.CurrentLevel!.LevelKey);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(menu.MassageShown);
    }

    /// <summary>
    /// Nothing is touched here: time alone has to bring up the character's introduction.
    /// </summary>
    [Fact]
    public void Left_alone_the_first_play_introduction_presses_start_by_itself()
    {
        using var host = new GameHost();
        host.Wait(9f);
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.CharecterStartPanel!.GameObject.ActiveInHierarchy);
        Assert.True(menu.MassageShown);
        Assert.False(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        host.Wait(2.5f);
        Assert.False(menu.WhitePanel!.GameObject.ActiveSelf); // faded out over the introduction
    }

    [Fact]
    public void A_returning_player_is_welcomed_back_and_goes_through_the_start_panel_to_the_character_panel()
    {
        using var host = new GameHost();
        // Progress is stored before the restart because the menu picks its welcome when the game
        // starts.
        host.Manager.SetCurrentLevel(0, 0, 3);
        host.Manager.SetLevelPass(2);
        host.Restart();
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.SecondPlayInfo!.ActiveSelf);
        Assert.False(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        host.TapWhenReady("CloseSecendTimePanel").Wait(1.5f);
        Assert.False(menu.SecondPlayInfo.ActiveSelf);
        Assert.True(menu.MassageShown);

        host.TapWhenReady("StartButton").Wait(1.5f);
        var start = StartPanel.Instance!;
        Assert.True(start.GameObject.ActiveInHierarchy);
        Assert.False(menu.GameObject.ActiveSelf);
        // The popup canvas keeps the order of panels: the start panel is current and the menu it
        // replaced is the previous one.
        Assert.Same(start.GameObject, PopUpCanvas.Instance!.GetCurrentPanel());
        Assert.Same(menu.GameObject, PopUpCanvas.Instance.GetPreviosPanel());

        host.TapWhenReady("CharactersButton").Touch.Step(2);
        Assert.True(S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy);
        Assert.False(start.GameObject.ActiveSelf);
        // Walking the menus alone must not load a level.
        Assert.Null(host.CurrentLevel);
    }

    [Fact]
    public void Back_from_gameplay_the_rating_request_shows_once_a_day_and_never_once_used()
    {
        using var host = new GameHost();
        host.Manager.SetCurrentLevel(0, 0, 3);
        host.Manager.SetLevelPass(2);
        host.Restart();
        var menu = MainMenuPanel.instance!;
        var popUp = host.World.FindComponent<Game.Device.RateUs>()!; // the rating request's window
        // The same state that closing the welcome leaves behind.
        menu.MassageShown = true;

        // Plays one return to the menu: the request is hidden and asked for by flag, then the menu
        // is switched off and on so that its activation runs again. The flag must be used up
        // within one step, whether or not the window opens.
        bool ReturnFromGameplay()
        {
            popUp.GameObject.SetActive(false);
            MainMenuPanel.ShowTheRateUs = true;
            menu.GameObject.SetActive(false);
            menu.GameObject.SetActive(true);
            host.Touch.Step();
            Assert.False(MainMenuPanel.ShowTheRateUs);
            return popUp.GameObject.ActiveSelf;
        }

        Assert.True(ReturnFromGameplay());
        // The day of the month is stored; the default of -1 matches no day.
        Assert.Equal(host.Clock.Now.Day, PlayerPrefs.GetInt(MainMenuPanel.LAST_RATE_DATE_KEY, -1));
        Assert.False(ReturnFromGameplay()); // shown today already
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(ReturnFromGameplay()); // a new day
        // The date is put back to -1 so that today's showing cannot be the reason for the refusal;
        // only the used mark is left to cause it.
        PlayerPrefs.SetInt(MainMenuPanel.LAST_RATE_DATE_KEY, -1);
        PlayerPrefs.SetString(MainMenuPanel.RATE_US_USED_KEY, "true");
        Assert.False(ReturnFromGameplay()); // the player has rated
    }

    [Fact]
    public void The_start_panel_shows_a_characters_scene_and_the_default_figure_in_turn()
    {
        using var host = new GameHost();
        var start = StartPanel.Instance!;
        start.SetBackGround(1, true);
        Assert.True(start.BackGrounds[1].GameObject.ActiveSelf);
        Assert.NotNull(start.BackGrounds[1].Sprite);
        Assert.NotEqual(Color.White, start.BackGrounds[1].Color);
        // Count is the first index past the list, so this call checks the upper bound.
        start.SetBackGround(start.BackGrounds.Count, false); // beyond the characters: nothing changes
        Assert.True(start.BackGrounds[1].GameObject.ActiveSelf);
        start.SetGrandMa();
        Assert.All(start.BackGrounds, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(start.GrandMa!.ActiveSelf);
        // The index out of range must not have logged an error either.
        Assert.Empty(PlatformSandbox.Errors);
    }
}
