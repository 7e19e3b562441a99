/*
 * Tests store purchases at two depths. The signature theory wires a BazaarHandler to a
 * ReplayedBilling, so the test decides exactly which JSON reaches the handler after the server has
 * signed it. The sheet tests run a whole GameHost whose online client, payment gateway and market
 * all sit on one LoopbackServer, and they step the world until purse and validation queue settle.
 * InitializeAsync has to finish first, because it starts that server and reads the public key that
 * both set-ups receive through a delegate. Game statics are reset before and after each test, and
 * the "Statics" collection keeps these tests from running in parallel with others that touch them.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Game.Vendor;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Vendor;

/// <summary>A billing that hands the handler whatever the test says the market answered.</summary>
internal sealed class ReplayedBilling : IBazaarBilling
{
    /// <summary>
    /// Does nothing until SetResultHandlers swaps in the handler's purchase callback; invoking it
    /// then plays the market's answer. The inventory callback is dropped.
    /// </summary>
    public Action<string> Result { get; private set; } = _ => { };
    /// <summary>
    /// Both purchase methods record here, so a test finds the payload whichever of the two the
    /// handler calls.
    /// </summary>
    public List<string> Payloads { get; } = new();
    public void SetResultHandlers(Action<string> getPurchaseResult, Action<string> getInventoryResult) => Result = getPurchaseResult;
    public void setPublicKey(string publicKey) { }
    public void startIabServiceInBg() { }
    public void PurchaseAndConsume(string sku, string payload) => Payloads.Add(payload);
    public void launchPurchaseFlow(string sku, string payload) => Payloads.Add(payload);
    public void checkHasPurchase(string sku) { }
    public void stopIabHelper() { }
}

/// <summary>The market's billing over the real back end: purchases signed by the market's key on the server,
/// checked by the game before it grants, then validated by the back end.</summary>
[Collection("Statics")]
public sealed class MarketBillingTests : IAsyncLifetime
{
    private static readonly HttpClient Http = new();
    private LoopbackServer _server = null!;
    /// <summary>
    /// Empty until InitializeAsync has read the file. The games and handlers get it as a delegate,
    /// so they see the value at the time they ask.
    /// </summary>
    private string _key = "";

    public async Task InitializeAsync()
    {
        GameRoot.ResetStatics();
        // ShopPack6 is the one pack priced by this reply. The rejection test depends on that price
        // of 1 differing from the one the game reports.
        _server = await LoopbackServer.StartAsync(
            """{"game_data":{"new_update":{"iap_packages":[{"dev_name":"ShopPack6","product_id":"darvolinek.coins.6","price":"1"}]}}}""");
        // The server's folder is known only once StartAsync has returned, and the key file must be
        // there by then or this read throws and the test fails.
        _key = await File.ReadAllTextAsync(Path.Combine(_server.Folder, MarketApi.PUBLIC_KEY_FILE));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        GameRoot.ResetStatics();
    }

    /// <summary>
    /// Builds a game that sells through the Bazaar market and validates against the loopback
    /// server. A test that needs the level offers turns them on.
    /// </summary>
    private GameHost Game(string device = "buyer", bool offers = false) => new(offers: offers,
        online: OnlineDriver.Client(new World(), _server.Address, device: device, gateway: _server.Address),
        vendor: (world, services) => VendorBuilder.Build(world, services, new VendorSettings { Market = BazaarHandler.MARKET_ID, BazaarPublicKey = () => _key }));

    /// <summary>
    /// The cast reaches QueuedTokens and IsValidating. Going through host.Services on each call
    /// means no test holds on to a controller from before a restart.
    /// </summary>
    private static VendorContorller Vendor(GameHost host) => (VendorContorller)host.Services.VendorContorller;

    /// <summary>
    /// Has the server's market sign a purchase and returns its raw JSON, which carries the purchase
    /// as a string in "data" and the signature beside it. A refused request throws here, so it
    /// can't pass for a refusal by the game.
    /// </summary>
    private async Task<string> Signed(string sku, string payload, string package = VendorSettings.APP_PACKAGE)
    {
        using var reply = await Http.PostAsJsonAsync(new Uri(_server.Address, MarketApi.PURCHASE_PATH),
            new { packageName = package, productId = sku, developerPayload = payload });
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync();
    }

    // ---- the signature ----

    [Theory]
    [InlineData("the market's own", true)]
    [InlineData("altered data", false)]
    [InlineData("another key", false)]
    [InlineData("no signature", false)]
    [InlineData("an old answer played again", false)]
    [InlineData("another game's purchase", false)]
    public async Task Only_a_purchase_the_market_signed_for_a_purchase_this_game_started_is_granted(string which, bool granted)
    {
        using var sandbox = new PlatformSandbox();
        PlayerPrefs.OpenDefault();
        var billing = new ReplayedBilling();
        var handler = new BazaarHandler(billing, () => _key, VendorSettings.APP_PACKAGE, () => StandInServices.Instance);
        var grants = new List<string>();
        var vendor = new VendorContorller(handler, () => true);
        // Take-backs land in the same list with a leading "-", so comparing the whole list also
        // catches a grant that was later withdrawn.
        vendor.Initialization((id, _) => grants.Add(id), (id, _) => grants.Add("-" + id), () => "1_1_1", () => { }, new ScriptedValidation());
        // Buying first makes the handler issue a payload, which the signed answer has to carry to
        // count as the answer to this purchase.
        vendor.PurchaseProduct("ShopPack2");
        var payload = Assert.Single(billing.Payloads);

        // These two cases carry a genuine signature: one has a payload this handler never issued,
        // the other a foreign package name. Only the checks on the content can turn them down.
        var answer = JsonNode.Parse(await Signed("darvolinek.coins.2", which == "an old answer played again" ? "paid-long-ago" : payload,
            which == "another game's purchase" ? "another.game" : VendorSettings.APP_PACKAGE))!.AsObject();
        var data = answer["data"]!.GetValue<string>();
        switch (which)
        {
            // Changed after signing, from pack 2 to pack 6, so the signature no longer matches the
            // data.
            case "altered data":
                answer["data"] = data.Replace("darvolinek.coins.2", "darvolinek.coins.6");
                break;
            // Signs the untouched data with a fresh key, leaving the key as the only thing wrong.
            case "another key":
                using (var forger = RSA.Create(2048))
                    answer["signature"] = Convert.ToBase64String(forger.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
                break;
            case "no signature":
                answer.Remove("signature");
                break;
        }
        // Writing the envelope out again does no harm: the signature covers the characters of the
        // "data" string, and those survive parsing and escaping.
        billing.Result(answer.ToJsonString());

        Assert.Equal(granted ? ["ShopPack2"] : [], grants);
        // ScriptedValidation gives no verdict unless told to, so a granted purchase is still
        // waiting in the queue here.
        Assert.Equal(granted ? 1 : 0, vendor.QueuedTokens.Count);
        if (!granted) Assert.Contains(PlatformSandbox.Errors, e => e.Message.Contains("refused"));
    }

    [Fact]
    public void The_market_key_is_made_once_and_one_that_does_not_read_is_kept_beside_a_new_one()
    {
        using var sandbox = new PlatformSandbox();
        var folder = sandbox.PathOf("market");
        var first = MarketApi.PublicKey(MarketApi.LoadOrCreateKey(folder));
        Assert.Equal(first, MarketApi.PublicKey(MarketApi.LoadOrCreateKey(folder)));
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, MarketApi.PUBLIC_KEY_FILE)));

        // Only the private key file is spoiled. The public one still holds the first key, so the
        // check below shows that it gets rewritten.
        File.WriteAllText(Path.Combine(folder, MarketApi.KEY_FILE), "not a key");
        var second = MarketApi.PublicKey(MarketApi.LoadOrCreateKey(folder));
        Assert.NotEqual(first, second);
        Assert.Equal(second, File.ReadAllText(Path.Combine(folder, MarketApi.PUBLIC_KEY_FILE)));
        // Assert.Single demands exactly one set-aside file and returns its path, whose content
        // must be the spoiled text.
        Assert.Equal("not a key", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, MarketApi.KEY_FILE + ".unreadable-*"))));
    }

    // ---- through the sheet ----

    [Fact]
    public void A_purchase_on_the_sheet_is_granted_once_and_validated_by_the_back_end()
    {
        using var host = Game();
        var before = host.Purse;
        host.Manager.PurhcasePack("ShopPack1");
        Assert.True(host.IsShown(MarketSheet.SHEET_NAME));
        host.TapWhenReady(MarketSheet.PAY_NAME);
        // The coins arrive before the back end's verdict, so waiting for the 600 alone would stop
        // while the bill is still queued.
        OnlineDriver.StepUntil(host.World, () => host.Purse.Coins == before.Coins + 600 && Vendor(host).QueuedTokens.Count == 0 && !Vendor(host).IsValidating);
        Assert.False(host.IsShown(MarketSheet.SHEET_NAME));

        host.Restart();
        OnlineDriver.StepUntil(host.World, () => !Vendor(host).IsValidating);
        // A second grant after the restart would show 1200 above the start.
        Assert.Equal(before.Coins + 600, host.Purse.Coins);
    }

    [Fact]
    public void Cancelling_on_the_sheet_buys_nothing()
    {
        using var host = Game();
        var before = host.Purse;
        host.Manager.PurhcasePack("OnTimePack1");
        host.TapWhenReady(MarketSheet.CANCEL_NAME).Wait(0.2f);
        Assert.False(host.IsShown(MarketSheet.SHEET_NAME));
        // Compares the whole purse, not the coins alone, since this pack also gives hints.
        Assert.Equal(before, host.Purse);
        Assert.Empty(Vendor(host).QueuedTokens);
    }

    [Fact]
    public async Task A_market_that_does_not_answer_charges_nothing_and_the_sheet_stays_to_try_again()
    {
        using var host = Game();
        var before = host.Purse;
        host.Manager.PurhcasePack("ShopPack1");
        await _server.Running.DisposeAsync(); // the market goes away while the player looks at the sheet
        host.TapWhenReady(MarketSheet.PAY_NAME);
        // The label is found before the wait and polled. Its text has been through the Persian
        // converter, so the expected text must go through it too.
        var status = host.Shown(MarketSheet.SHEET_NAME)!.Find("Sheet/Status")!.GetComponent<Darvolinek.Engine.UI.Label>()!;
        OnlineDriver.StepUntil(host.World, () => status.Text == Darvolinek.Game.Text.CPersianConverter.ToPersian(MarketSheet.FAILED_TEXT));
        Assert.Equal(before, host.Purse);
        Assert.Empty(Vendor(host).QueuedTokens);

        host.TapWhenReady(MarketSheet.CANCEL_NAME).Wait(0.2f);
        Assert.False(host.IsShown(MarketSheet.SHEET_NAME));
        Assert.Equal(before, host.Purse);
    }

    [Fact]
    public void A_purchase_validated_again_after_a_crash_is_granted_once_and_never_taken_back()
    {
        using var host = Game();
        var before = host.Purse;
        host.Manager.PurhcasePack("ShopPack3");
        host.TapWhenReady(MarketSheet.PAY_NAME);
        // Stops at the grant, before the verdict has been handled, so the bill is still queued
        // when the game goes down.
        OnlineDriver.StepUntil(host.World, () => host.Purse.Coins == before.Coins + 2700);
        // The validation is on its way when the game goes down; its answer reaches a world that no longer runs.
        Assert.Single(Vendor(host).QueuedTokens);
        host.RestartAfterCrash();

        // The back end answers this device's repeat as it answered the first time.
        OnlineDriver.StepUntil(host.World, () => Vendor(host).QueuedTokens.Count == 0 && !Vendor(host).IsValidating);
        // Granting again on the repeated answer would give 5400 above the start, and a take-back
        // would give 0.
        Assert.Equal(before.Coins + 2700, host.Purse.Coins);
    }

    [Fact]
    public void A_purchase_the_back_end_rejects_is_taken_back_once()
    {
        using var host = Game();
        // From an empty purse the pack brings exactly 28000 coins, and a full take-back leaves
        // exactly 0.
        host.SetPurse(0, 0, 0);
        // The back end sells this pack for 1 toman; a purchase reported at the game's built-in price is not one.
        host.Manager.PurhcasePack("ShopPack6");
        host.TapWhenReady(MarketSheet.PAY_NAME);
        // The grant is awaited first because the queue is also empty before the purchase; the next
        // wait alone could end at once.
        OnlineDriver.StepUntil(host.World, () => host.Purse.Coins == 28000);
        OnlineDriver.StepUntil(host.World, () => Vendor(host).QueuedTokens.Count == 0 && !Vendor(host).IsValidating);
        Assert.Equal(0, host.Purse.Coins);
        Assert.Equal(1, host.Sdks.Calls.Count(c => c.StartsWith("ShopRemoveCoin", StringComparison.Ordinal)));

        host.Restart();
        OnlineDriver.StepUntil(host.World, () => !Vendor(host).IsValidating);
        Assert.Equal(0, host.Purse.Coins);
    }

    [Fact]
    public void A_pack_bought_from_a_level_s_offer_closes_the_offer_and_the_game_goes_on()
    {
        using var host = Game(offers: true);
        var level = host.Level(0, 2, 3);
        host.ResumeAt(level);
        var remote = new Inventory.FakeRemoteConfig();
        remote.Packages["StarterPack"] = """{"product_id": "darvolinek.starter.remote", "price": "19000", "coin": 500, "y_lantern": 3, "b_lantern": 2,""" +
                                         """ "y_lantern_des": "۳ فانوس زرد", "b_lantern_des": "", "percent_des": "٪۴۰", "active": "1"}""";
        // Has to be in place before the level is solved, because the offer opens after the win
        // dialog and shows this package.
        host.Services.RemoteConfig = remote;
        host.SolveLevel().LeaveWinDialog();
        host.StepUntil(() => host.IsShown("StarterPackInfo"), GameHost.PATIENCE, "the starter pack");
        // Taken once the win dialog is gone, so whatever the level paid is already counted and the
        // later difference is the pack's alone.
        var before = host.Purse;

        host.TapWhenReady("BuyButton");
        // The remote price of 19000 in Persian digits with a thousands separator, which shows that
        // the sheet charges the offer's price.
        Assert.Contains("۱۹٬۰۰۰", host.Shown(MarketSheet.SHEET_NAME)!.Find("Sheet/Price")!.GetComponent<Darvolinek.Engine.UI.Label>()!.Text);
        host.TapWhenReady(MarketSheet.PAY_NAME);
        OnlineDriver.StepUntil(host.World, () => host.Purse != before);
        // The back end's package, not the built-in one; a starter pack gives no blue lanterns.
        Assert.Equal((before.Coins + 500, before.FirstHints + 3, before.SecondHints), host.Purse);
        host.StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "the next level");
        Assert.False(host.IsShown("StarterPackInfo"));
        // The level after (0, 2, 3), so the purchase neither replays the solved level nor skips
        // one.
        Assert.Equal(host.Level(0, 2, 4), host.CurrentLevel);
    }
}
