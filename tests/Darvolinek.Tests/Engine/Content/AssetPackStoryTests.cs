/*
 * Builds the episode packs from the real story folder with StoryPacks and opens them with
 * AssetPack, giving the hash reported at the making. Packs go to a temporary folder made for each
 * test and deleted after it. The contents are compared byte for byte with the story's own files
 * for the first character, and the remaining packs are checked by hash and name.
 */
using Darvolinek.Engine.Content;
using Darvolinek.Shared;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Engine.Content;

/// <summary>The episode packs the tool makes from the real story, opened the way the game opens them.</summary>
public sealed class AssetPackStoryTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("story-packs").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    private static string StoryDir => Path.GetDirectoryName(TestContent.PathOf("story/story.json"))!;

    [Fact]
    public void Every_episode_pack_opens_with_its_printed_hash_and_holds_the_episode_files()
    {
        var story = StoryPacks.Read(Path.Combine(StoryDir, "story.json"));
        var made = StoryPacks.MakeAll(StoryDir, _out, onlyCharacter: null);

        // With no character chosen, there must be one pack for each episode of the whole story.
        Assert.Equal(story.Characters.Sum(c => c.Episodes.Count), made.Count);
        Assert.Equal(made.Count, made.Select(m => m.Name).Distinct().Count());
        var first = story.Characters.OrderBy(c => c.Character).First();
        // Zip stops at the end of the first character's episodes. The pairing relies on MakeAll
        // listing the lowest-numbered character first, with the episodes in story order.
        foreach (var (pack, episode) in made.Zip(first.Episodes))
        {
            using var opened = AssetPack.Open(pack.Path, pack.Sha256);
            Assert.Equal(pack.Name, opened.Name);
            Assert.Equal(new FileInfo(pack.Path).Length, pack.Size);
            Assert.Equal(AssetKinds.OggAudio, opened.KindOf(StoryPacks.ClipAsset));
            Assert.Equal(File.ReadAllBytes(Path.Combine(StoryDir, episode.Clip)), opened.ReadBytes(StoryPacks.ClipAsset));
            Assert.Equal(File.ReadAllBytes(Path.Combine(StoryDir, episode.Text)), opened.ReadBytes(StoryPacks.TextAsset));
        }
        foreach (var pack in made)
        {
            using var opened = AssetPack.Open(pack.Path, pack.Sha256);
            Assert.Equal(pack.Name, opened.Name);
        }
    }

    [Fact]
    public void Packing_one_character_again_gives_the_same_bytes()
    {
        // Two output folders keep the runs apart, so the second cannot simply find the files of
        // the first.
        var once = StoryPacks.MakeAll(StoryDir, Path.Combine(_out, "a"), onlyCharacter: 2);
        var again = StoryPacks.MakeAll(StoryDir, Path.Combine(_out, "b"), onlyCharacter: 2);

        Assert.NotEmpty(once);
        Assert.All(once, p => Assert.StartsWith("story_2_", p.Name));
        // Equal hashes in equal order mean that repeated packing changes neither the content nor
        // the sequence.
        Assert.Equal(once.Select(p => p.Sha256), again.Select(p => p.Sha256));
    }
}
