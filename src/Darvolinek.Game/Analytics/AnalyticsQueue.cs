using Darvolinek.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Game.Analytics;

/// <summary>
/// The events not yet taken by the collector, in the order they were made, in an SQLite file of their own in the
/// data folder. Each event is committed before <see cref="Append"/> returns, so a game killed a moment later has
/// lost nothing; SQLite's journal makes a write cut short vanish whole, and a row that does not read as an event
/// (a damaged file) is dropped when met, never sent. The game thread appends while the sender's worker reads and
/// deletes: each call opens its own connection, so the two never share one.
/// </summary>
public sealed class AnalyticsQueue
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FILE_NAME = "analytics.db";

    private readonly string _connectionString;

    /// <summary>The queue in <paramref name="file"/> (made if missing).</summary>
    public AnalyticsQueue(string file)
    {
        File = file;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // nothing holds the file between calls: a world dropped leaves no connection behind
            DefaultTimeout = 10,
        }.ToString();
        using var db = Open();
        Execute(db, "PRAGMA journal_mode = WAL;");
        Execute(db, "CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL);");
        // A game that never meets its back end (always offline) must not grow the file for ever: past the bound,
        // the oldest events give way, once per start.
        Execute(db, "DELETE FROM events WHERE seq <= (SELECT MAX(seq) FROM events) - $kept;", ("$kept", MAX_KEPT));
    }

    /// <summary>The most events kept for delivery; beyond it the oldest are dropped when the game starts.</summary>
    public const int MAX_KEPT = 20_000;

    /// <summary>The queue in the data folder.</summary>
    public static AnalyticsQueue InDataFolder() => new(Path.Combine(DataFolder.Path, FILE_NAME));

    /// <summary>Where it is kept.</summary>
    public string File { get; }

    /// <summary>Keeps <paramref name="record"/> until the collector acknowledges it; a second record with the
    /// same id is the same event and is kept once.</summary>
    public void Append(AnalyticsRecord record)
    {
        using var db = Open();
        Execute(db, "INSERT OR IGNORE INTO events (id, body) VALUES ($id, $body);", ("$id", record.Id), ("$body", record.ToJson()));
    }

    /// <summary>How many events wait.</summary>
    public int Count
    {
        get
        {
            using var db = Open();
            using var command = Command(db, "SELECT COUNT(*) FROM events;");
            return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The oldest events, at most <paramref name="limit"/>; rows that do not read as events are
    /// deleted on the way.</summary>
    public IReadOnlyList<AnalyticsRecord> Peek(int limit)
    {
        using var db = Open();
        var records = new List<AnalyticsRecord>();
        var damaged = new List<long>();
        using (var command = Command(db, "SELECT seq, body FROM events ORDER BY seq LIMIT $limit;", ("$limit", limit)))
        using (var row = command.ExecuteReader())
        {
            while (row.Read())
            {
                var record = row.IsDBNull(1) ? null : AnalyticsRecord.FromJson(row.GetString(1));
                if (record != null) records.Add(record);
                else damaged.Add(row.GetInt64(0));
            }
        }
        foreach (var seq in damaged) Execute(db, "DELETE FROM events WHERE seq = $seq;", ("$seq", seq));
        if (damaged.Count > 0) ErrorLog.Warning($"analytics: {damaged.Count} damaged queued event(s) dropped");
        return records;
    }

    /// <summary>Forgets the events of <paramref name="ids"/> (the collector has them).</summary>
    public void Remove(IEnumerable<string> ids)
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        foreach (var id in ids) Execute(db, "DELETE FROM events WHERE id = $id;", tx, ("$id", id));
        tx.Commit();
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        // The journal's normal sync is enough here: a commit reaches the operating system before it returns, so
        // only a machine's power failure, not a killed game, could take the last events.
        Execute(db, "PRAGMA synchronous = NORMAL;");
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var command = Command(db, sql, args);
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction tx, params (string Name, object Value)[] args)
    {
        using var command = Command(db, sql, args);
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }
}
