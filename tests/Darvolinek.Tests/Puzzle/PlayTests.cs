using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class PlayTests
{
    [Fact]
    public void Level_one_of_the_shipped_game_is_played_to_its_end_and_the_next_level_starts()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        var world = new World();
        GameRoot.Build(world);
        var touch = new TouchDriver(world).Step(2);
        // A new player's start plays the first character's introduction; its continue starts level 1.
        touch.TapOn(world.FindObject("StartButton")!).Wait(4.5f);
        touch.TapOn(world.FindObject("ContinuOFStartCharecterButton")!).Wait(1f);

        var main = MainController.instance!;
        var board = WordRegion.instance!;
        Assert.Equal("1_1_1", main.CurrentLevel!.LevelKey);
        var record = main.CurrentLevel.GetLevel()!;
        touch.Wait(1f); // the letters fly to their slots

        // A word made of the wheel's letters that is not an answer: wrong, and nothing changes.
        var wrong = string.Concat(record.Chars.AsEnumerable().Reverse());
        if (record.OrangeList.Any(o => o.OrangeWord == wrong) || record.YellowList.Contains(wrong))
            wrong = string.Concat(record.Chars.Skip(1).Take(2));
        touch.Spell(wrong);
        Assert.Equal(board.WrongColor, LineDrawer.instance!.color);
        Assert.All(board.lines, r => Assert.False(r.isShown));
        Assert.Equal(1, board.WrongAnswer);

        foreach (var answer in record.OrangeList.Select(o => o.OrangeWord))
        {
            touch.Spell(answer);
            Assert.True(board.lines.Single(l => l.View == answer).isShown, answer);
            touch.Wait(1.2f);
        }
        Assert.All(board.lines, r => Assert.All(r.cells, c => Assert.True(c.isShown)));
        Assert.Equal(record.OrangeList.Count, JsonList(PlayerPrefs.GetString("trueAnswer00_00_00")).Count);

        touch.Wait(3f); // the ending: a second, half a second, the board's fade
        touch.TapWinDialogButton().Wait(0.5f);
        Assert.True(main.CurrentLevel.LevelKey == "1_1_2", $"now on {main.CurrentLevel.LevelKey}");
        Assert.Equal("win", PlayerPrefs.GetString("win_00_00_00"));
        Assert.False(WordRegion.IsEndGame);
        Assert.All(board.lines, r => Assert.False(r.isShown));
        Assert.Equal(main.CurrentLevel.GetLevel()!.OrangeList.Count, board.lines.Count);
        Assert.Empty(PlatformSandbox.Errors);
        GameRoot.ResetStatics();
    }

    private static List<string> JsonList(string json) => System.Text.Json.JsonSerializer.Deserialize<List<string>>(json)!;

    [Fact]
    public void Extra_words_count_once_and_progress_survives_leaving_and_reloading_the_level()
    {
        using var f = new BoardFixture(
            BoardFixture.Json(new[] { "کتاب", "تاب" }, extras: new[] { "باک" }),
            BoardFixture.Json(new[] { "سبز" }));
        var level = f.Level(0);
        f.Gameplay.Main.StartGame(level);
        f.Touch.Wait(1f);
        var board = f.Board;
        var extra = ExtraWord.instance!;

        f.Touch.Spell("باک");
        Assert.Equal(board.ExteraColor, LineDrawer.instance!.color);
        f.Touch.Wait(1f); // it reaches the meter as the flying copy lands
        Assert.Equal(1, extra.ExtraProgress);
        Assert.Contains(CPersianConverter.ToPersian("باک"), extra.extraWords);
        Assert.True(DuplicatedWords.IsDublicated(CPersianConverter.ToPersian("باک")));

        f.Touch.Spell("باک"); // again in the same level
        Assert.Equal(board.ExistColor, LineDrawer.instance.color);
        f.Touch.Wait(1f);
        Assert.Equal(1, extra.ExtraProgress);

        f.Touch.Spell("تاب");
        f.Touch.Wait(1f);
        level.AddHintBackUp(new[] { new HintBackup(1, 3) }); // a hint revealed the first letter of کتاب (its last cell)

        // Leave and come back: the found row and the hinted letter are still there.
        f.Gameplay.Main.StartGame(f.Level(1));
        f.Touch.Wait(1f);
        f.Gameplay.Main.StartGame(level);
        f.Touch.Wait(1f);
        Assert.True(board.lines.Single(l => l.View == "تاب").isShown);
        var book = board.lines.Single(l => l.View == "کتاب");
        Assert.False(book.isShown);
        Assert.True(book.cells[3].isShown);
        Assert.Equal("ک", book.cells[3].letter);
        f.Touch.Spell("باک");
        Assert.Equal(board.ExistColor, LineDrawer.instance.color); // remembered across the reload
    }

    [Fact]
    public void An_unreadable_level_shows_the_player_a_message_instead_of_a_board()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "سبز" }));
        var level = f.Level(0);
        level.levelData = "not a level at all";
        f.Gameplay.Main.StartGame(level);
        f.Touch.Step(5);
        Assert.Empty(f.Board.lines);
        Assert.Equal(0, Pan.instance!.numLetters);
        var panel = f.World.FindObject("LevelError")!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Contains("مرحله", panel.GetComponentInChildren<Darvolinek.Game.Text.RTL>()!.Text);
        f.Touch.PressAt(new System.Numerics.Vector2(270, 800)).DragBy(new System.Numerics.Vector2(60, 0)).Release().Step(3);
        Assert.Single(PlatformSandbox.Errors); // the level's reason, once; the drag over an empty wheel is harmless

        // The next readable level puts the board back.
        level.levelData = Levels.Encrypt(BoardFixture.Json(new[] { "سبز" }), BuildSettings.LevelKey);
        f.Gameplay.Main.StartGame(level);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Single(f.Board.lines);
    }

    [Fact]
    public void The_W_key_ends_the_level_at_once_and_the_next_one_starts()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }), BoardFixture.Json(new[] { "سبز" }));
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Step(3).PressKey(Darvolinek.Engine.Key.W);
        Assert.True(WordRegion.IsEndGame);
        Assert.True(f.World.FindObject("TouchShield")!.ActiveSelf);
        f.Touch.Wait(2f);
        Assert.Same(f.Level(1), f.Gameplay.Main.CurrentLevel);
        Assert.Equal(1, f.Manager.LevelPass);
        Assert.True(f.Level(0).GetWin());
    }

    [Fact]
    public void Each_key_word_letter_pays_one_coin_when_it_is_revealed_and_never_twice()
    {
        using var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب" }, purple: 0));
        var screen = new Recorder();
        GameServices.Of(f.World).GameplayScreen = screen;
        int coins() => screen.Count("AddCoinAnimation 1");
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(1f);
        var key = f.Board.lines.Single(l => !l.IsNormal);
        key.cells[3].Animate(3, isNormal: false); // as a hint would reveal the first letter
        Assert.Equal(1, coins());
        f.Touch.Spell("کتاب");
        Assert.Equal(key.answer, f.Board.TrueAnswer.Single());
        f.Touch.Wait(1.5f);
        Assert.Equal(4, coins());
        Assert.True(Cell.LastCellIsKeyOfStory);
        Assert.Equal("true", PlayerPrefs.GetString("KeyStoryTutorial"));
    }
}
