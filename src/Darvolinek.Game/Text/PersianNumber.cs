using System.Globalization;

namespace Darvolinek.Game.Text;

/// <summary>
/// Numbers as a Persian reader expects to see them: Persian digits, and for sums of money the Persian thousands
/// separator and the currency after the amount. Digits read left to right in display form as in logical order,
/// so a number from here can be put into a text already in display form as it is, or into a text that
/// <see cref="CPersianConverter.ToPersian"/> shapes afterwards (which keeps a number's order).
/// </summary>
public static class PersianNumber
{
    /// <summary>The Persian thousands separator "٬".</summary>
    public const char THOUSANDS_SEPARATOR = '\u066C';
    /// <summary>The Persian decimal separator "٫".</summary>
    public const char DECIMAL_SEPARATOR = '\u066B';
    /// <summary>The currency prices are shown in.</summary>
    public const string CURRENCY = "تومان";

    private static readonly NumberFormatInfo Grouping = new()
    {
        NumberGroupSeparator = THOUSANDS_SEPARATOR.ToString(),
        NumberDecimalSeparator = DECIMAL_SEPARATOR.ToString(),
        NegativeSign = "-",
    };

    /// <summary>A count, level number or amount in Persian digits, without grouping: "۱۲۵۰".</summary>
    public static string Of(long value) => Digits(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>An amount in Persian digits grouped by thousands, with at most two decimals: "۴۵٬۰۰۰", "۴۹٬۰۰۰٫۵".</summary>
    public static string Grouped(decimal value) => Digits(value.ToString("#,0.##", Grouping));

    /// <summary>A price as the player reads it, unshaped: the grouped amount, a space and the currency
    /// ("۴۵٬۰۰۰ تومان").</summary>
    public static string Price(decimal price) => Grouped(price) + " " + CURRENCY;

    /// <summary>The text with every ASCII digit written as the Persian digit of the same value.</summary>
    public static string Digits(string text)
    {
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAnyInRange('0', '9') < 0) return text ?? "";
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                var c = source[i];
                span[i] = (uint)(c - '0') <= 9 ? (char)('\u06F0' + (c - '0')) : c;
            }
        });
    }
}
