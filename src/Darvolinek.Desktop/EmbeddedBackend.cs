using System.Runtime.CompilerServices;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;
using Darvolinek.Server;

namespace Darvolinek.Desktop;

/// <summary>
/// The back end the desktop game runs itself, in its own process, on a free loopback port, with its data in
/// "server" under the game's data folder. It starts only once the first frame is on screen, on a worker: a
/// player never waits for it, and requests made before it listens wait for its address instead of failing.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    /// <summary>The folder under the game's data folder that holds the back end's data.</summary>
    public const string FOLDER_NAME = "server";

    private readonly TaskCompletionSource<Uri?> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? _starting;
    private IAsyncDisposable? _server; // the running server, typed so that holding it loads nothing of the web server

    /// <summary>Where the game's exchanges go: known once the server listens.</summary>
    public ServerAddress Address => ServerAddress.Later(_address.Task);

    /// <summary>Starts the server on a worker; a second call does nothing.</summary>
    public void Start()
    {
        if (_starting != null) return;
        var folder = Path.Combine(DataFolder.Path, FOLDER_NAME);
        _starting = Task.Run(() => StartServer(folder));
    }

    // Kept apart so that nothing of the web server is loaded until this runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private async Task StartServer(string folder)
    {
        try
        {
            var server = await BackendServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                Urls = ["http://127.0.0.1:0"],
                ApiKey = ServerOptions.BuildApiKey,
                BackupSecret = ServerOptions.BuildBackupSecret,
                // The game's own gateway takes the payments of the game's own merchant account.
                MerchantIds = [Game.Vendor.VendorSettings.FromEnvironment().MerchantId],
                ConsoleLog = false,
            });
            _server = server;
            ErrorLog.Info($"The game's own back end listens on {server.Address}");
            _address.TrySetResult(server.Address);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Starting the game's own back end");
            _address.TrySetException(ex);
        }
    }

    /// <summary>Stops the server, if it started, letting requests under way finish.</summary>
    public async ValueTask DisposeAsync()
    {
        _address.TrySetResult(null);
        if (_starting != null) await _starting;
        if (_server != null) await _server.DisposeAsync();
    }
}
