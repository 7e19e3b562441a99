namespace Darvolinek.Game.Services;

/// <summary>
/// The configuration the back end sends in its start-up reply, as the game manager reads it. It only ever
/// overrides: every lookup answers null ("no value") when the configuration lacks the item, and the caller then
/// uses its built-in value. Character, season, challenge and slot numbers are 1-based here, as the back end
/// counts. No lookup throws: a configuration that cannot be read answers as if it lacked the item.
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

    /// <summary>The limited offer's duration in hours and the JSON text of its package; each null when absent.</summary>
    (int? Hours, string? Data) GetLimitOfferTimeAndData();

    /// <summary>Overwrites entry n − 1 of the chance machine's weights with the remote weight of slot n, for every
    /// slot the configuration names within the array; returns the sum of the weights as they then stand.</summary>
    int GetChanceMachineTotalWeight(ref int[] chanceArray);

    /// <summary>What a slot of the chance machine pays, or null.</summary>
    (int Coin, int YLantern, int BLantern)? GetChanceMachineReward(int slatId);

    /// <summary>As <see cref="GetChanceMachineTotalWeight"/>, for the stages of the prize wheel.</summary>
    int GetZoduvereTotalWieght(ref int[] chanceArray);

    /// <summary>Coins of a prize-wheel stage, with or without the video, or null.</summary>
    int? GetZoduvereCoinReward(int stageId, bool isUseAd);

    /// <summary>Lanterns of a prize-wheel stage: blue ones when <paramref name="level"/> is above 5, yellow ones
    /// otherwise; or null.</summary>
    int? GetZoduvereHintReward(int stageId, int level);

    /// <summary>Coins for the shop's rewarded video, or null.</summary>
    int? GetShopAdReward();

    /// <summary>Coins for following the game on Instagram, or null.</summary>
    int? GetInstagramReward();

    /// <summary>Coins for joining the game's Telegram channel, or null.</summary>
    int? GetTelegramReward();

    /// <summary>Coins per invited friend, or null.</summary>
    int? GetFriendsReward();

    /// <summary>Items a game event's ad offer grants, or null.</summary>
    int? GetAdOffer();
}
