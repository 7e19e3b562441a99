using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.UI;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Text;

/// <summary>Persian lines with punctuation, numbers and Latin words, as a label draws them.</summary>
public class ConvertedLineOrderTests
{
    private static string V(string logical) => CPersianConverter.ToPersian(logical);

    // Each case: the line a label is given (the converter's output, or a line put together in drawn order), and
    // the drawn line, written out left to right from the pieces a reader sees.
    public static TheoryData<string, string, string> Lines => new()
    {
        { "a mark between two words goes after the first", V("خوش برگشتی! قصه منتظر توست."), V("قصه منتظر توست.") + " !" + V("خوش برگشتی") },
        { "a question mark and a space", V("آماده? برو"), V("برو") + " ?" + V("آماده") },
        { "a number at the end keeps its space from the word", V("مرحله 12"), V("12") + " " + V("مرحله") },
        { "a number at the start", V("12 مرحله"), V("مرحله") + " " + V("12") },
        { "a number with a mark after it", V("سکه 30!"), "!" + V("30") + " " + V("سکه") },
        { "numbers between words", V("مرحله 3 از 20"), V("20") + " " + V("از") + " " + V("3") + " " + V("مرحله") },
        { "a percent sign stays with its number", V("تخفیف 50% امروز"), V("امروز") + " " + V("50") + "% " + V("تخفیف") },
        { "a Latin word with a mark after it", V("بازی Darvolinek! خوب"), V("خوب") + " !Darvolinek " + V("بازی") },
        { "brackets face what they hold", V("(قصه)"), "(" + V("قصه") + ")" },
        { "guillemets too", V("گفت «برو» و رفت"), V("و رفت") + " «" + V("برو") + "» " + V("گفت") },
        { "the Persian question mark is already a letter of the line", V("کجا؟"), V("کجا؟") },
        { "a number put at the line's end by hand", "12 " + V("مرحله"), "12 " + V("مرحله") },
        { "a level title put together by hand", "3" + V("مرحله  "), "3" + V("مرحله  ") },
        { "Latin text", "OK! 12", "OK! 12" },
        { "Persian that was never converted", "سلام! خوبی", "سلام! خوبی" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Marks_beside_persian_words_are_drawn_on_the_side_a_reader_expects(string because, string given, string drawn) =>
        Assert.True(drawn == ConvertedLineOrder.Display(given), $"{because}: {Codes(ConvertedLineOrder.Display(given))} instead of {Codes(drawn)}");

    [Theory]
    [InlineData("سفر خوش! قصه منتظر توست.")]
    [InlineData("(قصه) با Darvolinek، امشب؟ برو!")]
    [InlineData("گفت «برو» و رفت")]
    public void A_label_line_reads_as_the_same_line_in_a_paragraph(string logical) =>
        // The paragraph shaper lays lines out by the direction of each character from the logical text: where
        // it joins the same letters (no yeh, no lam-alef, no digits here), a label must draw the same line. The
        // two pick different codes for a few same-looking forms, so letters are compared by what they are.
        Assert.Equal(Letters(fack.RtlFix(logical)), Letters(ConvertedLineOrder.Display(V(logical))));

    private static readonly Dictionary<char, char> BaseOf = CPersianConverter.charStorage
        .Where(e => e.Key < '\u0700').SelectMany(e => e.Value.Select(f => (Form: f, Base: e.Key)))
        .DistinctBy(p => p.Form).ToDictionary(p => p.Form, p => p.Base);

    private static string Letters(string drawn) => string.Concat(drawn.Select(c => BaseOf.GetValueOrDefault(c, c)));

    private static string Codes(string s) => string.Join(" ", s.Select(c => c < 128 ? c.ToString() : $"{(int)c:X4}"));
}

[Collection("Statics")]
public class ConvertedLinesInTheGameTests
{
    [Fact]
    public void The_welcome_back_line_is_drawn_in_reading_order_while_the_label_keeps_the_converters_text()
    {
        using var g = new GameHost();
        g.ComeBackAt(g.Level(2));
        g.Wait(1);
        var welcome = CPersianConverter.ToPersian(MainMenuBuilder.WELCOME_BACK_TEXT);
        // The label keeps the converter's text: that is what it was given.
        Assert.Contains(g.Shown("SecondPlayInfo")!.GetComponentsInChildren<Label>(), l => l.Text == welcome);

        var renderer = new RecordingRenderer();
        g.World.Draw(renderer);
        var drawn = renderer.Texts.Select(t => t.Text).ToList();
        // Read from the right: خوش برگشتی, its "!", a space, then the rest of the sentence.
        Assert.Contains(CPersianConverter.ToPersian("قصه منتظر توست.") + " !" + CPersianConverter.ToPersian("خوش برگشتی"), drawn);
    }

    [Fact]
    public void A_paragraph_is_not_ordered_a_second_time()
    {
        var world = new World { LineOrder = ConvertedLineOrder.Instance };
        var canvas = new GameObject(world, "canvas");
        canvas.AddComponent<Canvas>();
        var obj = new GameObject("paragraph", canvas);
        obj.Transform.SizeDelta = new Vector2(2000, 200);
        var paragraph = obj.AddComponent<RTL>();
        paragraph.Font = FontFace.Load(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"));
        paragraph.Text = "سفر خوش! قصه منتظر توست.";
        world.Step(1 / 30f);

        var renderer = new RecordingRenderer();
        world.Draw(renderer);
        Assert.Equal(fack.RtlFix(paragraph.Text), Assert.Single(renderer.Texts).Text);
    }

    [Fact]
    public void Every_level_word_is_stored_in_the_converters_own_form_and_drawn_as_stored()
    {
        var words = ShippedWords.All;
        Assert.True(words.Count > 500, $"only {words.Count} words");
        foreach (var word in words)
        {
            // The form answers are compared and found words stored in: each letter's joined form by its
            // neighbours, the word mirrored; nothing of the drawn order reaches it.
            var forms = word.Select((c, i) => CPersianConverter.convertChar(i > 0 ? word[i - 1] : '\0', c, i + 1 < word.Length ? word[i + 1] : '\0'));
            var stored = CPersianConverter.ToPersian(word);
            Assert.Equal(string.Concat(forms.Reverse()), stored);
            Assert.Equal(stored, ConvertedLineOrder.Display(stored));
        }
    }
}
