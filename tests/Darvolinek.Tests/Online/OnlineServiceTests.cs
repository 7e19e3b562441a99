/*
 * Drives OnlineService through its exchanges and checks both what it sends and the outcome it
 * reports. Calls that take callbacks only begin an exchange; the outcome is delivered while the
 * attached World is stepped, so such a test sets a captured variable in the callback and runs
 * StepUntil on it. The payment verification differs: it blocks and returns its result, with no
 * stepping. ScriptedPeer keeps the requests in Seen and replies as Answer or Stall says, while
 * tests that depend on stored state start a LoopbackServer instead. The game's statics are reset
 * before and after each test.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The real client over real HTTP on loopback: against our back end, and against a scripted peer for the
/// replies our back end never gives. The exchanges whose answers our back end keeps in its store run on each store.</summary>
[Collection("Statics")]
public sealed class OnlineServiceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the sandbox, the world and
    /// the peer are not shared between cases.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();
    private readonly World _world = new();
    private ScriptedPeer _peer = null!;

    /// <summary>
    /// xUnit awaits this before the test body, so _peer is set by then despite its null!
    /// initialiser.
    /// </summary>
    public async Task InitializeAsync()
    {
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        _peer = await ScriptedPeer.StartAsync();
    }

    /// <summary>
    /// Runs after a failed test too, so statics left by one test do not reach the next in the
    /// collection.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _peer.DisposeAsync();
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Filtered anew at each read, and only by the service's own prefix, so other log lines do not
    /// upset the counts.
    /// </summary>
    private static IReadOnlyList<string> PostErrors =>
        ErrorLog.Recent.Where(e => e.Message.StartsWith(OnlineService.ERROR_PREFIX, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    private static byte[] Gzip(string text)
    {
        using var packed = new MemoryStream();
        // Closing the gzip stream writes the trailer; bytes taken from packed before that would be
        // cut short.
        using (var gzip = new GZipStream(packed, CompressionMode.Compress, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    [Fact]
    public void The_start_up_request_carries_its_fields_in_order_and_its_headers()
    {
        var client = Client(_world, _peer.Address, device: "dev-42");
        // A start-up reply has to be gzip to count as a success, so even an empty object is
        // packed.
        _peer.Answer = _ => (200, Gzip("{}"));
        string? text = null;
        client.TryToInitServerAPI(3, 5, "2_1_4", 1, (t, _) => text = t, (_, _) => { });
        StepUntil(_world, () => text != null);

        var seen = Assert.Single(_peer.Seen);
        Assert.Equal(OnlineService.INIT_PATH, seen.Path);
        // The arguments 3, 5, 2_1_4 and 1 land in sub_version, general_params_sub_version, level
        // and can_abt. Comparing the whole body also catches a field that is added, lost or moved.
        Assert.Equal("device_unique_id=dev-42&version=0.1.0&sub_version=3&level=2_1_4&general_params_sub_version=5&can_abt=1", seen.Body);
        Assert.Equal("gzip", seen.Headers["Content-Encoding"]);
        Assert.Equal("2", seen.Headers["Store"]);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // Client gives the service an API key by default, so this shows that a start-up request
        // leaves it out.
        Assert.False(seen.Headers.ContainsKey("x-api-key"));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task The_start_up_reply_of_our_back_end_arrives_decompressed_on_the_stepping_thread_with_the_state_sent(string store)
    {
        await using var server = await LoopbackServer.StartAsync(
            """{"update_data":{"need_update":true,"force":0,"msg":"نسخهٔ تازه","update_url":"https://example.org/","version":"2"}}""", store: store);
        var client = Client(_world, server.Address);
        (string Text, int State, int Thread)? got = null;
        // The fourth argument, 1, is the state that must come back as the callback's second; the
        // thread id is taken inside the callback, where the delivery happens.
        client.TryToInitServerAPI(0, 0, "1_1_1", 1, (t, s) => got = (t, s, Environment.CurrentManagedThreadId), (_, _) => { });
        StepUntil(_world, () => got != null);

        using var json = JsonDocument.Parse(got!.Value.Text);
        Assert.Equal("نسخهٔ تازه", json.RootElement.GetProperty("update_data").GetProperty("msg").GetString());
        Assert.Equal(1, got.Value.State);
        // StepUntil steps on the calling thread and nothing is awaited since, so the current
        // thread is the one that stepped.
        Assert.Equal(Environment.CurrentManagedThreadId, got.Value.Thread);

        var acknowledged = false;
        client.TryCallDoneInitAPI(() => acknowledged = true);
        StepUntil(_world, () => acknowledged);
    }

    /// <summary>
    /// The reported status is not simply the one received: an empty or undecodable 200 becomes 417,
    /// and so does a 500 even with a well-packed body, while a 204 keeps its own number.
    /// </summary>
    [Theory]
    [InlineData(200, "empty", 417)]
    [InlineData(200, "not gzip", 417)]
    [InlineData(500, "gzip", 417)]
    [InlineData(204, "empty", 204)]
    public void A_start_up_reply_that_is_no_configuration_is_a_failure(int status, string body, int reported)
    {
        _peer.Answer = _ => (status, body switch { "gzip" => Gzip("{}"), "not gzip" => "{\"plain\":1}"u8.ToArray(), _ => [] });
        var client = Client(_world, _peer.Address);
        int? failed = null;
        var succeeded = false;
        client.TryToInitServerAPI(0, 0, "1_1_1", 1, (_, _) => succeeded = true, (s, _) => failed = s);
        // Ends on either callback, so an unwanted success fails at the assertion below instead of
        // running into the time limit.
        StepUntil(_world, () => failed != null || succeeded);
        Assert.False(succeeded);
        Assert.Equal(reported, failed);
        // Only a body that will not unpack and a 500 are logged. An empty body, with 200 or 204,
        // fails without a line.
        Assert.Equal(body == "not gzip" || status == 500 ? 1 : 0, PostErrors.Count);
    }

    [Fact]
    public void An_unreachable_server_is_417_and_one_log_line_for_each_exchange()
    {
        // Nothing listens at this address, so the failure comes from the connection and not from a
        // reply.
        var client = Client(_world, Unreachable());
        var outcomes = new List<string>();
        client.TryToInitServerAPI(0, 0, "1_1_1", 1, (_, _) => outcomes.Add("init ok"), (s, _) => outcomes.Add($"init {s}"));
        client.InitialReferral(_ => outcomes.Add("referral ok"), (s, _) => outcomes.Add($"referral {s}"));
        client.TryToValidatePurhcase("t", "p", 1, 1, "m", "1_1_1", (_, _) => outcomes.Add("bill ok"), (s, _, _) => outcomes.Add($"bill {s}"));
        client.PromotePlayer("CODE", _ => outcomes.Add("code ok"), s => outcomes.Add($"code {s}"));
        StepUntil(_world, () => outcomes.Count == 4);

        // The four exchanges may end in any order, hence the sorting. The invitation code reports
        // 0 where the other three report 417.
        Assert.Equal(["bill 417", "code 0", "init 417", "referral 417"], outcomes.Order());
        Assert.Equal(4, PostErrors.Count);
        Assert.All(PostErrors, line => Assert.DoesNotContain('\n', line));
    }

    [Fact]
    public void A_reply_whose_body_stalls_ends_at_the_bound_of_the_whole_exchange()
    {
        _peer.Stall = true;
        // The peer stalls, so the client's own bound has to end the exchange; at 1 s it does so
        // well before StepUntil gives up at 15 s.
        var client = Client(_world, _peer.Address, timeout: TimeSpan.FromSeconds(1));
        int? failed = null;
        client.TryToInitServerAPI(0, 0, "1_1_1", 1, (_, _) => { }, (s, _) => failed = s);
        StepUntil(_world, () => failed != null);
        Assert.Equal(417, failed);
        Assert.Contains("within 1 s", Assert.Single(PostErrors));
    }

    /// <summary>
    /// A 200 is decided by its body: true is valid, while false is reported as 204 although the
    /// server sent 200. A 208 passes through unchanged, and a 500 becomes 417 even when its body
    /// says true.
    /// </summary>
    [Theory]
    [InlineData(200, "true", "valid")]
    [InlineData(200, "false", "failed 204")]
    [InlineData(208, "", "failed 208")]
    [InlineData(500, "true", "failed 417")]
    public void A_validation_answer_reaches_the_callback_it_names(int status, string body, string expected)
    {
        _peer.Answer = _ => (status, Encoding.UTF8.GetBytes(body));
        var client = Client(_world, _peer.Address);
        string? outcome = null;
        client.TryToValidatePurhcase("tok", "ShopPack1", 15000f, 1700000000, "Bazaar", "1_1_1",
            (token, pack) => outcome = $"valid", (s, token, pack) => outcome = $"failed {s}");
        StepUntil(_world, () => outcome != null);
        Assert.Equal(expected, outcome);
        // The date precedes the price here, although the call takes them the other way round, and
        // 15000f is written without a decimal part.
        Assert.Equal("device_unique_id=device-1&token=tok&pack_id=ShopPack1&purchase_date=1700000000&price=15000&market_id=Bazaar&level=1_1_1",
            Assert.Single(_peer.Seen).Body);
    }

    [Fact]
    public void A_validation_answered_in_another_case_is_a_failed_exchange_to_try_again()
    {
        // The answer is matched by exact case, so this is neither yes nor no. It has to give 417,
        // a failed exchange, and not the 204 that a plain false gives.
        _peer.Answer = _ => (200, "True"u8.ToArray());
        var client = Client(_world, _peer.Address);
        string? outcome = null;
        client.TryToValidatePurhcase("tok", "p", 1.5f, 1, "m", "", (_, _) => outcome = "valid", (s, _, _) => outcome = $"failed {s}");
        StepUntil(_world, () => outcome != null);
        Assert.Equal("failed 417", outcome);
        Assert.Contains("&price=1.5&", Assert.Single(_peer.Seen).Body);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Purchases_on_our_back_end_are_valid_once_and_208_for_another_device(string store)
    {
        await using var server = await LoopbackServer.StartAsync(store: store);
        string? first = null, second = null;
        Client(_world, server.Address, device: "buyer").TryToValidatePurhcase("same-token", "ShopPack1", 15000, 1, "Bazaar", "1_1_1",
            (_, _) => first = "valid", (s, _, _) => first = $"failed {s}");
        // The first purchase is finished before the second is sent, which fixes which device owns
        // the token.
        StepUntil(_world, () => first != null);
        Client(_world, server.Address, device: "other").TryToValidatePurhcase("same-token", "ShopPack1", 15000, 1, "Bazaar", "1_1_1",
            (_, _) => second = "valid", (s, _, _) => second = $"failed {s}");
        StepUntil(_world, () => second != null);
        Assert.Equal(("valid", "failed 208"), (first, second));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Form_values_holding_ampersands_and_equals_signs_stay_one_value(string store)
    {
        await using var server = await LoopbackServer.StartAsync(store: store);
        string? tricky = null, plain = null;
        // Sent unescaped, this id would split into two device_unique_id fields, a and b, and could
        // be taken for the plain client below, whose id is a. Differing referral codes show that
        // the server saw two devices.
        Client(_world, server.Address, device: "a&device_unique_id=b").InitialReferral(body => tricky = body, (_, _) => tricky = "failed");
        StepUntil(_world, () => tricky != null);
        Client(_world, server.Address, device: "a").InitialReferral(body => plain = body, (_, _) => plain = "failed");
        StepUntil(_world, () => plain != null);

        var trickyCode = JsonSerializer.Deserialize<InitialData>(tricky!)!.ReferralCode;
        Assert.NotNull(trickyCode);
        Assert.NotEqual(trickyCode, JsonSerializer.Deserialize<InitialData>(plain!)!.ReferralCode);

        Client(_world, _peer.Address, device: "a&b=c").TryCallDoneInitAPI(() => { });
        // The callback is ignored here; the wait is for the request itself to reach the peer,
        // where the escaped form can be read: %26 for the ampersand and %3D for the equals sign.
        StepUntil(_world, () => !_peer.Seen.IsEmpty);
        Assert.Equal("device_unique_id=a%26b%3Dc", Assert.Single(_peer.Seen).Body);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task An_invitation_code_is_taken_once_and_refusals_carry_the_server_status(string store)
    {
        await using var server = await LoopbackServer.StartAsync(store: store);
        string? code = null;
        Client(_world, server.Address, device: "inviter").InitialReferral(body => code = JsonSerializer.Deserialize<InitialData>(body)!.ReferralCode, (_, _) => code = "");
        StepUntil(_world, () => code != null);

        var friend = Client(_world, server.Address, device: "friend");
        var outcomes = new List<string>();
        // Carries one promotion through to its outcome before returning, so the entries in
        // outcomes stand in the order of the calls.
        void Promote(OnlineService client, string text)
        {
            var before = outcomes.Count;
            client.PromotePlayer(text, _ => outcomes.Add("ok"), s => outcomes.Add(s.ToString()));
            StepUntil(_world, () => outcomes.Count > before);
        }
        Promote(friend, "NOPE222");
        // Same device and same code as the accepted call that follows; the refusal for the wrong
        // key must not use the code up.
        Promote(Client(_world, server.Address, device: "friend", apiKey: "wrong"), code!);
        Promote(friend, code!);
        Promote(Client(_world, server.Address, device: "inviter"), code!);
        // In turn: a code the server does not know, a wrong API key, the accepted use, and the
        // inviter trying its own code.
        Assert.Equal(["404", "401", "ok", "403"], outcomes);

        string? status = null;
        Client(_world, server.Address, device: "inviter").InitialReferral(body => status = body, (_, _) => status = "");
        StepUntil(_world, () => status != null);
        // Four attempts were made, but only the accepted one counts for the inviter.
        Assert.Equal(1, JsonSerializer.Deserialize<InitialData>(status!)!.InviteCount);
        // The key went out with these requests, one of which was refused for its key, and must not
        // turn up in any log line.
        Assert.DoesNotContain(ErrorLog.Recent, e => e.Message.Contains(Darvolinek.Server.ServerOptions.BuildApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_payment_verification_is_a_compact_record_and_its_answer_comes_back_unchanged()
    {
        _peer.Answer = _ => (200, "{\"Status\":100,\"RefID\":7}"u8.ToArray());
        // With no back end set, the verification can only reach the peer through the payment
        // gateway's address.
        var client = Client(_world, null, gateway: _peer.Address);
        var (status, text) = client.TryToConsumeZarinpalPurchase("M", 15000, "T");
        Assert.Equal((200, "{\"Status\":100,\"RefID\":7}"), (status, text));
        var seen = Assert.Single(_peer.Seen);
        Assert.Equal(OnlineService.PAYMENT_VERIFICATION_PATH, seen.Path);
        // The amount comes first in the record although it is the second argument of the call.
        Assert.Equal("{\"Amount\":15000,\"MerchantID\":\"M\",\"Authority\":\"T\"}", seen.Body);
        Assert.StartsWith("application/json", seen.Headers["Content-Type"]);
    }

    [Fact]
    public void An_outcome_goes_to_the_game_that_asked_even_when_the_service_has_since_joined_another()
    {
        using var gate = new System.Threading.ManualResetEventSlim();
        // Keeps the reply back until the gate opens, so the service can join another world while
        // the request is out. The 5 s bound lets the peer answer even if the test fails before
        // opening it.
        _peer.Answer = _ => { gate.Wait(TimeSpan.FromSeconds(5)); return (200, Gzip("{}")); };
        var client = Client(_world, _peer.Address);
        string? first = null;
        client.TryToInitServerAPI(0, 0, "1_1_1", 0, (text, _) => first = text, (_, _) => first = "failed");

        // The game is built again on the same service while the first game's request is still out.
        var rebuilt = new World();
        client.Attach(rebuilt);
        gate.Set();
        // A full second of stepping the newly attached world must deliver nothing, because the
        // outcome belongs to the world that was attached when the request was made.
        StepFor(rebuilt, TimeSpan.FromSeconds(1));
        Assert.Null(first);

        // Stepping the first world brings the outcome, although the service is no longer attached
        // to it.
        StepUntil(_world, () => first != null);
        Assert.Equal("{}", first);
    }

    [Fact]
    public void A_back_end_whose_address_never_comes_bounds_a_blocking_verification_by_the_time_out()
    {
        // The address is a task that never completes, so there is nowhere to send the request, and
        // the blocking call has to come back by its 300 ms bound.
        var client = new OnlineService(new OnlineSettings
        {
            PaymentGateway = ServerAddress.Later(new TaskCompletionSource<Uri?>().Task),
            ExchangeTimeout = TimeSpan.FromMilliseconds(300),
        });
        client.Attach(_world);
        Assert.Equal((417, ""), client.TryToConsumeZarinpalPurchase("M", 1, "T"));
        Assert.Contains(PostErrors, e => e.Contains("no server for", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_every_exchange_is_417_and_nothing_is_logged()
    {
        // The status is the same as for an unreachable server, and the failure still arrives by
        // stepping; the difference is that the log stays empty.
        var client = OnlineService.Offline();
        client.Attach(_world);
        int? failed = null;
        client.TryToInitServerAPI(0, 0, "1_1_1", 1, (_, _) => { }, (s, _) => failed = s);
        StepUntil(_world, () => failed != null);
        Assert.Equal(417, failed);
        Assert.Equal((417, ""), client.TryToConsumeZarinpalPurchase("M", 1, "T"));
        Assert.Empty(PostErrors);
    }
}
