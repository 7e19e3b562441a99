/*
 * Checks the converter that turns Persian and Arabic text into joined letter shapes laid out in
 * reverse for left-to-right drawing. The first tests run whole strings through ToPersian and
 * faConvertLine, covering joining, mirroring, digits and line breaks. The later ones go down to
 * what those results rest on: the table of letter forms, the table of joining rules, the choice of
 * one form from its neighbours, and the range test. When a whole-string case fails, the lower
 * tests help show which part is at fault.
 */
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Text;

public class CPersianConverterTests
{
    // (what the case shows, input, expected output as code units)
    public static TheoryData<string, string, string> ShapedTexts => new()
    {
        { "meem after alef stands alone and keeps its own code", "سلام", "0645 FE8E FEE0 FEB3" },
        { "keheh opens with its Forms-A initial", "کتاب", "0628 FE8E FE98 FB90" },
        { "lam then alef is not a ligature", "لا", "FE8E FEDF" },
        { "zero-width non-joiner ends the joining and stays in place", "گل\u200Cها", "FE8E FEEB 200C FEDE FB94" },
        { "number after a word keeps its order, becomes Persian and keeps the space between them", "سلام 123", "06F1 06F2 06F3 0020 0645 FE8E FEE0 FEB3" },
        { "Persian digits keep their order like ASCII ones", "سلام ۱۲۳", "06F1 06F2 06F3 0020 0645 FE8E FEE0 FEB3" },
        { "a price keeps its separators inside the number", "۴۵٬۰۰۰٫۵ تومان", "0646 FE8E FEE3 FEEE FE97 0020 06F4 06F5 066C 06F0 06F0 06F0 066B 06F5" },
        { "Arabic-Indic digits and the Arabic percent sign keep their order", "٢٠٪ تخفیف", "FED2 FBFF FED4 FEA8 FE97 0020 0662 0660 066A" },
        { "Latin run before a word moves to the right, in order, with the space between", "abc سلام", "0645 FE8E FEE0 FEB3 0020 0061 0062 0063" },
        { "spaces around a number inside a sentence stay between the words", "فصل 2 از 4", "06F4 0020 0632 FE8D 0020 06F2 0020 FEDE FEBC FED3" },
        { "digits alone keep their order", "2024", "06F2 06F0 06F2 06F4" },
        { "alef never joins forward, but takes its presentation code before a letter", "اب", "0628 FE8D" },
        { "lone alef keeps its own code", "ا", "0627" },
        { "lone Persian yeh keeps its own code", "ی", "06CC" },
        { "lone Arabic yeh takes its presentation code", "ي", "FEF1" },
        { "Arabic yeh and kaf join", "يك", "FEDA FEF3" },
        { "lone teh marbuta takes its presentation code", "ة", "FE93" },
        { "a haraka breaks the joining and is mirrored like a letter", "بَت", "062A 064E 0628" },
        { "hamza breaks the joining", "بءت", "062A 0621 0628" },
        { "Forms-A keheh is left alone yet still joins its neighbour", "\uFB8Eب\uFB8E", "FB8E FE92 FB8E" },
        { "Forms-B isolated codes are shaped again", "\uFE8F\uFE8F", "FE90 FE91" },
        { "CR LF becomes LF and each line is mirrored on its own", "سلام\r\nکتاب", "0645 FE8E FEE0 FEB3 000A 0628 FE8E FE98 FB90" },
        { "a lone CR separates lines, a final break adds no line", "لا\rلا\n", "FE8E FEDF 000A FE8E FEDF" },
        { "an empty line in the middle is kept", "ب\n\nت", "0628 000A 000A 062A" },
    };

    /// <summary>
    /// Expected codes read in drawing order, the last letter first. For "سلام" the meem follows an
    /// alef, which does not join forward, so it stays 0645; then come alef in final form FE8E, lam
    /// in medial form FEE0 and seen in initial form FEB3.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapedTexts))]
    public void ToPersian_ShapesAndMirrors(string because, string input, string expected)
    {
        // The label only identifies the case in test results; the discard marks it as deliberately
        // unused.
        _ = because;
        // Compared as hexadecimal codes because different forms of a letter can look alike, and
        // right-to-left display would hide the real order in a failure message.
        Assert.Equal(expected, CodePoints.Of(CPersianConverter.ToPersian(input)));
    }

    /// <summary>
    /// Text with no Arabic letters must be neither mirrored nor altered, even with punctuation or a
    /// non-ASCII Latin letter. The samples hold no digits, since ToPersian turns those into Persian
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("Hello, World!")]
    [InlineData("a_b (c) \u00E9")]
    public void ToPersian_LatinTextUnchanged(string input)
    {
        Assert.Equal(CodePoints.Of(input), CodePoints.Of(CPersianConverter.ToPersian(input)));
    }

    /// <summary>
    /// A lone line break belongs here because a final break adds no line: "\n" is one empty line,
    /// which gives empty text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n")]
    public void ToPersian_NothingToShowGivesEmptyText(string? input)
    {
        Assert.Equal(string.Empty, CPersianConverter.ToPersian(input));
    }

    /// <summary>
    /// The line-level step shapes and mirrors but leaves digits as 0031 0032; the change to 06F1
    /// 06F2 is made by ToPersian. Moving it into faConvertLine would break this test.
    /// </summary>
    [Fact]
    public void FaConvertLine_LeavesAsciiDigitsForToPersian()
    {
        Assert.Equal("0031 0032 0020 0645 FE8E FEE0 FEB3", CodePoints.Of(CPersianConverter.faConvertLine("سلام 12")));
        Assert.Equal(string.Empty, CPersianConverter.faConvertLine(null));
    }

    [Fact]
    public void ToPersian_LongTextMatchesItsLines()
    {
        // Long enough to leave the stack buffer; every line is still shaped on its own.
        const int lines = 120;
        // Each line has 9 characters and each of the 119 breaks has 2, so the input is 1,318
        // characters long. The expected text joins with "\n" alone, because CR LF is reduced to
        // LF.
        string input = string.Join("\r\n", Enumerable.Repeat("کتاب سلام", lines));
        string expected = string.Join("\n", Enumerable.Repeat(CPersianConverter.ToPersian("کتاب سلام"), lines));

        Assert.Equal(expected, CPersianConverter.ToPersian(input));
    }

    [Fact]
    public void ToPersian_SameWordGivesSameText_AlsoAcrossThreads()
    {
        // Saved answers are compared with freshly shaped board words, so a conversion must not
        // depend on the string instance, earlier calls or other threads.
        string[] words = ["سلام", "کتاب", "گل\u200Cها", "پژوهش", "آسمان 12", "يكي"];
        string[] first = Array.ConvertAll(words, CPersianConverter.ToPersian);
        // Builds a new string object with the same characters, so a result that depended on the
        // instance would show up here.
        string[] copies = Array.ConvertAll(words, w => CPersianConverter.ToPersian(new string(w.AsSpan())));
        Assert.Equal(first, copies);

        // Each of the 1,200 iterations writes only its own slot, so the array needs no lock.
        var parallel = new string[words.Length * 200];
        Parallel.For(0, parallel.Length, i => parallel[i] = CPersianConverter.ToPersian(words[i % words.Length]));
        // Checked after the loop has finished; the remainder leads back to the source word, so
        // slot 601 must equal first[1].
        for (int i = 0; i < parallel.Length; i++)
        {
            Assert.Equal(first[i % words.Length], parallel[i]);
        }
    }

    /// <summary>
    /// The four codes are the alone, final, initial and medial forms, in that order. A letter that
    /// joins only backward has no true initial or medial form: alef's row 0627 FE8E FE8D FE8E puts
    /// the isolated presentation code in the initial slot and repeats the final form in the medial
    /// one.
    /// </summary>
    [Theory]
    [InlineData('\u0628', "0628 FE90 FE91 FE92")] // Persian both-sides letter: own code when alone
    [InlineData('\u06CC', "06CC FBFD FBFE FBFF")]
    [InlineData('\u0627', "0627 FE8E FE8D FE8E")] // Persian backward-only letter
    [InlineData('\u0698', "0698 FB8B FB8A FB8B")]
    [InlineData('\u064A', "FEF1 FEF2 FEF3 FEF4")] // Arabic letters: presentation code when alone
    [InlineData('\u0643', "FED9 FEDA FEDB FEDC")]
    [InlineData('\u0626', "FE89 FE8A FE8B FE8C")]
    [InlineData('\u0629', "FE93 FE94 FE93 FE94")]
    [InlineData('\u0625', "FE87 FE88 FE87 FE88")]
    [InlineData('\uFE8F', "FE8F FE90 FE91 FE92")] // isolated presentation codes are keys too
    [InlineData('\uFB8A', "FB8A FB8B FB8A FB8B")]
    public void CharStorage_HoldsFormsByRule(char letter, string expected)
    {
        Assert.Equal(expected, CodePoints.Of(new string(CPersianConverter.charStorage[letter].ToArray())));
    }

    /// <summary>
    /// Each letter is stored under its ordinary code and again under its isolated presentation
    /// code, hence 41 × 2 = 82. Adding a letter means adding both keys to both tables and raising
    /// this count.
    /// </summary>
    [Fact]
    public void Tables_Cover41LettersTwice_AndNothingElse()
    {
        Assert.Equal(82, CPersianConverter.charStorage.Count);
        // Keys are sorted first because a dictionary promises no order. Equal key sets mean that a
        // letter found in one table can be looked up in the other.
        Assert.Equal(
            CPersianConverter.charStorage.Keys.Order(),
            CPersianConverter.boolStorage.Keys.Order());

        // Characters that must break the joining rather than take part in it.
        foreach (char c in "\u0621\u064E\u0640\u200C\u200D \u0660")
        {
            // Hamza, fatha, tatweel, the zero-width non-joiner and joiner, the space and an
            // Arabic-Indic digit; the message gives the code because several of them are
            // invisible.
            Assert.False(CPersianConverter.charStorage.ContainsKey(c), $"U+{(int)c:X4} must not be a letter");
        }
    }

    /// <summary>
    /// The first value says whether the letter joins the one after it, the second whether it joins
    /// the one before. The second is true in all these rows, so only the first separates beh from
    /// alef. U+0649 counts as joining backward only.
    /// </summary>
    [Theory]
    [InlineData('\u0628', true)]
    [InlineData('\uFB92', true)]  // gaf's isolated code
    [InlineData('\u0644', true)]
    [InlineData('\u0627', false)]
    [InlineData('\u0648', false)]
    [InlineData('\uFB8A', false)] // jeh's isolated code
    [InlineData('\u0649', false)]
    public void BoolStorage_JoinsNextOnlyForBothSidesLetters(char letter, bool joinsNext)
    {
        Assert.Equal((joinsNext, true), CPersianConverter.boolStorage[letter]);
    }

    /// <summary>
    /// '\0' stands for no neighbour. In the second row alef cannot join forward but teh follows, so
    /// beh takes its initial form FE91; in the fourth, beh comes before and hamza after, so it
    /// takes the final form FE90. A character outside the tables, such as 'x', comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData('\0', '\u0628', '\0', '\u0628')]
    [InlineData('\u0627', '\u0628', '\u062A', '\uFE91')] // alef before does not join
    [InlineData('\u0628', '\u0627', '\u0628', '\uFE8E')] // backward-only letter with both neighbours
    [InlineData('\u0628', '\u0628', '\u0621', '\uFE90')] // hamza after does not join
    [InlineData('\u0628', 'x', '\u0628', 'x')]
    public void ConvertChar_PicksFormFromNeighbours(char prev, char curr, char next, char expected)
    {
        // Hexadecimal text makes a failure show the code instead of a glyph that is hard to tell
        // apart.
        Assert.Equal(((int)expected).ToString("X4"), ((int)CPersianConverter.convertChar(prev, curr, next)).ToString("X4"));
    }

    /// <summary>
    /// Tests both edges of each range: 0600 to 06FF and FE70 to FEFF, ends included. FB8E is
    /// outside although it takes part in joining, so this test is no substitute for a lookup in the
    /// letter tables.
    /// </summary>
    [Theory]
    [InlineData('\u05FF', false)]
    [InlineData('\u0600', true)]
    [InlineData('\u06FF', true)]
    [InlineData('\u0700', false)]
    [InlineData('\uFB8E', false)]
    [InlineData('\uFE6F', false)]
    [InlineData('\uFE70', true)]
    [InlineData('\uFEFF', true)]
    [InlineData('\uFF00', false)]
    [InlineData('\u200C', false)]
    public void IsFarsi_CoversArabicBlockAndFormsB(char ch, bool expected)
    {
        Assert.Equal(expected, CPersianConverter.isFarsi(ch));
    }
}
