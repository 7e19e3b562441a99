namespace Darvolinek.LevelMaker;

public sealed record Answer(string Word, bool IsPurple);

/// <summary>One level as the game reads it: the wheel's letters, the answer rows and the extra words.</summary>
public sealed record Level(Place Place, IReadOnlyList<char> Chars, IReadOnlyList<Answer> Answers, IReadOnlyList<string> Extras)
{
    public string LetterSet => Letters.SortedLetters(new string([.. Chars]));
}
