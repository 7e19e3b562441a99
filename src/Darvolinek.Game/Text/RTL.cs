using System.Text;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Text;

/// <summary>
/// A paragraph label for Persian text. The stored text stays unshaped; what is drawn is worked out from it:
/// the unshaped text is laid out with this label's own settings to find where its lines break, the lines are
/// joined again with <see cref="LineEnding"/> between them, and the whole is shaped and mirrored by
/// <see cref="fack.RtlFix"/>, so every line reads right to left and breaks where the unshaped text would.
/// </summary>
public class RTL : Label
{
    private (string Text, System.Numerics.Vector2 Size, float FontSize, object? Font, TextWrapMode Wrap, bool Fit, string Ending, bool Active) _cacheKey;
    private string _display = "";
    private string[] _displayLines = Array.Empty<string>();

    /// <summary>Put between lines of the paragraph.</summary>
    public string LineEnding { get; set; } = Environment.NewLine;

    /// <summary>When false the stored text is drawn as it is.</summary>
    public bool active { get; set; } = true;

    /// <summary>The text as drawn: recomputed whenever the text, the font settings or the rectangle change.</summary>
    public string DisplayedText
    {
        get
        {
            Refresh();
            return _display;
        }
    }

    protected override string DisplayText => DisplayedText;

    protected override IReadOnlyList<string> GetDisplayLines(TextLayout layout)
    {
        Refresh();
        return _displayLines;
    }

    private void Refresh()
    {
        var key = (Text, Transform.Size, FontSize, (object?)Font, WrapMode, BestFit, LineEnding, active);
        if (key == _cacheKey && _displayLines.Length > 0) return;
        _cacheKey = key;
        _display = Compute();
        _displayLines = SplitLines(_display);
    }

    private string Compute()
    {
        var text = Text;
        if (!active) return text;
        var starts = Layout(text).Starts;
        if (starts.Count < 2) return fack.RtlFix(text);
        var built = new StringBuilder(text.Length + starts.Count * LineEnding.Length);
        for (var i = 0; i < starts.Count; i++)
        {
            var from = starts[i];
            var to = i + 1 < starts.Count ? starts[i + 1] : text.Length;
            built.Append(text, from, Math.Max(0, to - from));
            if (i + 1 < starts.Count && !EndsWithBreak(built)) built.Append(LineEnding);
        }
        return fack.RtlFix(built.ToString());
    }

    private static bool EndsWithBreak(StringBuilder sb) => sb.Length > 0 && sb[^1] is '\n' or '\r';

    // The drawn lines: the shaped text's own lines, without the spaces a break leaves at their ends, so that
    // alignment lines up the letters rather than the gaps.
    private static string[] SplitLines(string s)
    {
        var lines = s.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        if (lines.Length > 1 && lines[^1].Length == 0) lines = lines[..^1];
        for (var i = 0; i < lines.Length; i++) lines[i] = lines[i].Trim(' ');
        return lines;
    }
}
