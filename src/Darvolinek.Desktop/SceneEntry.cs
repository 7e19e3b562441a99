using System.Reflection;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;

namespace Darvolinek.Desktop;

/// <summary>
/// Builds the world the window shows: the game's own entry point, <c>Darvolinek.Game.GameRoot.Build(World)</c>,
/// when the game assembly has one, else the host's test scene.
/// </summary>
/// <remarks>
/// Looked up rather than called, only while the game's entry point is being written; once it is in, this
/// becomes a plain call and the test scene stays behind <c>--test-scene</c>.
/// </remarks>
public static class SceneEntry
{
    public const string GAME_ROOT_TYPE = "Darvolinek.Game.GameRoot";

    /// <summary>Builds the scene; returns what was built, for the log.</summary>
    public static string Build(World world, bool testScene)
    {
        var build = testScene ? null : GameRootBuild();
        if (build == null)
        {
            TestScene.Build(world);
            return testScene ? "the test scene" : "the test scene (the game has no GameRoot.Build yet)";
        }
        try
        {
            build.Invoke(null, new object[] { world });
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Whatever the game built before it failed stays: a half-built scene says more than an empty window.
            ErrorLog.Exception(ex.InnerException, "Building the game's scene");
        }
        return "the game";
    }

    private static MethodInfo? GameRootBuild() =>
        typeof(ContentPaths).Assembly.GetType(GAME_ROOT_TYPE)
            ?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, new[] { typeof(World) });
}
