using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// Keeps records and texts so that a hand-edited copy is noticed on the next read: every stored text travels
/// with an HMAC-SHA256 of it under a key the caller chooses, and a read whose MAC does not match reports that
/// there is no data. Two stores: the preference store (the JSON under a key name, the Base64 MAC under the key
/// name + "hashData") and protected files (MAC header, then the text). Nothing here throws at its caller.
/// </summary>
public static class FileSystem
{
    /// <summary>What follows a record's key name to name the entry that holds its Base64 MAC.</summary>
    public const string HASH_SUFFIX = "hashData";

    /// <summary>
    /// What follows a record's key name to name the entry that holds a save in flight: the Base64 MAC and the
    /// JSON in one text. It exists only while <see cref="SaveToRegister"/> runs or after a crash inside it.
    /// </summary>
    public const string PENDING_SUFFIX = "pending";

    /// <summary>Number of MAC bytes in a protected file's header.</summary>
    public const int MAC_LENGTH = 32;

    // Length of the Base64 text of a 32-byte MAC.
    private const int MAC_TEXT_LENGTH = 44;

    // Strict, so that a damaged text is refused instead of read with replacement characters.
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // A record is its fields: properties are views of them and never reach the stored text.
    private static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { OnlyFields },
        },
    };

    /// <summary>
    /// Called after each write to the preference store inside <see cref="SaveToRegister"/>, so that a test can
    /// take a copy of the store at that instant, as a crash would leave it.
    /// </summary>
    internal static Action? StoreWriteStep { get; set; }

    /// <summary>HMAC-SHA256 of <paramref name="input"/> as UTF-16 little-endian without byte-order mark.</summary>
    /// <param name="input">The text; null counts as empty.</param>
    /// <param name="key">The MAC key; null counts as empty.</param>
    /// <returns>The 32 MAC bytes.</returns>
    public static byte[] HashInput(string? input, byte[]? key) =>
        HMACSHA256.HashData(key ?? [], Encoding.Unicode.GetBytes(input ?? ""));

    /// <summary>The standard Base64 text (44 characters) of <see cref="HashInput"/>.</summary>
    /// <param name="input">The text; null counts as empty.</param>
    /// <param name="key">The MAC key; null counts as empty.</param>
    public static string HashInputString(string? input, byte[]? key) => Convert.ToBase64String(HashInput(input, key));

    /// <summary>True when both arrays have the same length and the same bytes; false if either is null.</summary>
    public static bool IsSameBytes(byte[]? T1, byte[]? T2)
    {
        if (T1 == null || T2 == null || T1.Length != T2.Length)
        {
            return false;
        }
        // Constant time, so that how long a comparison takes tells nothing about where a forged MAC goes wrong.
        return CryptographicOperations.FixedTimeEquals(T1, T2);
    }

    /// <summary>Writes <paramref name="data"/> as JSON to the protected file <paramref name="path"/>.</summary>
    /// <returns>True when written; false for an empty path or any failure.</returns>
    public static bool SaveFile<T>(T data, string? path, byte[]? key)
        where T : struct
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        string json;
        try
        {
            json = JsonSerializer.Serialize(data, _json);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Serialising {typeof(T).Name} for {path}");
            return false;
        }
        return WriteProtected(json, path, key ?? []);
    }

    /// <summary>Reads a record written by <see cref="SaveFile"/>.</summary>
    /// <returns>Success and the record; the record is all-zero when the file is missing, damaged, not JSON of
    /// the record, or its MAC does not match.</returns>
    public static (bool Success, T Data) LoadFile<T>(string? path, byte[]? key)
        where T : struct
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return (false, default);
        }
        try
        {
            var (mac, text) = ReadProtected(path, withHeader: true);
            if (!IsSameBytes(mac, HashInput(text, key)))
            {
                return (false, default);
            }
            return (true, JsonSerializer.Deserialize<T>(text, _json));
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading protected file {path}");
            return (false, default);
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> to the protected file <paramref name="path"/>: MAC header and text, or
    /// the text field alone when <paramref name="key"/> is null.
    /// </summary>
    /// <returns>True when written; false for an empty path or any failure.</returns>
    public static bool SaveDataStringFile(string? data, string? path, byte[]? key)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        return key == null ? WriteBare(data ?? "", path) : WriteProtected(data ?? "", path, key);
    }

    /// <summary>
    /// Reads a text written by <see cref="SaveDataStringFile"/> (with no MAC check when <paramref name="key"/> is
    /// null, matching a file written without a key).
    /// </summary>
    /// <returns>The text, or null when the file is missing, empty, damaged or its MAC does not match.</returns>
    public static string? LoadDataStringFile(string? path, byte[]? key)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }
        try
        {
            if (new FileInfo(path).Length == 0)
            {
                return null;
            }
            var (mac, text) = ReadProtected(path, withHeader: key != null);
            return key == null || IsSameBytes(mac, HashInput(text, key)) ? text : null;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading protected file {path}");
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="input"/> as JSON under <paramref name="key"/> and its Base64 MAC under
    /// <paramref name="key"/> + "hashData". Every write is durable when it returns, and a crash at any moment
    /// leaves a record that reads back as either the old or the new value.
    /// </summary>
    /// <returns>True when both entries are stored and read back as written; false for a null, empty or
    /// white-space key name or any failure.</returns>
    public static bool SaveToRegister<T>(T input, string? key, byte[]? hashKey)
        where T : struct
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return false;
        }
        try
        {
            var json = JsonSerializer.Serialize(input, _json);
            var mac = HashInputString(json, hashKey);
            // The text and its MAC are two entries, each its own transaction. The pending entry holds both in
            // one, so that a crash between the two leaves the new value readable instead of a pair that no
            // longer matches (which would read as no record at all: a player with zero coins).
            PlayerPrefs.SetString(key + PENDING_SUFFIX, mac + json);
            StoreWriteStep?.Invoke();
            PlayerPrefs.SetString(key, json);
            StoreWriteStep?.Invoke();
            PlayerPrefs.SetString(key + HASH_SUFFIX, mac);
            StoreWriteStep?.Invoke();
            // The store logs and swallows a failed write; reading back is how this call learns of it.
            if (PlayerPrefs.GetString(key) != json || PlayerPrefs.GetString(key + HASH_SUFFIX) != mac)
            {
                ErrorLog.Error($"Record {key} did not reach the preference store");
                return false;
            }
            PlayerPrefs.DeleteKey(key + PENDING_SUFFIX);
            StoreWriteStep?.Invoke();
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Saving record {key}");
            return false;
        }
    }

    /// <summary>Reads a record stored by <see cref="SaveToRegister"/>.</summary>
    /// <returns>Success and the record; the record is all-zero when either entry is missing or empty, the MAC
    /// does not match, or the text is not JSON of the record.</returns>
    public static (bool Success, T Data) LoadFromRegistry<T>(string? key, byte[]? hashKey)
        where T : struct
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return (false, default);
        }
        try
        {
            // A save cut short by a crash: its pending entry is complete (one transaction) and newer than the pair.
            var pending = PlayerPrefs.GetString(key + PENDING_SUFFIX);
            if (pending.Length > MAC_TEXT_LENGTH)
            {
                var pendingJson = pending[MAC_TEXT_LENGTH..];
                if (HashInputString(pendingJson, hashKey) == pending[..MAC_TEXT_LENGTH] && TryParse<T>(pendingJson, out var recovered))
                {
                    return (true, recovered);
                }
            }
            var json = PlayerPrefs.GetString(key);
            var mac = PlayerPrefs.GetString(key + HASH_SUFFIX);
            if (json.Length == 0 || mac.Length == 0 || HashInputString(json, hashKey) != mac)
            {
                return (false, default);
            }
            return TryParse<T>(json, out var record) ? (true, record) : (false, default);
        }
        catch
        {
            return (false, default);
        }
    }

    /// <summary>Deletes the record under <paramref name="key"/>: its JSON, its MAC and any save in flight.</summary>
    public static void DeleteRegister(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return;
        }
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.DeleteKey(key + HASH_SUFFIX);
        PlayerPrefs.DeleteKey(key + PENDING_SUFFIX);
    }

    /// <summary>Deletes the file at <paramref name="path"/>, if there is one.</summary>
    /// <returns>True when no file is left there.</returns>
    public static bool DeleteFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Deleting {path}");
            return false;
        }
    }

    private static void OnlyFields(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (typeInfo.Properties[i].AttributeProvider is not FieldInfo)
            {
                typeInfo.Properties.RemoveAt(i);
            }
        }
    }

    private static bool TryParse<T>(string json, out T record)
        where T : struct
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(json, _json);
            return true;
        }
        catch (Exception)
        {
            record = default;
            return false;
        }
    }

    /// <summary>Header (MAC length, MAC, UTF-16 length) and the length-prefixed UTF-8 text.</summary>
    private static bool WriteProtected(string text, string path, byte[] key)
    {
        try
        {
            var utf8 = _utf8.GetBytes(text);
            using var buffer = new MemoryStream(4 + MAC_LENGTH + 4 + 5 + utf8.Length);
            using (var writer = new BinaryWriter(buffer, _utf8, leaveOpen: true))
            {
                writer.Write(MAC_LENGTH);
                writer.Write(HashInput(text, key));
                writer.Write(text.Length);
                writer.Write7BitEncodedInt(utf8.Length);
                writer.Write(utf8);
            }
            return WriteAtomically(path, buffer.ToArray());
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Writing protected file {path}");
            return false;
        }
    }

    private static bool WriteBare(string text, string path)
    {
        try
        {
            var utf8 = _utf8.GetBytes(text);
            using var buffer = new MemoryStream(5 + utf8.Length);
            using (var writer = new BinaryWriter(buffer, _utf8, leaveOpen: true))
            {
                writer.Write7BitEncodedInt(utf8.Length);
                writer.Write(utf8);
            }
            return WriteAtomically(path, buffer.ToArray());
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Writing file {path}");
            return false;
        }
    }

    /// <summary>
    /// Puts <paramref name="content"/> at the start of the file, keeping whatever lay beyond it, as an
    /// overwrite in place would; but through a file beside it that is flushed to disk and renamed over, so a
    /// crash leaves either the old file or the new one.
    /// </summary>
    private static bool WriteAtomically(string path, byte[] content)
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            byte[] tail = [];
            if (File.Exists(path))
            {
                var old = File.ReadAllBytes(path);
                if (old.Length > content.Length)
                {
                    tail = old[content.Length..];
                }
            }
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                file.Write(tail);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Writing {path}");
            try
            {
                File.Delete(temporary);
            }
            catch
            {
                // The stray file is overwritten by the next write.
            }
            return false;
        }
    }

    /// <summary>Reads the MAC (when there is a header) and the text; throws on anything short or malformed.</summary>
    private static (byte[] Mac, string Text) ReadProtected(string path, bool withHeader)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = new BinaryReader(file, _utf8);
        byte[] mac = [];
        if (withHeader)
        {
            var macLength = reader.ReadInt32();
            if (macLength < 0)
            {
                throw new InvalidDataException($"MAC length {macLength}");
            }
            // Never more than the file holds: a hostile length must not make us allocate gigabytes.
            mac = reader.ReadBytes((int)Math.Min(macLength, file.Length - file.Position));
            reader.ReadInt32();
        }
        var textLength = reader.Read7BitEncodedInt();
        if (textLength < 0 || textLength > file.Length - file.Position)
        {
            throw new EndOfStreamException($"Text of {textLength} bytes with {file.Length - file.Position} left in the file");
        }
        return (mac, _utf8.GetString(reader.ReadBytes(textLength)));
    }
}
