/*
 * Both tests build packs with StoryPacks.Make and look at the result. The first builds from the
 * repository's own content/story and compares the catalogue, then the file names, then the bytes
 * with what is stored in content/packs. The second builds from a tiny story in a temporary folder
 * and opens the pack to check its assets and their order.
 */
using Darvolinek.Engine.Content;
using Darvolinek.Shared;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Content;

/// <summary>What the game ships of the story's packs (content/packs) against the packs today's content makes: a
/// changed episode must come with a new catalogue and new shipped packs, or players would refuse every pack.</summary>
public sealed class ShippedPacksTests
{
    private const string REMAKE = "remake them with: dotnet run --project tools/PackMaker -- --story all --write-hashes";

    private static string Repository
    {
        get
        {
            // Climbs from the test's output folder to the first one that holds Darvolinek.slnx, so
            // the tests must run from a build inside the repository.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the repository is not above the test's output");
        }
    }

    private static string PacksFolder => Path.Combine(Repository, "content", PackCatalogue.FOLDER);

    [Fact]
    public void The_catalogue_and_the_shipped_packs_are_what_todays_story_makes()
    {
        var made = StoryPacks.Make(Path.Combine(Repository, "content", "story"));
        var shipped = PackCatalogue.Parse(File.ReadAllText(Path.Combine(PacksFolder, PackCatalogue.FILE_NAME)));

        // SequenceEqual minds the order, so the same packs listed in another order fail as well.
        Assert.True(PackCatalogue.Of(made).Packs.SequenceEqual(shipped.Packs),
            $"content/packs/{PackCatalogue.FILE_NAME} does not list the packs today's story makes; {REMAKE}");
        // The pattern leaves the catalogue in the same folder out of the comparison. Both sides
        // are sorted because a folder's listing has no promised order. Matching names first also
        // means the loop below finds each file it reads.
        var files = Directory.EnumerateFiles(PacksFolder, "story_*").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.True(made.Where(p => p.Shipped).Select(p => p.Name).Order(StringComparer.Ordinal).SequenceEqual(files),
            $"content/packs holds other packs than the shipped ones; {REMAKE}");
        foreach (var pack in made.Where(p => p.Shipped))
            Assert.True(pack.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(PacksFolder, pack.Name))),
                $"content/packs/{pack.Name} is not the pack today's story makes; {REMAKE}");
        Assert.Contains(made, p => !p.Shipped); // the rest are downloaded
    }

    [Fact]
    public void An_episodes_pictures_are_packed_in_their_listed_order_as_numbered_svg_assets()
    {
        var story = Directory.CreateTempSubdirectory("story-pictures").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(story, "1"));
            File.WriteAllText(Path.Combine(story, "1", "01.txt"), "متن");
            File.Copy(TestContent.PathOf("story/1/01.ogg"), Path.Combine(story, "1", "01.ogg"));
            // The listing names b before a, against the alphabet, so packing in folder order would
            // fail the test.
            File.WriteAllText(Path.Combine(story, "1", "b.svg"), "<svg id='b'/>");
            File.WriteAllText(Path.Combine(story, "1", "a.svg"), "<svg id='a'/>");
            // The second episode reuses the first one's text and has no Pictures, yet must become
            // story_1_02: packs are numbered by place within the character, not by level or text
            // name.
            File.WriteAllText(Path.Combine(story, "story.json"), """
                {"Characters":[{"Character":1,"Episodes":[
                  {"Level":16,"Text":"1/01.txt","Clip":"1/01.ogg","Pictures":["1/b.svg","1/a.svg"]},
                  {"Level":20,"Text":"1/01.txt","Clip":"1/01.ogg"}]}]}
                """);

            var packs = StoryPacks.Make(story);
            var path = Path.Combine(story, "pack");
            File.WriteAllBytes(path, packs[0].Bytes);
            // Disposed when the try block ends, before the finally deletes the folder; Windows
            // would refuse to delete a file that is still open.
            using var pack = AssetPack.Open(path, packs[0].Sha256);

            Assert.Equal(["text", "narration", "picture1", "picture2"], pack.Names);
            Assert.Equal(AssetKinds.SvgImage, pack.KindOf("picture1"));
            Assert.Equal("<svg id='b'/>"u8.ToArray(), pack.ReadBytes("picture1"));
            Assert.Equal("<svg id='a'/>"u8.ToArray(), pack.ReadBytes("picture2"));
            Assert.Equal(["story_1_01", "story_1_02"], packs.Select(p => p.Name));
        }
        finally
        {
            Directory.Delete(story, recursive: true);
        }
    }
}
