/*
 * Plays shipped levels through GameHost to check the points where a level touches other systems:
 * dialogs, the back key, sounds and music, the extra-word meter and the lantern lessons. A test
 * resumes at a level whose content suits the case, acts through g.Touch or the host's own helpers,
 * waits for animations in game time, and reads the result from the scene. Many of the objects are
 * reached through static instances, so the tests share the "Statics" collection and do not run in
 * parallel with each other.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Where a level meets the rest of the game, on the shipped game: what the wheel takes while a dialog
/// has the screen, where the back key goes, the praise and the nudge, the music of a character's scene, the meter
/// that was left full, and the win dialog's own opening.</summary>
[Collection("Statics")]
public class LevelJoinsTests
{
    /// <summary>
    /// The word spelled is a real extra word of this level, so it would count if the wheel were
    /// still listening. The meter, its stored list and the word register must all be unchanged.
    /// </summary>
    [Fact]
    public void Once_a_level_is_won_the_wheel_takes_no_word_while_the_win_dialog_is_up()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(4)); // its extra word is ورد
        var meter = ExtraWord.instance!;
        // Taken before the level is solved, so progress made while solving would show up as a
        // difference too.
        var before = meter.ExtraProgress;
        g.SolveLevel();
        g.StepUntil(() => WinDialog.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the win dialog never opened");

        g.Touch.Spell("ورد");
        g.Touch.Wait(2f);

        Assert.Equal(before, meter.ExtraProgress);
        // The default is "[]", so a missing entry and a stored empty list both pass.
        Assert.Equal("[]", PlayerPrefs.GetString(meter.ID, "[]"));
        Assert.False(DuplicatedWords.IsDublicated(CPersianConverter.ToPersian("ورد")));
    }

    /// <summary>
    /// The same key opens and closes the menu. The level panel stays active and the current level
    /// stays the same, so the menu lies over the level and does not replace it.
    /// </summary>
    [Fact]
    public void The_back_key_in_a_level_opens_the_in_game_menu_over_it_and_closes_it_again()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(2));
        var panel = g.World.FindObject("GamePanel")!;
        var menu = g.World.FindObject("InternalMenu")!;

        g.Touch.Back().Wait(0.5f);
        Assert.True(menu.ActiveInHierarchy, "no in-game menu");
        Assert.True(panel.ActiveInHierarchy, "the level went away under the menu");
        Assert.Equal(2, MainController.instance!.CurrentLevel!.LevelName);

        g.Touch.Back().Wait(0.8f);
        Assert.False(menu.ActiveInHierarchy);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(2, MainController.instance.CurrentLevel!.LevelName);
    }

    /// <summary>
    /// One session covers both reactions: the misses come first, while no row has been found, and
    /// then the whole board is solved.
    /// </summary>
    [Fact]
    public void Finding_the_longest_word_last_brings_a_compliment_and_twenty_misses_nudge_the_yellow_lantern()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(2));
        var compliment = g.Board.complimentAnimation!;
        var nudge = g.Board.hint1Animation!;

        // The check stands before each miss, so it covers 0 to 19 misses; only after the twentieth
        // may the nudge be playing.
        for (var i = 0; i < 20; i++)
        {
            Assert.False(nudge.IsPlaying, $"nudged after {i} misses");
            g.Touch.Spell("دا"); // not a word
        }
        Assert.True(nudge.IsPlaying);

        Assert.Null(compliment.Last);
        // ToList is needed because spelling a row changes isShown, the very thing the filter
        // reads.
        foreach (var row in g.Board.lines.Where(r => !r.isShown).ToList()) g.Spell(row.View); // the longest row last
        Assert.Contains(compliment.Last, Compliment.Words);
        g.Wait(0.5f);
        Assert.True(compliment.Text!.GameObject.ActiveInHierarchy && compliment.Group!.Alpha > 0.99f, "the praise is not to be seen");
        // Waits out the hold time and a little more for the fade, after which the text must be
        // inactive again.
        g.Wait(Compliment.HOLD + 0.6f);
        Assert.False(compliment.Text.GameObject.ActiveInHierarchy); // and then it goes
    }

    /// <summary>
    /// The second audio source carries the character's own music. It is silent on the board, plays
    /// the Rain clip in the scene view and stops once the back key has returned to the board.
    /// </summary>
    [Fact]
    public void A_character_with_music_of_its_own_plays_it_over_the_scene_view_and_stops_it_as_the_board_comes_back()
    {
        using var g = new GameHost();
        var first = g.Level(33);
        Assert.Equal(MusicType.Rain, first.MySeason.MyCharecter.MusicClip);
        g.ResumeAt(g.Level(33));
        var music = Music.instance!;
        Assert.False(music.audioSource[1].IsPlaying);

        g.TapWhenReady("SceneViewButton").Wait(1.2f);
        Assert.True(music.audioSource[1].IsPlaying);
        Assert.Equal(music.musicClips[MusicType.Rain], music.audioSource[1].Clip);

        g.Touch.Back().Wait(1.5f);
        Assert.False(music.audioSource[1].IsPlaying);
    }

    [Fact]
    public void A_meter_left_full_blinks_again_after_a_restart()
    {
        using var g = new GameHost();
        // Progress equal to target makes the meter full. Both are stored before the level is
        // entered, so the blink has to come from saved values and not from a word just found.
        PlayerPrefs.SetInt(ExtraWord.EXTRA_PROGRESS_KEY, 5);
        PlayerPrefs.SetInt(ExtraWord.EXTRA_TARGET_KEY, 5);
        g.ResumeAt(g.Level(9));
        // Inactive children are included so that the animation is found even when hidden; its
        // visibility is then checked separately.
        var blink = g.World.FindObject("GamePanel")!.GetComponentsInChildren<Animation>(true).Single(a => a["VazeBlink"] != null);
        g.Touch.Wait(0.5f);
        Assert.True(blink.GameObject.ActiveInHierarchy);
        Assert.True(blink.IsPlaying);
    }

    [Fact]
    public void The_win_dialog_opens_as_a_window_with_the_level_win_sound()
    {
        using var g = new GameHost();
        g.ResumeAt(g.Level(2));
        g.SolveLevel();
        g.StepUntil(() => WinDialog.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the win dialog never opened");
        // TryGetValue keeps a sound without players from throwing, so the test fails with its own
        // message instead.
        var played = SoundEffect.Instance!.SoundEffectDictionary.TryGetValue(SoundEffectType.LevelWin, out var players) && players.Any(p => p.IsPlaying);
        Assert.True(played, "the dialog opened without its sound");
    }

    /// <summary>
    /// The unlock belongs to a finished lesson and not to having seen it: with no DONE_KEY stored,
    /// the next level shows the lock again at full opacity, although its fade had already played.
    /// </summary>
    [Fact]
    public void A_lantern_whose_lesson_was_left_unfinished_is_locked_again_on_the_next_level()
    {
        using var g = new GameHost();
        // Goes in through the start and continue buttons rather than ResumeAt, which follows the
        // lesson on the way in and would finish it.
        g.ComeBackAt(g.Level(3)).TapWhenReady("StartButton").TapWhenReady("Continue");
        g.StepUntil(() => g.IsPlaying, GameHost.PATIENCE, "level 3");
        g.Touch.Wait(2f); // the yellow lantern's unlock plays and its lesson opens; the player leaves it unfinished
        Assert.False(g.Board.Hint1Lock!.ActiveSelf);

        MainController.instance!.StartGame(g.Level(4));
        g.Touch.Wait(1f);

        Assert.True(g.Board.Hint1Lock.ActiveSelf, "the lantern stayed open without its lesson");
        Assert.Equal(1f, g.Board.Hint1Lock.GetComponent<Image>()!.Alpha);
        Assert.False(Darvolinek.Engine.Platform.PlayerPrefs.HasKey(Darvolinek.Game.Puzzle.Tutorials.Hint1Tutorial.DONE_KEY));
    }

    /// <summary>
    /// Checks a race between the player and the lesson's delayed show: both actions are done before
    /// the show has run, and it must not bring a closing lesson back.
    /// </summary>
    [Fact]
    public void A_lesson_a_quick_player_finishes_before_it_has_faded_in_still_closes_and_gives_the_wheel_back()
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(3)); // the yellow lantern's lesson is followed on the way in
        var first = host.Board.lines.First(r => !r.isShown);
        host.Spell(first.View); // the first answer brings the shuffle's lesson
        var lesson = Assert.IsType<Darvolinek.Game.Puzzle.Tutorials.ShuffleTutorial>(host.Tutorial);

        // Its step and then the shuffle, both before the lesson's own show a second later.
        host.Touch.Wait(0.3f).TapOn(lesson.Steps[0].GetComponentInChildren<Button>()!.GameObject);
        host.Touch.Wait(0.4f);
        Assert.True(lesson.canvas is { Enabled: true }, "the shuffle is not yet above the dim layer");
        host.Touch.TapOn(host.Board.ShuffleUnLock!.GameObject);
        // Closing has begun but is not over; the two seconds after it cover both the delayed show
        // and the rest of the closing.
        Assert.True(lesson.IsClosing);
        host.Wait(2f);

        Assert.True(lesson.IsDestroyed, "the lesson hung on, half closed");
        // BackgroundEnable blocks the wheel while it is set, so it must be cleared; spelling one
        // more row then shows that input really works again.
        Assert.False(LineDrawer.instance!.BackgroundEnable);
        var next = host.Board.lines.First(r => !r.isShown);
        host.Spell(next.View);
        Assert.True(next.isShown);
    }
}
