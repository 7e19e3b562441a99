using System.Text.Json;

namespace Darvolinek.Game.Puzzle;

/// <summary>A level's puzzle: the wheel's letters, the answer rows and the accepted extra words.</summary>
public sealed class WordsArrayPurple
{
    /// <summary>The wheel's letters, in the order given.</summary>
    public List<char> Chars { get; set; } = new();
    public List<Orange> OrangeList { get; set; } = new();
    public List<string> YellowList { get; set; } = new();

    /// <summary>Reads the level JSON. Absent members leave their list empty and unknown members are ignored; a
    /// letter may be written as a one-character string or as its character code. Throws
    /// <see cref="JsonException"/> on text that is not such a JSON object.</summary>
    public static WordsArrayPurple Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("a level is a JSON object");
        var record = new WordsArrayPurple();
        if (root.TryGetProperty("Chars", out var chars) && chars.ValueKind == JsonValueKind.Array)
            foreach (var c in chars.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.String && c.GetString() is { Length: 1 } s) record.Chars.Add(s[0]);
                else if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var code) && code is > 0 and <= char.MaxValue)
                    record.Chars.Add((char)code);
                else throw new JsonException($"a wheel letter must be one character, not {c.GetRawText()}");
            }
        if (root.TryGetProperty("OrangeList", out var oranges) && oranges.ValueKind == JsonValueKind.Array)
            foreach (var o in oranges.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) throw new JsonException("an answer is a JSON object");
                var orange = new Orange();
                if (o.TryGetProperty("OrangeWord", out var w) && w.ValueKind == JsonValueKind.String) orange.OrangeWord = w.GetString()!;
                if (o.TryGetProperty("IsPurple", out var p) && p.ValueKind is JsonValueKind.True or JsonValueKind.False) orange.IsPurple = p.GetBoolean();
                record.OrangeList.Add(orange);
            }
        if (root.TryGetProperty("YellowList", out var yellows) && yellows.ValueKind == JsonValueKind.Array)
            foreach (var y in yellows.EnumerateArray())
                if (y.ValueKind == JsonValueKind.String) record.YellowList.Add(y.GetString()!);
        return record;
    }
}
