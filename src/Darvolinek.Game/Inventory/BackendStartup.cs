using System.Collections;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The start-up exchange with the back end: one request for the configuration once the profile holds a level,
/// retried every <see cref="RETRY_SECONDS"/> of game time while it fails, never repeated after a success in the
/// same run; and the reading of the reply (a forced update, the A/B assignment, the remote configuration). The
/// game manager owns one and serves it under the same names.
/// </summary>
public sealed class BackendStartup
{
    /// <summary>Seconds between two attempts of the start-up request.</summary>
    public const float RETRY_SECONDS = 10f;

    // A reply can hold every replacement level; the log keeps enough of it to recognise it.
    private const int LOGGED_REPLY_CHARS = 4000;

    private readonly Component _routineHost;
    private readonly Func<GameServices> _services;
    private readonly Func<string> _levelKey;

    private bool _isInitingConfigsData;
    private bool _failedBefore;
    private Routine? _retryRoutine;

    /// <summary>An exchange whose retries run as routines of <paramref name="routineHost"/>, over the services
    /// <paramref name="services"/> gives at the time of asking, naming the player's level with
    /// <paramref name="levelKey"/>.</summary>
    public BackendStartup(Component routineHost, Func<GameServices> services, Func<string> levelKey)
    {
        _routineHost = routineHost;
        _services = services;
        _levelKey = levelKey;
    }

    /// <summary>The back-end client, handed over as the game manager creates its services; until then a request
    /// only marks itself in flight.</summary>
    public IOnlineService? OnlineService { get; set; }

    private GameServices Services => _services();
    private IRemoteConfig RemoteConfig => Services.RemoteConfig;

    /// <summary>
    /// Sends the start-up request unless one is in flight or one has already succeeded in this run (the flag is
    /// cleared only by a failure).
    /// </summary>
    public void TryToInitAPI()
    {
        if (_isInitingConfigsData) return;
        var levelKey = _levelKey();
        _isInitingConfigsData = true;
        if (OnlineService is not { } online) return;
        try
        {
            online.TryToInitServerAPI(RemoteConfig.ConfigSubVersion, RemoteConfig.ParamSubVersion, levelKey,
                PlayerProfile.ABTestState, OnInitAPISuccess, OnInitAPIFailed);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Sending the start-up request");
            OnInitAPIFailed(IOnlineService.EXPECTATION_FAILED, ex.Message);
        }
    }

    /// <summary>The request failed: try again in <see cref="RETRY_SECONDS"/>, for as long as it keeps failing.
    /// The player is not told; the game plays on its stored configuration.</summary>
    public void OnInitAPIFailed(int statusCode, string? message)
    {
        _isInitingConfigsData = false;
        if (!_failedBefore) ErrorLog.Info($"Start-up request failed with status {statusCode}; retrying every {RETRY_SECONDS} s");
        _failedBefore = true;
        ScheduleRetry();
    }

    /// <summary>Schedules the same retry without clearing the in-flight flag.</summary>
    public void RemoteConnectionFailed() => ScheduleRetry();

    // One pending retry at most: a failure while one is waiting (say, after a focus retry) replaces it, so the
    // attempts stay 10 s apart instead of doubling up.
    private void ScheduleRetry()
    {
        _routineHost.StopRoutine(_retryRoutine);
        _retryRoutine = _routineHost.StartRoutine(RetryRemoteConfigConnection(RETRY_SECONDS));
    }

    /// <summary>Waits <paramref name="afterSeconds"/> of game time and sends the request again.</summary>
    public IEnumerator RetryRemoteConfigConnection(float afterSeconds)
    {
        yield return new WaitForSeconds(afterSeconds);
        _retryRoutine = null;
        TryToInitAPI();
    }

    /// <summary>
    /// The back end answered. An update that must be taken, or an A/B state that changed while the request was
    /// in flight, stops here; otherwise the reply feeds the remote configuration, first confirming the A/B
    /// assignment with the back end when the device has no tag yet. A reply that cannot be read is logged (without
    /// the device id) and dropped.
    /// </summary>
    public void OnInitAPISuccess(string? data, int sendABTestState)
    {
        if (string.IsNullOrEmpty(data))
        {
            ErrorLog.Error("OnInitAPISuccess data is null");
            return;
        }
        try
        {
            string? update, gameData, generalParams, abTestData;
            using (var document = JsonDocument.Parse(data))
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the reply is not a JSON object");
                update = Member(root, "update_data");
                gameData = Member(root, "game_data");
                generalParams = Member(root, "general_params");
                abTestData = Member(root, "abt_data");
            }
            if (Services.MenuCanvas.CheckForUpdate(update)) return;
            if (sendABTestState != PlayerProfile.ABTestState) return;
            if (!PlayerProfile.HasABTag && PlayerProfile.ABTestState != 0)
            {
                OnlineService?.TryCallDoneInitAPI(() =>
                {
                    try
                    {
                        var tag = ApplyRemoteData(gameData, generalParams, abTestData);
                        PlayerProfile.SetABTag(tag);
                        Services.Analytics.SetABTestTag(tag);
                    }
                    catch (Exception ex)
                    {
                        LogUnreadableReply(data, ex);
                    }
                });
                return;
            }
            ApplyRemoteData(gameData, generalParams, abTestData);
        }
        catch (Exception ex)
        {
            LogUnreadableReply(data, ex);
        }
    }

    private string? ApplyRemoteData(string? gameData, string? generalParams, string? abTestData)
    {
        var tag = RemoteConfig.SetupNewData(gameData, generalParams, abTestData, _levelKey(), true);
        if (PlayerProfile.ABTestState == 1 && string.IsNullOrEmpty(tag))
        {
            // The back end put this device in no test: it leaves the A/B pool for good.
            Services.Analytics.SetABTestTag(null);
            PlayerProfile.SetABTag(null);
            PlayerProfile.SetABTestState(0);
        }
        return tag;
    }

    private static string? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value.GetRawText() : null;

    // The device id stays out of the log: the log travels with bug reports, and the id is part of the key that
    // signs the player's records. A reply that echoes it back has it blanked too.
    private static void LogUnreadableReply(string data, Exception ex)
    {
        var shown = data.Length <= LOGGED_REPLY_CHARS ? data : data[..LOGGED_REPLY_CHARS] + $"… ({data.Length} characters)";
        var id = Application.DeviceUniqueIdentifier;
        if (id.Length > 0) shown = shown.Replace(id, "(device id)", StringComparison.Ordinal);
        ErrorLog.Error($"DeviceModel:{Application.DeviceModel} , data:{shown} , Error:{ex.GetType().FullName}: {ex.Message}");
    }
}
