using Darvolinek.Server;

namespace Darvolinek.Tests.Online;

/// <summary>The real back end on a free loopback port, with a data folder of its own that goes with it.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly RunningServer _server;

    private readonly bool _ownsFolder;

    private LoopbackServer(RunningServer server, string folder, bool ownsFolder)
    {
        _server = server;
        Folder = folder;
        _ownsFolder = ownsFolder;
    }

    public string Folder { get; }
    public Uri Address => _server.Address;
    public RunningServer Running => _server;
    public string ApiKey => ServerOptions.BuildApiKey;

    /// <summary>Starts a server; <paramref name="configuration"/>, when given, is its operator file. Its request
    /// rates are unbounded unless given: most tests send more than a game would.</summary>
    /// <param name="folder">A data folder the caller keeps (and removes); a fresh one that goes with the server
    /// when null.</param>
    public static async Task<LoopbackServer> StartAsync(string? configuration = null, int perDevice = ServerOptions.UNBOUNDED,
        int perAddress = ServerOptions.UNBOUNDED, string? folder = null)
    {
        var owns = folder == null;
        folder ??= Path.Combine(Path.GetTempPath(), "darvolinek-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (configuration != null) await File.WriteAllTextAsync(Path.Combine(folder, InitReplySource.FILE_NAME), configuration);
        var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = folder, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
            RequestsPerDevice = perDevice, RequestsPerAddress = perAddress,
        });
        return new LoopbackServer(server, folder, owns);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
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
