using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

/// <summary>
/// Crashes simulated by copying the preference store's files while it is open, exactly as they are on disk at
/// that instant, and starting the profile from the copy.
/// </summary>
[Collection("Statics")]
public sealed class ProfileCrashTests : IDisposable
{
    private readonly ProfileSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void A_crash_at_any_write_inside_a_save_leaves_the_old_or_the_new_record()
    {
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(100);
        PlayerProfile.SetLevel(1, 0, 4);
        var crashes = new List<(StoreWrite Step, string Copy)>();
        PreferenceStore.WriteStep = step => crashes.Add((step, SaveFixtures.CopyStoreAsCrashed(_sandbox.Platform, crashes.Count.ToString())));

        PlayerProfile.AddCoin(5);
        PlayerProfile.SetLevel(1, 0, 5);
        PreferenceStore.WriteStep = null;

        // Each save is the record and its MAC in one commit.
        Assert.Equal([StoreWrite.Commit, StoreWrite.Commit], crashes.Select(c => c.Step));
        for (var step = 0; step < crashes.Count; step++)
        {
            PlayerPrefs.Open(crashes[step].Copy);
            ProfileSandbox.Restart();
            var committed = crashes.Take(step + 1).Count(c => c.Step == StoreWrite.Commit);
            Assert.Equal(committed switch { 0 => (100, 4), 1 => (105, 4), _ => (105, 5) }, (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
            Assert.Empty(PlatformSandbox.Errors);
        }
    }

    [Fact]
    public void Every_change_whose_call_returned_survives_a_crash_in_a_burst()
    {
        PlayerProfile.Initialization();
        var random = new Random(4711);
        var crashAfter = new HashSet<int> { 0, 1, 17, 64, 65, 150, 239 };
        var expected = new List<(int Coins, int FirstHints, int Level, int Stage, short Referral)>();
        var crashes = new List<string>();

        for (var change = 0; change < 240; change++)
        {
            switch (random.Next(6))
            {
                case 0: PlayerProfile.AddCoin(random.Next(1, 500)); break;
                case 1: PlayerProfile.RemoveCoin(random.Next(1, 300)); break;
                case 2: PlayerProfile.AddFirstHelp(random.Next(0, 3)); break;
                case 3: PlayerProfile.SetLevel(0, random.Next(0, 5), random.Next(1, 20)); break;
                case 4: PlayerProfile.SetChallengeStage(2, random.Next(0, 40)); break;
                default: PlayerProfile.CachReferralReward(1); break;
            }
            if (crashAfter.Contains(change))
            {
                expected.Add((PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.LevelIndex, PlayerProfile.GetChallengeStage(2), PlayerProfile.ReferralReward));
                crashes.Add(SaveFixtures.CopyStoreAsCrashed(_sandbox.Platform, change.ToString()));
            }
        }

        for (var i = 0; i < crashes.Count; i++)
        {
            PlayerPrefs.Open(crashes[i]);
            ProfileSandbox.Restart();
            Assert.Equal(expected[i], (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.LevelIndex, PlayerProfile.GetChallengeStage(2), PlayerProfile.ReferralReward));
        }
    }

    [Fact]
    public void An_older_versions_save_cut_short_is_read_from_its_pending_entry_and_then_folded_into_the_record()
    {
        PlayerPrefs.SetString("FHK", "0a1b");
        var key = SaveFixtures.Ascii("0a1b");
        SaveFixtures.WriteOlderRecord("PGNR", SaveFixtures.EquipmentsJson(40, 1, 0), key);
        SaveFixtures.WriteOlderRecord("LDNR", SaveFixtures.LevelsJson(0, 0, 3, 2, 0), key);
        // The older save wrote the pending entry (MAC and text in one), then crashed before the pair.
        var newer = SaveFixtures.EquipmentsJson(90, 1, 0);
        PlayerPrefs.SetString("PGNRpending", Convert.ToBase64String(SaveFixtures.Mac(newer, key)) + newer);

        var crashes = new List<string>();
        PreferenceStore.WriteStep = _ => crashes.Add(SaveFixtures.CopyStoreAsCrashed(_sandbox.Platform, crashes.Count.ToString()));

        PlayerProfile.Initialization();
        PreferenceStore.WriteStep = null;

        Assert.Equal((90, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        Assert.False(PlayerPrefs.HasKey("PGNRpending"));
        Assert.True(SaveFixtures.RecordVerifies("PGNR", key) && SaveFixtures.RecordVerifies("LDNR", key));
        // The start rewrites both records (and drops the pending entry) in one commit: a crash anywhere in it
        // still reads the pending save.
        Assert.True(crashes.Count > 4);
        foreach (var crash in crashes)
        {
            PlayerPrefs.Open(crash);
            ProfileSandbox.Restart();
            Assert.Equal((90, 3), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void A_pending_entry_that_does_not_verify_or_outlived_its_record_is_passed_over()
    {
        PlayerPrefs.SetString("FHK", "0a1b");
        var key = SaveFixtures.Ascii("0a1b");
        SaveFixtures.WriteOlderRecord("PGNR", SaveFixtures.EquipmentsJson(40, 0, 0), key);
        PlayerPrefs.SetString("PGNRpending", FileSystem.HashInputString("{}", [1, 2, 3]) + SaveFixtures.EquipmentsJson(9000, 0, 0));
        PlayerPrefs.SetString("LDNRpending", "{\"_dataField\":4097}");

        PlayerProfile.Initialization();
        Assert.Equal((40, 1), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));

        // Once the record is in the current form, even a pending entry that verifies in the older form is
        // not let in: it could be any older record moved there.
        var older = SaveFixtures.EquipmentsJson(7000, 0, 0);
        PlayerPrefs.SetString("PGNRpending", Convert.ToBase64String(SaveFixtures.Mac(older, key)) + older);
        ProfileSandbox.Restart();
        Assert.Equal(40, PlayerProfile.CoinCount);
    }
}
