using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle;

/// <summary>How the wheel takes letters from a finger or the mouse.</summary>
public enum ELetterInput
{
    /// <summary>A drag spells a word, and taps on single letters spell one letter at a time.</summary>
    Both = 0,
    /// <summary>Only drags: a press and release on one letter checks that letter, as drags always did.</summary>
    Drag = 1,
    /// <summary>Only taps: a press takes the letter under it and nothing it slides over.</summary>
    Tap = 2,
}

/// <summary>
/// The player's choice of <see cref="ELetterInput"/>, kept in the store under "LetterInput", and the keyboard's
/// letters: the Persian standard layout, with the same keys on a Latin layout taken as the Persian letters they
/// carry, so a player without a Persian layout can still type.
/// </summary>
public static class LetterInput
{
    /// <summary>Preference key of the choice.</summary>
    public const string KEY = "LetterInput";

    /// <summary>The stored choice; anything unknown reads as <see cref="ELetterInput.Both"/>.</summary>
    public static ELetterInput Mode
    {
        get
        {
            var value = PlayerPrefs.GetInt(KEY, 0);
            return Enum.IsDefined(typeof(ELetterInput), value) ? (ELetterInput)value : ELetterInput.Both;
        }
        set => PlayerPrefs.SetInt(KEY, (int)value);
    }

    /// <summary>Taps select letters.</summary>
    public static bool TapsSelect => Mode != ELetterInput.Drag;

    // The Persian standard layout's letters on the keys of a US keyboard, unshifted; Shift gives the same letter
    // except on the two keys that carry a second one (آ on H, ژ on C).
    private const string LATIN = "qwertyuiop[]asdfghjkl;'zxcvbnm,\\";
    private const string PERSIAN = "ضصثقفغعهخحجچشسیبلاتنمکگظطزرذدپوپ";

    /// <summary>The wheel letter a typed character stands for, or '\0' when it stands for none. Persian letters
    /// are taken as they are, with the Arabic forms a keyboard may send folded into the Persian ones.</summary>
    public static char ToLetter(char typed)
    {
        switch (typed)
        {
            case 'H': return 'آ';
            case 'C': return 'ژ';
            case 'ي' or 'ى' or 'ئ': return 'ی';
            case 'ك': return 'ک';
            case 'ة' or 'ۀ': return 'ه';
            case 'أ' or 'إ' or 'ٱ': return 'ا';
            case 'ؤ': return 'و';
        }
        if (typed >= 'A' && typed <= 'Z') typed = char.ToLowerInvariant(typed);
        var k = LATIN.IndexOf(typed);
        if (k >= 0) return PERSIAN[k];
        return Art.LetterSprites.Alphabet.Contains(typed) ? typed : '\0';
    }

    /// <summary>Whether a wheel letter and a typed letter are the same letter (the wheel may hold an Arabic form).</summary>
    public static bool Same(char wheel, char letter) => wheel == letter || ToLetter(wheel) == letter;
}
