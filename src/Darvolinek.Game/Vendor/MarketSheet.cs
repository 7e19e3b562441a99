using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// The market app's purchase sheet, in the game's window since the desktop has no market app: it slides over
/// everything, names the product and its price, and on "pay" asks the market's billing for the signed purchase
/// (a failed exchange charges nothing and leaves the sheet up to try again); "cancel" ends the purchase as the
/// player's cancellation. The answer goes to the handler's
/// result routine as the market's JSON text, whatever it says.
/// </summary>
public sealed class MarketSheet : IBazaarBilling
{
    public const string SHEET_NAME = "MarketPurchaseSheet";
    public const string PAY_NAME = "MarketPayButton";
    public const string CANCEL_NAME = "MarketCancelButton";
    public const string MARKET_TITLE = "پرداخت درون‌برنامه‌ای بازار";
    public const string PAY_TEXT = "پرداخت";
    public const string CANCEL_TEXT = "انصراف";
    public const string PAYING_TEXT = "در حال پرداخت…";
    public const string FAILED_TEXT = "پرداخت انجام نشد؛ دوباره تلاش کنید.";
    /// <summary>The market's code of a purchase the player cancelled.</summary>
    public const int USER_CANCELED = 1;
    /// <summary>The market billing server's purchase path.</summary>
    public const string PURCHASE_PATH = "/market/billing/purchase";

    private readonly Func<GameObject?> _canvas;
    private readonly GameServices _services;
    private readonly MarketExchange _market;
    private readonly string _appPackage;
    private readonly Func<string, Product?> _bySku;
    private Action<string> _onPurchase = _ => { };
    private GameObject? _sheet;
    private Label? _product, _price, _status;
    private Button? _pay, _cancel;
    private (string Sku, string Payload)? _open;

    /// <param name="canvas">The game's canvas, which the sheet is made on when first shown.</param>
    /// <param name="market">The market's billing server.</param>
    /// <param name="bySku">What the sheet shows of a store id.</param>
    public MarketSheet(Func<GameObject?> canvas, GameServices services, MarketExchange market, string appPackage, Func<string, Product?> bySku)
    {
        _canvas = canvas;
        _services = services;
        _market = market;
        _appPackage = appPackage;
        _bySku = bySku;
    }

    /// <summary>Whether the sheet is on screen.</summary>
    public bool IsOpen => _sheet is { ActiveSelf: true };

    public void SetResultHandlers(Action<string> getPurchaseResult, Action<string> getInventoryResult) => _onPurchase = getPurchaseResult;

    public void setPublicKey(string publicKey) { }

    public void startIabServiceInBg() { }

    public void PurchaseAndConsume(string sku, string payload) => Open(sku, payload);

    public void launchPurchaseFlow(string sku, string payload) => Open(sku, payload);

    // The market keeps no unconsumed purchases for this game: every one is consumed as it is bought.
    public void checkHasPurchase(string sku) { }

    public void stopIabHelper() => Close();

    private void Open(string sku, string payload)
    {
        if (_open != null) return; // one sheet at a time, as the market app shows
        if (!Build()) return;
        _open = (sku, payload);
        var product = _bySku(sku);
        _product!.Text = CPersianConverter.ToPersian(Describe(product));
        _price!.Text = CPersianConverter.ToPersian(product == null ? "" : PersianNumber.Price((decimal)product._price));
        _status!.Text = "";
        _pay!.Interactable = _cancel!.Interactable = true;
        _sheet!.Transform.SetAsLastSibling();
        _sheet.SetActive(true);
    }

    /// <summary>What the sheet calls the product: its coins and hints.</summary>
    public static string Describe(Product? product)
    {
        if (product == null) return "محصول ناشناخته";
        var data = product._itemData;
        var parts = new List<string>();
        if (data.Length > 0 && data[0] > 0) parts.Add(PersianNumber.Of(data[0]) + " سکه");
        if (data.Length > 1 && data[1] > 0) parts.Add(PersianNumber.Of(data[1]) + " فانوس زرد");
        if (data.Length > 2 && data[2] > 0) parts.Add(PersianNumber.Of(data[2]) + " فانوس آبی");
        return parts.Count == 0 ? "بسته‌ی آزمایشی" : "بسته‌ی " + string.Join(" و ", parts);
    }

    private void Pay()
    {
        if (_open is not var (sku, payload)) return;
        _pay!.Interactable = _cancel!.Interactable = false;
        _status!.Text = CPersianConverter.ToPersian(PAYING_TEXT);
        var request = new JsonObject { ["packageName"] = _appPackage, ["productId"] = sku, ["developerPayload"] = payload }.ToJsonString();
        _market.Post(PURCHASE_PATH, request, (status, text) =>
        {
            if (_open == null) return;
            if (status == 200)
            {
                Finish(text);
                return;
            }
            // Nothing was charged: the sheet stays, as the market app's does, to try again or to cancel.
            _status!.Text = CPersianConverter.ToPersian(FAILED_TEXT);
            _pay!.Interactable = _cancel!.Interactable = true;
        });
    }

    private void Cancel()
    {
        if (_open == null || _pay is { Interactable: false }) return;
        Finish(new JsonObject { ["errorCode"] = USER_CANCELED, ["data"] = "user canceled" }.ToJsonString());
    }

    private void Finish(string result)
    {
        Close();
        _onPurchase(result);
    }

    private void Close()
    {
        _open = null;
        _sheet?.SetActive(false);
    }

    // ---- the sheet's objects ----

    private bool Build()
    {
        if (_sheet is { IsDestroyed: false }) return true;
        var canvas = _canvas();
        if (canvas == null) return false;
        var s = _services;
        var root = Ui.Child(canvas, SHEET_NAME);
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = new Color(0.05f, 0.02f, 0.04f, 0.62f); // the app dims the game under it

        var card = Ui.Child(root, "Sheet");
        card.Transform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        card.Transform.Pivot = new Vector2(0.5f, 0);
        card.Transform.AnchoredPosition = Vector2.Zero;
        card.Transform.SizeDelta = new Vector2(0, 780);
        card.AddComponent<Image>().Color = Color.White;

        var band = Ui.Child(card, "MarketBand");
        band.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        band.Transform.Pivot = new Vector2(0.5f, 1);
        band.Transform.SizeDelta = new Vector2(0, 130);
        band.AddComponent<Image>().Color = Color.FromHex("#34a853");
        var title = Ui.Caption(band, "Title", s.Fonts.Bold, 48, Color.White, CPersianConverter.ToPersian(MARKET_TITLE));
        title.Transform.Stretch();

        _product = Ui.Caption(card, "Product", s.Fonts.Bold, 54, Ui.Ink);
        Ui.Place(_product.Transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(980, 90));
        _product.BestFit = true;
        _price = Ui.Caption(card, "Price", s.Fonts.Regular, 62, Color.FromHex("#1f7a4c"));
        Ui.Place(_price.Transform, new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(900, 90));
        _status = Ui.Caption(card, "Status", s.Fonts.Regular, 40, Ui.Ink.WithAlpha(0.7f));
        Ui.Place(_status.Transform, new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(900, 60));

        _pay = Ui.Button(card, s, PAY_NAME, PAY_TEXT, ButtonTint.Teal, new Vector2(420, 140), 56);
        Ui.Place(_pay.Transform, new Vector2(0.5f, 0), new Vector2(230, 150), new Vector2(420, 140));
        _cancel = Ui.Button(card, s, CANCEL_NAME, CANCEL_TEXT, ButtonTint.Cream, new Vector2(420, 140), 56);
        Ui.Place(_cancel.Transform, new Vector2(0.5f, 0), new Vector2(-230, 150), new Vector2(420, 140));
        _pay.OnClick += Pay;
        _cancel.OnClick += Cancel;
        root.SetActive(false);
        _sheet = root;
        return true;
    }
}
