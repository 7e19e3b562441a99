/*
 * Runs purchases end to end against a loopback back end that also acts as the payment gateway. The
 * game asks for a payment, PaymentLinks catches the page's address, the test pays there over HTTP
 * or in Chromium, and stepping the world lets the game learn the outcome, verify it and grant the
 * coins. A second class swaps the gateway for a blocking stub to check which thread does what.
 * Both use process-wide state, so they reset the game's statics before and after and belong to the
 * Statics collection.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Game.Vendor;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Vendor;

/// <summary>Records the addresses the game opens, and whether the payment was already kept when it did.</summary>
internal sealed class PaymentLinks : ILinkOpener
{
    public List<(string Url, bool Kept)> Opened { get; } = new();

    /// <summary>
    /// Asks whether the payment is kept at the moment of the call, because a check made after the
    /// purchase could not show which came first.
    /// </summary>
    public bool Open(string url)
    {
        // The authority, the key a payment is kept under, is the last segment of the address: one
        // ending in /A1 gives A1.
        var authority = url[(url.LastIndexOf('/') + 1)..];
        Opened.Add((url, GatewayPayments.IsOpen(authority)));
        return true;
    }
}

/// <summary>Buying through the payment gateway, with our back end as the gateway: the game opens a payment,
/// keeps it, opens its page, learns how it ended, verifies it and grants it once, crash or no crash.</summary>
[Collection("Statics")]
public sealed class GatewayPurchaseTests(ChromiumFixture chromium) : IAsyncLifetime, IClassFixture<ChromiumFixture>
{
    private static readonly HttpClient Http = new();
    private LoopbackServer _server = null!;
    private readonly PaymentLinks _links = new();

    public async Task InitializeAsync()
    {
        GameRoot.ResetStatics();
        // A 50 ms interval lets the game notice an outcome quickly, and the fixed 300 ms waits
        // below leave room for about six polls.
        ZarinpalBridge.PollInterval = TimeSpan.FromMilliseconds(50);
        _server = await LoopbackServer.StartAsync(Merchant.CONFIGURATION);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        GameRoot.ResetStatics();
    }

    /// <summary>
    /// The online service and the gateway share the loopback address, and the recording opener
    /// replaces the link service, so the address is kept for the test to visit.
    /// </summary>
    private GameHost Game() => new(
        online: OnlineDriver.Client(new World(), _server.Address, gateway: _server.Address),
        vendor: (world, services) =>
        {
            services.Links = _links;
            return VendorBuilder.Build(world, services, new VendorSettings { Market = ZarinpalHandler.MARKET_ID, MerchantId = Merchant.ID });
        });

    // Buys the pack and waits for its page to be opened; the page's address.
    private string Open(GameHost host, string itemId)
    {
        // The count is taken before buying, so the wait ends on this purchase's page and not on
        // one opened earlier. Opening needs a reply from the back end, so the world is stepped
        // until it arrives.
        var opened = _links.Opened.Count;
        host.Manager.PurhcasePack(itemId);
        OnlineDriver.StepUntil(host.World, () => _links.Opened.Count > opened);
        var (url, kept) = _links.Opened[^1];
        Assert.True(kept, "the payment was kept before its page opened");
        Assert.StartsWith(new Uri(_server.Address, PaymentPageApi.PAGE_PATH).ToString(), url);
        return url;
    }

    // The payer's browser, without one: the page's own form, posted.
    private static async Task<string> Submit(string url, string card = PaymentPageApi.CARD_PAYS, string action = "pay")
    {
        using var reply = await Http.PostAsync(url, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["card"] = card, ["cvv2"] = "123", ["month"] = "07", ["year"] = "29", ["pin"] = "123456", ["action"] = action,
        }));
        // Status and body are joined into one string, such as "200 <page>", so a failed Contains
        // shows both.
        return $"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}";
    }

    /// <summary>
    /// Steps for a span of real time, for checks that something does not happen and so offer no
    /// condition to wait on. The pause leaves time for HTTP replies between frames; 300 ms gives at
    /// most about 60 steps.
    /// </summary>
    private static void StepFor(World world, TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            world.Step(1 / 30f);
            System.Threading.Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The button value is also the element id that gets clicked. The cancel row has no card
    /// because the form is left unfilled, and only the paid row expects coins.
    /// </summary>
    [ChromiumTheory]
    [InlineData(PaymentPageApi.CARD_PAYS, "pay", PaymentPageApi.PAID_TEXT, 600)]
    [InlineData(PaymentPageApi.CARD_REFUSED, "pay", PaymentPageApi.REFUSED_TEXT, 0)]
    [InlineData(PaymentPageApi.CARD_TIMES_OUT, "pay", PaymentPageApi.EXPIRED_TEXT, 0)]
    [InlineData("", "cancel", PaymentPageApi.CANCELLED_TEXT, 0)]
    public async Task A_payment_on_the_page_in_the_browser_is_granted_only_when_paid(string card, string button, string outcome, int coins)
    {
        using var host = Game();
        var before = host.Purse.Coins;
        var url = Open(host, "ShopPack1");

        var page = await chromium.NewPageAsync(new() { ViewportSize = new() { Width = 480, Height = 860 }, Locale = "fa-IR" });
        await using (page.Context)
        {
            await page.GotoAsync(url);
            Assert.Contains("۵٬۰۰۰ تومان", await page.InnerTextAsync("#amount"));
            if (button == "pay")
            {
                await page.FillAsync("#card", card);
                await page.FillAsync("#cvv2", "123");
                await page.FillAsync("#month", "07");
                await page.FillAsync("#year", "29");
                await page.FillAsync("#pin", "123456");
                // A screenshot is taken only when the variable names a folder, and only for the
                // paying card, so the other rows do not overwrite it.
                if (Environment.GetEnvironmentVariable("DARVOLINEK_SHOTS") is { Length: > 0 } shots && card == PaymentPageApi.CARD_PAYS)
                    await page.ScreenshotAsync(new() { Path = Path.Combine(shots, "vendor-payment-page.png"), FullPage = true });
            }
            await page.ClickAsync("#" + button);
            Assert.Equal(outcome, (await page.InnerTextAsync("#outcome")).Trim());
        }

        // Paid, refused, expired or cancelled, the payment must leave the kept list. Stepping on
        // for 300 ms afterwards gives a late or repeated grant the chance to show in the purse.
        OnlineDriver.StepUntil(host.World, () => GatewayPayments.All().Count == 0);
        StepFor(host.World, TimeSpan.FromMilliseconds(300));
        Assert.Equal(before + coins, host.Purse.Coins);
    }

    [Fact]
    public async Task A_card_the_bank_does_not_know_keeps_the_payment_open_on_its_page()
    {
        using var host = Game();
        var url = Open(host, "ShopPack1");
        Assert.Contains(PaymentPageApi.UNKNOWN_CARD_TEXT, await Submit(url, "5022291099999999"));
        Assert.Contains(PaymentPageApi.BAD_CARD_TEXT, await Submit(url, "1234"));
        StepFor(host.World, TimeSpan.FromMilliseconds(300));
        // The game has polled since both rejected cards and still keeps the payment, so the same
        // page can take a good card next.
        Assert.Single(GatewayPayments.All());
        Assert.Contains(PaymentPageApi.PAID_TEXT, await Submit(url));
    }

    [Fact]
    public async Task A_price_from_the_back_end_is_the_price_asked_and_verified()
    {
        using var host = Game();
        var before = host.Purse.Coins;
        // Both values differ from the pack's usual 5,000 toman and 600 coins, so the page and the
        // purse show that the altered product was used throughout.
        host.Services.VendorContorller.AlterProduct("ShopPack1", "darvolinek.coins.1", 12000m, [700]);
        var url = Open(host, "ShopPack1");
        Assert.Contains("۱۲٬۰۰۰ تومان", await Http.GetStringAsync(url));
        Assert.Contains(PaymentPageApi.PAID_TEXT, await Submit(url));
        OnlineDriver.StepUntil(host.World, () => host.Purse.Coins == before + 700);
    }

    [Theory]
    [InlineData(false)] // paid, and the game went down before it heard
    [InlineData(true)] // paid and verified, and the game went down before it granted
    public async Task A_payment_paid_before_a_crash_is_granted_once_on_the_next_start(bool verifiedBeforeTheCrash)
    {
        using var host = Game();
        var before = host.Purse.Coins;
        var url = Open(host, "ShopPack2");
        var authority = url[(url.LastIndexOf('/') + 1)..];
        Assert.Contains(PaymentPageApi.PAID_TEXT, await Submit(url));
        // The test verifies in the game's place, leaving the gateway's record verified while the
        // game still holds the payment as open. The game's own verification then comes second and
        // must still lead to the grant.
        if (verifiedBeforeTheCrash)
        {
            var verified = await Merchant.Post(_server.Address, GatewayApi.VERIFICATION_PATH, OnlineService.PaymentVerificationBody(Merchant.ID, 10000, authority));
            Assert.Equal(GatewayApi.OK, verified.Body.GetProperty("Status").GetInt32());
        }
        host.RestartAfterCrash();
        // Starting up grants nothing by itself; the coins come once stepping has let the gateway
        // answer.
        Assert.Equal(before, host.Purse.Coins);

        OnlineDriver.StepUntil(host.World, () => GatewayPayments.All().Count == 0);
        Assert.Equal(before + 1300, host.Purse.Coins);

        // The first restart removed the kept payment, so another start has nothing to resume: the
        // gain stays 1300 and does not become 2600.
        host.RestartAfterCrash();
        StepFor(host.World, TimeSpan.FromMilliseconds(500));
        Assert.Equal(before + 1300, host.Purse.Coins);
    }

    [Fact]
    public void A_payment_the_gateway_will_not_open_opens_no_page_and_grants_nothing()
    {
        using var host = new GameHost(
            online: OnlineDriver.Client(new World(), _server.Address, gateway: _server.Address),
            vendor: (world, services) =>
            {
                services.Links = _links;
                return VendorBuilder.Build(world, services, new VendorSettings { Market = ZarinpalHandler.MARKET_ID, MerchantId = "not-a-merchant-of-ours" });
            });
        var before = host.Purse;
        host.Manager.PurhcasePack("ShopPack1");
        // With no page and no coins to wait for, the logged error is the sign that the refusal has
        // reached the game.
        OnlineDriver.StepUntil(host.World, () => Darvolinek.Engine.Platform.ErrorLog.Recent.Any(e => e.Message.Contains("PaymentRequestError")));
        Assert.Empty(_links.Opened);
        Assert.Empty(GatewayPayments.All());
        Assert.Equal(before, host.Purse);
    }
}

/// <summary>The verification of a paid payment may take its whole time-out: the game's frames go on meanwhile,
/// and the grant comes on the game thread once the gateway has answered.</summary>
[Collection("Statics")]
public sealed class GatewayVerificationThreadTests : IDisposable
{
    private readonly Darvolinek.Tests.Engine.Platform.PlatformSandbox _sandbox = new();

    /// <summary>
    /// The data folder is pointed at the sandbox before the preferences are opened, so that they
    /// open there and not in the folder used before.
    /// </summary>
    public GatewayVerificationThreadTests()
    {
        GameRoot.ResetStatics();
        Darvolinek.Engine.Platform.DataFolder.Use(_sandbox.Folder);
        Darvolinek.Engine.Platform.PlayerPrefs.OpenDefault();
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Stands in for both services the vendor needs; only the consume call does anything, and the
    /// validation and start-up calls never call back.
    /// </summary>
    private sealed class SlowGateway : IValidationService, IOnlineService
    {
        public readonly System.Threading.ManualResetEventSlim Answer = new();
        public int? Thread;
        public void TryToValidatePurhcase(string purchaseToken, string purchaseId, float price, long purhcaseDate, string marketId,
            string level, Action<string, string>? onValidationSuccess, Action<int, string, string>? onValidationFailed) { }
        public (int Status, string Text) TryToConsumeZarinpalPurchase(string merchantId, long price, string purchaseToken)
        {
            this.Thread = Environment.CurrentManagedThreadId;
            // Blocks the calling thread until the test sets Answer. The ten-second limit lets a
            // run end even if that never happens.
            Answer.Wait(TimeSpan.FromSeconds(10));
            return (200, "{}");
        }
        public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
            Action<string, int> onSuccess, Action<int, string?> onFailed) { }
        public void TryCallDoneInitAPI(Action onSuccess) { }
    }

    [Fact]
    public void A_slow_verification_holds_no_frame_and_its_grant_comes_on_the_game_thread()
    {
        var world = new World();
        var gateway = new SlowGateway();
        var handler = new ZarinpalHandler(new ZarinpalBridge(new MarketExchange(ServerAddress.None, world), () => StandInServices.Instance),
            Merchant.ID, VendorSettings.APP_PACKAGE, world, () => StandInServices.Instance);
        var vendor = new VendorContorller(handler, () => true);
        var grants = new List<(string, int)>();
        vendor.Initialization((id, _) => grants.Add((id, Environment.CurrentManagedThreadId)), (_, _) => { }, () => "", () => { }, gateway);
        // The payment has to be open under the authority named in the success message below, with
        // the same product and price, as it would be after a real request.
        GatewayPayments.Open("A1", new GatewayPayment("darvolinek.coins.1", 5000, 0));

        var started = DateTime.UtcNow;
        handler.OnPurchaseSucceed("""{"sku":"darvolinek.coins.1","authority":"A1","price":"5000"}""");
        for (var i = 0; i < 10; i++) world.Step(1 / 30f);
        // The gateway is still holding its answer here. Had the verification run on this thread,
        // the success call or a step would have waited up to ten seconds and broken the two-second
        // limit.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2));
        Assert.Empty(grants);

        gateway.Answer.Set();
        OnlineDriver.StepUntil(world, () => grants.Count > 0);
        // The callback noted the thread it ran on, so this checks two things: the product id was
        // mapped to its shop pack, and the grant ran on the thread that steps the world.
        Assert.Equal([("ShopPack1", Environment.CurrentManagedThreadId)], grants);
        Assert.NotEqual(Environment.CurrentManagedThreadId, gateway.Thread);
        Assert.False(GatewayPayments.IsOpen("A1"));

        // The same success told again (the plugin repeats itself) grants nothing more.
        handler.OnPurchaseSucceed("""{"sku":"darvolinek.coins.1","authority":"A1","price":"5000"}""");
        OnlineDriver.StepUntil(world, () => true);
        // Answer stays set, so a second verification would return at once. The sleep gives it time
        // to finish in the background, and the steps after it would deliver a second grant if
        // there were one.
        System.Threading.Thread.Sleep(100);
        for (var i = 0; i < 5; i++) world.Step(1 / 30f);
        Assert.Single(grants);
    }
}
