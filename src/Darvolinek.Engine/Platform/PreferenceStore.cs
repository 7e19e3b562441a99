using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Engine.Platform;

/// <summary>
/// A key-value store of integers and texts kept in one SQLite table. Every <c>Set</c> and <c>Delete</c> is its
/// own transaction, committed with a synced write-ahead log, so a change is on disk when the call returns and a
/// crash leaves either the old or the new value. Changes that belong together go inside
/// <see cref="BeginTransaction"/> (or <see cref="Batch"/>): they reach the disk in one commit when the
/// outermost scope ends, so a crash leaves all of them or none, and the disk is synced once for all of them.
/// </summary>
/// <remarks>
/// Nothing here throws at the game. A file that is not a usable database is moved aside (never deleted) and a
/// fresh store takes its place; a file that cannot be reached at all (locked, unreadable, no folder) is left
/// untouched and the store keeps its values in memory for the run. A store that stops taking writes (a full
/// disk, a file made read-only) says so once, keeps every change it could not write in memory, where reads
/// find it, and tries again to write them at most once every <see cref="RETRY_INTERVAL"/>; once a write goes
/// through it says so once more. A failing read is logged once and reads then return their default.
/// A key written as one kind and read as the other reads as absent, returning the default.
/// All of this runs under one lock: a transaction is meant for the thread that opened it, and changes made
/// by other threads while it is open are committed with it.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>How long a store that could not write waits before it tries again.</summary>
    public static readonly TimeSpan RETRY_INTERVAL = TimeSpan.FromSeconds(30);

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
    private readonly TimeProvider _time;

    // The database, or none when the file could not be reached and every value lives in _unsaved for the run.
    private readonly SqliteConnection? _connection;

    // Changes of the open transaction, not yet committed; a null entry is a deletion.
    private readonly Dictionary<string, Entry?> _changes = new(StringComparer.Ordinal);
    private bool _changesClearAll;

    // Changes committed by the game that have not reached the disk (all of them in a store without a file).
    private readonly Dictionary<string, Entry?> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedClearAll;

    private readonly SqliteCommand? _select;
    // Upserts of 1 to 4 rows, made as first needed: a commit of a few upserts is one statement.
    private readonly SqliteCommand?[] _upsertRows = new SqliteCommand?[4];
    private readonly SqliteCommand? _delete;
    private readonly SqliteCommand? _deleteAll;
    private readonly SqliteCommand? _checkpoint;
    private readonly SqliteCommand? _begin;
    private readonly SqliteCommand? _commit;
    private readonly SqliteCommand? _rollback;
    private readonly List<Action> _whenCommitted = [];
    private int _depth;
    private bool _writesFailing;
    private long _lastAttempt;
    private bool _readsFailing;
    private bool _disposed;

    private PreferenceStore(SqliteConnection connection, string filePath, TimeProvider time)
    {
        _connection = connection;
        _time = time;
        FilePath = filePath;
        IsPersistent = true;
        // Prepared once: a profile change can mean several writes in one frame, and parsing each time adds up.
        // A table with a foreign shape fails here, which Open treats as an unusable file.
        _select = Prepare("SELECT kind, int_value, text_value FROM prefs WHERE key = $key", "$key");
        _upsertRows[0] = PrepareUpsert(1);
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE)");
        // Immediate: the write lock is taken at the start, so a commit never finds another writer got in first.
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    private PreferenceStore(string filePath, TimeProvider time)
    {
        _time = time;
        FilePath = filePath;
        IsPersistent = false;
    }

    /// <summary>
    /// Called after each statement a commit sends to the database and once more after the commit itself, so
    /// that a test can copy the files at that instant, as a crash would leave them. It must not throw: a throw
    /// counts as the disk refusing the commit.
    /// </summary>
    internal static Action<StoreWrite>? WriteStep { get; set; }

    /// <summary>The file this store was asked to use.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and values live only in memory for this run.</summary>
    public bool IsPersistent { get; }

    /// <summary>True while there are committed changes that have not reached the disk (the store could not
    /// write them, or it has no file).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _unsaved.Count > 0 || _unsavedClearAll;
            }
        }
    }

    /// <summary>
    /// Opens the store in <paramref name="filePath"/>, creating the file and its folder if needed. Never throws:
    /// an unusable database file is renamed beside itself to <c>NAME.corrupt-yyyyMMddHHmmss</c> (with its
    /// <c>-wal</c> and <c>-shm</c> files) and a fresh store is created; a file that cannot be reached gives a
    /// store that keeps values in memory only.
    /// </summary>
    /// <param name="filePath">The database file, for example <c>prefs.db</c> in the data folder.</param>
    /// <param name="time">What paces the retries of a store that could not write; the machine's clock when null.</param>
    public static PreferenceStore Open(string filePath, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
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
            return new PreferenceStore(filePath ?? "", time);
        }

        Exception unusable;
        try
        {
            return Connect(path, time);
        }
        catch (Exception ex) when (IsUnusableFile(ex) && File.Exists(path))
        {
            unusable = ex;
        }
        catch (Exception ex)
        {
            // Locked, unreadable, out of space: the file may hold good data, so it is not touched.
            ErrorLog.Exception(ex, $"Preference store {path} could not be opened; it is left as it is and preferences are kept in memory for this run");
            return new PreferenceStore(path, time);
        }

        string kept;
        try
        {
            kept = MoveAside(path);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Preference store {path} is not a usable database ({unusable.Message}) and could not be moved aside; preferences are kept in memory for this run");
            return new PreferenceStore(path, time);
        }
        ErrorLog.Error($"Preference store {path} is not a usable database ({unusable.Message}); kept it as {kept} and started a fresh store");
        try
        {
            return Connect(path, time);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Fresh preference store {path} could not be created; preferences are kept in memory for this run");
            return new PreferenceStore(path, time);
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
    /// when the call returns, or when the transaction it is made in commits.</summary>
    public void SetInt(string key, int value) => Write(key, new Entry(KIND_INT, value, null), nameof(SetInt));

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is
    /// none, it was stored as an integer, or it cannot be read.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        var found = Read(key, nameof(GetString));
        return found is { Kind: KIND_TEXT, Text: { } text } ? text : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of either kind; on disk when
    /// the call returns, or when the transaction it is made in commits. A null text is stored as empty.</summary>
    public void SetString(string key, string value) => Write(key, new Entry(KIND_TEXT, 0, value ?? ""), nameof(SetString));

    /// <summary>Whether a value of either kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => Read(key, nameof(HasKey)) != null;

    /// <summary>Removes the value under <paramref name="key"/>, if any; on disk when the call returns, or when
    /// the transaction it is made in commits.</summary>
    public void DeleteKey(string key) => Write(key, null, nameof(DeleteKey));

    /// <summary>Every value held now, as a read would see it (the open transaction's changes included): an
    /// integer as <see cref="int"/>, a text as <see cref="string"/>. Empty when the store cannot be read.</summary>
    public IReadOnlyDictionary<string, object> ReadAll()
    {
        lock (_gate)
        {
            var all = new Dictionary<string, object>(StringComparer.Ordinal);
            if (IsClosed(nameof(ReadAll), null))
            {
                return all;
            }
            if (_connection != null && !_unsavedClearAll && !_changesClearAll)
            {
                try
                {
                    using var select = _connection.CreateCommand();
                    select.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
                    using var reader = select.ExecuteReader();
                    while (reader.Read())
                    {
                        Put(all, reader.GetString(0), new Entry(
                            reader.IsDBNull(1) ? 0 : reader.GetInt32(1),
                            reader.IsDBNull(2) ? 0 : reader.GetInt64(2),
                            reader.IsDBNull(3) ? null : reader.GetString(3)));
                    }
                }
                catch (Exception ex)
                {
                    ErrorLog.Exception(ex, $"Preference store {FilePath}: {nameof(ReadAll)}");
                    return new Dictionary<string, object>(StringComparer.Ordinal);
                }
            }
            if (!_changesClearAll)
            {
                foreach (var (key, entry) in _unsaved) Put(all, key, entry);
            }
            foreach (var (key, entry) in _changes) Put(all, key, entry);
            return all;
        }

        static void Put(Dictionary<string, object> all, string key, Entry? entry)
        {
            if (entry is not { } value) all.Remove(key);
            else if (value.Kind == KIND_INT) all[key] = (int)Math.Clamp(value.Int, int.MinValue, int.MaxValue);
            else all[key] = value.Text ?? "";
        }
    }

    /// <summary>Removes every value; on disk when the call returns, or when the transaction it is made in
    /// commits.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (IsClosed(nameof(DeleteAll), null))
            {
                return;
            }
            _changes.Clear();
            _changesClearAll = true;
            if (_depth == 0)
            {
                CommitChanges();
            }
        }
    }

    /// <summary>
    /// Opens a transaction: every change made until the returned scope ends reaches the disk in one commit, all
    /// of them or none. Scopes nest; only the outermost commits. Reads inside see the changes already made.
    /// </summary>
    /// <returns>The scope; end it with <see cref="PreferenceTransaction.Commit"/> or by disposing it. The changes
    /// made are committed either way, even when the code inside threw: they are what the game holds now.</returns>
    public PreferenceTransaction BeginTransaction()
    {
        lock (_gate)
        {
            _depth++;
            return new PreferenceTransaction(this);
        }
    }

    /// <summary>Runs <paramref name="changes"/> inside one transaction (see <see cref="BeginTransaction"/>).</summary>
    /// <returns>As <see cref="PreferenceTransaction.Commit"/>.</returns>
    public bool Batch(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        using var transaction = BeginTransaction();
        changes();
        return transaction.Commit();
    }

    /// <summary>
    /// Folds the write-ahead log back into the database file, and tries once more to write changes the store
    /// could not write before when a retry is due. Every write is already durable when it returns; this only
    /// keeps the log short, and is what callers used to an explicit save expect to call.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (IsClosed(nameof(Save), null) || _connection == null)
            {
                return;
            }
            if (_unsaved.Count > 0 || _unsavedClearAll)
            {
                FlushUnsaved(force: false);
                if (_writesFailing)
                {
                    return;
                }
            }
            try
            {
                _checkpoint!.ExecuteNonQuery();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Preference store {FilePath}: Save");
            }
        }
    }

    /// <summary>Writes what is still pending (one last try) and closes the database. Later calls log a
    /// warning and read as defaults.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            if (_connection != null)
            {
                MergeChanges();
                if (_unsaved.Count > 0 || _unsavedClearAll)
                {
                    FlushUnsaved(force: true);
                }
            }
            _disposed = true;
            try
            {
                _select?.Dispose();
                foreach (var upsert in _upsertRows)
                {
                    upsert?.Dispose();
                }
                _delete?.Dispose();
                _deleteAll?.Dispose();
                _checkpoint?.Dispose();
                _begin?.Dispose();
                _commit?.Dispose();
                _rollback?.Dispose();
                // Closing the last connection checkpoints and removes the -wal and -shm files.
                _connection?.Dispose();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Closing preference store {FilePath}");
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the changes made so far are committed: at once when no transaction
    /// is open, else right after the outermost scope commits (whether or not the disk took the changes; those it
    /// did not take are kept in memory). For what must follow a change, such as telling the screens about it.
    /// </summary>
    public void WhenCommitted(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (_depth > 0)
            {
                _whenCommitted.Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>Ends one scope; the outermost commits. Whether everything committed so far is on disk.</summary>
    internal bool EndTransaction()
    {
        bool result;
        Action[] followers;
        lock (_gate)
        {
            if (_depth > 0)
            {
                _depth--;
            }
            if (_depth > 0)
            {
                // Not known until the outermost scope commits; nothing has failed so far.
                return true;
            }
            result = !_disposed && CommitChanges();
            if (_whenCommitted.Count == 0)
            {
                return result;
            }
            followers = [.. _whenCommitted];
            _whenCommitted.Clear();
        }
        // Outside the lock: what follows a commit may well write again.
        foreach (var follower in followers)
        {
            try
            {
                follower();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Preference store {FilePath}: after a commit");
            }
        }
        return result;
    }

    private Entry? Read(string key, string operation)
    {
        lock (_gate)
        {
            if (IsClosed(operation, key))
            {
                return null;
            }
            if (key == null)
            {
                ErrorLog.Error($"Preference store {FilePath}: {operation} with no key; read as the default");
                return null;
            }
            if (_changes.TryGetValue(key, out var changed))
            {
                return changed;
            }
            if (_changesClearAll)
            {
                return null;
            }
            if (_unsaved.TryGetValue(key, out var unsaved))
            {
                return unsaved;
            }
            if (_unsavedClearAll || _connection == null)
            {
                return null;
            }
            try
            {
                _select!.Parameters["$key"].Value = key;
                Entry? result = null;
                using (var reader = _select.ExecuteReader())
                {
                    if (reader.Read())
                    {
                        result = new Entry(
                            reader.IsDBNull(0) ? 0 : reader.GetInt32(0),
                            reader.IsDBNull(1) ? 0 : reader.GetInt64(1),
                            reader.IsDBNull(2) ? null : reader.GetString(2));
                    }
                }
                if (_readsFailing)
                {
                    _readsFailing = false;
                    ErrorLog.Info($"Preference store {FilePath} can be read again");
                }
                return result;
            }
            catch (Exception ex)
            {
                // Once: a store that cannot be read fails every read, many of them every frame.
                if (!_readsFailing)
                {
                    _readsFailing = true;
                    ErrorLog.Exception(ex, $"Preference store {FilePath}: {operation}({Quote(key)}) failed; reads give their defaults until it can be read again");
                }
                return null;
            }
        }
    }

    private void Write(string key, Entry? entry, string operation)
    {
        lock (_gate)
        {
            if (IsClosed(operation, key))
            {
                return;
            }
            if (key == null)
            {
                ErrorLog.Error($"Preference store {FilePath}: {operation} with no key; ignored");
                return;
            }
            _changes[key] = entry;
            if (_depth == 0)
            {
                CommitChanges();
            }
        }
    }

    /// <summary>Commits the open transaction's changes. Whether everything committed so far is on disk.</summary>
    private bool CommitChanges()
    {
        MergeChanges();
        if (_unsaved.Count == 0 && !_unsavedClearAll)
        {
            return true;
        }
        if (_connection == null)
        {
            return false;
        }
        return FlushUnsaved(force: false);
    }

    /// <summary>Moves the open transaction's changes after those already waiting for the disk.</summary>
    private void MergeChanges()
    {
        if (_changesClearAll)
        {
            _unsaved.Clear();
            _unsavedClearAll = true;
            _changesClearAll = false;
        }
        foreach (var (key, entry) in _changes)
        {
            _unsaved[key] = entry;
        }
        _changes.Clear();
    }

    /// <summary>
    /// Writes every change waiting for the disk in one transaction. A store that failed before tries only once
    /// a retry is due (or when <paramref name="force"/>d); the first failure and the first success after
    /// failures are logged, nothing in between.
    /// </summary>
    private bool FlushUnsaved(bool force)
    {
        if (_writesFailing && !force && _time.GetElapsedTime(_lastAttempt) < RETRY_INTERVAL)
        {
            return false;
        }
        _lastAttempt = _time.GetTimestamp();
        var began = false;
        try
        {
            if (UpsertsOnly() is { } rows)
            {
                // One statement is a transaction of its own: no BEGIN and COMMIT to send around it.
                var index = 0;
                foreach (var (key, entry) in _unsaved)
                {
                    Bind(rows, index.ToString(CultureInfo.InvariantCulture), key, entry!.Value);
                    index++;
                }
                rows.ExecuteNonQuery();
                return Written();
            }
            _begin!.ExecuteNonQuery();
            began = true;
            if (_unsavedClearAll)
            {
                _deleteAll!.ExecuteNonQuery();
                WriteStep?.Invoke(StoreWrite.Statement);
            }
            foreach (var (key, entry) in _unsaved)
            {
                if (entry is { } value)
                {
                    Bind(_upsertRows[0]!, "0", key, value);
                    _upsertRows[0]!.ExecuteNonQuery();
                }
                else
                {
                    _delete!.Parameters["$key"].Value = key;
                    _delete.ExecuteNonQuery();
                }
                WriteStep?.Invoke(StoreWrite.Statement);
            }
            _commit!.ExecuteNonQuery();
        }
        catch (Exception ex)
        {
            if (began)
            {
                try
                {
                    _rollback!.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // SQLite may have rolled back already (a full disk does); nothing is left open either way.
                }
            }
            if (!_writesFailing)
            {
                _writesFailing = true;
                ErrorLog.Exception(ex, $"Preference store {FilePath} cannot take writes; changes are kept in memory for this run and written once it can (tried again every {RETRY_INTERVAL.TotalSeconds:0} s)");
            }
            return false;
        }
        return Written();
    }

    /// <summary>After a commit: nothing waits for the disk any more.</summary>
    private bool Written()
    {
        var written = _unsaved.Count;
        _unsaved.Clear();
        _unsavedClearAll = false;
        if (_writesFailing)
        {
            _writesFailing = false;
            ErrorLog.Info($"Preference store {FilePath} takes writes again; wrote the {written} changes kept in memory");
        }
        WriteStep?.Invoke(StoreWrite.Commit);
        return true;
    }

    /// <summary>The one statement that writes every waiting change, when they are all upserts and few enough
    /// (as a profile save is: a record and its MAC); null otherwise.</summary>
    private SqliteCommand? UpsertsOnly()
    {
        var count = _unsaved.Count;
        if (_unsavedClearAll || count == 0 || count > _upsertRows.Length)
        {
            return null;
        }
        foreach (var entry in _unsaved.Values)
        {
            if (entry == null)
            {
                return null;
            }
        }
        return _upsertRows[count - 1] ??= PrepareUpsert(count);
    }

    private static void Bind(SqliteCommand command, string row, string key, Entry value)
    {
        command.Parameters["$key" + row].Value = key;
        command.Parameters["$kind" + row].Value = value.Kind;
        command.Parameters["$int" + row].Value = value.Kind == KIND_INT ? value.Int : DBNull.Value;
        command.Parameters["$text" + row].Value = (object?)value.Text ?? DBNull.Value;
    }

    /// <summary>An upsert of <paramref name="rows"/> rows, their parameters numbered from 0.</summary>
    private SqliteCommand PrepareUpsert(int rows)
    {
        var values = new List<string>(rows);
        var names = new List<string>(4 * rows);
        for (var row = 0; row < rows; row++)
        {
            var n = row.ToString(CultureInfo.InvariantCulture);
            values.Add($"($key{n}, $kind{n}, $int{n}, $text{n})");
            names.AddRange(["$key" + n, "$kind" + n, "$int" + n, "$text" + n]);
        }
        return Prepare(
            "INSERT INTO prefs (key, kind, int_value, text_value) VALUES " + string.Join(", ", values) + " " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
            [.. names]);
    }

    /// <summary>Runs a statement on the open database outside the store's bookkeeping: for tests that make
    /// the store full (<c>PRAGMA max_page_count</c>) or read-only (<c>PRAGMA query_only</c>).</summary>
    internal void ExecuteDirectly(string sql)
    {
        lock (_gate)
        {
            Execute(_connection ?? throw new InvalidOperationException("The store has no database"), sql);
        }
    }

    private bool IsClosed(string operation, string? key)
    {
        if (!_disposed)
        {
            return false;
        }
        ErrorLog.Warning($"Preference store {FilePath}: {operation}({Quote(key)}) after it was closed; ignored");
        return true;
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

    private static PreferenceStore Connect(string path, TimeProvider time)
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
            var store = new PreferenceStore(connection, path, time);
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

    private readonly record struct Entry(int Kind, long Int, string? Text);
}

/// <summary>Which write <see cref="PreferenceStore.WriteStep"/> reports.</summary>
internal enum StoreWrite
{
    /// <summary>One statement inside a commit, not yet committed.</summary>
    Statement,

    /// <summary>A commit, on disk.</summary>
    Commit,
}

/// <summary>
/// A transaction of the preference store (see <see cref="PreferenceStore.BeginTransaction"/>): the changes
/// made until it ends reach the disk together, in one commit of the outermost scope.
/// </summary>
public sealed class PreferenceTransaction : IDisposable
{
    private PreferenceStore? _store;

    internal PreferenceTransaction(PreferenceStore store) => _store = store;

    /// <summary>
    /// Ends the scope. The outermost scope commits: true when every change committed so far is on disk, false
    /// when the store could not write them (they are kept in memory and tried again) or has no file. An inner
    /// scope returns true unless the scope was already ended; what it changed is committed with the outermost.
    /// </summary>
    public bool Commit()
    {
        var store = _store;
        _store = null;
        return store != null && store.EndTransaction();
    }

    /// <summary>Ends the scope if <see cref="Commit"/> has not; the changes made are committed.</summary>
    public void Dispose() => Commit();
}
