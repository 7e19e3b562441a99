/*
 * Tests VendorContorller alone, with a scripted market on one side and a scripted back end on the
 * other. A test calls Report to say something was bought, reads _grants for what the game was
 * given or lost, and uses Answer to deliver the verdict on the latest validation request. Start
 * stands for a launch of the game: it replaces the market and the controller, while the grants,
 * the back end's requests and the stored PlayerPrefs carry over. Lists and counts therefore add up
 * over all the starts within one test.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Game.Vendor;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Vendor;

/// <summary>A market that reports what the test says, and remembers what it was asked to buy.</summary>
internal sealed class ScriptedMarket(bool hasValidation = true) : IMarketHandler
{
    private readonly Dictionary<string, Product> _products = new();
    public List<string> Bought { get; } = new();
    /// <summary>
    /// Null until the controller initializes the market, so Report works only after that.
    /// </summary>
    public IBillingService? Billing { get; private set; }

    public string MarketId => "Bazaar";
    public string VendorPackageName => "test.market";
    public string VendorLink => "https://market.test/app";
    public IReadOnlyDictionary<string, Product> ProductsTable => _products;
    public bool HasValidation => hasValidation;

    public void Initialization(IBillingService billingService, IValidationService validationService)
    {
        // Filled from the game's own Bazaar configuration, so the store ids, prices and amounts
        // the tests expect are the ones in that file.
        _products.Clear();
        foreach (var p in VendorConfigurationObject.Load(VendorConfigurationObject.BAZAAR)!._products) _products[p._itemId] = p;
        Billing = billingService;
    }

    public void OpenPage() { }
    public void RateUs() { }
    /// <summary>
    /// Notes the price in the table at the moment of buying, which lets a test see whether an
    /// altered price took effect. An item missing from the table throws.
    /// </summary>
    public void TryBuyAndConsumeProduct(string itemId, string payload) => Bought.Add($"{itemId} {_products[itemId]._price}");
    public void TryBuyProduct(string sku, string payload) { }
    public void RefreshPruchases(string sku) { }
    public void Dispose() { }

    /// <summary>The market says <paramref name="sku"/> was bought under <paramref name="token"/>.</summary>
    public void Report(string sku, string token) =>
        Billing!.PurchasedSuccessful(new Purchase { productId = sku, purchaseToken = token, purchaseTime = "1700000000000" });
}

/// <summary>A back end whose verdicts the test gives, one request at a time.</summary>
internal sealed class ScriptedValidation : IValidationService, IOnlineService
{
    /// <summary>
    /// Keeps both callbacks of each request, so a test chooses when the verdict comes and can
    /// deliver an old one again.
    /// </summary>
    public List<(string Token, string Id, float Price, string Market, string Level, Action<string, string>? Ok, Action<int, string, string>? Failed)> Asked { get; } = new();

    public void TryToValidatePurhcase(string purchaseToken, string purchaseId, float price, long purhcaseDate, string marketId,
        string level, Action<string, string>? onValidationSuccess, Action<int, string, string>? onValidationFailed) =>
        Asked.Add((purchaseToken, purchaseId, price, marketId, level, onValidationSuccess, onValidationFailed));

    /// <summary>Answers the latest request: 200 for "true", else the status.</summary>
    public void Answer(int status)
    {
        // Takes the last request even if it was answered before, and throws when there is none.
        var (token, id, _, _, _, ok, failed) = Asked[^1];
        if (status == 200) ok!(token, id);
        else failed!(status, token, id);
    }

    public (int Status, string Text) TryToConsumeZarinpalPurchase(string merchantId, long price, string purchaseToken) => (417, "");
    public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed) { }
    public void TryCallDoneInitAPI(Action onSuccess) { }
}

/// <summary>The controller between the grant routines and a market with validation: what is granted, what is
/// queued and asked, and what is taken back, across restarts of the queue.</summary>
[Collection("Statics")]
public sealed class VendorContorllerTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();
    private readonly List<string> _grants = new();
    private readonly ScriptedValidation _backend = new();
    private ScriptedMarket _market = null!;
    private VendorContorller _vendor = null!;
    /// <summary>
    /// Read through a delegate on each check, so a test can cut the connection without a new
    /// controller.
    /// </summary>
    private bool _connected = true;
    private int _noInternet;

    public VendorContorllerTests()
    {
        GameRoot.ResetStatics();
        // The data folder must point into the sandbox before PlayerPrefs opens, so that the stored
        // queue starts empty and stays out of other tests.
        DataFolder.Use(_sandbox.Folder);
        PlayerPrefs.OpenDefault();
        Start();
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    // A start of the game: a new controller on the stored queue.
    private void Start(string device = "device-1")
    {
        // The device id is a parameter because the stored queue is tied to it: the same id finds
        // the bills again, another one does not.
        _market = new ScriptedMarket();
        _vendor = new VendorContorller(_market, () => _connected, () => device);
        // A grant is written as "+ShopPack1 600" and a take-back as "-ShopPack1 600", in the order
        // they happen.
        _vendor.Initialization((id, data) => _grants.Add($"+{id} {string.Join(",", data)}"), (id, data) => _grants.Add($"-{id} {string.Join(",", data)}"),
            () => "2_1_4", () => _noInternet++, _backend);
    }

    [Fact]
    public void Two_purchases_in_a_row_are_both_queued_and_the_second_is_asked_about_after_the_first_s_answer()
    {
        _market.Report("darvolinek.coins.1", "t1");
        _market.Report("darvolinek.once.1", "t2");
        // Both packs are granted on the market's report, before any verdict. The market speaks in
        // store ids, the grants in the game's item ids.
        Assert.Equal(["+ShopPack1 600", "+OnTimePack1 1200,5"], _grants);
        Assert.Equal(["t1", "t2"], _vendor.QueuedTokens);
        // Only t1 has been asked about; t2 waits in the queue until that request is answered.
        var first = Assert.Single(_backend.Asked);
        Assert.Equal(("t1", "darvolinek.coins.1", 5000f, "Bazaar", "2_1_4"), (first.Token, first.Id, first.Price, first.Market, first.Level));

        _backend.Answer(200);
        Assert.Equal(["t1", "t2"], _backend.Asked.Select(a => a.Token));
        _backend.Answer(200);
        Assert.Empty(_vendor.QueuedTokens);
        Assert.Equal(2, _grants.Count); // nothing taken back
    }

    [Theory]
    [InlineData(204, true, true)] // not valid: taken back, the next bill is asked at once
    [InlineData(208, true, false)] // another device's token: taken back, the next waits for the next check
    [InlineData(417, false, false)] // no verdict: kept, asked again at the next check
    [InlineData(500, false, false)]
    public void A_verdict_takes_back_or_keeps_the_bill_and_moves_on_as_it_should(int status, bool takenBack, bool nextAtOnce)
    {
        // Two bills are needed to tell the cases apart: the verdict falls on t1, and t2 shows
        // whether the controller moves on by itself.
        _market.Report("darvolinek.offer", "t1");
        _market.Report("darvolinek.coins.2", "t2");
        _backend.Answer(status);

        // A rejected t1 takes back the amounts it granted (1200,6,3) and leaves ShopPack2 alone.
        // With 417 or 500 nothing is withdrawn.
        Assert.Equal(takenBack ? ["+LimitedOfferPack 1200,6,3", "+ShopPack2 1300", "-LimitedOfferPack 1200,6,3"] : ["+LimitedOfferPack 1200,6,3", "+ShopPack2 1300"], _grants);
        Assert.Equal(takenBack ? ["t2"] : ["t1", "t2"], _vendor.QueuedTokens);
        Assert.Equal(nextAtOnce ? 2 : 1, _backend.Asked.Count);
        // With 204 the controller is already busy with t2; in the other cases it is idle until the
        // next check.
        Assert.Equal(nextAtOnce, _vendor.IsValidating);

        // Focus comes back: what is still queued is asked about, the oldest first.
        if (!nextAtOnce) _vendor.ValidationCheck();
        Assert.Equal(takenBack ? "t2" : "t1", _backend.Asked[^1].Token);

        // A late repeat of the same rejection takes nothing back a second time.
        if (takenBack)
        {
            // Calls the first request's callback directly, since Answer would reach only the
            // latest request. The bill has left the queue, so the count of take-backs stays at
            // one.
            _backend.Asked[0].Failed!(status, "t1", "darvolinek.offer");
            Assert.Single(_grants, g => g.StartsWith('-'));
        }
    }

    [Fact]
    public void The_queue_survives_a_restart_and_is_asked_about_on_start()
    {
        _market.Report("darvolinek.coins.3", "t1");
        // No verdict, so the bill stays stored for the next start.
        _backend.Answer(417);

        Start();
        Assert.Equal(["t1"], _vendor.QueuedTokens);
        Assert.Equal(["t1", "t1"], _backend.Asked.Select(a => a.Token));
        // Item, price and level match the purchase although the controller is new, so they come
        // back with the stored bill.
        Assert.Equal(("darvolinek.coins.3", 19000f, "2_1_4"), (_backend.Asked[^1].Id, _backend.Asked[^1].Price, _backend.Asked[^1].Level));
        _backend.Answer(200);

        Start();
        Assert.Empty(_vendor.QueuedTokens);
        // One request before the restart and one after it; the third start finds an empty queue
        // and asks nothing.
        Assert.Equal(2, _backend.Asked.Count);
        // Loading a stored bill asks for its verdict again but does not grant the pack again.
        Assert.Single(_grants);
    }

    [Fact]
    public void A_queue_stored_under_another_device_s_key_or_edited_by_hand_reads_as_empty()
    {
        _market.Report("darvolinek.coins.1", "t1");
        Start(device: "device-2");
        Assert.Empty(_vendor.QueuedTokens);

        // Back on the first device the bill is still there, so reading the queue under another key
        // had not wiped it.
        Start();
        Assert.Equal(["t1"], _vendor.QueuedTokens);
        // Edits the stored price from 5000 to 1 and keeps the device, so the changed text alone
        // makes the queue unreadable.
        PlayerPrefs.SetString(BillQueue.KEY, PlayerPrefs.GetString(BillQueue.KEY).Replace("5000", "1"));
        Start();
        Assert.Empty(_vendor.QueuedTokens);
    }

    [Fact]
    public void A_report_of_an_unknown_store_id_grants_and_queues_nothing()
    {
        _market.Report("not.ours", "t1");
        Assert.Empty(_grants);
        Assert.Empty(_vendor.QueuedTokens);
        Assert.Empty(_backend.Asked);
    }

    [Fact]
    public void Without_a_connection_buying_shows_the_no_connection_popup_and_asks_the_market_nothing()
    {
        _connected = false;
        _vendor.PurchaseProduct("ShopPack1");
        // The popup was shown once and the market was not asked to buy anything.
        Assert.Equal((1, 0), (_noInternet, _market.Bought.Count));

        _connected = true;
        _vendor.AlterProduct("ShopPack1", "", 1, [1]); // no store id: not a package, nothing changes
        _vendor.PurchaseProduct("ShopPack1");
        _vendor.AlterProduct("ShopPack1", "remote.coins.1", 12000, [700]);
        _vendor.PurchaseProduct("ShopPack1");
        // The first buy still has the built-in price, because the call without a store id was
        // ignored. The second has the altered one.
        Assert.Equal(["ShopPack1 5000", "ShopPack1 12000"], _market.Bought);
        // The item can now be found by its new store id, which a report from the market would
        // carry.
        Assert.Equal("ShopPack1", _vendor.GetProductByProductId("remote.coins.1")?._itemId);
    }
}
