using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.LevelMaker;

namespace Darvolinek.Tests.LevelMaker;

/// <summary>The level maker's word rules on small lists, and the shipped levels held to our committed lists
/// (no dictionary needed: every everyday word is in our own lists).</summary>
public class LevelMakerTests
{
    private static string WordsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
                return Path.Combine(dir.FullName, "tools", "LevelMaker", "words");
        throw new DirectoryNotFoundException("the repository's word lists were not found");
    }

    private static Lexicon.Lists Lists(string[] common, string[]? real = null, string[]? marked = null, string[]? blocked = null, Verbs? verbs = null) =>
        new(common, blocked ?? [], [], real ?? [], marked ?? [], verbs ?? new Verbs([], []), new Dictionary<int, Lexicon.HandMade>());

    private static Lexicon.Dictionary Dictionary(params string[] words) =>
        new("fixture", new HashSet<string>(words, StringComparer.Ordinal), []);

    [Fact]
    public void The_committed_levels_refuse_no_everyday_word_repeat_few_rows_and_hold_no_misspelled_or_blocked_word()
    {
        var rejected = new List<string>();
        var lexicon = new Lexicon(Lexicon.Lists.Read(WordsFolder(), rejected), []);
        Assert.Empty(rejected);
        var levels = ContentTree.Load().SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .Select(l => WordsArrayPurple.Parse(Levels.Decrypt(l.levelData, BuildSettings.LevelKey)))
            .Select((r, i) => (i + 1, new LevelText.Parsed(
                [.. r.Chars.Select(c => c.ToString())], [.. r.OrangeList.Select(o => (o.OrangeWord, o.IsPurple))], r.YellowList)))
            .ToList();
        Assert.Equal(256, levels.Count);

        var figures = Figures.Of(levels, lexicon);
        var report = new StringWriter();
        Assert.True(figures.Pass(report), report.ToString());
        Assert.Empty(figures.Refused);
    }

    public static IEnumerable<object[]> VerbForms => new[]
    {
        // past with its endings, negative, participle; subjunctive and imperative with ب-
        new object[] { "رفتن رو", new[] { "رفت", "رفتم", "رفتند", "نرفت", "نرفتیم", "رفته", "نرفته", "بروم", "برود", "برو", "نرو", "نروید" }, new[] { "میروم", "میرفت" } },
        // آ takes the prefixes as یا, and its imperative drops the ی it has before an ending
        new object[] { "آمدن آی", new[] { "نیامد", "نیامدند", "بیایم", "بیا", "نیا" }, new[] { "میآیم" } },
        // ا (not ای) takes them as ی; ای joins as it is
        new object[] { "افتادن افت", new[] { "نیفتاد", "بیفتم", "بیفت" }, Array.Empty<string>() },
        new object[] { "ایستادن ایست", new[] { "بایست", "نایستاد", "بایستید" }, Array.Empty<string>() },
        // a bare present with no ب- (دارم, ندارد) and none of the imperatives that the language lacks
        new object[] { "داشتن دار bare nob", new[] { "دارم", "ندارد", "داشتیم", "نداشت" }, new[] { "بدارم", "میدارم" } },
        // no ب-: the subjunctive and the imperative stand bare
        new object[] { "بودن باش nob", new[] { "باشم", "باشید", "نباشد", "باش", "نباش", "بودیم" }, new[] { "بباشم" } },
    };

    [Theory]
    [MemberData(nameof(VerbForms))]
    public void A_verb_counts_in_its_one_piece_forms_and_never_in_its_joined_up_present(string line, string[] inForms, string[] joined)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, line + "\n");
            var rejected = new List<string>();
            var verbs = Verbs.Read(file, rejected);
            Assert.Empty(rejected);
            Assert.All(inForms, f => Assert.True(verbs.Forms.ContainsKey(f), $"{f} missing"));
            Assert.All(joined, f => Assert.False(verbs.Forms.ContainsKey(f), $"{f} made"));
            Assert.All(joined.Where(j => j.StartsWith("می", StringComparison.Ordinal)), f => Assert.Contains(f, verbs.JoinedPresent));
            // The infinitive and the past stem are the verb's rows; every other form is only an extra.
            var inf = line.Split(' ')[0];
            Assert.DoesNotContain(inf, verbs.Inflected);
            Assert.DoesNotContain(inf[..^1], verbs.Inflected);
            Assert.Contains(verbs.Forms.Keys.First(f => f.StartsWith('ن')), verbs.Inflected);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_real_word_list_keeps_a_word_the_inflection_filter_would_drop_and_verb_forms_of_a_dictionary_pass()
    {
        var dictionary = Dictionary("سر", "سرم", "تن", "تنش", "کتاب", "کتابم", "شنیدن", "شنید", "شنیدم", "نشنیدند", "روم", "میروم", "کوس");
        var lexicon = new Lexicon(Lists(["کتاب"], real: ["تنش"], blocked: ["کوس"]), [dictionary]);
        Assert.Contains("تنش", lexicon.ExtraPool);    // تن + ش, but a word of its own
        Assert.DoesNotContain("سرم", lexicon.ExtraPool); // not on the list: "my head" stays out
        Assert.DoesNotContain("کتابم", lexicon.ExtraPool);
        Assert.Contains("شنیدم", lexicon.ExtraPool);  // a past form, as the verb rule lets in
        Assert.Contains("نشنیدند", lexicon.ExtraPool);
        Assert.DoesNotContain("میروم", lexicon.ExtraPool);
        Assert.DoesNotContain("کوس", lexicon.ExtraPool); // blocked, whatever the dictionary says
    }

    [Fact]
    public void A_word_whose_spelling_needs_a_mark_is_an_extra_but_never_a_row_and_a_blocked_one_is_neither()
    {
        var lexicon = new Lexicon(Lists(["مامور", "آنها", "مرگ", "مادر"], marked: ["مامور", "آنها"], blocked: ["مرگ*"]), []);
        Assert.Equal(["مادر"], lexicon.Common);
        Assert.Contains("مامور", lexicon.ExtraPool);
        Assert.Contains("آنها", lexicon.Everyday);
        Assert.DoesNotContain("مرگ", lexicon.Everyday);
        Assert.True(lexicon.IsBlocked("مرگی"));
    }

    [Fact]
    public void The_figures_name_a_refused_everyday_word_a_needless_repeat_and_a_misspelled_row()
    {
        var lexicon = new Lexicon(Lists(["رود", "دور", "درو", "ورد", "رای"], marked: ["رای"]), []);
        static LevelText.Parsed Level(string wheel, string[] rows, string[] extras) =>
            new([.. wheel.Select(c => c.ToString())], [.. rows.Select(r => (r, false))], [.. extras]);
        var figures = Figures.Of([
            (1, Level("ورد", ["رود", "دور", "درو"], ["ورد"])),
            (2, Level("ورد", ["رود", "دور"], [])),   // درو and ورد fit, and the level takes neither
            (3, Level("رای", ["رای"], [])),
        ], lexicon);
        Assert.Equal([(2, "درو"), (2, "ورد")], figures.Refused.OrderBy(r => r.Word, StringComparer.Ordinal));
        Assert.Equal(2, figures.RepeatedRows);
        Assert.Equal([(2, "رود"), (2, "دور")], figures.NeedlessRepeats); // ورد was still fresh
        Assert.Equal(6, figures.Rows);
        Assert.Equal([(3, "رای")], figures.Misspelled);
        Assert.False(figures.Pass(TextWriter.Null));
    }
}
