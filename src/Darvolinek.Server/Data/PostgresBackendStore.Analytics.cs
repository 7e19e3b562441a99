/*
 * Writes batches of game events to PostgreSQL and reads them back as two summaries, per event name
 * and kind and per level. The table and both queries come from AnalyticsSql, so a change to a
 * column there must be matched by the insert and the positional reads here. The migration has to
 * run first, since the other methods expect the table to exist.
 */
using Npgsql;

namespace Darvolinek.Server.Data;

public sealed partial class PostgresBackendStore
{
    /// <summary>
    /// Runs inside the caller's transaction, so the table and its index appear only when that
    /// transaction commits; IF NOT EXISTS makes a repeat harmless.
    /// </summary>
    private static Task MigrateAnalyticsAsync(NpgsqlConnection db, NpgsqlTransaction tx, CancellationToken cancel) =>
        ExecuteAsync(db, tx, AnalyticsSql.Table("TEXT", "DOUBLE PRECISION", "BIGINT"), cancel);

    /// <inheritdoc />
    public async Task<int> RecordAnalyticsAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancel = default)
    {
        if (events.Count == 0) return 0;
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var tx = await db.BeginTransactionAsync(cancel);
        // A conflicting id adds 0, so a batch of three events with one already kept, or one id
        // sent twice in it, returns 2.
        var added = 0;
        // Two servers taking the same resent batch: the unique id lets one row in, and each counts only its own.
        foreach (var e in events)
            added += await ExecuteAsync(db, tx, """
                INSERT INTO analytics_events (id, player, name, kind, event, level, at_ms, received_ms, ab_tag, flow, currency, amount, item_type, item_id)
                VALUES (@id, @player, @name, @kind, @event, @level, @at, @received, @ab, @flow, @currency, @amount, @itemType, @itemId)
                ON CONFLICT (id) DO NOTHING;
                """, cancel, ("id", e.Id), ("player", e.Player), ("name", e.Name), ("kind", e.Kind), ("event", e.Event),
                ("level", e.Level), ("at", e.At.ToUnixTimeMilliseconds()), ("received", e.ReceivedAt.ToUnixTimeMilliseconds()),
                ("ab", Db(e.AbTag)), ("flow", Db(e.Flow)), ("currency", Db(e.Currency)), ("amount", (object?)e.Amount ?? DBNull.Value),
                ("itemType", Db(e.ItemType)), ("itemId", Db(e.ItemId)));
        // The batch is kept whole or not at all: a failure or cancellation before this disposes
        // the transaction uncommitted, which rolls back the earlier inserts.
        await tx.CommitAsync(cancel);
        return added;
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<AnalyticsCountRow>> CountAnalyticsEventsAsync(CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var command = Command(db, null, AnalyticsSql.COUNTS);
        await using var row = await command.ExecuteReaderAsync(cancel);
        var rows = new List<AnalyticsCountRow>();
        while (await row.ReadAsync(cancel)) rows.Add(new AnalyticsCountRow(row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetInt64(3)));
        return rows;
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var command = Command(db, null, AnalyticsSql.FUNNEL);
        await using var row = await command.ExecuteReaderAsync(cancel);
        var rows = new List<LevelFunnelRow>();
        // PostgreSQL gives bigint for COUNT and for a SUM of integers, hence GetInt64; COALESCE in
        // the query keeps the coins from being null at a level without spending.
        while (await row.ReadAsync(cancel))
            rows.Add(new LevelFunnelRow(row.GetInt32(0), row.GetInt64(1), row.GetInt64(2), row.GetInt64(3), row.GetDouble(4)));
        return rows;
    }

    /// <summary>
    /// Npgsql takes DBNull, not a C# null, as a parameter's SQL NULL.
    /// </summary>
    private static object Db(string? text) => (object?)text ?? DBNull.Value;
}
