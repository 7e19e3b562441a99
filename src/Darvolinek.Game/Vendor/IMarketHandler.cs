using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>What a market handler tells the controller. Every report arrives on the game thread.</summary>
public interface IBillingService
{
    void PurchasedFailed(int state, string error);
    void PurchasedSuccessful(Purchase purchase);
    void OnStoreInitializeFailed();
    void UserCancelPurchase(string error);
    void OnError(int state, string error);
}

/// <summary>One market the game sells through.</summary>
public interface IMarketHandler
{
    string MarketId { get; }
    /// <summary>The store app's package.</summary>
    string VendorPackageName { get; }
    /// <summary>The game's page in the store.</summary>
    string VendorLink { get; }
    /// <summary>Item id to product.</summary>
    IReadOnlyDictionary<string, Product> ProductsTable { get; }
    /// <summary>Whether its purchases must be validated by the back end.</summary>
    bool HasValidation { get; }

    void Initialization(IBillingService billingService, IValidationService validationService);
    void OpenPage();
    void RateUs();
    void TryBuyAndConsumeProduct(string itemId, string payload);
    void TryBuyProduct(string sku, string payload);
    void RefreshPruchases(string sku);
    void Dispose();
}
