/*
 * Stands in for the game's subsystems with a single object, so that calls made to different ones
 * land in one ordered list of strings. A test sets the replies it wants, hands the result of
 * AsServices to the game, lets it run, then reads Calls and the captured values. Most methods only
 * append a line of text; a few also keep a delegate they were given, or note global game state at
 * the moment of the call. Back-end checks and video requests answer through their callbacks before
 * returning, so whatever those callbacks trigger is recorded after the request itself.
 */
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
    /// <summary>
    /// Backs OnVideoUnavailable explicitly so that HasVideoUnavailableListener can test it for
    /// null; it returns to null once the last handler is removed.
    /// </summary>
    private Action<int>? _videoUnavailable;

    public List<string> Calls { get; } = new();
    /// <summary>
    /// Matches the whole entry, arguments included: after StartDownload("a"), Count("download a")
    /// is 1 but Count("download") is 0.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// Read when CheckAndFixDependencies runs, so a test must set another status before the game
    /// gets that far.
    /// </summary>
    public string BackendStatus { get; set; } = IBackendSdk.AVAILABLE;
    public bool MustUpdate { get; set; }
    public string? UpdateData { get; private set; }
    /// <summary>
    /// Stays false both when the content start-up never ran and when it ran with no GameManager
    /// instance; the "content" entry in Calls tells the two apart.
    /// </summary>
    public bool InstanceSetAtContentStart { get; private set; }
    public GameManager? InstanceAtVendorStart { get; private set; }
    public bool ProfileReadyAtVendorStart { get; private set; }
    public Func<string>? GetLevel { get; private set; }
    public IOnlineService? ValidationService { get; private set; }
    public Component? AdRoutineHost { get; private set; }
    public Func<string, string?>? NotificationParams { get; private set; }
    public Func<string, string?>? AdUnitIds { get; private set; }
    public bool HasVideoUnavailableListener => _videoUnavailable != null;
    /// <summary>
    /// Product changes are kept here with their typed values and leave no entry in Calls, so their
    /// order relative to other calls is not known.
    /// </summary>
    public List<(string ItemId, string ProductId, decimal Price, int[] Data)> Altered { get; } = new();

    /// <summary>
    /// The same object fills each of these slots, which is what makes the order in Calls meaningful
    /// across subsystems. Services not named here keep whatever GameServices gives them.
    /// </summary>
    public GameServices AsServices() => new()
    {
        ContentManager = this, DownloadContentManager = this, VendorContorller = this, MenuCanvas = this,
        ReferralManager = this, Notifications = this, AdController = this, BackendSdk = this, Analytics = this,
        GameplayScreen = this, StoreScreens = this,
    };

    /// <summary>
    /// As an iterator, this does nothing when called: the body runs at the first MoveNext.
    /// "content" therefore marks the moment the routine is actually advanced, and a caller that
    /// drops the enumerator leaves no entry.
    /// </summary>
    IEnumerator IContentManager.Initialization()
    {
        InstanceSetAtContentStart = GameManager.Instance != null;
        Calls.Add("content");
        yield break;
    }

    public void AttachCachBundle(string contentName) => Calls.Add("attach " + contentName);
    /// <summary>
    /// The Initialization overloads differ only in their parameters, so each writes its own word to
    /// Calls; this one gives "downloads 3" for a count of 3.
    /// </summary>
    public void Initialization(int parrallelDownloadCount) => Calls.Add("downloads " + parrallelDownloadCount);

    /// <summary>
    /// Pins down the contract that only the completion callback is supplied. The entry is written
    /// before the asserts, and a failed assert throws into the calling game code. The callback is
    /// not kept, so no download is ever reported as complete from here.
    /// </summary>
    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed)
    {
        Calls.Add("download callbacks");
        Assert.Null(onDownloadStart);
        Assert.Null(onDownloadFailed);
        Assert.NotNull(onDownloadedComplete);
    }
    public void AttachAssetBoundle(Darvolinek.Engine.Content.AssetPack? assetBundle) => Calls.Add("attach pack " + assetBundle?.Name);
    /// <summary>
    /// Content queries give the same answer for any name and add nothing to Calls. StartDownload
    /// does not change them: progress still reads -1 afterwards.
    /// </summary>
    public T? GetContent<T>(string boundleName, string assetName) where T : class => null;
    public void StartDownload(string fileName) => Calls.Add("download " + fileName);
    public EContentState CheckContentState(string contentName) => EContentState.None;
    public float GetDownloadProgress(string contentName) => -1f;
    public Darvolinek.Engine.Content.AssetPack? GetCachBundle(string contentName) => null;
    public T? GetBundleAsset<T>(string contentName, string assetName) where T : class => null;
    /// <summary>
    /// Never calls onDone, so work that waits for the bundle does not go on.
    /// </summary>
    public void GetCachBundleAsync(string contentName, Action<Darvolinek.Engine.Content.AssetPack?> onDone) { }

    /// <summary>
    /// Keeps getLevel and the validation service for tests to use later. The purchase, removal and
    /// no-internet callbacks are dropped, so PurchaseProduct can record a request but never
    /// complete it.
    /// </summary>
    public void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService)
    {
        Calls.Add("vendor");
        // Static state is copied now because it may change later in start-up; these two values
        // show what was already in place when the vendor started.
        InstanceAtVendorStart = GameManager.Instance;
        ProfileReadyAtVendorStart = PlayerProfile.IsInitialized;
        GetLevel = getLevel;
        ValidationService = validationService;
    }

    public void PurchaseProduct(string itemId) => Calls.Add("buy " + itemId);
    public void AlterProduct(string itemId, string productId, decimal price, int[] itemData) => Altered.Add((itemId, productId, price, itemData));
    public void ValidationCheck() => Calls.Add("validation check");
    public void StartGame() => Calls.Add("menu start");

    /// <summary>
    /// Leaves no entry in Calls. UpdateData holds the argument of the latest call, and null there
    /// can mean either a null argument or no call at all.
    /// </summary>
    public bool CheckForUpdate(string? updateData)
    {
        UpdateData = updateData;
        return MustUpdate;
    }

    // Referral syncs are told apart by when they come: at start-up, or on focus once something has opened.
    public void TryToSyncReferral() => Calls.Add(Calls.Contains("referral sync") ? "referral sync focus" : "referral sync");
    public void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived) => Calls.Add("referral callbacks");
    /// <summary>
    /// Neither callback is invoked, so a promotion stays without an outcome.
    /// </summary>
    public void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed) => Calls.Add("promote " + playerCode);

    /// <summary>
    /// Keeps the lookup so that a test can call it with keys of its own and check what the game
    /// would supply.
    /// </summary>
    public void Initialization(Func<string, string?> getParams)
    {
        Calls.Add("notifications");
        NotificationParams = getParams;
    }

    /// <summary>
    /// Keeps the routine host and the unit id lookup; the two banner objects are ignored.
    /// </summary>
    public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner)
    {
        Calls.Add("ads");
        AdRoutineHost = routineHost;
        AdUnitIds = unitIdHandler;
    }

    public void TryToGetVideo() => Calls.Add("video");
    /// <summary>
    /// Acts as if no video could be shown: the failure callback runs before the caller has the
    /// return value, and onShowVideoAdDone is never called.
    /// </summary>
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
        // Throws before recording, so a failed attempt leaves no "interstitial" entry.
        if (InterstitialFails != null) throw InterstitialFails;
        Calls.Add("interstitial");
    }
    public void HideNativeBanner() => Calls.Add("hide banner");
    public void PanelSentToBack(GameObject panel) => Calls.Add("panel sent back " + panel.Name);
    public void InviteFriend(string text) => Calls.Add("invite");

    /// <summary>
    /// Nothing in this class raises the event. A handler added twice needs removing twice before
    /// HasVideoUnavailableListener turns false.
    /// </summary>
    public event Action<int>? OnVideoUnavailable
    {
        add => _videoUnavailable += value;
        remove => _videoUnavailable -= value;
    }

    public void CheckAndFixDependencies(Action<string> onDone)
    {
        Calls.Add("sdk check");
        // Answers within the call, so start-up steps that hang on the reply run before this method
        // returns.
        onDone(BackendStatus);
    }

    /// <summary>
    /// Analytics entries are the method name followed by its arguments in parameter order,
    /// separated by spaces. Tests compare this text exactly, so changing a format here breaks them.
    /// </summary>
    public void LevelStarted(int levelNumber) => Calls.Add($"LevelStarted {levelNumber}");
    public void SeasonStarted(int charecter, int season) => Calls.Add($"SeasonStarted {charecter} {season}");
    public void LevelCompleted(int levelNumber) => Calls.Add($"LevelCompleted {levelNumber}");
    public void SeasonCompleted(int charecter, int season) => Calls.Add($"SeasonCompleted {charecter} {season}");
    public void CharecterCompleted(int charecter) => Calls.Add($"CharecterCompleted {charecter}");
    public void HintUsed(int which, int coins) => Calls.Add($"HintUsed {which} {coins}");
    public void TutorialStarted(string name) => Calls.Add($"TutorialStarted {name}");
    public void TutorialCompleted(string name) => Calls.Add($"TutorialCompleted {name}");
    /// <summary>
    /// Booleans are written as .NET formats them: on = true and where = "menu" give "MusicClicked
    /// True menu".
    /// </summary>
    public void MusicClicked(bool on, string where) => Calls.Add($"MusicClicked {on} {where}");
    public void EffectClicked(bool on, string where) => Calls.Add($"EffectClicked {on} {where}");
    public void RateUsClicked(string where) => Calls.Add($"RateUsClicked {where}");
    public void FriendHelpClicked(string where) => Calls.Add($"FriendHelpClicked {where}");
    public void DecreaseMainHint(int amount) => Calls.Add($"DecreaseMainHint {amount}");
    public void DecreaseMagicOrb(int amount) => Calls.Add($"DecreaseMagicOrb {amount}");
    /// <summary>
    /// A null tag is written as "(none)", which keeps it distinct from an empty one.
    /// </summary>
    public void SetABTestTag(string? abTestTag) => Calls.Add($"SetABTestTag {abTestTag ?? "(none)"}");
    public void SeasonRewardErned(int reward) => Calls.Add($"SeasonRewardErned {reward}");
    /// <summary>
    /// Season comes first here, while SeasonStarted and SeasonCompleted put charecter first; the
    /// recorded numbers follow the same order.
    /// </summary>
    public void OnSharePicture(int season, int charecter) => Calls.Add($"OnSharePicture {season} {charecter}");
    public void CharacterRewardErned(int reward) => Calls.Add($"CharacterRewardErned {reward}");
    public void IncreasMainHint(int amount, string type) => Calls.Add($"IncreasMainHint {amount} {type}");
    public void IncreasMagicOrb(int amount, string type) => Calls.Add($"IncreasMagicOrb {amount} {type}");
    public void OnShopPackClicked(string type) => Calls.Add($"OnShopPackClicked {type}");
    public void OnSpecialShopPackClicked(string type) => Calls.Add($"OnSpecialShopPackClicked {type}");
    public void ShopAddCoin(int amount, string type) => Calls.Add($"ShopAddCoin {amount} {type}");
    public void ShopAddMainHint(int amount, string type) => Calls.Add($"ShopAddMainHint {amount} {type}");
    public void ShopAddMagicOrbHint(int amount, string type) => Calls.Add($"ShopAddMagicOrbHint {amount} {type}");
    public void ShopRemoveCoin(int amount, string type) => Calls.Add($"ShopRemoveCoin {amount} {type}");
    public void ShopRemoveMainHint(int amount, string type) => Calls.Add($"ShopRemoveMainHint {amount} {type}");
    public void ShopRemoveMagicOrbHint(int amount, string type) => Calls.Add($"ShopRemoveMagicOrbHint {amount} {type}");
    public void CharacterStoryEnded(int step) => Calls.Add($"CharacterStoryEnded {step}");
    public void StoryFirstTouch(int step) => Calls.Add($"StoryFirstTouch {step}");

    /// <summary>Pays at once, as the real counter does, and notes the amount.</summary>
    public void AddCoinAnimation(int value)
    {
        // Noted before paying, so anything recorded as a result of the coin change comes after
        // this entry.
        Calls.Add($"AddCoinAnimation {value}");
        PlayerProfile.AddCoin(value);
    }

    /// <summary>
    /// Goes through AddCoinAnimation, so it pays one coin and shows up as "AddCoinAnimation 1", not
    /// under its own name.
    /// </summary>
    public void AddOneCoin() => AddCoinAnimation(1);
    public void RefreshCounters() => Calls.Add("refresh counters");
    public void OnPurchaseSucceeded() => Calls.Add("purchase succeeded");
    public void SetOneTimePackBought(int index) => Calls.Add($"one-time pack {index}");
}
