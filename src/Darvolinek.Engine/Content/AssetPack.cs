/*
 * Hands out single assets by name from a zip that has passed its checks. Control runs from Open
 * through the hash comparison, ReadManifest and Validate to the private constructor, so an
 * instance exists only once those have succeeded. ReadBytes then looks a name up, inflates its
 * entry under _gate and compares length and hash again. The lock covers the zip, its stream and
 * the disposed flag; the name table is filled once and only read afterwards, so lookups need no
 * lock and still work after Dispose.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Darvolinek.Engine.Content;

/// <summary>
/// An opened asset pack: a zip whose <c>manifest.json</c> names the pack and each asset's kind, path, length and
/// SHA-256. Opening checks the whole file against the hash the game ships and checks the manifest against the zip;
/// assets are read on demand and checked again as they are read, since the zip's own sizes can lie.
/// </summary>
public sealed class AssetPack : IDisposable
{
    /// <summary>Largest pack we accept, counted in uncompressed bytes. An episode is a few megabytes.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Caps the manifest separately, because Validate leaves it out of the asset total it holds
    /// against maxBytes.
    /// </summary>
    private const long MaxManifestBytes = 1024 * 1024;

    /// <summary>
    /// Entries are read through the one position of _file, so two reads at once would disturb each
    /// other; Dispose takes the same lock.
    /// </summary>
    private readonly object _gate = new();
    private readonly Stream _file;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, AssetPackEntry> _assets;
    private bool _disposed;

    private AssetPack(Stream file, ZipArchive zip, AssetPackManifest manifest)
    {
        _file = file;
        _zip = zip;
        Name = manifest.Name;
        // Cannot meet a duplicate key: Validate has already refused repeated names under the same
        // ordinal comparison.
        _assets = manifest.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        Names = manifest.Assets.Select(a => a.Name).ToList();
    }

    public string Name { get; }

    /// <summary>Asset names in manifest order.</summary>
    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => _assets.ContainsKey(name);

    public string KindOf(string name) => Entry(name).Kind;

    public static AssetPack Open(string path, string expectedSha256, long maxBytes = DefaultMaxBytes)
    {
        var label = System.IO.Path.GetFileName(path);
        Stream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetPackException(label, "the file cannot be opened", e);
        }

        try
        {
            return Open(file, label, expectedSha256, maxBytes);
        }
        catch
        {
            // The stream overload leaves the file open when it throws, so it is closed here; after
            // success the pack closes it in Dispose.
            file.Dispose();
            throw;
        }
    }

    /// <summary>Opens a pack from a seekable stream, which the pack then owns.</summary>
    public static AssetPack Open(Stream file, string label, string expectedSha256, long maxBytes = DefaultMaxBytes)
    {
        // The hash is taken from the same open stream the zip is then read from, so the file cannot be swapped
        // between the check and the use.
        if (file.Length > maxBytes)
            throw new AssetPackException(label, $"the file is {file.Length} bytes, above the limit of {maxBytes}");
        // Hashing starts at the current position, so without this a stream handed over part-read
        // would be hashed only from there on.
        file.Position = 0;
        var actual = Convert.ToHexStringLower(SHA256.HashData(file));
        // Letter case and surrounding white space in the expected hash do not matter.
        if (!string.Equals(actual, expectedSha256.Trim(), StringComparison.OrdinalIgnoreCase))
            throw new AssetPackException(label, $"SHA-256 is {actual}, expected {expectedSha256}");
        file.Position = 0;

        ZipArchive zip;
        try
        {
            // With leaveOpen, a failure below disposes the zip but leaves the stream to the
            // caller, who still owns it until a pack is returned.
            zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
        }
        catch (InvalidDataException e)
        {
            throw new AssetPackException(label, "the file is not a zip archive", e);
        }

        try
        {
            var manifest = ReadManifest(zip, label);
            // Must come before the constructor, which relies on unique names, and before any
            // ReadBytes, which relies on each path having an entry.
            Validate(zip, manifest, maxBytes);
            return new AssetPack(file, zip, manifest);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>The asset's bytes, checked against the manifest's length and hash.</summary>
    public byte[] ReadBytes(string name)
    {
        var asset = Entry(name);
        byte[] data;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Not null, since Validate found an entry for each asset's path.
            var entry = _zip.GetEntry(asset.Path)!;
            try
            {
                using var stream = entry.Open();
                // Validate has held this length within maxBytes, which bounds the buffer allocated
                // for it.
                data = ReadBounded(stream, asset.Length, Name, asset.Name);
            }
            catch (InvalidDataException e)
            {
                // Only faults met while inflating are wrapped here; a wrong length already arrives
                // from ReadBounded as an AssetPackException.
                throw new AssetPackException(Name, $"asset \"{asset.Name}\" is damaged", e);
            }
        }

        // The bytes are now a local array, so hashing happens outside the lock and does not hold
        // up other readers.
        var hash = Convert.ToHexStringLower(SHA256.HashData(data));
        if (!string.Equals(hash, asset.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new AssetPackException(Name, $"asset \"{asset.Name}\" has SHA-256 {hash}, the manifest says {asset.Sha256}");
        return data;
    }

    /// <summary>
    /// Waits for a read in progress, and a second call does nothing. The zip goes before the stream
    /// it reads from.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _zip.Dispose();
            _file.Dispose();
        }
    }

    /// <summary>
    /// An unknown name throws, and case counts; Contains asks the same question without an
    /// exception.
    /// </summary>
    private AssetPackEntry Entry(string name) =>
        _assets.TryGetValue(name, out var asset)
            ? asset
            : throw new KeyNotFoundException($"asset pack \"{Name}\" holds no asset \"{name}\"");

    private static AssetPackManifest ReadManifest(ZipArchive zip, string label)
    {
        var entry = zip.GetEntry(AssetPackManifest.FileName)
            ?? throw new AssetPackException(label, $"there is no {AssetPackManifest.FileName}");
        if (entry.Length > MaxManifestBytes)
            throw new AssetPackException(label, $"{AssetPackManifest.FileName} is {entry.Length} bytes, above the limit");

        AssetPackManifest? manifest;
        try
        {
            using var stream = entry.Open();
            var bytes = ReadBounded(stream, entry.Length, label, AssetPackManifest.FileName);
            manifest = JsonSerializer.Deserialize<AssetPackManifest>(bytes, AssetPackManifest.Json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new AssetPackException(label, $"{AssetPackManifest.FileName} cannot be read", e);
        }

        // The deserializer leaves a field missing from the JSON null, whatever the record's types
        // say, and Validate uses these values as keys. A missing length becomes 0 instead and
        // passes here, to be compared with the entry's size later.
        if (manifest is null || string.IsNullOrWhiteSpace(manifest.Name) || manifest.Assets is null
            || manifest.Assets.Any(a => a is null || a.Name is null || a.Kind is null || a.Path is null || a.Sha256 is null))
            throw new AssetPackException(label, $"{AssetPackManifest.FileName} lacks the pack's name or an asset's field");
        return manifest;
    }

    /// <summary>
    /// Proves that manifest and zip describe the same set: the first loop indexes the manifest, the
    /// second ties each entry to an asset, the last finds assets without an entry.
    /// </summary>
    private static void Validate(ZipArchive zip, AssetPackManifest manifest, long maxBytes)
    {
        var pack = manifest.Name;
        var byPath = new Dictionary<string, AssetPackEntry>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var asset in manifest.Assets)
        {
            if (!AssetPackManifest.IsSafePath(asset.Path))
                throw new AssetPackException(pack, $"asset \"{asset.Name}\" has the path \"{asset.Path}\", which leaves the pack");
            if (!names.Add(asset.Name))
                throw new AssetPackException(pack, $"asset \"{asset.Name}\" is named twice");
            // The manifest's own path is refused too, so no asset can stand for it.
            if (!byPath.TryAdd(asset.Path, asset) || asset.Path == AssetPackManifest.FileName)
                throw new AssetPackException(pack, $"path \"{asset.Path}\" is used twice");
            // Subtracting avoids the overflow that adding a huge declared length to total could
            // cause. With a limit of 100 and 60 taken, 40 more passes and 41 fails.
            if (asset.Length < 0 || asset.Length > maxBytes - total)
                throw new AssetPackException(pack, $"asset \"{asset.Name}\" declares {asset.Length} bytes, above the limit of {maxBytes}");
            total += asset.Length;
        }

        var present = new HashSet<string>(StringComparer.Ordinal);
        long declared = 0;
        foreach (var entry in zip.Entries)
        {
            var path = entry.FullName;
            // A directory entry such as "audio/" is refused as well, because splitting it leaves
            // an empty last segment.
            if (!AssetPackManifest.IsSafePath(path))
                throw new AssetPackException(pack, $"entry \"{path}\" leaves the pack");
            // A zip may hold two entries of one name, while GetEntry returns a single one, so the
            // choice must not arise.
            if (!present.Add(path))
                throw new AssetPackException(pack, $"entry \"{path}\" appears twice");
            if (path == AssetPackManifest.FileName) continue;
            if (!byPath.TryGetValue(path, out var asset))
                throw new AssetPackException(pack, $"entry \"{path}\" is not named by the manifest");
            // The zip's sizes are checked before anything is inflated; the bounded read then catches a zip that
            // lies about them.
            if (entry.Length != asset.Length)
                throw new AssetPackException(pack, $"asset \"{asset.Name}\" is {entry.Length} bytes, the manifest says {asset.Length}");
            declared += entry.Length;
            if (declared > maxBytes)
                throw new AssetPackException(pack, $"the entries hold more than the limit of {maxBytes} bytes");
        }

        foreach (var asset in manifest.Assets)
            if (!present.Contains(asset.Path))
                throw new AssetPackException(pack, $"asset \"{asset.Name}\" is missing its entry \"{asset.Path}\"");
    }

    /// <summary>Reads exactly <paramref name="length"/> bytes and refuses a stream that holds more or fewer.</summary>
    private static byte[] ReadBounded(Stream stream, long length, string pack, string what)
    {
        var data = new byte[length];
        int read = 0;
        while (read < data.Length)
        {
            // A read may return fewer bytes than asked for, so only 0 means the end.
            int n = stream.Read(data, read, data.Length - read);
            if (n == 0)
                throw new AssetPackException(pack, $"\"{what}\" ends after {read} bytes, {length} were declared");
            read += n;
        }
        // The buffer is full, so one more byte shows that the stream is too long. For a length of
        // 0 the loop is skipped and this probe is the whole check.
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
            throw new AssetPackException(pack, $"\"{what}\" holds more than the {length} bytes declared");
        return data;
    }
}
