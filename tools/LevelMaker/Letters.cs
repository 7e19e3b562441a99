using System.Text;

namespace Darvolinek.LevelMaker;

/// <summary>
/// The wheel's alphabet and the one spelling every word is brought to before it is compared, so that a word
/// from any source matches the letters the game draws.
/// </summary>
public static class Letters
{
    // آ is a letter of its own on the wheel: a player cannot make it from ا, so it is never folded into ا.
    public const string Alphabet = "آابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";

    private static readonly HashSet<char> AlphabetSet = [.. Alphabet];

    /// <summary>
    /// The word in the game's spelling, or null when it cannot be spelled on the wheel: it holds a space or a
    /// zero-width non-joiner (the wheel has no key for them), a hamza form, or a letter outside Persian.
    /// </summary>
    public static string? Normalize(string raw)
    {
        var sb = new StringBuilder(raw.Length);
        foreach (var c in raw.Trim())
        {
            switch (c)
            {
                case '\u064A' or '\u0649' or '\u06CC' or '\u06D0': sb.Append('ی'); break; // Arabic yeh, alef maksura
                case '\u0643' or '\u06A9': sb.Append('ک'); break;                         // Arabic kaf
                case '\u0640': break;                                                      // tatweel
                case >= '\u064B' and <= '\u065F': break;                                   // harakat, shadda, sukun
                case '\u0670': break;                                                      // superscript alef
                case '\u200D' or '\u200E' or '\u200F': break;                              // joiners and marks with no letter
                default:
                    if (!AlphabetSet.Contains(c)) return null;
                    sb.Append(c);
                    break;
            }
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>
    /// For a word whose standard spelling needs a hamza form or a zero-width non-joiner (مأمور, رؤیا, آن‌ها), the
    /// plain-letter spelling a player makes of it on the wheel (مامور, رویا, آنها); null for any other word.
    /// </summary>
    public static string? PlainOfMarked(string raw)
    {
        if (raw.IndexOfAny(['\u0623', '\u0624', '\u0625', '\u0626', '\u0621', '\u200C']) < 0) return null;
        var plain = raw.Replace('\u0623', 'ا').Replace('\u0625', 'ا').Replace('\u0624', 'و').Replace('\u0626', 'ی')
            .Replace("\u0621", "").Replace("\u200C", "");
        return Normalize(plain);
    }

    /// <summary>The letters of a word sorted: two words are made of the same tiles exactly when these agree.</summary>
    public static string SortedLetters(string word)
    {
        var a = word.ToCharArray();
        Array.Sort(a);
        return new string(a);
    }
}

/// <summary>A multiset of letters, counted per letter of the alphabet, for the "can it be spelled from the wheel" test.</summary>
public readonly struct LetterBag
{
    private readonly byte[] _counts;

    public LetterBag(string word)
    {
        _counts = new byte[Letters.Alphabet.Length];
        foreach (var c in word)
        {
            var i = Letters.Alphabet.IndexOf(c);
            if (i < 0) throw new ArgumentException($"'{word}' holds a letter the wheel does not have: U+{(int)c:X4}");
            _counts[i]++;
        }
    }

    public bool Contains(LetterBag other)
    {
        for (var i = 0; i < _counts.Length; i++)
            if (other._counts[i] > _counts[i]) return false;
        return true;
    }
}
