using System.Text.Json;
using System.Text.Json.Serialization;

namespace Darvolinek.Game.Analytics;

/// <summary>
/// One event as the game keeps and sends it: what was called (<see cref="Name"/>, the facade's operation), the
/// event the analytics service knows it by (<see cref="Kind"/> and <see cref="Event"/>), the player's level when
/// it happened, and for a resource event its flow, currency, amount and item. <see cref="Id"/> is drawn when the
/// event is made, so that the collector can tell a resend from a new event.
/// </summary>
public sealed record AnalyticsRecord
{
    /// <summary>The three kinds of event.</summary>
    public const string PROGRESSION = "progression", DESIGN = "design", RESOURCE = "resource";

    /// <summary>The two flows of a resource event.</summary>
    public const string SOURCE = "Source", SINK = "Sink";

    [JsonPropertyName("id")] public required string Id { get; init; }
    [JsonPropertyName("name")] public required string Name { get; init; }
    [JsonPropertyName("kind")] public required string Kind { get; init; }
    /// <summary>Progression: status and names joined by ":" ("Start:level3_Start"); design: the identifier;
    /// resource: flow, currency, item type and item id joined by ":".</summary>
    [JsonPropertyName("event")] public required string Event { get; init; }
    /// <summary>The overall level number the player was at (0 before any level).</summary>
    [JsonPropertyName("level")] public int Level { get; init; }
    /// <summary>When, in Unix milliseconds of the game's clock.</summary>
    [JsonPropertyName("at")] public long At { get; init; }
    /// <summary>The A/B test tag set when the event was made, if any.</summary>
    [JsonPropertyName("ab")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? AbTag { get; init; }
    [JsonPropertyName("flow")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Flow { get; init; }
    [JsonPropertyName("currency")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Currency { get; init; }
    [JsonPropertyName("amount")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public double? Amount { get; init; }
    [JsonPropertyName("itemType")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? ItemType { get; init; }
    [JsonPropertyName("itemId")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? ItemId { get; init; }

    /// <summary>The record as one line of JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, AnalyticsJson.Default.AnalyticsRecord);

    /// <summary>The record a line holds, or null for a line that is not one (torn, or damaged).</summary>
    public static AnalyticsRecord? FromJson(string line)
    {
        try
        {
            var record = JsonSerializer.Deserialize(line, AnalyticsJson.Default.AnalyticsRecord);
            return record is { Id.Length: > 0, Name.Length: > 0, Event.Length: > 0 } ? record : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

[JsonSerializable(typeof(AnalyticsRecord))]
[JsonSerializable(typeof(string))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
