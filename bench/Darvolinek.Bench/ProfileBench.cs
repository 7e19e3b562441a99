using BenchmarkDotNet.Attributes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Bench;

/// <summary>
/// One write-through change of the profile (the inventory record serialised, its MAC computed, and the record
/// written to the preference store, durable when the call returns) beside the least any durable change can
/// cost: one prepared upsert of a text of the same size into a table of the same shape, in a database of its
/// own with the same settings (write-ahead log, synchronous=FULL), committed on its own. Both live in the same
/// folder, so they pay the same disk.
/// </summary>
[MemoryDiagnoser]
public class ProfileBench
{
    private string _folder = "";
    private bool _up;
    private SqliteConnection? _bare;
    private SqliteCommand? _bareUpsert;
    private string _bareText = "";
    private string _bareOtherText = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "darvolinek-profile-bench-" + Environment.ProcessId);
        DataFolder.Use(_folder);
        PlayerPrefs.OpenDefault();
        PlayerProfile.Reset();
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(1000);

        // The same text the profile stores, so that both write the same number of bytes.
        _bareText = PlayerPrefs.GetString(PlayerProfile.EQUIPMENTS_DATA_NAME);
        _bareOtherText = _bareText.Replace('1', '2');
        _bare = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, "bare.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString());
        _bare.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=FULL");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");
        _bareUpsert = _bare.CreateCommand();
        _bareUpsert.CommandText =
            "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 2, NULL, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        _bareUpsert.Parameters.Add(new SqliteParameter("$key", "PGNR"));
        _bareUpsert.Parameters.Add(new SqliteParameter("$text", _bareText));
        _bareUpsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bareUpsert?.Dispose();
        _bare?.Dispose();
        PlayerProfile.Reset();
        PlayerPrefs.Close();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does not matter.
        }
    }

    /// <summary>One upsert in its own durable commit, and nothing else.</summary>
    [Benchmark(Baseline = true)]
    public int BareUpsert()
    {
        _up = !_up;
        // One character flipped, so that every commit really changes the page.
        _bareUpsert!.Parameters["$text"].Value = _up ? _bareText : _bareOtherText;
        return _bareUpsert.ExecuteNonQuery();
    }

    /// <summary>Alternates adding and removing a coin so the count never drifts to a bound.</summary>
    [Benchmark]
    public int AddCoin()
    {
        _up = !_up;
        return _up ? PlayerProfile.AddCoin(1) : PlayerProfile.RemoveCoin(1);
    }

    private void Execute(string sql)
    {
        using var command = _bare!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
