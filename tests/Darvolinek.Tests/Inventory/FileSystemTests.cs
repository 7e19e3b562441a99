/*
 * Pins down how FileSystem stores text and records, in files and in the preference store, and
 * checks that damaged data reads as absent. SaveFixtures supplies the expected JSON, MACs and file
 * bytes, which are compared with what the writers leave and also fed to the readers. A file keeps
 * its MAC in front of the text, while a preference record is spread over several entries that
 * share a name and differ by suffix. Most damage tests follow one path: write something good,
 * spoil one thing, load, and expect failure with a default record.
 */
using System.Text;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

[Collection("Statics")]
public sealed class FileSystemTests : IDisposable
{
    private static readonly byte[] Key = SaveFixtures.Ascii("0c1f-key");
    /// <summary>
    /// Differs from Key in the last byte alone, so a reader that took only part of the key into
    /// account would accept data it must refuse.
    /// </summary>
    private static readonly byte[] OtherKey = SaveFixtures.Ascii("0c1f-kez");

    // Latin, Persian and a letter outside the basic plane: UTF-16 units, UTF-8 bytes and characters all differ.
    private const string Text = "{\"coin\":1,\"d\":\"سلام\"}";
    private const string LongPersianText = "{\"price\":\"49000\",\"y_lantern_des\":\"فانوس زرد برای کمک به یافتن واژه‌ها در همه‌ی مرحله‌ها\",\"z\":\"𝔸\"}";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own sandbox,
    /// and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void The_mac_is_hmac_sha256_over_utf16_little_endian()
    {
        // Worked out with another HMAC implementation over the text's UTF-16LE bytes.
        Assert.Equal("wytMHsfeEZKeYcvq+nJ5ebEKtLRUZfOwEgiR/GpYMgY=", FileSystem.HashInputString(Text, Key));
        // The MAC is 32 raw bytes, which makes the 44 Base64 characters of the string above,
        // padding included.
        Assert.Equal(32, FileSystem.HashInput(Text, Key).Length);
        Assert.True(FileSystem.IsSameBytes([1, 2, 3], [1, 2, 3]));
        Assert.False(FileSystem.IsSameBytes([1, 2, 3], [1, 2, 4]));
        // Arrays of different length are unequal and do not throw, even when the shorter one
        // matches as far as it goes.
        Assert.False(FileSystem.IsSameBytes([1, 2, 3], [1, 2]));
    }

    [Theory]
    [InlineData(Text)]
    [InlineData(LongPersianText)] // more than 127 UTF-8 bytes: a two-byte length
    [InlineData("")]
    public void A_protected_file_is_laid_out_byte_for_byte_and_reads_back(string text)
    {
        var path = _sandbox.PathOf("LIMOFFDP.bin");

        Assert.True(FileSystem.SaveDataStringFile(text, path, Key));

        // The layout is a 4-byte MAC length, the 32-byte MAC at index 4, a 4-byte UTF-16 length at
        // 36, and from 40 the UTF-8 byte length in groups of seven bits, followed by the text. The
        // offsets in the tests below rest on this.
        Assert.Equal(SaveFixtures.ProtectedFile(text, Key), File.ReadAllBytes(path));
        Assert.Equal(text, FileSystem.LoadDataStringFile(path, Key));
        // A wrong key gives null and no exception, the same answer as for a missing file.
        Assert.Null(FileSystem.LoadDataStringFile(path, OtherKey));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_shorter_text_over_a_longer_one_keeps_the_old_tail_and_reads_the_new_text()
    {
        var path = _sandbox.PathOf("offer.bin");
        FileSystem.SaveDataStringFile(LongPersianText, path, Key);
        // The old bytes have to be read before the second save, as they are what the tail is
        // compared with.
        var before = File.ReadAllBytes(path);

        FileSystem.SaveDataStringFile(Text, path, Key);

        var written = SaveFixtures.ProtectedFile(Text, Key);
        var after = File.ReadAllBytes(path);
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(written, after[..written.Length]);
        Assert.Equal(before[written.Length..], after[written.Length..]);
        // The stored text length tells the reader where to stop, so the leftover bytes of the
        // longer text do not matter. A reader that ran to the end of the file would fail here.
        Assert.Equal(Text, FileSystem.LoadDataStringFile(path, Key));
    }

    [Fact]
    public void A_file_written_by_the_previous_version_reads_as_its_record()
    {
        var path = _sandbox.PathOf("PGD.bin");
        // Index 36, changed below, is the first byte after the 4-byte MAC length and the 32-byte
        // MAC. The MAC covers the text and not this length, so it still matches.
        var bytes = SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(1200, 3, 1, referral: 2), Key);
        // Readers skip the UTF-16 length, so a file whose writer counted differently still reads.
        bytes[36] ^= 0x55;
        File.WriteAllBytes(path, bytes);

        var (success, record) = FileSystem.LoadFile<PlayerEquipmentsData>(path, Key);

        Assert.True(success);
        Assert.Equal((1200, 3, 1, (short)2), (record.FirstData, record.SecondData, record.ThirdData, record.ReferralRewardCach));
        Assert.False(FileSystem.LoadFile<PlayerEquipmentsData>(path, OtherKey).Success);
    }

    [Fact]
    public void Records_round_trip_through_files_and_the_preference_store_in_the_compact_json_form()
    {
        var equipments = new PlayerEquipmentsData(999_999_999, 0, 17) { ReferralRewardCach = -3 };
        var levels = new PlayerLevelsData(21, 4095, 8191, 511, 8191);
        levels.UnlockChallenge(21);
        levels.ChallengeStage(21, 4095);
        var path = _sandbox.PathOf("LDP.bin");

        Assert.True(FileSystem.SaveFile(levels, path, Key));
        Assert.True(FileSystem.SaveToRegister(equipments, "PGNR", Key));
        Assert.True(FileSystem.SaveToRegister(levels, "LDNR", Key));

        Assert.Equal(SaveFixtures.EquipmentsJson(999_999_999, 0, 17, -3), PlayerPrefs.GetString("PGNR"));
        // Character 0's stage 1 comes from the constructor.
        var levelsJson = SaveFixtures.LevelsJson(21, 4095, 8191, 511, 8191, [SaveFixtures.Challenge(false, 1), .. new int[20], SaveFixtures.Challenge(true, 4095)]);
        // The challenge list passed to the fixture has 1 + 20 + 1 = 22 entries for index 0 to 21:
        // the first at stage 1 but locked, twenty zeros, and the last unlocked at stage 4095, as
        // set above.
        Assert.Equal(levelsJson, PlayerPrefs.GetString("LDNR"));
        Assert.True(SaveFixtures.RecordVerifies("LDNR", Key));
        // A finished save must remove its pending entry.
        Assert.False(PlayerPrefs.HasKey("LDNR" + FileSystem.PENDING_SUFFIX));
        Assert.Equal(SaveFixtures.ProtectedFile(levelsJson, Key), File.ReadAllBytes(path));

        var fromStore = FileSystem.LoadFromRegistry<PlayerEquipmentsData>("PGNR", Key);
        Assert.True(fromStore.Success);
        Assert.Equal(equipments, fromStore.Data);
        // The copy from the preference store and the one from the file must give the same members,
        // since both hold the same JSON.
        foreach (var (success, record) in new[] { FileSystem.LoadFromRegistry<PlayerLevelsData>("LDNR", Key), FileSystem.LoadFile<PlayerLevelsData>(path, Key) })
        {
            Assert.True(success);
            Assert.Equal((21, 4095, 8191, 511, 8191), (record.CharacterIndex, record.SeasonIndex, record.LevelIndex, record.LevelPass, record.LastPlayChallenge));
            Assert.Equal((true, 4095, false, 1), (record.ChallengrUnlockState(21), record.ChallengeStage(21), record.ChallengrUnlockState(0), record.ChallengeStage(0)));
        }
    }

    [Fact]
    public void Readers_take_any_equivalent_json_and_ignore_members_they_do_not_have()
    {
        // A stored word is twice the sum of the value and its offset. The reader halves it and
        // takes the offset away, so this one comes back as 5, whereas an absent word is 0 and
        // comes back as minus the offset.
        var json = "{ \"_thirdData\" : " + (2 * (5 + PlayerEquipmentsData.SECOND_HINT_OFFSET)) + ", \"extra\": [1, {\"a\": 2}] }";
        // The record is signed over this exact text, spaces and unknown member included, so the
        // MAC matches and the test reaches the JSON reader.
        SaveFixtures.WriteRecord("PGNR", json, Key);

        var (success, record) = FileSystem.LoadFromRegistry<PlayerEquipmentsData>("PGNR", Key);

        Assert.True(success);
        Assert.Equal(5, record.ThirdData);
        // A missing word keeps its zero value, which decodes below zero: the offsets are not hidden by zeros.
        Assert.Equal(-PlayerEquipmentsData.COIN_OFFSET, record.FirstData);
    }

    /// <summary>
    /// Pairs a description with an action that spoils the good record saved beforehand. The last
    /// three cases carry a valid MAC, so it is the JSON reader that has to refuse them; 40000, for
    /// one, is above 32767, the largest short.
    /// </summary>
    public static TheoryData<string, Action> DamagedRecords => new()
    {
        { "a character of the JSON changed", () => PlayerPrefs.SetString("PGNR", PlayerPrefs.GetString("PGNR").Replace("_firstData\":", "_firstData\":1")) },
        { "a character of the MAC changed", () => PlayerPrefs.SetString("PGNRhashData", "A" + PlayerPrefs.GetString("PGNRhashData")[1..]) },
        { "the MAC missing", () => PlayerPrefs.DeleteKey("PGNRhashData") },
        { "the JSON missing", () => PlayerPrefs.DeleteKey("PGNR") },
        { "signed under another key", () => SaveFixtures.WriteRecord("PGNR", SaveFixtures.EquipmentsJson(5, 5, 5), OtherKey) },
        { "a valid MAC over text that is not JSON", () => SaveFixtures.WriteRecord("PGNR", "{\"_firstData\":", Key) },
        { "a valid MAC over JSON of another shape", () => SaveFixtures.WriteRecord("PGNR", "[1,2,3]", Key) },
        { "a valid MAC over a value too wide for its field", () => SaveFixtures.WriteRecord("PGNR", "{\"_rewardCach\":40000}", Key) },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_preference_record_reads_as_absent(string damage, Action spoil)
    {
        FileSystem.SaveToRegister(new PlayerEquipmentsData(10, 2, 1), "PGNR", Key);
        spoil();

        var (success, record) = FileSystem.LoadFromRegistry<PlayerEquipmentsData>("PGNR", Key);

        // The description is passed along so that a failure names the case.
        Assert.False(success, damage);
        Assert.Equal(default, record);
        // A spoilt preference record is refused silently, so a caller learns of it from Success
        // alone.
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// Pairs a description with a function that spoils the bytes of a good file. Index 10 falls in
    /// the MAC and index 40 is where the text length starts. FF FF FF 7F is 2147483647 in
    /// little-endian order and four FF bytes are -1, so a reader must check a length before using
    /// it. FF FF 7F in groups of seven bits means 2097151 bytes, and six groups are more than a
    /// 32-bit length can have.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "a MAC byte flipped", bytes => Flip(bytes, 10) },
        { "a text byte flipped", bytes => Flip(bytes, bytes.Length - 3) },
        { "cut inside the text", bytes => bytes[..^4] },
        { "cut inside the MAC", bytes => bytes[..20] },
        { "cut inside the first length", bytes => bytes[..2] },
        { "a MAC length of two billion", bytes => [0xFF, 0xFF, 0xFF, 0x7F, .. bytes[4..]] },
        { "a negative MAC length", bytes => [0xFF, 0xFF, 0xFF, 0xFF, .. bytes[4..]] },
        { "a text length longer than the file", bytes => [.. bytes[..40], 0xFF, 0xFF, 0x7F, .. bytes[41..]] },
        { "a text length of six groups", bytes => [.. bytes[..40], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, .. bytes[41..]] },
        { "bytes that are not UTF-8", bytes => [.. bytes[..^2], 0xC3, 0x28] },
        { "a text that is not JSON of the record", bytes => SaveFixtures.ProtectedFile("{\"_firstData\":\"x\"}", Key) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_protected_file_reads_as_absent_without_throwing(string damage, Func<byte[], byte[]> spoil)
    {
        var path = _sandbox.PathOf("PGD.bin");
        var good = SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(10, 2, 1), Key);
        File.WriteAllBytes(path, spoil(good));

        var (success, record) = FileSystem.LoadFile<PlayerEquipmentsData>(path, Key);

        Assert.False(success, damage);
        Assert.Equal(default, record);
        // The file that is not JSON of the record has a correct MAC, so the text reader rightly
        // returns its text. Only the step from text to record fails there, and the check for null
        // would not hold.
        if (!damage.StartsWith("a text that", StringComparison.Ordinal))
        {
            Assert.Null(FileSystem.LoadDataStringFile(path, Key));
        }
    }

    [Fact]
    public void An_empty_or_missing_file_reads_as_absent_and_only_the_record_reader_logs_an_empty_one()
    {
        var path = _sandbox.PathOf("empty.bin");
        File.WriteAllBytes(path, []);

        Assert.Null(FileSystem.LoadDataStringFile(path, Key));
        Assert.Null(FileSystem.LoadDataStringFile(_sandbox.PathOf("missing.bin"), Key));
        Assert.False(FileSystem.LoadFile<PlayerEquipmentsData>(_sandbox.PathOf("missing.bin"), Key).Success);
        // This has to come before the empty file is loaded as a record, which logs an error. Up to
        // here a missing file and an empty one read as text have logged nothing.
        Assert.Empty(PlatformSandbox.Errors);

        Assert.False(FileSystem.LoadFile<PlayerEquipmentsData>(path, Key).Success);
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void Writes_refuse_a_blank_name_or_path_and_store_nothing()
    {
        // The return value alone would not show a half-done save, so the next lines check that
        // neither the text nor its MAC was stored under the blank name.
        Assert.False(FileSystem.SaveToRegister(new PlayerEquipmentsData(1, 1, 1), "   ", Key));
        Assert.False(PlayerPrefs.HasKey("   "));
        Assert.False(PlayerPrefs.HasKey("   hashData"));
        Assert.False(FileSystem.SaveToRegister(new PlayerEquipmentsData(1, 1, 1), null, Key));
        Assert.False(FileSystem.SaveFile(new PlayerEquipmentsData(1, 1, 1), "", Key));
        Assert.False(FileSystem.SaveDataStringFile("x", null, Key));
        // A folder in the file's place: the write fails and says so, and nothing is left beside it.
        var folder = _sandbox.PathOf("taken");
        Directory.CreateDirectory(folder);
        Assert.False(FileSystem.SaveDataStringFile("x", folder, Key));
        Assert.False(File.Exists(folder + ".tmp"));
    }

    [Fact]
    public void A_file_written_without_a_key_holds_the_text_field_alone()
    {
        var path = _sandbox.PathOf("bare.bin");

        Assert.True(FileSystem.SaveDataStringFile("سلام", path, null));

        // With no key the file has neither MAC nor UTF-16 length. The four Persian letters take
        // two UTF-8 bytes each, so the length byte is 8 and the text follows at once.
        Assert.Equal([8, .. Encoding.UTF8.GetBytes("سلام")], File.ReadAllBytes(path));
        Assert.Equal("سلام", FileSystem.LoadDataStringFile(path, null));
    }

    [Fact]
    public void Deleting_a_record_removes_its_text_its_mac_its_form_and_any_save_in_flight()
    {
        FileSystem.SaveToRegister(new PlayerEquipmentsData(1, 1, 1), "PGNR", Key);
        // Planted by hand, because a finished save leaves no pending entry to delete.
        PlayerPrefs.SetString("PGNRpending", "x");

        FileSystem.DeleteRegister("PGNR");

        Assert.False(PlayerPrefs.HasKey("PGNR") || PlayerPrefs.HasKey("PGNRhashData") || PlayerPrefs.HasKey("PGNRhashForm") || PlayerPrefs.HasKey("PGNRpending"));
    }

    [Fact]
    public void A_records_mac_is_bound_to_its_name_and_the_older_form_counts_only_until_the_record_is_rewritten()
    {
        var json = SaveFixtures.EquipmentsJson(10, 2, 1);
        FileSystem.SaveToRegister(new PlayerEquipmentsData(10, 2, 1), "PGNR", Key);
        // The fixture's MAC takes the record name as well as the JSON, which is why the copy under
        // LDNR below fails although its text and key are right.
        Assert.Equal(SaveFixtures.RecordMac("PGNR", json, Key), PlayerPrefs.GetString("PGNRhashData"));

        // The same text and MAC under another name do not verify there.
        PlayerPrefs.SetString("LDNR", json);
        PlayerPrefs.SetString("LDNRhashData", PlayerPrefs.GetString("PGNRhashData"));
        Assert.False(FileSystem.LoadFromRegistry<PlayerEquipmentsData>("LDNR", Key).Success);

        // An older store's record (MAC of the text alone, no form entry) reads until it is saved again.
        SaveFixtures.WriteOlderRecord("OLD", json, Key);
        Assert.True(FileSystem.LoadFromRegistry<PlayerEquipmentsData>("OLD", Key).Success);
        FileSystem.SaveToRegister(new PlayerEquipmentsData(10, 2, 1), "OLD", Key);
        // Puts back the very text and MAC that were read two steps earlier. The save in between
        // has marked the record as the newer form, and that mark outlasts this write, so the older
        // MAC no longer counts.
        SaveFixtures.WriteOlderRecord("OLD", json, Key);
        Assert.False(FileSystem.LoadFromRegistry<PlayerEquipmentsData>("OLD", Key).Success);
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// Works on a copy and leaves the caller's array as it was. XOR with 1 turns the lowest bit
    /// over, so the byte is sure to change whatever its value.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x01;
        return copy;
    }
}
