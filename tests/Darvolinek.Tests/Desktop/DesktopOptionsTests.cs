/*
 * Checks what the desktop program reads from its command line, the sentences it reports back, and
 * the replay scripts that drive the game without a player. A script is parsed into events and
 * problems; then, for each frame, `QueueDue` puts the due events into the world's input before the
 * world steps, and the tests look at that input or at the game's state. The tests on bare worlds
 * cover timing and pressing by name, while the spelling test runs a whole game host. Mistakes in
 * options or script lines are collected as problems rather than thrown.
 */
using System.Numerics;
using Darvolinek.Engine.Platform;
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>
    /// A value may follow its option after a space or an equals sign. A bad one adds a problem and
    /// leaves the default: `--size 90 --frames x --bogus` gives three problems, a 540x960 window
    /// and no frame count. `--reach 0` is refused, as is an option whose value is missing.
    /// </summary>
    [Theory]
    [InlineData("--screenshot a.png --frames 12", "a.png", 12, 540, 960, 0)]
    [InlineData("--size 900x700 --frames=3", null, 3, 900, 700, 0)]
    [InlineData("--size 90 --frames x --bogus", null, null, 540, 960, 3)]
    [InlineData("--data-dir", null, null, 540, 960, 1)]
    [InlineData("--reach 46 --frames 9", null, 9, 540, 960, 0, 46)]
    [InlineData("--reach 0 --reach=x", null, null, 540, 960, 2)]
    public void Options_are_read_and_mistakes_reported(string line, string? shot, int? frames, int w, int h, int problems, int? reach = null)
    {
        var o = DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(reach, o.Reach);
        Assert.Equal((w, h), (o.Width, o.Height));
        Assert.Equal(problems, o.Problems.Count);
    }

    // A replay or a prepared player is about what comes after the opening, unless it asks for the opening.
    [Theory]
    [InlineData("", true)]
    [InlineData("--frames 90 --screenshot a.png", true)]
    [InlineData("--replay shots/x.txt", false)]
    [InlineData("--reach 16", false)]
    [InlineData("--replay shots/x.txt --opening", true)]
    [InlineData("--opening --reach 16", true)]
    public void A_start_plays_the_opening_unless_a_replay_or_a_prepared_player_leaves_it_out(string line, bool opening) =>
        Assert.Equal(opening, DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).PlaysOpening);
}

public class DesktopMessagesTests
{
    [Fact]
    public void A_size_out_of_range_is_refused_with_the_range_in_the_problem_and_in_the_usage_line()
    {
        // `Assert.Single` also demands that a size wrong on both sides, such as 0x0, is reported
        // once, and that 90, which has no height, still gets the range in its message.
        foreach (var size in new[] { "63x960", "540x16385", "90", "0x0" })
        {
            var problem = Assert.Single(DesktopOptions.Parse(new[] { "--size", size }).Problems);
            Assert.Contains($"from {DesktopOptions.MIN_SIDE} to {DesktopOptions.MAX_SIDE}", problem);
        }
        // Both limits are themselves allowed.
        Assert.Empty(DesktopOptions.Parse(new[] { "--size", $"{DesktopOptions.MIN_SIDE}x{DesktopOptions.MAX_SIDE}" }).Problems);
        Assert.Contains($"{DesktopOptions.MIN_SIDE} to {DesktopOptions.MAX_SIDE}", DesktopOptions.USAGE);
    }

    /// <summary>
    /// The picture keeps 9:16. In 800x600 the full height gives a width of 337.5, shown as 338,
    /// which leaves (800 - 338) / 2 = 231 pixels on each side. At exactly 9:16 the sentence drops
    /// the part about bars.
    /// </summary>
    [Theory]
    [InlineData(800, 600, "Window is now 800x600; the game shows at 338x600, with bars of 231 pixels left and right")]
    [InlineData(540, 1200, "Window is now 540x1200; the game shows at 540x960, with bars of 120 pixels above and below")]
    [InlineData(1080, 1920, "Window is now 1080x1920; the game shows at 1080x1920")]
    public void A_resized_window_is_logged_as_a_sentence(int width, int height, string line) =>
        Assert.Equal(line, DesktopHost.ResizedLine(width, height, Camera.Letterbox(width, height, 9f / 16f)));
}

public class ReplayScriptTests
{
    [Fact]
    public void A_replay_queues_each_event_on_its_frame_and_skips_bad_lines()
    {
        // The comment line is passed over silently; the two problems are the frame "seven" and the
        // unknown action "fly".
        var script = ReplayScript.Parse(new[]
        {
            "# a comment", "2 down 270 480", "3 move 280 480", "4 up 280 480", "5 key back",
            "6 text سلام", "seven down 1 1", "8 fly 1 2", "9 down @Target",
        });
        Assert.Equal(2, script.Problems.Count);

        var world = new World();
        var canvas = new GameObject(world, "c");
        canvas.AddComponent<Canvas>();
        var target = new GameObject("Target", canvas);
        target.Transform.SizeDelta = new Vector2(200, 200);
        // Canvas y grows upwards and pointer y downwards: a quarter of the 960 pixel height is
        // 240, so the press on frame 9 lands at 480 - 240 = 240.
        target.Transform.AnchoredPosition = new Vector2(0, 480); // a quarter of the height above the centre
        var seen = new List<string>();
        // Events must be queued before the step that is to show them. `PointerDown` holds only for
        // the frame of the press, so the move on frame 3 and the still unreleased press on frame
        // 10 add nothing to the list.
        for (var frame = 1; frame <= 10; frame++)
        {
            script.QueueDue(world, frame);
            world.Step(1 / 30f);
            var input = world.Input;
            if (input.PointerDown) seen.Add($"{frame} down {input.PointerPosition}");
            if (input.PointerUp) seen.Add($"{frame} up");
            if (input.GetKeyDown(Key.Back)) seen.Add($"{frame} back");
            if (input.TextEntered.Length > 0) seen.Add($"{frame} text {input.TextEntered}");
        }
        Assert.Equal(new[]
        {
            $"2 down {new Vector2(270, 480)}", "4 up", "5 back", "6 text سلام", $"9 down {new Vector2(270, 240)}",
        }, seen);
        Assert.True(script.Finished);
    }

    public static TheoryData<string, Action<GameObject>> WaysToHide => new()
    {
        { "inactive", o => o.SetActive(false) },
        { "on an inactive panel", o => o.Parent!.SetActive(false) },
        { "under a faded-out group", o => o.Parent!.AddComponent<CanvasGroup>().Alpha = 0 },
    };

    [Theory]
    [MemberData(nameof(WaysToHide))]
    public void A_press_by_name_goes_only_to_a_shown_object_and_stops_the_replay_loudly_when_none_is(string how, Action<GameObject> hide)
    {
        var world = new World();
        var canvas = new GameObject(world, "c");
        canvas.AddComponent<Canvas>();
        // Each button gets a panel of its own, because two of the ways to hide act on the parent
        // and would otherwise hide both buttons.
        GameObject Button(float y)
        {
            var panel = new GameObject("Panel", canvas);
            var b = new GameObject("Ok", panel);
            b.Transform.SizeDelta = new Vector2(100, 100);
            b.Transform.AnchoredPosition = new Vector2(0, y);
            return b;
        }
        var hidden = Button(480);
        // Made second, so a search that took the first object named "Ok" would press at y 240
        // instead of 480.
        var shown = Button(0);
        hide(hidden);
        var script = ReplayScript.Parse(new[] { "1 down @Ok", "2 up @Ok", "3 down @Ok", "4 key back" });

        script.QueueDue(world, 1);
        world.Step(1 / 30f);
        Assert.True(world.Input.PointerDown, how);
        Assert.Equal(new Vector2(270, 480), world.Input.PointerPosition); // the centre of the shown one

        script.QueueDue(world, 2);
        world.Step(1 / 30f);
        hide(shown);
        // Frames 3 and 4 are queued before a single step, so the back key would show in this input
        // if the failed press had not stopped the script.
        script.QueueDue(world, 3);
        script.QueueDue(world, 4);
        world.Step(1 / 30f);
        Assert.False(world.Input.PointerDown);
        Assert.False(world.Input.GetKeyDown(Key.Back)); // nothing after the failed line is played
        Assert.Equal("Replay line 3: at frame 3 no shown object named 'Ok' to press (one of that name exists but is hidden); the replay stops here",
            script.Failure);
        Assert.False(script.Finished);
    }
}

[Collection("Statics")]
public class ReplaySpellTests
{
    [Fact]
    public void A_spelled_word_is_dragged_across_the_wheel_and_fills_its_row_while_later_events_keep_their_frames()
    {
        using var g = new Darvolinek.Tests.Support.GameHost();
        g.ResumeAt(g.Level(2)); // باد، ادب، ابد
        var script = ReplayScript.Parse(new[] { "1 spell ادب", "20 key back", "40 spell ززز" });
        Assert.Empty(script.Problems);

        // The drag starts on frame 1 and must not push back the key on frame 20. The last word is
        // not an answer of this level, yet the script still has to finish within the 60 frames.
        for (long frame = 1; frame <= 60; frame++)
        {
            script.QueueDue(g.World, frame);
            g.Touch.Step();
        }

        Assert.True(script.Finished);
        var row = Darvolinek.Game.Puzzle.WordRegion.instance!.lines.Single(l => l.View == "ادب");
        Assert.True(row.isShown);
        Assert.True(g.World.FindObject("InternalMenu")!.ActiveInHierarchy); // the back key went on at its frame
    }
}


[Collection("Statics")]
public class ReplayFileTests
{
    /// <summary>
    /// The same text on each run: 7919 and 127 share no factor, so the codes run through all of 0
    /// to 126, control characters and line breaks included.
    /// </summary>
    private static readonly string Garbage = new(Enumerable.Range(0, 3000).Select(i => (char)(i * 7919 % 0x7F)).ToArray());

    /// <summary>
    /// Each row holds a name, the file's content, the number of events that survive and a piece of
    /// the expected message. Null leaves the file missing and "/" puts a folder in its place. 1e39
    /// is beyond the range of a float and NaN parses as one, so both need refusing beyond a plain
    /// parse.
    /// </summary>
    public static TheoryData<string, string?, int, string> BrokenReplays => new()
    {
        { "missing", null, 0, "FileNotFound" },
        { "a folder", "/", 0, "replay.txt" },
        { "empty", "", 0, "no events" },
        { "comments only", "# nothing yet\n\n", 0, "no events" },
        { "binary", Garbage, 0, "skipped" },
        { "a thousand bad lines", string.Concat(Enumerable.Repeat("x y z\n", 1000)), 0, "1000 lines skipped" },
        { "a frame past any number", "99999999999999999999 down 1 1\n2 up 1 1", 1, "line 1 " },
        { "coordinates past any screen", "1 down 1e39 5\n2 down NaN 5\n3 key back", 1, "lines skipped: line 1 " },
        { "one endless line", "4 " + new string('x', 100_000), 0, "…" },
    };

    [Theory]
    [MemberData(nameof(BrokenReplays))]
    public void A_damaged_replay_plays_what_it_can_and_says_so_in_one_line(string what, string? content, int events, string problem)
    {
        using var sandbox = new PlatformSandbox();
        var path = sandbox.PathOf("replay.txt");
        if (content == "/") Directory.CreateDirectory(path);
        else if (content != null) File.WriteAllText(path, content);

        var script = ReplayScript.Load(path);

        Assert.Equal(events, script.Events.Count);
        // However many lines are bad, one entry above Info level may be logged. It has to stay
        // short and free of control characters even when the file is a 100,000 character line or
        // binary.
        var line = Assert.Single(ErrorLog.Recent, e => e.Level != LogLevel.Info).Message;
        Assert.Contains("replay.txt", line);
        Assert.Contains(problem, line);
        Assert.True(line.Length < 1000, what);
        Assert.DoesNotContain(line, char.IsControl);
    }
}
