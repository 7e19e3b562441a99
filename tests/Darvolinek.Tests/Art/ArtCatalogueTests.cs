/*
 * Checks how ArtCatalogue hands out sprites sized in units while their textures are sized at units
 * times Scale. Most tests build a catalogue of their own and look at Texture.HasPixels or
 * IsMadeAhead first, because reading Texture.Pixels is itself what makes the picture. Drawing
 * ahead goes through the static SvgArt.Worker, so those tests wait for it to fall idle before they
 * judge. Faults are read from static error lists, and the last test takes the catalogue of a whole
 * running game.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Art;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Art;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps other tests of this
/// collection from adding to the static worker and error lists while these read them.
/// </summary>
[Collection("Statics")]
public class ArtCatalogueTests
{
    [Fact]
    public void A_picture_is_measured_in_the_units_asked_for_and_rasterised_only_when_drawn_at_units_times_the_scale()
    {
        var art = new ArtCatalogue { Scale = 0.5f };
        var panel = art.Get("panel", 200, 120, Border.All(48))!;
        Assert.Equal((200f, 120f), (panel.Width, panel.Height));
        Assert.Equal(48f, panel.Border.Left);
        // Must come before Pixels is read below; the size is already known without them: 200 and
        // 120 units at scale 0.5 give 100 by 60.
        Assert.False(panel.Texture.HasPixels);
        Assert.Equal((100, 60), (panel.Texture.Width, panel.Texture.Height));
        Assert.Same(panel, art.Get("panel", 200, 120, Border.All(48)));

        // Four bytes a pixel, so 24000 here; the byte at index 3 of each four is the alpha.
        Assert.Equal(100 * 60 * 4, panel.Texture.Pixels.Length);
        Assert.Contains(panel.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);

        // A bigger window: the same sprite, made again at the new size when next drawn; a change of a few
        // per cent is not worth making everything again.
        art.Scale = 1f;
        Assert.False(panel.Texture.HasPixels);
        Assert.Equal((200, 120, 200f, 120f), (panel.Texture.Width, panel.Texture.Height, panel.Width, panel.Height));
        // Followed exactly, 0.95 would give a width of 190; staying at 200 shows the small change
        // was passed over.
        art.Scale = 0.95f;
        Assert.Equal(200, panel.Texture.Width);
    }

    [Fact]
    public async Task Pictures_held_back_are_made_on_the_worker_only_once_released()
    {
        var art = new ArtCatalogue { MakesAhead = true, HoldsAhead = true };
        var panel = art.Get("panel", 200, 120)!;
        art.Get("button", 120, 60);
        Assert.Equal(2, art.HeldAhead);
        // An idle worker proves the held pictures were never queued, rather than merely not
        // finished. The timeout turns a stuck worker into a failure instead of a hang.
        await SvgArt.Worker.WhenIdle().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(panel.Texture.IsMadeAhead);

        art.ReleaseAhead();
        Assert.Equal(0, art.HeldAhead);
        await SvgArt.Worker.WhenIdle().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(panel.Texture.IsMadeAhead);
        Assert.Equal(200 * 120 * 4, panel.Texture.Pixels.Length);
    }

    [Fact]
    public void The_scale_follows_a_resized_window_once_it_keeps_its_size_for_a_moment()
    {
        var world = new World();
        var art = new ArtCatalogue();
        var canvas = new GameObject(world, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new ArtScale { Art = art });
        Assert.Equal(960 / 1920f, art.Scale); // set as it is added, before any picture is asked for

        // The last pass, frame 9, leaves the window 960 by 1630, which is where the 1630 / 1920
        // below comes from.
        for (var frame = 0; frame < 10; frame++)
        {
            // A drag through sizes: nothing follows while the window keeps changing.
            world.Camera.Viewport = new RectF(0, 0, 600 + frame * 40, 1000 + frame * 70);
            world.Step(1 / 30f);
        }
        Assert.Equal(0.5f, art.Scale);
        var steps = 0;
        // Counts the frames until the scale moves, giving up after 30 (one second) so that a scale
        // that never follows fails the asserts instead of looping for ever.
        for (; art.Scale == 0.5f && steps < 30; steps++) world.Step(1 / 30f);
        Assert.Equal(1630 / 1920f, art.Scale, 3);
        Assert.InRange(steps, (int)(ArtScale.SETTLE_SECONDS * 30) - 1, (int)(ArtScale.SETTLE_SECONDS * 30) + 2);
    }

    [Fact]
    public void A_missing_picture_is_null_and_told_once()
    {
        using var sandbox = new PlatformSandbox();
        var art = new ArtCatalogue();
        Assert.Null(art.Get("no-such-picture", 10, 10));
        // A different size on purpose: the error must be told once for the name, not once for each
        // size.
        Assert.Null(art.Get("no-such-picture", 20, 20));
        Assert.Single(PlatformSandbox.Errors, e => e.Message.Contains("no-such-picture"));
    }

    [Fact]
    public void Every_shipped_picture_rasterises_without_a_fault()
    {
        using var sandbox = new PlatformSandbox();
        var folder = ContentPaths.Of("art");
        // Turns a path into a catalogue name: the last four characters, ".svg", go, and folders
        // are parted by '/' on every platform.
        var names = Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f)[..^4].Replace(Path.DirectorySeparatorChar, '/')).ToList();
        // Without this an empty folder would pass, there being no picture to find fault with.
        Assert.True(names.Count > 20, $"{names.Count} pictures");
        var art = new ArtCatalogue();
        var blank = names.Where(n => !art.Get(n, 48, 48)!.Texture.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0)).ToList();
        Assert.Empty(blank);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public async Task The_warm_up_drawing_is_one_the_rasteriser_reads()
    {
        using var sandbox = new PlatformSandbox();
        await SvgArt.WarmUp();
        Assert.DoesNotContain(ErrorLog.Recent, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_game_asks_for_its_pictures_at_the_scale_of_its_window_and_rasterises_none_headless()
    {
        using var host = new GameHost();
        var art = host.Services.Art;
        Assert.Equal(host.World.Camera.Viewport.Height / 1920f, art.Scale, 3);
        var background = host.Screen._wordsBoard!.Sprite!.Texture;
        Assert.Equal(MathF.Round(1920 * art.Scale), background.Height);
        Assert.False(background.HasPixels); // nothing drew it
    }
}
