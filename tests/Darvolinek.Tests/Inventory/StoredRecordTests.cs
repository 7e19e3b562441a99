/*
 * Checks what the player's profile makes of stored data that is swapped, replaced, out of range,
 * signed under another key or impossible to write. A typical test lays down a key and records
 * through SaveFixtures, starts the profile, then compares the counts, the logged errors and the
 * copies kept of refused data. A key set by a test must be in the store before the profile starts,
 * since fixtures and profile have to sign with the same one. The preferences and the profile are
 * static, so the tests share a collection, which keeps them from running in parallel.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

/// <summary>
/// Stored records that verify but must not be let in (swapped, out of range, an older form once replaced),
/// records that are refused and kept, and a store that stops taking writes under the profile.
/// </summary>
[Collection("Statics")]
public sealed class StoredRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also gets a sandbox of
    /// its own.
    /// </summary>
    private readonly ProfileSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// RejectedCopies reads this file through a separate read-only connection, so it finds a copy
    /// only once that copy is committed.
    /// </summary>
    private string StorePath => _sandbox.PathOf(PlayerPrefs.FILE_NAME);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_records_swapped_text_and_mac_together_are_refused_and_kept(bool olderForm)
    {
        // Fixes the key the profile will derive, so that both records verify as written and only
        // the swap is on trial.
        PlayerPrefs.SetString("FHK", "5e7a");
        var key = SaveFixtures.Ascii("5e7a");
        var write = olderForm ? (Action<string, string, byte[]>)SaveFixtures.WriteOlderRecord : SaveFixtures.WriteRecord;
        write("PGNR", SaveFixtures.EquipmentsJson(500, 4, 2), key);
        write("LDNR", SaveFixtures.LevelsJson(2, 3, 9, 60, 0), key);
        // Set aside because the next two lines overwrite the pair. The hashForm entries need no
        // swap: both records hold 2 in the current form, and neither has the entry in the older
        // one.
        var (inventory, inventoryMac) = (PlayerPrefs.GetString("PGNR"), PlayerPrefs.GetString("PGNRhashData"));
        PlayerPrefs.SetString("PGNR", PlayerPrefs.GetString("LDNR"));
        PlayerPrefs.SetString("PGNRhashData", PlayerPrefs.GetString("LDNRhashData"));
        PlayerPrefs.SetString("LDNR", inventory);
        PlayerPrefs.SetString("LDNRhashData", inventoryMac);

        PlayerProfile.Initialization();

        // Not -7,919 coins (every word of the inventory missing) nor a profile at no level: fresh records.
        // The current form's MAC is bound to the name; the older form is caught by its counts.
        Assert.Equal((0, 0, 0), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount));
        Assert.Equal((0, 0, 1), (PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex));
        Assert.Equal(2, PlatformSandbox.Errors.Count);
        // LDNR held the inventory's text when it was refused, so its copy must be exactly that
        // text.
        Assert.Equal(inventory, PlayerPrefs.GetString(Assert.Single(SaveFixtures.RejectedCopies("LDNR", StorePath))));
        Assert.Single(SaveFixtures.RejectedCopies("PGNR", StorePath));
    }

    [Fact]
    public void An_older_form_record_is_read_rewritten_bound_to_its_name_and_from_then_on_refused_in_the_older_form()
    {
        PlayerPrefs.SetString("FHK", "5e7a");
        var key = SaveFixtures.Ascii("5e7a");
        SaveFixtures.WriteOlderRecord("PGNR", SaveFixtures.EquipmentsJson(800, 1, 1), key);
        SaveFixtures.WriteOlderRecord("LDNR", SaveFixtures.LevelsJson(1, 0, 4, 12, 0), key);

        PlayerProfile.Initialization();

        Assert.Equal((800, 4), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        // Reading alone has to upgrade both records, though no count has changed yet.
        Assert.True(SaveFixtures.RecordVerifies("PGNR", key) && SaveFixtures.RecordVerifies("LDNR", key));
        Assert.Empty(PlatformSandbox.Errors);

        // The player spends; a copy of the old richer record, put back in the older form, no longer counts.
        PlayerProfile.RemoveCoin(700);
        // Replaces the text and the MAC but leaves hashForm at 2 from the upgrade, so the record
        // still claims a MAC bound to its name and fails that check.
        SaveFixtures.WriteOlderRecord("PGNR", SaveFixtures.EquipmentsJson(800, 1, 1), key);
        ProfileSandbox.Restart();

        // Spending left 100 coins and the old record says 800; zero shows a fresh inventory in
        // place of the refused one.
        Assert.Equal(0, PlayerProfile.CoinCount);
        Assert.Contains("PGNR", Assert.Single(PlatformSandbox.Errors).Message);
    }

    /// <summary>
    /// A word is (count + offset) &lt;&lt; 1. With the coin offset of 7919, a billion coins make
    /// 2,000,015,838, which still fits an int, so the row tests the limit and not an overflow. In
    /// "{}" the coin word is missing and reads as 0, hence 0 - 7919.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // record, JSON that verifies, what the log names
        { "PGNR", SaveFixtures.EquipmentsJson(1_000_000_000, 0, 0), "coin count of 1000000000" },
        { "PGNR", SaveFixtures.EquipmentsJson(0, -1, 0), "first-hint count of -1" },
        { "PGNR", SaveFixtures.EquipmentsJson(0, 0, 1_000_000_000), "second-hint count of 1000000000" },
        { "PGNR", SaveFixtures.EquipmentsJson(10, 0, 0, referral: -2), "referral reward of -2" },
        { "PGNR", "{}", "coin count of -7919" },
        { "LDNR", SaveFixtures.LevelsJson(3, 0, 0, 10, 0), "no current level" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_verified_record_with_a_count_out_of_range_is_refused_kept_and_named(string record, string json, string problem)
    {
        // The first start creates the key that CurrentKey reads; the 30 coins show whether
        // refusing one record disturbs the other.
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(30);
        SaveFixtures.WriteRecord(record, json, ProfileSandbox.CurrentKey);

        ProfileSandbox.Restart();

        // Refusing PGNR loses the 30 coins, refusing LDNR keeps them, and level 1 is where fresh
        // progress starts.
        Assert.Equal(record == "PGNR" ? (0, 1) : (30, 1), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        Assert.Contains(problem, Assert.Single(PlatformSandbox.Errors).Message);
        Assert.Equal(json, PlayerPrefs.GetString(Assert.Single(SaveFixtures.RejectedCopies(record, StorePath))));
        Assert.True(SaveFixtures.RecordVerifies(record, ProfileSandbox.CurrentKey));
    }

    [Fact]
    public void A_previous_version_file_that_does_not_verify_is_kept_beside_before_the_move()
    {
        PlayerPrefs.SetString("HHK", "ab12");
        var key = SaveFixtures.Ascii("ab12" + Application.DeviceUniqueIdentifier);
        // Signed under a key this device does not derive, so this file fails while LDP.bin, signed
        // with HHK plus the device identifier, passes and still brings its level 3 across.
        var inventory = SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(3400, 12, 5), SaveFixtures.Ascii("another device"));
        File.WriteAllBytes(_sandbox.PathOf("PGD.bin"), inventory);
        File.WriteAllBytes(_sandbox.PathOf("LDP.bin"), SaveFixtures.ProtectedFile(SaveFixtures.LevelsJson(1, 2, 3, 77, 1), key));

        PlayerProfile.Initialization();

        Assert.Equal((0, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        var kept = Assert.Single(Directory.GetFiles(_sandbox.Platform.Folder, "PGD.bin.rejected-*"));
        Assert.Equal(inventory, File.ReadAllBytes(kept));
        Assert.False(File.Exists(_sandbox.PathOf("PGD.bin")) || File.Exists(_sandbox.PathOf("LDP.bin")));
        Assert.Contains(kept, Assert.Single(PlatformSandbox.Errors).Message);
    }

    [Fact]
    public void The_change_event_follows_the_commit_once_per_change_and_after_a_transaction_it_joined()
    {
        PlayerProfile.Initialization();
        var order = new List<string>();
        // Hooked after Initialization, so that commits made by the start itself stay out of the
        // list.
        PreferenceStore.WriteStep = step => order.Add(step.ToString());
        PlayerProfile.InventoryChanged += () => order.Add("changed " + PlayerProfile.CoinCount);

        PlayerProfile.AddCoin(5);
        Assert.Equal(["Commit", "changed 5"], order);

        order.Clear();
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetString("found", "[\"x\"]");
            PlayerProfile.AddCoin(2);
            PlayerProfile.AddFirstHelp(1);
        });
        // The batch commits once and both profile events wait for it. Each handler reads the coins
        // as it runs, so the hint's event also says 7 (5 + 2). An event raised inside the batch
        // would stand before "Commit".
        Assert.Equal(["Commit", "changed 7", "changed 7"], order);
    }

    [Fact]
    public void A_full_store_under_the_profile_reports_once_keeps_the_counts_and_writes_them_when_it_can()
    {
        var time = new ManualTime();
        // A hand-driven clock lets the retry interval pass without waiting.
        PlayerPrefs.Open(StorePath, time);
        PlayerProfile.Initialization();
        // SQLite now refuses writes on this connection, as a full disk would. Set after
        // Initialization, so the start itself is saved.
        PlayerPrefs.Store.ExecuteDirectly("PRAGMA query_only = 1");

        // Each round nets one coin, so 6000 changes end at 3000 coins and may log only one error
        // between them.
        for (var i = 0; i < 3000; i++)
        {
            PlayerProfile.AddCoin(2);
            PlayerProfile.RemoveCoin(1);
        }
        PlayerProfile.SetLevel(0, 1, 2);

        Assert.Single(PlatformSandbox.Errors);
        Assert.Equal((3000, 2), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));

        PlayerPrefs.Store.ExecuteDirectly("PRAGMA query_only = 0");
        time.Advance(PreferenceStore.RETRY_INTERVAL);
        // The write for this one coin must carry all the waiting changes with it, the level
        // included.
        PlayerProfile.AddCoin(1);
        Assert.False(PlayerPrefs.HasUnsavedChanges);

        // Reopening makes the final counts come from the disk and not from memory.
        PlayerPrefs.Open(StorePath);
        ProfileSandbox.Restart();
        Assert.Equal((3001, 2), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_move_from_the_previous_version_that_cannot_reach_the_disk_keeps_the_old_files()
    {
        PlayerPrefs.SetString("HHK", "ab12");
        var key = SaveFixtures.Ascii("ab12" + Application.DeviceUniqueIdentifier);
        File.WriteAllBytes(_sandbox.PathOf("PGD.bin"), SaveFixtures.ProtectedFile(SaveFixtures.EquipmentsJson(3400, 12, 5), key));
        File.WriteAllBytes(_sandbox.PathOf("LDP.bin"), SaveFixtures.ProtectedFile(SaveFixtures.LevelsJson(1, 2, 3, 77, 1), key));
        PlayerPrefs.Store.ExecuteDirectly("PRAGMA query_only = 1");

        PlayerProfile.Initialization();

        Assert.Equal((3400, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        // The old files are still the only lasting copy of the profile, so they may go only after
        // the move is committed.
        Assert.True(File.Exists(_sandbox.PathOf("PGD.bin")) && File.Exists(_sandbox.PathOf("LDP.bin")));

        // Nothing of the move reached the disk, so the next start moves the profile again.
        PlayerPrefs.Open(StorePath);
        Assert.Equal("ab12", PlayerPrefs.GetString("HHK"));
        Assert.False(PlayerPrefs.HasKey("PGNR"));
        ProfileSandbox.Restart();
        Assert.Equal((3400, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
    }
}
