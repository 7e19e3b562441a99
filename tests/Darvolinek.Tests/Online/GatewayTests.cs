/*
 * Takes payments through the gateway from opening to verification, with the server and the game's
 * client talking over loopback HTTP. Merchant plays the two outside roles: Open gets an authority
 * for an amount, and Pay completes it as the payer. The game then calls
 * TryToConsumeZarinpalPurchase with merchant, amount and authority, and gets back a status and a
 * text. The order matters, because a verification succeeds only after Pay. The last class checks
 * where the known merchants come from and which gateway the game uses by default.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Server;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Engine.Platform;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>What a merchant does with our gateway, over plain HTTP: open a payment, have the payer complete it.</summary>
internal static class Merchant
{
    public const string ID = "7d31e0b2-94fa-4c6d-8e25-1b9f07a3c4d8";
    public const string OTHER = "0b6c2f4e-1d3a-4e8b-9f70-5a2c8d1e6b93";
    /// <summary>
    /// With two dollar signs single braces are plain JSON and only double ones insert a value.
    /// </summary>
    public static readonly string CONFIGURATION = $$"""{"merchant_ids":["{{ID}}","{{OTHER}}"]}""";

    private static readonly HttpClient Http = new();

    /// <summary>
    /// Returns refusals like any other reply, without throwing, so tests can look at both the HTTP
    /// status and the body. The body must be JSON even for a refusal, or parsing throws.
    /// </summary>
    public static async Task<(HttpStatusCode Http, JsonElement Body)> Post(Uri gateway, string path, string json)
    {
        using var reply = await Http.PostAsync(new Uri(gateway, path), new StringContent(json, Encoding.UTF8, "application/json"));
        var text = await reply.Content.ReadAsStringAsync();
        return (reply.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>A new payment's authority.</summary>
    public static async Task<string> Open(Uri gateway, long amount, string merchant = ID)
    {
        var (status, body) = await Post(gateway, GatewayApi.REQUEST_PATH,
            JsonSerializer.Serialize(new { MerchantID = merchant, Amount = amount, Description = "بسته", CallbackURL = "http://127.0.0.1/back" }));
        // Success is asserted here, so a request that is expected to be refused has to go through
        // Post instead.
        Assert.Equal((HttpStatusCode.OK, GatewayApi.OK), (status, body.GetProperty("Status").GetInt32()));
        return body.GetProperty("Authority").GetString()!;
    }

    /// <summary>The payer completes the payment.</summary>
    public static async Task Pay(Uri gateway, string authority)
    {
        var (status, _) = await Post(gateway, GatewayApi.CONFIRM_PATH, JsonSerializer.Serialize(new { Authority = authority }));
        Assert.Equal(HttpStatusCode.OK, status);
    }
}

/// <summary>The game's verification of a payment (the real client, blocking as the purchase flow calls it)
/// against our back end as the gateway.</summary>
[Collection("Statics")]
public sealed class GatewayTests : IAsyncLifetime
{
    private readonly PlatformSandbox _sandbox = new();
    private readonly World _world = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        _server = await LoopbackServer.StartAsync(Merchant.CONFIGURATION);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Builds a new client on each call, so a second verification in a test does not go through the
    /// object that made the first.
    /// </summary>
    private OnlineService Game() => Client(_world, null, gateway: _server.Address);

    /// <summary>
    /// Another merchant's payment gets the same answer as an authority that does not exist, so the
    /// reply does not reveal that the payment is there. The store does tell the two apart; the
    /// gateway's answer does not.
    /// </summary>
    [Theory]
    [InlineData("unknown authority", HttpStatusCode.NotFound, GatewayApi.NO_SUCH_PAYMENT)]
    [InlineData("wrong amount", HttpStatusCode.Conflict, GatewayApi.WRONG_AMOUNT)]
    [InlineData("unknown merchant", HttpStatusCode.Forbidden, GatewayApi.UNKNOWN_MERCHANT)]
    [InlineData("another merchant's payment", HttpStatusCode.NotFound, GatewayApi.NO_SUCH_PAYMENT)]
    [InlineData("not paid", HttpStatusCode.PaymentRequired, GatewayApi.NOT_PAID)]
    public async Task A_payment_that_is_not_a_paid_one_of_this_merchant_and_amount_is_not_verified(string wrong, HttpStatusCode http, int status)
    {
        var authority = await Merchant.Open(_server.Address, 15000);
        // The payment is left unpaid only in the case about that. In the others it is paid, so the
        // one wrong value is the only cause of the refusal.
        if (wrong != "not paid") await Merchant.Pay(_server.Address, authority);
        var (merchant, amount, sent) = wrong switch
        {
            "unknown authority" => (Merchant.ID, 15000L, "A" + new string('0', 35)),
            "wrong amount" => (Merchant.ID, 1500L, authority),
            "unknown merchant" => ("11111111-2222-3333-4444-555555555555", 15000L, authority),
            "another merchant's payment" => (Merchant.OTHER, 15000L, authority),
            _ => (Merchant.ID, 15000L, authority),
        };

        // What the gateway answers, and what the game makes of it: a failed exchange, never a verified payment.
        var raw = await Merchant.Post(_server.Address, GatewayApi.VERIFICATION_PATH, OnlineService.PaymentVerificationBody(merchant, amount, sent));
        Assert.Equal((http, status), (raw.Http, raw.Body.GetProperty("Status").GetInt32()));
        // Whatever the gateway's own status was, 402, 403, 404 or 409, the game's caller sees 417.
        Assert.Equal(417, Game().TryToConsumeZarinpalPurchase(merchant, amount, sent).Status);

        // The refusals spent nothing: the payment, once paid, is still verified for its own merchant and amount.
        if (wrong == "not paid") await Merchant.Pay(_server.Address, authority);
        Assert.Equal(200, Game().TryToConsumeZarinpalPurchase(Merchant.ID, 15000, authority).Status);
    }

    [Fact]
    public async Task A_paid_payment_is_verified_and_a_repeat_says_so_with_the_same_reference()
    {
        var authority = await Merchant.Open(_server.Address, 15000);
        await Merchant.Pay(_server.Address, authority);

        // The payment was opened with the lower-case id, so this also shows that the letter case
        // of a merchant id does not matter.
        var (status, text) = Game().TryToConsumeZarinpalPurchase(Merchant.ID.ToUpperInvariant(), 15000, authority);
        Assert.Equal(200, status);
        var first = JsonDocument.Parse(text).RootElement;
        Assert.Equal(GatewayApi.OK, first.GetProperty("Status").GetInt32());

        var (again, repeatText) = Game().TryToConsumeZarinpalPurchase(Merchant.ID, 15000, authority);
        var repeat = JsonDocument.Parse(repeatText).RootElement;
        // A repeat is a success for the game too, with 200. Only the Status in the body tells it
        // from the first verification, so a purchase flow interrupted after verifying can ask
        // again.
        Assert.Equal((200, GatewayApi.ALREADY_VERIFIED), (again, repeat.GetProperty("Status").GetInt32()));
        Assert.Equal(first.GetProperty("RefID").GetInt64(), repeat.GetProperty("RefID").GetInt64());
    }

    /// <summary>
    /// The amount has to be a JSON whole number above zero: 0, the string "15000" and 150.5 are all
    /// refused. The callback must be present and be a web address, so a javascript one is refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("""{"MerchantID":"M","Amount":15000,"Description":"d"}""", HttpStatusCode.BadRequest)] // no callback
    [InlineData("""{"MerchantID":"M","Amount":0,"Description":"d","CallbackURL":"http://a/"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"MerchantID":"M","Amount":"15000","Description":"d","CallbackURL":"http://a/"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"MerchantID":"M","Amount":150.5,"Description":"d","CallbackURL":"http://a/"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"MerchantID":"M","Amount":15000,"Description":"d","CallbackURL":"javascript:alert(1)"}""", HttpStatusCode.BadRequest)]
    [InlineData("""["not an object"]""", HttpStatusCode.BadRequest)]
    [InlineData("""{"MerchantID":"not-ours","Amount":15000,"Description":"d","CallbackURL":"http://a/"}""", HttpStatusCode.Forbidden)]
    public async Task A_payment_request_that_is_malformed_or_not_of_a_known_merchant_opens_nothing(string json, HttpStatusCode expected)
    {
        // The placeholder "M" becomes a known merchant's id, so those cases fail only for their
        // other fault. The row with not-ours has no placeholder and stays unknown, which gives
        // Forbidden instead of BadRequest.
        var (status, body) = await Merchant.Post(_server.Address, GatewayApi.REQUEST_PATH, json.Replace("\"M\"", $"\"{Merchant.ID}\""));
        Assert.Equal(expected, status);
        Assert.True(body.GetProperty("Status").GetInt32() < 0);
        Assert.False(body.TryGetProperty("Authority", out _));
    }

    [Fact]
    public async Task The_payer_can_complete_only_a_payment_that_exists()
    {
        var (status, body) = await Merchant.Post(_server.Address, GatewayApi.CONFIRM_PATH, """{"Authority":"A123"}""");
        Assert.Equal((HttpStatusCode.NotFound, GatewayApi.NO_SUCH_PAYMENT), (status, body.GetProperty("Status").GetInt32()));
    }

    [Fact]
    public async Task A_stalled_gateway_holds_the_game_no_longer_than_the_exchange_s_bound()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        peer.Stall = true;
        var client = Client(_world, null, gateway: peer.Address, timeout: TimeSpan.FromSeconds(1));
        // The call blocks its caller, so the client's timeout is what ends it. After 1 s it
        // returns 417 with an empty text, since no reply ever came, and the reason goes to the
        // error log.
        Assert.Equal((417, ""), client.TryToConsumeZarinpalPurchase(Merchant.ID, 15000, "A1"));
        Assert.Contains(ErrorLog.Recent, e => e.Message.StartsWith(OnlineService.ERROR_PREFIX, StringComparison.Ordinal) && e.Message.Contains("within 1 s"));
    }
}

/// <summary>Where the merchants come from: the server's options as well as the operator's configuration; and the
/// desktop game's own back end is its gateway unless the build names another.</summary>
[Collection("Statics")]
public sealed class GatewaySettingsTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public GatewaySettingsTests()
    {
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    [Fact]
    public async Task A_merchant_of_the_server_s_options_is_served_and_the_configuration_adds_its_own_when_edited()
    {
        var folder = _sandbox.PathOf("server");
        await using var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = folder, Urls = ["http://127.0.0.1:0"], ConsoleLog = false, MerchantIds = [Merchant.OTHER],
        });
        await Merchant.Open(server.Address, 1000, Merchant.OTHER);
        // Sent before the configuration file is written, so only the merchant from the options is
        // known and this one is refused.
        var refused = await Merchant.Post(server.Address, GatewayApi.REQUEST_PATH,
            JsonSerializer.Serialize(new { MerchantID = Merchant.ID, Amount = 1000, Description = "d", CallbackURL = "http://a/" }));
        Assert.Equal(HttpStatusCode.Forbidden, refused.Http);

        // The file is written while the server runs, and the very next request must be accepted
        // without a restart.
        await File.WriteAllTextAsync(Path.Combine(folder, InitReplySource.FILE_NAME), Merchant.CONFIGURATION);
        await Merchant.Open(server.Address, 1000, Merchant.ID);
    }

    [Fact]
    public async Task The_game_s_own_back_end_verifies_its_payments_by_default()
    {
        var (online, embedded) = OnlineChoice.For(DesktopOptions.Parse([]));
        Assert.NotNull(embedded);
        // The test owns the embedded back end that the choice returned, and this stops it when the
        // test ends, before the sandbox is removed.
        await using var _ = embedded;
        // The back end has not run yet, so its folder is created here. The configuration is put in
        // place before Start, so the merchant is known from the first request.
        Directory.CreateDirectory(_sandbox.PathOf(EmbeddedBackend.FOLDER_NAME));
        await File.WriteAllTextAsync(_sandbox.PathOf(EmbeddedBackend.FOLDER_NAME, InitReplySource.FILE_NAME), Merchant.CONFIGURATION);
        embedded.Start();
        // The merchant's plain HTTP calls need a concrete address, which is resolved once the back
        // end has been started.
        var address = (await embedded.Address.Resolve())!;

        var authority = await Merchant.Open(address, 25000);
        await Merchant.Pay(address, authority);
        // The online service was given no gateway by the test, so a 200 shows that it went to the
        // embedded back end, the only place where this payment exists.
        Assert.Equal(200, online.TryToConsumeZarinpalPurchase(Merchant.ID, 25000, authority).Status);
    }
}
