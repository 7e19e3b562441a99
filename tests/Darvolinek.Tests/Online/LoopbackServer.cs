using Darvolinek.Server;

namespace Darvolinek.Tests.Online;

/// <summary>The real back end on a free loopback port, on a store of the test's choosing.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly RunningServer _server;

    private readonly bool _ownsDatabase;

    private LoopbackServer(RunningServer server, TestDatabase database, bool ownsDatabase)
    {
        _server = server;
        Database = database;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>Where the server keeps its state.</summary>
    public TestDatabase Database { get; }

    /// <summary>The server's data folder, where its configuration file is.</summary>
    public string Folder => Database.Folder;

    public Uri Address => _server.Address;
    public RunningServer Running => _server;
    public string ApiKey => ServerOptions.BuildApiKey;

    /// <summary>Starts a server; <paramref name="configuration"/>, when given, is its operator file. Its request
    /// rates are unbounded unless given: most tests send more than a game would.</summary>
    /// <param name="store">The store of a fresh database that goes with the server (see <see cref="TestStores"/>).</param>
    /// <param name="database">A database the caller keeps (and disposes), in place of a fresh one: two servers
    /// started on one share their state.</param>
    /// <param name="folder">A data folder the caller keeps (and removes), for a server on SQLite there.</param>
    public static async Task<LoopbackServer> StartAsync(string? configuration = null, int perDevice = ServerOptions.UNBOUNDED,
        int perAddress = ServerOptions.UNBOUNDED, string store = TestStores.SQLITE, TestDatabase? database = null, string? folder = null)
    {
        var owns = database == null;
        database ??= folder != null ? TestDatabase.InFolder(folder) : await TestDatabase.CreateAsync(store);
        try
        {
            if (configuration != null) await File.WriteAllTextAsync(Path.Combine(database.Folder, InitReplySource.FILE_NAME), configuration);
            var server = await BackendServer.StartAsync(new ServerOptions
            {
                DataFolder = database.Folder, PostgresConnection = database.PostgresConnection, Urls = ["http://127.0.0.1:0"],
                ConsoleLog = false, RequestsPerDevice = perDevice, RequestsPerAddress = perAddress,
            });
            return new LoopbackServer(server, database, owns);
        }
        catch
        {
            if (owns) await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        if (_ownsDatabase) await Database.DisposeAsync();
    }
}
