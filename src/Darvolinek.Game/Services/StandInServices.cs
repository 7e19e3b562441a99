using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Services;

/// <summary>
/// Every service the game talks to that is not built yet, in one place. Each member says what it does instead:
/// it pays, refuses, or tells the player the feature is coming; none waits, so nothing a player does can hang on
/// it. A continuation handed to a stand-in runs at once.
/// </summary>
public sealed class StandInServices : IContentManager, IDownloadContentManager, IVendorContorller, IMenuCanvas,
    IReferralManager, INotifications, IAdController, IBackendSdk, IGameAnalytics, IGameplayScreen, IStoreScreens,
    IOffers, IStory, IRewardGames, IChallenges, IShop, ITutorials, ILinkOpener, IClipboard, IOpeningCinematic
{
    /// <summary>The one instance; it keeps no state.</summary>
    public static readonly StandInServices Instance = new();

    /// <summary>"چرخ جایزه به‌زودی از راه می‌رسد!"</summary>
    public const string ZODUVERE_SOON = "چرخ جایزه به‌زودی از راه می‌رسد!";
    /// <summary>"گلدان شانس به‌زودی باز می‌شود؛ واژه‌های اضافه‌ات محفوظ است."</summary>
    public const string VAZE_SOON = "گلدان شانس به‌زودی باز می‌شود؛ واژه‌های اضافه‌ات محفوظ است.";
    /// <summary>What the shop's buttons say until it opens.</summary>
    public const string SHOP_SOON = "فروشگاه به‌زودی باز می‌شود. تا آن روز با پیدا کردن واژه‌های کلیدی سکه بگیر.";
    /// <summary>What asking for a video answers when the build has no video network.</summary>
    public const int NO_VIDEO_NETWORK = -10;
    /// <summary>What a purchase says until the store exists.</summary>
    public const string PURCHASE_SOON = "خرید به‌زودی ممکن می‌شود.";

    private static void Say(string message) => ComingSoon.Show(message);

    // ---- content packs: the game root puts the real managers in place; a world it did not build serves none ----

    /// <inheritdoc />
    public IEnumerator Initialization() { yield break; }
    /// <inheritdoc />
    public void AttachCachBundle(string contentName) { }
    /// <inheritdoc />
    public void Initialization(int parrallelDownloadCount) { }
    /// <inheritdoc />
    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed) { }
    /// <summary>Ignores the pack: this world serves no packs.</summary>
    public void AttachAssetBoundle(Darvolinek.Engine.Content.AssetPack? assetBundle) { }
    /// <summary>No pack is held, so no asset is served.</summary>
    public T? GetContent<T>(string boundleName, string assetName) where T : class => null;
    /// <summary>Downloads nothing: the pack stays never asked for.</summary>
    public void StartDownload(string fileName) => ErrorLog.Info($"not downloading {fileName}: no content server in this world");
    /// <summary>Every pack is never asked for.</summary>
    public EContentState CheckContentState(string contentName) => EContentState.None;
    /// <summary>-1: never asked for.</summary>
    public float GetDownloadProgress(string contentName) => -1f;
    /// <summary>No pack is on disk.</summary>
    public Darvolinek.Engine.Content.AssetPack? GetCachBundle(string contentName) => null;
    /// <summary>No pack is on disk.</summary>
    public T? GetBundleAsset<T>(string contentName, string assetName) where T : class => null;
    /// <summary>No pack is complete, so <paramref name="onDone"/> is never called.</summary>
    public void GetCachBundleAsync(string contentName, Action<Darvolinek.Engine.Content.AssetPack?> onDone) { }

    // ---- purchases: refused with a message; nothing is charged or granted ----

    /// <inheritdoc />
    public void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService) { }
    /// <summary>Says that buying is coming; grants nothing.</summary>
    public void PurchaseProduct(string itemId) => Say(PURCHASE_SOON);
    /// <inheritdoc />
    public void AlterProduct(string itemId, string productId, decimal price, int[] itemData) { }
    /// <inheritdoc />
    public void ValidationCheck() { }

    // ---- the menu canvas before the menus exist ----

    /// <inheritdoc />
    public void StartGame() { }
    /// <summary>Never asks for an update.</summary>
    public bool CheckForUpdate(string? updateData) => false;

    // ---- referrals: nothing to sync, no friend's code counts; an invitation counts as started, so its double
    // reward pays ----

    /// <inheritdoc />
    public void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived) { }
    /// <inheritdoc />
    public void TryToSyncReferral() { }
    /// <summary>Refuses at once as a missing connection (417).</summary>
    public void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed) =>
        onFailed?.Invoke(IOnlineService.EXPECTATION_FAILED);
    /// <summary>Shares nothing, yet counts as started.</summary>
    public void InviteFriend(string text) { }

    // ---- notifications: none are scheduled ----

    /// <inheritdoc />
    public void Initialization(Func<string, string?> getParams) { }

    // ---- ads: none load and none show; nothing waits for one ----

    /// <inheritdoc />
    public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner) { }
    /// <inheritdoc />
    public void TryToGetVideo() { }
    /// <inheritdoc />
    public int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed)
    {
        onShowVideoAdFailed?.Invoke(); // no video network on this build
        return NO_VIDEO_NETWORK;
    }
    /// <inheritdoc />
    public event Action<int>? OnVideoUnavailable { add { } remove { } }
    /// <inheritdoc />
    public void PreloadInterstitial() { }
    /// <inheritdoc />
    public void ShowInterstitial() { }
    /// <inheritdoc />
    public void HideNativeBanner() { }
    /// <inheritdoc />
    public void PanelSentToBack(GameObject panel) { }

    // ---- the back-end SDK: healthy ----

    /// <inheritdoc />
    public void CheckAndFixDependencies(Action<string> onDone) => onDone(IBackendSdk.AVAILABLE);

    // ---- analytics: every event is dropped ----

    /// <inheritdoc />
    public void StartCharecter(int charecter) { }
    /// <inheritdoc />
    public void CharecterCompeleted(int charecter) { }
    /// <inheritdoc />
    public void StartSeason(int charecter, int Season) { }
    /// <inheritdoc />
    public void SeasonCompeleted(int charecter, int Season) { }
    /// <inheritdoc />
    public void StartLevel(int level) { }
    /// <inheritdoc />
    public void LevelCompeleted(int level) { }
    /// <inheritdoc />
    public void StartTutorial(string Level) { }
    /// <inheritdoc />
    public void CompleteTutorial(string Level) { }
    /// <inheritdoc />
    public void ChalangeStart(int Character, int level) { }
    /// <inheritdoc />
    public void ChalangeEnd(int Character, int level, int StarCount) { }
    /// <inheritdoc />
    public void CharecterChalangeEnd(int Character) { }
    /// <inheritdoc />
    public void OrganigUser() { }
    /// <inheritdoc />
    public void OnMusicClicked(bool Value, string location) { }
    /// <inheritdoc />
    public void OnEffectClicked(bool Value, string location) { }
    /// <inheritdoc />
    public void OnSharePicture(int season, int charecter) { }
    /// <inheritdoc />
    public void OnFriendHelpClicked(string location) { }
    /// <inheritdoc />
    public void OnRateUsClicked(string location) { }
    /// <inheritdoc />
    public void OnInvideFriendClicked(string location) { }
    /// <inheritdoc />
    public void OnStartChalangeClicked() { }
    /// <inheritdoc />
    public void OnShopClicked(string location) { }
    /// <inheritdoc />
    public void OnFreeCoinClicked() { }
    /// <inheritdoc />
    public void OnFreeCoinsButtonClicked(string type) { }
    /// <inheritdoc />
    public void OnVideoAddClicked() { }
    /// <inheritdoc />
    public void OnSpinnerClicked() { }
    /// <inheritdoc />
    public void OnVazeClicked() { }
    /// <inheritdoc />
    public void OnTryAnotherVazeClicked() { }
    /// <inheritdoc />
    public void OnHint1Clicked(string Location) { }
    /// <inheritdoc />
    public void OnHint2Clicked() { }
    /// <inheritdoc />
    public void OnAdToHintClicked() { }
    /// <inheritdoc />
    public void OnWatchVideoAd(string placeId) { }
    /// <inheritdoc />
    public void OnSpecialShopPackClicked(string type) { }
    /// <inheritdoc />
    public void OnShopPackClicked(string type) { }
    /// <inheritdoc />
    public void OnLimitedOferClicked() { }
    /// <inheritdoc />
    public void OnSpinnerSpecialPackClicked(int number) { }
    /// <inheritdoc />
    public void OnSpinnerHintByAdClicked() { }
    /// <inheritdoc />
    public void DailyReward(int v) { }
    /// <inheritdoc />
    public void ExitChalange(int level) { }
    /// <inheritdoc />
    public void ChalangeDoubleReward(int level, int star) { }
    /// <inheritdoc />
    public void CharacterStoryEnded(int step) { }
    /// <inheritdoc />
    public void StoryFirstTouch(int step) { }
    /// <inheritdoc />
    public void OnMainMenuInviteButtonClick() { }
    /// <inheritdoc />
    public void ZoduvereButtonActived() { }
    /// <inheritdoc />
    public void SkipCinematic() { }
    /// <inheritdoc />
    public void CompeleteCinemtic() { }
    /// <inheritdoc />
    public void CoinReward(int v, string type) { }
    /// <inheritdoc />
    public void FreeCoinReward(int v, string type) { }
    /// <inheritdoc />
    public void ChalangeCost(int Cost) { }
    /// <inheritdoc />
    public void SeasonRewardErned(int reward) { }
    /// <inheritdoc />
    public void CharacterRewardErned(int reward) { }
    /// <inheritdoc />
    public void ChalangeRewardErned(int reward) { }
    /// <inheritdoc />
    public void DecreaseCoinByHint(int amont) { }
    /// <inheritdoc />
    public void DecreaseCoinByMagicOrb(int amont) { }
    /// <inheritdoc />
    public void DecreaseMagicOrb(int amont) { }
    /// <inheritdoc />
    public void DecreaseMainHint(int v) { }
    /// <inheritdoc />
    public void IncreasMagicOrb(int amont, string type) { }
    /// <inheritdoc />
    public void IncreasMainHint(int v, string type) { }
    /// <inheritdoc />
    public void ShopAddCoin(int v, string type) { }
    /// <inheritdoc />
    public void ShopRemoveCoin(int v, string type) { }
    /// <inheritdoc />
    public void ShopAddMainHint(int v, string type) { }
    /// <inheritdoc />
    public void ShopRemoveMainHint(int v, string type) { }
    /// <inheritdoc />
    public void ShopAddMagicOrbHint(int v, string type) { }
    /// <inheritdoc />
    public void ShopRemoveMagicOrbHint(int v, string type) { }
    /// <inheritdoc />
    public void SetABTestTag(string? abTestTag) { }

    // ---- screens the manager drives, before they exist ----

    /// <summary>Without a gameplay screen the coins are still paid, only not animated.</summary>
    public void AddCoinAnimation(int value) => PlayerProfile.AddCoin(value);
    /// <summary>Pays the coin.</summary>
    public void AddOneCoin() => PlayerProfile.AddCoin(1);
    /// <inheritdoc />
    public void RefreshCounters() { }
    /// <inheritdoc />
    public void OnPurchaseSucceeded() { }
    /// <inheritdoc />
    public void SetOneTimePackBought(int index) { }

    // ---- offers and level-end events: none run, so each popup's continuation runs at once ----

    /// <inheritdoc />
    public void RefreshLimitedOffer() { }
    /// <summary>No offer runs.</summary>
    public bool IsLimitedOfferRunning => false;
    /// <inheritdoc />
    public void ShowDailyEvent(GameObject? popup, Action then) => then();
    /// <inheritdoc />
    public void ShowLimitedOfer(GameObject? popup, Action then) => then();
    /// <inheritdoc />
    public void ShowAdOneHint(GameObject? popup, Action then) => then();
    /// <summary>Asks the game manager whether the store has the pack; without a popup there is nothing to offer.</summary>
    public bool CheckInstantPack(GameEvent gameEvent, GameObject? popup) =>
        popup != null && GameManager.Instance?.CheckInstantPack(popup) == true;
    /// <inheritdoc />
    public void ShowPackPopUp(GameEvent gameEvent, GameObject? popup, Action then) => then();

    // ---- the story board: no episodes yet ----

    /// <inheritdoc />
    public void CheckTransitionState(int levelNumber) { }
    /// <summary>No episode is ever ready.</summary>
    public bool IsTransitionAvailable => false;
    /// <summary>Runs the continuation at once.</summary>
    public void ShowCharacterStoryByTransition(Action then) => then();
    /// <summary>Says the story is coming.</summary>
    public void OpenStoryPlayer() => Say(ComingSoon.STORY);

    // ---- the opening cinematic: none to replay, so the board is restored at once ----

    /// <summary>Runs <paramref name="onClosed"/> at once.</summary>
    public void ReplayCinematic(Action onClosed) => onClosed();

    // ---- the reward games: they say they are coming ----

    /// <summary>Says the prize wheel is coming.</summary>
    public void OpenZoduvere() => Say(ZODUVERE_SOON);
    /// <summary>Says the chance machine is coming; the extra words stay counted.</summary>
    public void OpenVaze() => Say(VAZE_SOON);
    /// <summary>The desktop can always take a screenshot.</summary>
    public bool CanTakeScreenshot => true;
    /// <summary>Says friend help is coming.</summary>
    public void StartFriendHelp() => Say(ComingSoon.FRIEND_HELP);

    // ---- challenges: none unlock yet ----

    /// <inheritdoc />
    public void CheckChallengeUnlock(int charecter) { }

    // ---- the shop: it says it is coming ----

    /// <summary>Says the shop is coming.</summary>
    public void OpenShop() => Say(SHOP_SOON);

    // ---- tutorials: a hint tutorial counts as done at once, so the lantern stays usable afterwards ----

    /// <inheritdoc />
    public void SetUpLevelTutorialsAndLocks(Levels level, int firstHintCost, int secondHintCost) { }
    /// <summary>Opens nothing, so the board does not wait.</summary>
    public bool OpenKeyTutorial(LineWord row) => false;
    /// <inheritdoc />
    public void OpenShuffleTutorial() { }
    /// <summary>Marks the hint tutorial completed: "H1T" or "H2T".</summary>
    public void OpenHintTutorial(int which) => PlayerPrefs.SetString(which == 1 ? "H1T" : "H2T", "true");

    // ---- addresses: nothing outside the game is opened ----

    /// <summary>Logs the address and opens nothing.</summary>
    public bool Open(string url)
    {
        ErrorLog.Info($"not opening {url}: no link handler");
        return false;
    }

    // ---- the clipboard: none, so a copy fails and the player is told ----

    /// <summary>Refuses: this world has no clipboard.</summary>
    public void SetText(string text) => throw new InvalidOperationException("no clipboard in this world");
}
