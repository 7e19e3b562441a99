/*
 * Pins the bit layout of the two saved records, PlayerEquipmentsData for counts and
 * PlayerLevelsData for progress, on which existing saves depend. Tests build a record by
 * constructor or from JSON, change it through its setters, and serialise it again so that Words
 * and ProgressWords can read the raw integers by field name. Checking the raw words beside the
 * properties matters, because a getter and setter that shifted together would still agree with
 * each other.
 */
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

/// <summary>A change made to a progress record in place.</summary>
public delegate void LevelsChange(ref PlayerLevelsData record);

[Collection("Statics")]
public sealed class PlayerRecordsTests : IDisposable
{
    /// <summary>
    /// System.Text.Json leaves fields out by default, and the packed words are fields such as
    /// _firstData; without this option they would be missing from the text.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Needed even for tests that store nothing themselves: constructing a PlayerLevelsData looks
    /// up the oldest challenge keys in PlayerPrefs.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void Count_words_hold_count_plus_offset_in_bits_1_to_30_and_setters_keep_bits_0_and_31()
    {
        var record = new PlayerEquipmentsData(7, 8, 9);
        Assert.Equal(SaveFixtures.EquipmentsJson(7, 8, 9), JsonSerializer.Serialize(record, Json));
        Assert.Equal((7, 8, 9), (record.FirstData, record.SecondData, record.ThirdData));

        // Words with bits 0 and 31 set, as another writer may have left them.
        const int Marks = unchecked((int)0x80000001);
        // The words come from JSON because the setters leave bits 0 and 31 alone and so could not
        // set them. The reward of 4 gives Clear something to reset.
        var marked = JsonSerializer.Deserialize<PlayerEquipmentsData>(
            $"{{\"_firstData\":{Marks},\"_secondData\":{Marks},\"_thirdData\":{Marks},\"_rewardCach\":4}}", Json);
        marked.FirstData = 999_999_999;
        marked.SecondData = 0;
        marked.ThirdData = 12;
        var words = Words(marked);
        // Count plus offset has to fit in 30 bits, at most 1,073,741,823. With the largest count
        // of 999,999,999 that leaves room for an offset of up to 73,741,824; a larger one would
        // spill into bit 31.
        Assert.Equal(Marks | ((999_999_999 + PlayerEquipmentsData.COIN_OFFSET) << 1), words[0]);
        Assert.Equal(Marks | (PlayerEquipmentsData.FIRST_HINT_OFFSET << 1), words[1]);
        Assert.Equal(Marks | ((12 + PlayerEquipmentsData.SECOND_HINT_OFFSET) << 1), words[2]);
        Assert.Equal((999_999_999, 0, 12), (marked.FirstData, marked.SecondData, marked.ThirdData));

        // Clearing makes the counts read as 0, which still leaves the offset in each word, and it
        // keeps the two outer bits.
        marked.Clear();
        Assert.Equal((0, 0, 0, (short)0), (marked.FirstData, marked.SecondData, marked.ThirdData, marked.ReferralRewardCach));
        Assert.All(Words(marked), word => Assert.Equal(Marks, word & Marks));
    }

    [Fact]
    public void No_plain_count_sits_in_a_word_and_the_three_offsets_differ()
    {
        // The same count goes into the three words, so a difference between them can only come
        // from the offsets.
        var record = new PlayerEquipmentsData(100, 100, 100);
        var words = Words(record);
        Assert.DoesNotContain(100, words);
        Assert.Equal(3, words.Distinct().Count());
    }

    /// <summary>
    /// _dataField holds the season in bits 0-11 and the level in bits 12-24; _dataField2 starts
    /// with the character in bits 0-8. The cut rows go one step past a width: 4096 + 5 loses bit 12
    /// and leaves 5, and -1, which is all ones, leaves 0x1FFF.
    /// </summary>
    public static TheoryData<string, LevelsChange, uint, int> PackedFields => new()
    {
        // field, setter, expected _dataField, expected _dataField2 (from a zero record)
        { "season", (ref PlayerLevelsData r) => r.SeasonIndex = 0xFFF, 0xFFFu, 0 },
        { "level", (ref PlayerLevelsData r) => r.LevelIndex = 0x1FFF, 0x1FFF000u, 0 },
        { "character", (ref PlayerLevelsData r) => r.CharacterIndex = 0x1FF, 0u, 0x1FF },
        { "level pass in bits 9-17", (ref PlayerLevelsData r) => r.LevelPass = 0x1FF, 0u, 0x1FF << 9 },
        { "last challenge in bits 18-30", (ref PlayerLevelsData r) => r.LastPlayChallenge = 0x1FFF, 0u, 0x1FFF << 18 },
        { "season cut to 12 bits", (ref PlayerLevelsData r) => r.SeasonIndex = 4096 + 5, 5u, 0 },
        { "level cut to 13 bits", (ref PlayerLevelsData r) => r.LevelIndex = 8192, 0u, 0 },
        { "character cut to 9 bits", (ref PlayerLevelsData r) => r.CharacterIndex = 512 + 3, 0u, 3 },
        { "level pass cut to 9 bits", (ref PlayerLevelsData r) => r.LevelPass = 512 + 1, 0u, 1 << 9 },
        { "last challenge cut to 13 bits", (ref PlayerLevelsData r) => r.LastPlayChallenge = -1, 0u, 0x1FFF << 18 },
    };

    [Theory]
    [MemberData(nameof(PackedFields))]
    public void Each_progress_field_sits_in_its_bits_and_is_cut_to_its_width(string field, LevelsChange set, uint dataField, int dataField2)
    {
        var record = new PlayerLevelsData(0, 0, 0, 0, 0);
        set(ref record);
        Assert.Equal((dataField, dataField2), ProgressWords(record));

        // The same change over a record of all ones leaves every other bit set: the setters clear only
        // their own field (here, every field is cleared first, then the one change is made).
        var full = JsonSerializer.Deserialize<PlayerLevelsData>("{\"_dataField\":4294967295,\"_dataField2\":-1}", Json);
        full.SeasonIndex = 0;
        full.LevelIndex = 0;
        full.CharacterIndex = 0;
        full.LevelPass = 0;
        full.LastPlayChallenge = 0;
        // What remains are the bits that belong to no field: 25 to 31 of the first word and 31 of
        // the second.
        Assert.Equal((0xFE000000u, int.MinValue), ProgressWords(full));
        set(ref full);
        // The field name is passed as the failure message, so a failing row says which field
        // broke.
        Assert.True(ProgressWords(full) == (0xFE000000u | dataField, int.MinValue | dataField2), field);
    }

    [Fact]
    public void Challenge_entries_hold_the_unlock_in_bit_0_and_the_stage_in_bits_1_to_12()
    {
        var record = new PlayerLevelsData(0, 0, 1, 0, 0);
        record.UnlockChallenge(3);
        // 4095 is the largest stage that fits in 12 bits. With the unlock bit the entry becomes 1
        // | (4095 << 1) = 8191.
        record.ChallengeStage(3, 4095);
        record.ChallengeStage(4, 7);
        record.ChallengeStage(5, 4096); // cut to 12 bits: 0

        var array = JsonDocument.Parse(JsonSerializer.Serialize(record, Json)).RootElement.GetProperty("_dataArray")
            .EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(22, array.Length);
        Assert.Equal([SaveFixtures.Challenge(false, 1), 0, 0, SaveFixtures.Challenge(true, 4095), SaveFixtures.Challenge(false, 7), 0], array[..6]);

        // 4096 is cut to 0 again, this time over a full entry: the old stage must be gone and the
        // unlock in bit 0 must survive.
        record.ChallengeStage(3, 4096);
        Assert.True(record.ChallengrUnlockState(3));
        Assert.Equal(0, record.ChallengeStage(3));

        // Ids beyond the array are outside the record: nothing changes and nothing throws.
        record.UnlockChallenge(22);
        record.ChallengeStage(-1, 9);
        Assert.False(record.ChallengrUnlockState(22));
        Assert.Equal(0, record.ChallengeStage(-1));

        record.Clear();
        Assert.Equal((0u, 0), ProgressWords(record));
        Assert.False(record.ChallengrUnlockState(3));
    }

    [Fact]
    public void A_new_progress_record_imports_the_oldest_versions_challenge_keys()
    {
        PlayerPrefs.SetString("IsChalangeUnlocked_00", "true");
        PlayerPrefs.SetString("IsChalangeUnlocked_02", "True"); // only the exact text counts
        PlayerPrefs.SetString("IsChalangeUnlocked_04", "true");
        PlayerPrefs.SetInt("CHalange_02", 6);
        PlayerPrefs.SetInt("CHalange_04", 3);
        PlayerPrefs.SetString("IsChalangeUnlocked_05", "true"); // the oldest versions had five characters
        PlayerPrefs.SetInt("CHalange_05", 8);

        var record = new PlayerLevelsData(2, 1, 7, 53, 2);

        // Character 0 has no stage key and gets 1, while the others without one get 0. Character 2
        // stays locked but keeps its stage 6, so the two keys are imported independently.
        // Character 5 is ignored although both its keys exist.
        Assert.Equal(
            [(true, 1), (false, 0), (false, 6), (false, 0), (true, 3), (false, 0)],
            Enumerable.Range(0, 6).Select(id => (record.ChallengrUnlockState(id), record.ChallengeStage(id))));
        Assert.Equal((2, 1, 7, 53, 2), (record.CharacterIndex, record.SeasonIndex, record.LevelIndex, record.LevelPass, record.LastPlayChallenge));
    }

    [Fact]
    public void The_constants_keep_the_bit_positions_the_stored_data_uses()
    {
        // Named the other way round in the design; the values are what every saved profile depends on.
        Assert.Equal(0x3FE00, PlayerLevelsData.LAST_PLAY_CHALLENGE_FILTER);
        Assert.Equal(0x7FFC0000, PlayerLevelsData.LEVEL_PASS_FILTER);
        Assert.Equal(0x7FFFFFFE, PlayerEquipmentsData.DATA_FILTER);
        Assert.Equal(0x1FFE, PlayerLevelsData.CHALLENGE_STAGE_FILTER);
    }

    private static int[] Words(PlayerEquipmentsData record)
    {
        var root = JsonDocument.Parse(JsonSerializer.Serialize(record, Json)).RootElement;
        return [root.GetProperty("_firstData").GetInt32(), root.GetProperty("_secondData").GetInt32(), root.GetProperty("_thirdData").GetInt32()];
    }

    /// <summary>
    /// The first word is unsigned and has to be read with GetUInt32: with bit 31 set its value
    /// exceeds int.MaxValue and GetInt32 would throw.
    /// </summary>
    private static (uint, int) ProgressWords(PlayerLevelsData record)
    {
        var root = JsonDocument.Parse(JsonSerializer.Serialize(record, Json)).RootElement;
        return (root.GetProperty("_dataField").GetUInt32(), root.GetProperty("_dataField2").GetInt32());
    }
}
