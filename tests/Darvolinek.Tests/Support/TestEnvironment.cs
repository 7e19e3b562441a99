using System.Runtime.CompilerServices;

namespace Darvolinek.Tests.Support;

internal static class TestEnvironment
{
    /// <summary>Before any test runs, points the game's data folder at a temporary one, so that a test that logs
    /// or stores something without a sandbox of its own never writes into a player's real data.</summary>
    [ModuleInitializer]
    internal static void KeepTestsAwayFromPlayerData()
    {
        var folder = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "default-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("DARVOLINEK_DATA_DIR", folder);
    }
}
