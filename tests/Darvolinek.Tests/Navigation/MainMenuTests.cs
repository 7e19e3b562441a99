using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

[Collection("Statics")]
public class MainMenuTests
{
    private static (World World, TouchDriver Touch) Run()
    {
        GameRoot.ResetStatics();
        var world = new World();
        GameRoot.Build(world);
        return (world, new TouchDriver(world).Step(2));
    }

    private static string Notice(string version, int force) =>
        $"{{\"need_update\":true,\"force\":{force},\"version\":\"{version}\",\"msg\":\"نسخه‌ی {version}\",\"update_url\":\"https://example.org/get\"}}";

    [Fact]
    public void An_optional_update_is_shown_once_per_offered_version_across_runs()
    {
        using var sandbox = new PlatformSandbox();
        var shown = new List<int>();
        foreach (var version in new[] { "2.1", "2.1", "2.2" })
        {
            Run();
            var canvas = MenuCanvas.Instance!;
            Assert.False(canvas.CheckForUpdate(Notice(version, 0)));
            shown.Add(canvas.forceUpdate!.Shown);
        }
        Assert.Equal(new[] { 1, 0, 1 }, shown);
        Assert.Contains("2.2", PlayerPrefs.GetString(MenuCanvas.NORMAL_UPDATE_KEY));
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.FORCE_UPDATE_KEY));
        GameRoot.ResetStatics();
    }

    [Theory]
    [InlineData("{\"need_update\":false,\"force\":1,\"version\":\"3\"}")]
    [InlineData("{\"need_update\":true,\"force\":1")]
    [InlineData("[1,2]")]
    public void A_notice_that_needs_nothing_or_cannot_be_read_is_ignored(string node)
    {
        using var sandbox = new PlatformSandbox();
        Run();
        Assert.False(MenuCanvas.Instance!.CheckForUpdate(node));
        Assert.Equal(0, MenuCanvas.Instance.forceUpdate!.Shown);
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.FORCE_UPDATE_KEY));
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.NORMAL_UPDATE_KEY));
        GameRoot.ResetStatics();
    }

    [Fact]
    public void A_forced_update_is_shown_stored_and_stops_the_reply_and_its_button_opens_the_address()
    {
        using var sandbox = new PlatformSandbox();
        var (world, touch) = Run();
        var links = new FlowRecorder();
        GameServices.Of(world).Links = links;
        var node = Notice("3.0", 1);
        Assert.True(MenuCanvas.Instance!.CheckForUpdate(node));
        Assert.Equal(node, PlayerPrefs.GetString(MenuCanvas.FORCE_UPDATE_KEY));
        var popUp = world.FindComponent<PopUp>()!;
        Assert.True(popUp.GameObject.ActiveInHierarchy);
        popUp.ExitPopUp();
        touch.Step();
        Assert.Equal("open https://example.org/get", Assert.Single(links.Calls));
        GameRoot.ResetStatics();
    }

    [Fact]
    public void A_new_player_sees_the_first_characters_introduction_and_its_continue_starts_level_one()
    {
        using var sandbox = new PlatformSandbox();
        var (world, touch) = Run();
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        Assert.True(PlayerPrefs.HasKey(MainMenuPanel.FIRST_PLAY_TEXT_KEY));

        touch.TapOn(world.FindObject("StartButton")!).Wait(1.5f);
        var intro = menu.CharecterStartPanel!;
        Assert.True(intro.GameObject.ActiveInHierarchy);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Same(GameManager.Instance!.Charecters[0], intro.Current);
        Assert.Equal(0, PlayerProfile.ABTestState); // kept out of A/B tests: the remote configuration is not ready

        touch.Wait(3f).TapOn(world.FindObject("ContinuOFStartCharecterButton")!).Step();
        Assert.Equal("1_1_1", MainController.instance!.CurrentLevel!.LevelKey);
        Assert.False(intro.GameObject.ActiveSelf);
        // The first-play introduction's own start, later, does not start anything again.
        touch.Wait(8f);
        Assert.Equal("1_1_1", MainController.instance.CurrentLevel!.LevelKey);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(menu.MassageShown);
        GameRoot.ResetStatics();
    }

    [Fact]
    public void Left_alone_the_first_play_introduction_presses_start_by_itself()
    {
        using var sandbox = new PlatformSandbox();
        var (world, touch) = Run();
        touch.Wait(9f);
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.CharecterStartPanel!.GameObject.ActiveInHierarchy);
        Assert.True(menu.MassageShown);
        Assert.False(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        touch.Wait(2.5f);
        Assert.False(menu.WhitePanel!.GameObject.ActiveSelf); // faded out over the introduction
        GameRoot.ResetStatics();
    }

    [Fact]
    public void A_returning_player_is_welcomed_back_and_goes_through_the_start_panel_to_the_character_panel()
    {
        using var sandbox = new PlatformSandbox();
        Run();
        GameManager.Instance!.SetCurrentLevel(0, 0, 3);
        GameManager.Instance.SetLevelPass(2);
        var (world, touch) = Run();
        var menu = MainMenuPanel.instance!;
        Assert.True(menu.SecondPlayInfo!.ActiveSelf);
        Assert.False(menu.FirstPalyInfo!.GameObject.ActiveSelf);
        touch.TapOn(world.FindObject("CloseSecendTimePanel")!).Wait(1.5f);
        Assert.False(menu.SecondPlayInfo.ActiveSelf);
        Assert.True(menu.MassageShown);

        touch.TapOn(world.FindObject("StartButton")!).Wait(1.5f);
        var start = StartPanel.Instance!;
        Assert.True(start.GameObject.ActiveInHierarchy);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Same(start.GameObject, PopUpCanvas.Instance!.GetCurrentPanel());
        Assert.Same(menu.GameObject, PopUpCanvas.Instance.GetPreviosPanel());

        touch.TapOn(world.FindObject("CharactersButton")!).Step(2);
        Assert.True(S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy);
        Assert.False(start.GameObject.ActiveSelf);
        Assert.Null(MainController.instance!.CurrentLevel);
        GameRoot.ResetStatics();
    }

    [Fact]
    public void Back_from_gameplay_the_rating_request_shows_once_a_day_and_never_once_used()
    {
        using var sandbox = new PlatformSandbox();
        Run();
        GameManager.Instance!.SetCurrentLevel(0, 0, 3);
        GameManager.Instance.SetLevelPass(2);
        var (world, touch) = Run();
        var menu = MainMenuPanel.instance!;
        var popUp = world.FindComponent<PopUp>()!;
        menu.MassageShown = true;

        bool ReturnFromGameplay()
        {
            popUp.GameObject.SetActive(false);
            MainMenuPanel.ShowTheRateUs = true;
            menu.GameObject.SetActive(false);
            menu.GameObject.SetActive(true);
            touch.Step();
            Assert.False(MainMenuPanel.ShowTheRateUs);
            return popUp.GameObject.ActiveSelf;
        }

        Assert.True(ReturnFromGameplay());
        Assert.Equal(DateTime.Now.Day, PlayerPrefs.GetInt(MainMenuPanel.LAST_RATE_DATE_KEY, -1));
        Assert.False(ReturnFromGameplay()); // shown today already
        PlayerPrefs.SetInt(MainMenuPanel.LAST_RATE_DATE_KEY, -1);
        PlayerPrefs.SetString(MainMenuPanel.RATE_US_USED_KEY, "true");
        Assert.False(ReturnFromGameplay()); // the player has rated
        GameRoot.ResetStatics();
    }

    [Fact]
    public void The_start_panel_shows_a_characters_scene_and_the_default_figure_in_turn()
    {
        using var sandbox = new PlatformSandbox();
        Run();
        var start = StartPanel.Instance!;
        start.SetBackGround(1, true);
        Assert.True(start.BackGrounds[1].GameObject.ActiveSelf);
        Assert.NotNull(start.BackGrounds[1].Sprite);
        Assert.NotEqual(Color.White, start.BackGrounds[1].Color);
        start.SetBackGround(start.BackGrounds.Count, false); // beyond the characters: nothing changes
        Assert.True(start.BackGrounds[1].GameObject.ActiveSelf);
        start.SetGrandMa();
        Assert.All(start.BackGrounds, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(start.GrandMa!.ActiveSelf);
        Assert.Empty(PlatformSandbox.Errors);
        GameRoot.ResetStatics();
    }
}
