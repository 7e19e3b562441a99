using Darvolinek.Server.Api;
using Darvolinek.Server.Data;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Darvolinek.Server;

/// <summary>
/// The back end as one web application: the store, the configuration and one file of endpoints per peer the game
/// talks to (<see cref="GameApi"/>, <see cref="InviteCodeApi"/>, <see cref="GatewayApi"/>; later peers add theirs beside them). The same
/// application runs on its own (Program) and inside the desktop game (<see cref="StartAsync"/>).
/// </summary>
public static class BackendServer
{
    /// <summary>Starts a server, migrating its database first; the returned handle says where it listens and
    /// stops it.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var app = Build(options);
        try
        {
            await app.Services.GetRequiredService<IBackendStore>().MigrateAsync(cancel);
            app.Services.GetRequiredService<OperatorAccess>(); // the key file exists from the first start on
            app.Services.GetRequiredService<StoryPackFolder>(); // the packs are made before the first request
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var address = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server listens nowhere");
        return new RunningServer(app, new Uri(address));
    }

    /// <summary>The store <paramref name="options"/> ask for.</summary>
    public static IBackendStore OpenStore(ServerOptions options) =>
        options.Store?.Invoke(options)
        ?? (string.IsNullOrWhiteSpace(options.PostgresConnection) ? new SqliteBackendStore(options.DataFolder) : OpenPostgres(options.PostgresConnection));

    /// <summary>Where <paramref name="options"/> keep the server's state, safe to print (no password).</summary>
    public static string DescribeStore(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnection)
            ? "SQLite in " + Path.GetFullPath(Path.Combine(options.DataFolder, SqliteBackendStore.FILE_NAME))
            : PostgresBackendStore.Describe(options.PostgresConnection);

    // Apart, so that a server on SQLite (the game's own) never loads the PostgreSQL driver.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static IBackendStore OpenPostgres(string connection) => new PostgresBackendStore(connection);

    /// <summary>The application, not started.</summary>
    public static WebApplication Build(ServerOptions options)
    {
        // The slim builder: no configuration files or extra hosting features to read, which keeps an embedded
        // start short.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            // Request lines and bodies stay out: they carry device ids and purchase tokens.
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }
        // Whoever starts the server stops it: the host must not take the process's SIGTERM and Ctrl+C for itself
        // (inside the game it would swallow them, and the game would no longer end when asked to).
        builder.Services.AddSingleton<IHostLifetime, StoppedByCaller>();
        var rates = new RequestRates(options.RequestsPerDevice, options.RequestsPerAddress);
        builder.Services.AddSingleton(_ => rates); // made by a factory, so the container disposes it
        rates.AddTo(builder.Services);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => OpenStore(options));
        builder.Services.AddSingleton(services =>
            new InitReplySource(options.DataFolder, services.GetRequiredService<ILoggerFactory>().CreateLogger<InitReplySource>()));

        builder.Services.AddSingleton(services => new StoryPackFolder(options.StoryFolder,
            Path.Combine(options.DataFolder, ContentApi.FOLDER_NAME), services.GetRequiredService<ILoggerFactory>().CreateLogger<StoryPackFolder>()));
        builder.Services.AddSingleton(services => new OperatorAccess(OperatorKey(options, services.GetRequiredService<ILoggerFactory>()),
            services.GetRequiredService<TimeProvider>()));

        var app = builder.Build();
        rates.UseIn(app);
        GameApi.Map(app, options);
        InviteCodeApi.Map(app, options);
        GatewayApi.Map(app, options);
        PaymentPageApi.Map(app, options); MarketApi.Map(app, options); // the payer's page and the market's billing
        AdsApi.Map(app, options);
        OperatorApi.Map(app);
        DailyApi.Map(app);
        BackupApi.Map(app, options);
        ContentApi.Map(app, options);
        AnalyticsApi.Map(app);
        return app;
    }

    // The game's back end must not go down over the operator page: when the key file cannot be read or made, the
    // key is one no one holds, and only a sign-in link the server prints opens the page.
    private static string OperatorKey(ServerOptions options, ILoggerFactory logs)
    {
        if (options.OperatorKey is { Length: > 0 } given) return given;
        try
        {
            return OperatorAccess.ReadOrCreateKey(options.DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logs.CreateLogger(typeof(OperatorAccess)).LogError("The operator key file could not be read or made ({Reason}): only a printed sign-in link opens the operator page", ex.Message);
            return Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        }
    }
}

/// <summary>A started server: where it listens, and how to stop it.</summary>
public sealed class RunningServer(WebApplication app, Uri address) : IAsyncDisposable
{
    /// <summary>The address it listens on, with the port it was given.</summary>
    public Uri Address { get; } = address;

    /// <summary>A link that signs the operator in once, within <see cref="OperatorAccess.LINK"/>, from this
    /// machine: for the one who started the server, who sees it on the console. Adding "&amp;then=/players" (or
    /// another section's path) opens that section instead of the overview.</summary>
    public Uri NewOperatorSignInLink() =>
        new(Address, $"{OperatorApi.PREFIX}/sign-in?once={app.Services.GetRequiredService<OperatorAccess>().NewSignInLink()}");

    /// <summary>Stops taking requests, finishes those under way, and closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>A host lifetime that leaves the process's signals alone; the server's owner starts and stops it.</summary>
internal sealed class StoppedByCaller : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
