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
