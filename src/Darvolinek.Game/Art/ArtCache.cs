using System.Buffers.Binary;
using System.IO.Compression;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Art;

/// <summary>
/// Pictures already rasterised, kept on disk between runs: a start that finds its pictures here uploads them
/// without loading the vector drawing libraries at all, which is most of what the game's start costs in memory.
/// An entry is named by the drawing's content (a hash of the SVG file) and the pixel size, so an edited drawing
/// or a new window size simply misses and is drawn again; nothing is ever invalidated by hand.
/// </summary>
/// <remarks>
/// An entry is a short header (magic, width, height) and the premultiplied RGBA pixels, zlib-compressed (its
/// checksum catches a damaged file). Entries are written whole to a temporary name and moved into place, on the
/// art worker, so a reader never sees half an entry. Anything wrong with an entry (short, damaged, another size)
/// is a miss: the picture is drawn again and the entry replaced. A folder that cannot be written is told once
/// and the game draws every picture as before.
/// </remarks>
public sealed class ArtCache
{
    private const uint MAGIC = 0x31585044; // "DPX1"
    private const int HEADER = 12;

    private readonly string _folder;
    private int _writeFailuresTold;

    public ArtCache(string folder) => _folder = folder;

    /// <summary>The folder the entries live in.</summary>
    public string Folder => _folder;

    /// <summary>The user's cache folder for the game: <c>$XDG_CACHE_HOME/Darvolinek</c> (or <c>~/.cache</c>) on
    /// Linux, <c>~/Library/Caches/Darvolinek</c> on macOS, the local application data folder's
    /// <c>Darvolinek/Cache</c> on Windows; <c>DARVOLINEK_CACHE_DIR</c> names another.</summary>
    public static string DefaultFolder()
    {
        if (Environment.GetEnvironmentVariable("DARVOLINEK_CACHE_DIR") is { Length: > 0 } chosen) return Path.GetFullPath(chosen);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify), "Darvolinek", "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Darvolinek");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".cache") : xdg, "Darvolinek");
    }

    /// <summary>True when the folder holds no picture yet (a first start on this machine).</summary>
    public bool IsEmpty
    {
        get
        {
            try
            {
                return !Directory.Exists(_folder) || !Directory.EnumerateFiles(_folder, "*.px").Any();
            }
            catch (Exception)
            {
                return true;
            }
        }
    }

    /// <summary>The name a drawing's entries share: a hash of its file's bytes.</summary>
    public static string KeyOf(ReadOnlySpan<byte> svg) => Convert.ToHexString(Sha256.HashData(svg), 0, 16).ToLowerInvariant();

    /// <summary>The drawing's pixels at this size, or null when the cache has no sound entry for them.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        var path = EntryPath(key, width, height);
        var px = Read(path, width, height);
        if (px != null) MarkUsed(path);
        return px;
    }

    private static byte[]? Read(string path, int width, int height)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
            Span<byte> header = stackalloc byte[HEADER];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != MAGIC ||
                BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width ||
                BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return null;
            var px = new byte[checked(width * height * 4)];
            using var z = new ZLibStream(file, CompressionMode.Decompress);
            z.ReadExactly(px);
            // Reading to the stream's end checks its checksum, and that it holds no more than the pixels.
            return z.ReadByte() == -1 ? px : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Keeps the pixels for the next run; a failure only costs that run's drawing time.</summary>
    public void Write(string key, int width, int height, byte[] px)
    {
        if (px.Length != width * height * 4) return;
        var path = EntryPath(key, width, height);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 14))
            {
                Span<byte> header = stackalloc byte[HEADER];
                BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                file.Write(header);
                using (var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true)) z.Write(px);
                file.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (System.Threading.Interlocked.Increment(ref _writeFailuresTold) == 1)
                ErrorLog.Warning($"Pictures cannot be kept for the next start ({ex.GetType().Name}: {ex.Message}); they are drawn at every start");
        }
    }

    /// <summary>The drawing's own size kept with its pictures, so that a start that finds them need not read
    /// the drawing to learn its aspect.</summary>
    public (float Width, float Height)? TryReadSize(string key)
    {
        try
        {
            var path = SizePath(key);
            if (!File.Exists(path)) return null;
            var parts = File.ReadAllText(path).Split(' ');
            MarkUsed(path);
            if (parts.Length == 2 &&
                float.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var w) &&
                float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var h) &&
                w > 0 && h > 0 && float.IsFinite(w) && float.IsFinite(h))
                return (w, h);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A miss: the drawing is read instead.
        }
        return null;
    }

    /// <summary>Keeps the drawing's own size (see <see cref="TryReadSize"/>).</summary>
    public void WriteSize(string key, float width, float height)
    {
        var path = SizePath(key);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(temp, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{width:R} {height:R}"));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
        }
    }

    /// <summary>How long an entry no start has used is kept: a drawing since edited, a window size since left.</summary>
    public static readonly TimeSpan KEPT_UNUSED = TimeSpan.FromDays(60);

    /// <summary>Deletes the entries no start has used for <paramref name="unused"/> (and temporary files a stopped
    /// run left), so that the folder holds what the game still draws; returns how many went. Runs off the game
    /// thread; a file that cannot be deleted now is tried again at a later start.</summary>
    public int Prune(TimeSpan unused, DateTime? nowUtc = null)
    {
        var now = nowUtc ?? DateTime.UtcNow;
        var removed = 0;
        try
        {
            if (!Directory.Exists(_folder)) return 0;
            foreach (var path in Directory.EnumerateFiles(_folder))
            {
                var name = Path.GetFileName(path);
                var age = now - File.GetLastWriteTimeUtc(path);
                var stale = name.EndsWith(".tmp", StringComparison.Ordinal) ? age > TimeSpan.FromHours(1)
                    : (name.EndsWith(".px", StringComparison.Ordinal) || name.EndsWith(".size", StringComparison.Ordinal)) && age > unused;
                if (!stale) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Another start may be reading it; it goes next time.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is told when something is written to it.
        }
        return removed;
    }

    // An entry read is an entry in use: its time says so (once a day is enough), and pruning spares it.
    private static void MarkUsed(string path)
    {
        try
        {
            var now = DateTime.UtcNow;
            if (now - File.GetLastWriteTimeUtc(path) > TimeSpan.FromDays(1)) File.SetLastWriteTimeUtc(path, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only cache still serves; its entries just age.
        }
    }

    private string EntryPath(string key, int width, int height) => Path.Combine(_folder, $"{key}-{width}x{height}.px");

    private string SizePath(string key) => Path.Combine(_folder, key + ".size");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Left for the next successful write to overwrite.
        }
    }
}
