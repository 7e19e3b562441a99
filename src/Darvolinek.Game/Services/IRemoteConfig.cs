namespace Darvolinek.Game.Services;

/// <summary>
/// The configuration the back end sends in its start-up reply, as the game manager reads it. It only ever
/// overrides: every lookup answers null ("no value") when the configuration lacks the item, and the caller then
/// uses its built-in value. Character, season and challenge numbers are 1-based here, as the back end counts.
/// The lookups of the mini-games and the shop's extras join this interface as those screens arrive.
/// </summary>
public interface IRemoteConfig : ILevelReplacements
{
    /// <summary>Whether a start-up reply has been applied in this run.</summary>
    bool IsInitialized { get; }

    /// <summary>Sub-version of the game data held; sent with the start-up request.</summary>
    int ConfigSubVersion { get; }

    /// <summary>Sub-version of the general parameters held; sent with the start-up request.</summary>
    int ParamSubVersion { get; }

    /// <summary>Applies a start-up reply. Each document is the JSON text of the reply's member, or null when
    /// the reply lacks it.</summary>
    /// <returns>The A/B test tag the reply assigned, or null.</returns>
    string? SetupNewData(string? gameData, string? generalParams, string? abTestData, string levelKey, bool isUseABTestData);

    /// <summary>One general parameter (ad unit ids and the like), or null.</summary>
    string? GetGeneralParam(string key);

    /// <summary>Coin price of a yellow lantern (first hint), or null.</summary>
    int? YLanternCost();

    /// <summary>Coin price of a blue lantern (second hint), or null.</summary>
    int? BLanternCost();

    /// <summary>Coins of a new profile, or null.</summary>
    int? GetPrimaryCoinValue();

    /// <summary>Yellow lanterns of a new profile, or null.</summary>
    int? GetPrimaryYLanternValue();

    /// <summary>Blue lanterns of a new profile, or null.</summary>
    int? GetPrimaryBLanternValue();

    /// <summary>Overwrites entry n − 1 of <paramref name="chanceArray"/> with the remote coins of day n, shifted
    /// left by <paramref name="shiftCount"/> bits, for every day the configuration names; other entries stay.</summary>
    void ApplyRemoteDailyReward(int[] chanceArray, int shiftCount);

    /// <summary>Entrance cost of a challenge, or null.</summary>
    int? GetChallengeEntranceCost(int characterId, int levelId);

    /// <summary>Coins for finishing a challenge with 1, 2 or 3 stars, or null (always null for other counts).</summary>
    int? GetChallengeModeReward(int characterId, int levelId, int starCount);

    /// <summary>Coins and caption for a challenge result when a video is watched; coins −1 and an empty caption
    /// when absent.</summary>
    (int Coins, string Caption) GetChallengeModeRewardWithAd(int characterId, int levelId, int starCount);

    /// <summary>Coins for finishing a character, or null.</summary>
    int? GetCharacterReward(int characterId);

    /// <summary>Coins for finishing a season, or null.</summary>
    int? GetCharacterSeasonReward(int characterId, int seasonId);

    /// <summary>Coins for sharing a season's picture, or null.</summary>
    int? GetCharacterSeasonShareReward(int characterId, int seasonId);

    /// <summary>The JSON text of one shop package (looked up by its "dev_name"), or null.</summary>
    string? GetIapPackage(string key);

    /// <summary>Coins for each friend who came with the player's invitation code ("friends_reward"), or null.</summary>
    int? GetFriendsReward();
}
