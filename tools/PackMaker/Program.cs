// Builds one asset pack per story episode (its narration text and Ogg clip) from content/story/story.json, and prints
// each pack's name, size and SHA-256 so the game can ship the hashes it checks a downloaded pack against. The packs
// are byte-for-byte the same for the same content, so a hash only changes when an episode does.
using Darvolinek.PackMaker;

string? content = FindContent();
string? outDir = null;
int? character = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--story" when i + 1 < args.Length:
            var value = args[++i];
            if (value == "all") character = null;
            else if (int.TryParse(value, out var n) && n > 0) character = n;
            else
            {
                Console.Error.WriteLine($"--story takes a character number or 'all', not '{value}'");
                return 2;
            }
            break;
        case "--help" or "-h":
            Console.WriteLine("""
                PackMaker: content/story/story.json -> one asset pack per episode
                  --story N|all   the character whose episodes to pack (default all)
                  --out DIR       where the packs go (required)
                  --content DIR   the content folder (default: content/ of the repository around the current folder)
                Prints: name, size in bytes, SHA-256 of each pack.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (--help lists them)");
            return 2;
    }
}
if (outDir == null)
{
    Console.Error.WriteLine("--out DIR is required");
    return 2;
}
if (content == null)
{
    Console.Error.WriteLine("no content folder found; run from the repository or pass --content DIR");
    return 2;
}

try
{
    var made = StoryPacks.MakeAll(Path.Combine(content, "story"), outDir, character);
    if (made.Count == 0)
    {
        Console.Error.WriteLine($"the story has no episodes for character {character}");
        return 1;
    }
    foreach (var pack in made)
        Console.WriteLine($"{pack.Name} {pack.Size} {pack.Sha256}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
            return Path.Combine(dir.FullName, "content");
    return null;
}
