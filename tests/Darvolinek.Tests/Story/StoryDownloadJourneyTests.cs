using System.Diagnostics;
using System.Threading;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Game.Story;
using Darvolinek.Tests.Online.Download;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story;

/// <summary>The whole story as a player meets it, on the game's own content and download managers and our back end
/// as the content server: a key level won by dragging raises the board on an episode that is not on the machine;
/// its pack is downloaded from the player, heard to its end, and continue leads back into the game.</summary>
[Collection("Statics")]
public sealed class StoryDownloadJourneyTests
{
    [Fact]
    public async Task Winning_key_level_37_raises_the_board_whose_episode_is_downloaded_heard_and_left_for_level_38()
    {
        await using var server = await PackServer.StartAsync();
        using var host = new GameHost(story: true, online: new OnlineService(new OnlineSettings { Backend = ServerAddress.Of(server.Address) }));
        host.ResumeAt(host.Level(37)); // Nasrin's first key level; Bahram's three episodes are won, the story step behind
        var board = StoryBoardController.Instance!;
        var player = board._storyPlayer!;

        host.SolveLevel();
        host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog");
        StepUntil(host, () => board.IsShown && board._mainCameraAnimation!.OnStory && player._continueButton!.Interactable, "the board to rise");
        Assert.Equal(4, PlayerProfile.StoryStep); // caught up on the won levels, and the one just won
        Assert.Equal(4, player._stepCounter);
        Assert.Null(player.Clip); // story_2_01 ships on no machine
        Assert.Equal(EContentState.None, host.Services.DownloadContentManager.CheckContentState("story_2_01"));

        // The player asks for it, says yes, and it comes from the back end.
        StoryJourneyTests.TapShown(host, player._downloadButton!);
        var popup = player._downLoadAsset!;
        StepUntil(host, () => popup.GameObject.ActiveInHierarchy, "the download question");
        StoryJourneyTests.TapShown(host, popup.DownloadBtn!);
        StepUntil(host, () => player.Clip != null, "the episode's pack to arrive and its clip to load");
        Assert.Equal(EContentState.Complete, host.Services.DownloadContentManager.CheckContentState("story_2_01"));
        Assert.Equal(1f, host.Services.DownloadContentManager.GetDownloadProgress("story_2_01"));
        Assert.True(File.Exists(Path.Combine(DataFolder.Path, "DownloadContent", "story_2_01")));
        Assert.True(player.IsGold);

        // The question fades out as the pack arrives; the play button is pressed once it has gone, as a player would.
        StepUntil(host, () => !popup.GameObject.ActiveInHierarchy, "the download question to close");
        StoryJourneyTests.TapShown(host, player.PlayPause!);
        Assert.True(player.IsPlay, "the narration did not start");
        host.StepUntil(() => !player.IsPlay, player.Clip!.Length + 2, "the episode to end");
        Assert.True(StoryPlayer.IsHeard(4));
        Assert.False(player.IsGold);

        StoryJourneyTests.TapShown(host, player._continueButton!);
        host.StepUntil(() => !board.IsShown && !PopUpCanvas.wait, GameHost.PATIENCE, "the way back to the game");
        host.LeaveWinDialog();
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel!.LevelName == 38, GameHost.PATIENCE, "level 38");

        // The next start has the pack on disk: the episode plays from the player without a download.
        host.Restart();
        Assert.Equal(EContentState.Complete, host.Services.DownloadContentManager.CheckContentState("story_2_01"));
    }

    // A download runs on real threads beside the engine's clock: step, and give them a moment of the wall clock.
    private static void StepUntil(GameHost host, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 60, $"{what} did not happen");
            host.Wait(0.1f);
            Thread.Sleep(1);
        }
    }
}
