using Darvolinek.Engine;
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
        var forms = CPersianConverter.charStorage.Values.SelectMany(f => f).Distinct()
            .Concat(Enumerable.Range(0x0660, 10).Select(c => (char)c))
            .Concat(fack.RtlFix("لا لأ لإ لآ کتاب گچپژ یی ی").Where(c => c != ' '));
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
        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains("no-such-font.ttf", error.Message);
    }
}
