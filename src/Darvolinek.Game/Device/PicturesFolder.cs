namespace Darvolinek.Game.Device;

/// <summary>
/// The user's pictures folder, where shared pictures are saved for the player to attach: the desktop's own
/// (XDG_PICTURES_DIR, from the environment or the user-dirs file), else ~/Pictures, else the game's data folder.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder for the environment <paramref name="variable"/> reads and the home
    /// <paramref name="home"/>; the data folder when neither gives one.</summary>
    public static string Find(Func<string, string?> variable, string? home, string dataFolder)
    {
        if (Usable(variable("XDG_PICTURES_DIR"), home) is { } fromEnvironment) return fromEnvironment;
        if (home is { Length: > 0 })
        {
            var config = variable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } fromFile) return fromFile;
            return Path.Combine(home, "Pictures");
        }
        return dataFolder;
    }

    /// <summary>The folder on this machine.</summary>
    public static string Current() => Find(Environment.GetEnvironmentVariable,
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Engine.Platform.DataFolder.Path);

    // The user-dirs file holds shell assignments such as XDG_PICTURES_DIR="$HOME/Pictures".
    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                return Usable(line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"'), home);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static string? Usable(string? value, string? home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (home != null) value = value.Replace("$HOME", home, StringComparison.Ordinal);
        // A pictures folder set to the home itself means the desktop has none of its own.
        if (!Path.IsPathRooted(value) || (home != null && Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home)))
            return null;
        return value;
    }
}
