/*
 * Pins what fack.RtlFix returns: text in logical order comes back as joined letter forms laid out
 * from left to right, line by line. A table of cases feeds one theory, and CodePoints.Of turns
 * both sides into code units so a failure shows which form was picked instead of look-alike
 * glyphs. Separate tests cover Latin text, null or empty input, and a paragraph long enough to
 * need larger buffers.
 */
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Text;

public class FackTests
{
    // (what the case shows, input, expected output as code units)
    public static TheoryData<string, string, string> ShapedLines => new()
    {
        { "lam-alef alone", "لا", "FEFB" },
        { "lam-alef joined to the letter before", "سلام", "0645 FEFC FEB3" },
        { "lam with hamza-above alef, joined", "بلأ", "FEF8 FE91" },
        { "lam with madda alef", "لآ", "FEF5" },
        { "lam with hamza-below alef", "لإ", "FEF9" },
        { "a fatha between lam and alef still gives the ligature", "لَا", "FEFB" },
        { "a dropped haraka does not break the joining", "بَت", "FE96 FE91" },
        { "shadda and short vowels dropped inside a word", "مُحَمَّد", "FEAA FEE4 FEA4 FEE3" },
        { "tanwin dropped at the end", "سَلامٌ", "0645 FEFC FEB3" },
        { "Persian letters take their Forms-A shapes", "پچژگک", "FB8F FB94 FB8B FB7D FB58" },
        { "zero-width non-joiner breaks the joining", "گل\u200Cها", "FE8E FEEB 200C FEDE FB94" },
        { "lone Persian yeh is drawn as alef maksura", "ی", "0649" },
        { "final Persian yeh is drawn as final alef maksura", "سی", "FEF0 FEB3" },
        { "medial Persian yeh keeps its dots", "سیب", "FE90 FEF4 FEB3" },
        { "initial Persian yeh keeps its dots", "یک", "FB8F FEF3" },
        { "final Arabic yeh is drawn dotless too", "في", "FEF0 FED3" },
        {
            "Latin and digits keep their order inside the mirrored line", "سلام Hello 123 کتاب",
            "0628 FE8E FE98 FB90 0020 0048 0065 006C 006C 006F 0020 06F1 06F2 06F3 0020 0645 FEFC FEB3"
        },
        { "brackets around Persian face the reading direction", "(سلام)", "0028 0645 FEFC FEB3 0029" },
        { "sentence punctuation ends up at the left end", "سلام!", "0021 0645 FEFC FEB3" },
        { "a percent sign stays after its number", "تا 50%", "06F5 06F0 0025 0020 FE8E FE97" },
        { "a surrogate pair is not split", "سلام \uD83D\uDE00", "D83D DE00 0020 0645 FEFC FEB3" },
        { "lines keep their order and are mirrored one by one", "سلام\nکتاب", "0645 FEFC FEB3 000A 0628 FE8E FE98 FB90" },
        { "CR LF and a final break are kept", "لا\r\nبا\n", "FEFB 000D 000A FE8E FE91 000A" },
    };

    [Theory]
    [MemberData(nameof(ShapedLines))]
    public void RtlFix_ShapesAndMirrors(string because, string input, string expected)
    {
        // The description only labels the case in the test runner; the discard marks the parameter
        // as used, which the xUnit analyzer asks for.
        _ = because;
        // For سلام four letters give three codes: lam and alef merge into FEFC, and mirroring puts
        // the final meem, 0645, first.
        Assert.Equal(expected, CodePoints.Of(fack.RtlFix(input)));
    }

    [Theory]
    [InlineData("Hello World")]
    [InlineData("e-mail: a.b, c")]
    public void RtlFix_LatinTextUnchanged(string input)
    {
        // Spaces, hyphen, colon, dots and comma have no direction of their own, so this also shows
        // that without Persian letters around them they stay where they were.
        Assert.Equal(CodePoints.Of(input), CodePoints.Of(fack.RtlFix(input)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void RtlFix_EmptyInputGivesEmptyText(string? input)
    {
        Assert.Equal(string.Empty, fack.RtlFix(input));
    }

    [Fact]
    public void RtlFix_LongParagraphMatchesItsWords()
    {
        // Long enough for every working buffer to leave the stack.
        const int words = 150;
        // Six characters a word and 149 spaces make 1049 characters of input. The fatha is dropped
        // and lam-alef merges, so the expected text has only four characters a word, 749 in all.
        string input = string.Join(" ", Enumerable.Repeat("سَلامی", words));
        string expected = string.Join(" ", Enumerable.Repeat(fack.RtlFix("سلامی"), words));

        // The words are identical, so mirroring their order changes nothing and the shaped word
        // can simply be repeated.
        Assert.Equal(expected, fack.RtlFix(input));
    }
}
