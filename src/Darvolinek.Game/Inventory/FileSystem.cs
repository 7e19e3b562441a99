using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// Keeps records and texts so that a hand-edited copy is noticed on the next read: every stored text travels
/// with an HMAC-SHA256 of it under a key the caller chooses, and a read whose MAC does not match reports that
/// there is no data. Two stores: the preference store (the JSON under a key name, the Base64 MAC under the key
/// name + "hashData", the MAC bound to the name so that records cannot stand in for each other; each save is one
/// transaction) and protected files (MAC header, then the text). Nothing here throws at its caller.
/// </summary>
public static class FileSystem
{
    /// <summary>What follows a record's key name to name the entry that holds its Base64 MAC.</summary>
    public const string HASH_SUFFIX = "hashData";

    /// <summary>
    /// What follows a record's key name to name the entry of a save in flight, as older versions wrote it: the
    /// Base64 MAC and the JSON in one text, left behind by a crash inside a save. Still read from stores that
    /// have one; never written, and removed when the record is next saved.
    /// </summary>
    public const string PENDING_SUFFIX = "pending";

    /// <summary>
    /// What follows a record's key name to name the entry that says which MAC the record carries. Absent in
    /// stores of older versions, whose MACs cover the text alone; <see cref="NAMED_HASH_FORM"/> once the record
    /// has been written with a MAC that is bound to its name, after which the older form is rejected.
    /// </summary>
    public const string HASH_FORM_SUFFIX = "hashForm";

    /// <summary>The hash form of a record whose MAC is bound to its name (see <see cref="RecordMac"/>).</summary>
    public const int NAMED_HASH_FORM = 2;

    /// <summary>What follows a record's key name, before a time stamp, to name the copy of a record that was
    /// rejected on reading (its MAC under the same name + "hashData").</summary>
    public const string REJECTED_INFIX = ".rejected-";

    /// <summary>Number of MAC bytes in a protected file's header.</summary>
    public const int MAC_LENGTH = 32;

    // Length of the Base64 text of a 32-byte MAC.
    private const int MAC_TEXT_LENGTH = 44;

    private const int RECORD_KEYS_KEPT = 8;

    private static readonly List<(string Name, byte[] Key, byte[] RecordKey)> _recordKeys = [];

    // Records this run has written in the named form to the store of generation _namedGeneration: a save of
    // one of them need not ask the store for the form's entry again.
    private static readonly HashSet<string> _named = new(StringComparer.Ordinal);
    private static int _namedGeneration = -1;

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

    /// <summary>HMAC-SHA256 of <paramref name="input"/> as UTF-16 little-endian without byte-order mark.</summary>
    /// <param name="input">The text; null counts as empty.</param>
    /// <param name="key">The MAC key; null counts as empty.</param>
    /// <returns>The 32 MAC bytes.</returns>
    public static byte[] HashInput(string? input, byte[]? key) =>
        Sha256.Hmac(key ?? [], Encoding.Unicode.GetBytes(input ?? ""));

    /// <summary>The standard Base64 text (44 characters) of <see cref="HashInput"/>.</summary>
    /// <param name="input">The text; null counts as empty.</param>
    /// <param name="key">The MAC key; null counts as empty.</param>
    public static string HashInputString(string? input, byte[]? key) => Convert.ToBase64String(HashInput(input, key));

    /// <summary>
    /// The Base64 MAC a preference record carries: HMAC-SHA256 of the text as UTF-16 little-endian, under a key
    /// made from the caller's key and the record's name (the HMAC of the name under the caller's key). So a
    /// record verifies only under its own name: two records swapped, text and MAC together, fail to verify.
    /// </summary>
    /// <param name="name">The record's key name.</param>
    /// <param name="input">The text; null counts as empty.</param>
    /// <param name="key">The caller's MAC key; null counts as empty.</param>
    public static string RecordMac(string name, string? input, byte[]? key) =>
        Convert.ToBase64String(Sha256.Hmac(RecordKey(name, key ?? []), Encoding.Unicode.GetBytes(input ?? "")));

    /// <summary>True when both arrays have the same length and the same bytes; false if either is null.</summary>
    public static bool IsSameBytes(byte[]? T1, byte[]? T2)
    {
        if (T1 == null || T2 == null || T1.Length != T2.Length)
        {
            return false;
        }
        return Sha256.FixedTimeEquals(T1, T2);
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
    /// Stores <paramref name="input"/> as JSON under <paramref name="key"/> and its MAC (<see cref="RecordMac"/>)
    /// under <paramref name="key"/> + "hashData", in one transaction of the preference store with the entry
    /// that marks the MAC's form and the removal of a save in flight left by an older version; so a crash at
    /// any moment leaves the old record or the new one, and the disk is synced once. Inside a transaction the
    /// caller opened, all of it commits with the caller's changes.
    /// </summary>
    /// <returns>True when stored and on disk (inside the caller's transaction: stored so far; the disk is the
    /// caller's commit); false for a null, empty or white-space key name or when the store could not write it.</returns>
    public static bool SaveToRegister<T>(T input, string? key, byte[]? hashKey)
        where T : struct
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return false;
        }
        string json;
        try
        {
            json = JsonSerializer.Serialize(input, _json);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Saving record {key}");
            return false;
        }
        var mac = RecordMac(key, json, hashKey);
        using var transaction = PlayerPrefs.BeginTransaction();
        PlayerPrefs.SetString(key, json);
        PlayerPrefs.SetString(key + HASH_SUFFIX, mac);
        // Once per record: the form's entry and the old save in flight go and come together.
        if (!IsKnownNamed(key) && PlayerPrefs.GetInt(key + HASH_FORM_SUFFIX, 0) != NAMED_HASH_FORM)
        {
            PlayerPrefs.DeleteKey(key + PENDING_SUFFIX);
            PlayerPrefs.SetInt(key + HASH_FORM_SUFFIX, NAMED_HASH_FORM);
        }
        KnowNamed(key);
        // The store reports a disk that refuses writes once, itself; a false here says no more than that.
        return transaction.Commit();
    }

    /// <summary>Reads a record stored by <see cref="SaveToRegister"/>, or by an older version.</summary>
    /// <returns>Success and the record; the record is all-zero when either entry is missing or empty, the MAC
    /// does not match, or the text is not JSON of the record.</returns>
    public static (bool Success, T Data) LoadFromRegistry<T>(string? key, byte[]? hashKey)
        where T : struct
    {
        var stored = ReadRegister<T>(key, hashKey);
        return stored.IsVerified ? (true, stored.Data) : (false, default);
    }

    /// <summary>
    /// Reads a preference record and says what was found: nothing, a record that verifies (under its name, or
    /// in the older form that covers the text alone, accepted only while the record has never been written in
    /// the newer one), or a record that is there but rejected, and why. Never throws, never logs.
    /// </summary>
    internal static StoredRecord<T> ReadRegister<T>(string? key, byte[]? hashKey)
        where T : struct
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return default;
        }
        try
        {
            var named = PlayerPrefs.GetInt(key + HASH_FORM_SUFFIX, 0) == NAMED_HASH_FORM;
            if (!named)
            {
                // An older version's save cut short by a crash: its pending entry is complete (one transaction)
                // and newer than the pair.
                var pending = PlayerPrefs.GetString(key + PENDING_SUFFIX);
                if (pending.Length > MAC_TEXT_LENGTH)
                {
                    var pendingJson = pending[MAC_TEXT_LENGTH..];
                    if (HashInputString(pendingJson, hashKey) == pending[..MAC_TEXT_LENGTH] && TryParse<T>(pendingJson, out var recovered))
                    {
                        return new StoredRecord<T>(RecordState.VerifiedOlderForm, recovered, null);
                    }
                }
            }
            var json = PlayerPrefs.GetString(key);
            var mac = PlayerPrefs.GetString(key + HASH_SUFFIX);
            if (json.Length == 0 && mac.Length == 0)
            {
                return default;
            }
            if (json.Length == 0 || mac.Length == 0)
            {
                return Rejected<T>(json.Length == 0 ? "its text is missing" : "its MAC is missing");
            }
            RecordState state;
            if (mac == RecordMac(key, json, hashKey))
            {
                state = RecordState.Verified;
            }
            else if (!named && mac == HashInputString(json, hashKey))
            {
                state = RecordState.VerifiedOlderForm;
            }
            else
            {
                return Rejected<T>("its MAC does not match");
            }
            return TryParse<T>(json, out var record) ? new StoredRecord<T>(state, record, null) : Rejected<T>("its text is not JSON of the record");
        }
        catch (Exception ex)
        {
            return Rejected<T>(ex.Message);
        }
    }

    /// <summary>
    /// Copies the record under <paramref name="key"/> (its text and its MAC) beside it, under
    /// <paramref name="key"/> + ".rejected-yyyyMMddHHmmss", so that a rejected record is kept rather than lost
    /// when a fresh one takes its place. One transaction; within the caller's, it commits with the caller's.
    /// </summary>
    /// <returns>The name the copy is kept under.</returns>
    internal static string KeepRejectedRecord(string key)
    {
        var aside = key + REJECTED_INFIX + Stamp();
        for (var n = 2; PlayerPrefs.HasKey(aside) || PlayerPrefs.HasKey(aside + HASH_SUFFIX); n++)
        {
            aside = key + REJECTED_INFIX + Stamp() + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        using var transaction = PlayerPrefs.BeginTransaction();
        PlayerPrefs.SetString(aside, PlayerPrefs.GetString(key));
        PlayerPrefs.SetString(aside + HASH_SUFFIX, PlayerPrefs.GetString(key + HASH_SUFFIX));
        return aside;
    }

    /// <summary>Copies a rejected protected file beside it, to <paramref name="path"/> + ".rejected-yyyyMMddHHmmss".</summary>
    /// <returns>The copy's path, or null when it could not be made (logged).</returns>
    internal static string? KeepRejectedFile(string path)
    {
        try
        {
            var aside = path + REJECTED_INFIX + Stamp();
            for (var n = 2; File.Exists(aside); n++)
            {
                aside = path + REJECTED_INFIX + Stamp() + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Keeping the rejected file {path}");
            return null;
        }
    }

    /// <summary>
    /// Reads a record written by <see cref="SaveFile"/> and says what was found (as <see cref="ReadRegister"/>);
    /// never logs.
    /// </summary>
    internal static StoredRecord<T> ReadFile<T>(string? path, byte[]? key)
        where T : struct
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return default;
        }
        try
        {
            var (mac, text) = ReadProtected(path, withHeader: true);
            if (!IsSameBytes(mac, HashInput(text, key)))
            {
                return Rejected<T>("its MAC does not match");
            }
            return new StoredRecord<T>(RecordState.Verified, JsonSerializer.Deserialize<T>(text, _json), null);
        }
        catch (Exception ex)
        {
            return Rejected<T>(ex.Message);
        }
    }

    /// <summary>Deletes the record under <paramref name="key"/>: its JSON, its MAC, its form and any save in
    /// flight, in one transaction.</summary>
    public static void DeleteRegister(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return;
        }
        lock (_named)
        {
            _named.Remove(key);
        }
        using var transaction = PlayerPrefs.BeginTransaction();
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.DeleteKey(key + HASH_SUFFIX);
        PlayerPrefs.DeleteKey(key + HASH_FORM_SUFFIX);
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

    /// <summary>The key a record's MAC is made under: the HMAC of its name under the caller's key. The last
    /// few are kept, since every save of a record needs the same one.</summary>
    private static byte[] RecordKey(string name, byte[] key)
    {
        lock (_recordKeys)
        {
            foreach (var (cachedName, cachedKey, recordKey) in _recordKeys)
            {
                if (cachedName == name && cachedKey.AsSpan().SequenceEqual(key))
                {
                    return recordKey;
                }
            }
            var made = Sha256.Hmac(key, Encoding.Unicode.GetBytes(name));
            if (_recordKeys.Count >= RECORD_KEYS_KEPT)
            {
                _recordKeys.RemoveAt(0);
            }
            _recordKeys.Add((name, (byte[])key.Clone(), made));
            return made;
        }
    }

    /// <summary>Whether this run has already written the record under <paramref name="key"/> in the named form
    /// to the store open now (so its form's entry is there and its old save in flight is gone).</summary>
    private static bool IsKnownNamed(string key)
    {
        lock (_named)
        {
            if (_namedGeneration != PlayerPrefs.Generation)
            {
                _named.Clear();
                _namedGeneration = PlayerPrefs.Generation;
            }
            return _named.Contains(key);
        }
    }

    private static void KnowNamed(string key)
    {
        lock (_named)
        {
            if (_namedGeneration == PlayerPrefs.Generation)
            {
                _named.Add(key);
            }
        }
    }

    private static StoredRecord<T> Rejected<T>(string problem)
        where T : struct => new(RecordState.Rejected, default, problem);

    // The machine's time: the name tells a person when the record was rejected; no rule reads it.
    private static string Stamp() => DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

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

/// <summary>What a read of a stored record found.</summary>
internal enum RecordState
{
    /// <summary>No record is stored.</summary>
    Absent,

    /// <summary>A record that verifies in the current form.</summary>
    Verified,

    /// <summary>A record that verifies in an older version's form; it is to be written again in the current one.</summary>
    VerifiedOlderForm,

    /// <summary>A record is stored but does not verify or does not read.</summary>
    Rejected,
}

/// <summary>A stored record as read: what was found, the record (all-zero unless verified), and why it was
/// rejected.</summary>
internal readonly record struct StoredRecord<T>(RecordState State, T Data, string? Problem)
    where T : struct
{
    /// <summary>Whether the record verified, in either form.</summary>
    public bool IsVerified => State is RecordState.Verified or RecordState.VerifiedOlderForm;
}
