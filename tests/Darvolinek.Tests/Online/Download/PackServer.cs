using Darvolinek.Server;

namespace Darvolinek.Tests.Online.Download;

/// <summary>Our back end on a free loopback port as the content server, with its packs made from the real story
/// (or the story folder given) into a data folder of its own.</summary>
internal sealed class PackServer : IAsyncDisposable
{
    private readonly RunningServer _server;

    private PackServer(RunningServer server, string folder)
    {
        _server = server;
        Folder = folder;
    }

    public string Folder { get; }
    public Uri Address => _server.Address;

    /// <summary>The file the server sends for the pack of that name.</summary>
    public string PackPath(string name) => Path.Combine(Folder, Server.Api.ContentApi.FOLDER_NAME, name);

    public static async Task<PackServer> StartAsync(bool ranges = true, string? storyFolder = null)
    {
        var folder = Directory.CreateTempSubdirectory("pack-server").FullName;
        var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = folder, Urls = ["http://127.0.0.1:0"], ConsoleLog = false, ContentRanges = ranges,
            RequestsPerDevice = ServerOptions.UNBOUNDED, RequestsPerAddress = ServerOptions.UNBOUNDED,
            StoryFolder = storyFolder ?? Path.GetDirectoryName(Support.TestContent.PathOf("story/story.json")),
        });
        return new PackServer(server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
