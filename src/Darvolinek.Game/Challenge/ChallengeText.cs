namespace Darvolinek.Game.Challenge;

/// <summary>
/// A challenge text taken apart: sentence lines and blanks in the order of the text. A line that starts with
/// "-" marks a blank; the next line holds its wheel letters and the one after its answer. Empty lines carry
/// nothing and are passed over (a text ends with a line feed, which leaves one after the last line).
/// </summary>
public sealed class ChallengeText
{
    /// <summary>One entry of the board's column: a sentence (<see cref="Sentence"/> set) or a blank.</summary>
    public sealed record Item(string? Sentence, string Letters, string Answer)
    {
        public bool IsBlank => Sentence == null;
    }

    public IReadOnlyList<Item> Items { get; }
    public IEnumerable<Item> Blanks => Items.Where(i => i.IsBlank);

    private ChallengeText(List<Item> items) => Items = items;

    /// <summary>The items of <paramref name="text"/>, or null with the reason when it does not make a board: no
    /// blank, a marker without its two lines, an empty wheel or answer, or an answer the wheel cannot spell.</summary>
    public static ChallengeText? Parse(string text, out string? error)
    {
        var lines = text.Split('\n');
        var items = new List<Item>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0) continue;
            if (line[0] != '-')
            {
                items.Add(new Item(line.Trim(), "", ""));
                continue;
            }
            if (i + 2 >= lines.Length)
            {
                error = $"the marker on line {i + 1} is not followed by its letters and answer";
                return null;
            }
            var letters = new string(lines[i + 1].Where(c => !char.IsWhiteSpace(c)).ToArray());
            var answer = lines[i + 2].Replace("\r", "").Trim();
            if (letters.Length == 0 || answer.Length == 0)
            {
                error = $"the blank on line {i + 1} has no {(letters.Length == 0 ? "letters" : "answer")}";
                return null;
            }
            if (!CanSpell(letters, answer))
            {
                error = $"the answer '{answer}' on line {i + 3} cannot be spelled from '{letters}'";
                return null;
            }
            items.Add(new Item(null, letters, answer));
            i += 2;
        }
        if (!items.Any(x => x.IsBlank))
        {
            error = "the text has no blank";
            return null;
        }
        error = null;
        return new ChallengeText(items);
    }

    // Every letter of the answer from its own wheel letter: a letter used twice needs two on the wheel.
    private static bool CanSpell(string letters, string answer)
    {
        var left = letters.ToList();
        foreach (var c in answer)
            if (!left.Remove(c)) return false;
        return true;
    }
}
