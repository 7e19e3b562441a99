namespace Darvolinek.Game;

/// <summary>Where the game's shipped content lives: the "content" folder beside the program, or, when run from a
/// build folder of the source tree, the one at the top of the tree.</summary>
public static class ContentPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Find();
        set => _root = value;
    }

    /// <summary>Forgets an overridden root, so the next use finds the shipped content again.</summary>
    public static void Reset() => _root = null;

    /// <summary>The full path of a content file given relative to the content folder ("fonts/x.ttf").</summary>
    public static string Of(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
