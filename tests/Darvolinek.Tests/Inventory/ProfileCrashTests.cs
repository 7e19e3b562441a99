using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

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
        var crashes = new List<string>();
        FileSystem.StoreWriteStep = () => crashes.Add(SaveFixtures.CopyStoreAsCrashed(_sandbox.Platform, crashes.Count.ToString()));

        PlayerProfile.AddCoin(5);
        PlayerProfile.SetLevel(1, 0, 5);
        FileSystem.StoreWriteStep = null;

        // Four writes for each of the two saves.
        Assert.Equal(8, crashes.Count);
        for (var step = 0; step < crashes.Count; step++)
        {
            PlayerPrefs.Open(crashes[step]);
            ProfileSandbox.Restart();
            var coins = PlayerProfile.CoinCount;
            var level = PlayerProfile.LevelIndex;
            Assert.True(step < 4 ? coins is 100 or 105 : coins == 105, $"coins {coins} after a crash at write {step}");
            Assert.True(step < 4 ? level == 4 : level is 4 or 5, $"level {level} after a crash at write {step}");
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
    public void A_pending_save_that_does_not_verify_is_passed_over_for_the_stored_pair()
    {
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(40);
        PlayerPrefs.SetString("PGNRpending", FileSystem.HashInputString("{}", [1, 2, 3]) + SaveFixtures.EquipmentsJson(9000, 0, 0));
        PlayerPrefs.SetString("LDNRpending", "{\"_dataField\":4097}");

        ProfileSandbox.Restart();

        Assert.Equal((40, 1), (PlayerProfile.CoinCount, PlayerProfile.LevelIndex));
    }
}
