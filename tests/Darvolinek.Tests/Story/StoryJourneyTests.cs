/*
 * Plays whole key levels in a GameHost and follows the story from the win back into the next
 * level. Each test ships the packs it needs through StoryPacks, which stands in for both the
 * content and the download manager, then resumes at a level, solves it and waits for the board to
 * rise. From there it taps the player's controls, presses continue and leaves the win dialog, in
 * that order. TapShown, the tap used while the story is up, also serves the download journey.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Story;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story;

/// <summary>The story as a player meets it: a key level won by dragging raises the board, the episode is heard
/// to its end, and continue leads back into the game.</summary>
[Collection("Statics")]
public class StoryJourneyTests
{
    [Fact]
    public void Winning_key_level_16_raises_the_board_whose_episode_is_heard_and_the_game_goes_on_at_level_17()
    {
        // Clips are written out as files to be read, so each run gets a folder of its own under
        // the temp path.
        var clips = Path.Combine(Path.GetTempPath(), "darvolinek-tests", Guid.NewGuid().ToString("N"));
        var packs = new StoryPacks(clips).Ship(StoryPacks.Make(1, 1, pictures: 3));
        try
        {
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes the clip folder it plays from.
            using var host = new GameHost(story: true, setUp: s => { s.ContentManager = packs; s.DownloadContentManager = packs; });
            host.ResumeAt(host.Level(16));
            var board = StoryBoardController.Instance!;
            var player = board._storyPlayer!;

            host.SolveLevel();
            host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog");
            host.TapWhenReady(host.WinDialog.NextLevelButton!); // the season's reward; the story comes after it
            // Being shown is not enough: the camera must have arrived at the story and the
            // continue button must accept input, or the steps below would act on a board still
            // moving.
            host.StepUntil(() => board.IsShown && board._mainCameraAnimation!.OnStory && player._continueButton!.Interactable,
                20, "the board to rise with its continue button");
            Assert.Equal(1, PlayerProfile.StoryStep);
            Assert.True(host.IsShown("GrandMa"));
            // The label holds text shaped for display, so the expected title goes through the same
            // conversion before comparing.
            Assert.Equal(Game.Text.CPersianConverter.ToPersian("توپ کوچک کاروان"), player._episodeTitleText!.Text);
            Assert.True(player.IsGold);
            Assert.Equal(player.PlaySpriteGold, player.PlayPauseImage!.Sprite);
            Assert.True(host.Screen.Transform.AnchoredPosition.Y < -1000); // the level has gone down under the board

            TapShown(host, player.PlayPause!);
            // Half the clip is played, and half a second either way is allowed, as the host's time
            // advances in steps. With three pictures, halfway falls in the middle one, index 1.
            var halfway = player.Clip!.Length / 2;
            host.Wait(halfway);
            Assert.True(player.IsPlay && player.IsBarShown);
            Assert.InRange(player.Position, halfway - 0.5f, halfway + 0.5f);
            Assert.Equal(1, player.Pictures!.Shown); // the second of three pictures, halfway
            Assert.Equal(StoryPlayer.MUSIC_UNDER_NARRATION, Music.instance!.audioSource[0].Volume, 2);
            // Single also fails if the first touch was reported twice.
            Assert.Equal("StoryFirstTouch 1", host.Sdks.Calls.Single(c => c.StartsWith("StoryFirstTouch")));

            // Half the clip is left to play, so a limit of one full length leaves ample room.
            host.StepUntil(() => !player.IsPlay, player.Clip!.Length, "the episode to end");
            Assert.True(StoryPlayer.IsHeard(1));
            Assert.False(player.IsGold || player.IsBarShown);
            Assert.Contains("CharacterStoryEnded 1", host.Sdks.Calls);

            TapShown(host, player._continueButton!);
            // The panel kit's wait flag must clear too, since the way back is not over while it is
            // held.
            host.StepUntil(() => !board.IsShown && !PopUpCanvas.wait, GameHost.PATIENCE, "the way back to the game");
            Assert.Equal(0, host.Screen.Transform.AnchoredPosition.Y, 1);
            host.LeaveWinDialog();
            host.StepUntil(() => host.IsPlaying && host.CurrentLevel!.LevelName == 17, GameHost.PATIENCE, "level 17");
            // Leaving the story and starting level 17 must not move the story step again.
            Assert.Equal(1, PlayerProfile.StoryStep);
        }
        finally
        {
            if (Directory.Exists(clips)) Directory.Delete(clips, recursive: true);
        }
    }

    [Fact]
    public void A_player_from_before_the_story_catches_up_on_the_episodes_won_and_is_shown_the_one_just_won()
    {
        var clips = Path.Combine(Path.GetTempPath(), "darvolinek-tests", Guid.NewGuid().ToString("N"));
        // Episode 1 gets no pack, as the test only visits episode 3 and then 2.
        var packs = new StoryPacks(clips).Ship(StoryPacks.Make(1, 2)).Ship(StoryPacks.Make(1, 3));
        try
        {
            using var host = new GameHost(story: true, setUp: s => { s.ContentManager = packs; s.DownloadContentManager = packs; });
            host.ResumeAt(host.Level(30)); // levels 16 and 23 won, the story step still 0
            var board = StoryBoardController.Instance!;
            var player = board._storyPlayer!;
            Assert.Equal(0, PlayerProfile.StoryStep);

            host.SolveLevel();
            host.StepUntil(() => board._mainCameraAnimation!.OnStory && player._continueButton!.Interactable, 20, "the board to rise");
            // The step goes from 0 to 3 in one win: levels 16 and 23 were won earlier and 30 just
            // now, one for each of the first three episodes. The player opens on the last of them.
            Assert.Equal((3, 3), (PlayerProfile.StoryStep, player._stepCounter));
            TapShown(host, player.PreviosButton!);
            Assert.Equal(2, player._stepCounter); // caught up: the episode before is there to hear
            Assert.NotNull(player.Clip);

            TapShown(host, player._continueButton!);
            host.LeaveWinDialog();
            host.StepUntil(() => host.IsPlaying && host.CurrentLevel!.LevelName == 31, GameHost.PATIENCE, "level 31");
        }
        finally
        {
            if (Directory.Exists(clips)) Directory.Delete(clips, recursive: true);
        }
    }

    // The story holds the panel kit's wait flag (the back key must not leave it halfway): a player's tap still lands.
    internal static void TapShown(GameHost host, Selectable control)
    {
        // Waits on the control itself, active and interactable, and does not look at the wait
        // flag. The tap then goes by the object's name.
        host.StepUntil(() => control.GameObject.ActiveInHierarchy && control.IsInteractable(), GameHost.PATIENCE, $"'{control.GameObject.Name}' to be usable");
        host.Tap(control.GameObject.Name);
    }
}
