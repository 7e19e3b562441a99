using System.Security.Cryptography;
using System.Text.Json;
using Darvolinek.Engine.Content;

namespace Darvolinek.PackMaker;

/// <summary>Turns the story's episodes into one asset pack each: its narration text and its clip.</summary>
public static class StoryPacks
{
    public const string TextAsset = "text";
    public const string ClipAsset = "narration";

    public sealed record Episode(int Level, string? LevelKey, string? KeyWord, string Text, string Clip);

    public sealed record StoryCharacter(int Character, IReadOnlyList<Episode> Episodes);

    public sealed record Story(IReadOnlyList<StoryCharacter> Characters);

    public sealed record Made(string Name, string Path, long Size, string Sha256);

    /// <summary>A pack's name: the character and the episode's place among its episodes, counted from 1.</summary>
    public static string PackName(int character, int episode) => $"story_{character}_{episode:00}";

    public static Story Read(string storyFile) =>
        JsonSerializer.Deserialize<Story>(File.ReadAllBytes(storyFile))
        ?? throw new InvalidDataException($"{storyFile} holds no story");

    public static IReadOnlyList<Made> MakeAll(string storyDir, string outDir, int? onlyCharacter)
    {
        var story = Read(Path.Combine(storyDir, "story.json"));
        Directory.CreateDirectory(outDir);
        var made = new List<Made>();
        foreach (var character in story.Characters.OrderBy(c => c.Character))
        {
            if (onlyCharacter is { } only && character.Character != only) continue;
            for (var i = 0; i < character.Episodes.Count; i++)
            {
                var episode = character.Episodes[i];
                var name = PackName(character.Character, i + 1);
                var bytes = AssetPackWriter.Write(name,
                [
                    new AssetPackItem(TextAsset, AssetKinds.Text, "text.txt", File.ReadAllBytes(Within(storyDir, episode.Text))),
                    new AssetPackItem(ClipAsset, AssetKinds.OggAudio, "narration.ogg", File.ReadAllBytes(Within(storyDir, episode.Clip))),
                ]);
                var path = Path.Combine(outDir, name);
                File.WriteAllBytes(path, bytes);
                made.Add(new Made(name, path, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))));
            }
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
