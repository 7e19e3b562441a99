using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The shipped game played as a player plays it: every answer dragged across the wheel's letters, every
/// screen reached by tapping what is on it, and after each step a look at what the profile has stored.</summary>
[Collection("Statics")]
public class PlayerJourneyTests
{
    private static int ShownCells(WordRegion board) => board.lines.Sum(r => r.cells.Count(c => c.isShown));

    private static int StoredHints(Levels level) => level.GetHintBackUps().Count;

    /// <summary>Drags every answer of the level on screen and leaves its win dialog.</summary>
    private static Levels Win(GameHost host)
    {
        var level = host.CurrentLevel!;
        host.SolveLevel();
        Assert.Equal(host.Board.lines.Count, level.GetTrueAnswer().Count); // every find is stored as it happens
        host.LeaveWinDialog();
        return level;
    }

    /// <summary>The level counts as won, the pass number is the level's, and the position is the next level.</summary>
    private static void AssertPassed(GameHost host, Levels level)
    {
        Assert.True(level.GetWin(), $"{level} was not stored as won");
        Assert.Equal(level.LevelName, host.Manager.LevelPass);
        var next = host.Main.NextLevel(level)!;
        Assert.Equal((next.charecterID, next.SessonID, next.levelID + 1), host.Position);
    }

    [Fact]
    public void A_new_player_drags_through_the_first_four_levels_and_picks_up_there_after_a_restart()
    {
        using var host = new GameHost();
        Assert.Equal((0, 0, 1), host.Position);
        Assert.Equal(0, host.Manager.LevelPass);
        // A new player starts with the starting inventory.
        var purse = host.Purse;
        Assert.Equal((GameManager.INITIAL_COINS, GameManager.INITIAL_FIRST_HELPS, GameManager.INITIAL_SECOND_HELPS), purse);

        host.StartNewPlayer();
        Assert.IsType<GamePlayTutorial>(host.Tutorial); // level 1 teaches the wheel, and now waits for the drags
        for (var number = 1; number <= 4; number++)
        {
            var level = host.CurrentLevel!;
            Assert.Equal(number, level.LevelName);
            Assert.Equal((0, 0, number), host.Position); // starting a level leaves the position alone
            if (number == 3)
            {
                // The yellow lantern unlocks here with its lesson, which ends when the player presses the lifted
                // lantern: a free one is spent on the first letter of a row.
                Assert.IsType<Hint1Tutorial>(host.Tutorial);
                host.FollowTutorial().Wait(0.5f);
                Assert.Null(host.Tutorial);
                Assert.Equal(1, ShownCells(host.Board));
                Assert.Equal(purse.FirstHints - 1, host.Manager.Help1counter);
                Assert.True(PlayerPrefs.HasKey(Hint1Tutorial.DONE_KEY));
                purse = host.Purse;
            }
            if (number == 4)
            {
                // The blue lantern is still under its padlock: a tap reaches the padlock, not the lantern.
                Assert.True(host.Board.Hint2Lock!.ActiveInHierarchy);
                host.Tap("SecondHint").Wait(0.5f);
                Assert.Equal(0, ShownCells(host.Board));
                Assert.Equal(0, host.Flows.Count("shop"));
            }
            AssertPassed(host, Win(host));
            host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, $"the level after {level}");
            Assert.Equal(purse, host.Purse);
            Assert.Equal(1, host.Sdks.Count($"LevelCompeleted {number}"));
        }

        host.Restart();
        Assert.Equal((0, 0, 5), host.Position);
        Assert.Equal(4, host.Manager.LevelPass);
        Assert.Equal(purse, host.Purse);
        host.Continue();
        Assert.Equal(5, host.CurrentLevel!.LevelName);
        Assert.Equal(CPersianConverter.ToPersian(purse.Coins.ToString()), host.Screen.ShownCoins);
        Assert.All(host.Board.lines, r => Assert.False(r.isShown));
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Playing_on_to_level_46_earns_the_coins_for_the_yellow_lantern_and_then_the_blue_one()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var paidYellow = false;
        var seasonRewards = 0;
        while (host.CurrentLevel!.LevelName < 46)
        {
            var level = host.CurrentLevel;
            var before = host.Purse;
            host.FollowTutorial();
            var cost = host.Board._yLanternCost;
            if (level.LevelName == 3)
            {
                // The yellow lantern's lesson ends with a press on the lantern: a free one shows a letter.
                Assert.Equal((before.Coins, before.FirstHints - 1, before.SecondHints), host.Purse);
                Assert.Equal(1, ShownCells(host.Board));
                Assert.Equal(1, StoredHints(level));
            }
            else if (level.LevelName > 3 && !paidYellow && (before.FirstHints > 0 || before.Coins >= cost))
            {
                // The player spends the free lanterns first, one a level; then, once, the coins for one.
                host.TapWhenReady("FirstHint").Wait(0.5f);
                if (before.FirstHints > 0) Assert.Equal((before.Coins, before.FirstHints - 1), (host.Manager.GetCoin, host.Manager.Help1counter));
                else
                {
                    Assert.Equal((before.Coins - cost, 0), (host.Manager.GetCoin, host.Manager.Help1counter));
                    paidYellow = true;
                }
                Assert.Equal(1, ShownCells(host.Board));
                Assert.Equal(1, StoredHints(level));
            }
            before = host.Purse;
            var lastOfSeason = level.levelID == level.MySeason.level.Count - 1;
            var keyLetters = host.Board.lines.Where(r => !r.IsNormal).Sum(r => r.cells.Count(c => !c.isShown));
            Win(host);
            // A won level pays each key-word letter not yet shown, and a season's end its reward; nothing else
            // changes the purse.
            var paid = host.Manager.GetCoin - before.Coins;
            if (lastOfSeason)
            {
                Assert.Equal(keyLetters + host.Manager.GetSeasonReward(level.charecterID, level.SessonID), paid);
                seasonRewards++;
            }
            else Assert.Equal(keyLetters, paid);
            Assert.Equal((before.FirstHints, before.SecondHints), (host.Manager.Help1counter, host.Manager.Help2counter));
            if (level.levelID == level.MySeason.level.Count - 1 && level.SessonID == level.MySeason.MyCharecter.Seasons.Count - 1)
            {
                // The first character is done: its reward; the story goes on at the character panel, whose
                // continue introduces the next character before its first level.
                var reward = CharecterReward.Instance!;
                host.StepUntil(() => reward.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character's reward");
                var coins = host.Manager.GetCoin;
                host.TapWhenReady(reward.RewardButton!);
                Assert.Equal(coins + host.Manager.GetCharacterReward(0), host.Manager.GetCoin);
                host.TapWhenReady(reward.StoryButton!);
                host.StepUntil(() => S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
                host.TapWhenReady("PlayButton").TapWhenReady("ContinuOFStartCharecterButton");
            }
            AssertPassed(host, level);
            host.StepUntil(() => host.IsPlaying && host.CurrentLevel != level, GameHost.PATIENCE, $"the level after {level}");
        }
        Assert.True(paidYellow, "the player never paid for a yellow lantern");
        Assert.Equal(5, seasonRewards);

        // Level 46: the blue lantern unlocks with its lesson, which ends with a press on it: the free blue lantern
        // shows one letter in every row; then a yellow one for its price.
        var level46 = host.CurrentLevel;
        var purse = host.Purse;
        var rows = host.Board.lines.Count;
        Assert.IsType<Hint2Tutorial>(host.Tutorial);
        host.FollowTutorial().Wait(0.5f);
        Assert.False(host.Board.Hint2Lock!.ActiveSelf);
        Assert.Equal((purse.Coins, purse.FirstHints, purse.SecondHints - 1), host.Purse);
        Assert.All(host.Board.lines, r => Assert.Equal(1, r.cells.Count(c => c.isShown)));
        host.TapWhenReady("FirstHint").Wait(0.5f);
        Assert.Equal(purse.Coins - host.Board._yLanternCost, host.Manager.GetCoin);
        Assert.Equal(rows + 1, ShownCells(host.Board));
        Assert.Equal(rows + 1, StoredHints(level46));
        Assert.Equal(new[] { "OnHint2Clicked", "DecreaseMagicOrb 1", "OnHint1Clicked HUD", $"DecreaseCoinByHint {host.Board._yLanternCost}" },
            host.Sdks.Calls.Where(c => c.StartsWith("OnHint", StringComparison.Ordinal) || c.StartsWith("Decrease", StringComparison.Ordinal)).TakeLast(4));

        // Leaving mid-level keeps the letters bought; the level is then finished by dragging.
        var spent = host.Purse;
        host.Restart();
        Assert.Equal(spent, host.Purse);
        Assert.Equal((1, 1, 6), host.Position);
        host.Continue();
        Assert.Equal(46, host.CurrentLevel!.LevelName);
        Assert.Equal(rows + 1, ShownCells(host.Board));
        Assert.Equal(spent, host.Purse); // letters shown again are not paid again
        AssertPassed(host, Win(host));
        Assert.Equal(46, host.Manager.LevelPass);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_won_level_replayed_from_the_level_panel_leaves_the_players_place_where_it_was()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        for (var i = 0; i < 3; i++)
        {
            AssertPassed(host, Win(host));
            host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the next level").FollowTutorial();
        }
        var purse = host.Purse;

        // A later run: the characters, the first character's seasons, and level 2, already won.
        host.Restart();
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton").TapWhenReady("SeasonsButton");
        host.StepUntil(() => SeasonsPanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel");
        var replayed = host.Level(2);
        host.TapWhenReady("Level2").StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 2 to start again");
        Assert.Same(replayed, host.CurrentLevel);
        Assert.All(host.Board.lines, r => Assert.False(r.isShown)); // a won level is played from scratch
        Assert.Equal((0, 0, 4), host.Position);

        // Solved again: no win dialog, no reward; back on its season's panel with the place unchanged.
        host.SolveLevel();
        host.StepUntil(() => SeasonsPanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel after the replay");
        Assert.False(host.WinDialogIsOpen);
        Assert.False(host.Screen.GameObject.ActiveInHierarchy);
        Assert.Equal((0, 0, 4), host.Position);
        Assert.Equal(3, host.Manager.LevelPass);
        Assert.Equal(purse, host.Purse);
        Assert.Equal(1, host.Sdks.Count("LevelCompeleted 2")); // completed once, the first time

        // The player's own level is still the one to play next.
        host.TapWhenReady("Level4").StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 4 to start");
        Assert.Equal(4, host.CurrentLevel!.LevelName);
        host.Restart();
        Assert.Equal((0, 0, 4), host.Position);
        Assert.Equal(purse, host.Purse);
    }

    [Fact]
    public void The_back_key_opens_the_in_game_menu_whose_main_menu_button_leaves_the_level_and_a_restart_resumes_it()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        AssertPassed(host, Win(host));
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 2");
        var level = host.CurrentLevel!;
        var purse = host.Purse;

        host.Back();
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu");
        Assert.True(host.Screen.GameObject.ActiveInHierarchy); // over the level, which stays
        host.TapWhenReady("MainMenuButton");
        host.StepUntil(() => MainMenuPanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the main menu");
        Assert.False(host.Screen.GameObject.ActiveInHierarchy);
        Assert.False(host.IsShown("InternalMenu"));
        // Back from a level, the rating request waits on the main menu; the player declines it.
        host.StepUntil(() => host.IsShown("RateUs"), GameHost.PATIENCE, "the rating request");
        host.Wait(0.5f).TapWhenReady("LaterButton").Wait(0.5f);
        Assert.Null(PopUpCanvas.Instance!.IsPopUpOpen());
        Assert.Equal(Darvolinek.Game.Inventory.EGameState.MainMenu, host.Manager.GameState);
        Assert.Equal((0, 0, 2), host.Position);
        Assert.Equal(purse, host.Purse);

        // From the main menu the player goes on where they were, and so does a later run.
        host.Continue();
        Assert.Same(level, host.CurrentLevel);
        host.Restart();
        Assert.Equal((0, 0, 2), host.Position);
        Assert.Equal(1, host.Manager.LevelPass);
        Assert.Equal(purse, host.Purse);
        host.Continue();
        Assert.Equal(2, host.CurrentLevel!.LevelName);
    }

    [Fact]
    public void The_first_level_teaches_a_new_player_once()
    {
        using var host = new GameHost();
        host.TapWhenReady("StartButton").TapWhenReady("ContinuOFStartCharecterButton");
        host.StepUntil(() => host.Sdks.Calls.Contains("StartTutorial Welcome"), GameHost.PATIENCE, "the first-level tutorial");
        Assert.True(PlayerPrefs.HasKey("GameStartTime"));
        Assert.True(LineDrawer.instance!.BackgroundEnable); // the wheel waits for the tutorial's steps

        host.FollowTutorial();
        var first = host.Board.lines.First(r => !r.isShown);
        host.Spell(first.View);
        Assert.Equal(1, PlayerPrefs.GetInt("GPT"));
        host.SolveLevel();
        Assert.Equal(1, host.Sdks.Count("CompleteTutorial Welcome"));
        host.LeaveWinDialog().StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 2");

        // Never again: not on level 2, nor after a restart.
        host.Restart().Continue();
        Assert.Equal(1, host.Sdks.Count("StartTutorial Welcome"));
    }
}
