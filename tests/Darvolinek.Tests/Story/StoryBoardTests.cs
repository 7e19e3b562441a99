/*
 * Exercises the story board controller and its step data in a bare world, with no running game.
 * The board tests build a controller through Board on the three steps from Steps, call it
 * directly, and read the result from the controller and from PlayerProfile, whose story step is
 * static. The data tests call StoryStepsData on the shipped content or on small files written into
 * the sandbox. Static state ties the class to the "Statics" collection, whose test classes xUnit
 * does not run in parallel with one another.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Story;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story;

/// <summary>The story board's rules on their own: which win unlocks which episode, a story step left behind, the
/// episode data for the player, and the packs attached at start.</summary>
[Collection("Statics")]
public class StoryBoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own
    /// sandbox and disposes it afterwards.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    // Steps whose levels are 0 (the opening), 10 and 20.
    private static StoryStepsData Steps()
    {
        // The second step leaves ContentSize at 0, which marks a pack that ships; the third has
        // 3.5 and counts as a download. The start-up test depends on this difference.
        var data = new StoryStepsData();
        data.SetStorySteps(new[]
        {
            new StoryStep { ActiveLevel = 0, EpisodeTile = "opening", ClipName = "" },
            new StoryStep { ActiveLevel = 10, BundleName = "story_1_01", EpisodeTile = "one", EpisodeNumber = "1" },
            new StoryStep { ActiveLevel = 20, BundleName = "story_2_01", EpisodeTile = "two", EpisodeNumber = "2", ContentSize = 3.5f },
        });
        return data;
    }

    private static StoryBoardController Board(World world, ISet<int> won, GameServices? services = null)
    {
        // Services must be in the world before the component is added: the start-up test reads the
        // attached packs right after this method returns, without stepping the world. LevelWon is
        // replaced by a lookup in the given set, so no saved level results are needed.
        if (services != null) world.Provide(services);
        return new GameObject(world, "Story").AddComponent(new StoryBoardController { _storyStepsData = Steps(), LevelWon = won.Contains });
    }

    /// <summary>
    /// Row four traced: the step is 0, and levels 10 and 15 are won. Level 10 belongs to step 1, so
    /// the step moves up to 1; level 20 is not won, so it stops there. Level 15 is no episode's
    /// level, so nothing is shown. In row six the same catching up ends on level 20, the level just
    /// won, so the transition is on.
    /// </summary>
    public static TheoryData<int, int[], int, int, bool> Unlocks => new()
    {
        // story step, levels won before, level won now -> story step, transition
        { 0, new int[0], 10, 1, true },              // the next episode's own level
        { 1, new[] { 10 }, 11, 1, false },           // any other level unlocks nothing
        { 1, new[] { 10 }, 10, 1, false },           // a replay of an unlocked episode's level
        { 0, new[] { 10 }, 15, 1, false },           // left behind: up to the episode won, not the next one
        { 0, new int[0], 15, 0, false },             // left behind, its level never won: nothing opens
        { 0, new[] { 10 }, 20, 2, true },            // caught up on the very level of the next: still shown
        { 2, new[] { 10, 20 }, 25, 2, false },       // past the last episode
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_win_unlocks_only_an_episode_whose_level_is_won(int storyStep, int[] won, int level, int expectedStep, bool transition)
    {
        PlayerProfile.SetStoryStep(storyStep);
        var world = new World();
        // The level being won joins the earlier ones, because the check expects the win to be
        // recorded already. In the replay row it is in the set before, and adding it again changes
        // nothing.
        var board = Board(world, new HashSet<int>(won) { level });

        board.CheckTransitionState(level);

        Assert.Equal((expectedStep, transition), (PlayerProfile.StoryStep, board.IsTransitionAvailable));
    }

    [Fact]
    public void Without_a_transition_the_story_is_not_shown_and_the_callback_never_runs()
    {
        var world = new World();
        var board = Board(world, new HashSet<int>());
        board.Board = new GameObject(world, "StoryBoard");
        board.Board.SetActive(false);
        var ran = false;

        board.ShowCharacterStoryByTransition(() => ran = true);
        // 300 steps of 1/30 second make ten seconds of game time, enough for a delayed callback to
        // show itself.
        for (var i = 0; i < 300; i++) world.Step(1 / 30f);

        Assert.False(ran);
        Assert.False(board.Board.ActiveSelf);
        // The test sets no step itself, so this also relies on the profile starting at 0.
        Assert.Equal(0, PlayerProfile.StoryStep);
    }

    [Fact]
    public void A_step_beyond_the_list_has_no_title_number_clip_or_pack()
    {
        var board = Board(new World(), new HashSet<int>());

        // Valid steps are 0 to 2, so 3 is the first index past the end. Texts come back empty
        // rather than null, while the clip and the pack name are null.
        Assert.Equal(("", "", (AudioClip?)null), board.GetStoryStepData(3));
        Assert.Equal(((string?)null, 0f), board.GetStoryStepBoundleData(3));
        Assert.Equal(("story_2_01", 3.5f), board.GetStoryStepBoundleData(2));
    }

    [Fact]
    public void At_start_every_downloaded_pack_on_disk_is_attached_and_its_narration_served()
    {
        // Downloaded puts the pack on disk as complete without attaching it, so its name reaches
        // Attached only if the board asks for it. One object plays both managers, which lets the
        // attached pack be read back through the content side.
        var packs = new StoryPacks(_sandbox.PathOf("clips")).Downloaded(StoryPacks.Make(2, 1));
        var board = Board(new World(), new HashSet<int>(), new GameServices { ContentManager = packs, DownloadContentManager = packs });

        Assert.Equal(new[] { "story_2_01" }, packs.Attached); // the shipped step is not asked for
        var (title, number, clip) = board.GetStoryStepData(2);
        Assert.Equal(("two", "2"), (title, number));
        // A length above 30 seconds shows that real narration was decoded from the pack, not just
        // that some object came back.
        Assert.True(clip is { Length: > 30 });
        Assert.Null(board.GetStoryStepData(1).Clip); // a shipped pack this world does not hold, and no file of it
    }

    [Fact]
    public void The_shipped_list_is_the_opening_then_every_episode_in_play_order()
    {
        var data = StoryStepsData.Load();
        var steps = data.StorySteps;

        // A floor on the count keeps the checks over the whole list below from passing on an
        // almost empty one.
        Assert.True(steps.Count > 20, $"{steps.Count} steps");
        Assert.Equal((0, ""), (steps[0].ActiveLevel, steps[0].BundleName));
        // The levels are compared with a sorted copy of themselves, so any episode out of order
        // fails. The opening is skipped, since its level 0 was checked above.
        Assert.Equal(steps.Skip(1).Select(s => s.ActiveLevel).Order(), steps.Skip(1).Select(s => s.ActiveLevel));
        Assert.Equal(("story_1_01", 16, "توپ کوچک کاروان", "قسمت ۱", 0f),
            (steps[1].BundleName, steps[1].ActiveLevel, steps[1].EpisodeTile, steps[1].EpisodeNumber, steps[1].ContentSize));
        Assert.All(steps.Skip(1), s => Assert.False(string.IsNullOrWhiteSpace(s.EpisodeTile)));
        // The first character's episodes ship; the others are downloaded, their size unknown without a pack list.
        Assert.All(steps.Skip(1), s => Assert.Equal(s.Charecter == 1, s.ContentSize == 0));
        Assert.Contains(steps, s => s.BundleName == "story_2_01" && s.IsDownloaded);
        // Count is one past the last index, and asking for it gives null instead of throwing.
        Assert.Null(data.GetStoryStep(steps.Count));
    }

    [Fact]
    public void A_listing_is_read_in_play_order_with_packs_named_by_their_place_within_the_character()
    {
        var folder = _sandbox.PathOf("story");
        Directory.CreateDirectory(Path.Combine(folder, "1"));
        Directory.CreateDirectory(Path.Combine(folder, "2"));
        // The first line of a text file is the episode's title. The second file pads it with
        // spaces, which must be trimmed away.
        File.WriteAllText(Path.Combine(folder, "1/01.txt"), "First title\n\nOnce upon a time.");
        File.WriteAllText(Path.Combine(folder, "2/01.txt"), "  Second title  \n\nThen.");
        // Character 2 is listed before character 1, so the expected order can come only from
        // sorting by level. One text path leads out of the story folder; that episode keeps its
        // place in the list but gets an empty title.
        var json = """
            { "Characters": [
              { "Character": 2, "Episodes": [ { "Level": 40, "Text": "2/01.txt", "Clip": "2/01.ogg", "Pictures": ["2/01-1.svg"] },
                                              { "Level": 44, "Text": "../secret.txt", "Clip": "2/02.ogg" } ] },
              { "Character": 1, "Episodes": [ { "Level": 12, "Text": "1/01.txt", "Clip": "1/01.ogg", "Pictures": ["1/01-1.svg", "1/01-2.svg"] } ] } ] }
            """u8.ToArray();

        // Only story_2_01 is in the pack list given here, so story_2_02 has to fall back to the
        // unknown size, -1.
        var steps = StoryStepsData.Parse(json, folder, new Dictionary<string, StoryStepsData.PackInfo> { ["story_2_01"] = new(2.5f, false) });

        Assert.Equal(new[] { 0, 12, 40, 44 }, steps.Select(s => s.ActiveLevel));
        Assert.Equal(new[] { "", "story_1_01", "story_2_01", "story_2_02" }, steps.Select(s => s.BundleName));
        Assert.Equal(new[] { StoryStepsData.OPENING_TITLE, "First title", "Second title", "" }, steps.Select(s => s.EpisodeTile));
        Assert.Equal(new[] { 0f, 0f, 2.5f, -1f }, steps.Select(s => s.ContentSize)); // shipped, listed, not listed
        Assert.Equal(new[] { "story/1/01-1.svg", "story/1/01-2.svg" }, steps[1].ShippedPictures);
        Assert.Equal(("story/1/01.ogg", (string?)null), (steps[1].ShippedClip, steps[2].ShippedClip));
        // Episode numbers run on across characters: this is the second episode of character 2 but
        // the third in play order, so it reads 3 while its pack is named story_2_02.
        Assert.Equal("قسمت ۳", steps[3].EpisodeNumber);
    }

    /// <summary>
    /// The sizes are in megabytes. 0.2066 × 1024 is about 211.6 and reads 212 kilobytes; 0.0001 is
    /// about a tenth of a kilobyte and reads 1, not 0; 3.4 reads 3 megabytes; a negative size reads
    /// as unknown.
    /// </summary>
    [Theory]
    [InlineData(-1f, "حجم : نامعلوم")]
    [InlineData(0.2066f, "حجم : ۲۱۲ کیلوبایت")]
    [InlineData(0.0001f, "حجم : ۱ کیلوبایت")]
    [InlineData(3.4f, "حجم : ۳ مگابایت")]
    public void The_download_question_gives_the_size_in_whole_units(float megabytes, string unshaped) =>
        Assert.Equal(Game.Text.CPersianConverter.ToPersian(unshaped), DownLoadAsset.SizeText(megabytes));

    [Fact]
    public void The_pack_list_gives_sizes_in_megabytes_and_which_packs_ship()
    {
        var path = _sandbox.PathOf("packs.json");
        File.WriteAllText(path, """
            { "Packs": [ { "Name": "story_1_01", "Size": 231429, "Sha256": "ab", "Shipped": true },
                         { "Name": "story_2_01", "Size": 1572864, "Sha256": "cd", "Shipped": false },
                         { "Name": "story_2_02" }, { "Size": 5 } ] }
            """);

        // Sizes in the file are bytes: 1572864 / 1048576 = 1.5. The entry with only a name gets
        // size -1 and counts as not shipped, and the entry without a name is dropped.
        var packs = StoryStepsData.ReadPacks(path);

        Assert.Equal(new Dictionary<string, StoryStepsData.PackInfo>
        {
            ["story_1_01"] = new(231429 / 1048576f, true), ["story_2_01"] = new(1.5f, false), ["story_2_02"] = new(-1, false),
        }, packs);
        // A pack list that does not exist gives an empty result, not an exception.
        Assert.Empty(StoryStepsData.ReadPacks(_sandbox.PathOf("none.json")));
    }
}
