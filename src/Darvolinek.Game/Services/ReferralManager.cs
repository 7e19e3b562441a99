using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Services;

/// <summary>
/// The device's own invitation code and the invitations friends have accepted, fetched from the back end, and a
/// new player's report of the friend who invited it.
/// <para>A status request goes out only with a network, only when none is under way, and after a success not
/// again for <see cref="UPDATE_INTERVAL"/> on the game clock; after a failure the next call asks again. A reply
/// that cannot be read leaves the request mark set, so nothing more is asked in this run: a back end that
/// answers nonsense is not asked again and again.</para>
/// </summary>
public sealed class ReferralManager : IReferralManager
{
    /// <summary>How long a successful status holds before it is asked for again.</summary>
    public static readonly TimeSpan UPDATE_INTERVAL = TimeSpan.FromMinutes(30);

    /// <summary>The start of the log line of a failed status request.</summary>
    public const string FAILED_PREFIX = "OnInitializeFailed: ";

    private readonly OnlineService _online;
    private readonly IGameClock _clock;
    private readonly Func<bool> _isReachable;

    private bool _isInitingReferral;
    private Action<int>? _onRewardReceived;
    private Action<string>? _onReferralCodeReceived;
    private DateTime _nextUpdateTime;

    /// <summary>A manager that asks through <paramref name="online"/>, times its requests on
    /// <paramref name="clock"/>, sends only while <paramref name="isReachable"/> holds and hands invitations to
    /// <paramref name="invite"/> (nothing happens to them when null).</summary>
    public ReferralManager(OnlineService online, IGameClock clock, Func<bool> isReachable, Action<string>? invite = null)
    {
        _online = online;
        _clock = clock;
        _isReachable = isReachable;
        Invite = invite ?? (_ => { });
    }

    /// <summary>Whether a request may go out now.</summary>
    public bool IsReachable => _isReachable();

    /// <summary>Where invitations go (the game's sharing).</summary>
    public Action<string> Invite { get; set; }

    /// <summary>A status reply has been taken in this run.</summary>
    public bool IsInitialize { get; private set; }

    /// <summary>A status request is under way (or a reply could not be read).</summary>
    public bool IsRequesting => _isInitingReferral;

    /// <inheritdoc />
    public void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived)
    {
        _onRewardReceived = onRewardReceived;
        _onReferralCodeReceived = onReferralCodeReceived;
    }

    /// <inheritdoc />
    public void TryToSyncReferral()
    {
        if (!_isReachable()) return;
        if (IsInitialize && _clock.Now <= _nextUpdateTime) return;
        if (_isInitingReferral) return;
        _isInitingReferral = true;
        _online.InitialReferral(OnInitializeSuccess, OnInitializeFailed);
    }

    /// <inheritdoc />
    public void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed)
    {
        if (!_isReachable())
        {
            onFailed?.Invoke(IOnlineService.EXPECTATION_FAILED);
            return;
        }
        _online.PromotePlayer(playerCode, body => onSuccess?.Invoke(body), status => onFailed?.Invoke(status));
    }

    /// <inheritdoc />
    public void InviteFriend(string text) => Invite(text);

    private void OnInitializeSuccess(string data)
    {
        IsInitialize = true;
        InitialData reply;
        try
        {
            reply = JsonSerializer.Deserialize<InitialData>(data) ?? throw new JsonException("the reply is null");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            // The device id stays out of the log, as everywhere in the game. The mark stays set: one line per run.
            ErrorLog.Error($"DeviceModel:{Application.DeviceModel} , data:{Shorten(data)} , Error:{ex.Message}");
            return;
        }

        var code = reply.ReferralCode;
        // A reply without a code keeps the one the player already shows and may have sent to friends.
        if (!string.IsNullOrEmpty(code)) PlayerProfile.SetReferralCode(code);
        // The pending count is 16 bits, and a count that wrapped to a negative one would make the whole saved
        // inventory unreadable: whatever does not fit waits for a later reply.
        var invites = Math.Min(reply.InviteCount, short.MaxValue - PlayerProfile.ReferralReward);
        if (invites > 0) PlayerProfile.CachReferralReward(invites);
        _nextUpdateTime = _clock.Now + UPDATE_INTERVAL;
        _isInitingReferral = false;

        // The state is settled before anyone is told, so a callback that fails cannot stop the next sync.
        if (!string.IsNullOrEmpty(code)) _onReferralCodeReceived?.Invoke(code);
        if (invites > 0) _onRewardReceived?.Invoke(invites);
    }

    private void OnInitializeFailed(long statusCode, string data)
    {
        IsInitialize = false;
        _isInitingReferral = false;
        ErrorLog.Warning(FAILED_PREFIX + statusCode);
    }

    // A reply of ours is a line; whatever else came is cut so that one log line stays one line.
    private static string Shorten(string data)
    {
        var line = data.Replace('\r', ' ').Replace('\n', ' ');
        return line.Length <= 200 ? line : line[..200] + "…";
    }

    /// <summary>Whether a request may go out: the device has a network, or the back end is the game's own on this
    /// machine (a loopback address, or the embedded one whose address is still on its way), which needs none.</summary>
    public static Func<bool> Reachability(OnlineService online) => () =>
    {
        var backend = online.Settings.Backend;
        if (backend.IsNone) return false;
        var address = backend.Resolve();
        if (!address.IsCompleted || address.IsCompletedSuccessfully && address.Result is { IsLoopback: true }) return true;
        return Application.InternetReachability != NetworkReachability.NotReachable;
    };
}
