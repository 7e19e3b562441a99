using System.Data.Common;
using Darvolinek.Server.Data;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Darvolinek.Tests.Online;

/// <summary>
/// The stores the back end's tests run on: SQLite always; PostgreSQL when DARVOLINEK_TEST_POSTGRES holds a
/// connection string for a server where its user may create databases. With DARVOLINEK_REQUIRE_POSTGRES=1 (as
/// under CI) the PostgreSQL cases are there even without it, and fail saying what is missing: they never skip.
/// </summary>
public static class TestStores
{
    public const string SQLITE = "sqlite";
    public const string POSTGRES = "postgres";
    public const string CONNECTION_VARIABLE = "DARVOLINEK_TEST_POSTGRES";
    public const string REQUIRE_VARIABLE = "DARVOLINEK_REQUIRE_POSTGRES";

    internal static string? Connection => Environment.GetEnvironmentVariable(CONNECTION_VARIABLE) is { Length: > 0 } text ? text : null;

    internal static bool Required => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) is "1" or "true";

    private static IEnumerable<string> Names => Connection != null || Required ? [SQLITE, POSTGRES] : [SQLITE];

    /// <summary>Each store a store-facing theory runs on.</summary>
    public static TheoryData<string> All => [.. Names];

    /// <summary>Each of <paramref name="cases"/> on each store, the store first.</summary>
    public static IEnumerable<object[]> Each(params object[][] cases) =>
        from store in Names from row in cases select (object[])[store, .. row];
}

/// <summary>One test's database: a fresh data folder, and on PostgreSQL a fresh database of its own, both gone
/// when the test ends. Two servers given the same one share their state, as servers behind a load balancer do.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    private readonly bool _ownsFolder;

    private TestDatabase(string store, string folder, string? postgres, bool ownsFolder = true)
    {
        Store = store;
        Folder = folder;
        PostgresConnection = postgres;
        _ownsFolder = ownsFolder;
    }

    /// <summary>SQLite in a folder the caller keeps (and removes).</summary>
    public static TestDatabase InFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        return new TestDatabase(TestStores.SQLITE, folder, null, ownsFolder: false);
    }

    /// <summary>The store itself, as a server on this database would open it, not yet migrated.</summary>
    public IBackendStore OpenStore() =>
        PostgresConnection != null ? new PostgresBackendStore(PostgresConnection) : new SqliteBackendStore(Folder);

    public string Store { get; }

    /// <summary>The servers' data folder: their configuration file, and on SQLite their database.</summary>
    public string Folder { get; }

    /// <summary>The connection string of this test's own PostgreSQL database; null on SQLite.</summary>
    public string? PostgresConnection { get; }

    public static async Task<TestDatabase> CreateAsync(string store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (store == TestStores.SQLITE) return new TestDatabase(store, folder, null);
        if (store != TestStores.POSTGRES) throw new ArgumentException($"no store '{store}'", nameof(store));

        var admin = TestStores.Connection ?? throw new InvalidOperationException(
            $"{TestStores.REQUIRE_VARIABLE} asks for the PostgreSQL tests but {TestStores.CONNECTION_VARIABLE} names no test server " +
            "(a connection string whose user may create databases)");
        var name = "darvolinek_test_" + Guid.NewGuid().ToString("N");
        try
        {
            await using var db = new NpgsqlConnection(admin);
            await db.OpenAsync();
            // A name cannot be a parameter; this one is made here of hex digits.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", db);
            await create.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
        {
            throw new InvalidOperationException(
                $"the test PostgreSQL of {TestStores.CONNECTION_VARIABLE} ({PostgresBackendStore.Describe(admin)}) cannot be reached or " +
                $"cannot create a database: {e.Message}", e);
        }
        var own = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        return new TestDatabase(store, folder, own);
    }

    /// <summary>A connection to the database itself, for a test to look at what the server stored.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        DbConnection db = PostgresConnection != null
            ? new NpgsqlConnection(PostgresConnection)
            : new SqliteConnection($"Data Source={Path.Combine(Folder, SqliteBackendStore.FILE_NAME)};Pooling=False");
        await db.OpenAsync();
        return db;
    }

    /// <summary>The rows of <paramref name="sql"/> (parameters named "@name"), each as its columns' values.</summary>
    public async Task<List<object?[]>> QueryAsync(string sql, params (string Name, object Value)[] args)
    {
        await using var db = await OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object?[]>();
        while (await reader.ReadAsync())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The one number <paramref name="sql"/> gives.</summary>
    public async Task<long> CountAsync(string sql, params (string Name, object Value)[] args) =>
        Convert.ToInt64(Assert.Single(await QueryAsync(sql, args))[0], System.Globalization.CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        if (PostgresConnection != null)
        {
            NpgsqlConnection.ClearPool(new NpgsqlConnection(PostgresConnection));
            var name = new NpgsqlConnectionStringBuilder(PostgresConnection).Database;
            await using var db = new NpgsqlConnection(TestStores.Connection);
            await db.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", db);
            await drop.ExecuteNonQueryAsync();
        }
        // An SQLite store lets go of its own file's pool when it is disposed; clearing every pool here closed the
        // connections of stores that other tests were still using.
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
