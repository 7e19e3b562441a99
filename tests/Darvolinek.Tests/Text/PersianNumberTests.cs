/*
 * Checks how PersianNumber writes plain numbers, prices and digits inside other text, and that a
 * price still reads correctly after CPersianConverter mirrors it for display.
 */
using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Text;

public class PersianNumberTests
{
    [Theory]
    [InlineData(0, "۰")]
    [InlineData(7, "۷")]
    [InlineData(1250, "۱۲۵۰")] // counts and level numbers are never grouped
    [InlineData(999999999, "۹۹۹۹۹۹۹۹۹")]
    [InlineData(-40, "-۴۰")]
    public void Of_writes_every_digit_in_Persian(long value, string expected) =>
        Assert.Equal(expected, PersianNumber.Of(value));

    /// <summary>
    /// An attribute cannot hold a decimal, so prices come as strings; parsing them in the invariant
    /// culture keeps the dot a decimal point on any machine.
    /// </summary>
    [Theory]
    [InlineData("0", "۰ تومان")]
    [InlineData("999", "۹۹۹ تومان")]
    [InlineData("1000", "۱٬۰۰۰ تومان")]
    [InlineData("45000", "۴۵٬۰۰۰ تومان")]
    [InlineData("1234567", "۱٬۲۳۴٬۵۶۷ تومان")]
    [InlineData("49000.5", "۴۹٬۰۰۰٫۵ تومان")]
    [InlineData("12.345", "۱۲٫۳۵ تومان")] // at most two decimals
    public void Price_groups_thousands_with_the_Persian_separator_and_puts_the_currency_after_a_space(string price, string expected) =>
        Assert.Equal(expected, PersianNumber.Price(decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_price_shaped_for_display_reads_number_then_space_then_currency()
    {
        // Shaping mirrors the line; the number must come out whole and in order, with the space beside it.
        var shown = CPersianConverter.ToPersian(PersianNumber.Price(45000));
        // The expected text is in drawn order, so the currency stands on the left and a reader
        // starting from the right meets the number first.
        Assert.Equal(CPersianConverter.ToPersian("تومان") + " " + "۴۵٬۰۰۰", shown);
    }

    /// <summary>
    /// Digits already in Persian pass through: in the last row only the 4 changes.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("level 12", "level ۱۲")]
    [InlineData("۳ و 4", "۳ و ۴")]
    public void Digits_replaces_only_ASCII_digits(string text, string expected) =>
        Assert.Equal(expected, PersianNumber.Digits(text));
}
