using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// Sells through the payment gateway: the plugin opens the payment and reports how it ended; a paid one is
/// verified with the gateway (on a worker: the verification may take its whole time-out) and granted on the game
/// thread, in the same transaction that marks the payment settled, so that however often it is reported (again
/// after a crash, say) it is granted once.
/// </summary>
public sealed class ZarinpalHandler : IMarketHandler
{
    public const string MARKET_ID = "Zarinpal";
    public const string OBJECT_NAME = "ZarinpalAndroid";
    public const string PACKAGE_NAME = "com.android.vending";
    public const string PRICE_UNIT = "T";
    public const string DESCRIPTION = "بسته";

    /// <summary>Reported when the gateway does not verify a paid payment.</summary>
    public const int NOT_VERIFIED = 17;

    private readonly ZarinpalBridge _bridge;
    private readonly string _merchantId;
    private readonly string _appPackage;
    private readonly World? _world;
    private readonly Func<ILinkOpener> _links;
    private readonly Dictionary<string, Product> _products = new(StringComparer.Ordinal);
    private readonly HashSet<string> _verifying = new(StringComparer.Ordinal);
    private IBillingService? _billing;
    private IValidationService? _validation;

    public ZarinpalHandler(ZarinpalBridge bridge, string merchantId, string appPackage, World? world, Func<ILinkOpener> links)
    {
        _bridge = bridge;
        _merchantId = merchantId;
        _appPackage = appPackage;
        _world = world;
        _links = links;
    }

    public string MarketId => MARKET_ID;
    public string VendorPackageName => PACKAGE_NAME;
    public string VendorLink => "https://play.google.com/store/apps/details?id=" + _appPackage;
    public IReadOnlyDictionary<string, Product> ProductsTable => _products;
    public bool HasValidation => false;

    public void Initialization(IBillingService billingService, IValidationService validationService)
    {
        _products.Clear();
        foreach (var product in VendorConfigurationObject.Load(VendorConfigurationObject.ZARINPAL)?._products ?? [])
            _products[product._itemId] = product;
        _billing = billingService;
        _validation = validationService;
        _bridge.initialize(this, _merchantId, "https", "www.zarinpal.com", 1);
        // The scene object the plugin's messages are addressed to; it also tells the plugin when the game comes
        // back to the front (the payer is back from the browser) and when it ends.
        if (_world != null && _world.FindObject(OBJECT_NAME) == null)
            new GameObject(_world, OBJECT_NAME).AddComponent(new ZarinpalAndroid { Bridge = _bridge });
    }

    // On a phone the store app's own page; the desktop has no store app, so its web page.
    public void OpenPage() => _links().Open(VendorLink);

    public void RateUs() => _links().Open(VendorLink);

    public void TryBuyAndConsumeProduct(string itemId, string payload) => TryBuyProduct(itemId, payload);

    public void TryBuyProduct(string itemId, string payload)
    {
        if (!_products.TryGetValue(itemId, out var product)) return;
        _bridge.startPurchase(product._productId, DESCRIPTION, (long)product._price);
    }

    public void RefreshPruchases(string sku) { }

    public void Dispose() => _bridge.Stop();

    /// <summary>Runs <paramref name="action"/> on the game thread.</summary>
    internal void Post(Action action)
    {
        if (_world != null) _world.Post(action);
        else action();
    }

    // ---- the plugin's messages ----

    public void OnStoreInitialized(string text) => ErrorLog.Info("store initialize by uri: " + text);

    public void PassData(string text) => ErrorLog.Info(text);

    public void OnPurchaseCancel(string authority) => _billing?.UserCancelPurchase("Zarrinpal purhcase cancle order : " + authority);

    public void OnStartPurchaseCancel(string sku) => _billing?.UserCancelPurchase("Zarrinpal Start purhcase cancle Sku: " + sku);

    public void OnPurchaseFailed(string message) => _billing?.OnError(0, "Purchase failed : " + message);

    public void PaymentRequestError(string sku) => _billing?.OnError(20, "PaymentRequestError");

    /// <summary>The payer paid: <paramref name="json"/> has "sku", "authority" and "price".</summary>
    public void OnPurchaseSucceed(string json)
    {
        string sku, authority;
        long price;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            sku = root.GetProperty("sku").GetString() ?? "";
            authority = root.GetProperty("authority").GetString() ?? "";
            price = long.Parse(root.GetProperty("price").GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            ErrorLog.Error($"A gateway success that does not read: {ex.Message}");
            return;
        }
        var validation = _validation;
        if (validation == null || !_verifying.Add(authority)) return;
        // The verification blocks for up to its time-out: never on the game thread.
        Task.Run(() => validation.TryToConsumeZarinpalPurchase(_merchantId, price, authority)).ContinueWith(done => Post(() =>
        {
            _verifying.Remove(authority);
            var status = done.IsCompletedSuccessfully ? done.Result.Status : IOnlineService.EXPECTATION_FAILED;
            if (status != 200)
            {
                // Left open: the payment was paid, and the next start asks again.
                _billing?.PurchasedFailed(NOT_VERIFIED, "purhcase not valid");
                return;
            }
            var purchase = new Purchase
            {
                productId = sku, purchaseState = 0, purchaseToken = authority, payload = authority,
                purchaseTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
            };
            PlayerPrefs.Batch(() =>
            {
                if (GatewayPayments.Settle(authority)) _billing?.PurchasedSuccessful(purchase);
            });
        }), TaskScheduler.Default);
    }
}

/// <summary>The gateway plugin's scene object: on coming back to the front the open payments are asked about
/// at once; when the game ends the plugin stops asking.</summary>
public sealed class ZarinpalAndroid : Component
{
    public ZarinpalBridge? Bridge { get; init; }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Bridge?.Resume();
    }

    protected override void OnApplicationQuit() => Bridge?.Stop();

    protected override void OnDestroy() => Bridge?.Stop();
}
