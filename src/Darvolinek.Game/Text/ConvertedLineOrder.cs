using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Text;

/// <summary>
/// The drawn order of a label line made by <see cref="CPersianConverter.ToPersian"/>. The converter mirrors the
/// Persian letters, leaves the spaces at the ends of every run of other characters on the right-to-left side,
/// and keeps what is between them (a number, a Latin word, marks) in its own left-to-right order. That is right
/// for the number or the word and wrong for the marks that stand beside them in the same run: «سکه 30!» would
/// show its "!" between the number and the word instead of at the line's end, and a bracket would face away
/// from what it holds. Here the marks of each run take the direction of the Persian text (turned round,
/// brackets facing the other way), so what came after the number or word in the sentence lands on its left;
/// the number or word itself still reads left to right.
/// </summary>
/// <remarks>
/// Only the drawing changes: the converter's output, in which answers and found words are stored and compared,
/// stays what it is. A line with no joined letter form in it (Latin text, or Persian typed but not converted) is
/// not the converter's and is drawn as it is. Lines put together by hand in drawn order (a number and a space
/// beside a converted word) hold no marks to move and come out as they are.
/// </remarks>
public sealed class ConvertedLineOrder : ILineOrder
{
    public static ConvertedLineOrder Instance { get; } = new();

    public string Order(string line) => Display(line);

    /// <summary>The drawn form of one converted line (no line breaks in it).</summary>
    public static string Display(string line)
    {
        if (!HasJoinedForm(line)) return line;
        char[]? chars = null;
        for (var i = 0; i < line.Length;)
        {
            if (WasPersian(line[i]))
            {
                i++;
                continue;
            }
            var end = i;
            while (end < line.Length && !WasPersian(line[end])) end++;
            // The spaces at the run's ends are placed already; what is between them is in sentence order.
            var from = i;
            var to = end;
            while (from < to && line[from] == ' ') from++;
            while (to > from && line[to - 1] == ' ') to--;
            if (Placed(line.AsSpan(from, to - from)) is { } run)
            {
                chars ??= line.ToCharArray();
                run.CopyTo(chars, from);
            }
            i = end;
        }
        return chars == null ? line : new string(chars);
    }

    // The inside of a run, in the sentence's order, as it should be drawn; null when it is drawn as it is.
    private static char[]? Placed(ReadOnlySpan<char> run)
    {
        if (run.IsEmpty) return null;
        int first = -1, last = -1;
        for (var k = 0; k < run.Length; k++)
        {
            if (!IsStrong(run, k)) continue;
            if (first < 0) first = k;
            last = k;
        }
        var placed = new char[run.Length];
        if (first < 0)
        {
            // Only marks: they read right to left with the words around them.
            for (var k = 0; k < run.Length; k++) placed[k] = Mirror(run[run.Length - 1 - k]);
            return placed.AsSpan().SequenceEqual(run) ? null : placed;
        }
        // What came before the number or word goes to its right, what came after to its left.
        var at = 0;
        for (var k = run.Length - 1; k > last; k--) placed[at++] = Mirror(run[k]);
        for (var k = first; k <= last; k++) placed[at++] = run[k];
        for (var k = first - 1; k >= 0; k--) placed[at++] = Mirror(run[k]);
        return placed.AsSpan().SequenceEqual(run) ? null : placed;
    }

    // Letters and digits read left to right, and so do the signs that belong to a number: a percent sign after
    // a digit, a plus or minus before one.
    private static bool IsStrong(ReadOnlySpan<char> run, int k)
    {
        var c = run[k];
        if (char.IsLetterOrDigit(c)) return true;
        return (c == '%' && k > 0 && char.IsDigit(run[k - 1]))
               || (c is '+' or '-' && k + 1 < run.Length && char.IsDigit(run[k + 1]));
    }

    // What the converter mirrored letter by letter: the Arabic block and the presentation forms. Its digits
    // come from ASCII digits, which it kept in their run, so they are not among them.
    private static bool WasPersian(char c) =>
        (c is >= '\u0600' and <= '\u06FF' && c is not (>= '\u0660' and <= '\u0669') and not (>= '\u06F0' and <= '\u06F9'))
        || c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static bool HasJoinedForm(string line)
    {
        foreach (var c in line)
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
        return false;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB', '\u2039' => '\u203A', '\u203A' => '\u2039',
        _ => c,
    };
}
