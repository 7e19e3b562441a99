using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Inventory;

/// <summary>The shipped asset packs and the downloaded ones the game serves assets from.</summary>
public interface IContentManager
{
    /// <summary>Loads every shipped pack; run as a routine of the game manager.</summary>
    IEnumerator Initialization();

    /// <summary>Makes the finished download of that name available to the game.</summary>
    void AttachCachBundle(string contentName);
}

/// <summary>Downloads of content packs.</summary>
public interface IDownloadContentManager
{
    /// <summary>Sets how many packs may download at once.</summary>
    void Initialization(int parrallelDownloadCount);

    /// <summary>Adds listeners; a null one is skipped.</summary>
    void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed);
}

/// <summary>The purchase controller between the game's packs and the outside store.</summary>
public interface IVendorContorller
{
    /// <summary>Called once at start with the grant and take-back routines (product id, [coins, first hints,
    /// second hints]), the level-key provider, the no-connection popup and the back end that validates bills.</summary>
    void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService);

    /// <summary>Buys a pack by its item id ("ShopPack1", "StarterPack", ...).</summary>
    void PurchaseProduct(string itemId);

    /// <summary>Changes a product from the remote package (nothing when <paramref name="productId"/> is empty).</summary>
    void AlterProduct(string itemId, string productId, decimal price, int[] itemData);

    /// <summary>Starts validating queued bills when the device has a connection.</summary>
    void ValidationCheck();
}

/// <summary>The menu canvas, as far as the game manager drives it.</summary>
public interface IMenuCanvas
{
    /// <summary>Opens the first menu once the game has started.</summary>
    void StartGame();

    /// <summary>Reads the back end's update notice (JSON text, or null when the reply has none).</summary>
    /// <returns>True when the player must update before playing on.</returns>
    bool CheckForUpdate(string? updateData);
}

/// <summary>Referral codes and rewards for invited friends.</summary>
public interface IReferralManager
{
    /// <summary>Asks the back end for the code and new invitations when due.</summary>
    void TryToSyncReferral();
}

/// <summary>Local notifications.</summary>
public interface INotifications
{
    /// <summary>Sets the component up with the general-parameter lookup.</summary>
    void Initialization(Func<string, string?> getParams);
}

/// <summary>Rewarded videos and interstitials.</summary>
public interface IAdController
{
    /// <summary>Sets the controller up: a component to run its routines, the unit-id lookup and the two
    /// native-banner holders.</summary>
    void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner);

    /// <summary>Makes sure a rewarded video is loading when there is a connection.</summary>
    void TryToGetVideo();

    /// <summary>Raised with a state when a video was asked for and cannot be shown (1 no internet, 2 server).</summary>
    event Action<int>? OnVideoUnavailable;
}

/// <summary>The mobile back-end SDK's start-up check of its device dependencies.</summary>
public interface IBackendSdk
{
    /// <summary>The status a healthy device reports.</summary>
    public const string AVAILABLE = "Available";

    /// <summary>Checks and fixes; <paramref name="onDone"/> gets the resulting status.</summary>
    void CheckAndFixDependencies(Action<string> onDone);
}

/// <summary>The analytics events the game manager sends.</summary>
public interface IGameAnalytics
{
    /// <summary>One free yellow lantern used.</summary>
    void DecreaseMainHint(int amount);
    /// <summary>One free blue lantern used.</summary>
    void DecreaseMagicOrb(int amount);
    /// <summary>Sets (or, for null, clears) the A/B dimension.</summary>
    void SetABTestTag(string? abTestTag);
    /// <summary>Coins of a season reward.</summary>
    void SeasonRewardErned(int reward);
    /// <summary>The season's picture was shared for the double reward.</summary>
    void OnSharePicture(int season, int charecter);
    /// <summary>Coins of a character reward.</summary>
    void CharacterRewardErned(int reward);
    /// <summary>Yellow lanterns won, with the source.</summary>
    void IncreasMainHint(int amount, string type);
    /// <summary>Blue lanterns won, with the source.</summary>
    void IncreasMagicOrb(int amount, string type);
    /// <summary>A shop pack was clicked.</summary>
    void OnShopPackClicked(string type);
    /// <summary>A special pack was clicked.</summary>
    void OnSpecialShopPackClicked(string type);
    /// <summary>Coins delivered by a purchase.</summary>
    void ShopAddCoin(int amount, string type);
    /// <summary>Yellow lanterns delivered by a purchase.</summary>
    void ShopAddMainHint(int amount, string type);
    /// <summary>Blue lanterns delivered by a purchase.</summary>
    void ShopAddMagicOrbHint(int amount, string type);
    /// <summary>Coins taken back with a revoked purchase.</summary>
    void ShopRemoveCoin(int amount, string type);
    /// <summary>Yellow lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMainHint(int amount, string type);
    /// <summary>Blue lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMagicOrbHint(int amount, string type);
}

/// <summary>What the game manager asks of the gameplay screen.</summary>
public interface IGameplayScreen
{
    /// <summary>Adds the coins at once and animates the counter.</summary>
    void AddCoinAnimation(int value);

    /// <summary>Shows the current coin and hint counts.</summary>
    void RefreshCounters();
}

/// <summary>The shop's screens that hear of a finished purchase.</summary>
public interface IStoreScreens
{
    /// <summary>An open game-event popup or spinner-pack popup closes on a successful purchase.</summary>
    void OnPurchaseSucceeded();

    /// <summary>The shop shows one-time pack <paramref name="index"/> (0 … 2) as bought.</summary>
    void SetOneTimePackBought(int index);
}

/// <summary>A popup that offers one remote pack: the instant-pack offer or the spinner's pack. It sits on the
/// scene object handed to <see cref="GameManager.CheckInstantPack"/> or <see cref="GameManager.CheckSpinnerPack"/>.</summary>
public interface IPackPopUp
{
    /// <summary>The pack's item id.</summary>
    string ItemId { get; }

    /// <summary>Shows the pack's coins, price, captions (shaped) and discount caption.</summary>
    void SetPackInfo(string coinText, string priceText, string yLanternText, string bLanternText, string percentText);
}

/// <summary>
/// The subsystems the game manager starts, reports to and drives. Each starts as a stand-in that does nothing
/// (the gameplay screen's adds the coins without animating them), so the game runs before they exist; set the
/// real ones before the manager is added to its object.
/// </summary>
public sealed class GameManagerServices
{
    /// <summary>Asset packs.</summary>
    public IContentManager ContentManager { get; set; } = StandInServices.Instance;
    /// <summary>Pack downloads.</summary>
    public IDownloadContentManager DownloadContentManager { get; set; } = StandInServices.Instance;
    /// <summary>Purchases.</summary>
    public IVendorContorller VendorContorller { get; set; } = StandInServices.Instance;
    /// <summary>The menu canvas.</summary>
    public IMenuCanvas MenuCanvas { get; set; } = StandInServices.Instance;
    /// <summary>Referrals.</summary>
    public IReferralManager ReferralManager { get; set; } = StandInServices.Instance;
    /// <summary>Local notifications.</summary>
    public INotifications Notifications { get; set; } = StandInServices.Instance;
    /// <summary>Ads.</summary>
    public IAdController AdController { get; set; } = StandInServices.Instance;
    /// <summary>The back-end SDK's dependency check.</summary>
    public IBackendSdk BackendSdk { get; set; } = StandInServices.Instance;
    /// <summary>Analytics.</summary>
    public IGameAnalytics Analytics { get; set; } = StandInServices.Instance;
    /// <summary>The gameplay screen's counters.</summary>
    public IGameplayScreen GameplayScreen { get; set; } = StandInServices.Instance;
    /// <summary>The shop's screens.</summary>
    public IStoreScreens StoreScreens { get; set; } = StandInServices.Instance;
}

/// <summary>Every subsystem the game manager needs that has not been built yet, doing nothing.</summary>
public sealed class StandInServices : IContentManager, IDownloadContentManager, IVendorContorller, IMenuCanvas,
    IReferralManager, INotifications, IAdController, IBackendSdk, IGameAnalytics, IGameplayScreen, IStoreScreens
{
    /// <summary>The one instance; it keeps no state.</summary>
    public static readonly StandInServices Instance = new();

    /// <inheritdoc />
    public IEnumerator Initialization() { yield break; }
    /// <inheritdoc />
    public void AttachCachBundle(string contentName) { }
    /// <inheritdoc />
    public void Initialization(int parrallelDownloadCount) { }
    /// <inheritdoc />
    public void RegisterForCallbacks(Action<string>? onDownloadStart, Action<string>? onDownloadedComplete, Action<string>? onDownloadFailed) { }
    /// <inheritdoc />
    public void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService) { }
    /// <inheritdoc />
    public void PurchaseProduct(string itemId) { }
    /// <inheritdoc />
    public void AlterProduct(string itemId, string productId, decimal price, int[] itemData) { }
    /// <inheritdoc />
    public void ValidationCheck() { }
    /// <inheritdoc />
    public void StartGame() { }
    /// <inheritdoc />
    public bool CheckForUpdate(string? updateData) => false;
    /// <inheritdoc />
    public void TryToSyncReferral() { }
    /// <inheritdoc />
    public void Initialization(Func<string, string?> getParams) { }
    /// <inheritdoc />
    public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner) { }
    /// <inheritdoc />
    public void TryToGetVideo() { }
    /// <inheritdoc />
    public event Action<int>? OnVideoUnavailable { add { } remove { } }
    /// <inheritdoc />
    public void CheckAndFixDependencies(Action<string> onDone) => onDone(IBackendSdk.AVAILABLE);
    /// <inheritdoc />
    public void DecreaseMainHint(int amount) { }
    /// <inheritdoc />
    public void DecreaseMagicOrb(int amount) { }
    /// <inheritdoc />
    public void SetABTestTag(string? abTestTag) { }
    /// <inheritdoc />
    public void SeasonRewardErned(int reward) { }
    /// <inheritdoc />
    public void OnSharePicture(int season, int charecter) { }
    /// <inheritdoc />
    public void CharacterRewardErned(int reward) { }
    /// <inheritdoc />
    public void IncreasMainHint(int amount, string type) { }
    /// <inheritdoc />
    public void IncreasMagicOrb(int amount, string type) { }
    /// <inheritdoc />
    public void OnShopPackClicked(string type) { }
    /// <inheritdoc />
    public void OnSpecialShopPackClicked(string type) { }
    /// <inheritdoc />
    public void ShopAddCoin(int amount, string type) { }
    /// <inheritdoc />
    public void ShopAddMainHint(int amount, string type) { }
    /// <inheritdoc />
    public void ShopAddMagicOrbHint(int amount, string type) { }
    /// <inheritdoc />
    public void ShopRemoveCoin(int amount, string type) { }
    /// <inheritdoc />
    public void ShopRemoveMainHint(int amount, string type) { }
    /// <inheritdoc />
    public void ShopRemoveMagicOrbHint(int amount, string type) { }

    /// <summary>Without a gameplay screen the coins are still paid, only not animated.</summary>
    public void AddCoinAnimation(int value) => PlayerProfile.AddCoin(value);
    /// <inheritdoc />
    public void RefreshCounters() { }
    /// <inheritdoc />
    public void OnPurchaseSucceeded() { }
    /// <inheritdoc />
    public void SetOneTimePackBought(int index) { }
}
