using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Ads;

/// <summary>
/// Where the desktop ad networks are (our own ad server, the back end's "/ads/" paths) and how the game reaches
/// them. The phone networks' SDKs do not run on a desktop, so each network is a client of that server, which
/// answers as the real network would: a creative, no ad, or an error.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The bound on one ad request; a slow network past it counts as a network error.</summary>
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(20);

    /// <summary>The ad server; none (no connection) unless given.</summary>
    public ServerAddress Server { get; init; } = ServerAddress.None;

    /// <summary>Whether the device is online; by default, when there is an ad server to ask.</summary>
    public Func<bool>? HasConnection { get; init; }

    /// <summary>Every request asks the server for no ad: test runs and replays, whose screens no ad may cover.</summary>
    public bool NoFill { get; init; }

    /// <summary>The bound on one request.</summary>
    public TimeSpan Timeout { get; init; } = DEFAULT_TIMEOUT;

    /// <summary>The device id each request names.</summary>
    public Func<string> DeviceId { get; init; } = () => Application.DeviceUniqueIdentifier;

    /// <summary>Whether the device is online now.</summary>
    public bool IsConnected => HasConnection?.Invoke() ?? !Server.IsNone;

    /// <summary>The ad server of <paramref name="online"/>'s back end (none for another client or offline).</summary>
    public static AdNetworkSettings Of(IOnlineService online, bool noFill = false) =>
        new() { Server = (online as OnlineService)?.Settings.Backend ?? ServerAddress.None, NoFill = noFill };
}
