using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A block of text in the object's rectangle: wrapped, aligned, optionally shrunk to fit. The layout is kept
/// until the text, the font settings or the rectangle's size change. A subclass can lay out one text and draw
/// another (as the right-to-left paragraph label does with its shaped text) through <see cref="DisplayText"/>,
/// <see cref="Layout(string)"/> and <see cref="GetDisplayLines"/>.
/// </summary>
public class Label : Graphic
{
    private static readonly FontFace StandIn = FontFace.Missing("missing");
    private const float Slack = 0.01f;

    private string _text = "";
    private LayoutKey _key;
    private TextLayout? _layout;
    private float _preferredWidth, _preferredHeight;

    /// <summary>The text laid out (and, unless a subclass says otherwise, drawn).</summary>
    public virtual string Text { get => _text; set => LayoutRebuilder.Set(this, ref _text, value ?? ""); }
    /// <summary>The font; without one nothing is drawn, but layout still works with rough stand-in metrics.</summary>
    public FontFace? Font { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>Font size in local units (a pixel height at the canvas's reference resolution).</summary>
    public float FontSize { get; set => LayoutRebuilder.Set(this, ref field, value); } = 36f;
    /// <summary>Where the block of lines sits in the rectangle, and how each line is aligned.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public TextWrapMode WrapMode { get; set => LayoutRebuilder.Set(this, ref field, value); } = TextWrapMode.Wrap;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set => LayoutRebuilder.Set(this, ref field, value); } = 1f;
    /// <summary>Shrinks the font, down to <see cref="MinFontSize"/>, until the text fits the rectangle without
    /// breaking a word.</summary>
    public bool BestFit { get; set; }
    /// <summary>Smallest size best fit may shrink to.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>The text that is drawn; the laid-out <see cref="Text"/> by default.</summary>
    protected virtual string DisplayText => Text;

    /// <summary>The layout of <see cref="Text"/> at the current settings.</summary>
    public TextLayout CurrentLayout
    {
        get
        {
            Refresh();
            return _layout!;
        }
    }

    /// <summary>Index in <see cref="Text"/> where each line starts.</summary>
    public IReadOnlyList<int> LineStarts => CurrentLayout.Starts;
    /// <summary>Each line's text.</summary>
    public IReadOnlyList<string> Lines => CurrentLayout.Lines;
    /// <summary>Number of laid-out lines (an empty text has one).</summary>
    public int LineCount => CurrentLayout.Lines.Count;
    /// <summary>The font size in use after best fit.</summary>
    public float ResolvedFontSize => CurrentLayout.FontSize;

    /// <summary>Width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            Refresh();
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped to the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            Refresh();
            return _preferredHeight;
        }
    }

    /// <summary>The size the text is laid out at: <see cref="FontSize"/> times the world's text scale.</summary>
    public float ScaledFontSize => FontSize * (GameObject?.World?.TextScale ?? 1f);

    /// <summary>The font that layout measures with.</summary>
    protected FontFace MeasureFont => Font ?? StandIn;

    /// <summary>Lays out any text with this label's font, size, rectangle, wrapping and best fit.</summary>
    public TextLayout Layout(string text)
    {
        text ??= "";
        var size = Transform.Size;
        var maxWidth = MaxLineWidth(size.X);
        var fontSize = ScaledFontSize;
        var first = LayoutAt(text, fontSize, maxWidth);
        if (!BestFit || Fits(first, size)) return first;

        // Largest whole size that fits; sizes between are not worth the layouts they cost.
        int lo = (int)MathF.Ceiling(MinFontSize), hi = (int)MathF.Floor(fontSize);
        if (hi == fontSize) hi--;
        TextLayout? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var attempt = LayoutAt(text, mid, maxWidth);
            if (Fits(attempt, size)) { best = attempt; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? LayoutAt(text, MathF.Min(MinFontSize, fontSize), maxWidth);
    }

    /// <summary>Where each line of <paramref name="text"/> would start in this label.</summary>
    public int[] ComputeLineStarts(string text) => Layout(text).Starts.ToArray();

    /// <summary>The lines drawn. By default the laid-out lines when the display text is the laid-out text,
    /// else a layout of the display text itself, each put in the world's <see cref="World.LineOrder"/>.</summary>
    protected virtual IReadOnlyList<string> GetDisplayLines(TextLayout layout)
    {
        var shown = DisplayText;
        var lines = shown == Text ? layout.Lines : Layout(shown).Lines;
        var order = GameObject.World.LineOrder;
        if (order == null) return lines;
        // A layout keeps its lines until something changes, so the ordered copy is made once per layout.
        if (!ReferenceEquals(lines, _orderedFrom) || order != _orderedBy)
        {
            _ordered = lines.Select(order.Order).ToArray();
            _orderedFrom = lines;
            _orderedBy = order;
        }
        return _ordered!;
    }

    private IReadOnlyList<string>? _orderedFrom;
    private ILineOrder? _orderedBy;
    private string[]? _ordered;

    /// <summary>A caret's place before character <paramref name="index"/> of <see cref="Text"/>: a zero-width
    /// rectangle as tall as a line, in local space.</summary>
    public RectF GetCaretRect(int index)
    {
        var layout = CurrentLayout;
        index = Math.Clamp(index, 0, Text.Length);
        var line = 0;
        while (line + 1 < layout.Starts.Count && layout.Starts[line + 1] <= index) line++;
        var lineText = layout.Lines[line];
        var inLine = Math.Clamp(index - layout.Starts[line], 0, lineText.Length);
        var x = LineLeft(layout.Widths[line]) + MeasureFont.MeasureWidth(lineText.AsSpan(0, inLine), layout.FontSize);
        var top = BlockTop(layout) - line * layout.LineAdvance;
        return new RectF(x, top - layout.LineHeight, 0, layout.LineHeight);
    }

    /// <summary>The character boundary of <see cref="Text"/> nearest to a local point: where a tap puts the caret.</summary>
    public int GetIndexAt(Vector2 local)
    {
        var layout = CurrentLayout;
        var line = (int)MathF.Floor((BlockTop(layout) - local.Y) / MathF.Max(layout.LineAdvance, 1e-3f));
        line = Math.Clamp(line, 0, layout.Lines.Count - 1);
        var text = layout.Lines[line];
        var x = local.X - LineLeft(layout.Widths[line]);
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var k = 1; k <= text.Length; k++)
        {
            if (char.IsHighSurrogate(text[k - 1])) continue; // inside a surrogate pair
            var d = MathF.Abs(x - MeasureFont.MeasureWidth(text.AsSpan(0, k), layout.FontSize));
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return layout.Starts[line] + best;
    }

    /// <summary>A ring drawn around every letter, in this colour; none when its alpha is 0.</summary>
    public Color Outline { get; set; } = Color.Clear;
    /// <summary>The ring's width in local units.</summary>
    public float OutlineWidth { get; set; } = 4f;

    // The ring is the text drawn eight times, shifted round a circle, under the text itself.
    private static readonly System.Numerics.Vector2[] OutlineDirections =
        Enumerable.Range(0, 8).Select(k => new System.Numerics.Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4))).ToArray();

    /// <inheritdoc />
    public override void Draw(DrawContext ctx)
    {
        var font = Font;
        if (font == null || font.IsMissing) return;
        var color = MeshBuilder.Faded(Color, ctx);
        if (color.A <= 0) return;
        var outline = Outline.A > 0 ? MeshBuilder.Faded(Outline, ctx) : Color.Clear;
        var layout = CurrentLayout;
        var lines = GetDisplayLines(layout);
        var m = Transform.LocalToWorld * ctx.WorldToScreen;
        var top = BlockTop(layout);
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            if (string.IsNullOrEmpty(text)) continue;
            var left = LineLeft(font.MeasureWidth(text, layout.FontSize));
            // Text space runs right and down from the line box's top-left; local space runs up.
            var textToLocal = new Matrix3x2(1, 0, 0, -1, left, top - i * layout.LineAdvance);
            if (outline.A > 0)
                foreach (var d in OutlineDirections)
                {
                    var shifted = textToLocal * Matrix3x2.CreateTranslation(d * OutlineWidth);
                    ctx.Renderer.DrawText(font, layout.FontSize, text, shifted * m, outline);
                }
            ctx.Renderer.DrawText(font, layout.FontSize, text, textToLocal * m, color);
        }
    }

    /// <summary>Local x where a line of the given width starts, by the horizontal alignment.</summary>
    protected float LineLeft(float lineWidth)
    {
        var r = Transform.Rect;
        return HorizontalFactor(Alignment) switch
        {
            0 => r.X,
            1 => r.XMax - lineWidth,
            _ => r.X + (r.Width - lineWidth) / 2,
        };
    }

    /// <summary>Local y of the first line's top, by the vertical alignment.</summary>
    protected float BlockTop(TextLayout layout)
    {
        var r = Transform.Rect;
        return VerticalFactor(Alignment) switch
        {
            0 => r.YMax,
            1 => r.Y + layout.Height,
            _ => r.Y + (r.Height + layout.Height) / 2,
        };
    }

    // 0 left, 0.5 centre, 1 right.
    internal static float HorizontalFactor(TextAnchor a) => ((int)a % 3) * 0.5f;
    // 0 upper, 0.5 middle, 1 lower.
    internal static float VerticalFactor(TextAnchor a) => ((int)a / 3) * 0.5f;

    private float MaxLineWidth(float rectWidth) =>
        // A wrapping label that has no width yet lays out on one line rather than a letter a line.
        WrapMode == TextWrapMode.Wrap && rectWidth > 0 ? rectWidth : float.PositiveInfinity;

    private bool Fits(TextLayout layout, Vector2 size) =>
        layout.Height <= size.Y + Slack && !layout.BrokeWord &&
        (WrapMode == TextWrapMode.Wrap || layout.Width <= size.X + Slack);

    private void Refresh()
    {
        var key = new LayoutKey(Text, Font, ScaledFontSize, Transform.Size, WrapMode, LineSpacing, BestFit, MinFontSize);
        if (_layout != null && key.Equals(_key)) return;
        _key = key;
        _layout = Layout(Text);
        // Preferred sizes ignore best fit: they say what the text would like, not what it was squeezed into.
        var natural = BestFit ? LayoutAt(Text, key.FontSize, MaxLineWidth(key.Size.X)) : _layout;
        _preferredHeight = natural.Height;
        _preferredWidth = WrapMode == TextWrapMode.Overflow
            ? natural.Width
            : LayoutAt(Text, key.FontSize, float.PositiveInfinity).Width;
    }

    private TextLayout LayoutAt(string text, float size, float maxWidth)
    {
        var font = MeasureFont;
        var starts = new List<int>();
        var ends = new List<int>();
        var brokeWord = false;
        var s = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', s);
            var e = nl < 0 ? text.Length : nl;
            var visibleEnd = e > s && text[e - 1] == '\r' ? e - 1 : e;
            WrapHardLine(text, s, visibleEnd, size, maxWidth, font, starts, ends, ref brokeWord);
            if (nl < 0) break;
            s = nl + 1;
        }

        var n = starts.Count;
        var lines = new string[n];
        var widths = new float[n];
        for (var i = 0; i < n; i++)
        {
            lines[i] = text.Substring(starts[i], ends[i] - starts[i]);
            widths[i] = font.MeasureWidth(lines[i], size);
        }
        var lineHeight = font.LineHeight(size);
        return new TextLayout(starts.ToArray(), lines, widths, size, lineHeight, lineHeight * LineSpacing, brokeWord);
    }

    private static bool IsBreak(char c) => c == ' ' || c == '\u200B';

    // Greedy: take words while the line (without the spaces it would end on) still fits.
    private static void WrapHardLine(string text, int s, int e, float size, float maxWidth, FontFace font,
        List<int> starts, List<int> ends, ref bool brokeWord)
    {
        var lineStart = s;
        while (true)
        {
            starts.Add(lineStart);
            if (float.IsPositiveInfinity(maxWidth))
            {
                ends.Add(e);
                return;
            }
            int fitEnd = -1, fitNext = -1, pos = lineStart, wordEnd = lineStart;
            var overflowed = false;
            while (pos < e)
            {
                wordEnd = pos;
                while (wordEnd < e && !IsBreak(text[wordEnd])) wordEnd++;
                var next = wordEnd;
                while (next < e && IsBreak(text[next])) next++;
                if (font.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), size) > maxWidth + Slack)
                {
                    overflowed = true;
                    break;
                }
                if (next >= e)
                {
                    ends.Add(e);
                    return;
                }
                if (wordEnd > lineStart) { fitEnd = wordEnd; fitNext = next; }
                pos = next;
            }
            if (!overflowed)
            {
                ends.Add(e);
                return;
            }
            if (fitEnd < 0)
            {
                // Nothing before this word: it is wider than a line on its own, so it is cut where it stops fitting.
                var cut = lineStart + FittingChars(text, lineStart, wordEnd, size, maxWidth, font);
                ends.Add(cut);
                brokeWord = true;
                lineStart = cut;
                continue;
            }
            ends.Add(fitEnd);
            lineStart = fitNext;
        }
    }

    private static int FittingChars(string text, int start, int end, float size, float maxWidth, FontFace font)
    {
        int lo = 1, hi = end - start - 1, best = 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (font.MeasureWidth(text.AsSpan(start, mid), size) <= maxWidth + Slack) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // Never split a surrogate pair.
        if (char.IsHighSurrogate(text[start + best - 1])) best = best > 1 ? best - 1 : Math.Min(2, end - start);
        return best;
    }

    private readonly record struct LayoutKey(string Text, FontFace? Font, float FontSize, Vector2 Size, TextWrapMode Wrap,
        float Spacing, bool BestFit, float MinSize);
}
