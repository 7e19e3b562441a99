/*
 * Checks when a Texture makes, keeps and drops its pixels. A made texture gets a callback that
 * produces pixels for a given size, and the tests record each call to see how often and at what
 * size it ran. A texture built from given pixels has no callback, so it must hold on to them.
 */
using Darvolinek.Engine;

namespace Darvolinek.Tests.Engine.Rendering;

public class TextureTests
{
    /// <summary>
    /// Plays the backend's copy and records whether the texture disposed of it.
    /// </summary>
    private sealed class Copy : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_made_texture_makes_its_pixels_when_read_at_its_pixel_size_and_again_after_it_let_them_go()
    {
        var sizes = new List<(int, int)>();
        // 200 by 100 units but 50 by 25 pixels. The callback must be asked for the pixel size,
        // giving 50 * 25 * 4 = 5000 bytes.
        var texture = new Texture(200, 100, 50, 25, (w, h) => { sizes.Add((w, h)); return new byte[w * h * 4]; });
        Assert.False(texture.HasPixels);
        Assert.Empty(sizes);
        Assert.Equal(50 * 25 * 4, texture.Pixels.Length);
        Assert.Equal((200f, 100f), (texture.UnitWidth, texture.UnitHeight));

        texture.ReleasePixels();
        Assert.False(texture.HasPixels);
        _ = texture.Pixels;
        Assert.Equal(new[] { (50, 25), (50, 25) }, sizes);

        // Unloaded: the backend's copy goes too, and the next draw uploads afresh.
        var copy = new Copy();
        texture.BackendHandle = copy;
        texture.Unload();
        Assert.True(copy.Disposed);
        Assert.Null(texture.BackendHandle);
        Assert.False(texture.HasPixels);

        // Made again at another size: the units stay, the copy of the old size is dropped.
        var old = new Copy();
        texture.BackendHandle = old;
        texture.Resize(100, 50);
        Assert.True(old.Disposed);
        Assert.Equal((100, 50, 200f, 100f), (texture.Width, texture.Height, texture.UnitWidth, texture.UnitHeight));
        Assert.Equal(100 * 50 * 4, texture.Pixels.Length);
        Assert.Equal((100, 50), sizes[^1]);
    }

    [Theory]
    [InlineData("the job runs before the draw")]
    [InlineData("the draw comes before the job")]
    [InlineData("the texture is resized before the draw")]
    public void Pixels_made_ahead_are_made_once_and_only_at_the_size_drawn(string order)
    {
        var made = new List<(int, int)>();
        var texture = new Texture(10, 10, 10, 10, (w, h) => { made.Add((w, h)); return new byte[w * h * 4]; });
        var jobs = new List<Action>();
        texture.MakeAhead(jobs.Add);
        texture.MakeAhead(jobs.Add); // asked twice, still one job
        Assert.Single(jobs);
        switch (order)
        {
            case "the job runs before the draw":
                jobs[0]();
                _ = texture.Pixels;
                Assert.Equal(new[] { (10, 10) }, made);
                break;
            case "the draw comes before the job":
                _ = texture.Pixels;
                // The draw has already made the pixels, so the late job must not call the callback
                // again.
                jobs[0]();
                Assert.Equal(new[] { (10, 10) }, made);
                break;
            case "the texture is resized before the draw":
                jobs[0]();
                // The resize discards the 10 by 10 pixels made ahead, so the read makes new ones
                // at 5 by 5.
                texture.Resize(5, 5);
                Assert.Equal(5 * 5 * 4, texture.Pixels.Length);
                Assert.Equal(new[] { (10, 10), (5, 5) }, made);
                break;
        }
    }

    [Fact]
    public void A_texture_the_backend_already_holds_is_not_made_ahead_again()
    {
        var made = 0;
        var texture = new Texture(10, 10, 10, 10, (w, h) => { made++; return new byte[w * h * 4]; });
        _ = texture.Pixels;
        texture.BackendHandle = new object();
        // The pixels are gone but the backend handle remains, so there is nothing left to upload
        // and no job is queued.
        texture.ReleasePixels();
        var jobs = new List<Action>();
        texture.MakeAhead(jobs.Add);
        Assert.Empty(jobs);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Given_pixels_are_kept_and_keep_their_size()
    {
        var pixels = new byte[4 * 4 * 4];
        var texture = new Texture(4, 4, pixels);
        // None of these three calls may take effect: the pixels could not be made again, and the
        // 64 bytes only fit a 4 by 4 texture.
        texture.ReleasePixels();
        texture.Unload();
        texture.Resize(2, 2);
        Assert.Same(pixels, texture.Pixels);
        Assert.Equal((4, 4, 4f, 4f), (texture.Width, texture.Height, texture.UnitWidth, texture.UnitHeight));
    }
}
