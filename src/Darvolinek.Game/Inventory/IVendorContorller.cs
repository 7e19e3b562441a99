using Darvolinek.Game.Services;

namespace Darvolinek.Game.Inventory;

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
