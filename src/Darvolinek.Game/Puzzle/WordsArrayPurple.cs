using System.Text.Json;

namespace Darvolinek.Game.Puzzle;

/// <summary>A level's puzzle: the wheel's letters, the answer rows and the accepted extra words.</summary>
public sealed class WordsArrayPurple
{
    /// <summary>The wheel's letters, in the order given.</summary>
    public List<char> Chars { get; set; } = new();
    public List<Orange> OrangeList { get; set; } = new();
    public List<string> YellowList { get; set; } = new();

    /// <summary>Reads the level JSON. Absent (or null) members leave their list empty and unknown members are
    /// ignored; a letter may be written as a one-character string or as its character code. Throws
    /// <see cref="JsonException"/> on text that is not such a JSON object, a member of another kind included
    /// (letters as one text, an answer as a number) and text with half a surrogate pair.</summary>
    public static WordsArrayPurple Parse(string json)
    {
        try
        {
            return Read(json);
        }
        catch (InvalidOperationException ex)
        {
            // The JSON reader refuses half a surrogate pair only when the text is taken out.
            throw new JsonException($"a level's text is not valid: {ex.Message}", ex);
        }
    }

    private static WordsArrayPurple Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("a level is a JSON object");
        var record = new WordsArrayPurple();
        foreach (var c in List(root, "Chars"))
        {
            if (c.ValueKind == JsonValueKind.String && c.GetString() is { Length: 1 } s) record.Chars.Add(s[0]);
            else if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var code) && code is > 0 and <= char.MaxValue)
                record.Chars.Add((char)code);
            else throw new JsonException($"a wheel letter must be one character, not {c.GetRawText()}");
        }
        foreach (var o in List(root, "OrangeList"))
        {
            if (o.ValueKind != JsonValueKind.Object) throw new JsonException("an answer is a JSON object");
            var orange = new Orange();
            if (Member(o, "OrangeWord") is { } w)
                orange.OrangeWord = w.ValueKind == JsonValueKind.String ? w.GetString()! : throw new JsonException($"an answer's word must be a string, not {w.GetRawText()}");
            if (Member(o, "IsPurple") is { } p)
                orange.IsPurple = p.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.GetBoolean() : throw new JsonException($"an answer's key-word mark must be true or false, not {p.GetRawText()}");
            record.OrangeList.Add(orange);
        }
        foreach (var y in List(root, "YellowList"))
            record.YellowList.Add(y.ValueKind == JsonValueKind.String ? y.GetString()! : throw new JsonException($"an extra word must be a string, not {y.GetRawText()}"));
        return record;
    }

    // A member that is there and not null.
    private static JsonElement? Member(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private static JsonElement.ArrayEnumerator List(JsonElement owner, string name) => Member(owner, name) switch
    {
        null => default,
        { ValueKind: JsonValueKind.Array } list => list.EnumerateArray(),
        { } other => throw new JsonException($"\"{name}\" must be a list, not {other.ValueKind}"),
    };
}
