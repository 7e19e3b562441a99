using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Support;

/// <summary>A back end that takes every request and never answers: the game waits on its start-up request and
/// sends no other, as it does while a slow network holds the reply.</summary>
internal sealed class SilentOnlineService : IOnlineService
{
    public int Requests { get; private set; }

    public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed) => Requests++;

    public void TryCallDoneInitAPI(Action onSuccess)
    {
    }
}
