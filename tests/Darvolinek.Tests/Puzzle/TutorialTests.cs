using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>The gameplay tutorials on the shipped game, played as a player would: step buttons tapped, words
/// dragged on the real wheel. Later levels are reached by putting the profile's position (and the level-pass
/// number) there and starting the game again as a returning player.</summary>
[Collection("Statics")]
public class TutorialTests
{
    private sealed class Game : IDisposable
    {
        private readonly PlatformSandbox _sandbox = new();

        public Game()
        {
            GameRoot.ResetStatics();
            Launch();
        }

        public World World { get; private set; } = null!;
        public TouchDriver Touch { get; private set; } = null!;
        public WordRegion Board => WordRegion.instance!;
        public Levels Level => MainController.instance!.CurrentLevel!;
        public Tutorial? Current => World.FindComponent<GameplayTutorials>()!.Current;

        private void Launch()
        {
            World = new World();
            GameRoot.Build(World);
            Touch = new TouchDriver(World).Step(2);
        }

        /// <summary>Quits and starts the game again on the same data.</summary>
        public void Restart()
        {
            World.SendApplicationQuit();
            PlayerPrefs.Close();
            GameRoot.ResetStatics();
            DataFolder.Use(_sandbox.Folder);
            Launch();
        }

        /// <summary>From the first screen into the level the profile is on (a new player through the first
        /// character's introduction), with the letters in their slots.</summary>
        public Game Play()
        {
            Touch.TapOn(World.FindObject("StartButton")!).Wait(1.5f);
            var introContinue = World.FindObject("ContinuOFStartCharecterButton")!;
            if (introContinue.ActiveInHierarchy) Touch.Wait(3.5f).TapOn(introContinue).Wait(1.5f);
            else Touch.TapOn(World.FindObject("Continue")!).Wait(1.5f);
            return this;
        }

        /// <summary>A returning player on a level: the profile's position is put there, then the game starts again.</summary>
        public Game PlayLevel(int character, int season, int level, Action? before = null)
        {
            var manager = GameManager.Instance!;
            manager.SetCurrentLevel(character, season, level + 1);
            manager.SetLevelPass(manager.Charecters[character].Seasons[season].level[level].LevelName - 1);
            before?.Invoke();
            Restart();
            return Play();
        }

        /// <summary>Taps the shown object of that name.</summary>
        public void Tap(string name)
        {
            var obj = World.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
            Assert.True(obj != null, $"no {name} on screen");
            Touch.TapOn(obj).Step();
        }

        public LineWord Row(string view) => Board.lines.Single(l => l.View == view);

        public void Dispose()
        {
            GameRoot.ResetStatics();
            _sandbox.Dispose();
        }
    }

    private static bool Lifted(GameObject obj) => obj.GetComponent<OverrideSorting>() != null;

    [Fact]
    public void The_first_level_lesson_is_walked_by_its_buttons_and_two_dragged_answers_with_the_longest_one_held_back()
    {
        using var game = new Game().Play();
        var tutorial = Assert.IsType<GamePlayTutorial>(game.Current);
        Assert.True(PlayerPrefs.HasKey("GameStartTime"));
        var rows = game.Board.lines;
        var held = rows[^1];   // the longest answer (first of its length in the level's data)
        var shown = rows[0];   // the word the hand shows
        var third = rows.Count > 2 ? rows[1] : null;
        game.Touch.Wait(1.5f);

        // While a text step is up the wheel takes no drag.
        for (var step = 0; step < 5; step++)
        {
            if (step == 1) game.Touch.Spell(shown.View);
            Assert.True(LineDrawer.instance!.BackgroundEnable);
            game.Tap("TutorialNext" + step);
        }
        Assert.All(rows, r => Assert.False(r.isShown));
        Assert.True(Lifted(game.World.FindObject("Wheel")!));
        Assert.False(LineDrawer.instance!.BackgroundEnable);
        Assert.True(tutorial.Hand!.GameObject.ActiveSelf);

        // The held-back word is wrong for now; the hand's word is found, and level 1's lesson counts as done.
        game.Touch.Spell(held.View);
        Assert.Equal(game.Board.WrongColor, LineDrawer.instance.color);
        Assert.False(held.isShown);
        game.Touch.Spell(shown.View);
        Assert.True(shown.isShown);
        Assert.Equal(1, PlayerPrefs.GetInt("GPT"));
        Assert.True(LineDrawer.instance.BackgroundEnable); // a breath before the second word

        game.Touch.Wait(1.5f);
        Assert.True(tutorial.Hand2!.GameObject.ActiveSelf);
        game.Touch.Spell(held.View);
        Assert.True(held.isShown);
        game.Touch.Step(2);
        Assert.Null(game.Current);
        Assert.True(tutorial.IsDestroyed);
        Assert.All(new[] { "Wheel", "Board", "Preview" }, name => Assert.False(Lifted(game.World.FindObject(name)!), name));
        Assert.False(LineDrawer.instance.BackgroundEnable);
        if (third != null)
        {
            game.Touch.Wait(1.2f).Spell(third.View);
            Assert.True(third.isShown);
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Leaving_level_one_after_its_first_answer_the_lesson_never_comes_back()
    {
        using var game = new Game().Play();
        game.Touch.Wait(1.5f);
        for (var step = 0; step < 5; step++) game.Tap("TutorialNext" + step);
        var first = game.Board.lines[0].View;
        game.Touch.Spell(first);

        game.Restart();
        game.Play();
        Assert.Equal(1, game.Level.LevelName);
        Assert.Null(game.Current);
        Assert.Null(game.World.FindObject("GamePlayTutorial"));
        Assert.True(game.Row(first).isShown);
        Assert.False(LineDrawer.instance!.BackgroundEnable);
        var other = game.Board.lines[^1].View;
        game.Touch.Spell(other); // the longest word is an answer like any other now
        Assert.True(game.Row(other).isShown);
    }

    [Fact]
    public void The_yellow_lantern_lesson_ends_when_the_lifted_lantern_is_pressed_and_the_lantern_stays_usable()
    {
        using var game = new Game().PlayLevel(0, 0, 2, () => GameManager.Instance!.IncreaseFirstHelp(2));
        Assert.Equal("1_1_3", game.Level.LevelKey);
        var tutorial = Assert.IsType<Hint1Tutorial>(game.Current);
        var lantern = game.World.FindObject("FirstHint")!;
        var finger = GamePlayPanle.Instance!.Hint1Finger!;
        var hints = GameManager.Instance!.Help1counter;
        game.Touch.Wait(2.5f);
        Assert.True(Lifted(lantern));

        // Lifted, but the dim layer still takes the press until the last step has gone.
        game.Touch.TapOn(lantern).Step();
        Assert.Equal(hints, GameManager.Instance.Help1counter);
        // A popup over the lesson covers the lantern too, until it closes.
        game.World.FindComponent<PopUpManager>()!.SetupPopUp("پیام", null, null, EPopUpType.JustInfo);
        game.Touch.Wait(0.5f);
        Assert.False(lantern.GetComponent<OverrideSorting>()!.Enabled);
        game.Tap("OkButton");
        game.Touch.Wait(0.5f);
        Assert.Null(PopUpCanvas.Instance!.IsPopUpOpen());
        Assert.True(lantern.GetComponent<OverrideSorting>()!.Enabled);
        game.Tap("TutorialNext0");
        game.Tap("TutorialNext1");
        Assert.True(finger.ActiveSelf);

        game.Touch.TapOn(lantern).Step();
        Assert.Equal(hints - 1, GameManager.Instance.Help1counter);
        Assert.Single(game.Board.HintBackup);
        Assert.Equal(1, PlayerPrefs.GetInt("H1T"));
        Assert.False(finger.ActiveSelf);
        game.Touch.Wait(0.5f);
        Assert.True(tutorial.IsDestroyed);
        Assert.False(Lifted(lantern));
        Assert.False(LineDrawer.instance!.BackgroundEnable);

        game.Touch.TapOn(lantern).Step();
        Assert.Equal(2, game.Board.HintBackup.Count);
        Assert.Null(game.Current);
    }

    [Fact]
    public void The_shuffle_lesson_opens_on_level_threes_first_answer_even_when_the_lantern_lesson_was_done_before()
    {
        using var game = new Game().PlayLevel(0, 0, 2, () => PlayerPrefs.SetInt("H1T", 1));
        Assert.Null(game.Current);
        var shuffle = game.Board.ShuffleUnLock!;
        Assert.True(shuffle.Interactable); // usable from the start of the level
        var record = game.Level.GetLevel()!;

        game.Touch.Spell(record.OrangeList[0].OrangeWord);
        var tutorial = Assert.IsType<ShuffleTutorial>(game.Current);
        Assert.Equal(1, PlayerPrefs.GetInt("shopUnlocked"));
        Assert.True(GamePlayPanle.Instance!.ShopButton!.Interactable); // the shop's plus opens with the lesson
        game.Touch.Wait(1.5f);
        game.Tap("TutorialNext0");
        Assert.True(GamePlayPanle.Instance!.ShuffleFinger!.ActiveSelf);
        var before = Pan.instance!.panWord;
        game.Touch.TapOn(shuffle.GameObject).Wait(0.7f);
        Assert.NotEqual(before, Pan.instance.panWord);
        Assert.True(tutorial.IsDestroyed);
        Assert.False(GamePlayPanle.Instance.ShuffleFinger.ActiveSelf);
        Assert.False(PlayerPrefs.HasKey("shufT")); // stored once level 3 ends

        foreach (var answer in record.OrangeList.Skip(1)) game.Touch.Spell(answer.OrangeWord);
        game.Touch.Wait(2.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("shufT"));
    }

    [Fact]
    public void The_first_key_word_ever_found_as_a_levels_last_row_ends_the_level_once_the_key_lesson_closes()
    {
        using var game = new Game();
        var tree = GameManager.Instance!.Charecters;
        var level = tree.SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .First(l => l.GetLevel()!.OrangeList.Any(o => o.IsPurple));
        game.PlayLevel(level.charecterID, level.SessonID, level.levelID,
            () => PlayerPrefs.SetInt("RT", 1));
        Assert.Equal(level.LevelKey, game.Level.LevelKey);
        var words = level.GetLevel()!.OrangeList;
        foreach (var word in words.Where(o => !o.IsPurple)) game.Touch.Spell(word.OrangeWord);
        game.Touch.Wait(1.2f);
        Assert.Null(game.Current);

        game.Touch.Spell(words.First(o => o.IsPurple).OrangeWord);
        Assert.IsType<KeyTutorial>(game.Current);
        Assert.True(game.Board.lines.All(l => l.isShown));
        game.Touch.Wait(4f);
        Assert.False(WordRegion.IsEndGame); // the level waits for the lesson
        Assert.False(WinDialog.Instance!.GameObject.ActiveInHierarchy);

        game.Tap("TutorialNext0");
        Assert.True(WordRegion.IsEndGame);
        for (var i = 0; i < 150 && !WinDialog.Instance.GameObject.ActiveInHierarchy; i++) game.Touch.Step();
        Assert.True(WinDialog.Instance.GameObject.ActiveInHierarchy);
        Assert.Null(game.Current);
        Assert.All(game.Board.lines, l => Assert.False(Lifted(l.GameObject)));
    }

    [Fact]
    public void The_full_meter_lesson_opens_for_the_first_full_meter_only_and_not_again_after_a_restart()
    {
        using var game = new Game();
        var level = GameManager.Instance!.Charecters[0].Seasons[1].level[0]; // level 9: the Vaze button is out, the extra-word lesson done
        game.PlayLevel(0, 1, 0, () =>
        {
            PlayerPrefs.SetInt(ExtraWord.EXTRA_PROGRESS_KEY, 4);
            PlayerPrefs.SetInt("RT", 1);
        });
        Assert.Equal(level.LevelKey, game.Level.LevelKey);
        Assert.Null(game.Current);

        game.Touch.Spell(level.GetLevel()!.YellowList[0]);
        game.Touch.Wait(1f);
        Assert.Equal(5, ExtraWord.instance!.ExtraProgress);
        var tutorial = Assert.IsType<ExteraWordTutorial2>(game.Current);
        Assert.Equal(1, PlayerPrefs.GetInt("RT2"));
        game.Touch.Wait(1.5f);
        game.Tap("TutorialNext0");
        Assert.True(GamePlayPanle.Instance!.VazeFinger!.ActiveSelf);
        game.Tap("VazeButton");
        game.Touch.Wait(0.5f);
        Assert.True(tutorial.IsDestroyed);

        // The meter is still full when the game starts again, and says so; the lesson stays away.
        game.Restart();
        game.Play().Touch.Wait(1f);
        Assert.Equal(5, ExtraWord.instance!.ExtraProgress);
        Assert.True(GamePlayPanle.Instance!._vazeBlink!.GameObject.ActiveSelf);
        Assert.Null(game.Current);
        Assert.Null(game.World.FindObject("ExteraWordTutorial2"));
    }

    [Fact]
    public void Every_tutorial_text_fits_its_card_and_every_caption_its_button()
    {
        using var game = new Game().Play();
        var builder = game.World.FindComponent<GameplayTutorials>()!.Builder;
        var made = new Tutorial[]
        {
            builder.GamePlay(), builder.Hint1(), builder.Hint2(), builder.Shuffle(), builder.ExtraWord(), builder.ExtraWord2(),
            builder.Key(game.Board.lines[0]),
        };
        foreach (var tutorial in made)
            foreach (var step in tutorial.Steps)
            {
                var text = step.GetComponentInChildren<Darvolinek.Game.Text.RTL>(includeInactive: true)!;
                var layout = text.CurrentLayout;
                Assert.False(layout.BrokeWord, text.Text);
                Assert.True(layout.Height <= text.Transform.Size.Y, $"{tutorial.GameObject.Name}: '{text.Text}' needs {layout.Height}");
                var caption = step.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l is not Darvolinek.Game.Text.RTL);
                Assert.True(caption.PreferredWidth <= caption.Transform.Size.X - 40, $"caption '{caption.Text}' too wide");
            }
    }
}
