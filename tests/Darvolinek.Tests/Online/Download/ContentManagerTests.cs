/*
 * Checks the content manager against real pack files on disk. Each test gets its own temporary
 * copy of the shipped packs, so it can damage, delete or add files before or after loading. Loaded
 * builds a manager over that folder and steps its start routine to the end; the tests then ask for
 * assets by pack and asset name, and read the shared error log for what was reported.
 */
using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services.Download;
using Darvolinek.Game.Services;
using Darvolinek.Shared;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Online.Download;

/// <summary>The packs the game serves assets from: the shipped ones, opened at start and checked against the
/// catalogue, and those attached later.</summary>
[Collection("Statics")]
public sealed class ContentManagerTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    private readonly string _packs = Directory.CreateTempSubdirectory("shipped-packs").FullName;

    public ContentManagerTests()
    {
        // The copy is flat and takes in each file beside packs.json, the catalogue included.
        foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(TestContent.PathOf("packs/packs.json"))!))
            File.Copy(file, Path.Combine(_packs, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        _rig.Dispose();
        // Recursive, since the folder still holds the copied packs and whatever a test wrote
        // there.
        Directory.Delete(_packs, recursive: true);
    }

    private static string StoryFile(string relative) => TestContent.PathOf("story/" + relative);

    // The routine runs as the game manager runs it: a step at a time, the packs opening meanwhile.
    private ContentManager Loaded()
    {
        var manager = new ContentManager(DownloadRig.Catalogue, _packs, StandInServices.Instance);
        var steps = manager.Initialization();
        // Each poll moves the routine one step, then the rig steps the world and sleeps briefly.
        // StepUntil returns false after 60 real seconds, so a routine that hangs fails here
        // instead of blocking the run.
        Assert.True(_rig.StepUntil(() => !steps.MoveNext()));
        Assert.True(manager.IsInitialized);
        return manager;
    }

    [Fact]
    public void The_shipped_packs_serve_their_clip_text_and_bytes_by_pack_and_asset_name()
    {
        var content = Loaded();

        var clip = content.GetContent<AudioClip>("story_1_01", StoryPacks.ClipAsset);
        Assert.NotNull(clip);
        // Lengths are compared to three decimals, not exactly.
        Assert.Equal(OggFile.Load(StoryFile("1/01.ogg"))!.Length, clip.Length, 3);
        Assert.Equal(File.ReadAllText(StoryFile("1/02.txt")), content.GetContent<string>("story_1_02", StoryPacks.TextAsset));
        Assert.Equal(File.ReadAllBytes(StoryFile("1/03.ogg")), content.GetContent<byte[]>("story_1_03", StoryPacks.ClipAsset));
        Assert.Contains(ErrorLog.Recent, e => e.Message == "All assets has been Loaded");

        Assert.Null(content.GetContent<AudioClip>("story_1_01", StoryPacks.TextAsset)); // a text is no clip
        Assert.Null(content.GetContent<string>("story_1_01", StoryPacks.ClipAsset));
        Assert.Null(content.GetContent<AudioClip>("story_1_01", ""));
        Assert.Null(content.GetContent<AudioClip>("story_1_01", "picture9"));
        Assert.Null(content.GetContent<AudioClip>("story_2_01", StoryPacks.ClipAsset)); // not shipped, not attached
    }

    [Fact]
    public void A_shipped_pack_that_does_not_match_its_hash_is_left_out_and_the_others_load()
    {
        var path = Path.Combine(_packs, "story_1_02");
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit leaves the file size unchanged, so only the hash can tell this pack
        // from the catalogued one.
        bytes[bytes.Length / 3] ^= 1;
        File.WriteAllBytes(path, bytes);
        File.Delete(Path.Combine(_packs, "story_1_03"));

        var content = Loaded();

        Assert.Equal(["story_1_01"], content.Names);
        Assert.Null(content.GetContent<string>("story_1_02", StoryPacks.TextAsset));
        // One error for the altered pack and one for the deleted one.
        Assert.Equal(2, ErrorLog.Recent.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("shipped pack", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_attached_pack_is_served_under_its_own_name_and_a_missing_one_is_ignored()
    {
        var content = Loaded();
        var info = DownloadRig.Downloadable[0];
        // The file name differs from the pack's name on purpose: the lookups below succeed under
        // info.Name, so the name served does not come from the path.
        var path = Path.Combine(_packs, "attached");
        var made = StoryPacks.Make(Path.GetDirectoryName(StoryFile("story.json"))!, 2)[0];
        File.WriteAllBytes(path, made.Bytes);

        content.AttachAssetBoundle(null);
        content.AttachAssetBoundle(AssetPack.Open(path, info.Sha256));

        Assert.Equal(info.Name, made.Name);
        Assert.Equal(File.ReadAllText(StoryFile("2/01.txt"), Encoding.UTF8), content.GetContent<string>(info.Name, StoryPacks.TextAsset));
        Assert.Contains(ErrorLog.Recent, e => e.Message == "asset Name : " + StoryPacks.ClipAsset);
        // Three shipped packs plus the attached one; the null added nothing.
        Assert.Equal(4, content.Names.Count);
    }
}
