using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Darvolinek.Engine.Content;

/// <summary>One asset to put into a pack.</summary>
public sealed record AssetPackItem(string Name, string Kind, string Path, byte[] Data);

/// <summary>
/// Writes packs that <see cref="AssetPack"/> reads. The same items give the same bytes: entries carry a fixed time
/// and follow the manifest, which comes first, so a pack's hash only changes when its content does.
/// </summary>
public static class AssetPackWriter
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Write(Stream output, string packName, IEnumerable<AssetPackItem> items)
    {
        var list = items.ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var item in list)
        {
            if (!AssetPackManifest.IsSafePath(item.Path) || item.Path == AssetPackManifest.FileName)
                throw new ArgumentException($"unusable path \"{item.Path}\" for asset \"{item.Name}\"");
            if (!seen.Add(item.Name)) throw new ArgumentException($"asset \"{item.Name}\" given twice");
            if (!paths.Add(item.Path)) throw new ArgumentException($"path \"{item.Path}\" given twice");
        }

        var manifest = new AssetPackManifest(packName, list
            .Select(i => new AssetPackEntry(i.Name, i.Kind, i.Path, i.Data.LongLength,
                Convert.ToHexStringLower(SHA256.HashData(i.Data))))
            .ToList());

        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Add(zip, AssetPackManifest.FileName, JsonSerializer.SerializeToUtf8Bytes(manifest, AssetPackManifest.Json),
            CompressionLevel.Optimal);
        foreach (var item in list)
        {
            // Ogg and PNG are compressed already; deflating them again costs time on the device for nothing.
            var level = item.Kind is AssetKinds.OggAudio or AssetKinds.PngImage
                ? CompressionLevel.NoCompression
                : CompressionLevel.Optimal;
            Add(zip, item.Path, item.Data, level);
        }
    }

    public static byte[] Write(string packName, IEnumerable<AssetPackItem> items)
    {
        using var buffer = new MemoryStream();
        Write(buffer, packName, items);
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string path, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
