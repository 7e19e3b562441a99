using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>A player's way through the shipped game, touch by touch: start, the first character's whole
/// story (every season, its rewards, the character's reward, the next character's introduction from the
/// character panel), then a restart that walks the menus from the character to a season to a level, and the
/// settings.</summary>
[Collection("Statics")]
public class JourneyTests
{
    private static (World, TouchDriver) Launch()
    {
        var world = new World();
        GameRoot.Build(world);
        return (world, new TouchDriver(world).Step(2));
    }

    /// <summary>Waits for a button to be usable (fades and timers) and taps it.</summary>
    private static void TapWhenReady(TouchDriver touch, Button button, float limit = 12f)
    {
        for (var t = 0f; t < limit && !(button.IsInteractable() && button.GameObject.ActiveInHierarchy && EventSystem.IsInteractable(button.GameObject)); t += touch.FrameSeconds)
            touch.Step();
        Assert.True(button.GameObject.ActiveInHierarchy && button.IsInteractable(), $"{button.GameObject.Name} never became usable");
        touch.TapOn(button.GameObject).Step(2);
    }

    [Fact]
    public void A_new_player_finishes_the_first_character_collects_every_reward_then_walks_the_menus()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        var (world, touch) = Launch();
        var manager = GameManager.Instance!;
        var tree = manager.Charecters;
        var first = tree[0];

        // Start: the first character's introduction, then its first level.
        touch.TapOn(world.FindObject("StartButton")!).Wait(4.5f);
        touch.TapOn(world.FindObject("ContinuOFStartCharecterButton")!).Wait(1f);
        Assert.Equal("1_1_1", MainController.instance!.CurrentLevel!.LevelKey);

        var coinsBefore = manager.GetCoin;
        var seasonRewards = 0;
        var dialog = WinDialog.Instance!;
        for (var n = 0; n < 32; n++)
        {
            var level = MainController.instance.CurrentLevel!;
            Assert.Equal(n + 1, level.LevelName);
            touch.Wait(0.5f).PressKey(Key.W);
            for (var i = 0; i < 150 && !dialog.GameObject.ActiveInHierarchy; i++) touch.Step();
            Assert.True(dialog.GameObject.ActiveInHierarchy, $"no win dialog after level {n + 1}");
            var lastOfSeason = level.levelID == level.MySeason.level.Count - 1;
            if (lastOfSeason)
            {
                Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
                var before = manager.GetCoin;
                TapWhenReady(touch, dialog.NextLevelButton!);
                seasonRewards += manager.GetCoin - before;
                Assert.True(manager.GetCoin > before, $"season {level.SessonID + 1} paid nothing");
                Assert.Equal(1, PlayerPrefs.GetInt($"SeasonReward_0_{level.SessonID}"));
            }
            TapWhenReady(touch, dialog.NextLevelButton!);
            if (n < 31) Assert.Equal(n + 2, MainController.instance.CurrentLevel!.LevelName);
        }
        Assert.Equal(first.Seasons.Sum(s => manager.GetSeasonReward(0, first.Seasons.IndexOf(s))), seasonRewards);

        // The character's end: its reward, once; then the next character's first level.
        var reward = CharecterReward.Instance!;
        for (var i = 0; i < 60 && !reward.GameObject.ActiveInHierarchy; i++) touch.Step();
        Assert.True(reward.GameObject.ActiveInHierarchy, "no character reward after the last level");
        var beforeReward = manager.GetCoin;
        TapWhenReady(touch, reward.RewardButton!);
        Assert.Equal(manager.GetCharacterReward(0), manager.GetCoin - beforeReward);
        Assert.False(CharecterReward.HaveReward(0));
        touch.Wait(3f);
        TapWhenReady(touch, reward.StoryButton!);
        touch.Wait(1.5f);
        // The story goes on at the character panel; its continue introduces the next character, then its level.
        Assert.True(S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy);
        Assert.False(world.FindObject("GamePanel")!.ActiveInHierarchy);
        Assert.Equal((1, 0, 1), (manager.CurrentCharecterIndex, manager.CurrentSeasonIndex, manager.CurrentLevelIndex));
        TapWhenReady(touch, world.FindObject("PlayButton")!.GetComponent<Button>()!);
        touch.Wait(2.5f);
        var introduction = world.FindObject("ContinuOFStartCharecterButton")!;
        Assert.True(introduction.ActiveInHierarchy, "the next character was not introduced");
        Assert.False(S_CharecterPanel.Instance.GameObject.ActiveSelf); // the panel went away behind the shade
        TapWhenReady(touch, introduction.GetComponent<Button>()!);
        touch.Wait(1.5f);
        Assert.Equal("2_1_1", MainController.instance.CurrentLevel!.LevelKey);
        Assert.True(manager.GetCoin > coinsBefore);

        // Settings from the in-game menu: music off, stored.
        TapWhenReady(touch, world.FindObject("MenuButton")!.GetComponent<Button>()!);
        touch.Wait(0.5f);
        var musicToggle = world.AllObjects().First(o => o.Name == "MusicToggle" && o.ActiveInHierarchy).GetComponent<Toggle>()!;
        touch.TapOn(musicToggle.GameObject).Step(2);
        Assert.False(manager.Music);

        // A later run: from the main menu through the start panel to the characters, a season and a level.
        world.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(sandbox.Folder);
        (world, touch) = Launch();
        Assert.False(GameManager.Instance!.Music);
        var menu = MainMenuPanel.instance!;
        if (menu.SecondPlayInfo!.ActiveSelf) touch.TapOn(world.FindObject("CloseSecendTimePanel")!).Wait(1.5f);
        touch.TapOn(world.FindObject("StartButton")!).Wait(1.5f);
        touch.TapOn(world.FindObject("CharactersButton")!).Wait(1f);
        Assert.True(S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy);
        // It opens on the character last shown; the player pages on to the one they are on.
        while (S_CharecterPanel.Instance.index < 1) TapWhenReady(touch, world.FindObject("NextButton")!.GetComponent<Button>()!);
        touch.Wait(1f);
        Assert.Equal(1, S_CharecterPanel.Instance.index);
        TapWhenReady(touch, world.AllObjects().First(o => o.Name == "SeasonsButton" && o.ActiveInHierarchy).GetComponent<Button>()!);
        touch.Wait(1f);
        Assert.True(SeasonsPanel.instance!.GameObject.ActiveInHierarchy);
        var play = LevelsPanel.Instance!.LevelButtons.First(b => b.GameObject.ActiveInHierarchy && b.IsInteractable());
        touch.TapOn(play.GameObject).Wait(4f);
        // The second character was introduced before its first level last time: the level starts at once.
        Assert.False(world.FindObject("ContinuOFStartCharecterButton")!.ActiveInHierarchy);
        Assert.Equal("2_1_1", MainController.instance!.CurrentLevel!.LevelKey);
        Assert.True(world.FindObject("GamePanel")!.ActiveInHierarchy);
        GameRoot.ResetStatics();
    }
}
