// Builds one asset pack per story episode (its narration text, Ogg clip and pictures) from content/story/story.json,
// and prints each pack's name, size and SHA-256. With --write-hashes it also writes what the game ships: the
// catalogue content/packs/packs.json (every pack's name, size, hash and whether it ships) and the shipped packs
// themselves beside it. The packs are byte-for-byte the same for the same content, so a hash only changes when an
// episode does.
using Darvolinek.Shared;

string? content = FindContent();
string? outDir = null;
int? character = null;
var writeHashes = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--write-hashes": writeHashes = true; break;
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
                  --out DIR       where the packs go (required unless --write-hashes)
                  --write-hashes  with --story all: write content/packs/packs.json and the shipped packs beside it
                  --content DIR   the content folder (default: content/ of the repository around the current folder)
                Prints: name, size in bytes, SHA-256 of each pack.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (--help lists them)");
            return 2;
    }
}
if (writeHashes && character != null)
{
    Console.Error.WriteLine("--write-hashes lists every pack: use it with --story all");
    return 2;
}
if (outDir == null && !writeHashes)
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
    var packs = StoryPacks.Make(Path.Combine(content, "story"), character);
    if (packs.Count == 0)
    {
        Console.Error.WriteLine($"the story has no episodes for character {character}");
        return 1;
    }
    if (outDir != null)
    {
        Directory.CreateDirectory(outDir);
        foreach (var pack in packs) File.WriteAllBytes(Path.Combine(outDir, pack.Name), pack.Bytes);
    }
    if (writeHashes) WriteShipped(Path.Combine(content, PackCatalogue.FOLDER), packs);
    foreach (var pack in packs)
        Console.WriteLine($"{pack.Name} {pack.Bytes.LongLength} {pack.Sha256}{(pack.Shipped ? " shipped" : "")}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// The shipped packs and the catalogue, with any shipped pack of an episode that is gone taken away.
static void WriteShipped(string folder, IReadOnlyList<StoryPacks.Pack> packs)
{
    Directory.CreateDirectory(folder);
    foreach (var stale in Directory.EnumerateFiles(folder, "story_*"))
        if (!packs.Any(p => p.Shipped && p.Name == Path.GetFileName(stale))) File.Delete(stale);
    foreach (var pack in packs.Where(p => p.Shipped))
        File.WriteAllBytes(Path.Combine(folder, pack.Name), pack.Bytes);
    File.WriteAllText(Path.Combine(folder, PackCatalogue.FILE_NAME), PackCatalogue.Of(packs).ToJson());
}

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
            return Path.Combine(dir.FullName, "content");
    return null;
}
