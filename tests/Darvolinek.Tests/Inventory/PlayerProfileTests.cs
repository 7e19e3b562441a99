/*
 * Drives the static PlayerProfile through its public calls and checks both what it reports and
 * what lands in the preference store and the save files. The usual path is to seed PlayerPrefs or
 * files, call Initialization, make changes, then call ProfileSandbox.Restart so that later reads
 * come from storage and not from memory. Inventory sits in the entry "PGNR" and progress in
 * "LDNR", both with a "hashData" partner that verifies under the key stored in "FHK". Because this
 * state is static, the class joins the "Statics" collection, whose classes do not run in parallel
 * with one another.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Support;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

[Collection("Statics")]
public sealed partial class PlayerProfileTests : IDisposable
{
    /// <summary>
    /// A fixed instant makes the expected dates exact. DateTime equality compares ticks and ignores
    /// the Kind, so these assertions do not check that a date comes back as local time.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 21, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this initialiser
    /// has run before a test body seeds PlayerPrefs or writes files.
    /// </summary>
    private readonly ProfileSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void A_fresh_install_gets_a_key_an_install_date_and_a_saved_empty_profile_at_the_first_level()
    {
        // The clock has to be replaced before Initialization, because the install date is taken
        // from it during that call.
        PlayerProfile.Clock = new ManualClock(Noon);

        PlayerProfile.Initialization();

        Assert.True(PlayerProfile.IsInitialized);
        Assert.Equal((0, 0, 0), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount));
        Assert.Equal((0, 0, 1, 0, 0), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex, PlayerProfile.LevelPassIndex, PlayerProfile.LastPlayChallenge));
        Assert.Equal(Noon, PlayerProfile.InstallDate);
        Assert.Matches(UuidText(), PlayerPrefs.GetString("FHK"));
        Assert.Equal(SaveFixtures.EquipmentsJson(0, 0, 0), PlayerPrefs.GetString("PGNR"));
        // A new progress record already holds one challenge entry: character 0 is locked at stage
        // 1.
        Assert.Equal(SaveFixtures.LevelsJson(0, 0, 1, 0, 0, SaveFixtures.Challenge(false, 1)), PlayerPrefs.GetString("LDNR"));
        Assert.True(SaveFixtures.RecordVerifies("PGNR", ProfileSandbox.CurrentKey));
        Assert.True(SaveFixtures.RecordVerifies("LDNR", ProfileSandbox.CurrentKey));
        Assert.Empty(PlatformSandbox.Errors);

        // Written once: a later start keeps the first date.
        PlayerProfile.Clock = new ManualClock(Noon.AddDays(3));
        // The clock has moved three days on before this restart, so a start that wrote the date
        // again would show up as a different InstallDate.
        ProfileSandbox.Restart();
        Assert.Equal(Noon, PlayerProfile.InstallDate);
    }

    [Fact]
    public void Every_change_is_saved_and_comes_back_after_a_restart()
    {
        PlayerProfile.Initialization();
        // Remembered so that the check after the restart can tell a reused key from a newly
        // generated one.
        var key = PlayerPrefs.GetString("FHK");

        // The amounts differ so that a mixed-up counter shows: coins end at 1500 - 200 = 1300,
        // first hints at 4 and second hints at 9 - 2 = 7.
        PlayerProfile.AddCoin(1500);
        PlayerProfile.RemoveCoin(200);
        PlayerProfile.AddFirstHelp(4);
        PlayerProfile.AddSecondHelp(9);
        PlayerProfile.RemoveSecondHelp(2);
        PlayerProfile.SetLevel(3, 2, 11);
        PlayerProfile.SetLevelPassIndex(140);
        PlayerProfile.SetLastPlayChallenge(4);
        PlayerProfile.SetChallengeUnlock(3);
        PlayerProfile.SetChallengeStage(3, 17);
        // Rewards add up until they are consumed, so two calls with 3 give 6.
        PlayerProfile.CachReferralReward(3);
        PlayerProfile.CachReferralReward(3);
        Assert.Equal(6, PlayerProfile.ReferralReward);

        ProfileSandbox.Restart();

        Assert.Equal(key, PlayerPrefs.GetString("FHK"));
        Assert.Equal((1300, 4, 7, (short)6), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount, PlayerProfile.ReferralReward));
        Assert.Equal((3, 2, 11, 140, 4), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex, PlayerProfile.LevelPassIndex, PlayerProfile.LastPlayChallenge));
        // Character 0 was not touched, so its locked state and stage 1 prove that the writes for
        // character 3 stayed in their own entry.
        Assert.Equal((true, 17, false, 1), (PlayerProfile.GetChalllengrUnlockState(3), PlayerProfile.GetChallengeStage(3), PlayerProfile.GetChalllengrUnlockState(0), PlayerProfile.GetChallengeStage(0)));

        // The restart after consuming shows that the zero was stored as well; a reset in memory
        // alone would bring the 6 back.
        PlayerProfile.ConsumeReferralReward();
        ProfileSandbox.Restart();
        Assert.Equal(0, PlayerProfile.ReferralReward);
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// The rows sit on and around both limits and include sums that do not fit an int. 5 +
    /// int.MaxValue must give the ceiling and not wrap to a negative number. Removing int.MinValue
    /// from 30 amounts to adding 2,147,483,648, which also ends at 999,999,999.
    /// </summary>
    public static TheoryData<string, int, int, int> Bounds => new()
    {
        // operation, count before, amount, count after
        { "add", 999_999_995, 10, 999_999_999 },
        { "add", 999_999_997, 1, 999_999_998 },
        { "add", 999_999_998, 1, 999_999_999 },
        { "add", 999_999_999, 1, 999_999_999 },
        { "add", 5, int.MaxValue, 999_999_999 },
        { "add", 0, 0, 0 },
        { "remove", 30, 50, 0 },
        { "remove", 30, 29, 1 },
        { "remove", 30, 30, 0 },
        { "remove", 0, 1, 0 },
        { "remove", 999_999_999, int.MaxValue, 0 },
        { "remove", 30, int.MinValue, 999_999_999 },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Counts_stay_between_0_and_999999999_and_the_bounded_count_is_saved(string operation, int before, int amount, int after)
    {
        PlayerProfile.Initialization();
        // One row runs against the three counters in turn. Count is a lambda and not a stored
        // number, so the same array reads the current value again after the restart.
        var kinds = new (Func<int, int> Add, Func<int, int> Remove, Func<int> Count)[]
        {
            (PlayerProfile.AddCoin, PlayerProfile.RemoveCoin, () => PlayerProfile.CoinCount),
            (PlayerProfile.AddFirstHelp, PlayerProfile.RemoveFirstHelp, () => PlayerProfile.FirstHintCount),
            (PlayerProfile.AddSecondHelp, PlayerProfile.RemoveSecondHelp, () => PlayerProfile.SecondHintCount),
        };
        foreach (var kind in kinds)
        {
            // A fresh profile starts at zero, so adding the starting count sets it exactly. The
            // check that follows keeps a failure here from being blamed on the operation under
            // test.
            kind.Add(before);
            Assert.Equal(before, kind.Count());

            var returned = operation == "add" ? kind.Add(amount) : kind.Remove(amount);

            Assert.Equal(after, returned);
            Assert.Equal(after, kind.Count());
        }
        ProfileSandbox.Restart();
        Assert.All(kinds, kind => Assert.Equal(after, kind.Count()));
    }

    [Fact]
    public void Clearing_the_profile_zeroes_the_inventory_in_memory_only()
    {
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(80);
        PlayerProfile.AddFirstHelp(2);
        PlayerProfile.CachReferralReward(1);

        // ClearProfile does not write the records, which is why the restart below brings back 80
        // coins, 2 hints and the reward. A caller that wants the stored profile gone cannot rely
        // on it.
        PlayerProfile.ClearProfile();
        Assert.Equal((0, 0, 0, (short)0), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount, PlayerProfile.ReferralReward));

        ProfileSandbox.Restart();
        Assert.Equal((80, 2, (short)1), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.ReferralReward));
    }

    [Fact]
    public void A_position_cut_to_its_bits_leaves_the_profile_uninitialised()
    {
        PlayerProfile.Initialization();

        // Season keeps 12 bits and level 13, so 4096 (bit 12) and 8192 (bit 13) both come out as
        // 0. A fresh profile at level 1 counts as initialised; level 0 does not.
        PlayerProfile.SetLevel(1, 4096, 8192);

        Assert.Equal((1, 0, 0), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex));
        Assert.False(PlayerProfile.IsInitialized);
    }

    /// <summary>
    /// The damage goes into the record text or into its hash entry, at the given index. Either one
    /// must make the pair fail verification, since the two are only valid together.
    /// </summary>
    [Theory]
    [InlineData("PGNR", 0)]
    [InlineData("PGNR", 12)]
    [InlineData("PGNRhashData", 5)]
    [InlineData("LDNR", 15)]
    [InlineData("LDNRhashData", 43)]
    public void A_flipped_character_in_a_stored_record_gives_a_clean_record_on_the_next_start(string entry, int at)
    {
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(500);
        PlayerProfile.AddSecondHelp(2);
        PlayerProfile.SetLevel(2, 3, 9);
        var text = PlayerPrefs.GetString(entry).ToCharArray();
        // Picks a replacement that is sure to differ: a '1' becomes '2' and whatever else stands
        // there becomes '1'.
        text[at] = text[at] == '1' ? '2' : '1';
        PlayerPrefs.SetString(entry, new string(text));
        // The first four characters name the record for both kinds of entry, so "PGNRhashData"
        // gives "PGNR".
        var record = entry[..4];
        // Taken before the restart, because that start replaces the pair with a clean one. The
        // rejected copy is compared with this snapshot further down.
        var damaged = (PlayerPrefs.GetString(record), PlayerPrefs.GetString(record + "hashData"));

        ProfileSandbox.Restart();

        var inventoryDamaged = record == "PGNR";
        // The two records fail independently. With "PGNR" damaged the counts fall to 0 while the
        // position stays (2, 3, 9); with "LDNR" damaged the coins stay 500 and the position
        // returns to (0, 0, 1).
        Assert.Equal(inventoryDamaged ? (0, 0) : (500, 2), (PlayerProfile.CoinCount, PlayerProfile.SecondHintCount));
        Assert.Equal(inventoryDamaged ? (2, 3, 9) : (0, 0, 1), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex));
        Assert.True(PlayerProfile.IsInitialized);
        // The clean record is saved at once, under the key in use; the damaged one is kept beside it and named
        // in one line of the log.
        Assert.True(SaveFixtures.RecordVerifies(record, ProfileSandbox.CurrentKey));
        // The name of the kept copy is looked up in the store file, and Assert.Single also fails
        // if the start left more than one copy behind.
        var kept = Assert.Single(SaveFixtures.RejectedCopies(record, _sandbox.PathOf(PlayerPrefs.FILE_NAME)));
        Assert.Equal(damaged, (PlayerPrefs.GetString(kept), PlayerPrefs.GetString(kept + "hashData")));
        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains(record, error.Message);
        Assert.Contains(kept, error.Message);
    }

    [Fact]
    public void Changes_before_the_profile_is_loaded_never_overwrite_the_stored_one()
    {
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(700);
        PlayerProfile.Reset();

        // After Reset no profile is loaded. Had these calls been saved, the next start would show
        // 705 or 5 coins and level 4 in place of 700 and 1.
        PlayerProfile.AddCoin(5);
        PlayerProfile.SetLevel(0, 0, 4);
        PlayerProfile.SetChallengeUnlock(1);
        Assert.False(PlayerProfile.CheckLimitOfferData());

        PlayerProfile.Initialization();
        Assert.Equal(700, PlayerProfile.CoinCount);
        Assert.Equal(1, PlayerProfile.LevelIndex);
    }

    /// <summary>
    /// An absent hint key and a stored 0 mean different things: with "Coin" present, absent keys
    /// give 3 first and 1 second hints, while a stored 0 stays 0. A fresh install, which has no
    /// "Coin" either, starts with no hints. The last row shows that a negative count is raised to
    /// 0.
    /// </summary>
    public static TheoryData<string, int, int?, int?, int, int, int> OldestKeys => new()
    {
        // "Coin", "Help1counter", "Help2counter" as stored (null = absent), the inventory that results
        { "coins alone", 1200, null, null, 1200, 3, 1 },
        { "all three", 40, 7, 2, 40, 7, 2 },
        { "a negative count", -5, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(OldestKeys))]
    public void The_oldest_versions_loose_keys_move_into_the_profile_and_coin_and_current_level_are_deleted(
        string install, int coin, int? firstHelp, int? secondHelp, int coins, int firstHints, int secondHints)
    {
        // The row's label serves only to tell the cases apart in the test output.
        _ = install;
        PlayerPrefs.SetInt("Coin", coin);
        // A null writes nothing, so the key is truly absent and the import has to fall back on its
        // default.
        if (firstHelp is { } first)
        {
            PlayerPrefs.SetInt("Help1counter", first);
        }
        if (secondHelp is { } second)
        {
            PlayerPrefs.SetInt("Help2counter", second);
        }
        // The text holds character, season and level in that order, with leading zeros: "02_01_07"
        // is read as 2, 1 and 7.
        PlayerPrefs.SetString("currentLevel", "02_01_07");
        PlayerPrefs.SetInt("LevelPass", 53);
        PlayerPrefs.SetInt("LastChalangePlayed", 2);
        // The challenge keys end in a two-digit character number, so "_01" belongs to character 1.
        // Character 0 has no keys here and comes out at stage 1.
        PlayerPrefs.SetString("IsChalangeUnlocked_01", "true");
        PlayerPrefs.SetInt("CHalange_01", 4);

        PlayerProfile.Initialization();

        Assert.Equal((coins, firstHints, secondHints), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount));
        Assert.Equal((2, 1, 7, 53, 2), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex, PlayerProfile.LevelPassIndex, PlayerProfile.LastPlayChallenge));
        Assert.Equal((true, 4, 1), (PlayerProfile.GetChalllengrUnlockState(1), PlayerProfile.GetChallengeStage(1), PlayerProfile.GetChallengeStage(0)));
        Assert.False(PlayerPrefs.HasKey("Coin"));
        Assert.False(PlayerPrefs.HasKey("currentLevel"));

        // Gone for good: the next start reads the records, not defaults from absent keys.
        PlayerProfile.AddCoin(1);
        // The coin added just before makes the stored count one higher than the imported one, so
        // coins + 1 can only have come from the saved record.
        ProfileSandbox.Restart();
        Assert.Equal(coins + 1, PlayerProfile.CoinCount);
        Assert.Equal(7, PlayerProfile.LevelIndex);
    }

    [Fact]
    public void An_unreadable_oldest_current_level_starts_at_the_first_level_and_keeps_the_level_pass()
    {
        // Neither part is a number and the third is missing, so no position can be read. The level
        // pass has a key of its own and is imported regardless.
        PlayerPrefs.SetString("currentLevel", "two_one");
        PlayerPrefs.SetInt("LevelPass", 9);

        PlayerProfile.Initialization();

        Assert.True(PlayerProfile.IsInitialized);
        Assert.Equal((0, 0, 1, 9), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex, PlayerProfile.LevelPassIndex));
    }

    [Fact]
    public void A_previous_version_profile_moves_from_its_files_to_the_store_under_a_new_key()
    {
        // The half key must be in the store before Initialization, which needs it to check the two
        // files written below.
        var (halfKey, key) = PreviousVersionKey();
        File.WriteAllBytes(_sandbox.PathOf("PGD.bin"), SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(3400, 12, 5, referral: 2), key));
        File.WriteAllBytes(_sandbox.PathOf("LDP.bin"), SaveFixtures.ProtectedFile(
            SaveFixtures.LevelsJson(1, 2, 3, 77, 1, SaveFixtures.Challenge(true, 9), SaveFixtures.Challenge(true, 2)), key));
        PlayerPrefs.SetString("Coin", "stale"); // a leftover of the oldest version must not win over the files

        PlayerProfile.Initialization();

        Assert.Equal((3400, 12, 5, (short)2), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount, PlayerProfile.ReferralReward));
        Assert.Equal((1, 2, 3, 77, 1), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex, PlayerProfile.LevelPassIndex, PlayerProfile.LastPlayChallenge));
        Assert.Equal((true, 9, true, 2), (PlayerProfile.GetChalllengrUnlockState(0), PlayerProfile.GetChallengeStage(0), PlayerProfile.GetChalllengrUnlockState(1), PlayerProfile.GetChallengeStage(1)));
        // The old key and both files go once their content has moved, so the restart at the end
        // can find these values only in the new records.
        Assert.False(PlayerPrefs.HasKey("HHK"));
        Assert.False(File.Exists(_sandbox.PathOf("PGD.bin")) || File.Exists(_sandbox.PathOf("LDP.bin")));
        var newKey = PlayerPrefs.GetString("FHK");
        Assert.Matches(UuidText(), newKey);
        Assert.NotEqual(halfKey, newKey);
        // The new records verify under the characters of "FHK" alone; unlike the old files, their
        // key does not include the device identifier.
        Assert.True(SaveFixtures.RecordVerifies("PGNR", SaveFixtures.Ascii(newKey)));
        Assert.True(SaveFixtures.RecordVerifies("LDNR", SaveFixtures.Ascii(newKey)));

        ProfileSandbox.Restart();
        Assert.Equal((3400, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
    }

    [Fact]
    public void Previous_version_files_of_another_device_count_as_absent_and_the_oldest_keys_fill_in()
    {
        var (halfKey, _) = PreviousVersionKey();
        // The half key matches the stored one and only the device part differs, so the files are
        // well formed but do not verify on this device.
        var otherDevice = SaveFixtures.Ascii(halfKey + Guid.NewGuid().ToString());
        File.WriteAllBytes(_sandbox.PathOf("PGD.bin"), SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(3400, 12, 5), otherDevice));
        File.WriteAllBytes(_sandbox.PathOf("LDP.bin"), SaveFixtures.ProtectedFile(SaveFixtures.LevelsJson(1, 2, 3, 77, 1), otherDevice));
        PlayerPrefs.SetInt("Coin", 90);

        PlayerProfile.Initialization();

        // The result is the same as for an install that has only "Coin": 90 coins with the default
        // 3 and 1 hints, and nothing from the rejected files. The old half key is removed in this
        // case too.
        Assert.Equal((90, 3, 1), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount));
        Assert.Equal((0, 0, 1), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex));
        Assert.False(PlayerPrefs.HasKey("Coin"));
        Assert.False(PlayerPrefs.HasKey("HHK"));
        Assert.True(SaveFixtures.RecordVerifies("PGNR", ProfileSandbox.CurrentKey));
    }

    [Fact]
    public void Dates_read_back_through_the_clock_and_unreadable_ones_are_absent()
    {
        PlayerProfile.Clock = new ManualClock(Noon);
        PlayerProfile.Initialization();
        Assert.Null(PlayerProfile.LOTEndDate);
        Assert.Null(PlayerProfile.ShopVideoActiveDate);

        PlayerProfile.SetLOTEndDate(168);
        PlayerProfile.SetNextShopVideoDate();

        Assert.Equal(Noon.AddHours(168), PlayerProfile.LOTEndDate);
        Assert.Equal(Noon.AddHours(6), PlayerProfile.ShopVideoActiveDate);
        // Dates are stored as their tick count in culture-independent decimal text, so a change of
        // the device's language does not alter how they are written.
        Assert.Equal(Noon.AddHours(6).Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("ShopVideo0"));

        // The properties are wrapped in functions so that they are read after the garbage has been
        // stored, once for each value.
        foreach (var (key, read) in new (string, Func<DateTime?>)[] { ("INSDK", () => PlayerProfile.InstallDate), ("LimitedOfer", () => PlayerProfile.LOTEndDate), ("ShopVideo0", () => PlayerProfile.ShopVideoActiveDate) })
        {
            // The values fail in different ways: no number, no text, twenty digits where a long
            // holds at most nineteen, and a negative count that parses as a long but is outside
            // the range of DateTime.
            foreach (var garbage in new[] { "not a date", "", "99999999999999999999", "-1" })
            {
                PlayerPrefs.SetString(key, garbage);
                Assert.Null(read());
            }
        }
    }

    [Fact]
    public void Small_entries_keep_their_defaults_until_written()
    {
        PlayerProfile.Initialization();
        // The casts to int? give both tuples the same type. A null level state means that nothing
        // was stored, which differs from the stored 0 checked below.
        Assert.Equal((1, false, 0, "", (int?)null), (PlayerProfile.ABTestState, PlayerProfile.HasABTag, PlayerProfile.StoryStep, PlayerProfile.ReferralCode, PlayerProfile.GetLevelDataState("1_1_1")));

        // The test state starts at 1, so writing 0 shows that a stored 0 is not taken for an
        // absent entry.
        PlayerProfile.SetABTestState(0);
        PlayerProfile.SetABTag("B");
        PlayerProfile.AddStoryStep();
        PlayerProfile.AddStoryStep();
        PlayerProfile.SetReferralCode("QX7T");
        PlayerProfile.SetLevelDataState("1_1_1", 1);
        PlayerProfile.SetLevelDataState("1_1_2", 0);

        Assert.Equal((0, true, 2, "QX7T", (int?)1, (int?)0), (PlayerProfile.ABTestState, PlayerProfile.HasABTag, PlayerProfile.StoryStep, PlayerProfile.ReferralCode, PlayerProfile.GetLevelDataState("1_1_1"), PlayerProfile.GetLevelDataState("1_1_2")));
        Assert.Equal(1, PlayerPrefs.GetInt("RDLS1_1_1"));

        // A null tag counts as having none, and SetStoryStep replaces the step, where AddStoryStep
        // raises it by one.
        PlayerProfile.SetABTag(null);
        PlayerProfile.SetStoryStep(9);
        Assert.Equal((false, 9), (PlayerProfile.HasABTag, PlayerProfile.StoryStep));
    }

    /// <summary>
    /// Numbers appear both as JSON numbers and as text ("b_lantern" and "price"), so reading this
    /// offer covers both forms.
    /// </summary>
    private const string Offer =
        "{\"coin\":2500,\"y_lantern\":5,\"b_lantern\":\"3\",\"y_lantern_des\":\"۵ فانوس زرد\",\"b_lantern_des\":\"۳ فانوس آبی\",\"price\":\"49000.5\",\"percent_des\":\"۶۰٪\",\"product_id\":\"limited_1\",\"time\":48}";

    [Fact]
    public void The_limited_offer_is_kept_in_its_protected_file_and_read_for_display_and_grant()
    {
        PlayerProfile.Initialization();
        PlayerProfile.SetLimitOfferData(Offer);
        Assert.Equal(SaveFixtures.ProtectedFile(Offer, ProfileSandbox.CurrentKey), File.ReadAllBytes(_sandbox.PathOf("LIMOFFDP.bin")));

        ProfileSandbox.Restart();
        Assert.False(PlayerProfile.LimitOfferLogicData(out _, out _, out _)); // reads only what is already held

        // This call has to come before the second LimitOfferLogicData: it loads the file after the
        // restart, and the logic call then finds the offer held in memory.
        Assert.True(PlayerProfile.LimitOfferUIData(out var coins, out var price, out var yellow, out var blue, out var priceText, out var percent));
        Assert.Equal((2500, 49000.5f, "۵ فانوس زرد", "۳ فانوس آبی", "۴۹٬۰۰۰٫۵ تومان", "۶۰٪"), (coins, price, yellow, blue, priceText, percent));
        Assert.True(PlayerProfile.LimitOfferLogicData(out var yCount, out var bCount, out var productId));
        Assert.Equal((5, 3, "limited_1"), (yCount, bCount, productId));
    }

    /// <summary>
    /// Coins are read first, so the output shows how far reading got: 2500 when the next field is
    /// missing, 0 when the coin itself or the whole text is unreadable, and 1 when only the price
    /// "cheap" fails.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":2500}", 2500)]
    [InlineData("{\"coin\":\"x\"}", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"coin\":1,\"y_lantern_des\":\"a\",\"b_lantern_des\":\"b\",\"price\":\"cheap\",\"percent_des\":\"c\"}", 1)]
    public void Limited_offer_data_that_does_not_read_reports_false_with_the_outputs_set_so_far(string data, int coinsSoFar)
    {
        PlayerProfile.Initialization();
        PlayerProfile.SetLimitOfferData(data);

        Assert.False(PlayerProfile.LimitOfferUIData(out var coins, out _, out _, out _, out _, out _));
        Assert.Equal(coinsSoFar, coins);
        Assert.False(PlayerProfile.LimitOfferLogicData(out _, out _, out _));
    }

    [Fact]
    public void A_damaged_limited_offer_file_means_no_offer()
    {
        PlayerProfile.Initialization();
        PlayerProfile.SetLimitOfferData(Offer);
        var path = _sandbox.PathOf("LIMOFFDP.bin");
        var bytes = File.ReadAllBytes(path);
        // One flipped bit near the end is enough to make the file fail its check.
        bytes[^5] ^= 0x20;
        File.WriteAllBytes(path, bytes);

        // The restart drops the offer held in memory, so the answers below must come from the
        // damaged file.
        ProfileSandbox.Restart();

        Assert.False(PlayerProfile.CheckLimitOfferData());
        Assert.False(PlayerProfile.LimitOfferUIData(out _, out _, out _, out _, out _, out _));
    }

    [Fact]
    public void Challenge_calls_for_a_character_the_record_has_no_room_for_change_nothing()
    {
        PlayerProfile.Initialization();
        var stored = PlayerPrefs.GetString("LDNR");

        // The record has 22 entries, ids 0 to 21, so 22 is the first id past the end and -1 the
        // first before the start. Reads outside give false and 0, and the stored text must stay
        // identical.
        PlayerProfile.SetChallengeUnlock(22);
        PlayerProfile.SetChallengeStage(-1, 3);

        Assert.False(PlayerProfile.GetChalllengrUnlockState(22));
        Assert.Equal(0, PlayerProfile.GetChallengeStage(-1));
        Assert.Equal(stored, PlayerPrefs.GetString("LDNR"));
    }

    /// <summary>A previous-version install: "HHK" stored, and the key its files were signed with.</summary>
    private static (string HalfKey, byte[] Key) PreviousVersionKey()
    {
        var halfKey = Guid.NewGuid().ToString();
        PlayerPrefs.SetString("HHK", halfKey);
        // The signing key is the half key followed directly by the device identifier, as ASCII
        // bytes. Changing the order or adding a separator would make the fixture files fail
        // verification.
        return (halfKey, SaveFixtures.Ascii(halfKey + Application.DeviceUniqueIdentifier));
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex UuidText();
}
