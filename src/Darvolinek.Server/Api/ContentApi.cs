using Darvolinek.Shared;

namespace Darvolinek.Server.Api;

/// <summary>
/// The content server: the story's episode packs, made from the story folder when the server starts (the same
/// bytes the game's pack tool makes, so the hashes the game ships match) and served from the data folder the way
/// any web server serves files: GET and HEAD with Content-Length and Content-Type, byte ranges (206, and 416 for a
/// range past the end), validators.
/// </summary>
public static class ContentApi
{
    /// <summary>The path the game fetches a pack named N from: this + N.</summary>
    public const string PATH = "/files/naratives/android/";

    /// <summary>The folder under the data folder that holds the packs made at start.</summary>
    public const string FOLDER_NAME = "packs";

    public const string CONTENT_TYPE = "application/octet-stream";

    /// <summary>Adds the content path to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        app.MapMethods(PATH + "{name}", [HttpMethods.Get, HttpMethods.Head], (string name, StoryPackFolder packs) =>
            packs.PathOf(name) is { } path
                ? Results.File(path, CONTENT_TYPE, enableRangeProcessing: options.ContentRanges)
                : Results.NotFound());
    }
}

/// <summary>The packs the server made at start, by name; a name it did not make is never looked up on disk.</summary>
public sealed class StoryPackFolder
{
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    /// <summary>Makes every pack of <paramref name="storyFolder"/> into <paramref name="folder"/>. A story that
    /// cannot be read leaves the server without packs (logged), never without its other services; an episode
    /// whose files are missing is left out alone.</summary>
    public StoryPackFolder(string? storyFolder, string folder, ILogger log)
    {
        Folder = folder;
        if (storyFolder == null || !File.Exists(Path.Combine(storyFolder, "story.json")))
        {
            log.LogWarning("No story folder found: the server serves no packs");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var story = StoryPacks.Read(Path.Combine(storyFolder, "story.json"));
            foreach (var character in story.Characters.OrderBy(c => c.Character))
                for (var i = 0; i < character.Episodes.Count; i++)
                {
                    StoryPacks.Pack pack;
                    try
                    {
                        pack = StoryPacks.MakeOne(storyFolder, character.Character, i + 1, character.Episodes[i]);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        log.LogWarning("Episode {Number} of character {Character} is not served: {Reason}", i + 1, character.Character, e.Message);
                        continue;
                    }
                    _paths[pack.Name] = Write(folder, pack);
                }
            log.LogInformation("Serving {Count} story packs from {Folder}", _paths.Count, folder);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.LogError("The story's packs could not be made ({Reason}): the server serves no packs", e.Message);
            _paths.Clear();
        }
    }

    /// <summary>Where the packs are.</summary>
    public string Folder { get; }

    /// <summary>The names of the packs served.</summary>
    public IReadOnlyCollection<string> Names => _paths.Keys;

    public string? PathOf(string name) => _paths.GetValueOrDefault(name);

    // A pack is rewritten only when its bytes change, and then whole: a transfer of the old file under way, or
    // a client resuming with its validator, never meets a half-written one.
    private static string Write(string folder, StoryPacks.Pack pack)
    {
        var path = Path.Combine(folder, pack.Name);
        if (File.Exists(path) && new FileInfo(path).Length == pack.Bytes.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(pack.Bytes))
            return path;
        var temporary = path + ".new";
        File.WriteAllBytes(temporary, pack.Bytes);
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>The story folder a server uses unless told otherwise: content/story beside the program when it
    /// holds the clips, else the one of the source tree the program was built in (the desktop game's output
    /// leaves the clips out, and the back end it runs itself finds them there).</summary>
    public static string? DefaultStoryFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "story");
        if (HasClips(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "story");
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")) && HasClips(candidate)) return candidate;
        }
        return File.Exists(Path.Combine(beside, "story.json")) ? beside : null;
    }

    private static bool HasClips(string folder) =>
        File.Exists(Path.Combine(folder, "story.json")) && Directory.Exists(folder)
        && Directory.EnumerateFiles(folder, "*.ogg", SearchOption.AllDirectories).Any();
}
