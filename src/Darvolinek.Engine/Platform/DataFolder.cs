namespace Darvolinek.Engine.Platform;

/// <summary>
/// The folder where the game keeps everything that must outlive the process: the preference store,
/// the protected save files, cached remote documents, content packs and the error log.
/// </summary>
/// <remarks>
/// The desktop host decides it once at start-up with <see cref="Resolve"/>; anything that asks before that
/// gets the same answer as if the host had passed the process's own command line.
/// </remarks>
public static class DataFolder
{
    /// <summary>Command-line option that names the data folder (<c>--data-dir DIR</c> or <c>--data-dir=DIR</c>).</summary>
    public const string OPTION_NAME = "--data-dir";

    /// <summary>Environment variable that names the data folder when the command line does not.</summary>
    public const string ENVIRONMENT_VARIABLE = "DARVOLINEK_DATA_DIR";

    /// <summary>Name of the game's folder inside the user's local application data folder.</summary>
    public const string FOLDER_NAME = "Darvolinek";

    // Volatile rather than locked: readers only need the latest decision, and two threads deciding at once
    // reach the same answer.
    private static volatile string? _path;

    /// <summary>
    /// Full path of the data folder. Resolved from the process's command line, the environment and the user's
    /// data folder on first use if the host has not decided it yet.
    /// </summary>
    public static string Path
    {
        get
        {
            var known = _path;
            if (known != null)
            {
                return known;
            }
            return Resolve(Environment.GetCommandLineArgs().Skip(1).ToArray());
        }
    }

    /// <summary>The data folder if it has been decided, without deciding it. The error log uses this so that
    /// logging never forces the choice of a folder.</summary>
    internal static string? KnownPath => _path;

    /// <summary>
    /// Decides the data folder: <c>--data-dir DIR</c> in <paramref name="args"/> wins, then the
    /// <c>DARVOLINEK_DATA_DIR</c> environment variable, then <c>Darvolinek</c> in the user's local application
    /// data folder. Creates the folder and returns its full path.
    /// </summary>
    /// <param name="args">The command-line arguments given to the program (without the program name).</param>
    public static string Resolve(string[] args)
    {
        var (chosen, source) = Choose(
            args ?? [],
            Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
        var full = Use(chosen);
        ErrorLog.Info($"Data folder {full} (from {source})");
        return full;
    }

    /// <summary>Sets the data folder directly (tests point it at a temporary folder) and creates it.</summary>
    /// <param name="path">The folder; relative paths are taken from the current working folder.</param>
    /// <returns>The full path now in use.</returns>
    /// <exception cref="ArgumentException">The path is empty or not a valid path.</exception>
    public static string Use(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("The data folder needs a path.", nameof(path));
        }
        var full = System.IO.Path.GetFullPath(path);
        _path = full;
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex)
        {
            // The game still runs; whatever tries to write there will log its own failure.
            ErrorLog.Exception(ex, $"Could not create the data folder {full}");
        }
        return full;
    }

    /// <summary>Forgets the decided folder, so the next use decides it again. For test bootstrap.</summary>
    public static void Reset()
    {
        _path = null;
    }

    /// <summary>The precedence rule on its own, free of the process's real environment.</summary>
    /// <returns>The chosen folder and a short note of where it came from.</returns>
    internal static (string Path, string Source) Choose(IReadOnlyList<string> args, string? environmentValue, string userDataRoot)
    {
        var fromOption = FindOption(args);
        if (fromOption != null)
        {
            return (fromOption, OPTION_NAME);
        }
        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            return (environmentValue, ENVIRONMENT_VARIABLE);
        }
        // Some service accounts have no home folder; the working folder is better than nothing.
        var root = string.IsNullOrWhiteSpace(userDataRoot) ? Environment.CurrentDirectory : userDataRoot;
        return (System.IO.Path.Combine(root, FOLDER_NAME), "the user's data folder");
    }

    private static string? FindOption(IReadOnlyList<string> args)
    {
        // The last occurrence wins, as with most command-line tools, so a wrapper script's default can be overridden.
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == OPTION_NAME)
            {
                if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    found = args[i + 1];
                    i++;
                }
                else
                {
                    ErrorLog.Warning($"{OPTION_NAME} was given without a folder; ignoring it");
                }
            }
            else if (arg.StartsWith(OPTION_NAME + "=", StringComparison.Ordinal))
            {
                var value = arg[(OPTION_NAME.Length + 1)..];
                if (!string.IsNullOrWhiteSpace(value))
                {
                    found = value;
                }
                else
                {
                    ErrorLog.Warning($"{OPTION_NAME}= was given without a folder; ignoring it");
                }
            }
        }
        return found;
    }
}
