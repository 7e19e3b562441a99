namespace Darvolinek.Server.Data;

// The analytics part of the store: the events games send, kept once each by id, and what the operator reads of
// them. Both stores keep them in one table, analytics_events, made beside their numbered schema steps.
public partial interface IBackendStore
{
    /// <summary>Keeps the events of one batch; an event whose id is kept already is left as it is.</summary>
    /// <returns>How many of them were new.</returns>
    Task<int> RecordAnalyticsAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancel = default);

    /// <summary>How often each event was sent and by how many players, the most sent first.</summary>
    Task<IReadOnlyList<AnalyticsCountRow>> CountAnalyticsEventsAsync(CancellationToken cancel = default);

    /// <summary>Per level (1 and up, in order): the players who started it and who won it, the hints used and
    /// the coins spent there.</summary>
    Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(CancellationToken cancel = default);
}

/// <summary>One event as the collector took it. The resource members are null for the other kinds.</summary>
public sealed record AnalyticsEventRecord(string Id, string Player, string Name, string Kind, string Event, int Level,
    DateTimeOffset At, DateTimeOffset ReceivedAt, string? AbTag, string? Flow, string? Currency, double? Amount, string? ItemType,
    string? ItemId);

/// <summary>How often an event was sent, and by how many players.</summary>
public sealed record AnalyticsCountRow(string Name, string Kind, long Events, long Players);

/// <summary>One level's line of the funnel.</summary>
public sealed record LevelFunnelRow(int Level, long PlayersStarted, long PlayersWon, long HintsUsed, double CoinsSpent);

/// <summary>The statements both stores share: the events are plain rows and the funnel one grouping.</summary>
internal static class AnalyticsSql
{
    /// <summary>The events that are a hint used: a free lantern, or coins paid for one.</summary>
    public const string HINT_NAMES = "'DecreaseMainHint', 'DecreaseMagicOrb', 'DecreaseCoinByHint', 'DecreaseCoinByMagicOrb'";

    public static string Table(string text, string real, string bigint) => $"""
        CREATE TABLE IF NOT EXISTS analytics_events (
            id {text} PRIMARY KEY,
            player {text} NOT NULL,
            name {text} NOT NULL,
            kind {text} NOT NULL,
            event {text} NOT NULL,
            level INTEGER NOT NULL,
            at_ms {bigint} NOT NULL,
            received_ms {bigint} NOT NULL,
            ab_tag {text} NULL,
            flow {text} NULL,
            currency {text} NULL,
            amount {real} NULL,
            item_type {text} NULL,
            item_id {text} NULL
        );
        CREATE INDEX IF NOT EXISTS analytics_events_by_level ON analytics_events (level, name);
        """;

    public const string COUNTS = """
        SELECT name, kind, COUNT(*), COUNT(DISTINCT player) FROM analytics_events
        GROUP BY name, kind ORDER BY COUNT(*) DESC, name;
        """;

    // Levels past any content are not a funnel's: the bound keeps a hostile level number from filling the page.
    public const string FUNNEL = $"""
        SELECT level,
            COUNT(DISTINCT CASE WHEN name = 'StartLevel' THEN player END),
            COUNT(DISTINCT CASE WHEN name = 'LevelCompeleted' THEN player END),
            SUM(CASE WHEN name IN ({HINT_NAMES}) THEN 1 ELSE 0 END),
            COALESCE(SUM(CASE WHEN kind = 'resource' AND flow = 'Sink' AND currency = 'coin' THEN amount END), 0)
        FROM analytics_events WHERE level >= 1
        GROUP BY level ORDER BY level LIMIT 2000;
        """;
}
