using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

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

    /// <summary>The most characters the content may have: the player's profile keeps per-character progress for
    /// no more.</summary>
    public const int MAX_CHARACTERS = PlayerLevelsData.CHARACTER_CAPACITY;
    /// <summary>The most seasons of a character, and levels of a season, that the profile's position can name.</summary>
    public const int MAX_SEASONS = (int)PlayerLevelsData.SEASON_FILTER + 1;
    public const int MAX_LEVELS = (int)(PlayerLevelsData.LEVEL_FILTER >> 12);

    /// <summary>The characters in play order; an empty list (and one logged line) when the file is missing or
    /// not the expected shape: an object whose "Characters" list holds, for each character, a non-empty
    /// "Seasons" list of seasons of equal length, each a non-empty "Levels" list of level texts.</summary>
    public static List<charecters> Load(string? path = null)
    {
        path ??= ContentPaths.Of(LEVELS_FILE);
        List<charecters> tree;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            tree = Build(doc.RootElement);
        }
        catch (JsonException ex)
        {
            return Refuse(path, $"not valid JSON ({ex.Message})");
        }
        catch (InvalidDataException ex)
        {
            return Refuse(path, ex.Message);
        }
        catch (Exception ex)
        {
            // Whatever else reading the file throws (missing, unreadable, a folder), the game starts without levels.
            return Refuse(path, $"{ex.GetType().Name}: {ex.Message}");
        }
        CharacterContent.Apply(tree); // names, biographies, music and rewards; placeholders stay without it
        return tree;
    }

    private static List<charecters> Refuse(string path, string why)
    {
        ErrorLog.Error($"the level content '{path}' could not be read, the game has no levels: {why}");
        return new List<charecters>();
    }

    // The shape is checked member by member, so a damaged file is named for what is wrong in it rather than for
    // whichever exception the JSON reader happens to throw.
    private static List<charecters> Build(JsonElement root)
    {
        var characters = List(root, "Characters", "the file");
        if (characters.GetArrayLength() > MAX_CHARACTERS)
            throw new InvalidDataException($"{characters.GetArrayLength()} characters, more than the {MAX_CHARACTERS} a profile keeps");
        var result = new List<charecters>();
        var next = 1;
        var c = 0;
        foreach (var ce in characters.EnumerateArray())
        {
            var who = $"character {c + 1}";
            var ch = new charecters
            {
                StartLevelIndext = next,
                Name = Placeholders[c % Placeholders.Length],
                HUDName = Placeholders[c % Placeholders.Length],
                _wordBoardSprite = $"characters/board-{c + 1}",
                _bottomBackgroundSprite = $"characters/bottom-{c + 1}",
            };
            var seasons = List(ce, "Seasons", who);
            if (seasons.GetArrayLength() is 0 or > MAX_SEASONS)
                throw new InvalidDataException($"{who} has {seasons.GetArrayLength()} seasons (1 to {MAX_SEASONS})");
            var s = 0;
            foreach (var se in seasons.EnumerateArray())
            {
                var where = $"{who}, season {s + 1}";
                var season = new Seasons { MyCharecter = ch };
                var levels = List(se, "Levels", where);
                if (levels.GetArrayLength() is 0 or > MAX_LEVELS)
                    throw new InvalidDataException($"{where} has {levels.GetArrayLength()} levels (1 to {MAX_LEVELS})");
                var l = 0;
                foreach (var le in levels.EnumerateArray())
                {
                    if (le.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"{where}, level {l + 1} is {Kind(le)}, not a level text");
                    season.level.Add(new Levels
                    {
                        charecterID = c, SessonID = s, levelID = l, MySeason = season, levelData = le.GetString()!,
                    });
                    l++;
                }
                ch.Seasons.Add(season);
                s++;
            }
            if (ch.Seasons.Select(x => x.level.Count).Distinct().Count() > 1)
                throw new InvalidDataException($"{who} has seasons of different lengths");
            next += ch.Seasons.Sum(x => x.level.Count);
            result.Add(ch);
            c++;
        }
        return result;
    }

    // The list held by member <paramref name="name"/> of <paramref name="owner"/>, which must be an object.
    private static JsonElement List(JsonElement owner, string name, string what)
    {
        if (owner.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{what} is {Kind(owner)}, not an object with a \"{name}\" list");
        if (!owner.TryGetProperty(name, out var list)) throw new InvalidDataException($"{what} has no \"{name}\" list");
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{what} has a \"{name}\" that is {Kind(list)}, not a list");
        return list;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
