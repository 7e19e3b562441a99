using System.Text.Json;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Content;

/// <summary>
/// Reads the content tree (characters, their seasons, their levels) from content/levels/levels.json and wires
/// every level and season back to its owner, so that the positions in the lists are the ids the levels carry.
/// </summary>
public static class ContentTree
{
    public const string LEVELS_FILE = "levels/levels.json";

    // Names to show until the characters' own content arrives.
    private static readonly string[] Placeholders =
        { "مسافر اول", "مسافر دوم", "مسافر سوم", "مسافر چهارم", "مسافر پنجم", "مسافر ششم", "مسافر هفتم", "مسافر هشتم" };

    /// <summary>The characters in play order; an empty list (and one logged line) when the file is missing or
    /// not the expected shape.</summary>
    public static List<charecters> Load(string? path = null)
    {
        path ??= ContentPaths.Of(LEVELS_FILE);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var tree = Build(doc.RootElement);
            CharacterContent.Apply(tree); // names, biographies, music and rewards; placeholders stay without it
            return tree;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
        {
            ErrorLog.Error($"the level content '{path}' could not be read: {ex.GetType().Name}: {ex.Message}");
            return new List<charecters>();
        }
    }

    private static List<charecters> Build(JsonElement root)
    {
        var result = new List<charecters>();
        var next = 1;
        var c = 0;
        foreach (var ce in root.GetProperty("Characters").EnumerateArray())
        {
            var ch = new charecters
            {
                StartLevelIndext = next,
                Name = Placeholders[c % Placeholders.Length],
                HUDName = Placeholders[c % Placeholders.Length],
                _wordBoardSprite = $"characters/board-{c + 1}",
                _bottomBackgroundSprite = $"characters/bottom-{c + 1}",
            };
            var s = 0;
            foreach (var se in ce.GetProperty("Seasons").EnumerateArray())
            {
                var season = new Seasons { MyCharecter = ch };
                var l = 0;
                foreach (var le in se.GetProperty("Levels").EnumerateArray())
                {
                    season.level.Add(new Levels
                    {
                        charecterID = c, SessonID = s, levelID = l, MySeason = season,
                        levelData = le.GetString() ?? throw new InvalidDataException("a level's text is not a string"),
                    });
                    l++;
                }
                ch.Seasons.Add(season);
                s++;
            }
            var perSeason = ch.Seasons.Select(x => x.level.Count).Distinct().ToList();
            if (perSeason.Count > 1) throw new InvalidDataException($"character {c + 1} has seasons of different lengths");
            next += ch.Seasons.Sum(x => x.level.Count);
            result.Add(ch);
            c++;
        }
        return result;
    }
}
