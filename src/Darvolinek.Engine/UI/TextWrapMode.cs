namespace Darvolinek.Engine.UI;

/// <summary>What a label does with a line wider than its rectangle.</summary>
public enum TextWrapMode
{
    /// <summary>Break at spaces and zero-width spaces; break a word only when it alone is too wide.</summary>
    Wrap,
    /// <summary>Break only at '\n'; long lines run past the rectangle.</summary>
    Overflow,
}
