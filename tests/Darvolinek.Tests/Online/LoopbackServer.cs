using Darvolinek.Server;

namespace Darvolinek.Tests.Online;

/// <summary>The real back end on a free loopback port, with a data folder of its own that goes with it.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly RunningServer _server;

    private LoopbackServer(RunningServer server, string folder)
    {
        _server = server;
        Folder = folder;
    }

    public string Folder { get; }
    public Uri Address => _server.Address;
    public string ApiKey => ServerOptions.BuildApiKey;

    /// <summary>Starts a server; <paramref name="configuration"/>, when given, is its operator file. Its request
    /// rates are unbounded unless given: most tests send more than a game would.</summary>
    public static async Task<LoopbackServer> StartAsync(string? configuration = null, int perDevice = ServerOptions.UNBOUNDED, int perAddress = ServerOptions.UNBOUNDED)
    {
        var folder = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (configuration != null) await File.WriteAllTextAsync(Path.Combine(folder, InitReplySource.FILE_NAME), configuration);
        var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = folder, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
            RequestsPerDevice = perDevice, RequestsPerAddress = perAddress,
        });
        return new LoopbackServer(server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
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
