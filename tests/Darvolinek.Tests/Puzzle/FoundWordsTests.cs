/*
 * Checks the found-word list twice: its letter matching alone, as a table of cases, and then the
 * whole window in a running level. Stored words are in the shaped form that
 * CPersianConverter.ToPersian gives, while typed text goes through LetterInput.ToLetter, so
 * Matches has to bridge the two.
 */
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>The found-word list: the level's extra words and the character's words, searchable by letters typed
/// as the wheel takes them.</summary>
[Collection("Statics")]
public sealed class FoundWordsTests
{
    /// <summary>
    /// The typed letters have to appear together and in reading order: «مر» is found in «مرد», but
    /// «دم» is not, although both letters are there.
    /// </summary>
    [Theory]
    [InlineData("مرد", "ر", true)]
    [InlineData("مرد", "مر", true)]
    [InlineData("مرد", "vn", true)] // the Latin keys of «رد»
    [InlineData("مرد", "دم", false)]
    [InlineData("آسمان", "آس", true)]
    [InlineData("کتاب", "ب", true)]
    [InlineData("کتاب", "پ", false)]
    public void A_search_matches_the_letters_of_a_stored_word(string word, string typed, bool matches) =>
        Assert.Equal(matches, FoundWords.Matches(CPersianConverter.ToPersian(word), Typed(typed)));

    /// <summary>
    /// Maps each typed character on its own, which is how Latin keys turn into Persian letters.
    /// </summary>
    private static string Typed(string text) => new(text.Select(LetterInput.ToLetter).ToArray());
}

[Collection("Statics")]
public sealed class FoundWordsJourneyTests
{
    [Fact]
    public void The_list_shows_the_levels_extra_words_and_the_characters_words_and_keeps_the_wheel_out_of_the_search()
    {
        using var host = new GameHost();
        var level = host.Level(13);
        host.ResumeAt(level).Wait(1f);
        var data = level.GetLevel()!;
        // Picked so that it is not a row on the board; otherwise spelling it would fill a row
        // instead of counting as an extra word.
        var extra = data.YellowList.First(w => host.Board.lines.All(r => r.View != w));
        var row = host.Board.lines.First(r => !r.isShown).View;
        // The extra word goes first and the row second, so the full list below must show them the
        // other way round.
        host.Spell(extra).Wait(1f).Spell(row).Wait(1f);

        host.TapWhenReady("FoundWordsButton");
        var list = host.World.FindComponent<FoundWords>()!;
        Assert.False(list.ShowsAll);
        Assert.Equal(new[] { CPersianConverter.ToPersian(extra) }, list.Shown);

        host.TapWhenReady("AllWordsTab");
        Assert.Equal(new[] { CPersianConverter.ToPersian(row), CPersianConverter.ToPersian(extra) }, list.Shown); // newest first

        // Typing goes to the search box, never to the wheel under the window.
        host.TapWhenReady("SearchBox");
        // Two letters of the row's word are enough to keep it in the list.
        host.Touch.Type(row[..2]).Step(2);
        Assert.Empty(Darvolinek.Game.Puzzle.LineDrawer.instance!.currentIndexes);
        Assert.Contains(CPersianConverter.ToPersian(row), list.Shown);
        Assert.All(list.Shown, w => Assert.True(FoundWords.Matches(w, row[..2])));

        // Back closes only the list; the level underneath is still being played.
        host.Back().Wait(0.5f);
        Assert.False(list.GameObject.ActiveSelf);
        Assert.True(host.IsPlaying);
    }
}
