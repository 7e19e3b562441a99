using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Engine.Platform;

/// <summary>
/// A key-value store of integers and texts kept in one SQLite table. Every <c>Set</c> and <c>Delete</c> is its
/// own transaction, committed with a synced write-ahead log, so a change is on disk when the call returns and a
/// crash leaves either the old or the new value.
/// </summary>
/// <remarks>
/// Nothing here throws at the game. A file that is not a usable database is moved aside (never deleted) and a
/// fresh store takes its place; a file that cannot be reached at all (locked, unreadable, no folder) is left
/// untouched and the store keeps its values in memory for the run. Failures of single reads and writes are
/// logged, and reads then return their default.
/// A key written as one kind and read as the other reads as absent, returning the default.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private const int KIND_INT = 1;
    private const int KIND_TEXT = 2;

    private const int SQLITE_ERROR = 1;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FORMAT = 24;
    private const int SQLITE_NOTADB = 26;

    private const string CREATE_TABLE =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";

    private static readonly object _nativeGate = new();
    private static bool _nativeReady;

    private readonly object _gate = new();

    // Exactly one of these is set: the database, or the memory fallback when the file could not be reached.
    private readonly SqliteConnection? _connection;
    private readonly Dictionary<string, (int Kind, long Int, string? Text)>? _memory;

    private readonly SqliteCommand? _select;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteCommand? _delete;
    private readonly SqliteCommand? _deleteAll;
    private readonly SqliteCommand? _checkpoint;
    private bool _disposed;

    private PreferenceStore(SqliteConnection connection, string filePath)
    {
        _connection = connection;
        FilePath = filePath;
        IsPersistent = true;
        // Prepared once: a profile change can mean a dozen writes in one frame, and parsing each time adds up.
        // A table with a foreign shape fails here, which Open treats as an unusable file.
        _select = Prepare("SELECT kind, int_value, text_value FROM prefs WHERE key = $key", "$key");
        _upsert = Prepare(
            "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
            "$key", "$kind", "$int", "$text");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE)");
    }

    private PreferenceStore(string filePath)
    {
        _memory = new Dictionary<string, (int, long, string?)>(StringComparer.Ordinal);
        FilePath = filePath;
        IsPersistent = false;
    }

    /// <summary>The file this store was asked to use.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and values live only in memory for this run.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Opens the store in <paramref name="filePath"/>, creating the file and its folder if needed. Never throws:
    /// an unusable database file is renamed beside itself to <c>NAME.corrupt-yyyyMMddHHmmss</c> (with its
    /// <c>-wal</c> and <c>-shm</c> files) and a fresh store is created; a file that cannot be reached gives a
    /// store that keeps values in memory only.
    /// </summary>
    /// <param name="filePath">The database file, for example <c>prefs.db</c> in the data folder.</param>
    public static PreferenceStore Open(string filePath)
    {
        string path;
        try
        {
            EnsureNativeLibrary();
            path = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Preference store {filePath} cannot be used; preferences are kept in memory for this run");
            return new PreferenceStore(filePath ?? "");
        }

        Exception unusable;
        try
        {
            return Connect(path);
        }
        catch (Exception ex) when (IsUnusableFile(ex) && File.Exists(path))
        {
            unusable = ex;
        }
        catch (Exception ex)
        {
            // Locked, unreadable, out of space: the file may hold good data, so it is not touched.
            ErrorLog.Exception(ex, $"Preference store {path} could not be opened; it is left as it is and preferences are kept in memory for this run");
            return new PreferenceStore(path);
        }

        string kept;
        try
        {
            kept = MoveAside(path);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Preference store {path} is not a usable database ({unusable.Message}) and could not be moved aside; preferences are kept in memory for this run");
            return new PreferenceStore(path);
        }
        ErrorLog.Error($"Preference store {path} is not a usable database ({unusable.Message}); kept it as {kept} and started a fresh store");
        try
        {
            return Connect(path);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Fresh preference store {path} could not be created; preferences are kept in memory for this run");
            return new PreferenceStore(path);
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is
    /// none, it was stored as text, or it cannot be read.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        var found = Read(key, nameof(GetInt));
        if (found is not { Kind: KIND_INT } value)
        {
            return defaultValue;
        }
        // Only SetInt writes this kind, so the value fits; a hand-edited file must still not overflow.
        return value.Int is >= int.MinValue and <= int.MaxValue ? (int)value.Int : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of either kind; on disk
    /// when the call returns.</summary>
    public void SetInt(string key, int value) => Write(key, KIND_INT, value, null, nameof(SetInt));

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is
    /// none, it was stored as an integer, or it cannot be read.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        var found = Read(key, nameof(GetString));
        return found is { Kind: KIND_TEXT, Text: { } text } ? text : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of either kind; on disk when
    /// the call returns. A null text is stored as empty.</summary>
    public void SetString(string key, string value) => Write(key, KIND_TEXT, 0, value ?? "", nameof(SetString));

    /// <summary>Whether a value of either kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => Read(key, nameof(HasKey)) != null;

    /// <summary>Removes the value under <paramref name="key"/>, if any; on disk when the call returns.</summary>
    public void DeleteKey(string key)
    {
        Run(nameof(DeleteKey), key, () =>
        {
            if (_memory != null)
            {
                _memory.Remove(key);
                return;
            }
            _delete!.Parameters["$key"].Value = key;
            _delete.ExecuteNonQuery();
        });
    }

    /// <summary>Removes every value; on disk when the call returns.</summary>
    public void DeleteAll()
    {
        Run(nameof(DeleteAll), null, () =>
        {
            if (_memory != null)
            {
                _memory.Clear();
                return;
            }
            _deleteAll!.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Folds the write-ahead log back into the database file. Every write is already durable when it returns;
    /// this only keeps the log short, and is what callers used to an explicit save expect to call.
    /// </summary>
    public void Save()
    {
        Run(nameof(Save), null, () => _checkpoint?.ExecuteNonQuery());
    }

    /// <summary>Closes the database. Later calls log a warning and read as defaults.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            try
            {
                _select?.Dispose();
                _upsert?.Dispose();
                _delete?.Dispose();
                _deleteAll?.Dispose();
                _checkpoint?.Dispose();
                // Closing the last connection checkpoints and removes the -wal and -shm files.
                _connection?.Dispose();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Closing preference store {FilePath}");
            }
        }
    }

    private (int Kind, long Int, string? Text)? Read(string key, string operation)
    {
        (int Kind, long Int, string? Text)? result = null;
        Run(operation, key, () =>
        {
            if (_memory != null)
            {
                result = _memory.TryGetValue(key, out var stored) ? stored : null;
                return;
            }
            _select!.Parameters["$key"].Value = key;
            using var reader = _select.ExecuteReader();
            if (reader.Read())
            {
                result = (
                    reader.IsDBNull(0) ? 0 : reader.GetInt32(0),
                    reader.IsDBNull(1) ? 0 : reader.GetInt64(1),
                    reader.IsDBNull(2) ? null : reader.GetString(2));
            }
        });
        return result;
    }

    private void Write(string key, int kind, long intValue, string? textValue, string operation)
    {
        Run(operation, key, () =>
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_memory != null)
            {
                _memory[key] = (kind, intValue, textValue);
                return;
            }
            _upsert!.Parameters["$key"].Value = key;
            _upsert.Parameters["$kind"].Value = kind;
            _upsert.Parameters["$int"].Value = kind == KIND_INT ? intValue : DBNull.Value;
            _upsert.Parameters["$text"].Value = (object?)textValue ?? DBNull.Value;
            _upsert.ExecuteNonQuery();
        });
    }

    private void Run(string operation, string? key, Action action)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                ErrorLog.Warning($"Preference store {FilePath}: {operation}({Quote(key)}) after it was closed; ignored");
                return;
            }
            try
            {
                action();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Preference store {FilePath}: {operation}({Quote(key)})");
            }
        }
    }

    private static string Quote(string? key) => key == null ? "" : "\"" + key + "\"";

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }
        command.Prepare();
        return command;
    }

    private static PreferenceStore Connect(string path)
    {
        CheckHeader(path);
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // Without pooling, Dispose really closes the file, so it can be moved aside or reopened at once.
            Pooling = false,
            // Seconds to wait on a lock held by another copy of the game before giving up on a write.
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(settings.ToString());
        try
        {
            connection.Open();
            // Read-only checks first: a file that turns out not to be ours is kept exactly as it was found.
            var integrity = Scalar(connection, "PRAGMA integrity_check");
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
            {
                throw new UnusableStoreException("integrity check: " + OneLine(integrity));
            }
            if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") == "0")
            {
                Execute(connection, CREATE_TABLE);
            }
            // Preparing the commands proves the table has our shape.
            var store = new PreferenceStore(connection, path);
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Some network file systems cannot share the log's memory map; a rollback journal with full
                // sync is slower but just as safe.
                ErrorLog.Warning($"Preference store {path} runs in journal mode {journal} instead of WAL");
            }
            Execute(connection, "PRAGMA synchronous=FULL");
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Refuses a file that is not SQLite at all before SQLite sees it: closing a connection to such a file would
    /// still fold or delete the -wal beside it, and that file belongs with the evidence that is kept.
    /// </summary>
    private static void CheckHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            // No file, or one created and never written: SQLite starts an empty database in it.
            return;
        }
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
        {
            throw new UnusableStoreException("it does not start with the SQLite header");
        }
    }

    /// <summary>Whether a failure to open means the file's content is bad, rather than the file being out of reach.</summary>
    private static bool IsUnusableFile(Exception ex) => ex switch
    {
        UnusableStoreException => true,
        // SQLITE_ERROR while opening comes from a table of a different shape under our name.
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLITE_NOTADB or SQLITE_CORRUPT or SQLITE_FORMAT or SQLITE_ERROR,
        _ => false,
    };

    /// <summary>Renames the database and its companion files beside it; returns the database's new name.</summary>
    private static string MoveAside(string path)
    {
        // The machine's time: the name tells a person when the damaged file was found; no rule reads it.
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var suffix = ".corrupt-" + stamp;
        // Two bad files within one second must not overwrite each other's evidence.
        for (var n = 2; Companions(path).Any(file => File.Exists(file + suffix)); n++)
        {
            suffix = ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        // Companions before the database: a fresh store must never be created beside a stale log that SQLite
        // would replay into it. If the database itself then fails to move, the next start simply tries again.
        foreach (var file in Companions(path).Reverse())
        {
            if (File.Exists(file))
            {
                File.Move(file, file + suffix);
            }
        }
        return path + suffix;
    }

    /// <summary>Keeps a long multi-line report on the log's one line.</summary>
    private static string OneLine(string? text)
    {
        var line = string.Join("; ", (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= 300 ? line : line[..300] + "...";
    }

    private static IEnumerable<string> Companions(string path) => [path, path + "-wal", path + "-shm"];

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void EnsureNativeLibrary()
    {
        if (Volatile.Read(ref _nativeReady))
        {
            return;
        }
        lock (_nativeGate)
        {
            if (!_nativeReady)
            {
                SQLitePCL.Batteries_V2.Init();
                Volatile.Write(ref _nativeReady, true);
            }
        }
    }

    private sealed class UnusableStoreException(string message) : Exception(message);
}
