namespace Darvolinek.Game.Inventory;

/// <summary>The mobile back-end SDK's start-up check of its device dependencies.</summary>
public interface IBackendSdk
{
    /// <summary>The status a healthy device reports.</summary>
    public const string AVAILABLE = "Available";

    /// <summary>Checks and fixes; <paramref name="onDone"/> gets the resulting status.</summary>
    void CheckAndFixDependencies(Action<string> onDone);
}
