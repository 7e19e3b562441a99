using System.Text.Json;
using System.Text.Json.Serialization;

namespace Darvolinek.Engine.Content;

/// <summary>Kinds of asset a pack may hold; the game decodes an asset by its kind, never by its file name.</summary>
public static class AssetKinds
{
    public const string OggAudio = "audio/ogg";
    public const string SvgImage = "image/svg";
    public const string PngImage = "image/png";
    public const string Text = "text";
}

public sealed record AssetPackEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("length")] long Length,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>The <c>manifest.json</c> at a pack's root: the pack's name and every asset it holds.</summary>
public sealed record AssetPackManifest(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("assets")] IReadOnlyList<AssetPackEntry> Assets)
{
    public const string FileName = "manifest.json";

    internal static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>
    /// A path inside a pack is plain relative segments separated by '/'. Anything an extractor or a zip library
    /// might resolve outside the pack (parent steps, roots, drives, backslashes, empty or dot segments) is refused
    /// rather than normalised, so two spellings can never name one file.
    /// </summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260) return false;
        if (path.Contains('\\') || path.Contains(':') || path[0] == '/') return false;
        foreach (char c in path)
            if (char.IsControl(c)) return false;
        foreach (string segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}
