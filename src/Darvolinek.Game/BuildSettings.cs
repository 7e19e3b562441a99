using System.Reflection;

namespace Darvolinek.Game;

/// <summary>Values fixed when the game is built (see the Game project file), read in one place.</summary>
public static class BuildSettings
{
    private static string Read(string name, string fallback) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value ?? fallback;

    /// <summary>The text whose UTF-8 bytes key the level cipher.</summary>
    public static string LevelKey { get; } = Read("LevelKey", "");
}
