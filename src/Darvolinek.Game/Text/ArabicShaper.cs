using System.Buffers;
using System.Globalization;

namespace Darvolinek.Game.Text;

/// <summary>
/// Contextual shaper and line mirror for paragraph text. The text renderer neither joins
/// Arabic-script letters nor lays text out right to left, so every line is turned into
/// presentation forms (with lam-alef ligatures) and reordered so that drawing it left to right
/// shows it right to left. Latin words and numbers keep their own left-to-right order inside
/// the mirrored line.
/// </summary>
internal static class ArabicShaper
{
    private enum Joining : byte
    {
        None,
        Right,   // joins only the letter before it (alef, dal, reh, waw, ...)
        Dual,    // joins on both sides
        Causing, // tatweel and the zero-width joiner: joins both sides, has no forms itself
    }

    private enum Direction : byte
    {
        Neutral,
        Rtl,
        Ltr,
        Number,
    }

    private const char LAM = '\u0644';
    private const char ZERO_WIDTH_JOINER = '\u200D';
    private const int STACK_LIMIT = 256;

    // Arabic block: joining class and isolated presentation code of each letter. The other
    // forms follow the isolated one: final +1, and for dual-joining letters initial +2, medial +3.
    private static readonly Joining[] joiningOf = new Joining[256];
    private static readonly char[] isoOf = new char[256];
    private static readonly bool[] isMarkOf = new bool[256];

    static ArabicShaper()
    {
        void Letter(char code, char iso, Joining joining)
        {
            joiningOf[code - 0x0600] = joining;
            isoOf[code - 0x0600] = iso;
        }

        Letter('\u0622', '\uFE81', Joining.Right);   // alef with madda
        Letter('\u0623', '\uFE83', Joining.Right);   // alef with hamza above
        Letter('\u0624', '\uFE85', Joining.Right);   // waw with hamza
        Letter('\u0625', '\uFE87', Joining.Right);   // alef with hamza below
        Letter('\u0626', '\uFE89', Joining.Dual);    // yeh with hamza
        Letter('\u0627', '\uFE8D', Joining.Right);   // alef
        Letter('\u0628', '\uFE8F', Joining.Dual);    // beh
        Letter('\u0629', '\uFE93', Joining.Right);   // teh marbuta
        Letter('\u062A', '\uFE95', Joining.Dual);    // teh
        Letter('\u062B', '\uFE99', Joining.Dual);    // theh
        Letter('\u062C', '\uFE9D', Joining.Dual);    // jeem
        Letter('\u062D', '\uFEA1', Joining.Dual);    // hah
        Letter('\u062E', '\uFEA5', Joining.Dual);    // khah
        Letter('\u062F', '\uFEA9', Joining.Right);   // dal
        Letter('\u0630', '\uFEAB', Joining.Right);   // thal
        Letter('\u0631', '\uFEAD', Joining.Right);   // reh
        Letter('\u0632', '\uFEAF', Joining.Right);   // zain
        Letter('\u0633', '\uFEB1', Joining.Dual);    // seen
        Letter('\u0634', '\uFEB5', Joining.Dual);    // sheen
        Letter('\u0635', '\uFEB9', Joining.Dual);    // sad
        Letter('\u0636', '\uFEBD', Joining.Dual);    // dad
        Letter('\u0637', '\uFEC1', Joining.Dual);    // tah
        Letter('\u0638', '\uFEC5', Joining.Dual);    // zah
        Letter('\u0639', '\uFEC9', Joining.Dual);    // ain
        Letter('\u063A', '\uFECD', Joining.Dual);    // ghain
        Letter('\u0640', '\u0640', Joining.Causing); // tatweel
        Letter('\u0641', '\uFED1', Joining.Dual);    // feh
        Letter('\u0642', '\uFED5', Joining.Dual);    // qaf
        Letter('\u0643', '\uFED9', Joining.Dual);    // kaf
        Letter('\u0644', '\uFEDD', Joining.Dual);    // lam
        Letter('\u0645', '\uFEE1', Joining.Dual);    // meem
        Letter('\u0646', '\uFEE5', Joining.Dual);    // noon
        Letter('\u0647', '\uFEE9', Joining.Dual);    // heh
        Letter('\u0648', '\uFEED', Joining.Right);   // waw
        Letter('\u0649', '\uFEEF', Joining.Right);   // alef maksura
        Letter('\u064A', '\uFEF1', Joining.Dual);    // yeh
        Letter('\u0671', '\uFB50', Joining.Right);   // alef wasla
        Letter('\u0679', '\uFB66', Joining.Dual);    // tteh
        Letter('\u067E', '\uFB56', Joining.Dual);    // peh
        Letter('\u0686', '\uFB7A', Joining.Dual);    // tcheh
        Letter('\u0688', '\uFB88', Joining.Right);   // ddal
        Letter('\u0691', '\uFB8C', Joining.Right);   // rreh
        Letter('\u0698', '\uFB8A', Joining.Right);   // jeh
        Letter('\u06A4', '\uFB6A', Joining.Dual);    // veh
        Letter('\u06A9', '\uFB8E', Joining.Dual);    // keheh
        Letter('\u06AF', '\uFB92', Joining.Dual);    // gaf
        Letter('\u06BE', '\uFBAA', Joining.Dual);    // heh doachashmee
        Letter('\u06C0', '\uFBA4', Joining.Right);   // heh with yeh above
        Letter('\u06C1', '\uFBA6', Joining.Dual);    // heh goal
        Letter('\u06CC', '\uFBFC', Joining.Dual);    // Persian yeh
        Letter('\u06D2', '\uFBAE', Joining.Right);   // yeh barree
        Letter('\u06D3', '\uFBB0', Joining.Right);   // yeh barree with hamza

        // Harakat, superscript alef and the Quranic marks: a positioned mark would land on the
        // wrong letter once the line is mirrored, so all of them are dropped.
        for (int i = 0; i < 256; i++)
        {
            isMarkOf[i] = CharUnicodeInfo.GetUnicodeCategory((char)(0x0600 + i)) == UnicodeCategory.NonSpacingMark;
        }
    }

    /// <summary>
    /// Shapes and mirrors every line of <paramref name="text"/> on its own. Line breaks (LF, CR
    /// LF or CR) are kept as they are and the lines stay in their order.
    /// </summary>
    public static string Shape(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        ReadOnlySpan<char> source = text;
        char[]? rented = null;
        // Marks are dropped and ligatures merge two letters, so a line never grows.
        Span<char> output = source.Length <= STACK_LIMIT
            ? stackalloc char[source.Length]
            : (rented = ArrayPool<char>.Shared.Rent(source.Length));
        try
        {
            int written = 0;
            int start = 0;
            while (true)
            {
                int found = source[start..].IndexOfAny('\r', '\n');
                int end = found < 0 ? source.Length : start + found;
                written += ShapeLine(source[start..end], output[written..]);
                if (end == source.Length)
                {
                    break;
                }

                output[written++] = source[end];
                start = end + 1;
                if (source[end] == '\r' && start < source.Length && source[start] == '\n')
                {
                    output[written++] = '\n';
                    start++;
                }
            }

            return new string(output[..written]);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// Shapes one line (without line breaks) into <paramref name="destination"/> in display
    /// order and returns the number of characters written, at most the line's length.
    /// </summary>
    internal static int ShapeLine(ReadOnlySpan<char> line, Span<char> destination)
    {
        char[]? rented = null;
        Span<char> letters = line.Length <= STACK_LIMIT
            ? stackalloc char[line.Length]
            : (rented = ArrayPool<char>.Shared.Rent(line.Length));
        try
        {
            // Dropping the marks first is what makes them transparent: the letters on either
            // side of a haraka become neighbours and join as if it were not there.
            int count = 0;
            foreach (char c in line)
            {
                if (!IsArabicMark(c))
                {
                    letters[count++] = c;
                }
            }

            int written = Join(letters[..count], destination);
            Reorder(destination[..written]);
            return written;
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    // Picks each letter's contextual form, in logical order.
    private static int Join(ReadOnlySpan<char> letters, Span<char> destination)
    {
        int written = 0;
        for (int i = 0; i < letters.Length; i++)
        {
            char c = letters[i];
            bool joinsBefore = i > 0 && JoinsForward(letters[i - 1]);

            char ligature = c == LAM && i + 1 < letters.Length ? LamAlefIsolated(letters[i + 1]) : '\0';
            if (ligature != '\0')
            {
                // The ligature ends in an alef, so like alef it joins only backwards.
                destination[written++] = joinsBefore ? (char)(ligature + 1) : ligature;
                i++;
                continue;
            }

            Joining joining = JoiningOf(c);
            if (joining is Joining.Dual or Joining.Right)
            {
                bool joinsAfter = joining == Joining.Dual && i + 1 < letters.Length && JoinsBackward(letters[i + 1]);
                char iso = isoOf[c - 0x0600];
                destination[written++] = (joinsBefore, joinsAfter) switch
                {
                    (true, true) => (char)(iso + 3),
                    (false, true) => (char)(iso + 2),
                    (true, false) => (char)(iso + 1),
                    // The letter's own code renders as its isolated shape, and leaving it in
                    // place lets callers recognise it afterwards (the Persian yeh fix does).
                    _ => c,
                };
            }
            else
            {
                destination[written++] = (uint)(c - '0') <= 9 ? (char)('\u06F0' + (c - '0')) : c;
            }
        }

        return written;
    }

    // Mirrors the line: every maximal run of left-to-right text (Latin letters, numbers and
    // the spaces or punctuation between them) is kept in order, everything else is reversed.
    private static void Reorder(Span<char> line)
    {
        Direction[]? rented = null;
        Span<Direction> directions = line.Length <= STACK_LIMIT
            ? stackalloc Direction[line.Length]
            : (rented = ArrayPool<Direction>.Shared.Rent(line.Length));
        try
        {
            for (int i = 0; i < line.Length; i++)
            {
                directions[i] = DirectionOf(line[i]);
            }

            AttachNumberSigns(line, directions[..line.Length]);

            int pos = 0;
            while (pos < line.Length)
            {
                Direction direction = directions[pos];
                if (direction is Direction.Ltr or Direction.Number)
                {
                    int last = pos;
                    int scan = pos + 1;
                    while (scan < line.Length && directions[scan] != Direction.Rtl)
                    {
                        if (directions[scan] is Direction.Ltr or Direction.Number)
                        {
                            last = scan;
                        }

                        scan++;
                    }

                    // Pre-reversed, so the final reversal of the line puts it back in order.
                    line[pos..(last + 1)].Reverse();
                    pos = last + 1;
                    continue;
                }

                if (direction == Direction.Neutral)
                {
                    // Outside left-to-right runs a bracket is read right to left, so it has to
                    // be drawn facing the other way.
                    line[pos] = Mirror(line[pos]);
                }

                pos++;
            }

            line.Reverse();
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<Direction>.Shared.Return(rented);
            }
        }
    }

    // Percent, degree and currency signs stick to the number they touch ("50%" stays "50%").
    private static void AttachNumberSigns(ReadOnlySpan<char> line, Span<Direction> directions)
    {
        int i = 0;
        while (i < line.Length)
        {
            if (!IsNumberSign(line[i]))
            {
                i++;
                continue;
            }

            int start = i;
            while (i < line.Length && IsNumberSign(line[i]))
            {
                i++;
            }

            bool touchesNumber = (start > 0 && directions[start - 1] == Direction.Number)
                || (i < line.Length && directions[i] == Direction.Number);
            if (touchesNumber)
            {
                directions[start..i].Fill(Direction.Number);
            }
        }
    }

    private static bool IsNumberSign(char c) =>
        c is '%' or '#' or '$' or '\u00B0' or '\u066A' or '\u2030' or '\u20AC' or '\u00A3' or '\u00A5' or '\uFDFC';

    private static Direction DirectionOf(char c)
    {
        if ((uint)(c - '0') <= 9 || (uint)(c - '\u0660') <= 9 || (uint)(c - '\u06F0') <= 9)
        {
            return Direction.Number;
        }

        // Hebrew, Arabic, Syriac, Thaana, NKo and the Arabic extensions; Hebrew and Arabic
        // presentation forms.
        if ((uint)(c - 0x0590) <= 0x08FF - 0x0590 || (uint)(c - 0xFB1D) <= 0xFDFF - 0xFB1D || (uint)(c - 0xFE70) <= 0xFEFF - 0xFE70)
        {
            return Direction.Rtl;
        }

        // Surrogate halves travel with a left-to-right run so that a pair is never split.
        if (char.IsLetterOrDigit(c) || char.IsSurrogate(c))
        {
            return Direction.Ltr;
        }

        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            ? Direction.Ltr
            : Direction.Neutral;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };

    private static char LamAlefIsolated(char next) => next switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    private static bool IsArabicMark(char c) => (uint)(c - 0x0600) <= 0xFF && isMarkOf[c - 0x0600];

    private static Joining JoiningOf(char c)
    {
        if ((uint)(c - 0x0600) <= 0xFF)
        {
            return joiningOf[c - 0x0600];
        }

        return c == ZERO_WIDTH_JOINER ? Joining.Causing : Joining.None;
    }

    private static bool JoinsForward(char c) => JoiningOf(c) is Joining.Dual or Joining.Causing;

    private static bool JoinsBackward(char c) => JoiningOf(c) is Joining.Dual or Joining.Right or Joining.Causing;
}
