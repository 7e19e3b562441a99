/*
 * Checks how the RTL label wraps and shapes paragraphs. Make builds a world, a canvas and one
 * label, whose width decides the wrapping, and the tests compare DisplayedText with fack.RtlFix
 * run on the expected pieces. Breaks are found in the unshaped text and the lines shaped
 * afterwards; mirroring the whole paragraph first would bring its last words to the top.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Text;

public class RTLTests
{
    private const string Paragraph = "در هر مرحله حروف چرخ را به هم وصل کنید تا واژه‌های پنهان جدول پیدا شوند";

    private static readonly FontFace Font = FontFace.Load(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"));

    private static RTL Make(float width, string text)
    {
        var world = new World();
        var canvas = new GameObject(world, "canvas");
        canvas.AddComponent<Canvas>();
        var obj = new GameObject("paragraph", canvas);
        obj.Transform.SizeDelta = new Vector2(width, 600);
        var label = obj.AddComponent<RTL>();
        label.Font = Font;
        label.FontSize = 40;
        label.Text = text;
        // The tests split DisplayedText on this same character, so it is set here explicitly.
        label.LineEnding = "\n";
        return label;
    }

    [Fact]
    public void A_paragraph_breaks_where_the_unshaped_text_breaks_and_each_line_is_shaped_on_its_own()
    {
        var label = Make(420, Paragraph);
        var starts = label.ComputeLineStarts(Paragraph);
        Assert.True(starts.Length >= 3, $"expected several lines, got {starts.Length}");

        var expected = new List<string>();
        for (var i = 0; i < starts.Length; i++)
        {
            // A line runs up to the start of the next one, and the last runs to the end of the
            // text. The space at a break belongs to the slice and lands on the left after
            // mirroring, hence the trimming on both sides.
            var end = i + 1 < starts.Length ? starts[i + 1] : Paragraph.Length;
            expected.Add(fack.RtlFix(Paragraph[starts[i]..end]).Trim(' '));
        }
        var shown = label.DisplayedText.Split('\n').Select(l => l.Trim(' ')).ToList();
        Assert.Equal(expected, shown);
        // The first line of the reading order is still the first line drawn.
        Assert.Contains(fack.RtlFix("در"), shown[0]);
    }

    [Fact]
    public void One_line_is_shaped_whole_and_an_inactive_label_shows_the_stored_text()
    {
        var label = Make(2000, "سلام دنیا");
        Assert.Equal(fack.RtlFix("سلام دنیا"), label.DisplayedText);
        label.active = false;
        Assert.Equal("سلام دنیا", label.DisplayedText);
        Assert.Equal("سلام دنیا", label.Text); // the stored text is never the shaped one
    }

    [Fact]
    public void Hard_breaks_are_not_doubled_and_the_display_follows_a_change_of_size()
    {
        var label = Make(2000, "خط اول\nخط دوم");
        Assert.Equal(fack.RtlFix("خط اول\nخط دوم"), label.DisplayedText);

        var before = label.DisplayedText;
        label.Transform.SizeDelta = new Vector2(70, 600);
        // No world step comes between the resize and this read, so the display must follow the new
        // size by itself.
        Assert.NotEqual(before, label.DisplayedText);
        // The hard break alone gives two lines; a third proves that the narrow width wrapped the
        // text.
        Assert.True(label.DisplayedText.Split('\n').Length > 2);
    }
}
