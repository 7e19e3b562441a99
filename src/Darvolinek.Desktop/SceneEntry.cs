using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Art;
using Darvolinek.Game.Services;

namespace Darvolinek.Desktop;

/// <summary>Builds the world the window shows: the game through its one entry point, or with
/// <c>--test-scene</c> the host's own scene for checking the backends.</summary>
public static class SceneEntry
{
    /// <summary>Builds the scene; returns what was built, for the log.</summary>
    /// <param name="noAds">Every ad request asks for no ad (a replay's screens stay uncovered).</param>
    public static string Build(World world, bool testScene, int? reach = null, ArtCache? artCache = null, IOnlineService? online = null,
        bool playsOpening = true, bool developerShortcuts = false, bool noAds = false, Action? restartWorld = null)
    {
        if (testScene)
        {
            TestScene.Build(world);
            return "the test scene";
        }
        try
        {
            if (reach is { } level) ReturningPlayer.Prepare(level);
            // The pictures the scene asks for as it is built are made on a worker once the first frame shows
            // (the window calls ReleaseAhead), ready before the screens that show them are opened.
            var services = new GameServices
            {
                Links = new Game.Device.SystemLinks(), Clipboard = new SystemClipboard(),
                Art = new ArtCatalogue { MakesAhead = true, HoldsAhead = true, Cache = artCache },
                DeveloperShortcuts = developerShortcuts,
                PlaysOpening = playsOpening,
                RestartWorld = restartWorld,
            };
            if (online != null) services.OnlineService = online;
            if (noAds) services.AdController = new Game.Ads.AdController(Game.Ads.AdNetworkSettings.Of(services.OnlineService, noFill: true));
            GameRoot.Build(world, services);
        }
        catch (Exception ex)
        {
            // Whatever the game built before it failed stays: a half-built scene says more than an empty window.
            ErrorLog.Exception(ex, "Building the game's scene");
        }
        return "the game";
    }
}
