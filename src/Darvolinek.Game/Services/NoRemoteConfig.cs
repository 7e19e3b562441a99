namespace Darvolinek.Game.Services;

/// <summary>
/// The configuration of a game that has never heard from its back end: no values at all, sub-versions 0, and a
/// reply applies nothing.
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
    public string? SetupNewData(string? gameData, string? generalParams, string? abTestData, string levelKey, bool isUseABTestData) => null;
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
}
