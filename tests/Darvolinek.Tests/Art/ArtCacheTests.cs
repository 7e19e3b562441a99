/*
 * Checks the disk cache that spares the game from drawing its SVG pictures again. SvgArt asks the
 * cache first, under a key made from the drawing's bytes and the wanted size, and draws from the
 * file on a miss; a new picture is stored by a background worker. Several tests therefore plant an
 * entry that differs from the drawing and see which of the two comes back. The rest cover damaged
 * entries, a folder that cannot be created and the removal of entries long unused.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Art;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Art;

/// <summary>
/// The worker and the error log are static, so these tests share a collection with the others that
/// touch such state and do not run beside them.
/// </summary>
[Collection("Statics")]
public class ArtCacheTests
{
    private const string RED_SQUARE =
        "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='#ff0000'/></svg>";
    private const string BLUE_SQUARE =
        "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='#0000ff'/></svg>";

    [Fact]
    public async Task A_picture_drawn_once_is_read_back_by_the_next_run_and_an_edited_drawing_is_drawn_again()
    {
        using var sandbox = new PlatformSandbox();
        var file = sandbox.PathOf("square.svg");
        File.WriteAllText(file, RED_SQUARE);
        var cache = new ArtCache(sandbox.PathOf("cache"));
        Assert.True(cache.IsEmpty);

        var first = SvgArt.Lazy(file, 10, 10, 8, 8, cache).Pixels;
        Assert.Equal((255, 0, 0, 255), Pixel(first, 3, 3));
        // The entry is written on the worker, after the pixels are already returned, so the folder
        // may only be inspected once the worker is idle.
        await SvgArt.Worker.WhenIdle();
        Assert.False(cache.IsEmpty);

        // What the next run finds is what this run drew: to show it is read and not drawn again, the entry is
        // replaced by a picture of another colour under the same drawing's name.
        var key = ArtCache.KeyOf(File.ReadAllBytes(file));
        var marked = new byte[8 * 8 * 4];
        // Sets green and alpha in each pixel of four bytes, which gives an opaque green that the
        // red drawing could not produce.
        for (var i = 0; i < marked.Length; i += 4) (marked[i + 1], marked[i + 3]) = (255, 255);
        cache.Write(key, 8, 8, marked);
        Assert.Equal((0, 255, 0, 255), Pixel(SvgArt.Lazy(file, 10, 10, 8, 8, cache).Pixels, 3, 3));

        // Another size, or the drawing edited: drawn from the file.
        Assert.Equal((255, 0, 0, 255), Pixel(SvgArt.Lazy(file, 10, 10, 6, 6, cache).Pixels, 2, 2));
        // The key comes from the file's bytes, so the edit leads to a new key and the green entry
        // is no longer found.
        File.WriteAllText(file, BLUE_SQUARE);
        Assert.Equal((0, 0, 255, 255), Pixel(SvgArt.Lazy(file, 10, 10, 8, 8, cache).Pixels, 3, 3));
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a pixel byte changed")]
    [InlineData("another size in the header")]
    [InlineData("not an entry at all")]
    public void A_damaged_entry_is_a_miss_and_the_picture_is_drawn_again(string damage)
    {
        using var sandbox = new PlatformSandbox();
        var cache = new ArtCache(sandbox.PathOf("cache"));
        // A varied pattern, wrapping past 255, so that the read below compares real content and
        // not a uniform area.
        var px = Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)(i * 7)).ToArray();
        cache.Write("0123456789abcdef0123456789abcdef", 16, 16, px);
        // Single also checks that one write leaves exactly one picture file.
        var entry = Directory.GetFiles(cache.Folder, "*.px").Single();
        Assert.Equal(px, cache.TryRead("0123456789abcdef0123456789abcdef", 16, 16));

        var bytes = File.ReadAllBytes(entry);
        bytes = damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "a pixel byte changed" => Flip(bytes, bytes.Length / 2),
            "another size in the header" => Flip(bytes, 4),
            _ => "<svg/>"u8.ToArray(),
        };
        File.WriteAllBytes(entry, bytes);
        Assert.Null(cache.TryRead("0123456789abcdef0123456789abcdef", 16, 16));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_is_told_once_and_every_picture_is_still_drawn()
    {
        using var sandbox = new PlatformSandbox();
        var file = sandbox.PathOf("square.svg");
        File.WriteAllText(file, RED_SQUARE);
        // A file where the folder should be: nothing can be created under it.
        File.WriteAllText(sandbox.PathOf("not-a-folder"), "");
        var cache = new ArtCache(sandbox.PathOf("not-a-folder", "cache"));

        // Four sizes mean four pictures that cannot be stored, yet the log may mention it only
        // once.
        for (var size = 4; size < 8; size++)
            Assert.Equal((255, 0, 0, 255), Pixel(SvgArt.Lazy(file, 10, 10, size, size, cache).Pixels, 1, 1));
        await SvgArt.Worker.WhenIdle();
        Assert.Single(ErrorLog.Recent, e => e.Message.Contains("Pictures cannot be kept"));
        Assert.True(cache.IsEmpty);
    }

    [Fact]
    public void A_drawing_measured_once_is_not_read_for_its_size_again()
    {
        using var sandbox = new PlatformSandbox();
        var file = sandbox.PathOf("wide.svg");
        File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='10'/>");
        var cache = new ArtCache(sandbox.PathOf("cache"));
        Assert.Equal((40f, 10f), SvgArt.Measure(file, cache));
        // Plants a size the drawing does not have. Getting 30 by 15 back proves the cache
        // answered, and the call without a cache still measures 40 by 10 from the file.
        cache.WriteSize(ArtCache.KeyOf(File.ReadAllBytes(file)), 30, 15);
        Assert.Equal((30f, 15f), SvgArt.Measure(file, cache));
        Assert.Equal((40f, 10f), SvgArt.Measure(file));
    }

    [Fact]
    public void Entries_no_start_has_used_for_a_while_are_let_go_and_a_read_keeps_an_entry()
    {
        using var sandbox = new PlatformSandbox();
        var cache = new ArtCache(sandbox.PathOf("cache"));
        var px = new byte[4 * 4 * 4];
        foreach (var key in new[] { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb", "cccccccccccccccccccccccccccccccc" })
        {
            cache.Write(key, 4, 4, px);
            cache.WriteSize(key, 4, 4);
        }
        // The remains of an interrupted write, which pruning has to clear away as well.
        File.WriteAllText(Path.Combine(cache.Folder, "dddd-4x4.px.123.tmp"), "half an entry");
        var longAgo = DateTime.UtcNow - ArtCache.KEPT_UNUSED - TimeSpan.FromDays(1);
        // Sets all the files one day past the limit; the two reads that follow are what saves the
        // b entries from being pruned.
        foreach (var file in Directory.GetFiles(cache.Folder)) File.SetLastWriteTimeUtc(file, longAgo);
        // One drawing is still drawn: this start reads it.
        Assert.NotNull(cache.TryRead("bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb", 4, 4));
        Assert.NotNull(cache.TryReadSize("bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb"));

        // Three keys with a picture and a size each, plus the unfinished file, make 7 files; the 2
        // that were read stay and 5 go.
        Assert.Equal(5, cache.Prune(ArtCache.KEPT_UNUSED));
        Assert.Equal(new[] { "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb-4x4.px", "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb.size" },
            Directory.GetFiles(cache.Folder).Select(Path.GetFileName).Order());
        Assert.Equal(0, cache.Prune(ArtCache.KEPT_UNUSED));
    }

    /// <summary>
    /// Works for square pictures only, as the side is taken from the length: 256 bytes are 64
    /// pixels, so a side of 8, and the pixel at 3, 3 starts at byte (3 * 8 + 3) * 4 = 108.
    /// </summary>
    private static (int R, int G, int B, int A) Pixel(byte[] px, int x, int y)
    {
        var side = (int)Math.Sqrt(px.Length / 4);
        var i = (y * side + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Changes one byte in a copy and leaves the input alone. XOR with a value other than zero
    /// always gives a different byte, so the damage is certain.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }
}
