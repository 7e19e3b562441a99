using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Text;

/// <summary>
/// Answers and found words are compared and stored in the converter's output. Numbers now come out in Persian
/// digits, and nothing else may have moved: a player's saved finds, written by earlier versions, must still
/// match the board's answers.
/// </summary>
[Collection("Statics")]
public sealed class StoredFormTests
{
    /// <summary>The converter as earlier versions ran it, written from its rules: each Persian letter in its
    /// joined form, the line mirrored with every other run kept in order, ASCII digits as Arabic-Indic ones.</summary>
    private static string EarlierForm(string text)
    {
        var output = new List<char>();
        var run = new List<char>();
        static bool Persian(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFE70' and <= '\uFEFF';
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!Persian(c))
            {
                run.Add(c);
                continue;
            }
            var prev = i > 0 ? text[i - 1] : '\0';
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            var form = (CPersianConverter.boolStorage.TryGetValue(prev, out var p) && p.JoinsNext ? 1 : 0)
                + (CPersianConverter.boolStorage.ContainsKey(next) ? 2 : 0);
            run.Reverse();
            output.AddRange(run);
            run.Clear();
            output.Add(CPersianConverter.charStorage.TryGetValue(c, out var forms) ? forms[form] : c);
        }
        run.Reverse();
        output.AddRange(run);
        output.Reverse();
        return new string(output.Select(c => c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c).ToArray());
    }

    /// <summary>Found words as an earlier version wrote them to its register, with the plain words they came from.</summary>
    public static TheoryData<string, string> StoredFinds => new()
    {
        { "سلام", "0645 FE8E FEE0 FEB3" },
        { "کتاب", "0628 FE8E FE98 FB90" },
        { "گل\u200Cها", "FE8E FEEB 200C FEDE FB94" },
        { "آسمان", "0646 FE8E FEE4 FEB3 FE81" },
        { "پژوهش", "FEB6 FEEB FEED FB8B FB58" },
        { "چراغ", "063A FE8D FEAE FB7C" },
        { "لاله", "FEEA FEDF FE8E FEDF" },
        { "هم\u200Cکلاسی", "FBFD FEB3 FE8E FEE0 FB90 200C FEE2 FEEB" },
        { "يكي", "FEF2 FEDC FEF3" },
    };

    [Theory]
    [MemberData(nameof(StoredFinds))]
    public void A_word_found_by_an_earlier_version_is_the_word_shaped_now(string plain, string stored)
    {
        Assert.Equal(stored, CodePoints.Of(EarlierForm(plain))); // the reference is the earlier converter
        Assert.Equal(stored, CodePoints.Of(CPersianConverter.ToPersian(plain)));
    }

    [Fact]
    public void Every_word_of_every_shipped_level_shapes_exactly_as_before()
    {
        var words = ShippedWords.All;
        Assert.True(words.Count > 1000, $"only {words.Count} words were read");
        // Words carry no digits, so the change of digits leaves every one of them as it was.
        Assert.DoesNotContain(words, w => w.Any(char.IsDigit));
        var moved = words.Where(w => CPersianConverter.ToPersian(w) != EarlierForm(w)).Take(10).ToList();
        Assert.True(moved.Count == 0, "shaped differently now: " + string.Join("، ", moved));
    }

    [Fact]
    public void A_player_who_found_answers_under_an_earlier_version_sees_them_found_on_coming_back()
    {
        using var host = new GameHost();
        var level = host.Level(5);
        host.ComeBackAt(level);
        level = host.Level(5);
        var record = WordsArrayPurple.Parse(Levels.Decrypt(level.levelData, BuildSettings.LevelKey));
        var found = record.OrangeList.Take(2).Select(o => EarlierForm(o.OrangeWord)).ToList();
        level.AddTrueAnswer(found);
        File.AppendAllText(DuplicatedWords.FileOf(level.charecterID), string.Join("\n", found) + "\n");

        host.Restart().Continue();

        Assert.Equal(5, host.CurrentLevel!.LevelName);
        Assert.Equal(found.Order(), host.Board.lines.Where(r => r.isShown).Select(r => r.answer).Order());
        Assert.All(found, w => Assert.True(DuplicatedWords.IsDublicated(w)));
        // Spelling one of them again is the message for a word already found, not a second find.
        var again = host.Board.lines.First(r => r.isShown);
        host.Spell(again.View);
        Assert.Equal(found.Order(), host.CurrentLevel.GetTrueAnswer().Order());
    }
}
