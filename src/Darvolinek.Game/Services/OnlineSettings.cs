using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Services;

/// <summary>
/// What the online service needs from outside: its peers' addresses, the invitation service's key, the bound on
/// one exchange, and the device's identity. The key is kept out of <see cref="ToString"/> and every log line.
/// </summary>
public sealed class OnlineSettings
{
    /// <summary>The longest an exchange may take, from connecting to the last byte of the reply.</summary>
    public static readonly TimeSpan DEFAULT_EXCHANGE_TIMEOUT = TimeSpan.FromMilliseconds(9000);

    /// <summary>The game's back end (the paths under "/server/public/api/").</summary>
    public ServerAddress Backend { get; init; } = ServerAddress.None;

    /// <summary>The invitation-code service; the back end's address when not set.</summary>
    public ServerAddress? InviteCodes { get; init; }

    /// <summary>The payment gateway: HTTPS for a real one; the back end's own (plain HTTP on loopback) when the
    /// build names none.</summary>
    public ServerAddress PaymentGateway { get; init; } = ServerAddress.None;

    /// <summary>The value of the invitation check's "x-api-key" header.</summary>
    public string ApiKey { get; init; } = BuildSettings.ApiKey;

    /// <summary>The bound on one whole exchange.</summary>
    public TimeSpan ExchangeTimeout { get; init; } = DEFAULT_EXCHANGE_TIMEOUT;

    /// <summary>The device id sent with every request; read when a request is made.</summary>
    public Func<string> DeviceId { get; init; } = () => Application.DeviceUniqueIdentifier;

    /// <summary>The application version sent with the start-up request.</summary>
    public Func<string> AppVersion { get; init; } = () => Application.Version;

    /// <summary>Whether the back end is one other installs reach too (the build's, or <c>--server</c>), not the game's
    /// own in this process: only such a server can hand a backup to another install under a code.</summary>
    public bool SharedBackend { get; init; }

    /// <summary>No peers at all: every exchange is 417.</summary>
    public static OnlineSettings Offline => new();

    /// <summary>The peers this build names, with <paramref name="backend"/> for a back end the build leaves open.</summary>
    public static OnlineSettings FromBuild(ServerAddress backend)
    {
        var chosen = ServerAddress.FromSetting(BuildSettings.BackendAddress, backend);
        return new OnlineSettings
        {
            Backend = chosen,
            SharedBackend = !ReferenceEquals(chosen, backend),
            InviteCodes = ServerAddress.FromSetting(BuildSettings.InviteCodeAddress, chosen),
            // Our back end is a gateway too: wherever it runs, it verifies payments unless the build names another.
            PaymentGateway = ServerAddress.FromSetting(BuildSettings.PaymentGatewayAddress, chosen),
        };
    }

    /// <inheritdoc />
    public override string ToString() => $"online settings (time-out {ExchangeTimeout.TotalSeconds} s)";
}
