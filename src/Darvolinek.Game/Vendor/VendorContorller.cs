using System.Globalization;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// Between the game's packs and the market: buys through its market handler, grants what the market reports as
/// bought, and, for a market whose purchases the back end must confirm, queues each granted purchase and asks the
/// back end about them one at a time, taking a pack back when the back end says the purchase was not real.
/// <para>A grant and the bill that goes with it are written in one transaction of the preference store, so a
/// crash leaves both or neither. Every report reaches it on the game thread.</para>
/// </summary>
public sealed class VendorContorller : IVendorContorller, IBillingService
{
    /// <summary>The log line of a validation that got no verdict.</summary>
    public const string VALIDATION_ERROR = "Error in validating purchase item in IAP : ";

    /// <summary>The status of a purchase the back end says is not valid.</summary>
    public const int NOT_VALID = 204;
    /// <summary>The status of a purchase token the back end has recorded for another device.</summary>
    public const int ALREADY_REPORTED = 208;

    private readonly IMarketHandler _handler;
    private readonly Func<bool> _hasConnection;
    private readonly Func<string> _deviceId;

    private Action<string, int[]> _onPurchaseDone = (_, _) => { };
    private Action<string, int[]> _removePack = (_, _) => { };
    private Func<string> _getLevel = () => "";
    private Action _onNoInternet = () => { };
    private IValidationService? _validation;
    private BillQueue? _bills;
    private bool _validating;

    /// <param name="handler">The market sold through.</param>
    /// <param name="hasConnection">Whether a purchase or a validation may go out now.</param>
    /// <param name="deviceId">The device id whose bytes key the queue's hash.</param>
    public VendorContorller(IMarketHandler handler, Func<bool> hasConnection, Func<string>? deviceId = null)
    {
        _handler = handler;
        _hasConnection = hasConnection;
        _deviceId = deviceId ?? (() => Application.DeviceUniqueIdentifier);
    }

    /// <summary>The market sold through.</summary>
    public IMarketHandler MarketHandler => _handler;

    /// <summary>The purchases waiting for validation (empty before <see cref="Initialization"/>).</summary>
    public IReadOnlyList<string> QueuedTokens => _bills?.Tokens ?? [];

    /// <summary>Whether a validation is on its way.</summary>
    public bool IsValidating => _validating;

    /// <inheritdoc />
    public void Initialization(Action<string, int[]> onPurchaseDone, Action<string, int[]> removePack, Func<string> getLevel,
        Action onNoInternet, IOnlineService validationService)
    {
        _onPurchaseDone = onPurchaseDone;
        _removePack = removePack;
        _getLevel = getLevel;
        _onNoInternet = onNoInternet;
        _validation = validationService as IValidationService ?? new NoValidation();
        _bills = BillQueue.Load(_deviceId());
        _handler.Initialization(this, _validation);
        // What a run that ended early left queued is asked about as soon as it can be.
        ValidationCheck();
    }

    /// <inheritdoc />
    public void PurchaseProduct(string itemId)
    {
        if (!_hasConnection())
        {
            _onNoInternet();
            return;
        }
        _handler.TryBuyAndConsumeProduct(itemId, Guid.NewGuid().ToString());
    }

    /// <summary>The product of that item id, or null.</summary>
    public Product? GetProductByItemId(string itemId) => _handler.ProductsTable.GetValueOrDefault(itemId);

    /// <summary>The product of that store id, or null.</summary>
    public Product? GetProductByProductId(string productId) =>
        _handler.ProductsTable.Values.FirstOrDefault(p => p._productId == productId);

    /// <inheritdoc />
    public void AlterProduct(string itemId, string productId, decimal price, int[] itemData)
    {
        if (string.IsNullOrEmpty(productId)) return;
        GetProductByItemId(itemId)?.SetData(productId, (float)price, itemData);
    }

    /// <inheritdoc />
    public void ValidationCheck()
    {
        if (_hasConnection()) StartValidation();
    }

    /// <summary>Opens the game's page in the market.</summary>
    public void OpenVendorLocation() => _handler.OpenPage();

    /// <summary>Opens the market's rating of the game.</summary>
    public void OpenRate() => _handler.RateUs();

    /// <summary>Asks the market again whether the player holds the pack.</summary>
    public void CheckIfUserHasProduct(string itemId)
    {
        if (GetProductByItemId(itemId) is { } product) _handler.RefreshPruchases(product._productId);
    }

    // ---- what the market reports ----

    /// <inheritdoc />
    public void PurchasedSuccessful(Purchase purchase)
    {
        var product = GetProductByProductId(purchase.productId);
        if (product == null)
        {
            ErrorLog.Error($"A purchase of the unknown store id '{purchase.productId}' granted nothing");
            return;
        }
        // The grant and its bill together: a crash between them must not leave a pack that is never checked.
        PlayerPrefs.Batch(() =>
        {
            _onPurchaseDone(product._itemId, product._itemData);
            if (_handler.HasValidation) AddBill(purchase, product);
        });
        if (_handler.HasValidation && !_validating) StartValidation();
    }

    /// <inheritdoc />
    public void PurchasedFailed(int state, string error) { }

    /// <inheritdoc />
    public void OnStoreInitializeFailed() => ErrorLog.Warning("OnStoreInitializeFailed");

    /// <inheritdoc />
    public void UserCancelPurchase(string error) => ErrorLog.Info("OnUserCancelPurchase : " + error);

    /// <inheritdoc />
    public void OnError(int state, string error) => ErrorLog.Warning("Prucase Error : " + error);

    // ---- the validation queue ----

    private void AddBill(Purchase purchase, Product product)
    {
        var date = long.TryParse(purchase.purchaseTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var time)
            ? time
            : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _bills!.Add(purchase.purchaseToken, new PaymentBillItem
        {
            PackId = product._itemId, productId = product._productId, PurhcaseDate = date, Price = product._price,
            MarketId = _handler.MarketId, LevelData = _getLevel(),
        });
    }

    private void StartValidation()
    {
        if (_bills == null || _validation == null || _validating || _bills.First is not var (token, bill)) return;
        _validating = true;
        _validation.TryToValidatePurhcase(token, bill.productId, bill.Price, bill.PurhcaseDate, bill.MarketId, bill.LevelData,
            OnValidationSuccess, OnValidationFailed);
    }

    private void OnValidationSuccess(string token, string productId)
    {
        _bills!.Remove(token, out _);
        _validating = false;
        StartValidation();
    }

    private void OnValidationFailed(int status, string token, string productId)
    {
        _validating = false;
        switch (status)
        {
            case NOT_VALID:
                TakeBack(token);
                StartValidation();
                break;
            case ALREADY_REPORTED:
                // Our back end answers a device's own repeat with its first answer; this is a token another
                // device reported first, so the pack goes back. The next bill waits for the next check.
                TakeBack(token);
                break;
            default:
                ErrorLog.Warning(VALIDATION_ERROR + status);
                break;
        }
    }

    // Removing the bill and taking its pack back are one write: a crash cannot take it back twice.
    private void TakeBack(string token) => PlayerPrefs.Batch(() =>
    {
        if (!_bills!.Remove(token, out var bill)) return;
        var product = GetProductByProductId(bill.productId) ?? GetProductByItemId(bill.PackId);
        if (product != null) _removePack(product._itemId, product._itemData);
        else ErrorLog.Error($"A rejected purchase of '{bill.productId}' names no product; nothing was taken back");
    });

    // A world without a back end: every validation fails as a failed exchange, so bills wait.
    private sealed class NoValidation : IValidationService
    {
        public void TryToValidatePurhcase(string purchaseToken, string purchaseId, float price, long purhcaseDate, string marketId,
            string level, Action<string, string>? onValidationSuccess, Action<int, string, string>? onValidationFailed) =>
            onValidationFailed?.Invoke(IOnlineService.EXPECTATION_FAILED, purchaseToken, purchaseId);

        public (int Status, string Text) TryToConsumeZarinpalPurchase(string merchantId, long price, string purchaseToken) =>
            (IOnlineService.EXPECTATION_FAILED, "");
    }
}
