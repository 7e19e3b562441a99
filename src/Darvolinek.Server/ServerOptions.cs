using System.Reflection;

namespace Darvolinek.Server;

/// <summary>How a back end runs: where it keeps its state, where it listens, and the invitation service's key.</summary>
public sealed class ServerOptions
{
    /// <summary>Where a server started on its own listens unless told otherwise.</summary>
    public const string DEFAULT_URL = "http://127.0.0.1:5080";

    /// <summary>Bytes a request body may have: the largest form the game sends is a few hundred bytes.</summary>
    public const int DEFAULT_MAX_BODY_BYTES = 16 * 1024;

    /// <summary>A request rate without a bound.</summary>
    public const int UNBOUNDED = 0;

    /// <summary>The folder of the database and the configuration file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Makes the store the server keeps its state in; when not set, PostgreSQL when
    /// <see cref="PostgresConnection"/> is given, else SQLite in <see cref="DataFolder"/>.</summary>
    public Func<ServerOptions, Data.IBackendStore>? Store { get; init; }

    /// <summary>An Npgsql connection string: the server keeps its state in that PostgreSQL database, which other
    /// server processes may share, instead of the SQLite file in <see cref="DataFolder"/>.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>Addresses to listen on; a port of 0 takes any free one (see <see cref="RunningServer.Address"/>).</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DEFAULT_URL];

    /// <summary>The key a check-code request must carry in "x-api-key"; the build's key when not given.</summary>
    public string ApiKey { get; init; } = BuildApiKey;

    /// <summary>The key that opens the operator page; when not given, the key in the data folder's
    /// <see cref="Api.OperatorAccess.KEY_FILE"/>, made with a random key on first start.</summary>
    public string? OperatorKey { get; init; }

    /// <summary>The secret backups are signed with; when not given, the one in the data folder's
    /// <see cref="Api.BackupApi.SECRET_FILE"/>, made at random on first start.</summary>
    public string? BackupSecret { get; init; }

    /// <summary>How long a backup uploaded for a code is kept.</summary>
    public TimeSpan BackupLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>The merchants whose payments the gateway takes, beside those the operator's configuration lists
    /// in "merchant_ids". None are built in: a merchant id comes from the merchant's account.</summary>
    public IReadOnlyList<string> MerchantIds { get; init; } = [];

    // ---- the payment page and the market's billing ----

    /// <summary>How long a gateway payment waits for its payer before it has timed out.</summary>
    public TimeSpan PaymentLifetime { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Bytes a request body may have before the server answers 413.</summary>
    public int MaxBodyBytes { get; init; } = DEFAULT_MAX_BODY_BYTES;

    /// <summary>Requests a minute one device may make (0: unbounded).</summary>
    public int RequestsPerDevice { get; init; } = Api.RequestRates.DEFAULT_PER_DEVICE;

    /// <summary>Requests a minute one remote address may make (0: unbounded).</summary>
    public int RequestsPerAddress { get; init; } = Api.RequestRates.DEFAULT_PER_ADDRESS;

    /// <summary>Whether the server writes its own log lines (requests that failed, start and stop) to the console.
    /// A server inside the game keeps quiet: the game has its own log.</summary>
    public bool ConsoleLog { get; init; } = true;

    // ---- the content server ----

    /// <summary>The story folder (story.json, texts, clips, pictures) whose episode packs the server makes at
    /// start into "packs" under <see cref="DataFolder"/> and serves; found beside the program or in its source
    /// tree when not given.</summary>
    public string? StoryFolder { get; init; } = Api.StoryPackFolder.DefaultStoryFolder();

    /// <summary>Whether pack transfers honour byte ranges; off, every GET gets the whole file with 200, as from a
    /// server that ignores Range.</summary>
    public bool ContentRanges { get; init; } = true;

    /// <summary>The key this build was made with (the same one the game of this build sends).</summary>
    public static string BuildApiKey =>
        typeof(ServerOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ApiKey")?.Value ?? "";

    /// <summary>
    /// The backup secret every game of this build runs its own server with. A game with only its own server
    /// carries its progress in a file to another computer, whose own server must verify it; a secret of each
    /// install's own could never do that. It keeps a file from being edited by hand, not from someone who takes
    /// the build apart: a shared server with a secret of its own is the strong form.
    /// </summary>
    public static string BuildBackupSecret => "darvolinek-backup:" + BuildApiKey;
}
