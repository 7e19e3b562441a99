/*
 * Checks how a label breaks its text into lines, sizes it and hands it to the renderer. Tests of
 * line breaking leave the font unset and use MakeLabel, where widths can be counted in characters;
 * tests of drawing and of real measurements load a font. Layout is read straight from the label
 * after a property changes, with no scene step, so it has to be brought up to date when it is
 * read. The drawing tests look at the text calls recorded by scene.Draw, each with its size,
 * matrix and colour.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Engine.UI;

public class LabelTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests that need a real font.
    /// </summary>
    private static readonly Lazy<FontFace> Vazirmatn = new(() => FontFace.Load(TestContent.PathOf("fonts/Vazirmatn-Regular.ttf")));

    // Without a font the label measures with the stand-in metrics: every character is half the font size wide,
    // so at size 10 a 50-unit line holds exactly ten characters.
    private static Label MakeLabel(UiScene scene, string text, float width, TextWrapMode wrap = TextWrapMode.Wrap)
    {
        var label = scene.Add<Label>("label", new Vector2(width, 100));
        label.FontSize = 10;
        label.WrapMode = wrap;
        label.Text = text;
        return label;
    }

    [Theory]
    [InlineData("ab\ncd", TextWrapMode.Wrap, new[] { 0, 3 }, "ab|cd")]
    [InlineData("ab\r\ncd", TextWrapMode.Wrap, new[] { 0, 4 }, "ab|cd")]
    [InlineData("\n\n", TextWrapMode.Wrap, new[] { 0, 1, 2 }, "||")]
    [InlineData("", TextWrapMode.Wrap, new[] { 0 }, "")]
    [InlineData("aaaa bbbb cccc", TextWrapMode.Wrap, new[] { 0, 10 }, "aaaa bbbb|cccc")]
    [InlineData("aaaa  bbbbbbb", TextWrapMode.Wrap, new[] { 0, 6 }, "aaaa|bbbbbbb")]
    [InlineData("aaaa\u200Bbbbbbbbb", TextWrapMode.Wrap, new[] { 0, 5 }, "aaaa|bbbbbbbb")]
    [InlineData("abcdefghijklmnop", TextWrapMode.Wrap, new[] { 0, 10 }, "abcdefghij|klmnop")]
    [InlineData("ab abcdefghijklmno", TextWrapMode.Wrap, new[] { 0, 3, 13 }, "ab|abcdefghij|klmno")]
    [InlineData("aaaa bbbb\ncccc dddd eeee", TextWrapMode.Wrap, new[] { 0, 10, 20 }, "aaaa bbbb|cccc dddd|eeee")]
    [InlineData("aaaa bbbb cccc", TextWrapMode.Overflow, new[] { 0 }, "aaaa bbbb cccc")]
    public void Lines_start_after_hard_breaks_and_wrap_at_the_rectangle_width(string text, TextWrapMode wrap, int[] starts, string lines)
    {
        // Ten characters fit on a line. "aaaa bbbb cccc" breaks after the second space, so the
        // next line starts at 10 and the space is dropped from the first. A word of its own longer
        // than a line moves to a new line and is then cut: "ab abcdefghijklmno" starts lines at 0,
        // 3 and 13. A final line break opens one more, empty line.
        var label = MakeLabel(new UiScene(), text, 50, wrap);

        Assert.Equal(starts, label.LineStarts);
        // Splitting an empty string yields one empty entry, which matches the single empty line
        // expected of empty text.
        Assert.Equal(lines.Split('|'), label.Lines);
        Assert.Equal(starts, label.ComputeLineStarts(text));
    }

    [Fact]
    public void The_layout_follows_changes_of_text_and_rectangle()
    {
        var label = MakeLabel(new UiScene(), "aaaa bbbb cccc", 50);
        Assert.Equal(2, label.LineCount);
        Assert.Equal(70f, label.PreferredWidth, 3); // fourteen characters, unwrapped
        // A line is 1.2 times the font size high, so 12 at size 10.
        Assert.Equal(12f + 12f, label.PreferredHeight, 3);

        label.Transform.SizeDelta = new Vector2(100, 100);
        // At width 100 a line holds twenty characters, so the fourteen fit on one.
        Assert.Equal(new[] { 0 }, label.LineStarts);

        label.Text = "aaaa bbbb cccc dddd eeee ffff";
        Assert.Equal(new[] { 0, 20 }, label.LineStarts);
        label.LineSpacing = 1.5f;
        // The spacing stretches the advance between lines but not the first line: 12 + 12 * 1.5.
        Assert.Equal(12f + 18f, label.PreferredHeight, 3);
    }

    [Fact]
    public void Wrapped_lines_with_the_real_font_are_as_long_as_fit_and_no_longer()
    {
        var scene = new UiScene();
        var label = scene.Add<Label>("story", new Vector2(300, 800));
        label.Font = Vazirmatn.Value;
        Assert.False(label.Font.IsMissing);
        label.FontSize = 40;
        label.Text = "روزی روزگاری در شهری دور پیرمردی زندگی می‌کرد که هر روز به باغ می‌رفت و گل می‌کاشت";

        var layout = label.CurrentLayout;

        // Makes sure the loop has wrapped lines to look at; with a single line the greedy check
        // would never run.
        Assert.True(layout.Lines.Count > 2, $"only {layout.Lines.Count} lines");
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            Assert.Equal(line, label.Text.Substring(layout.Starts[i], line.Length));
            Assert.True(label.Font.MeasureWidth(line, 40) <= 300 + 0.01f, $"line {i} is too wide");
            // The last line has no following word to test against.
            if (i + 1 == layout.Lines.Count) continue;
            // Greedy: the next word would not have fitted on this line.
            var next = label.Text.IndexOf(' ', layout.Starts[i + 1]);
            // This line plus the first word of the next. When the next line is the last and holds
            // one word, no space is found and the text's end is used.
            var longer = label.Text[layout.Starts[i]..(next < 0 ? label.Text.Length : next)];
            Assert.True(label.Font.MeasureWidth(longer, 40) > 300, $"line {i} could have taken another word");
        }
        // The preferred width ignores wrapping, and this text has no hard breaks, so it is the
        // width of the whole string.
        Assert.Equal(label.Font.MeasureWidth(label.Text, 40), label.PreferredWidth, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rectangle_without_breaking_words()
    {
        var scene = new UiScene();
        var label = scene.Add<Label>("title", new Vector2(100, 40));
        label.FontSize = 40;
        label.MinFontSize = 8;
        label.BestFit = true;
        label.Text = "aaaa bbbb cccc";

        // Among whole sizes the answer is 16: twelve characters a line give two lines, 38.4 high.
        // At 17 they would be 40.8 high, over the 40 available.
        var size = label.ResolvedFontSize;

        // At size s a line holds 200/s characters and lines are 1.2 s apart.
        Assert.InRange(size, 8, 39);
        Assert.True(label.CurrentLayout.Height <= 40 && !label.CurrentLayout.BrokeWord);
        // Switched off so that the next size up can be forced, to show that it fails by height or
        // by a broken word.
        label.BestFit = false;
        label.FontSize = size + 1;
        Assert.True(label.CurrentLayout.Height > 40 || label.CurrentLayout.BrokeWord, $"size {size + 1} would also have fitted");
    }

    [Fact]
    public void Each_line_is_drawn_aligned_in_the_rectangle_with_text_space_running_down_from_its_top_left()
    {
        var scene = new UiScene();
        var label = scene.Add<Label>("label", new Vector2(400, 300));
        label.Font = Vazirmatn.Value;
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = "سلام\nدنیا";
        label.Color = new Color(1, 0, 0, 0.5f);

        var texts = scene.Draw().Texts;

        Assert.Equal(new[] { "سلام", "دنیا" }, texts.Select(t => t.Text));
        var layout = label.CurrentLayout;
        var ppu = scene.PixelsPerUnit;
        var centre = scene.Touch.CenterOf(label.GameObject);
        for (var i = 0; i < 2; i++)
        {
            var (font, size, text, m, color) = texts[i];
            // The size stays in canvas units; scaling to pixels is left to the matrix.
            Assert.Equal(40f, size);
            Assert.Equal(0.5f, color.A);
            var width = font.MeasureWidth(text, size);
            var origin = Vector2.Transform(Vector2.Zero, m);
            // Horizontally centred, and one text unit down is one canvas unit further down the screen.
            Assert.Equal(centre.X, Vector2.Transform(new Vector2(width / 2, 0), m).X, 2);
            Assert.Equal(origin.Y + ppu, Vector2.Transform(new Vector2(0, 1), m).Y, 3);
            // The two lines together sit centred vertically.
            Assert.Equal(centre.Y - layout.Height / 2 * ppu + i * layout.LineAdvance * ppu, origin.Y, 2);
        }
    }

    [Fact]
    public void An_outline_rings_each_line_under_the_text_in_its_own_colour_and_fades_with_it()
    {
        var scene = new UiScene();
        var label = scene.Add<Label>("label", new Vector2(400, 100));
        label.Font = Vazirmatn.Value;
        label.FontSize = 40;
        label.Text = "سلام";
        label.Color = Color.White;
        label.Outline = new Color(0, 0, 0, 0.8f);
        label.OutlineWidth = 5;
        label.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var texts = scene.Draw().Texts;

        // Eight outline copies and the text itself.
        Assert.Equal(9, texts.Count);
        // The outline's own alpha times the group's: 0.8 * 0.5.
        Assert.All(texts.Take(8), t => Assert.Equal(0.4f, t.Color.A, 3));
        Assert.Equal(0.5f, texts[8].Color.A, 3); // the text itself last, on top
        var at = Vector2.Transform(Vector2.Zero, texts[8].Matrix);
        var ppu = scene.PixelsPerUnit;
        // Each copy is the full outline width away, the diagonal ones included, so the copies lie
        // on a circle and not on a square.
        Assert.All(texts.Take(8), t => Assert.Equal(5 * ppu, Vector2.Distance(at, Vector2.Transform(Vector2.Zero, t.Matrix)), 2));

        // A transparent outline adds no draws even though its width is still 5.
        label.Outline = Color.Clear;
        Assert.Single(scene.Draw().Texts);
    }

    [Fact]
    public void Without_a_font_nothing_is_drawn_but_the_label_still_lays_out()
    {
        var scene = new UiScene();
        var label = MakeLabel(scene, "aaaa bbbb cccc", 50);
        Assert.Empty(scene.Draw().Texts);
        Assert.Equal(2, label.LineCount);
    }

    /// <summary>Lays out its text but draws it upper-cased: what a label drawing shaped text does.</summary>
    private sealed class ShoutingLabel : Label
    {
        /// <summary>
        /// Upper-casing this way keeps the number of characters, so line starts found in Text also
        /// cut the displayed string at the right places.
        /// </summary>
        protected override string DisplayText => Text.ToUpperInvariant();
    }

    [Fact]
    public void A_subclass_draws_its_display_text_while_the_line_starts_come_from_the_laid_out_text()
    {
        var scene = new UiScene();
        var label = scene.Add("label", new Vector2(50, 100)).AddComponent<ShoutingLabel>();
        // A real font is needed here because a label without one draws nothing to compare.
        label.Font = Vazirmatn.Value;
        label.FontSize = 10;
        label.Text = "ab\ncd";

        Assert.Equal(new[] { 0, 3 }, label.LineStarts);
        Assert.Equal(new[] { "AB", "CD" }, scene.Draw().Texts.Select(t => t.Text));
    }
}
