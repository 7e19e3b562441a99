namespace Darvolinek.Game.Services;

/// <summary>
/// The game's back-end client as the game manager sees it. Both calls return at once; their callbacks arrive
/// later on the main thread. A failure of the exchange itself (no network, no answer, a broken reply) is reported
/// as status <see cref="EXPECTATION_FAILED"/>, never as an exception.
/// </summary>
public interface IOnlineService
{
    /// <summary>The status every failed exchange is reported with.</summary>
    public const int EXPECTATION_FAILED = 417;

    /// <summary>The start-up configuration request.</summary>
    /// <param name="configSubVersion">Sub-version of the game data the device holds.</param>
    /// <param name="paramSubVersion">Sub-version of the general parameters the device holds.</param>
    /// <param name="currentLevelKey">The player's level, "1_1_1" form.</param>
    /// <param name="abTestState">The profile's A/B state at the moment of sending.</param>
    /// <param name="onSuccess">Gets the reply text and the A/B state that was sent.</param>
    /// <param name="onFailed">Gets the status and, where there is one, a message.</param>
    void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed);

    /// <summary>Tells the back end that this device took its A/B assignment; <paramref name="onSuccess"/> runs
    /// only when the back end accepted it, and nothing runs otherwise.</summary>
    void TryCallDoneInitAPI(Action onSuccess);
}
