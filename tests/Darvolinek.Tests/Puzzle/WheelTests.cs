/*
 * Drives the letter wheel in a small world of its own, without the full game, and checks its
 * layout, dragging, line, preview, verdict messages and shuffle. WheelScene builds the wheel,
 * replaces the verdict with a recorder and turns slot numbers into finger moves; tests load
 * letters first, then drag, release and let time pass. A release passes the shaped word to the
 * verdict, whose colour the line takes on before it fades along with the preview. Wheel parts keep
 * static state, so a scene clears it when created and again when disposed. A separate generator at
 * the end recomputes the expected first arrangement.
 */
using System.Numerics;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>A headless world with a canvas and the real wheel on it, a finger, and a verdict that records what
/// it was asked.</summary>
internal sealed class WheelScene : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by every scene of the run, while the world, the sandbox
    /// and the wheel are new each time. Lazy also keeps an exception from the load, so one failure
    /// repeats in each later scene.
    /// </summary>
    private static readonly Lazy<GameServices> Services = new(GameServices.Load);

    /// <summary>
    /// Initialisers run in the order they are written, so the sandbox is in place before World and
    /// everything built in it.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    /// <summary>
    /// The order matters: leftovers of an earlier test are cleared before the wheel is built, and
    /// the recorder is attached before any finger can move. One frame then runs so that a test
    /// starts on a world that has already been updated.
    /// </summary>
    public WheelScene()
    {
        ResetStatics();
        Canvas = new GameObject(World, "Canvas");
        Canvas.AddComponent<Canvas>();
        Wheel = WheelBuilder.Build(Canvas, Services.Value);
        Drawer.Verdict = text =>
        {
            // VerdictColor is read at the moment of the call, so a test may change it after the
            // scene is built. A test that assigns its own Verdict bypasses this list, and Asked
            // then stays empty.
            Asked.Add(text);
            return VerdictColor;
        };
        Touch = new TouchDriver(World);
        Touch.Step();
    }

    public World World { get; } = new();
    public GameObject Canvas { get; }
    public Wheel Wheel { get; }
    public TouchDriver Touch { get; }
    public Pan Pan => Wheel.Pan;
    public LineDrawer Drawer => Wheel.LineDrawer;
    public TextPreview Preview => Wheel.TextPreview;
    /// <summary>Every text the verdict was asked about, in order.</summary>
    public List<string> Asked { get; } = new();
    public Color VerdictColor { get; set; } = Color.FromHex("#33cc66");

    /// <summary>Loads a level of the given letters at <paramref name="levelID"/>; global level 1 only when asked.</summary>
    public Levels Load(string letters, int levelID = 3, bool firstLevel = false)
    {
        // The wheel reads the letters alone; the one answer makes it a level the game agrees to load.
        var json = JsonSerializer.Serialize(new { Chars = letters.Select(c => c.ToString()), OrangeList = new[] { new { OrangeWord = letters } } });
        // The start level decides whether this counts as the game's first level: 1 together with
        // levelID 0 does, while 40 keeps even levelID 0 from being taken for it.
        var level = LevelDataTests.MakeLevel(level: levelID, json: json, startLevel: firstLevel ? 1 : 40);
        Pan.Load(level);
        return level;
    }

    /// <summary>The screen pixel over a slot's centre.</summary>
    public Vector2 Slot(int k) => World.Camera.WorldToScreen(Pan.letterPositions[k]);

    /// <summary>The screen pixel over the wheel's centre, far from every slot.</summary>
    public Vector2 Middle => World.Camera.WorldToScreen(new Vector3(Pan.centerPoint.Position.X, Pan.centerPoint.Position.Y, 0));

    /// <summary>Presses on the first slot of the path and drags over the others, keeping the finger down.</summary>
    public void DragOver(params int[] path)
    {
        // The path needs at least one slot, since its first entry is where the finger goes down.
        // Releasing is left to the test, so it can look at the drag while it is still held.
        Touch.PressAt(Slot(path[0]));
        foreach (var k in path.Skip(1)) Touch.DragTo(Slot(k));
        Touch.Step(); // the finger rests there a moment
    }

    /// <summary>The shaped word the slots spell, in order.</summary>
    public string Spelled(IEnumerable<int> slots) => CPersianConverter.ToPersian(new string(slots.Select(k => Pan.panWord[k]).ToArray()));

    public void Dispose()
    {
        // The statics are cleared while the sandbox still exists; the sandbox goes last.
        ResetStatics();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Clears what the wheel, popups and sound keep outside the world. Without it a scene could
    /// meet a popup canvas or a drawer that belongs to a world already gone.
    /// </summary>
    private static void ResetStatics()
    {
        Pan.ResetStatic();
        LineDrawer.ResetStatic();
        TextPreview.ResetStatic();
        PopUpCanvas.ResetStatic();
        SoundEffect.ResetStatic();
    }
}

/// <summary>
/// Tests of one xUnit collection do not run at the same time. That is needed here because two
/// scenes running together would overwrite each other's static instances.
/// </summary>
[Collection("Statics")]
public class WheelTests
{
    /// <summary>
    /// No letter repeats in either word, so a spelled text identifies exactly which slots were
    /// used. Six adds one letter to Five and so crosses the count at which the wheel widens its
    /// ring and shrinks its letters.
    /// </summary>
    private const string Five = "کتابر";
    private const string Six = "کتابرس";

    /// <summary>
    /// Each case holds the letters, the slot angles in degrees, the ring's radius and the letters'
    /// scale. Slot k stands at 90 + k * 360 / n: with five letters slot 4 is at 90 + 288 = 378,
    /// which is 18. From five letters to six the radius goes from 80 to 86 and the scale from 1 to
    /// 0.925.
    /// </summary>
    public static IEnumerable<object[]> SlotCases => new[]
    {
        new object[] { Five, new[] { 90f, 162f, 234f, 306f, 18f }, 80f, 1f },
        new object[] { Six, new[] { 90f, 150f, 210f, 270f, 330f, 30f }, 86f, 0.925f },
        new object[] { "کتابرسم", Enumerable.Range(0, 7).Select(k => 90f + k * 360f / 7).ToArray(), 86f, 0.925f },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Slots_go_round_from_the_top_and_letters_fly_out_to_them(string letters, float[] degrees, float radius, float size)
    {
        using var scene = new WheelScene();
        // A short level goes in first so that the second load has old letters to clear away. They
        // are copied into a list of their own, because the check must not depend on whether Load
        // refills the same one.
        scene.Load("سبز");
        var earlier = scene.Pan.letterTexts.ToList();
        scene.Load(letters);
        var pan = scene.Pan;

        Assert.Equal(letters.Length, pan.numLetters);
        for (var k = 0; k < degrees.Length; k++)
        {
            var a = degrees[k] * MathF.PI / 180;
            var expected = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            Assert.True(Vector3.Distance(expected, pan.letterLocalPositions[k]) < 1e-3f, $"slot {k}: {pan.letterLocalPositions[k]}");
            // Passing the local slot through the centre's own transform must give the stored world
            // position, so the two lists cannot drift apart.
            var world = pan.centerPoint.TransformPoint(new Vector2(expected.X, expected.Y));
            Assert.True(Vector2.Distance(world, new Vector2(pan.letterPositions[k].X, pan.letterPositions[k].Y)) < 1e-4f);
        }
        // The drawer has to hold the very same object, not an equal copy; otherwise it could catch
        // fingers at outdated slots.
        Assert.Same(pan.letterPositions, scene.Drawer.letterPositions);

        // The letters start in the centre and end on their slots, turned once round.
        Assert.All(pan.letterTexts, l => Assert.Equal(Vector3.Zero, l.Transform.LocalPosition));
        scene.Touch.Wait(0.55f);
        Assert.All(earlier, l => Assert.True(l.IsDestroyed));
        for (var i = 0; i < letters.Length; i++)
        {
            var t = pan.letterTexts[i].Transform;
            Assert.Equal(new Vector2(size), t.LocalScale);
            // The entry indexes[slot] names the letter standing on that slot, so IndexOf(i) goes
            // the other way and finds the slot of letter i.
            Assert.True(Vector3.Distance(pan.letterLocalPositions[pan.indexes.IndexOf(i)], t.LocalPosition) < 1e-3f);
            // The full turn is left in the rotation as -360 and not folded back to 0, so the test
            // compares with that number.
            Assert.Equal(-360f, t.LocalRotation, 2);
            Assert.NotNull(t.GameObject.Find(Pan.LetterImageName)!.GetComponent<Image>()!.Sprite);
        }
    }

    [Theory]
    [InlineData(true, "اتکب")]
    [InlineData(false, "کتاب")]
    public void The_first_level_swaps_its_first_and_third_letters(bool firstLevel, string expected)
    {
        using var scene = new WheelScene();
        // Both cases use levelID 0, so the start level alone makes the difference. For the first
        // level, positions 0 and 2 of the word change places while the other two stay.
        scene.Load("کتاب", levelID: 0, firstLevel: firstLevel);
        Assert.Equal(expected, scene.Pan.word);
        // A letter object's name ends in its letter, so reading the names in order shows that the
        // objects were made from the swapped word as well.
        Assert.Equal(expected, new string(scene.Pan.letterTexts.Select(l => l.Name[^1]).ToArray()));
    }

    /// <summary>
    /// Pairs a seed with a number of letters, so the arrangement is checked for several seeds and
    /// wheel sizes.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 5)]
    [InlineData(4, 6)]
    [InlineData(9, 7)]
    [InlineData(13, 5)]
    public void The_first_arrangement_is_the_subtractive_generators_shuffle_seeded_with_the_level(int levelID, int count)
    {
        using var scene = new WheelScene();
        scene.Load("کتابرسم"[..count], levelID);

        var expected = Enumerable.Range(0, count).ToArray();
        var random = new SubtractiveGenerator(levelID);
        // Shuffles from the end: each round draws a place k below m and swaps it with place m - 1.
        // For level 0 with four letters the draws are 2, 2 and 1, so 0 1 2 3 becomes 0 1 3 2 in
        // the first round and the other two change nothing. Drawing in another order would give
        // another arrangement from the same seed.
        for (var m = count; m >= 2; m--)
        {
            var k = random.Next(m);
            (expected[k], expected[m - 1]) = (expected[m - 1], expected[k]);
        }
        Assert.Equal(expected, scene.Pan.indexes);
        // The text read round the slots is the word's letters taken in the order of indexes, and
        // the preview must have received the same text.
        Assert.Equal(new string(expected.Select(i => scene.Pan.word[i]).ToArray()), scene.Pan.panWord);
        Assert.Equal(scene.Pan.panWord, scene.Preview.word);
    }

    /// <summary>
    /// Each case gives the slots the finger visits and the selection that must remain. In the last
    /// one, 2 4 1 loses 1 on the way back to 4 and then 4 on the way back to 2, before 3 is added,
    /// leaving 2 3.
    /// </summary>
    public static IEnumerable<object[]> DragCases => new[]
    {
        new object[] { new[] { 2 }, new[] { 2 } },
        new object[] { new[] { 2, 4, 1 }, new[] { 2, 4, 1 } },
        new object[] { new[] { 2, 4, 2 }, new[] { 2 } },           // back onto the one before the last lets the last go
        new object[] { new[] { 2, 4, 1, 2 }, new[] { 2, 4, 1 } },  // an older slot is never taken twice
        new object[] { new[] { 2, 4, 1, 4, 2, 3 }, new[] { 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Dragging_over_slots_selects_them_and_the_preview_spells_them(int[] path, int[] selected)
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        scene.DragOver(path);

        Assert.Equal(selected, scene.Drawer.currentIndexes);
        Assert.True(scene.Drawer.isDragging);
        var preview = scene.Preview;
        Assert.Equal(scene.Spelled(selected), preview.GetText());
        Assert.True(preview.content.ActiveInHierarchy);
        // The backing follows the text's width with 100 units added, so it grows and shrinks with
        // the selection.
        Assert.Equal(preview.text.PreferredWidth + 100, preview.backgroundRT.Size.X, 3);

        // The polyline runs through the selected slots' centres and on to the finger, unless the finger rests
        // on the last of them; the smoothed line ends where the polyline does.
        var expectedPoints = selected.Select(k => scene.Pan.letterPositions[k]).ToList();
        // A lone slot gets the finger's point even when the finger rests on it, so that there are
        // two points to draw between. With more slots the point is added when the path ended on a
        // slot that was not taken: 2 4 1 2 keeps 2 4 1 and the line runs on to the finger.
        if (selected.Length == 1 || selected[^1] != path[^1]) expectedPoints.Add(scene.Drawer.mousePoint);
        Assert.Equal(expectedPoints, scene.Drawer.points);
        var line = scene.Wheel.LineDrawer.lineRenderer;
        // Smoothing adds a mirrored point at each end and takes eight samples per point, so three
        // slots give 8 * (3 + 2) = 40 positions.
        Assert.Equal(8 * (expectedPoints.Count + 2), line.PositionCount);
        Assert.True(Vector3.Distance(expectedPoints[^1], line.Positions[^1]) < 1e-4f);
    }

    [Fact]
    public void Away_from_every_slot_nothing_is_caught_but_the_line_follows_the_finger_from_one_slot()
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        LetterInput.Mode = ELetterInput.Drag; // with taps on, a release on one letter or none checks nothing
        var drawer = scene.Drawer;

        // The finger goes down and moves a little in the empty middle; without a first slot there
        // is nothing for a line to start from.
        scene.Touch.PressAt(scene.Middle).DragBy(new Vector2(20, 10));
        Assert.Empty(drawer.currentIndexes);
        Assert.Empty(drawer.points);
        Assert.Equal(0, drawer.lineRenderer.PositionCount);

        // 0.3 world units off a slot is still a catch; 0.4 is not.
        var perPixel = 1 / scene.World.Camera.PixelsPerUnit;
        // Dividing by world units per pixel turns the distance into pixels, the unit in which the
        // finger moves.
        scene.Touch.DragTo(scene.Slot(0) + new Vector2(0.4f / perPixel, 0));
        Assert.Empty(drawer.currentIndexes);
        scene.Touch.DragTo(scene.Slot(0) + new Vector2(0.3f / perPixel, 0));
        Assert.Equal(new[] { 0 }, drawer.currentIndexes);

        // Going back to the middle does not let the slot go; the line now has the slot at one end
        // and the finger at the other.
        scene.Touch.DragTo(scene.Middle);
        Assert.Equal(new[] { 0 }, drawer.currentIndexes);
        Assert.Equal(new[] { scene.Pan.letterPositions[0], drawer.mousePoint }, drawer.points);
        Assert.True(Vector2.Distance(new Vector2(drawer.mousePoint.X, drawer.mousePoint.Y),
            new Vector2(drawer.lineRenderer.Positions[^1].X, drawer.lineRenderer.Positions[^1].Y)) < 1e-4f);

        scene.Touch.Release();
        // In drag mode a single letter is passed to the verdict like a longer word, once per
        // release.
        Assert.Equal(new[] { scene.Spelled(new[] { 0 }) }, scene.Asked);
    }

    [Fact]
    public void Release_hands_the_shaped_word_to_the_verdict_and_the_line_fades_in_its_colour()
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        var drawer = scene.Drawer;
        var line = drawer.lineRenderer;
        scene.DragOver(1, 0, 4);
        // Copied into a new list, since the line is compared with this shape in each frame checked
        // during the fade.
        var shapeBefore = line.Positions.ToList();

        scene.Touch.Release();
        Assert.Equal(new[] { scene.Spelled(new[] { 1, 0, 4 }) }, scene.Asked);
        Assert.Equal(scene.VerdictColor, drawer.color);
        // The selection is emptied at once, while the line itself remains to be seen fading.
        Assert.Empty(drawer.currentIndexes);
        Assert.False(drawer.isDragging);
        Assert.True(drawer.HaveReturn);

        // Fully there for half a second, then fading to nothing over the next half, keeping its shape; the
        // preview fades with it and is emptied at the end.
        var frame = scene.Touch.FrameSeconds;
        // The expected alpha is 1 up to 0.5 seconds and then 1 - (t - 0.5) / 0.5, so 0.6 seconds
        // gives 0.8 and 0.9 seconds gives 0.2.
        var cases = new (float After, float Alpha)[] { (0.2f, 1f), (0.45f, 1f), (0.6f, 0.8f), (0.75f, 0.5f), (0.9f, 0.2f) };
        var frames = 1; // the release frame itself
        foreach (var (after, alpha) in cases)
        {
            // Each moment is turned into a frame count from the release, and just the difference
            // is stepped. Rounding errors therefore do not add up from case to case.
            var until = (int)MathF.Round(after / frame);
            scene.Touch.Step(until - frames);
            frames = until;
            // The fade loses 2 of alpha per second, so a tolerance of 0.07 allows the moment of
            // reading to be off by about 0.035 seconds.
            Assert.Equal(alpha, line.Color.A, 0.07f);
            Assert.Equal(alpha, scene.Preview.canvasGroup.Alpha, 0.07f);
            Assert.Equal(scene.VerdictColor.WithAlpha(line.Color.A), line.Color);
            Assert.Equal(shapeBefore, line.Positions);
        }
        // Goes just past the full second, when the line's points and the preview's text are
        // removed and not merely transparent.
        scene.Touch.Step((int)MathF.Round(1.05f / frame) - frames);
        Assert.Equal(0, line.PositionCount);
        Assert.Equal("", scene.Preview.GetText());
        Assert.False(scene.Preview.content.ActiveSelf);
        // The word was judged at the release; the whole fade must not bring a second question.
        Assert.Single(scene.Asked);
    }

    [Fact]
    public void A_release_with_nothing_selected_asks_about_an_empty_word_and_a_new_touch_starts_afresh()
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        LetterInput.Mode = ELetterInput.Drag; // with taps on, a release on one letter or none checks nothing
        // With input on, a release that caught nothing still asks, with an empty text. The blocked
        // case further down asks nothing at all.
        scene.Touch.PressAt(scene.Middle).Release();
        Assert.Equal(new[] { "" }, scene.Asked);

        // A new press while the last line still fades starts a new white line at once.
        scene.DragOver(3, 4);
        // One frame after the release the old line is still fully visible in the verdict's colour.
        // White in the next drag therefore proves that the old fade no longer touches the line.
        scene.Touch.Release().Step();
        scene.DragOver(0, 1);
        Assert.Equal(new[] { 0, 1 }, scene.Drawer.currentIndexes);
        Assert.Equal(Color.White, scene.Drawer.lineRenderer.Color);
        Assert.Equal(scene.Spelled(new[] { 0, 1 }), scene.Preview.GetText());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_a_popup_is_open_or_input_is_off_a_touch_neither_selects_nor_draws(bool popup)
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        if (popup)
        {
            // An open popup is set up by hand: a canvas whose list holds one popup object. The
            // other case blocks the wheel through the drawer's own flag, and both must have the
            // same effect.
            var canvas = new GameObject(scene.World, "PopUpCanvas").AddComponent<PopUpCanvas>();
            canvas.PopUps.Add(new GameObject("Shop", canvas.GameObject));
        }
        else scene.Drawer.BackgroundEnable = true;

        scene.DragOver(0, 1, 2);
        scene.Touch.Release().Step();
        Assert.Empty(scene.Drawer.currentIndexes);
        Assert.Equal(0, scene.Drawer.lineRenderer.PositionCount);
        Assert.Equal("", scene.Preview.GetText());
        Assert.False(scene.Preview.content.ActiveSelf);
        // Not even an empty word may reach the verdict, which shows that the release was ignored
        // and not just that nothing was selected.
        Assert.Empty(scene.Asked);
    }

    [Fact]
    public void Shuffle_pressed_twice_within_its_run_shuffles_once_and_the_letters_land_on_their_new_slots()
    {
        using var scene = new WheelScene();
        scene.Load(Six);
        var pan = scene.Pan;
        // Lets the letters reach their first slots, so the shuffle starts from a wheel at rest.
        scene.Touch.Wait(0.6f);
        var before = pan.indexes.ToList();

        // The new order is in indexes and panWord as soon as the call returns; the letters'
        // movement catches up over the following frames.
        pan.Shuffle();
        var after = pan.indexes.ToList();
        Assert.NotEqual(before, after);
        Assert.True(pan.IsShufling);
        Assert.Equal(new string(after.Select(i => pan.word[i]).ToArray()), pan.panWord);
        Assert.Equal(pan.panWord, scene.Preview.word);

        scene.Touch.Wait(0.3f);
        Assert.All(pan.letterTexts, l => Assert.True(l.Transform.LocalPosition.Length() < 1f)); // all in the centre
        // Pressed again halfway, with IsShufling still set, the call must leave the order drawn by
        // the first press untouched.
        pan.Shuffle();
        Assert.Equal(after, pan.indexes);

        // Together with the 0.3 seconds above this makes 0.62 seconds, by which time the run has
        // ended and the flag is down again.
        scene.Touch.Wait(0.32f);
        Assert.False(pan.IsShufling);
        for (var i = 0; i < pan.numLetters; i++)
            Assert.True(Vector3.Distance(pan.letterLocalPositions[after.IndexOf(i)], pan.letterTexts[i].Transform.LocalPosition) < 1e-3f);

        // Gathers the letters in the centre within the given time and does not send them out
        // again.
        pan.JustMoveInside(0.5f);
        scene.Touch.Wait(0.5f);
        Assert.All(pan.letterTexts, l => Assert.True(l.Transform.LocalPosition.Length() < 1e-3f));
    }

    /// <summary>
    /// One letter has no second arrangement, so a shuffle that insisted on a changed order could
    /// not finish here.
    /// </summary>
    [Fact]
    public void A_shuffle_with_one_letter_keeps_the_only_order()
    {
        using var scene = new WheelScene();
        scene.Load("ک");
        scene.Pan.Shuffle();
        Assert.Equal(new[] { 0 }, scene.Pan.indexes);
        Assert.Equal("ک", scene.Pan.panWord);
    }

    /// <summary>
    /// On a straight, even line each sample has a known place, so the whole curve can be checked
    /// and not just its ends. The two cases give 40 and 32 samples.
    /// </summary>
    public static IEnumerable<object[]> SmoothCases => new[]
    {
        // Evenly spaced points on a line: with mirrored ends the curve is the line itself, walked evenly.
        new object[] { new[] { new Vector3(0, 0, 90), new Vector3(1, 0, 90), new Vector3(2, 0, 90) } },
        new object[] { new[] { new Vector3(0, 0, 90), new Vector3(0, 1, 90) } },
    };

    [Theory]
    [MemberData(nameof(SmoothCases))]
    public void Smoothing_mirrors_the_ends_and_samples_eight_per_control_point(Vector3[] line)
    {
        var samples = LineDrawer.Smooth(line);
        var n = 8 * (line.Length + 2);
        Assert.Equal(n, samples.Count);
        // Samples are counted from 1, so the start point itself is not among them while the end
        // point is the last. For three points from x = 0 to x = 2 there are 40 samples: the first
        // lies at 0.05 and the twentieth at 1.
        for (var i = 1; i <= n; i++)
        {
            var expected = Vector3.Lerp(line[0], line[^1], i / (float)n);
            Assert.True(Vector3.Distance(expected, samples[i - 1]) < 1e-4f, $"sample {i}: {samples[i - 1]} instead of {expected}");
        }
    }

    [Fact]
    public void Smoothing_passes_through_a_corner()
    {
        // A right angle at the middle point: smoothing may round the way there, but sample 20 of
        // 40 has to hit the corner itself.
        var corner = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        var samples = LineDrawer.Smooth(corner);
        Assert.Equal(40, samples.Count);
        Assert.True(Vector3.Distance(corner[1], samples[19]) < 1e-5f); // t = 1/2 is the middle control point
        Assert.True(Vector3.Distance(corner[2], samples[^1]) < 1e-5f);
        // A single point makes no line, so the result is empty and not a cluster of equal samples.
        Assert.Empty(LineDrawer.Smooth(corner[..1]));
    }

    /// <summary>
    /// A played value of 0 means that no message is started. The last column is the name of a
    /// TextPreview property, which the test looks up when it runs.
    /// </summary>
    public static IEnumerable<object[]> VerdictCases => new[]
    {
        // setter, messages on, main game, messages visible after (1 and 3 were up before), message played, backing
        new object[] { "wrong", true, true, new[] { 2 }, 2, "wrongColor" },
        new object[] { "wrong", false, true, new[] { 1, 3 }, 0, "wrongColor" },
        new object[] { "exist", true, true, new[] { 1 }, 1, "existColor" },
        new object[] { "exist", false, true, new[] { 1, 3 }, 0, "existColor" },
        new object[] { "repead2", false, true, new[] { 3 }, 3, "repead2" },       // whether messages are on or not
        new object[] { "repead2", true, false, new[] { 1, 3 }, 0, "repead2" },    // but never outside the main game
        new object[] { "answer", true, true, new[] { 3 }, 0, "answerColor" },
        new object[] { "key", true, true, new[] { 3 }, 0, "keyStoreColor" },
        new object[] { "answer", false, true, new[] { 1, 3 }, 0, "answerColor" },
        new object[] { "default", false, true, Array.Empty<int>(), 0, "defaultColor" },
    };

    [Theory]
    [MemberData(nameof(VerdictCases))]
    public void Verdicts_colour_the_backing_and_drive_the_messages(string setter, bool haveMassage, bool normalGame, int[] visible, int played, string backing)
    {
        using var scene = new WheelScene();
        var preview = scene.Preview;
        preview.HaveMassage = haveMassage;
        preview.IsNormalGame = normalGame;
        var tutorialEnded = 0;
        preview.EndTutorial = () => tutorialEnded++;
        var messages = new[] { preview.Massage1Image!, preview.Massage2Image!, preview.Massage3Image! };
        // Messages 1 and 3 are raised beforehand so that a setter that hides them can be told from
        // one that leaves them alone.
        messages[0].GameObject.SetActive(true);
        messages[2].GameObject.SetActive(true);

        Action apply = setter switch
        {
            "wrong" => preview.SetWrongColor,
            "exist" => preview.SetExistColor,
            "repead2" => preview.SetRepead2Color,
            "answer" => preview.SetAnswerColor,
            "key" => preview.SetKeyStoreColor,
            _ => preview.SetDefaultColor,
        };
        apply();

        Assert.Equal(visible, Enumerable.Range(1, 3).Where(m => messages[m - 1].GameObject.ActiveSelf));
        // The colour is found by property name through reflection, so renaming a property on
        // TextPreview breaks these cases at run time and not when compiling.
        Assert.Equal(typeof(TextPreview).GetProperty(backing)!.GetValue(preview), preview.BackgroundImage.Color);
        // EndTutorial is expected once for the two accepting verdicts while messages are on, and
        // not at all otherwise.
        Assert.Equal(setter is "answer" or "key" && haveMassage ? 1 : 0, tutorialEnded);
        Assert.False(preview.IsValidWord);
        if (played > 0)
        {
            // Message numbers start at 1 and the array at 0, hence the minus one here and in the
            // checks around it.
            var animation = new[] { preview.Massage1Animation, preview.Massage2Animation, preview.Massage3Animation }[played - 1]!;
            Assert.True(animation.IsPlaying);
            scene.Touch.Wait(2f); // the message goes away by itself
            Assert.False(messages[played - 1].GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Follows an accepted extra word from the release to the end of its flight. The preview hands
    /// its looks to a copy and hides, and the listener gets the word in the same call.
    /// </summary>
    [Fact]
    public void A_new_extra_word_flies_off_as_a_copy_and_the_screen_is_told()
    {
        using var scene = new WheelScene();
        scene.Load(Five);
        var told = new List<string>();
        scene.Preview.OnExtraWord += told.Add;
        var preview = scene.Preview;
        preview.HaveMassage = true;
        preview.Massage2Image!.GameObject.SetActive(true);
        // Takes the place of the scene's recorder, so the valid verdict is applied inside the
        // release, where the preview still holds the spelled word.
        scene.Drawer.Verdict = text =>
        {
            preview.SetValidColor(text);
            return Color.Blue;
        };

        scene.DragOver(0, 1, 2);
        var spelled = scene.Spelled(new[] { 0, 1, 2 });
        var backing = preview.backgroundRT;
        scene.Touch.Release();

        Assert.Equal(new[] { spelled }, told);
        Assert.True(preview.IsValidWord);
        Assert.False(preview.Massage2Image.GameObject.ActiveSelf);
        // Single also proves that one release makes one copy. It is fetched right away because it
        // is destroyed when the flight ends.
        var fly = preview.FlyRoot!.Transform.Children.Single().GameObject;
        Assert.Equal(spelled, fly.GetComponentInChildren<Label>()!.Text);
        // Size and position must equal those of the backing, or the word would visibly jump when
        // the copy replaces it.
        Assert.Equal(backing.Size, fly.Transform.Size);
        Assert.True(Vector3.Distance(backing.Position, fly.Transform.Position) < 1e-4f);
        // The copy has taken the preview's place: the preview is gone at once.
        Assert.Equal(0, preview.canvasGroup.Alpha);
        Assert.Equal("", preview.GetText());

        scene.Touch.Wait(1.05f);
        Assert.True(fly.IsDestroyed);

        // The next word is spelled and shown again, on the plain backing.
        scene.DragOver(3, 4);
        // The preview was hidden at alpha 0 by the flight, so a new drag has to restore its alpha
        // and the default colour as well as the text.
        Assert.Equal(scene.Spelled(new[] { 3, 4 }), preview.GetText());
        Assert.Equal(1f, preview.canvasGroup.Alpha);
        Assert.Equal(preview.defaultColor, preview.BackgroundImage.Color);
    }

    /// <summary>Knuth's subtractive generator as .NET and Mono have always seeded it (161803398, a 55-entry
    /// table, the second tap 21 places on), written out here so that the test does not lean on the generator
    /// it checks.</summary>
    private sealed class SubtractiveGenerator
    {
        /// <summary>
        /// Places 1 to 55 are used and place 0 is left empty, which is why the positions wrap from
        /// 56 back to 1.
        /// </summary>
        private readonly int[] _table = new int[56];
        private int _next, _nextP = 21;

        public SubtractiveGenerator(int seed)
        {
            // Math.Abs throws for int.MinValue, whose positive counterpart does not fit an int, so
            // that seed is replaced by int.MaxValue.
            var mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
            _table[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                // Since 21 and 55 share no factor, i from 1 to 54 reaches each place from 1 to 54
                // once: 21, 42, 8 and so on. Place 55 was filled before the loop.
                var ii = 21 * i % 55;
                _table[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += int.MaxValue;
                mj = _table[ii];
            }
            for (var round = 0; round < 4; round++)
                for (var i = 1; i < 56; i++)
                {
                    // The partner lies 31 places on, wrapped into 1 to 55: place 1 uses 32 and
                    // place 25 uses 1. The rounds work in place, so later entries use values
                    // already changed and the order of the loop matters.
                    _table[i] -= _table[1 + (i + 30) % 55];
                    if (_table[i] < 0) _table[i] += int.MaxValue;
                }
        }

        /// <summary>
        /// Subtracts two entries 21 places apart and scales the result to a whole number from 0 to
        /// max - 1. With seed 0 the first fraction is about 0.726, so Next(4) gives 2.
        /// </summary>
        public int Next(int max)
        {
            if (++_next >= 56) _next = 1;
            if (++_nextP >= 56) _nextP = 1;
            var draw = _table[_next] - _table[_nextP];
            // Lowered by one so that the fraction below stays under 1; otherwise the result could
            // equal max and fall outside the array being shuffled.
            if (draw == int.MaxValue) draw--;
            if (draw < 0) draw += int.MaxValue;
            // Written back over the entry just used, since later draws are computed from it once
            // the positions come round again.
            _table[_next] = draw;
            return (int)(draw * (1.0 / int.MaxValue) * max);
        }
    }
}
