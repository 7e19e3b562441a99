using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>The market's billing as the handler drives it (on a phone, the market's plugin; on the desktop, the
/// purchase sheet). Each purchase ends in one call of the result routine the handler registered.</summary>
public interface IBazaarBilling
{
    /// <summary>Where results go: purchase results and inventory results, as the market's JSON text.</summary>
    void SetResultHandlers(Action<string> getPurchaseResult, Action<string> getInventoryResult);
    void setPublicKey(string publicKey);
    void startIabServiceInBg();
    void PurchaseAndConsume(string sku, string payload);
    void launchPurchaseFlow(string sku, string payload);
    void checkHasPurchase(string sku);
    void stopIabHelper();
}

/// <summary>
/// Sells through the market's in-app billing. A purchase the market reports is granted only when its data carries
/// the market's signature (RSA over the purchase data, checked with the market's public key, a setting) and the
/// payload this purchase was started with; anything else is refused and logged. Granted purchases are validated
/// by the back end afterwards.
/// </summary>
public sealed class BazaarHandler : IMarketHandler
{
    public const string MARKET_ID = "Bazaar";
    public const string PACKAGE_NAME = "com.farsitel.bazaar";

    /// <summary>What a purchase whose signature does not hold is reported with.</summary>
    public const int BAD_SIGNATURE = 18;
    public const string BAD_SIGNATURE_TEXT = "the purchase is not signed by the market";

    private readonly IBazaarBilling? _billing;
    private readonly Func<string> _publicKey;
    private readonly string _appPackage;
    private readonly Func<ILinkOpener> _links;
    private readonly Dictionary<string, Product> _products = new(StringComparer.Ordinal);
    private readonly HashSet<string> _payloads = new(StringComparer.Ordinal);
    private IBillingService? _billingService;
    private bool _started;

    /// <param name="billing">The market's billing; none: every purchase does nothing.</param>
    /// <param name="publicKey">The market's public key for this game (Base64 of its SubjectPublicKeyInfo), read
    /// whenever a purchase is checked.</param>
    /// <param name="appPackage">The game's package in the market.</param>
    public BazaarHandler(IBazaarBilling? billing, Func<string> publicKey, string appPackage, Func<ILinkOpener> links)
    {
        _billing = billing;
        _publicKey = publicKey;
        _appPackage = appPackage;
        _links = links;
    }

    public string MarketId => MARKET_ID;
    public string VendorPackageName => PACKAGE_NAME;
    public string VendorLink => $"https://cafebazaar.ir/app/{_appPackage}?l=fa";
    public IReadOnlyDictionary<string, Product> ProductsTable => _products;
    public bool HasValidation => true;

    public void Initialization(IBillingService billingService, IValidationService validationService)
    {
        _products.Clear();
        foreach (var product in VendorConfigurationObject.Load(VendorConfigurationObject.BAZAAR)?._products ?? [])
            _products[product._itemId] = product;
        _billingService = billingService;
        if (_started || _billing == null) return;
        _started = true;
        _billing.SetResultHandlers(getPurchaseResult, getInventoryResult);
        _billing.setPublicKey(_publicKey());
        _billing.startIabServiceInBg();
    }

    public void OpenPage() => _links().Open(VendorLink);

    // The desktop has no market app to hand the rating to: the web page is where it would fall back to.
    public void RateUs() => _links().Open(VendorLink);

    public void TryBuyAndConsumeProduct(string itemId, string payload)
    {
        if (_billing == null || !_products.TryGetValue(itemId, out var product)) return;
        _payloads.Add(payload);
        _billing.PurchaseAndConsume(product._productId, payload);
    }

    public void TryBuyProduct(string sku, string payload)
    {
        if (_billing == null) return;
        _payloads.Add(payload);
        _billing.launchPurchaseFlow(sku, payload);
    }

    public void RefreshPruchases(string sku) => _billing?.checkHasPurchase(sku);

    public void Dispose() => _billing?.stopIabHelper();

    /// <summary>A purchase's result from the market.</summary>
    public void getPurchaseResult(string result) => OnResult(result);

    /// <summary>An inventory's result from the market; handled as a purchase's.</summary>
    public void getInventoryResult(string result) => OnResult(result);

    private void OnResult(string result)
    {
        var billing = _billingService;
        if (billing == null) return;
        if (string.IsNullOrEmpty(result))
        {
            billing.PurchasedFailed(16, "unknown error!!!");
            return;
        }
        int errorCode;
        string data, signature;
        try
        {
            using var document = JsonDocument.Parse(result);
            var root = document.RootElement;
            errorCode = root.GetProperty("errorCode").GetInt32();
            data = root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            signature = root.TryGetProperty("signature", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            billing.PurchasedFailed(17, "the result from cafeBazaar is not valid.");
            return;
        }
        if (errorCode != 0)
        {
            billing.PurchasedFailed(errorCode, data);
            return;
        }
        if (!IsSignedByMarket(data, signature, _publicKey()))
        {
            ErrorLog.Error($"A purchase refused: {BAD_SIGNATURE_TEXT}");
            billing.PurchasedFailed(BAD_SIGNATURE, BAD_SIGNATURE_TEXT);
            return;
        }
        Purchase purchase;
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            string Text(string name) => root.TryGetProperty(name, out var v)
                ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()
                : "";
            purchase = new Purchase
            {
                orderId = Text("orderId"), purchaseToken = Text("purchaseToken"), payload = Text("developerPayload"),
                packageName = Text("packageName"), purchaseState = int.TryParse(Text("purchaseState"), out var state) ? state : 0,
                purchaseTime = Text("purchaseTime"), productId = Text("productId"), json = data,
            };
        }
        catch (JsonException)
        {
            billing.PurchasedFailed(17, "the result from cafeBazaar is not valid.");
            return;
        }
        // A signed purchase of another game, or one this run did not start (an old answer played again), is not
        // this purchase.
        if (purchase.packageName != _appPackage || !_payloads.Remove(purchase.payload) || purchase.purchaseToken.Length == 0)
        {
            ErrorLog.Error($"A signed purchase refused: it is not one this game started ({purchase.packageName}, {purchase.productId})");
            billing.PurchasedFailed(BAD_SIGNATURE, "the purchase is not one this game started");
            return;
        }
        billing.PurchasedSuccessful(purchase);
    }

    /// <summary>Whether <paramref name="signature"/> (Base64) is the market's RSA signature of
    /// <paramref name="data"/>'s UTF-8 bytes, over SHA-1 or SHA-256 with PKCS#1 v1.5 padding.</summary>
    public static bool IsSignedByMarket(string data, string signature, string publicKey)
    {
        if (data.Length == 0 || signature.Length == 0 || string.IsNullOrWhiteSpace(publicKey)) return false;
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Replace(" ", "")), out _);
            var bytes = Encoding.UTF8.GetBytes(data);
            var signed = Convert.FromBase64String(signature);
            return rsa.VerifyData(bytes, signed, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1) ||
                   rsa.VerifyData(bytes, signed, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            ErrorLog.Error($"The market's key or a signature does not read: {ex.Message}");
            return false;
        }
    }
}
