namespace Darvolinek.Game.Services;

/// <summary>
/// The client the game has until the real one is built: it behaves as an unreachable server does, so every
/// start-up request fails with 417 and the game plays on its built-in values.
/// </summary>
public sealed class UnreachableOnlineService : IOnlineService
{
    /// <inheritdoc />
    public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed) =>
        onFailed(IOnlineService.EXPECTATION_FAILED, null);

    /// <inheritdoc />
    public void TryCallDoneInitAPI(Action onSuccess)
    {
        // An unreachable server never accepts anything.
    }
}
