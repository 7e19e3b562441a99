using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

/// <summary>A temporary data folder of its own, with the platform statics reset before and after.</summary>
internal sealed class PlatformSandbox : IDisposable
{
    public PlatformSandbox()
    {
        Folder = Path.Combine(Path.GetTempPath(), "darvolinek-tests", Guid.NewGuid().ToString("N"));
        ResetStatics();
        DataFolder.Use(Folder);
    }

    public string Folder { get; }

    public string PathOf(params string[] parts) => Path.Combine([Folder, .. parts]);

    public static IReadOnlyList<LogEntry> Errors => ErrorLog.Recent.Where(entry => entry.Level == LogLevel.Error).ToList();

    /// <summary>Reads a file that the game may still hold open for writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        ResetStatics();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }

    private static void ResetStatics()
    {
        PlayerPrefs.Reset();
        Application.Reset();
        ErrorLog.Reset();
        DataFolder.Reset();
    }
}
