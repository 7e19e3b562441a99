using System.Text;
using System.Text.RegularExpressions;

namespace Darvolinek.LevelMaker;

/// <summary>
/// Keeps content/story/story.json on the levels: each character's episodes, in order, take the key levels of that
/// character's levels in play order (their number, key and key word). Only those three lines of each episode are
/// rewritten, so every other field and the file's layout stay as the other tools wrote them.
/// </summary>
public static partial class StoryLevels
{
    public sealed record KeyLevel(int Character, int Number, string Key, string KeyWord);

    /// <summary>The key levels of the main path, in play order.</summary>
    public static IReadOnlyList<KeyLevel> Of(IEnumerable<Level> levels) =>
        levels.Where(l => l.Answers.Any(a => a.IsPurple))
            .OrderBy(l => l.Place.Number)
            .Select(l => new KeyLevel(l.Place.Character + 1, l.Place.Number, l.Place.Key, l.Answers.Single(a => a.IsPurple).Word))
            .ToList();

    /// <summary>The story file's text with every episode on its key level; throws when a character has another
    /// number of episodes than key levels (an episode is to be written, or one has lost its level).</summary>
    public static string Update(string storyJson, IReadOnlyList<KeyLevel> keys)
    {
        var lines = storyJson.Split('\n');
        var character = 0;
        var index = 0;
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (CharacterLine().Match(lines[i]) is { Success: true } c)
            {
                character = int.Parse(c.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                index = 0;
                continue;
            }
            if (LevelLine().Match(lines[i]) is not { Success: true } level) continue;
            var mine = keys.Where(k => k.Character == character).ToList();
            counts[character] = counts.GetValueOrDefault(character) + 1;
            if (index >= mine.Count) { index++; continue; }
            var key = mine[index++];
            lines[i] = $"{level.Groups[1].Value}\"Level\": {key.Number},";
            if (i + 2 >= lines.Length || !LevelKeyLine().IsMatch(lines[i + 1]) || !KeyWordLine().IsMatch(lines[i + 2]))
                throw new InvalidDataException($"story.json line {i + 1}: \"Level\" is to be followed by \"LevelKey\" and \"KeyWord\"");
            lines[i + 1] = LevelKeyLine().Replace(lines[i + 1], $"$1\"LevelKey\": \"{key.Key}\",");
            lines[i + 2] = KeyWordLine().Replace(lines[i + 2], $"$1\"KeyWord\": \"{key.KeyWord}\",");
        }
        foreach (var group in keys.GroupBy(k => k.Character))
        {
            var episodes = counts.GetValueOrDefault(group.Key);
            if (episodes != group.Count())
                throw new InvalidDataException($"character {group.Key} has {group.Count()} key levels ({string.Join(", ", group.Select(k => k.Number))}) but {episodes} episodes in story.json");
        }
        return string.Join('\n', lines);
    }

    [GeneratedRegex("^(\\s*)\"Character\": (\\d+),\\s*$")]
    private static partial Regex CharacterLine();
    [GeneratedRegex("^(\\s*)\"Level\": \\d+,\\s*$")]
    private static partial Regex LevelLine();
    [GeneratedRegex("^(\\s*)\"LevelKey\": \"[^\"]*\",\\s*$")]
    private static partial Regex LevelKeyLine();
    [GeneratedRegex("^(\\s*)\"KeyWord\": \"[^\"]*\",\\s*$")]
    private static partial Regex KeyWordLine();
}
