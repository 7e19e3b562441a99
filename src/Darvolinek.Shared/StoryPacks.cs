using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Darvolinek.Engine.Content;

namespace Darvolinek.Shared;

/// <summary>
/// Turns the story's episodes into one asset pack each: its narration text, its clip and its pictures. The tool
/// that ships packs with the game and the back end that serves the others both make them here, so the same
/// content gives the same bytes, and the hashes the game ships match what the server sends.
/// </summary>
public static class StoryPacks
{
    public const string TextAsset = "text";
    public const string ClipAsset = "narration";
    /// <summary>The pictures are "picture1", "picture2" ... in the order the episode lists them.</summary>
    public const string PictureAssetPrefix = "picture";

    /// <summary>The character whose episodes ship inside the game; every other episode is downloaded.</summary>
    public const int SHIPPED_CHARACTER = 1;

    public sealed record Episode(int Level, string? LevelKey, string? KeyWord, string Text, string Clip,
        IReadOnlyList<string>? Pictures = null);

    public sealed record StoryCharacter(int Character, IReadOnlyList<Episode> Episodes);

    public sealed record Story(IReadOnlyList<StoryCharacter> Characters);

    /// <summary>One episode's pack, in memory.</summary>
    public sealed record Pack(string Name, int Character, byte[] Bytes)
    {
        public string Sha256 => Convert.ToHexStringLower(SHA256.HashData(Bytes));
        public bool Shipped => Character == SHIPPED_CHARACTER;
    }

    public sealed record Made(string Name, string Path, long Size, string Sha256);

    /// <summary>A pack's name: the character and the episode's place among its episodes, counted from 1.</summary>
    public static string PackName(int character, int episode) => $"story_{character}_{episode:00}";

    public static string PictureAsset(int number) => PictureAssetPrefix + number;

    public static Story Read(string storyFile) =>
        JsonSerializer.Deserialize<Story>(File.ReadAllBytes(storyFile))
        ?? throw new InvalidDataException($"{storyFile} holds no story");

    /// <summary>Every episode's pack (of one character when <paramref name="onlyCharacter"/> is given), in the
    /// order of the characters and their episodes. A missing or unsafe story file throws.</summary>
    public static IReadOnlyList<Pack> Make(string storyDir, int? onlyCharacter = null)
    {
        var story = Read(Path.Combine(storyDir, "story.json"));
        var packs = new List<Pack>();
        foreach (var character in story.Characters.OrderBy(c => c.Character))
        {
            if (onlyCharacter is { } only && character.Character != only) continue;
            for (var i = 0; i < character.Episodes.Count; i++)
                packs.Add(MakeOne(storyDir, character.Character, i + 1, character.Episodes[i]));
        }
        return packs;
    }

    /// <summary>One episode's pack.</summary>
    public static Pack MakeOne(string storyDir, int character, int number, Episode episode)
    {
        var name = PackName(character, number);
        var items = new List<AssetPackItem>
        {
            new(TextAsset, AssetKinds.Text, "text.txt", File.ReadAllBytes(Within(storyDir, episode.Text))),
            new(ClipAsset, AssetKinds.OggAudio, "narration.ogg", File.ReadAllBytes(Within(storyDir, episode.Clip))),
        };
        var pictures = episode.Pictures ?? [];
        for (var p = 0; p < pictures.Count; p++)
            items.Add(new AssetPackItem(PictureAsset(p + 1), AssetKinds.SvgImage, $"{PictureAsset(p + 1)}.svg",
                File.ReadAllBytes(Within(storyDir, pictures[p]))));
        return new Pack(name, character, AssetPackWriter.Write(name, items));
    }

    /// <summary>Writes the packs into <paramref name="outDir"/>, each file named as its pack.</summary>
    public static IReadOnlyList<Made> MakeAll(string storyDir, string outDir, int? onlyCharacter)
    {
        Directory.CreateDirectory(outDir);
        var made = new List<Made>();
        foreach (var pack in Make(storyDir, onlyCharacter))
        {
            var path = Path.Combine(outDir, pack.Name);
            File.WriteAllBytes(path, pack.Bytes);
            made.Add(new Made(pack.Name, path, pack.Bytes.LongLength, pack.Sha256));
        }
        return made;
    }

    // story.json is ours, but a slip in it should not pull a file from outside the story folder into a pack.
    private static string Within(string storyDir, string relative)
    {
        if (!AssetPackManifest.IsSafePath(relative))
            throw new InvalidDataException($"story file \"{relative}\" is not a plain path inside the story folder");
        return Path.Combine(storyDir, relative);
    }
}

/// <summary>One pack the game knows: its name, its size in bytes, its SHA-256, and whether it ships inside the
/// game (else it is downloaded).</summary>
public sealed record PackInfo(string Name, long Size, string Sha256, bool Shipped);

/// <summary>
/// The list of every story pack the game ships with (content/packs/packs.json): the game refuses a pack, shipped
/// or downloaded, whose bytes do not have the hash written here, and knows a download's size before it starts.
/// </summary>
public sealed record PackCatalogue(IReadOnlyList<PackInfo> Packs)
{
    /// <summary>Where the catalogue and the shipped packs live, under the content folder.</summary>
    public const string FOLDER = "packs";
    public const string FILE_NAME = "packs.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static PackCatalogue Empty { get; } = new([]);

    public PackInfo? Find(string name) => Packs.FirstOrDefault(p => p.Name == name);

    public static PackCatalogue Of(IEnumerable<StoryPacks.Pack> packs) =>
        new(packs.Select(p => new PackInfo(p.Name, p.Bytes.LongLength, p.Sha256, p.Shipped)).ToList());

    /// <summary>The catalogue as the tool writes it: indented, with a final line break, so a change reads well
    /// in a diff.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json).ReplaceLineEndings("\n") + "\n";

    public static PackCatalogue Parse(string json) =>
        JsonSerializer.Deserialize<PackCatalogue>(json) is { Packs: not null } catalogue
        && catalogue.Packs.All(p => p is { Name.Length: > 0, Sha256.Length: > 0 } && p.Size >= 0)
            ? catalogue
            : throw new InvalidDataException("the pack catalogue lacks its packs or a pack's name, size or hash");
}
