/*
 * Loads the shipped fonts and asks them for a glyph for the forms the two shapers produce, then
 * checks what happens when a font file is absent, damaged or inconsistent. The failure tests work
 * inside a PlatformSandbox, which gives them a folder for broken files and a view of the logged
 * errors. They expect a usable face and a limited number of log entries instead of an exception.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Text;

/// <summary>The shapers are only as good as the font: every form they can produce must have a drawing in the
/// fonts the game ships, or the player sees empty boxes.</summary>
public class FontCoverageTests
{
    public static IEnumerable<object[]> Fonts => new[]
    {
        new object[] { "fonts/Vazirmatn-Regular.ttf" },
        new object[] { "fonts/Vazirmatn-Bold.ttf" },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Every_shaped_form_and_digit_has_a_glyph(string font)
    {
        var face = FontFace.Load(ContentPaths.Of(font));
        Assert.False(face.IsMissing);
        // Three sources are joined: the converter's table of letter forms, the digits U+0660 to
        // U+0669, and fack's output for a sample with the lam-alef ligatures and Persian letters.
        // The last is needed because fack picks some codes by its own rules.
        var forms = CPersianConverter.charStorage.Values.SelectMany(f => f).Distinct()
            .Concat(Enumerable.Range(0x0660, 10).Select(c => (char)c))
            .Concat(fack.RtlFix("لا لأ لإ لآ کتاب گچپژ یی ی").Where(c => c != ' '));
        // Missing characters are gathered before asserting, so one failure lists them together.
        var missing = forms.Where(c => !face.HasGlyph(c)).Select(c => $"U+{(int)c:X4}").ToList();
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));
    }

}

[Collection("Statics")]
public class MissingFontTests
{
    [Fact]
    public void A_missing_font_still_measures_and_says_so_in_one_line()
    {
        using var sandbox = new PlatformSandbox();
        var face = FontFace.Load(ContentPaths.Of("fonts/no-such-font.ttf"));
        Assert.True(face.IsMissing);
        Assert.True(face.MeasureWidth("سلام", 40) > 0);
        // Checked after measuring, so neither loading nor the fallback measurement may add a
        // second error.
        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains("no-such-font.ttf", error.Message);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("damaged", new byte[] { 0, 1, 0, 0, 0, 9 })]
    [InlineData("empty", new byte[0])]
    public void Without_its_bold_file_the_game_writes_bold_text_in_the_regular_weight_and_says_so_once(string what, byte[]? bold)
    {
        using var sandbox = new PlatformSandbox();
        Directory.CreateDirectory(sandbox.Folder);
        var boldPath = sandbox.PathOf("Bold.ttf");
        if (bold != null) File.WriteAllBytes(boldPath, bold);

        var fonts = new Darvolinek.Game.Art.GameFonts(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"), boldPath);

        Assert.False(fonts.Bold.IsMissing, what);
        // The same object is expected, not a second copy of the regular face.
        Assert.Same(fonts.Regular, fonts.Bold);
        Assert.True(fonts.Bold.HasGlyph('س'));
        var line = Assert.Single(ErrorLog.Recent, e => e.Level != LogLevel.Info);
        Assert.Contains("Bold.ttf", line.Message);
        Assert.Contains("regular weight", line.Message);
    }

    [Fact]
    public void A_map_naming_glyphs_past_the_fonts_count_measures_them_as_missing()
    {
        using var sandbox = new PlatformSandbox();
        var bytes = File.ReadAllBytes(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"));
        // In maxp the glyph count is a big-endian 16-bit number four bytes into the table, so
        // writing 0 and 10 gives 0 * 256 + 10.
        var maxp = TableOffset(bytes, "maxp");
        bytes[maxp + 4] = 0; // the font now says it has ten glyphs; its character map still names hundreds
        bytes[maxp + 5] = 10;
        var path = sandbox.PathOf("few.ttf");
        Directory.CreateDirectory(sandbox.Folder);
        File.WriteAllBytes(path, bytes);

        var face = FontFace.Load(path);

        Assert.False(face.IsMissing);
        Assert.False(face.HasGlyph('س'));
        Assert.Equal(face.MeasureWidth("س", 40), face.MeasureWidth("ش", 40)); // both the fallback glyph
        Assert.Empty(PlatformSandbox.Errors);
    }

    private static int TableOffset(byte[] font, string tag)
    {
        // Bytes 4 and 5 hold the table count. Directory records follow from byte 12, 16 bytes
        // apiece, with the tag first and the table's big-endian offset 8 bytes in: record 2 starts
        // at 44 and its offset at 52.
        for (var i = 0; i < ((font[4] << 8) | font[5]); i++)
        {
            var at = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == tag)
                return (font[at + 8] << 24) | (font[at + 9] << 16) | (font[at + 10] << 8) | font[at + 11];
        }
        throw new InvalidDataException($"no table '{tag}'");
    }
}
