namespace Darvolinek.Engine.UI;

/// <summary>The lines a label made of a text at its settings.</summary>
public sealed class TextLayout
{
    internal TextLayout(int[] starts, string[] lines, float[] widths, float fontSize, float lineHeight, float lineAdvance, bool brokeWord)
    {
        Starts = starts;
        Lines = lines;
        Widths = widths;
        FontSize = fontSize;
        LineHeight = lineHeight;
        LineAdvance = lineAdvance;
        BrokeWord = brokeWord;
        Width = widths.Length == 0 ? 0 : widths.Max();
        Height = lines.Length == 0 ? 0 : lineHeight + (lines.Length - 1) * lineAdvance;
    }

    /// <summary>Index in the laid-out text where each line starts.</summary>
    public IReadOnlyList<int> Starts { get; }
    /// <summary>Each line's text, without its break (the '\n', or the spaces a wrap fell on).</summary>
    public IReadOnlyList<string> Lines { get; }
    /// <summary>Each line's width in local units.</summary>
    public IReadOnlyList<float> Widths { get; }
    /// <summary>The font size the lines were made at (smaller than asked for when best fit shrank it).</summary>
    public float FontSize { get; }
    /// <summary>Height of one line box.</summary>
    public float LineHeight { get; }
    /// <summary>Distance from one line's top to the next one's (line height times line spacing).</summary>
    public float LineAdvance { get; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; }
    /// <summary>Height of all the lines together.</summary>
    public float Height { get; }
    /// <summary>True when some word had to be broken because it was wider than a whole line.</summary>
    public bool BrokeWord { get; }
}
