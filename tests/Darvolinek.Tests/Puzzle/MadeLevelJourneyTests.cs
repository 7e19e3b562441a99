using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.LevelMaker;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>A level the level maker made, played by dragging: a row, an everyday word the board has no row for,
/// then the rest, and what the profile keeps of it.</summary>
[Collection("Statics")]
public class MadeLevelJourneyTests
{
    private static Lexicon CommittedLexicon()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
                return new Lexicon(Lexicon.Lists.Read(Path.Combine(dir.FullName, "tools", "LevelMaker", "words"), []), []);
        throw new DirectoryNotFoundException("the repository's word lists were not found");
    }

    [Theory]
    [InlineData(57)]  // five letters
    [InlineData(203)] // seven letters, a late board
    public void An_answer_and_an_everyday_extra_are_dragged_the_level_is_won_and_the_profile_keeps_the_finds(int number)
    {
        var lexicon = CommittedLexicon();
        using var host = new GameHost();
        host.ResumeAt(host.Level(number)).Wait(1f);
        var level = host.CurrentLevel!;
        Assert.Equal(number, level.LevelName);
        var record = level.GetLevel()!;
        Assert.DoesNotContain(record.OrangeList, o => o.IsPurple); // no key lesson on the way
        // A verb form if the wheel makes one: the game takes it as a player would type it.
        var extra = record.YellowList.Where(lexicon.Everyday.Contains)
            .OrderBy(w => lexicon.Common.Contains(w)).ThenByDescending(w => w.Length).First();
        var answer = host.Board.lines[^1];

        host.Spell(answer.View).Wait(0.5f);
        Assert.True(answer.isShown);
        Assert.Equal([answer.answer], level.GetTrueAnswer());
        host.Spell(extra).Wait(1f);
        Assert.Contains(CPersianConverter.ToPersian(extra), ExtraWord.instance!.extraWords);
        Assert.Contains(CPersianConverter.ToPersian(extra), JsonSerializer.Deserialize<List<string>>(PlayerPrefs.GetString(ExtraWord.instance.ID))!);
        Assert.Equal(1, host.Board.lines.Count(l => l.isShown)); // an extra fills no row

        var coins = host.Manager.GetCoin;
        host.SolveLevel();
        Assert.Equal(record.OrangeList.Select(o => CPersianConverter.ToPersian(o.OrangeWord)).Order(), level.GetTrueAnswer().Order());
        host.LeaveWinDialog();
        Assert.True(level.GetWin());
        Assert.Equal(number, host.Manager.LevelPass);
        Assert.True(host.Manager.GetCoin >= coins);
        var next = host.Main.NextLevel(level)!;
        Assert.Equal((next.charecterID, next.SessonID, next.levelID + 1), host.Position);
        Assert.True(PlatformSandbox.Errors.Count == 0, string.Join('\n', PlatformSandbox.Errors));
    }
}
