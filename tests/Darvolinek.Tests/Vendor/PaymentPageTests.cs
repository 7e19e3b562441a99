/*
 * Drives payments over HTTP against a real BackendServer, once for each store that TestStores
 * supplies. Start brings up the database and the server, Merchant.Open creates a payment and
 * returns its authority, Submit posts the page's form as a payer would, and State asks the state
 * endpoint how the payment stands. Each test owns the server and database it started and disposes
 * both.
 */
using System.Net;
using System.Text.Json;
using Darvolinek.Server;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Online;

namespace Darvolinek.Tests.Vendor;

/// <summary>The payment page and the payment's state on each store: a payment ends once, and how it ended is
/// what its page and its state say from then on.</summary>
public sealed class PaymentPageTests
{
    private static readonly HttpClient Http = new();

    /// <summary>
    /// The merchant configuration goes into the data folder before the server starts on it. Port 0
    /// lets the system pick a free port, so tests take the address from the running server. Request
    /// limits are lifted to keep the repeated posts from being turned away, and the default
    /// lifetime of 15 minutes is far longer than a test that isn't about expiry.
    /// </summary>
    private static async Task<(RunningServer Server, TestDatabase Database)> Start(string store, TimeSpan? lifetime = null)
    {
        var database = await TestDatabase.CreateAsync(store);
        await File.WriteAllTextAsync(Path.Combine(database.Folder, Darvolinek.Server.InitReplySource.FILE_NAME), Merchant.CONFIGURATION);
        var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = database.Folder, PostgresConnection = database.PostgresConnection, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
            RequestsPerDevice = ServerOptions.UNBOUNDED, RequestsPerAddress = ServerOptions.UNBOUNDED,
            PaymentLifetime = lifetime ?? TimeSpan.FromMinutes(15),
        });
        return (server, database);
    }

    /// <summary>
    /// Returns the state's name, or the status number as text when the reply isn't OK, so an
    /// unknown payment compares as "404".
    /// </summary>
    private static async Task<string> State(Uri server, string authority)
    {
        var (status, body) = await Merchant.Post(server, PaymentPageApi.STATE_PATH, JsonSerializer.Serialize(new { Authority = authority }));
        return status == HttpStatusCode.OK ? body.GetProperty("State").GetString()! : $"{(int)status}";
    }

    /// <summary>
    /// Returns the page without checking the status, so a test can post to a payment that has
    /// already ended and read what it is told.
    /// </summary>
    private static async Task<string> Submit(Uri server, string authority, string card, string action = "pay")
    {
        using var reply = await Http.PostAsync(new Uri(server, PaymentPageApi.PAGE_PATH + authority), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["card"] = card, ["cvv2"] = "123", ["month"] = "07", ["year"] = "29", ["pin"] = "123456", ["action"] = action,
        }));
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Each row is a card, a form action and the state they must lead to; the store comes in front
    /// of them as the theory's first argument.
    /// </summary>
    public static IEnumerable<object[]> Endings => TestStores.Each(
        [PaymentPageApi.CARD_PAYS, "pay", "paid"],
        [PaymentPageApi.CARD_REFUSED, "pay", "failed"],
        [PaymentPageApi.CARD_TIMES_OUT, "pay", "expired"],
        ["", "cancel", "cancelled"]);

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_payment_ends_once_and_its_page_and_state_say_how(string store, string card, string action, string ending)
    {
        var (server, database) = await Start(store);
        await using var _ = database;
        // Declared after the database and therefore disposed before it, so the server stops while
        // its store still exists.
        await using var __ = server;
        var authority = await Merchant.Open(server.Address, 15000);
        Assert.Equal("pending", await State(server.Address, authority));
        var page = await Http.GetStringAsync(new Uri(server.Address, PaymentPageApi.PAGE_PATH + authority));
        Assert.Contains("۱۵٬۰۰۰ تومان", page);
        Assert.Contains("<form", page);

        await Submit(server.Address, authority, card, action);
        Assert.Equal(ending, await State(server.Address, authority));

        // Whatever comes after the end changes nothing: not another card, not a cancel, not the merchant's confirm.
        await Submit(server.Address, authority, PaymentPageApi.CARD_PAYS);
        await Submit(server.Address, authority, "", "cancel");
        Assert.Equal(ending, await State(server.Address, authority));
        Assert.DoesNotContain("<form", await Http.GetStringAsync(new Uri(server.Address, PaymentPageApi.PAGE_PATH + authority)));
        // Confirms with the same merchant and amount the payment was opened with, so only its
        // ending can decide the answer.
        var verified = await Merchant.Post(server.Address, GatewayApi.VERIFICATION_PATH, Game.Services.OnlineService.PaymentVerificationBody(Merchant.ID, 15000, authority));
        Assert.Equal(ending == "paid", verified.Http == HttpStatusCode.OK);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_payment_left_past_its_lifetime_has_timed_out_and_can_no_longer_be_paid(string store)
    {
        var (server, database) = await Start(store, TimeSpan.FromMilliseconds(300));
        await using var _ = database;
        await using var __ = server;
        var authority = await Merchant.Open(server.Address, 9000);
        // Waits 200 ms beyond the 300 ms lifetime and sends nothing meanwhile, so the late card is
        // the first request to meet the expired payment.
        await Task.Delay(500);
        Assert.Contains(PaymentPageApi.EXPIRED_TEXT, await Submit(server.Address, authority, PaymentPageApi.CARD_PAYS));
        Assert.Equal("expired", await State(server.Address, authority));
        // An authority of 36 characters that was not opened here: it must be reported as unknown,
        // not as expired.
        Assert.Equal("404", await State(server.Address, "A" + new string('1', 35)));
        using var missing = await Http.GetAsync(new Uri(server.Address, PaymentPageApi.PAGE_PATH + "A0"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}
