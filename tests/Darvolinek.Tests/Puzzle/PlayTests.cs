using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class PlayTests
{
    private static List<string> JsonList(string json) => System.Text.Json.JsonSerializer.Deserialize<List<string>>(json)!;

    /// <summary>A returning player on the shipped level of that number, with the yellow lantern's tutorial behind
    /// them and <paramref name="freeHints"/> of its letters to spend.</summary>
    private static GameHost At(int number, int freeHints = 0)
    {
        var host = new GameHost();
        PlayerPrefs.SetString("H1T", "true");
        host.Manager.IncreaseFirstHelp(freeHints);
        return host.ResumeAt(host.Level(number));
    }

    [Fact]
    public void Level_one_of_the_shipped_game_is_played_to_its_end_and_the_next_level_starts()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var board = host.Board;
        var level = host.CurrentLevel!;
        Assert.Equal("1_1_1", level.LevelKey);
        var record = level.GetLevel()!;
        host.Wait(1f); // the letters fly to their slots

        // A word made of the wheel's letters that is not an answer: wrong, and nothing changes.
        var wrong = string.Concat(record.Chars.AsEnumerable().Reverse());
        if (record.OrangeList.Any(o => o.OrangeWord == wrong) || record.YellowList.Contains(wrong))
            wrong = string.Concat(record.Chars.Skip(1).Take(2));
        host.Spell(wrong);
        Assert.Equal(board.WrongColor, LineDrawer.instance!.color);
        Assert.All(board.lines, r => Assert.False(r.isShown));
        Assert.Equal(1, board.WrongAnswer);

        // Level 1's lesson holds the board's last row back until another answer is found, so that one comes last.
        var heldBack = board.lines[^1].View;
        foreach (var answer in record.OrangeList.Select(o => o.OrangeWord).OrderBy(w => w == heldBack))
        {
            host.Spell(answer);
            Assert.True(board.lines.Single(l => l.View == answer).isShown, answer);
            host.Wait(1.2f);
        }
        Assert.All(board.lines, r => Assert.All(r.cells, c => Assert.True(c.isShown)));
        Assert.Equal(record.OrangeList.Count, JsonList(PlayerPrefs.GetString("trueAnswer00_00_00")).Count);

        host.LeaveWinDialog().Wait(0.5f);
        Assert.True(host.CurrentLevel!.LevelKey == "1_1_2", $"now on {host.CurrentLevel.LevelKey}");
        Assert.Equal("win", PlayerPrefs.GetString("win_00_00_00"));
        Assert.False(WordRegion.IsEndGame);
        Assert.All(board.lines, r => Assert.False(r.isShown));
        Assert.Equal(host.CurrentLevel.GetLevel()!.OrangeList.Count, board.lines.Count);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Extra_words_count_once_and_progress_survives_leaving_and_coming_back()
    {
        using var host = At(4, freeHints: 1);
        var board = host.Board;
        var record = host.CurrentLevel!.GetLevel()!;
        var extra = record.YellowList[0];
        var extras = ExtraWord.instance!;

        host.Spell(extra);
        Assert.Equal(board.ExteraColor, LineDrawer.instance!.color);
        host.Wait(1f); // it reaches the meter as the flying copy lands
        Assert.Equal(1, extras.ExtraProgress);
        Assert.Contains(CPersianConverter.ToPersian(extra), extras.extraWords);
        Assert.True(DuplicatedWords.IsDublicated(CPersianConverter.ToPersian(extra)));

        host.Spell(extra); // again in the same level
        Assert.Equal(board.ExistColor, LineDrawer.instance.color);
        host.Wait(1f);
        Assert.Equal(1, extras.ExtraProgress);

        var found = board.lines[^1].View;
        host.Spell(found).Wait(1f);
        host.TapWhenReady("FirstHint").Wait(0.5f); // the first letter of the first row still hidden
        var hinted = board.lines[0].View;

        // Leave for another level and come back, then leave the game and come back: each time the found row,
        // the hinted letter and the extra word are still there.
        var level = host.CurrentLevel!;
        host.Main.StartGame(host.Level(5));
        host.Wait(1f);
        host.Main.StartGame(level);
        host.Wait(1f);
        AssertKept(host, found, hinted, extra);
        host.Restart().Continue().Wait(1f);
        Assert.Equal(4, host.CurrentLevel!.LevelName);
        AssertKept(host, found, hinted, extra);
    }

    private static void AssertKept(GameHost host, string found, string hinted, string extra)
    {
        var board = host.Board;
        Assert.True(board.lines.Single(l => l.View == found).isShown);
        var row = board.lines.Single(l => l.View == hinted);
        Assert.False(row.isShown);
        Assert.Equal(new[] { true, false, false }, row.cells.AsEnumerable().Reverse().Select(c => c.isShown)); // cells run from the last letter
        Assert.Equal(hinted[..1], row.cells[^1].letter);
        Assert.Single(board.lines, l => l.isShown);
        host.Spell(extra);
        Assert.Equal(board.ExistColor, LineDrawer.instance!.color); // remembered
        Assert.Equal(1, ExtraWord.instance!.ExtraProgress);
    }

    [Fact]
    public void An_unreadable_level_shows_the_player_a_message_instead_of_a_board()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var broken = host.Level(2);
        var good = broken.levelData;
        broken.levelData = "not a level at all";
        host.SolveLevel().LeaveWinDialog().StepUntil(() => host.CurrentLevel == broken, GameHost.PATIENCE, "level 2");
        host.Wait(0.5f);

        Assert.Empty(host.Board.lines);
        Assert.Equal(0, Pan.instance!.numLetters);
        var panel = host.World.FindObject("LevelError")!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Contains("مرحله", panel.GetComponentInChildren<RTL>()!.Text);
        host.Touch.PressAt(new System.Numerics.Vector2(270, 800)).DragBy(new System.Numerics.Vector2(60, 0)).Release().Step(3);
        Assert.Single(PlatformSandbox.Errors); // the level's reason, once; the drag over an empty wheel is harmless

        // Once the level reads again, starting it puts the board back.
        broken.levelData = good;
        host.Main.StartGame(broken);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(broken.GetLevel()!.OrangeList.Count, host.Board.lines.Count);
    }

    [Fact]
    public void The_W_key_ends_the_level_at_once_and_the_win_dialog_leads_to_the_next_one()
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        var first = host.CurrentLevel!;
        host.Touch.Step(3).PressKey(Key.W);
        Assert.True(WordRegion.IsEndGame);
        Assert.True(host.World.FindObject("TouchShield")!.ActiveSelf);
        Assert.All(host.Board.lines, r => Assert.False(r.isShown));
        host.LeaveWinDialog().StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 2");
        Assert.Same(host.Level(2), host.CurrentLevel);
        Assert.Equal(1, host.Manager.LevelPass);
        Assert.True(first.GetWin());
    }

    [Fact]
    public void Each_key_word_letter_pays_one_coin_when_it_is_revealed_and_never_twice()
    {
        using var host = At(16, freeHints: 1);
        var key = host.Board.lines.Single(l => !l.IsNormal);
        Assert.Same(key, host.Board.lines[0]); // so the first hint goes to it
        var coins = host.Manager.GetCoin;

        host.TapWhenReady("FirstHint").Wait(0.5f);
        Assert.Equal(coins + 1, host.Manager.GetCoin);
        host.Spell(key.View);
        Assert.Equal(key.answer, host.Board.TrueAnswer.Single());
        host.Wait(1.5f);
        Assert.Equal(coins + key.cells.Count, host.Manager.GetCoin);
        Assert.True(Cell.LastCellIsKeyOfStory);
        Assert.Equal("true", PlayerPrefs.GetString("KeyStoryTutorial"));
    }
}
