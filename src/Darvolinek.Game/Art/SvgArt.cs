using System.Runtime.InteropServices;
using System.Xml;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Darvolinek.Game.Art;

/// <summary>Turns the game's vector art into textures. A texture is only described when it is asked for: the
/// drawing is read and rasterised when it is first drawn, at the pixel size it is drawn at, straight into the
/// array the backend uploads (premultiplied, as Skia draws), or read from an <see cref="ArtCache"/> that an
/// earlier run filled.</summary>
public static class SvgArt
{
    /// <summary>Art nested deeper than this is refused before it is drawn: the drawing library walks the tree
    /// recursively, and a file nested thousands deep would overflow the stack and end the game.</summary>
    public const int MAX_DEPTH = 64;
    /// <summary>More elements than this are refused: past it a drawing only costs start-up time.</summary>
    public const int MAX_ELEMENTS = 50_000;
    /// <summary>Larger files are refused unread.</summary>
    public const long MAX_BYTES = 8 * 1024 * 1024;

    // One drawing at a time: the warm-up runs on a worker, everything else on the game thread.
    private static readonly object Gate = new();

    // A small drawing with what the game's art is made of (gradients, curves, shapes, groups with opacity,
    // strokes, transforms, reuse), so that every part of the rasteriser the first pictures need is ready.
    private const string WARM_UP_SVG =
        "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='32' height='32' viewBox='0 0 32 32'>" +
        "<defs><linearGradient id='a' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#3b1f4a'/><stop offset='1' stop-color='#f6b567'/></linearGradient>" +
        "<radialGradient id='b' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='#fff' stop-opacity='0.9'/><stop offset='1' stop-color='#fff' stop-opacity='0'/></radialGradient>" +
        "<circle id='c' cx='4' cy='4' r='2'/></defs>" +
        "<rect width='32' height='32' rx='4' fill='url(#a)'/><circle cx='16' cy='16' r='10' fill='url(#b)'/>" +
        "<g opacity='0.5' transform='translate(2 2) rotate(10)'><ellipse cx='10' cy='20' rx='6' ry='3' fill='#5a2640' stroke='#fff' stroke-width='1'/>" +
        "<path d='M0 20 C 8 16 12 18 16 20 S 24 24 32 18 L32 32 L0 32 Z' fill='#2a1224'/><use xlink:href='#c' x='10'/></g></svg>";

    /// <summary>Readies the rasteriser on the art worker (its libraries load, its code is prepared), so that the
    /// first pictures the game draws do not pay for that on the game thread. Returns at once.</summary>
    public static Task WarmUp()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Worker.Run(() =>
        {
            WarmUpNow();
            done.SetResult();
        });
        return done.Task;
    }

    private static void WarmUpNow()
    {
        try
        {
            lock (Gate) SvgRaster.Rasterise(System.Text.Encoding.UTF8.GetBytes(WARM_UP_SVG), 32, 32);
        }
        catch (Exception ex)
        {
            // Only time is lost: the first real picture readies the rasteriser itself, and reports any fault.
            ErrorLog.Warning($"Readying the art rasteriser: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>One background thread that rasterises in the order it is asked: the warm-up, then the pictures
    /// made ahead (see <see cref="ArtCatalogue.MakesAhead"/>).</summary>
    internal static class Worker
    {
        private static readonly System.Collections.Concurrent.BlockingCollection<Action> Jobs = new();
        private static readonly Lazy<System.Threading.Thread> Thread = new(() =>
        {
            var t = new System.Threading.Thread(() =>
            {
                foreach (var job in Jobs.GetConsumingEnumerable())
                {
                    try
                    {
                        job();
                    }
                    catch (Exception ex)
                    {
                        ErrorLog.Exception(ex, "Rasterising art ahead");
                    }
                }
            }) { IsBackground = true, Name = "Art worker" };
            t.Start();
            return t;
        });

        public static void Run(Action job)
        {
            _ = Thread.Value;
            Jobs.Add(job);
        }

        /// <summary>Completes once every job handed over before it is done.</summary>
        public static Task WhenIdle()
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Run(done.SetResult);
            return done.Task;
        }
    }

    /// <summary>A texture of the SVG file measured <paramref name="unitWidth"/> x <paramref name="unitHeight"/>
    /// units, rasterised at <paramref name="width"/> x <paramref name="height"/> pixels when first drawn, or taken
    /// from <paramref name="cache"/> when an earlier run drew it at that size. A file that cannot be read then is
    /// logged once and draws as nothing.</summary>
    public static Texture Lazy(string path, float unitWidth, float unitHeight, int width, int height, ArtCache? cache = null) =>
        new(unitWidth, unitHeight, width, height, Maker(() => ReadFile(path), $"art '{path}' could not be loaded", cache),
            Path.GetFileNameWithoutExtension(path), premultiplied: true);

    /// <summary>A texture of SVG text held in memory (art generated by code), rasterised when first drawn.</summary>
    public static Texture FromText(string svgText, int width, int height, string name = "svg") =>
        new(width, height, width, height,
            Maker(() => System.Text.Encoding.UTF8.GetBytes(svgText), $"art '{name}' could not be drawn", null),
            name, premultiplied: true);

    /// <summary>The drawing's own size, for keeping its aspect (from <paramref name="cache"/> when an earlier run
    /// measured the same drawing); null, with one logged line, when it cannot be read.</summary>
    public static (float Width, float Height)? Measure(string path, ArtCache? cache = null)
    {
        try
        {
            var bytes = ReadFile(path);
            var key = cache != null ? ArtCache.KeyOf(bytes) : null;
            if (key != null && cache!.TryReadSize(key) is { } known) return known;
            Check(bytes);
            var size = SvgRaster.Measure(bytes);
            if (key != null) cache!.WriteSize(key, size.Width, size.Height);
            return size;
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"art '{path}' could not be loaded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    // Reads the drawing and rasterises it at the size asked, unless the cache has it; a failure is told once and
    // leaves the pixels clear. A picture drawn here is kept in the cache by the art worker.
    private static Func<int, int, byte[]> Maker(Func<byte[]> read, string failure, ArtCache? cache)
    {
        var told = false;
        return (width, height) =>
        {
            try
            {
                var bytes = read();
                var key = cache != null ? ArtCache.KeyOf(bytes) : null;
                if (key != null && cache!.TryRead(key, width, height) is { } kept) return kept;
                byte[] px;
                lock (Gate)
                {
                    Check(bytes);
                    px = SvgRaster.Rasterise(bytes, width, height);
                }
                if (key != null) Worker.Run(() => cache!.Write(key, width, height, px));
                return px;
            }
            catch (Exception ex)
            {
                if (!told) ErrorLog.Error($"{failure}: {ex.GetType().Name}: {ex.Message}");
                told = true;
                return new byte[width * height * 4];
            }
        };
    }

    // A file of art, refused unread past MAX_BYTES.
    private static byte[] ReadFile(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MAX_BYTES) throw new InvalidDataException($"the file has {length} bytes, more than the {MAX_BYTES} art may have");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Reads the file as plain XML before the drawing library sees it, and throws (<see cref="XmlException"/> or
    /// <see cref="InvalidDataException"/>) on what that library would choke on: a root other than &lt;svg&gt;,
    /// nesting past <see cref="MAX_DEPTH"/>, more than <see cref="MAX_ELEMENTS"/> elements, or a DTD. The game's
    /// art has no use for a DTD, and its entities are how a file grows a billion characters or reads another one.
    /// </summary>
    public static void Check(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
        var elements = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (elements == 0 && reader.LocalName != "svg")
                throw new InvalidDataException($"the file is an XML document of <{reader.Name}>, not an <svg> drawing");
            if (reader.Depth >= MAX_DEPTH) throw new InvalidDataException($"the drawing is nested deeper than {MAX_DEPTH} elements");
            if (++elements > MAX_ELEMENTS) throw new InvalidDataException($"the drawing has more than {MAX_ELEMENTS} elements");
        }
        if (elements == 0) throw new InvalidDataException("the file holds no element");
    }
}

/// <summary>The vector drawing library's side of <see cref="SvgArt"/>, kept apart so that a run whose pictures
/// all come from the cache never loads it.</summary>
internal static class SvgRaster
{
    /// <summary>The drawing's own size.</summary>
    public static (float Width, float Height) Measure(byte[] bytes)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(bytes, writable: false);
        var bounds = (svg.Load(stream) ?? throw new InvalidDataException("no drawing in the file")).CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the drawing has no size");
        return (bounds.Width, bounds.Height);
    }

    /// <summary>Draws checked SVG bytes so that they fill <paramref name="width"/> x <paramref name="height"/>
    /// pixels, into a new array of premultiplied RGBA.</summary>
    public static byte[] Rasterise(byte[] bytes, int width, int height)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(bytes, writable: false);
        var picture = svg.Load(stream) ?? throw new InvalidDataException("no drawing in the text");
        return Rasterise(picture, width, height);
    }

    /// <summary>Draws a picture so that it fills <paramref name="width"/> x <paramref name="height"/> pixels, into
    /// a new array of premultiplied RGBA.</summary>
    internal static byte[] Rasterise(SKPicture picture, int width, int height)
    {
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the drawing has no size");
        return Draw(width, height, canvas =>
        {
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        });
    }

    /// <summary>Runs <paramref name="draw"/> on a clear canvas whose pixels are a new managed array (no copy
    /// out of Skia's memory afterwards).</summary>
    internal static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        var px = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(px, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidOperationException($"no drawing surface of {width}x{height}");
            draw(surface.Canvas);
            surface.Canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return px;
    }
}
