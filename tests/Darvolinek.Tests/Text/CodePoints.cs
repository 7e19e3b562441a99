namespace Darvolinek.Tests.Text;

/// <summary>Writes text as its UTF-16 code units ("0645 FE8E ...") so shaping failures are readable.</summary>
internal static class CodePoints
{
    public static string Of(string text)
    {
        var parts = new string[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            parts[i] = ((int)text[i]).ToString("X4");
        }

        return string.Join(' ', parts);
    }
}
