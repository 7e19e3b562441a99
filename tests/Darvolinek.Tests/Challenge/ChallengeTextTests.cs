/*
 * Feeds small texts to ChallengeText.Parse, which returns the ordered sentences and blanks, or
 * null with a reason. A line of '-' opens a blank and takes the next two lines as its letters and
 * its answer.
 */
using Darvolinek.Game.Challenge;

namespace Darvolinek.Tests.Challenge;

public class ChallengeTextTests
{
    [Fact]
    public void Sentences_and_blanks_come_in_the_order_of_the_text_with_their_letters_and_answers()
    {
        var text = ChallengeText.Parse("سلام\n-\n ک ت ا ب \r\nکتاب\r\n\nپایان\n", out var error)!;
        Assert.Null(error);
        // A blank is an item with a null Sentence, and the empty line leaves no item.
        Assert.Equal(new[] { "سلام", null, "پایان" }, text.Items.Select(i => i.Sentence));
        var blank = text.Blanks.Single();
        Assert.Equal("کتاب", blank.Letters); // white space and carriage returns are no letters
        Assert.Equal("کتاب", blank.Answer);
    }

    [Theory]
    [InlineData("فقط جمله\n", "no blank")]
    [InlineData("جمله\n-\nکتاب", "not followed")]
    [InlineData("جمله\n-\nکتاب\n", "no answer")]
    [InlineData("جمله\n-\nکتا\nکتاب\n", "cannot be spelled")]
    [InlineData("جمله\n-\nکتب\nکتاب\n", "cannot be spelled")]
    [InlineData("-\nبا\n\n", "no answer")]
    public void A_text_that_makes_no_board_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(ChallengeText.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The answer needs alef twice; the first wheel has two, the second only one.
    /// </summary>
    [Fact]
    public void A_letter_used_twice_needs_two_on_the_wheel()
    {
        Assert.NotNull(ChallengeText.Parse("-\nرازاب\nبازار\n", out _));
        Assert.Null(ChallengeText.Parse("-\nرزاب\nبازار\n", out _));
    }
}
