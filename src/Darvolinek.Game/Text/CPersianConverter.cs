using System.Buffers;
using System.Collections.ObjectModel;

namespace Darvolinek.Game.Text;

/// <summary>
/// The game's own Persian shaper for words and short labels. It swaps each letter for its
/// joined presentation form and mirrors the line so that text drawn left to right reads
/// right to left. Board answers are compared and saved in this form, so the output must
/// depend on the input alone: no culture, no state, no caching that could differ between runs.
/// </summary>
public static class CPersianConverter
{
    // Letters that join on both sides. The flag marks the Arabic-only letters whose isolated
    // form is taken from the presentation block instead of the letter's own code.
    private static readonly (char Code, char Iso, bool Arabic)[] DualJoining =
    [
        ('\u0628', '\uFE8F', false), // beh
        ('\u067E', '\uFB56', false), // peh
        ('\u062A', '\uFE95', false), // teh
        ('\u062B', '\uFE99', false), // theh
        ('\u062C', '\uFE9D', false), // jeem
        ('\u0686', '\uFB7A', false), // tcheh
        ('\u062D', '\uFEA1', false), // hah
        ('\u062E', '\uFEA5', false), // khah
        ('\u0633', '\uFEB1', false), // seen
        ('\u0634', '\uFEB5', false), // sheen
        ('\u0635', '\uFEB9', false), // sad
        ('\u0636', '\uFEBD', false), // dad
        ('\u0637', '\uFEC1', false), // tah
        ('\u0638', '\uFEC5', false), // zah
        ('\u0639', '\uFEC9', false), // ain
        ('\u063A', '\uFECD', false), // ghain
        ('\u0641', '\uFED1', false), // feh
        ('\u0642', '\uFED5', false), // qaf
        ('\u06A9', '\uFB8E', false), // keheh
        ('\u06AF', '\uFB92', false), // gaf
        ('\u0644', '\uFEDD', false), // lam
        ('\u0645', '\uFEE1', false), // meem
        ('\u0646', '\uFEE5', false), // noon
        ('\u0647', '\uFEE9', false), // heh
        ('\u06CC', '\uFBFC', false), // Persian yeh
        ('\u064A', '\uFEF1', true),  // Arabic yeh
        ('\u0643', '\uFED9', true),  // Arabic kaf
        ('\u0626', '\uFE89', true),  // yeh with hamza
    ];

    // Letters that join only to the letter before them.
    private static readonly (char Code, char Iso, bool Arabic)[] BackwardJoining =
    [
        ('\u0627', '\uFE8D', false), // alef
        ('\u0622', '\uFE81', false), // alef with madda
        ('\u062F', '\uFEA9', false), // dal
        ('\u0630', '\uFEAB', false), // thal
        ('\u0631', '\uFEAD', false), // reh
        ('\u0632', '\uFEAF', false), // zain
        ('\u0698', '\uFB8A', false), // jeh
        ('\u0648', '\uFEED', false), // waw
        ('\u0629', '\uFE93', true),  // teh marbuta
        ('\u0649', '\uFEEF', true),  // alef maksura
        ('\u0624', '\uFE85', true),  // waw with hamza
        ('\u0623', '\uFE83', true),  // alef with hamza above
        ('\u0625', '\uFE87', true),  // alef with hamza below
    ];

    private const char PERSIAN_ZERO = '\u06F0';

    // Texts up to this length are converted on the stack; longer ones borrow a pooled buffer.
    private const int STACK_LIMIT = 512;

    // The hot path never touches the dictionaries: a character indexes slotOf directly, and a
    // non-zero slot points at four consecutive forms and one joining flag.
    private static readonly byte[] slotOf = new byte[char.MaxValue + 1];
    private static readonly char[] formsBySlot;
    private static readonly bool[] joinsNextBySlot;

    /// <summary>
    /// Forms of every letter the converter knows, keyed by character code: index 0 isolated,
    /// 1 final, 2 initial, 3 medial. Both the letters' own codes and their isolated
    /// presentation codes are keys.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, IReadOnlyList<char>> charStorage;

    /// <summary>
    /// Joining behaviour of every key of <see cref="charStorage"/>: whether the letter joins the
    /// next letter and whether it joins the preceding one.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, (bool JoinsNext, bool JoinsPrev)> boolStorage;

    static CPersianConverter()
    {
        // Two keys per letter, plus slot 0 kept empty for "not a letter".
        int slots = 2 * (DualJoining.Length + BackwardJoining.Length) + 1;
        formsBySlot = new char[4 * slots];
        joinsNextBySlot = new bool[slots];

        var forms = new Dictionary<char, IReadOnlyList<char>>();
        var joins = new Dictionary<char, (bool, bool)>();
        byte slot = 1;

        void Add(char key, char iso, char fin, char ini, char med, bool joinsNext)
        {
            slotOf[key] = slot;
            formsBySlot[4 * slot] = iso;
            formsBySlot[4 * slot + 1] = fin;
            formsBySlot[4 * slot + 2] = ini;
            formsBySlot[4 * slot + 3] = med;
            joinsNextBySlot[slot] = joinsNext;
            forms[key] = Array.AsReadOnly(new[] { iso, fin, ini, med });
            joins[key] = (joinsNext, true);
            slot++;
        }

        // The presentation blocks lay a letter's forms out as iso, fin, ini, med in a row.
        foreach (var (code, iso, arabic) in DualJoining)
        {
            char fin = (char)(iso + 1), ini = (char)(iso + 2), med = (char)(iso + 3);
            Add(code, arabic ? iso : code, fin, ini, med, joinsNext: true);
            Add(iso, iso, fin, ini, med, joinsNext: true);
        }

        // A backward-only letter has no initial or medial shape; when a letter follows it the
        // table still answers, with the isolated or final shape it really takes.
        foreach (var (code, iso, arabic) in BackwardJoining)
        {
            char fin = (char)(iso + 1);
            Add(code, arabic ? iso : code, fin, iso, fin, joinsNext: false);
            Add(iso, iso, fin, iso, fin, joinsNext: false);
        }

        // Read-only views: the tables are the game's, not their readers'. The shaping itself reads the slot arrays.
        charStorage = new ReadOnlyDictionary<char, IReadOnlyList<char>>(forms);
        boolStorage = new ReadOnlyDictionary<char, (bool, bool)>(joins);
    }

    /// <summary>
    /// Converts a whole text to display form: every line is shaped and mirrored on its own,
    /// lines are joined with a line feed, and ASCII digits become Persian digits.
    /// </summary>
    /// <param name="input">Text in logical order; lines may end with CR LF, LF or CR.</param>
    /// <returns>The display form; the empty text for <c>null</c> or empty input.</returns>
    public static string ToPersian(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return string.Empty;
        }

        // Words and short labels are a single line: shape straight into the result.
        if (input.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return string.Create(input.Length, input, static (span, source) => ConvertLine(source, span, digits: true));
        }

        ReadOnlySpan<char> text = input;
        char[]? rented = null;
        // Shaping maps characters one to one and a line break never grows, so the input
        // length bounds the output.
        Span<char> output = text.Length <= STACK_LIMIT
            ? stackalloc char[text.Length]
            : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        try
        {
            int written = 0;
            int start = 0;
            while (true)
            {
                int found = text[start..].IndexOfAny('\r', '\n');
                int end = found < 0 ? text.Length : start + found;
                ConvertLine(text[start..end], output.Slice(written, end - start), digits: true);
                written += end - start;
                if (end == text.Length)
                {
                    break;
                }

                start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
                // A break at the very end closes the last line; it does not open an empty one.
                if (start == text.Length)
                {
                    break;
                }

                output[written++] = '\n';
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
    /// Shapes and mirrors one line. Persian characters come out in mirrored order, while every
    /// run of other characters (Latin, digits of any script with their separators, spaces, the
    /// zero-width non-joiner) keeps its own left-to-right order in the mirrored position. Digits
    /// are left as they are.
    /// </summary>
    /// <param name="line">One line in logical order.</param>
    /// <returns>The line in display order; the empty text for <c>null</c>.</returns>
    public static string faConvertLine(string? line)
    {
        if (string.IsNullOrEmpty(line))
        {
            return string.Empty;
        }

        return string.Create(line.Length, line, static (span, source) => ConvertLine(source, span, digits: false));
    }

    /// <summary>
    /// The display form of <paramref name="curr"/> between its unconverted neighbours. A
    /// neighbour the tables do not know (space, hamza, a diacritic, the zero-width non-joiner,
    /// <c>'\0'</c> at either end) breaks the joining on that side.
    /// </summary>
    /// <param name="prev">The character before, or <c>'\0'</c> at the start of the line.</param>
    /// <param name="curr">The character to convert.</param>
    /// <param name="next">The character after, or <c>'\0'</c> at the end of the line.</param>
    /// <returns>The chosen form, or <paramref name="curr"/> itself when it is not a known letter.</returns>
    public static char convertChar(char prev, char curr, char next)
    {
        int slot = slotOf[curr];
        if (slot == 0)
        {
            return curr;
        }

        int prevSlot = slotOf[prev];
        int form = (prevSlot != 0 && joinsNextBySlot[prevSlot] ? 1 : 0) + (slotOf[next] != 0 ? 2 : 0);
        return formsBySlot[4 * slot + form];
    }

    /// <summary>
    /// Whether the converter shapes <paramref name="ch"/>: codes in the Arabic block
    /// (U+0600..U+06FF) or in Arabic Presentation Forms-B (U+FE70..U+FEFF). Forms-A codes such
    /// as the isolated keheh are left alone.
    /// </summary>
    public static bool isFarsi(char ch) =>
        (uint)(ch - 0x0600) <= 0x00FF || (uint)(ch - 0xFE70) <= 0x008F;

    // Persian and Arabic-Indic digits, the Arabic percent sign and the decimal and thousands
    // separators sit in the Arabic block, yet a number reads left to right like any other, so
    // they travel with the runs that keep their order: "۴۵٬۰۰۰" must not come out reversed.
    private static bool IsNumeral(char c) =>
        (uint)(c - '\u06F0') <= 9 || (uint)(c - '\u0660') <= 12;

    // Writes the converted line into destination (same length as source). Each run of
    // non-Persian characters is written reversed, so that the final reversal of the whole
    // line restores its order while mirroring its position.
    private static void ConvertLine(ReadOnlySpan<char> source, Span<char> destination, bool digits)
    {
        int runStart = 0;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (isFarsi(c) && !IsNumeral(c))
            {
                KeepRunOrder(destination[runStart..i]);
                char prev = i > 0 ? source[i - 1] : '\0';
                char next = i + 1 < source.Length ? source[i + 1] : '\0';
                destination[i] = convertChar(prev, c, next);
                runStart = i + 1;
            }
            else
            {
                destination[i] = digits && (uint)(c - '0') <= 9 ? (char)(PERSIAN_ZERO + (c - '0')) : c;
            }
        }

        KeepRunOrder(destination[runStart..source.Length]);
        destination[..source.Length].Reverse();
    }

    // Pre-reverses a run so that the line's final reversal restores its order. Spaces at either
    // end of the run belong to the right-to-left text around it, not to the number or Latin word
    // inside: they stay where the mirror puts them, so "۱۲ سکه" keeps its space between the two.
    private static void KeepRunOrder(Span<char> run)
    {
        int start = 0, end = run.Length;
        while (start < end && run[start] == ' ') start++;
        while (end > start && run[end - 1] == ' ') end--;
        run[start..end].Reverse();
    }
}
