using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

/// <summary>
/// Stored data written the way each storage generation lays it out, by code of its own, so that a reader
/// that drifts from the layout fails here instead of agreeing with a writer that drifted the same way.
/// </summary>
internal static class SaveFixtures
{
    /// <summary>HMAC-SHA256 over the UTF-16 little-endian bytes of the text.</summary>
    public static byte[] Mac(string text, byte[] key)
    {
        using var hmac = new HMACSHA256(key);
        return hmac.ComputeHash(Encoding.Unicode.GetBytes(text));
    }

    public static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>The bytes of a protected file: MAC length, MAC, UTF-16 length, 7-bit length, UTF-8 text.</summary>
    public static byte[] ProtectedFile(string text, byte[] key)
    {
        var bytes = new List<byte>();
        var mac = Mac(text, key);
        bytes.AddRange(LittleEndian(mac.Length));
        bytes.AddRange(mac);
        bytes.AddRange(LittleEndian(text.Length));
        var utf8 = Encoding.UTF8.GetBytes(text);
        for (var rest = (uint)utf8.Length; ; rest >>= 7)
        {
            if (rest < 0x80)
            {
                bytes.Add((byte)rest);
                break;
            }
            bytes.Add((byte)(rest & 0x7F | 0x80));
        }
        bytes.AddRange(utf8);
        return [.. bytes];
    }

    /// <summary>The MAC a preference record carries now: HMAC-SHA256 of the text under a key that is the
    /// HMAC-SHA256 of the record's name under the profile's key (both over UTF-16 little-endian).</summary>
    public static string RecordMac(string name, string json, byte[] key) =>
        Convert.ToBase64String(Mac(json, Mac(name, key)));

    /// <summary>A preference record as the game writes it now: the JSON under its name, the MAC bound to the
    /// name under the name + "hashData", and the entry that says so.</summary>
    public static void WriteRecord(string name, string json, byte[] key)
    {
        PlayerPrefs.SetString(name, json);
        PlayerPrefs.SetString(name + "hashData", RecordMac(name, json, key));
        PlayerPrefs.SetInt(name + "hashForm", 2);
    }

    /// <summary>A preference record as older versions wrote it: the Base64 MAC of the text alone, and no
    /// entry for the MAC's form.</summary>
    public static void WriteOlderRecord(string name, string json, byte[] key)
    {
        PlayerPrefs.SetString(name, json);
        PlayerPrefs.SetString(name + "hashData", Convert.ToBase64String(Mac(json, key)));
    }

    /// <summary>Whether the record under <paramref name="name"/> carries a valid MAC bound to its name under
    /// <paramref name="key"/>, with the entry that marks that form.</summary>
    public static bool RecordVerifies(string name, byte[] key) =>
        PlayerPrefs.GetString(name + "hashData") == RecordMac(name, PlayerPrefs.GetString(name), key) &&
        PlayerPrefs.GetInt(name + "hashForm") == 2;

    /// <summary>The names of the copies of refused records kept beside <paramref name="name"/>.</summary>
    public static IReadOnlyList<string> RejectedCopies(string name, string storePath)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = storePath, Pooling = false, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM prefs WHERE key LIKE $pattern ORDER BY key";
        command.Parameters.AddWithValue("$pattern", name + ".rejected-%");
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (!key.EndsWith("hashData", StringComparison.Ordinal))
            {
                names.Add(key);
            }
        }
        return names;
    }

    /// <summary>Inventory JSON in the compact form: count + offset in bits 1–30 of each word.</summary>
    public static string EquipmentsJson(int coins, int firstHints, int secondHints, short referral = 0) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"_firstData\":{Word(coins, PlayerEquipmentsData.COIN_OFFSET)},\"_secondData\":{Word(firstHints, PlayerEquipmentsData.FIRST_HINT_OFFSET)},\"_thirdData\":{Word(secondHints, PlayerEquipmentsData.SECOND_HINT_OFFSET)},\"_rewardCach\":{referral}}}");

    /// <summary>Progress JSON in the compact form, packed by the layout's bit positions.</summary>
    public static string LevelsJson(int character, int season, int level, int levelPass, int lastChallenge, params int[] challenges)
    {
        var dataField = (uint)season | ((uint)level << 12);
        var dataField2 = character | (levelPass << 9) | (lastChallenge << 18);
        var array = new int[22];
        challenges.CopyTo(array, 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"_dataField\":{dataField},\"_dataField2\":{dataField2},\"_dataArray\":[{string.Join(",", array)}]}}");
    }

    /// <summary>A challenge entry: unlocked in bit 0, stage in bits 1–12.</summary>
    public static int Challenge(bool unlocked, int stage) => (unlocked ? 1 : 0) | (stage << 1);

    /// <summary>Copies the open preference store as a crash at this instant would leave it on disk.</summary>
    public static string CopyStoreAsCrashed(PlatformSandbox sandbox, string name)
    {
        var store = sandbox.PathOf(PlayerPrefs.FILE_NAME);
        var folder = sandbox.PathOf("crash-" + name);
        Directory.CreateDirectory(folder);
        var copy = Path.Combine(folder, PlayerPrefs.FILE_NAME);
        File.Copy(store, copy);
        if (File.Exists(store + "-wal"))
        {
            File.Copy(store + "-wal", copy + "-wal");
        }
        return copy;
    }

    private static int Word(int count, int offset) => (count + offset) << 1;

    private static byte[] LittleEndian(int value) =>
        [(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)];
}

/// <summary>A sandbox with the profile forgotten before and after, and no crash hook left behind.</summary>
internal sealed class ProfileSandbox : IDisposable
{
    public ProfileSandbox()
    {
        Platform = new PlatformSandbox();
        PlayerProfile.Reset();
        PreferenceStore.WriteStep = null;
    }

    public PlatformSandbox Platform { get; }

    public string PathOf(params string[] parts) => Platform.PathOf(parts);

    /// <summary>A restart: the profile forgotten and loaded again from the store now open.</summary>
    public static void Restart()
    {
        PlayerProfile.Reset();
        PlayerProfile.Initialization();
    }

    /// <summary>The current key, as the profile derives it from "FHK".</summary>
    public static byte[] CurrentKey => SaveFixtures.Ascii(PlayerPrefs.GetString(PlayerProfile.FULL_HASH_KEY));

    public void Dispose()
    {
        PreferenceStore.WriteStep = null;
        PlayerProfile.Reset();
        Platform.Dispose();
    }
}
