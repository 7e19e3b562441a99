namespace Darvolinek.Tests.Support;

/// <summary>Finds the game's content files from a test: in the build output (the game project copies
/// <c>content/</c> there), or else in the repository, found by walking up to the solution file.</summary>
public static class TestContent
{
    /// <summary>The full path of a file under <c>content/</c>, such as "fonts/Vazirmatn-Regular.ttf".</summary>
    public static string PathOf(string relative)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", relative);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
                return Path.Combine(dir.FullName, "content", relative);
        throw new FileNotFoundException($"content file '{relative}' is neither in the build output nor in the repository");
    }
}
