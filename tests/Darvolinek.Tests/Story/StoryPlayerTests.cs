/*
 * Drives the story player through its on-screen buttons in a full GameHost, mostly opened from the
 * main menu. The constructor ships the first character's three episodes in StoryPacks, and Open
 * sets how many episodes are unlocked and whether the network answers before it taps the story
 * button. Downloads move only when a test says so: it sets Progress, then calls Finish or Fail on
 * the packs, and waits briefly so the player can react. Tests check both the player's own state
 * and which named objects are visible.
 */
using System.Numerics;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Game.Story;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story;

/// <summary>The story player opened from the main menu, on packs of the test's own: the opening, a shipped episode,
/// and a downloaded one with its offer, its progress and its failures.</summary>
[Collection("Statics")]
public class StoryPlayerTests : IDisposable
{
    // Steps 1..3 are the first character's (shipped); step 4 is the second character's first, downloaded.
    private const int DOWNLOADED_STEP = 4;
    /// <summary>
    /// Must equal the name StoryPacks.Make(2, 1) gives its pack, because state, progress and
    /// completion are all matched by that name.
    /// </summary>
    private const string DOWNLOADED_PACK = "story_2_01";

    private readonly string _clips = Path.Combine(Path.GetTempPath(), "darvolinek-tests", Guid.NewGuid().ToString("N"));
    private readonly StoryPacks _packs;
    private readonly Cinematic _cinematic = new();
    private readonly GameHost _host;

    /// <summary>
    /// Closes at once: onClosed runs inside ReplayCinematic, so the board gets its signal to return
    /// without any film being played. Replays counts how often it was asked for.
    /// </summary>
    private sealed class Cinematic : IOpeningCinematic
    {
        public int Replays { get; private set; }
        public void ReplayCinematic(Action onClosed)
        {
            Replays++;
            onClosed();
        }
    }

    public StoryPlayerTests()
    {
        _packs = new StoryPacks(_clips).Ship(StoryPacks.Make(1, 1)).Ship(StoryPacks.Make(1, 2)).Ship(StoryPacks.Make(1, 3));
        _host = new GameHost(story: true, setUp: s =>
        {
            // The same object serves as both managers, so a pack completed through Finish is the
            // one the content side can attach and read.
            s.ContentManager = _packs;
            s.DownloadContentManager = _packs;
            s.Cinematic = _cinematic;
        });
    }

    public void Dispose()
    {
        // The host goes first, so that the game is gone before the clip files it plays from are
        // deleted.
        _host.Dispose();
        if (Directory.Exists(_clips)) Directory.Delete(_clips, recursive: true);
    }

    /// <summary>
    /// Looked up at each use instead of kept, so it follows whichever board is the current
    /// Instance.
    /// </summary>
    private StoryPlayer Player => StoryBoardController.Instance!._storyPlayer!;

    /// <summary>The main menu's story button, with <paramref name="storyStep"/> episodes unlocked.</summary>
    private StoryPlayer Open(int storyStep, bool network = true)
    {
        // The step is set before the tap because the player opens on the latest unlocked episode:
        // with 3 it starts at episode 3.
        PlayerProfile.SetStoryStep(storyStep);
        Player.IsReachable = () => network;
        _host.TapWhenReady("StoryButton");
        // The tests act as soon as this returns, so it waits for the panel kit's wait flag to
        // clear as well as for the player to appear.
        _host.StepUntil(() => Player.GameObject.ActiveInHierarchy && !Darvolinek.Game.Presentation.PopUpCanvas.wait, GameHost.PATIENCE, "the story player");
        return Player;
    }

    private bool Shown(string name) => _host.IsShown(name);

    [Fact]
    public void The_opening_needs_no_clip_and_its_play_button_replays_the_cinematic()
    {
        // At step 0 the opening is both the first and the latest step, so there is no way back and
        // the next arrow is disabled.
        var player = Open(0);

        Assert.Equal(CPersianConverter.ToPersian(StoryStepsData.OPENING_TITLE), player._episodeTitleText!.Text);
        Assert.Equal(player._cinematicTextColor, player._episodeTitleText.Color);
        Assert.True(Shown("PlayPause") && !Shown("DownloadButton") && !Shown("StoryPreviosButton"));
        Assert.False(player.NextButton!.Interactable);

        _host.TapWhenReady("PlayPause").Wait(2);

        Assert.Equal(1, _cinematic.Replays);
        Assert.True(StoryBoardController.Instance!.IsShown); // restored once the replay closed
        // The opening has no narration, yet replaying it marks step 0 as heard.
        Assert.True(StoryPlayer.IsHeard(0));
    }

    [Fact]
    public void Starting_an_episode_marks_it_heard_and_its_play_button_is_gold_only_before()
    {
        var player = Open(1);
        Assert.True(player.IsGold);
        Assert.Same(player.PlaySpriteGold, player.PlayPauseImage!.Sprite);

        _host.TapWhenReady("PlayPause").Wait(1);
        // An episode counts as heard from the moment it starts, not from its end. The button still
        // keeps its gold look until the episode is loaded again.
        Assert.True(StoryPlayer.IsHeard(1));
        Assert.Same(player.PauseSpriteGold, player.PlayPauseImage.Sprite);
        _host.TapWhenReady("PlayPause"); // pause
        Assert.False(player.IsPlay);

        // Going back to the opening and forward again reloads episode 1; only then is the heard
        // mark read and the plain sprite used.
        _host.TapWhenReady("StoryPreviosButton").TapWhenReady("StoryNextButton");
        Assert.False(player.IsGold);
        Assert.Same(player.PlaySprite, player.PlayPauseImage.Sprite);
    }

    [Fact]
    public void Dragging_the_bar_seeks_the_narration()
    {
        var player = Open(1);
        _host.TapWhenReady("PlayPause").Wait(1);

        var bar = player.scrollbar!.GameObject;
        // Presses three quarters along the bar at half its height, holds for three steps and lets
        // go.
        _host.Touch.PressAt(_host.Touch.ScreenPointOf(bar, new Vector2(0.75f, 0.5f))).Step(3).Release().Step();
        _host.Wait(1);

        var length = player.Clip!.Length;
        Assert.True(player.IsPlay);
        // One second has played since the release, so the expected place is 0.75 of the length
        // plus 1, give or take 0.5. A 100 second clip would have to stand between 75.5 and 76.5.
        Assert.InRange(player.Position, 0.75f * length + 0.5f, 0.75f * length + 1.5f);
        // The position is cut to whole seconds before it is split: 83.4 becomes 83, which gives 1
        // minute and 23 seconds, shown as 01 : 23 in Persian digits.
        Assert.Equal(PersianNumber.Digits($"{(int)player.Position / 60:00} : {(int)player.Position % 60:00}"), player.Timer!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_arrow_stops_at_the_latest_unlocked_episode_and_back_leads_to_the_menu(bool backKey)
    {
        var player = Open(3);
        Assert.Equal(3, player._stepCounter);
        Assert.False(player.NextButton!.Interactable);
        // The disabled arrow is drawn at half opacity, and the check after stepping back expects
        // it fully opaque again.
        Assert.Equal(0.5f, player.NextImage!.Color.A);

        _host.TapWhenReady("StoryPreviosButton");
        Assert.Equal(2, player._stepCounter);
        Assert.True(player.NextButton.Interactable);
        Assert.Equal(1f, player.NextImage.Color.A);

        Assert.Equal(Darvolinek.Game.Presentation.MusicType.Rain, Darvolinek.Game.Presentation.Music.instance!.currentType);
        // The device's back key and the button on screen must both end at the same main menu, with
        // the menu music back and FirstScreen as the current panel.
        if (backKey) _host.Back();
        else _host.TapWhenReady("StoryBackButton");
        _host.StepUntil(() => Shown("FirstScreen") && !StoryBoardController.Instance!.IsShown, GameHost.PATIENCE, "the main menu");
        Assert.Equal(Darvolinek.Game.Presentation.MusicType.Menu, Darvolinek.Game.Presentation.Music.instance.currentType);
        Assert.Same(_host.Shown("FirstScreen"), Darvolinek.Game.Presentation.PopUpCanvas.Instance!.GetCurrentPanel());
    }

    [Fact]
    public void The_character_panels_story_button_opens_the_player_and_back_returns_to_the_panel()
    {
        _host.ComeBackAt(_host.Level(17)); // a returning player, past the first episode
        PlayerProfile.SetStoryStep(1);
        // The panel is closed only when it is up, so the test does not depend on whether this
        // return brings it.
        if (_host.IsShown("CloseSecendTimePanel")) _host.TapWhenReady("CloseSecendTimePanel");
        _host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        var panel = Game.Navigation.S_CharecterPanel.Instance!;
        _host.StepUntil(() => panel.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");

        _host.TapWhenReady("DAStoryButton");
        _host.StepUntil(() => Player.GameObject.ActiveInHierarchy && !panel.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the story player");
        Assert.Equal(1, Player._stepCounter);
        // Opened from a panel, the player offers back; the continue button belongs to the way that
        // starts with a won level.
        Assert.True(Shown("StoryBackButton") && !Shown("StoryContinueButton"));

        _host.TapWhenReady("StoryBackButton");
        // Back must return to the panel the player was opened from, not to the main menu.
        _host.StepUntil(() => panel.GameObject.ActiveInHierarchy && !StoryBoardController.Instance!.IsShown, GameHost.PATIENCE, "the character panel again");
    }

    [Fact]
    public void A_missing_pack_is_offered_and_without_network_the_download_only_plays_the_error()
    {
        // No pack was shipped for step 4, so there is no clip to play and the download button
        // takes the place of play.
        var player = Open(DOWNLOADED_STEP, network: false);
        Assert.True(Shown("DownloadButton") && !Shown("PlayPause"));

        _host.TapWhenReady("DownloadButton");
        Assert.True(Shown("DownLoadAsset"));
        // The size as the pack list gives it, when the game ships one.
        var size = StoryBoardController.Instance!.GetStoryStepBoundleData(DOWNLOADED_STEP).ContentSize;
        // The expected size is read from the board rather than written here, so the test holds
        // with or without a pack list, where the size reads as unknown.
        Assert.Equal(DownLoadAsset.SizeText(size), player._downLoadAsset!._sizeText!.Text);
        _host.TapWhenReady("DownloadBtn").Wait(0.5f);

        Assert.True(Shown("DownloadErorImage"));
        Assert.False(Shown("ServerProblemImage"));
        // Without a network no transfer is even asked for, and the button stays usable for another
        // try.
        Assert.Empty(_packs.Started);
        Assert.True(player._downloadButton!.Interactable);
        _host.Wait(3);
        Assert.False(Shown("DownloadErorImage")); // the error fades away by itself
        _host.Back().Wait(0.5f); // the back key closes the question, and only the question
        Assert.False(Shown("DownLoadAsset"));
        Assert.True(StoryBoardController.Instance!.IsShown);
    }

    [Fact]
    public void An_offered_pack_downloads_with_its_progress_and_then_plays()
    {
        var player = Open(DOWNLOADED_STEP);
        _host.TapWhenReady("DownloadButton").TapWhenReady("DownloadBtn");

        Assert.Equal(new[] { DOWNLOADED_PACK }, _packs.Started);
        _host.StepUntil(() => !Shown("DownLoadAsset"), GameHost.PATIENCE, "the question to close");
        // 0.427 shows as 42 percent: the fraction is cut off, where rounding would give 43. The
        // short wait lets the player pick up the new progress.
        _packs.Progress[DOWNLOADED_PACK] = 0.427f;
        _host.Wait(0.2f);
        Assert.Equal(PersianNumber.Of(42) + "%", player._downloadPersent!.Text);
        Assert.False(player._downloadButton!.Interactable);

        // A value in Progress takes precedence over the pack's state, so it must go first. Without
        // it the pack reports 0 while downloading and 1 once complete, instead of staying at
        // 0.427.
        _packs.Progress.Remove(DOWNLOADED_PACK);
        // Completion listeners hear of every pack that arrives, so the player has to compare the
        // name with the one it awaits.
        _packs.Finish(StoryPacks.Make(2, 2)); // another episode's pack: this one is still awaited
        _host.Wait(0.2f);
        Assert.True(Shown("DownloadButton"));
        _packs.Finish(StoryPacks.Make(2, 1));
        _host.Wait(0.2f);
        Assert.True(Shown("PlayPause") && !Shown("DownloadButton"));
        Assert.NotNull(player.Clip);
        Assert.Equal("", player._downloadPersent.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_download_frees_the_button_and_is_announced_only_when_started_here(bool startedHere)
    {
        if (!startedHere)
        {
            // Asked for in an earlier run and still under way: the player follows it without having started it.
            _packs.States[DOWNLOADED_PACK] = EContentState.Downloading;
            _packs.Progress[DOWNLOADED_PACK] = 0.3f;
        }
        var player = Open(DOWNLOADED_STEP);
        if (startedHere) _host.TapWhenReady("DownloadButton").TapWhenReady("DownloadBtn").Wait(0.5f);
        _host.Wait(0.2f);
        Assert.False(player._downloadButton!.Interactable);
        Assert.True(player._isDownloading);

        // After Fail the pack's state still reads Downloading, so the failure callback is what
        // tells the player to free its button.
        _packs.Fail(DOWNLOADED_PACK);
        _host.Wait(0.1f);

        Assert.True(player._downloadButton.Interactable);
        // The server message appears only if the download was started from this player; one it
        // merely followed fails quietly. The no-network picture stays hidden in both cases.
        Assert.Equal(startedHere, Shown("ServerProblemImage"));
        Assert.False(Shown("DownloadErorImage"));
    }
}
