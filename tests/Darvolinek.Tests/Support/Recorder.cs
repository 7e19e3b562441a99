using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Support;

/// <summary>Every subsystem the manager drives, writing down what it was asked, in order.</summary>
internal sealed class Recorder : IContentManager, IDownloadContentManager, IVendorContorller, IMenuCanvas, IReferralManager,
    INotifications, IAdController, IBackendSdk, IGameAnalytics, IGameplayScreen, IStoreScreens
{
    private Action<int>? _videoUnavailable;

    public List<string> Calls { get; } = new();
    public int Count(string call) => Calls.Count(c => c == call);

    public string BackendStatus { get; set; } = IBackendSdk.AVAILABLE;
    public bool MustUpdate { get; set; }
    public string? UpdateData { get; private set; }
    public bool InstanceSetAtContentStart { get; private set; }
    public GameManager? InstanceAtVendorStart { get; private set; }
    public bool ProfileReadyAtVendorStart { get; private set; }
    public Func<string>? GetLevel { get; private set; }
    public IOnlineService? ValidationService { get; private set; }
    public Component? AdRoutineHost { get; private set; }
    public Func<string, string?>? NotificationParams { get; private set; }
    public Func<string, string?>? AdUnitIds { get; private set; }
    public bool HasVideoUnavailableListener => _videoUnavailable != null;
    public List<(string ItemId, string ProductId, decimal Price, int[] Data)> Altered { get; } = new();

    public GameServices AsServices() => new()
    {
        ContentManager = this, DownloadContentManager = this, VendorContorller = this, MenuCanvas = this,
        ReferralManager = this, Notifications = this, AdController = this, BackendSdk = this, Analytics = this,
        GameplayScreen = this, StoreScreens = this,
    };

    IEnumerator IContentManager.Initialization()
    {
        InstanceSetAtContentStart = GameManager.Instance != null;
        Calls.Add("content");
        yield break;
    }

    public void AttachCachBundle(string contentName) => Calls.Add("attach " + contentName);
    public void Initialization(int parrallelDownloadCount) => Calls.Add("downloads " + parrallelDownloadCount);

    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed)
    {
        Calls.Add("download callbacks");
        Assert.Null(onDownloadStart);
        Assert.Null(onDownloadFailed);
        Assert.NotNull(onDownloadedComplete);
    }
    public void AttachAssetBoundle(Darvolinek.Engine.Content.AssetPack? assetBundle) => Calls.Add("attach pack " + assetBundle?.Name);
    public T? GetContent<T>(string boundleName, string assetName) where T : class => null;
    public void StartDownload(string fileName) => Calls.Add("download " + fileName);
    public EContentState CheckContentState(string contentName) => EContentState.None;
    public float GetDownloadProgress(string contentName) => -1f;
    public Darvolinek.Engine.Content.AssetPack? GetCachBundle(string contentName) => null;
    public T? GetBundleAsset<T>(string contentName, string assetName) where T : class => null;
    public void GetCachBundleAsync(string contentName, Action<Darvolinek.Engine.Content.AssetPack?> onDone) { }

    public void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService)
    {
        Calls.Add("vendor");
        InstanceAtVendorStart = GameManager.Instance;
        ProfileReadyAtVendorStart = PlayerProfile.IsInitialized;
        GetLevel = getLevel;
        ValidationService = validationService;
    }

    public void PurchaseProduct(string itemId) => Calls.Add("buy " + itemId);
    public void AlterProduct(string itemId, string productId, decimal price, int[] itemData) => Altered.Add((itemId, productId, price, itemData));
    public void ValidationCheck() => Calls.Add("validation check");
    public void StartGame() => Calls.Add("menu start");

    public bool CheckForUpdate(string? updateData)
    {
        UpdateData = updateData;
        return MustUpdate;
    }

    // Referral syncs are told apart by when they come: at start-up, or on focus once something has opened.
    public void TryToSyncReferral() => Calls.Add(Calls.Contains("referral sync") ? "referral sync focus" : "referral sync");
    public void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived) => Calls.Add("referral callbacks");
    public void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed) => Calls.Add("promote " + playerCode);

    public void Initialization(Func<string, string?> getParams)
    {
        Calls.Add("notifications");
        NotificationParams = getParams;
    }

    public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner)
    {
        Calls.Add("ads");
        AdRoutineHost = routineHost;
        AdUnitIds = unitIdHandler;
    }

    public void TryToGetVideo() => Calls.Add("video");
    public int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed)
    {
        Calls.Add("show video");
        onShowVideoAdFailed?.Invoke();
        return StandInServices.NO_VIDEO_NETWORK;
    }
    public void PreloadInterstitial() => Calls.Add("preload interstitial");
    /// <summary>Set: showing an interstitial throws it.</summary>
    public Exception? InterstitialFails { get; set; }
    public void ShowInterstitial()
    {
        if (InterstitialFails != null) throw InterstitialFails;
        Calls.Add("interstitial");
    }
    public void HideNativeBanner() => Calls.Add("hide banner");
    public void PanelSentToBack(GameObject panel) => Calls.Add("panel sent back " + panel.Name);
    public void InviteFriend(string text) => Calls.Add("invite");

    public event Action<int>? OnVideoUnavailable
    {
        add => _videoUnavailable += value;
        remove => _videoUnavailable -= value;
    }

    public void CheckAndFixDependencies(Action<string> onDone)
    {
        Calls.Add("sdk check");
        onDone(BackendStatus);
    }

    public void StartCharecter(int charecter) => Calls.Add($"StartCharecter {charecter}");
    public void CharecterCompeleted(int charecter) => Calls.Add($"CharecterCompeleted {charecter}");
    public void StartSeason(int charecter, int Season) => Calls.Add($"StartSeason {charecter} {Season}");
    public void SeasonCompeleted(int charecter, int Season) => Calls.Add($"SeasonCompeleted {charecter} {Season}");
    public void StartLevel(int level) => Calls.Add($"StartLevel {level}");
    public void LevelCompeleted(int level) => Calls.Add($"LevelCompeleted {level}");
    public void StartTutorial(string Level) => Calls.Add($"StartTutorial {Level}");
    public void CompleteTutorial(string Level) => Calls.Add($"CompleteTutorial {Level}");
    public void ChalangeStart(int Character, int level) => Calls.Add($"ChalangeStart {Character} {level}");
    public void ChalangeEnd(int Character, int level, int StarCount) => Calls.Add($"ChalangeEnd {Character} {level} {StarCount}");
    public void CharecterChalangeEnd(int Character) => Calls.Add($"CharecterChalangeEnd {Character}");
    public void OrganigUser() => Calls.Add($"OrganigUser");
    public void OnMusicClicked(bool Value, string location) => Calls.Add($"OnMusicClicked {Value} {location}");
    public void OnEffectClicked(bool Value, string location) => Calls.Add($"OnEffectClicked {Value} {location}");
    public void OnSharePicture(int season, int charecter) => Calls.Add($"OnSharePicture {season} {charecter}");
    public void OnFriendHelpClicked(string location) => Calls.Add($"OnFriendHelpClicked {location}");
    public void OnRateUsClicked(string location) => Calls.Add($"OnRateUsClicked {location}");
    public void OnInvideFriendClicked(string location) => Calls.Add($"OnInvideFriendClicked {location}");
    public void OnStartChalangeClicked() => Calls.Add($"OnStartChalangeClicked");
    public void OnShopClicked(string location) => Calls.Add($"OnShopClicked {location}");
    public void OnFreeCoinClicked() => Calls.Add($"OnFreeCoinClicked");
    public void OnFreeCoinsButtonClicked(string type) => Calls.Add($"OnFreeCoinsButtonClicked {type}");
    public void OnVideoAddClicked() => Calls.Add($"OnVideoAddClicked");
    public void OnSpinnerClicked() => Calls.Add($"OnSpinnerClicked");
    public void OnVazeClicked() => Calls.Add($"OnVazeClicked");
    public void OnTryAnotherVazeClicked() => Calls.Add($"OnTryAnotherVazeClicked");
    public void OnHint1Clicked(string Location) => Calls.Add($"OnHint1Clicked {Location}");
    public void OnHint2Clicked() => Calls.Add($"OnHint2Clicked");
    public void OnAdToHintClicked() => Calls.Add($"OnAdToHintClicked");
    public void OnWatchVideoAd(string placeId) => Calls.Add($"OnWatchVideoAd {placeId}");
    public void OnSpecialShopPackClicked(string type) => Calls.Add($"OnSpecialShopPackClicked {type}");
    public void OnShopPackClicked(string type) => Calls.Add($"OnShopPackClicked {type}");
    public void OnLimitedOferClicked() => Calls.Add($"OnLimitedOferClicked");
    public void OnSpinnerSpecialPackClicked(int number) => Calls.Add($"OnSpinnerSpecialPackClicked {number}");
    public void OnSpinnerHintByAdClicked() => Calls.Add($"OnSpinnerHintByAdClicked");
    public void DailyReward(int v) => Calls.Add($"DailyReward {v}");
    public void ExitChalange(int level) => Calls.Add($"ExitChalange {level}");
    public void ChalangeDoubleReward(int level, int star) => Calls.Add($"ChalangeDoubleReward {level} {star}");
    public void CharacterStoryEnded(int step) => Calls.Add($"CharacterStoryEnded {step}");
    public void StoryFirstTouch(int step) => Calls.Add($"StoryFirstTouch {step}");
    public void OnMainMenuInviteButtonClick() => Calls.Add($"OnMainMenuInviteButtonClick");
    public void ZoduvereButtonActived() => Calls.Add($"ZoduvereButtonActived");
    public void SkipCinematic() => Calls.Add($"SkipCinematic");
    public void CompeleteCinemtic() => Calls.Add($"CompeleteCinemtic");
    public void CoinReward(int v, string type) => Calls.Add($"CoinReward {v} {type}");
    public void FreeCoinReward(int v, string type) => Calls.Add($"FreeCoinReward {v} {type}");
    public void ChalangeCost(int Cost) => Calls.Add($"ChalangeCost {Cost}");
    public void SeasonRewardErned(int reward) => Calls.Add($"SeasonRewardErned {reward}");
    public void CharacterRewardErned(int reward) => Calls.Add($"CharacterRewardErned {reward}");
    public void ChalangeRewardErned(int reward) => Calls.Add($"ChalangeRewardErned {reward}");
    public void DecreaseCoinByHint(int amont) => Calls.Add($"DecreaseCoinByHint {amont}");
    public void DecreaseCoinByMagicOrb(int amont) => Calls.Add($"DecreaseCoinByMagicOrb {amont}");
    public void DecreaseMagicOrb(int amont) => Calls.Add($"DecreaseMagicOrb {amont}");
    public void DecreaseMainHint(int v) => Calls.Add($"DecreaseMainHint {v}");
    public void IncreasMagicOrb(int amont, string type) => Calls.Add($"IncreasMagicOrb {amont} {type}");
    public void IncreasMainHint(int v, string type) => Calls.Add($"IncreasMainHint {v} {type}");
    public void ShopAddCoin(int v, string type) => Calls.Add($"ShopAddCoin {v} {type}");
    public void ShopRemoveCoin(int v, string type) => Calls.Add($"ShopRemoveCoin {v} {type}");
    public void ShopAddMainHint(int v, string type) => Calls.Add($"ShopAddMainHint {v} {type}");
    public void ShopRemoveMainHint(int v, string type) => Calls.Add($"ShopRemoveMainHint {v} {type}");
    public void ShopAddMagicOrbHint(int v, string type) => Calls.Add($"ShopAddMagicOrbHint {v} {type}");
    public void ShopRemoveMagicOrbHint(int v, string type) => Calls.Add($"ShopRemoveMagicOrbHint {v} {type}");
    public void SetABTestTag(string? abTestTag) => Calls.Add($"SetABTestTag {abTestTag ?? "(none)"}");

    /// <summary>Pays at once, as the real counter does, and notes the amount.</summary>
    public void AddCoinAnimation(int value)
    {
        Calls.Add($"AddCoinAnimation {value}");
        PlayerProfile.AddCoin(value);
    }

    public void AddOneCoin() => AddCoinAnimation(1);
    public void RefreshCounters() => Calls.Add("refresh counters");
    public void OnPurchaseSucceeded() => Calls.Add("purchase succeeded");
    public void SetOneTimePackBought(int index) => Calls.Add($"one-time pack {index}");
}
