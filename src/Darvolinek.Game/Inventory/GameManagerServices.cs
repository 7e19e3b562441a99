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

    /// <summary>Starts the invitation share with a text; the share counts as started when this returns.</summary>
    void InviteFriend(string text);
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

    /// <summary>A level is loading: an interstitial starts loading for its end.</summary>
    void PreloadInterstitial();

    /// <summary>Shows an interstitial when one is ready and due.</summary>
    void ShowInterstitial();

    /// <summary>Hides the native banner.</summary>
    void HideNativeBanner();

    /// <summary>A panel went deep to the back (its open-and-close round is over): a moment an ad may follow.</summary>
    void PanelSentToBack(GameObject panel);
}

/// <summary>The mobile back-end SDK's start-up check of its device dependencies.</summary>
public interface IBackendSdk
{
    /// <summary>The status a healthy device reports.</summary>
    public const string AVAILABLE = "Available";

    /// <summary>Checks and fixes; <paramref name="onDone"/> gets the resulting status.</summary>
    void CheckAndFixDependencies(Action<string> onDone);
}

/// <summary>The analytics events the game sends.</summary>
public interface IGameAnalytics
{
    /// <summary>A level was started for the first time (its level number).</summary>
    void LevelStarted(int levelNumber);
    /// <summary>A season's first level was started for the first time (0-based character and season).</summary>
    void SeasonStarted(int charecter, int season);
    /// <summary>A level was won for the first time (its level number).</summary>
    void LevelCompleted(int levelNumber);
    /// <summary>A season's reward was taken (0-based character and season).</summary>
    void SeasonCompleted(int charecter, int season);
    /// <summary>A character's reward was taken (0-based).</summary>
    void CharecterCompleted(int charecter);
    /// <summary>A hint was used: which (1 yellow, 2 blue) and the coins it cost (0 for a free one).</summary>
    void HintUsed(int which, int coins);
    /// <summary>A tutorial opened (its analytics name).</summary>
    void TutorialStarted(string name);
    /// <summary>A tutorial was finished (its analytics name).</summary>
    void TutorialCompleted(string name);
    /// <summary>The music switch was turned (new state, and where: a short place code).</summary>
    void MusicClicked(bool on, string where);
    /// <summary>The sound-effect switch was turned.</summary>
    void EffectClicked(bool on, string where);
    /// <summary>A rating button was pressed (where).</summary>
    void RateUsClicked(string where);
    /// <summary>The friend-help button was pressed (where).</summary>
    void FriendHelpClicked(string where);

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

    /// <summary>A key-word letter pays one coin: added at once, and one coin rises from the balance.</summary>
    void AddOneCoin();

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
