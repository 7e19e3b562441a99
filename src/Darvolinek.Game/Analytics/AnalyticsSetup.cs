using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Analytics;

/// <summary>Makes a world's analytics: the facade over the queue in the data folder and, when the game has a
/// back end, the sender that delivers it.</summary>
public static class AnalyticsSetup
{
    /// <summary>The object that carries the sender.</summary>
    public const string OBJECT_NAME = "Analytics";

    /// <summary>The facade for <paramref name="world"/>; its sender, when there is one, is on the object
    /// <see cref="OBJECT_NAME"/>. When the queue's file cannot be opened the game plays on without analytics
    /// (the stand-in, and one line in the log).</summary>
    public static IGameAnalytics Build(World world, GameServices services)
    {
        AnalyticsQueue queue;
        try
        {
            queue = AnalyticsQueue.InDataFolder();
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            ErrorLog.Exception(ex, "Opening the analytics queue");
            return StandInServices.Instance;
        }
        var manager = new GameAnalyticsManager(queue, services.Clock, CurrentLevel);
        var online = services.OnlineService as OnlineService;
        if (online == null || online.Settings.Backend.IsNone) return manager; // kept until a run with a back end
        var sender = new GameObject(world, OBJECT_NAME).AddComponent<AnalyticsSender>();
        sender.Connect(new AnalyticsUplink(queue, online.Settings.Backend, online.Settings.DeviceId), manager);
        return manager;
    }

    /// <summary>The level number the player is at: the board's while a level is played (a replay included),
    /// otherwise the profile's position; 0 before the profile holds one.</summary>
    public static int CurrentLevel()
    {
        var manager = GameManager.Instance;
        if (manager == null) return 0;
        if (manager.GameState == EGameState.GamePlay && WordRegion.instance?.CurrentLevel is { } played) return played.LevelName;
        return PlayerProfile.IsInitialized ? manager.GetNextLevel()?.LevelName ?? 0 : 0;
    }
}
