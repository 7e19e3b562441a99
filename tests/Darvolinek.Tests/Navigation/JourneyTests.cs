using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The first character's whole story at the W key's speed (every season, its rewards, the character's
/// reward), then a restart that walks the menus from the character to a season to a level, and the settings.
/// The journeys played by dragging are in <see cref="PlayerJourneyTests"/>.</summary>
[Collection("Statics")]
public class JourneyTests
{
    [Fact]
    public void A_new_player_finishes_the_first_character_collects_every_reward_then_walks_the_menus()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var manager = host.Manager;
        var first = manager.Charecters[0];
        Assert.Equal("1_1_1", host.CurrentLevel!.LevelKey);

        var coinsBefore = manager.GetCoin;
        var seasonRewards = 0;
        var dialog = host.WinDialog;
        for (var n = 0; n < 32; n++)
        {
            var level = host.CurrentLevel!;
            Assert.Equal(n + 1, level.LevelName);
            host.Wait(0.5f).Touch.PressKey(Key.W);
            host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, $"the win dialog after level {n + 1}");
            if (level.levelID == level.MySeason.level.Count - 1)
            {
                Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
                var before = manager.GetCoin;
                host.TapWhenReady(dialog.NextLevelButton!).Wait(0.1f);
                seasonRewards += manager.GetCoin - before;
                Assert.True(manager.GetCoin > before, $"season {level.SessonID + 1} paid nothing");
                Assert.Equal(1, PlayerPrefs.GetInt($"SeasonReward_0_{level.SessonID}"));
            }
            host.TapWhenReady(dialog.NextLevelButton!).Wait(0.1f);
            if (n < 31) host.StepUntil(() => host.IsPlaying && host.CurrentLevel!.LevelName == n + 2, GameHost.PATIENCE, $"level {n + 2}");
        }
        Assert.Equal(first.Seasons.Sum(s => manager.GetSeasonReward(0, first.Seasons.IndexOf(s))), seasonRewards);

        // The character's end: its reward, once; then the next character's first level.
        var reward = CharecterReward.Instance!;
        host.StepUntil(() => reward.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character's reward");
        var beforeReward = manager.GetCoin;
        host.TapWhenReady(reward.RewardButton!);
        Assert.Equal(manager.GetCharacterReward(0), manager.GetCoin - beforeReward);
        Assert.False(CharecterReward.HaveReward(0));
        // The story goes on at the character panel; its continue introduces the next character, then its level.
        host.TapWhenReady(reward.StoryButton!).StepUntil(() => S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
        Assert.False(host.Screen.GameObject.ActiveInHierarchy);
        host.TapWhenReady("PlayButton").TapWhenReady("ContinuOFStartCharecterButton")
            .StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the second character");
        Assert.Equal("2_1_1", host.CurrentLevel!.LevelKey);
        Assert.True(manager.GetCoin > coinsBefore);

        // Settings from the in-game menu: music off, stored.
        host.TapWhenReady("MenuButton").StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu");
        host.TapWhenReady("MusicToggle").Wait(0.1f);
        Assert.False(manager.Music);

        // A later run: from the main menu through the start panel to the characters, a season and a level.
        host.Restart();
        Assert.False(host.Manager.Music);
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        host.StepUntil(() => S_CharecterPanel.Instance is { GameObject.ActiveInHierarchy: true }, GameHost.PATIENCE, "the character panel");
        // It opens on the character last shown; the player pages on to the one they are on.
        while (S_CharecterPanel.Instance!.index < 1) host.TapWhenReady("NextButton").Wait(0.1f);
        host.Wait(1f);
        Assert.Equal(1, S_CharecterPanel.Instance.index);
        host.TapWhenReady("SeasonsButton").StepUntil(() => SeasonsPanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel");
        var play = LevelsPanel.Instance!.LevelButtons.First(b => b.GameObject.ActiveInHierarchy && b.IsInteractable());
        host.TapWhenReady(play);
        // The second character was introduced before its first level last time: the level starts at once.
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the level");
        Assert.False(host.IsShown("ContinuOFStartCharecterButton"));
        Assert.Equal("2_1_1", host.CurrentLevel!.LevelKey);
    }
}
