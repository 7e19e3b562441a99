using System.Numerics;
using Darvolinek.Engine.Platform;
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Desktop;

public class DesktopOptionsTests
{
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
}

public class ReplayScriptTests
{
    [Fact]
    public void A_replay_queues_each_event_on_its_frame_and_skips_bad_lines()
    {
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
        target.Transform.AnchoredPosition = new Vector2(0, 480); // a quarter of the height above the centre
        var seen = new List<string>();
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
    private static readonly string Garbage = new(Enumerable.Range(0, 3000).Select(i => (char)(i * 7919 % 0x7F)).ToArray());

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
        var line = Assert.Single(ErrorLog.Recent, e => e.Level != LogLevel.Info).Message;
        Assert.Contains("replay.txt", line);
        Assert.Contains(problem, line);
        Assert.True(line.Length < 1000, what);
        Assert.DoesNotContain(line, char.IsControl);
    }
}
