/*
 * Plays the game's lessons through a GameHost and checks when each one opens, what it blocks or
 * lifts while it is up, and what it leaves behind. A test brings a new or returning player to the
 * level concerned, finds the current lesson, then taps and spells its way through while reading
 * the board, the wheel and the flags in PlayerPrefs. Flags and stocks that decide whether a lesson
 * opens are set before ComeBackAt, and the waits let fades and animations run before the next
 * assertion. The last test builds the lessons directly and measures their texts instead of playing
 * them.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>The gameplay tutorials on the shipped game, played as a player would: step buttons tapped, words
/// dragged on the real wheel. Later levels are reached by a returning player who came there the ordinary way;
/// the lessons are left for the test to walk.</summary>
[Collection("Statics")]
public class TutorialTests
{
    /// <summary>The lesson the game holds as current, one still fading out included.</summary>
    private static Tutorial? Lesson(GameHost host) => host.World.FindComponent<GameplayTutorials>()!.Current;

    /// <summary>
    /// Tells by the mere presence of an OverrideSorting component, enabled or not. A popup disables
    /// that component without removing it, so the lantern test also reads Enabled.
    /// </summary>
    private static bool Lifted(GameObject obj) => obj.GetComponent<OverrideSorting>() != null;

    /// <summary>
    /// Single makes the lookup fail when no row, or more than one, carries the text, so a test
    /// cannot go on with the wrong row.
    /// </summary>
    private static LineWord Row(GameHost host, string view) => host.Board.lines.Single(l => l.View == view);

    /// <summary>
    /// Follows two stretches of one lesson: five text steps that block the wheel, then two answers
    /// dragged in a fixed order. The flag GPT is stored after the first answer, while the lesson
    /// itself stays until the second.
    /// </summary>
    [Fact]
    public void The_first_level_lesson_is_walked_by_its_buttons_and_two_dragged_answers_with_the_longest_one_held_back()
    {
        using var host = new GameHost();
        host.StartNewPlayer(followLessons: false);
        var tutorial = Assert.IsType<GamePlayTutorial>(Lesson(host));
        Assert.True(PlayerPrefs.HasKey("GameStartTime"));
        var rows = host.Board.lines;
        var held = rows[^1];   // the longest answer (first of its length in the level's data)
        var shown = rows[0];   // the word the hand shows
        // A level with just two rows has no word left over once the lesson has taken the first and
        // the last, so the closing drag is skipped then.
        var third = rows.Count > 2 ? rows[1] : null;
        host.Wait(1.5f);

        // While a text step is up the wheel takes no drag.
        for (var step = 0; step < 5; step++)
        {
            // The drag is tried with the second text up and would spell a correct answer. Its
            // failure shows in the check after the loop, where no row may be open.
            if (step == 1) host.Touch.Spell(shown.View);
            Assert.True(LineDrawer.instance!.BackgroundEnable);
            host.TapWhenReady("TutorialNext" + step);
        }
        Assert.All(rows, r => Assert.False(r.isShown));
        // With the last text gone the wheel stands out above the dim layer and takes drags again;
        // both must hold before the first word is spelled.
        Assert.True(Lifted(host.World.FindObject("Wheel")!));
        Assert.False(LineDrawer.instance!.BackgroundEnable);
        Assert.True(tutorial.Hand!.GameObject.ActiveSelf);

        // The held-back word is wrong for now; the hand's word is found, and level 1's lesson counts as done.
        host.Spell(held.View);
        // The word is a real answer of the level, yet it must get the wrong colour and leave its
        // row closed until the hand's word has been found.
        Assert.Equal(host.Board.WrongColor, LineDrawer.instance.color);
        Assert.False(held.isShown);
        host.Spell(shown.View);
        Assert.True(shown.isShown);
        Assert.Equal(1, PlayerPrefs.GetInt("GPT"));
        Assert.True(LineDrawer.instance.BackgroundEnable); // a breath before the second word

        // Input is blocked again after the first answer, so the second drag has to wait until the
        // second hand is out.
        host.Wait(1.5f);
        Assert.True(tutorial.Hand2!.GameObject.ActiveSelf);
        host.Spell(held.View);
        Assert.True(held.isShown);
        // Two frames are enough for the lesson to be dropped and destroyed; the lifted parts must
        // be back in their places by then as well.
        host.Touch.Step(2);
        Assert.Null(Lesson(host));
        Assert.True(tutorial.IsDestroyed);
        Assert.All(new[] { "Wheel", "Board", "Preview" }, name => Assert.False(Lifted(host.World.FindObject(name)!), name));
        Assert.False(LineDrawer.instance.BackgroundEnable);
        if (third != null)
        {
            host.Wait(1.2f).Spell(third.View);
            Assert.True(third.isShown);
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// Quits between the two answers, when GPT is already stored but the lesson has not ended.
    /// After the restart the found row is still open, no lesson object exists and the wheel is
    /// free.
    /// </summary>
    [Fact]
    public void Leaving_level_one_after_its_first_answer_the_lesson_never_comes_back()
    {
        using var host = new GameHost();
        host.StartNewPlayer(followLessons: false).Wait(1.5f);
        for (var step = 0; step < 5; step++) host.TapWhenReady("TutorialNext" + step);
        var first = host.Board.lines[0].View;
        host.Spell(first);

        host.Restart().Continue(followLessons: false).Wait(1.5f);
        Assert.Equal(1, host.CurrentLevel!.LevelName);
        Assert.Null(Lesson(host));
        Assert.Null(host.World.FindObject("GamePlayTutorial"));
        Assert.True(Row(host, first).isShown);
        Assert.False(LineDrawer.instance!.BackgroundEnable);
        // This is the word the lesson would have held back, so finding it shows that the
        // restriction went away with the lesson.
        var other = host.Board.lines[^1].View;
        host.Spell(other); // the longest word is an answer like any other now
        Assert.True(Row(host, other).isShown);
    }

    [Fact]
    public void The_yellow_lantern_lesson_ends_when_the_lifted_lantern_is_pressed_and_the_lantern_stays_usable()
    {
        using var host = new GameHost();
        // The stock is topped up before the level is entered, because the test goes on to use two
        // lanterns: one inside the lesson and one after it.
        host.Manager.IncreaseFirstHelp(2);
        host.ComeBackAt(host.Level(3)).Continue(followLessons: false);
        Assert.Equal("1_1_3", host.CurrentLevel!.LevelKey);
        var tutorial = Assert.IsType<Hint1Tutorial>(Lesson(host));
        var lantern = host.World.FindObject("FirstHint")!;
        var finger = host.Screen.Hint1Finger!;
        // Read once the lesson is open, so that the later comparisons measure the presses alone.
        var hints = host.Manager.Help1counter;
        host.Wait(2.5f);
        Assert.True(Lifted(lantern));

        // Lifted, but the dim layer still takes the press until the last step has gone.
        host.Tap("FirstHint").Touch.Step();
        Assert.Equal(hints, host.Manager.Help1counter);
        // A popup over the lesson covers the lantern too, until it closes.
        host.World.FindComponent<PopUpManager>()!.SetupPopUp("پیام", null, null, EPopUpType.JustInfo);
        host.Wait(0.5f);
        // The component stays on the lantern but is switched off while the popup is open, then
        // switched on again once it closes. Removing it would lose the lift for the rest of the
        // lesson.
        Assert.False(lantern.GetComponent<OverrideSorting>()!.Enabled);
        host.TapWhenReady("OkButton").Wait(0.5f);
        Assert.Null(PopUpCanvas.Instance!.IsPopUpOpen());
        Assert.True(lantern.GetComponent<OverrideSorting>()!.Enabled);
        host.TapWhenReady("TutorialNext0").TapWhenReady("TutorialNext1");
        Assert.True(finger.ActiveSelf);

        host.Tap("FirstHint").Touch.Step();
        // The press that ends the lesson is also a real use: it costs one lantern, adds one entry
        // to HintBackup and stores H1T.
        Assert.Equal(hints - 1, host.Manager.Help1counter);
        Assert.Single(host.Board.HintBackup);
        Assert.Equal(1, PlayerPrefs.GetInt("H1T"));
        Assert.False(finger.ActiveSelf);
        host.Wait(0.5f);
        Assert.True(tutorial.IsDestroyed);
        Assert.False(Lifted(lantern));
        Assert.False(LineDrawer.instance!.BackgroundEnable);

        // A second press with no lesson around must work like the first, taking HintBackup from
        // one entry to two.
        host.Tap("FirstHint").Touch.Step();
        Assert.Equal(2, host.Board.HintBackup.Count);
        Assert.Null(Lesson(host));
    }

    [Fact]
    public void The_shuffle_lesson_opens_on_level_threes_first_answer_even_when_the_lantern_lesson_was_done_before()
    {
        using var host = new GameHost();
        // Marks the lantern lesson as done before the level opens, so level 3 starts without it
        // and the first answer is what brings a lesson up.
        PlayerPrefs.SetInt("H1T", 1);
        host.ComeBackAt(host.Level(3)).Continue(followLessons: false);
        Assert.Null(Lesson(host));
        var shuffle = host.Board.ShuffleUnLock!;
        Assert.True(shuffle.Interactable); // usable from the start of the level
        var record = host.CurrentLevel!.GetLevel()!;

        host.Spell(record.OrangeList[0].OrangeWord);
        var tutorial = Assert.IsType<ShuffleTutorial>(Lesson(host));
        Assert.Equal(1, PlayerPrefs.GetInt("shopUnlocked"));
        Assert.True(host.Screen.ShopButton!.Interactable); // the shop's plus opens with the lesson
        host.Wait(1.5f).TapWhenReady("TutorialNext0");
        Assert.True(host.Screen.ShuffleFinger!.ActiveSelf);
        // The order is kept from before the tap. The wait of 0.7 seconds outlasts the shuffle, so
        // the comparison and the lesson's end are read after the letters have settled.
        var before = Pan.instance!.panWord;
        host.Touch.TapOn(shuffle.GameObject);
        host.Wait(0.7f);
        Assert.NotEqual(before, Pan.instance.panWord);
        Assert.True(tutorial.IsDestroyed);
        Assert.False(host.Screen.ShuffleFinger.ActiveSelf);
        Assert.False(PlayerPrefs.HasKey("shufT")); // stored once level 3 ends

        // The first answer was spelled above; the others finish the level, and that is when shufT
        // gets stored.
        foreach (var answer in record.OrangeList.Skip(1)) host.Spell(answer.OrangeWord);
        host.Wait(2.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("shufT"));
    }

    [Fact]
    public void The_first_key_word_ever_found_as_a_levels_last_row_ends_the_level_once_the_key_lesson_closes()
    {
        // Searches characters, seasons and levels in their stored order for the first level with a
        // purple answer, so the test follows the content instead of naming a level.
        using var host = new GameHost();
        var first = host.Manager.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .First(l => l.GetLevel()!.OrangeList.Any(o => o.IsPurple));
        PlayerPrefs.SetInt("RT", 1);
        host.ComeBackAt(first).Continue(followLessons: false);
        Assert.Equal(first.LevelKey, host.CurrentLevel!.LevelKey);
        var words = host.CurrentLevel.GetLevel()!.OrangeList;
        // The plain answers go first, which leaves the purple word as the last row and makes the
        // end of the level coincide with the opening of the lesson.
        foreach (var word in words.Where(o => !o.IsPurple)) host.Spell(word.OrangeWord);
        host.Wait(1.2f);
        Assert.Null(Lesson(host));

        host.Spell(words.First(o => o.IsPurple).OrangeWord);
        Assert.IsType<KeyTutorial>(Lesson(host));
        // Every row is open, so the level could end here. The four seconds that follow would
        // expose an end that ignored the lesson.
        Assert.True(host.Board.lines.All(l => l.isShown));
        host.Wait(4f);
        Assert.False(WordRegion.IsEndGame); // the level waits for the lesson
        Assert.False(host.WinDialogIsOpen);

        host.TapWhenReady("TutorialNext0");
        // Closing the lesson sets the end flag at once, whereas the win dialog comes later and is
        // given up to five seconds.
        Assert.True(WordRegion.IsEndGame);
        host.StepUntil(() => host.WinDialogIsOpen, 5f, "the win dialog");
        Assert.Null(Lesson(host));
        Assert.All(host.Board.lines, l => Assert.False(Lifted(l.GameObject)));
    }

    [Fact]
    public void The_full_meter_lesson_opens_for_the_first_full_meter_only_and_not_again_after_a_restart()
    {
        using var host = new GameHost();
        var nine = host.Level(0, 1, 0); // level 9: the Vaze button is out, the extra-word lesson done
        // One step short of full: the single extra word spelled below takes the meter from 4 to 5
        // and so opens the lesson.
        PlayerPrefs.SetInt(ExtraWord.EXTRA_PROGRESS_KEY, 4);
        host.ComeBackAt(nine).Continue(followLessons: false);
        var level = host.CurrentLevel!;
        Assert.Equal(nine.LevelKey, level.LevelKey);
        Assert.Null(Lesson(host));

        host.Spell(level.GetLevel()!.YellowList[0]).Wait(1f);
        Assert.Equal(5, ExtraWord.instance!.ExtraProgress);
        var tutorial = Assert.IsType<ExteraWordTutorial2>(Lesson(host));
        // The flag is stored as soon as the lesson opens, before its button is tapped.
        Assert.Equal(1, PlayerPrefs.GetInt("RT2"));
        host.Wait(1.5f).TapWhenReady("TutorialNext0");
        Assert.True(host.Screen.VazeFinger!.ActiveSelf);
        host.TapWhenReady("VazeButton").Wait(0.5f);
        Assert.True(tutorial.IsDestroyed);

        // The meter is still full when the game starts again, and says so; the lesson stays away.
        host.Restart().Continue(followLessons: false).Wait(1f);
        Assert.Equal(5, ExtraWord.instance!.ExtraProgress);
        Assert.True(host.Screen._vazeBlink!.GameObject.ActiveSelf);
        Assert.Null(Lesson(host));
        Assert.Null(host.World.FindObject("ExteraWordTutorial2"));
    }

    [Fact]
    public void Every_tutorial_text_fits_its_card_and_every_caption_its_button()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var builder = host.World.FindComponent<GameplayTutorials>()!.Builder;
        // The lessons come straight from the builder, so each can be measured without playing to
        // the level where it opens.
        var made = new Tutorial[]
        {
            builder.GamePlay(), builder.Hint1(), builder.Hint2(), builder.Shuffle(), builder.ExtraWord(), builder.ExtraWord2(),
            builder.Key(host.Board.lines[0]),
        };
        foreach (var tutorial in made)
            foreach (var step in tutorial.Steps)
            {
                // Inactive children are included so that a step can be measured without being the
                // one on show.
                var text = step.GetComponentInChildren<Darvolinek.Game.Text.RTL>(includeInactive: true)!;
                var layout = text.CurrentLayout;
                // A word split across lines fails even when the text fits the card's height, which
                // the next assertion checks.
                Assert.False(layout.BrokeWord, text.Text);
                Assert.True(layout.Height <= text.Transform.Size.Y, $"{tutorial.GameObject.Name}: '{text.Text}' needs {layout.Height}");
                // RTL is itself a Label, so it is filtered out; Single then demands exactly one
                // plain label, the button's caption.
                var caption = step.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l is not Darvolinek.Game.Text.RTL);
                // The caption must leave 40 units of its box's width free, so a box 200 wide takes
                // text up to 160.
                Assert.True(caption.PreferredWidth <= caption.Transform.Size.X - 40, $"caption '{caption.Text}' too wide");
            }
    }
}
