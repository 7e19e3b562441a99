namespace Darvolinek.Game.Text;

// The game's code refers to this helper by its historical lower-case name.
#pragma warning disable CS8981

/// <summary>
/// Display form for paragraph text (the <c>RTL</c> label): shapes and mirrors each line and
/// draws the Persian yeh the Persian way.
/// </summary>
public static class fack
#pragma warning restore CS8981
{
    private const char PERSIAN_YEH = '\u06CC';
    private const char ARABIC_YEH = '\u064A';
    private const char ALEF_MAKSURA = '\u0649';
    private const char YEH_FINAL = '\uFEF2';
    private const char ALEF_MAKSURA_FINAL = '\uFEF0';

    /// <summary>
    /// Shapes <paramref name="str"/> for display: every line is joined into presentation forms
    /// (with lam-alef ligatures, diacritics left out, ASCII digits as Persian digits) and
    /// mirrored on its own, lines keeping their order. Final and isolated yeh come out dotless.
    /// </summary>
    /// <param name="str">Text in logical order, possibly several lines.</param>
    /// <returns>The display form; the empty text for <c>null</c> or empty input.</returns>
    public static string RtlFix(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return string.Empty;
        }

        // The Persian yeh is shaped as the Arabic yeh, whose presentation forms every font
        // has; only its final and isolated shapes are then swapped for the dotless alef
        // maksura, which is how Persian writes them. Initial and medial yeh keep their dots.
        string shaped = ArabicShaper.Shape(str.Replace(PERSIAN_YEH, ARABIC_YEH));
        return shaped.Replace(ARABIC_YEH, ALEF_MAKSURA).Replace(YEH_FINAL, ALEF_MAKSURA_FINAL);
    }
}
