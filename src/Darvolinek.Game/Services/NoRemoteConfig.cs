namespace Darvolinek.Game.Services;

/// <summary>
/// The configuration of a game that keeps nothing of its back end's replies: no values at all, sub-versions 0. Of
/// a reply it reads only the A/B test's tag, which it hands back as the real configuration does, so that the
/// device's A/B assignment works before the configuration itself is kept.
/// </summary>
public sealed class NoRemoteConfig : IRemoteConfig
{
    /// <summary>The one instance; it holds nothing.</summary>
    public static readonly NoRemoteConfig Instance = new();

    /// <inheritdoc />
    public bool IsInitialized => false;
    /// <inheritdoc />
    public int ConfigSubVersion => 0;
    /// <inheritdoc />
    public int ParamSubVersion => 0;
    /// <inheritdoc />
    public string? SetupNewData(string? gameData, string? generalParams, string? abTestData, string levelKey, bool isUseABTestData)
    {
        if (!isUseABTestData || string.IsNullOrEmpty(abTestData)) return null;
        using var document = System.Text.Json.JsonDocument.Parse(abTestData);
        return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object &&
               document.RootElement.TryGetProperty("key", out var key) && key.ValueKind == System.Text.Json.JsonValueKind.String
            ? key.GetString()
            : null;
    }
    /// <inheritdoc />
    public string? GetLevelRemoteData(string levelKey) => null;
    /// <inheritdoc />
    public string? GetGeneralParam(string key) => null;
    /// <inheritdoc />
    public int? YLanternCost() => null;
    /// <inheritdoc />
    public int? BLanternCost() => null;
    /// <inheritdoc />
    public int? GetPrimaryCoinValue() => null;
    /// <inheritdoc />
    public int? GetPrimaryYLanternValue() => null;
    /// <inheritdoc />
    public int? GetPrimaryBLanternValue() => null;
    /// <inheritdoc />
    public void ApplyRemoteDailyReward(int[] chanceArray, int shiftCount) { }
    /// <inheritdoc />
    public int? GetChallengeEntranceCost(int characterId, int levelId) => null;
    /// <inheritdoc />
    public int? GetChallengeModeReward(int characterId, int levelId, int starCount) => null;
    /// <inheritdoc />
    public (int Coins, string Caption) GetChallengeModeRewardWithAd(int characterId, int levelId, int starCount) => (-1, "");
    /// <inheritdoc />
    public int? GetCharacterReward(int characterId) => null;
    /// <inheritdoc />
    public int? GetCharacterSeasonReward(int characterId, int seasonId) => null;
    /// <inheritdoc />
    public int? GetCharacterSeasonShareReward(int characterId, int seasonId) => null;
    /// <inheritdoc />
    public string? GetIapPackage(string key) => null;
    /// <inheritdoc />
    public (int? Hours, string? Data) GetLimitOfferTimeAndData() => (null, null);
    /// <inheritdoc />
    public int GetChanceMachineTotalWeight(ref int[] chanceArray) => chanceArray.Sum();
    /// <inheritdoc />
    public (int Coin, int YLantern, int BLantern)? GetChanceMachineReward(int slatId) => null;
    /// <inheritdoc />
    public int GetZoduvereTotalWieght(ref int[] chanceArray) => chanceArray.Sum();
    /// <inheritdoc />
    public int? GetZoduvereCoinReward(int stageId, bool isUseAd) => null;
    /// <inheritdoc />
    public int? GetZoduvereHintReward(int stageId, int level) => null;
    /// <inheritdoc />
    public int? GetShopAdReward() => null;
    /// <inheritdoc />
    public int? GetInstagramReward() => null;
    /// <inheritdoc />
    public int? GetTelegramReward() => null;
    /// <inheritdoc />
    public int? GetFriendsReward() => null;
    /// <inheritdoc />
    public int? GetAdOffer() => null;
}
