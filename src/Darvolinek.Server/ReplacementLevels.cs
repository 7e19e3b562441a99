using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Darvolinek.Shared;

namespace Darvolinek.Server;

/// <summary>
/// Replacement levels as an operator writes them: config.json's "replacement_levels" maps a level key
/// ("character_season_level", 1-based) to a level in plain words, with the members of a level in the game's own
/// levels: "Chars" (the wheel's letters, one a text), "OrangeList" (the rows: "OrangeWord" and, for a story key
/// word, "IsPurple": true) and "YellowList" (the extra words). Each becomes an entry of the game data's
/// "new_update"."wordsDbs" with its "data" enciphered as the game reads it, so that they travel with the game
/// data and its "sub_version": raise it when the levels change, as for any other change of the game data.
/// A level a player could not finish (a row the wheel cannot spell, no rows, a letter of two characters) is left
/// out with an error in the log, and the rest are sent.
/// </summary>
public static partial class ReplacementLevels
{
    /// <summary>The member of config.json that holds them.</summary>
    public const string MEMBER = "replacement_levels";

    private static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [GeneratedRegex("^[1-9][0-9]{0,5}_[1-9][0-9]{0,5}_[1-9][0-9]{0,5}$")]
    private static partial Regex LevelKey();

    /// <summary>Folds the file's replacement levels into its game data, enciphered with <paramref name="key"/>
    /// (the game's build setting unless given); returns the same configuration.</summary>
    public static JsonObject Fold(JsonObject configuration, ILogger logger, string? key = null)
    {
        if (configuration[MEMBER] is not { } member) return configuration;
        if (member is not JsonObject levels)
        {
            logger.LogError("\"{Member}\" must map level keys to levels; it was left out", MEMBER);
            return configuration;
        }
        key ??= LevelCipher.BuildKey;
        var wordsDbs = new JsonObject();
        foreach (var (levelKey, plain) in levels)
        {
            try
            {
                if (!LevelKey().IsMatch(levelKey)) throw new FormatException("the key is not character_season_level, each from 1");
                wordsDbs[levelKey] = new JsonObject { ["data"] = LevelCipher.Encipher(GameJson(plain), key) };
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                logger.LogError("The replacement of level {Level} was left out: {Reason}", levelKey, ex.Message);
            }
        }
        if (wordsDbs.Count == 0) return configuration;

        if (configuration["game_data"] is not JsonObject gameData)
        {
            configuration["game_data"] = gameData = new JsonObject();
            logger.LogWarning("Replacement levels without \"game_data\" and its \"sub_version\" go to every start-up");
        }
        if (gameData["new_update"] is not JsonObject update) gameData["new_update"] = update = new JsonObject();
        if (update["wordsDbs"] is not JsonObject sent) update["wordsDbs"] = sent = new JsonObject();
        foreach (var (levelKey, entry) in wordsDbs.ToList())
        {
            wordsDbs.Remove(levelKey);
            // The plain form is the one an operator edits: it wins over an enciphered entry of the same level.
            sent[levelKey] = entry;
        }
        return configuration;
    }

    /// <summary>The level's JSON as the game reads it, from its plain form; throws a <see cref="FormatException"/>
    /// naming what a player could not finish.</summary>
    public static string GameJson(JsonNode? plain)
    {
        if (plain is not JsonObject level) throw new FormatException("a level is an object with \"Chars\", \"OrangeList\" and \"YellowList\"");
        var chars = Texts(level, "Chars");
        if (chars.Count == 0) throw new FormatException("the wheel has no letters");
        if (chars.FirstOrDefault(c => c.Length != 1) is { } wide) throw new FormatException($"a wheel letter is one character, not \"{wide}\"");
        if (level["OrangeList"] is not JsonArray { Count: > 0 } rows) throw new FormatException("the level has no rows");

        var answers = new JsonArray();
        foreach (var row in rows)
        {
            if (row is not JsonObject answer || answer["OrangeWord"] is not JsonValue w || !w.TryGetValue<string>(out var word) || word.Length == 0)
                throw new FormatException("a row is an object whose \"OrangeWord\" is a word");
            var isPurple = answer["IsPurple"] switch
            {
                null => false,
                JsonValue p when p.GetValueKind() is JsonValueKind.True or JsonValueKind.False => p.GetValue<bool>(),
                _ => throw new FormatException($"\"IsPurple\" of \"{word}\" is true or false"),
            };
            if (!Spellable(word, chars)) throw new FormatException($"the wheel cannot spell the row \"{word}\"");
            answers.Add(new JsonObject { ["OrangeWord"] = word, ["IsPurple"] = isPurple });
        }
        var extras = new JsonArray();
        foreach (var extra in Texts(level, "YellowList")) extras.Add(extra);
        var game = new JsonObject
        {
            ["Chars"] = new JsonArray([.. chars.Select(c => (JsonNode)c)]),
            ["OrangeList"] = answers,
            ["YellowList"] = extras,
        };
        return game.ToJsonString(Readable);
    }

    private static List<string> Texts(JsonObject level, string name) => level[name] switch
    {
        null => [],
        JsonArray list => [.. list.Select(item => item is JsonValue v && v.TryGetValue<string>(out var text) ? text
            : throw new FormatException($"\"{name}\" holds texts only"))],
        _ => throw new FormatException($"\"{name}\" is a list"),
    };

    // Each letter of the word is a letter of the wheel, no more often than the wheel has it.
    private static bool Spellable(string word, List<string> wheel)
    {
        var left = wheel.GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.Count());
        foreach (var letter in word)
        {
            if (!left.TryGetValue(letter, out var count) || count == 0) return false;
            left[letter] = count - 1;
        }
        return true;
    }
}
