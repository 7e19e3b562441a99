using System.Text.Json;

namespace Darvolinek.ChallengeCheck;

/// <summary>
/// A JSON value that remembers the line it starts on, so that a fault in characters.json can be reported where
/// an editor shows it. Read with the same leniency as the game (comments skipped, trailing commas allowed).
/// </summary>
public sealed class LineJson
{
    public JsonValueKind Kind { get; private init; }
    public int Line { get; private init; }
    public string? Text { get; private init; }
    public IReadOnlyList<LineJson> Items { get; private init; } = [];
    public IReadOnlyList<KeyValuePair<string, LineJson>> Members { get; private init; } = [];

    public LineJson? this[string name] => Members.FirstOrDefault(m => m.Key == name).Value;

    /// <summary>The value when it is written as a 32-bit whole number (20, not 20.0: the game's reader takes no
    /// other form for an int field), else null.</summary>
    public int? Int { get; private init; }

    public static LineJson Parse(byte[] utf8)
    {
        var lineStarts = new List<long> { 0 };
        for (var i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) throw new JsonException("the file is empty");
        return Read(ref reader, lineStarts);
    }

    private static int LineOf(long offset, List<long> lineStarts)
    {
        var i = lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private static LineJson Read(ref Utf8JsonReader reader, List<long> lineStarts)
    {
        var line = LineOf(reader.TokenStartIndex, lineStarts);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, LineJson>>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    members.Add(new(name, Read(ref reader, lineStarts)));
                }
                return new LineJson { Kind = JsonValueKind.Object, Line = line, Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<LineJson>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(Read(ref reader, lineStarts));
                return new LineJson { Kind = JsonValueKind.Array, Line = line, Items = items };
            }
            case JsonTokenType.String:
                return new LineJson { Kind = JsonValueKind.String, Line = line, Text = reader.GetString() };
            case JsonTokenType.Number:
                return new LineJson { Kind = JsonValueKind.Number, Line = line, Int = reader.TryGetInt32(out var i) ? i : null };
            case JsonTokenType.True:
                return new LineJson { Kind = JsonValueKind.True, Line = line };
            case JsonTokenType.False:
                return new LineJson { Kind = JsonValueKind.False, Line = line };
            default:
                return new LineJson { Kind = JsonValueKind.Null, Line = line };
        }
    }
}
