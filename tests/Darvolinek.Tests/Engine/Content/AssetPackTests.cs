/*
 * Checks the asset pack format from both ends: AssetPackWriter makes packs, and AssetPack opens
 * them against an expected SHA-256 and reads assets by name. Broken packs are put together
 * directly with ZipArchive, because the writer refuses some of the faults that the reader must
 * catch. The tests pass the true hash of such a pack, so that opening gets past the hash check and
 * reaches the fault inside. Files live in a temporary folder that is deleted after each test.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Darvolinek.Engine.Content;

namespace Darvolinek.Tests.Engine.Content;

public sealed class AssetPackTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("packs").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly byte[] Clip = Encoding.ASCII.GetBytes("OggS fake clip bytes");
    /// <summary>
    /// Persian letters take two bytes each in UTF-8, so these 12 characters are 23 bytes, and a
    /// length counted in characters would show up as wrong.
    /// </summary>
    private static readonly byte[] Story = Encoding.UTF8.GetBytes("روزی روزگاری");

    /// <summary>
    /// Lower-case hex, the form in which the expected error messages below quote a hash.
    /// </summary>
    private static string Hex(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>
    /// Describes one asset as the manifest does; the property names become the JSON keys. Length
    /// and hash are true to the data unless the caller passes others, which is how a row tells a
    /// single lie.
    /// </summary>
    private static object Asset(string name, string path, byte[] data, long? length = null, string? sha = null) =>
        new { name, kind = AssetKinds.Text, path, length = length ?? data.LongLength, sha256 = sha ?? Hex(data) };

    /// <summary>A zip made by hand, so it can hold whatever a tampered or broken pack might.</summary>
    private static byte[] RawZip(object? manifest, params (string Path, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is read, because that is when ZipArchive
        // writes its central directory. leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (manifest is not null)
            {
                // A string goes in as it stands, which allows broken JSON; anything else is
                // serialised. A null manifest skips the entry altogether.
                var json = manifest as string ?? JsonSerializer.Serialize(manifest);
                using var s = zip.CreateEntry("manifest.json").Open();
                s.Write(Encoding.UTF8.GetBytes(json));
            }
            foreach (var (path, data) in entries)
            {
                // An archive in Create mode allows one open entry at a time, so this stream has to
                // close before the next turn of the loop.
                using var s = zip.CreateEntry(path).Open();
                s.Write(data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Uses the same path in the manifest and for the entry, so a bad path is not also reported as
    /// a missing or unnamed entry.
    /// </summary>
    private static byte[] OneAsset(string path, long? length = null, string? sha = null) =>
        RawZip(new { name = "ep", assets = new[] { Asset("story", path, Story, length, sha) } }, (path, Story));

    /// <summary>
    /// 4 MiB of zeros deflate to a few kilobytes yet exceed the 1 MiB cap that the test sets.
    /// </summary>
    private static readonly byte[] Zeros = new byte[4 * 1024 * 1024];

    /// <summary>
    /// Rows give a label, the pack's bytes and a part of the expected message. For example, "length
    /// lie" states 24 for the 23 bytes of Story, and 1L &lt;&lt; 40 is the 1099511627776 quoted
    /// further down.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "no manifest", RawZip(null, ("story.txt", Story)), "there is no manifest.json" },
        { "manifest not json", RawZip("{ nope", ("story.txt", Story)), "manifest.json cannot be read" },
        { "manifest without name", RawZip(new { assets = Array.Empty<object>() }), "lacks the pack's name" },
        { "not a zip", Story, "not a zip archive" },
        { "parent step", OneAsset("../x"), "\"../x\", which leaves the pack" },
        { "inner parent step", OneAsset("a/../../x"), "leaves the pack" },
        { "absolute", OneAsset("/x"), "\"/x\", which leaves the pack" },
        { "drive", OneAsset("C:x"), "\"C:x\", which leaves the pack" },
        { "backslash", OneAsset("a\\..\\..\\x"), "leaves the pack" },
        { "unsafe entry the manifest does not name",
            RawZip(new { name = "ep", assets = Array.Empty<object>() }, ("../evil", Story)), "entry \"../evil\" leaves the pack" },
        { "unnamed entry",
            RawZip(new { name = "ep", assets = new[] { Asset("story", "story.txt", Story) } },
                ("story.txt", Story), ("extra.bin", Clip)), "entry \"extra.bin\" is not named by the manifest" },
        { "named asset missing",
            RawZip(new { name = "ep", assets = new[] { Asset("story", "story.txt", Story) } }), "missing its entry" },
        { "length lie", OneAsset("story.txt", length: Story.Length + 1), $"is {Story.Length} bytes, the manifest says {Story.Length + 1}" },
        { "hash lie", OneAsset("story.txt", sha: Hex(Clip)), $"has SHA-256 {Hex(Story)}, the manifest says {Hex(Clip)}" },
        { "declared size past the cap", OneAsset("story.txt", length: 1L << 40), "declares 1099511627776 bytes, above the limit" },
        { "inflates past the cap",
            RawZip(new { name = "ep", assets = new[] { Asset("z", "z.bin", Zeros) } }, ("z.bin", Zeros)), "above the limit" },
    };

    /// <summary>
    /// Opening and reading happen inside one Throws, since a fault may show up at either stage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_a_bad_pack_naming_the_pack_and_the_fault(string why, byte[] pack, string fault)
    {
        var path = Path.Combine(_dir, "ep.pack");
        File.WriteAllBytes(path, pack);

        var e = Assert.Throws<AssetPackException>(() =>
        {
            // The cap is low enough that the zero-filled entry counts as a bomb while the file itself is tiny.
            using var opened = AssetPack.Open(path, Hex(pack), maxBytes: 1024 * 1024);
            // Reads every named asset, so faults in the content itself also get their chance to
            // surface.
            foreach (var name in opened.Names) opened.ReadBytes(name);
        });

        Assert.True(e.Message.Contains(fault), $"{why}: {e.Message}");
        // The quote is left open on purpose: the start fits both the manifest name "ep" and the
        // file name "ep.pack".
        Assert.StartsWith("asset pack \"ep", e.Message);
    }

    [Fact]
    public void An_entry_that_inflates_past_the_size_its_zip_headers_claim_is_never_read_past_that_size()
    {
        // A bomb that lies in the zip headers as well as the manifest passes every size check made before reading;
        // what is read must still stop at the declared size, whichever layer (ours or the zip reader's) stops it.
        var zeros = new byte[64 * 1024];
        // The manifest honestly describes ten zeros, with their hash, while the entry holds 65536.
        var pack = RawZip(new { name = "ep", assets = new[] { Asset("z", "z.bin", zeros[..10]) } }, ("z.bin", zeros));
        var name = Encoding.ASCII.GetBytes("z.bin");
        for (var i = 0; i + 46 < pack.Length; i++)
        {
            var signature = BitConverter.ToUInt32(pack, i);
            // In a local file header the name starts at byte 30 and the uncompressed size at 22;
            // in a central directory record they are at 46 and 24. Any other value gives 0, which
            // the next test skips.
            var (nameAt, sizeAt) = signature switch { 0x04034b50 => (30, 22), 0x02014b50 => (46, 24), _ => (0, 0) };
            // Comparing the name leaves the manifest's own headers alone; both headers of z.bin
            // now claim ten bytes.
            if (nameAt > 0 && pack.AsSpan(i + nameAt, name.Length).SequenceEqual(name))
                BitConverter.GetBytes(10u).CopyTo(pack, i + sizeAt);
        }
        var path = Path.Combine(_dir, "ep");
        File.WriteAllBytes(path, pack);

        // The hash is taken after the headers were changed, so it fits the file and opening
        // succeeds.
        using var opened = AssetPack.Open(path, Hex(pack));

        Assert.Equal(zeros[..10], opened.ReadBytes("z"));
    }

    [Fact]
    public void Refuses_a_file_whose_hash_is_not_the_shipped_one()
    {
        var pack = AssetPackWriter.Write("ep", [new AssetPackItem("story", AssetKinds.Text, "story.txt", Story)]);
        var path = Path.Combine(_dir, "ep");
        File.WriteAllBytes(path, pack);
        // Flips one bit in memory after the file was written: the file stays intact, and the
        // expected hash becomes the wrong one.
        pack[^1] ^= 1;

        var e = Assert.Throws<AssetPackException>(() => AssetPack.Open(path, Hex(pack)));

        Assert.Equal($"asset pack \"ep\": SHA-256 is {Hex(File.ReadAllBytes(path))}, expected {Hex(pack)}", e.Message);
    }

    [Fact]
    public void Reads_a_written_pack_back_byte_for_byte_from_many_threads()
    {
        var picture = new byte[100_000];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(picture);
        // The set covers a non-ASCII name, paths in subfolders and an asset of zero bytes.
        AssetPackItem[] items =
        [
            new("narration", AssetKinds.OggAudio, "narration.ogg", Clip),
            new("متن", AssetKinds.Text, "text/story.txt", Story),
            new("picture", AssetKinds.PngImage, "pictures/1.png", picture),
            new("empty", AssetKinds.SvgImage, "empty.svg", []),
        ];
        var path = Path.Combine(_dir, "story_1_01");
        var bytes = AssetPackWriter.Write("story_1_01", items);
        File.WriteAllBytes(path, bytes);

        // The hash is given in upper case, so the comparison has to ignore case.
        using var pack = AssetPack.Open(path, Hex(bytes).ToUpperInvariant());

        Assert.Equal("story_1_01", pack.Name);
        Assert.Equal(items.Select(i => i.Name), pack.Names);
        // 64 turns over four items read each one 16 times through a single open pack, which fails
        // if concurrent reads disturb one another.
        Parallel.For(0, 64, i =>
        {
            var item = items[i % items.Length];
            Assert.Equal(item.Data, pack.ReadBytes(item.Name));
            Assert.Equal(item.Kind, pack.KindOf(item.Name));
        });
        // Assets are looked up by name, not by their path in the zip; this is the path of
        // "narration".
        Assert.Throws<KeyNotFoundException>(() => pack.ReadBytes("narration.ogg"));
    }

    [Fact]
    public void Writer_gives_the_same_bytes_for_the_same_items_and_refuses_a_path_that_leaves_the_pack()
    {
        // "b" stands before "a" so that a writer which sorted its entries would be noticed.
        AssetPackItem[] items = [new("b", AssetKinds.OggAudio, "b.ogg", Clip), new("a", AssetKinds.Text, "a.txt", Story)];

        var first = AssetPackWriter.Write("ep", items);
        Assert.Equal(first, AssetPackWriter.Write("ep", items));
        // Same bytes within one second prove little: the entries must carry no clock time and keep the given order.
        using var zip = new ZipArchive(new MemoryStream(first));
        Assert.Equal(["manifest.json", "b.ogg", "a.txt"], zip.Entries.Select(e => e.FullName));
        Assert.All(zip.Entries, e => Assert.True(e.LastWriteTime < DateTimeOffset.UtcNow.AddYears(-1)));

        // The writer reports a bad path as an ArgumentException, a caller's mistake, where the
        // reader throws AssetPackException.
        Assert.Throws<ArgumentException>(() =>
            AssetPackWriter.Write("ep", [new AssetPackItem("x", AssetKinds.Text, "../x", Story)]));
    }
}
