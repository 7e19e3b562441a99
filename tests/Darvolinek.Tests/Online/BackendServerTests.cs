/*
 * Checks the back end from outside, by posting form bodies to a LoopbackServer and reading status
 * codes and replies. The first class covers the start-up call, malformed forms, invitations and
 * purchases; the smaller ones cover request rates, A/B groups, the purchase catalogue, restarts,
 * document versions and configuration edits. Those start their own server inside the test because
 * each needs its own limits, configuration or database. Tests that take a store name run once per
 * store kind, and local functions wrap the repeated request so that the assertions read as a
 * sequence of calls.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Darvolinek.Server.Data;

namespace Darvolinek.Tests.Online;

/// <summary>The back end heard over plain HTTP, as any client (not only ours) would reach it.</summary>
public sealed class BackendServerTests : IAsyncLifetime
{
    /// <summary>
    /// Not fixed for the length of a test: UseStore may replace it, so address and API key must be
    /// read from here after that call.
    /// </summary>
    private LoopbackServer _server = null!;
    private readonly HttpClient _http = new();

    /// <summary>
    /// The smallest configuration with something to recognise: the start-up test reads need_update
    /// back out of the reply.
    /// </summary>
    private const string CONFIGURATION = """{"update_data":{"need_update":false}}""";

    /// <summary>
    /// Runs before each test case, so codes, invitations and purchases of one case are not seen by
    /// another.
    /// </summary>
    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync(CONFIGURATION);

    // The tests of what the store keeps run on each store; the rest on the SQLite one every server starts with.
    private async Task UseStore(string store)
    {
        // Call it first in a test. For a store other than SQLite it drops the running server,
        // along with anything already sent to it, and starts another with the same configuration.
        if (store == TestStores.SQLITE) return;
        await _server.DisposeAsync();
        _server = await LoopbackServer.StartAsync(CONFIGURATION, store: store);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private Task<HttpResponseMessage> Post(string path, string body, params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_server.Address, path))
        {
            Content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        // HttpClient keeps content headers apart from request headers. Store and x-api-key are
        // taken by the request; Content-Encoding is refused there, which TryAdd reports as false,
        // and so goes on the content.
        foreach (var (name, value) in headers)
            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content.Headers.TryAddWithoutValidation(name, value);
        return _http.SendAsync(request);
    }

    /// <summary>
    /// A complete start-up form in which only the device varies. The id is inserted unescaped, so
    /// it must hold no character with a meaning in a form, such as &amp; or =.
    /// </summary>
    private static string Init(string device) =>
        $"device_unique_id={device}&version=0.1.0&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt=1";

    [Fact]
    public async Task The_init_body_is_read_as_a_plain_form_despite_its_gzip_label_and_the_reply_is_gzip()
    {
        // The body is sent as plain text although its header says gzip; a server that trusted the
        // label would fail to unpack it.
        using var reply = await Post("/server/public/api/init", Init("dev-1"), ("Content-Encoding", "gzip"), ("Store", "2"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // A default HttpClient does not unpack replies, so the test does it. Reading through
        // GZipStream also proves the format, as it throws on plain JSON.
        await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        using var json = await JsonDocument.ParseAsync(gzip);
        Assert.False(json.RootElement.GetProperty("update_data").GetProperty("need_update").GetBoolean());

        using var done = await Post("/server/public/api/initDone", "device_unique_id=dev-1");
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        // initDone is accepted only from a device that has called init before; an id the server
        // has not met gets 404.
        using var stranger = await Post("/server/public/api/initDone", "device_unique_id=never-started");
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
    }

    /// <summary>
    /// Each row breaks one thing: a missing device id, a sub_version that is no number, a field
    /// given twice, an id holding a line break once %0A is decoded, a date in words, and a price
    /// with a decimal comma. The last value must appear in the reply, so the client learns which
    /// field to mend.
    /// </summary>
    [Theory]
    [InlineData("/server/public/api/init", "version=1&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt=1", "device_unique_id")]
    [InlineData("/server/public/api/init", "device_unique_id=a&version=1&sub_version=x&level=1_1_1&general_params_sub_version=0&can_abt=1", "sub_version")]
    [InlineData("/server/public/api/initDone", "device_unique_id=a&device_unique_id=b", "more than once")]
    [InlineData("/server/public/api/check-player-invites", "device_unique_id=a%0Ab", "not a usable value")]
    [InlineData("/server/public/api/transaction/add", "device_unique_id=a&token=t&pack_id=p&purchase_date=now&price=1&market_id=m&level=1_1_1", "purchase_date")]
    [InlineData("/server/public/api/transaction/add", "device_unique_id=a&token=t&pack_id=p&purchase_date=1&price=1,5&market_id=m&level=1_1_1", "price")]
    public async Task A_malformed_form_gets_400_naming_what_is_wrong(string path, string body, string named)
    {
        using var reply = await Post(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(named, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_over_the_limit_gets_413()
    {
        // The field name and equals sign add 17 bytes to the 20,000 letters, 20,017 in all.
        using var reply = await Post("/server/public/api/initDone", "device_unique_id=" + new string('a', 20_000));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Invitation_codes_are_unique_typeable_and_count_once_per_new_device(string store)
    {
        await UseStore(store);
        var owner = await Status("owner");
        Assert.Equal(InvitationCodes.LENGTH, owner.Code.Length);
        Assert.All(owner.Code, c => Assert.Contains(c, InvitationCodes.ALPHABET));
        // The code belongs to the device: asking again returns the same one instead of drawing
        // another.
        Assert.Equal(owner.Code, (await Status("owner")).Code);
        var other = await Status("other");
        Assert.NotEqual(owner.Code, other.Code);

        // Read after UseStore, so that the key is that of the server now running.
        var key = ("x-api-key", _server.ApiKey);
        string Check(string device, string code) => $"game_id=1&device_unique_id={device}&unique_id={code}";
        // Typed in lower case and still accepted, so letter case does not matter to the match.
        Assert.Equal(HttpStatusCode.OK, (await Post("/public/api/check-code", Check("friend", owner.Code.ToLowerInvariant()), key)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post("/public/api/check-code", Check("friend", owner.Code), key)).StatusCode); // a repeat
        // A device counts for one inviter only. Friend has already used the owner's code, so
        // another valid code is forbidden, while repeating the first one was answered OK.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("/public/api/check-code", Check("friend", other.Code), key)).StatusCode);
        // A device cannot invite itself.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("/public/api/check-code", Check("owner", owner.Code), key)).StatusCode);
        // A code nobody holds gives 404, not 403. A device that has used no code asks here, so the
        // earlier redemption by friend plays no part in the answer.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("/public/api/check-code", Check("friend2", "ZZZZZZZ"), key)).StatusCode);

        // Two accepted requests from friend make one invitation. Reading the number also clears
        // it, which is why the next call gives 0; the Status calls further up came before friend's
        // request and used up nothing.
        Assert.Equal(1, (await Status("owner")).NewInvites);
        Assert.Equal(0, (await Status("owner")).NewInvites); // reported once
        Assert.Equal(0, (await Status("other")).NewInvites);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-the-key")]
    public async Task Check_code_without_the_right_key_is_refused_before_anything_counts(string? key)
    {
        var owner = await Status("owner");
        // Null sends no x-api-key header at all, a different case from sending a wrong one.
        var headers = key == null ? Array.Empty<(string, string)>() : [("x-api-key", key)];
        using var reply = await Post("/public/api/check-code", $"game_id=1&device_unique_id=friend&unique_id={owner.Code}", headers);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        // The code in the refused request was a real one, so a count of 0 shows that the key is
        // checked before the invitation is recorded.
        Assert.Equal(0, (await Status("owner")).NewInvites);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_purchase_token_is_recorded_once(string store)
    {
        await UseStore(store);
        // The token stays the same in every bill, so the calls below differ only in device, pack
        // or the way the price is written.
        string Bill(string device, string pack = "ShopPack1", string price = "15000") =>
            $"device_unique_id={device}&token=tok-1&pack_id={pack}&purchase_date=1700000000&price={price}&market_id=Bazaar&level=1_1_1";
        async Task<(HttpStatusCode, string)> Send(string body)
        {
            using var reply = await Post("/server/public/api/transaction/add", body);
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }
        Assert.Equal((HttpStatusCode.OK, "true"), await Send(Bill("buyer")));
        Assert.Equal((HttpStatusCode.OK, "true"), await Send(Bill("buyer"))); // the first answer again
        // Prices are compared as numbers: 15000.0 equals the recorded 15000, so this is the same
        // purchase again.
        Assert.Equal((HttpStatusCode.OK, "true"), await Send(Bill("buyer", price: "15000.0")));
        // The same device and token with another pack contradicts the record: the request itself
        // succeeds, but the answer is false.
        Assert.Equal((HttpStatusCode.OK, "false"), await Send(Bill("buyer", pack: "ShopPack2")));
        // A token already recorded for one device gets 208 when another device presents it.
        Assert.Equal(HttpStatusCode.AlreadyReported, (await Send(Bill("someone-else"))).Item1);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Concurrent_purchases_of_one_token_record_it_for_one_device_only(string store)
    {
        await UseStore(store);
        // WhenAll walks the whole sequence first, so all 16 posts are under way before any reply
        // is awaited. Which device wins is not fixed, so only the totals are checked: one 200 and
        // fifteen 208. A store that looked the token up and wrote it in two unguarded steps could
        // let two through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
        {
            using var reply = await Post("/server/public/api/transaction/add",
                $"device_unique_id=d{i}&token=shared&pack_id=p&purchase_date=1&price=1&market_id=Bazaar&level=");
            return reply.StatusCode;
        }));
        Assert.Single(replies, s => s == HttpStatusCode.OK);
        Assert.Equal(15, replies.Count(s => s == HttpStatusCode.AlreadyReported));
    }

    /// <summary>
    /// Asks for a device's code and its invitations not yet reported. The call has effects: it
    /// gives a new device its code and marks the invitations as reported, so an extra call in a
    /// test changes what the next one returns.
    /// </summary>
    private async Task<(string Code, int NewInvites)> Status(string device)
    {
        using var reply = await Post("/server/public/api/check-player-invites", "device_unique_id=" + device, ("Store", "2"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.True(json.RootElement.GetProperty("success").GetBoolean());
        return (json.RootElement.GetProperty("unique_id").GetString()!, json.RootElement.GetProperty("new_invites").GetInt32());
    }
}

/// <summary>The request rates: per device, and per address for a client that changes its device id.</summary>
public sealed class RequestRateTests
{
    [Fact]
    public async Task A_device_over_its_rate_gets_429_with_a_wait_and_others_go_on_until_the_address_is_over_its_own()
    {
        // The limits are small enough to reach in a few calls: 3 for a device id and 6 for the
        // address behind all of them.
        await using var server = await LoopbackServer.StartAsync(perDevice: 3, perAddress: 6);
        using var http = new HttpClient();
        async Task<HttpResponseMessage> Ask(string device) =>
            await http.PostAsync(new Uri(server.Address, "/server/public/api/check-player-invites"),
                new StringContent("device_unique_id=" + device, Encoding.ASCII, "application/x-www-form-urlencoded"));

        var statuses = new List<int>();
        for (var i = 0; i < 4; i++) statuses.Add((int)(await Ask("greedy")).StatusCode);
        Assert.Equal([200, 200, 200, 429], statuses);
        var refused = await Ask("greedy");
        // The wait must be a whole number above 0; a missing header or a date would throw here.
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single()) > 0);

        // Five requests so far from this address: one more passes, whatever id it carries, then none.
        Assert.Equal(HttpStatusCode.OK, (await Ask("fresh-1")).StatusCode);
        // Refused requests use up the address's share as well: greedy made 5, of which 2 were
        // refused, fresh-1 was the sixth, and this is the seventh. Were only accepted requests
        // counted, this would be the fifth and would pass.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Ask("fresh-2")).StatusCode);
    }
}

/// <summary>The back end's A/B groups, heard over plain HTTP.</summary>
public sealed class AbTestServerTests
{
    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Only_new_devices_that_may_take_a_test_are_drawn_and_the_tag_comes_back_only_while_they_take_part(string store)
    {
        // A share of 100 takes in every eligible device, so the outcome does not hang on chance.
        await using var server = await LoopbackServer.StartAsync("""{"ab_tests":[{"tag":"B","share":100}]}""", store: store);
        using var http = new HttpClient();
        // Makes a start-up call and returns the tag in abt_data, or null when the reply has no
        // such member.
        async Task<string?> Tag(string device, int canAbt)
        {
            var body = $"device_unique_id={device}&version=1&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt={canAbt}";
            using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/init"),
                new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
            await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
            using var json = await JsonDocument.ParseAsync(gzip);
            return json.RootElement.TryGetProperty("abt_data", out var ab) ? ab.GetProperty("key").GetString() : null;
        }
        Assert.Equal("B", await Tag("in", 1));
        Assert.Equal("B", await Tag("in", 1));
        // The device was drawn, yet a call with can_abt=0 gets no tag: membership alone is not
        // enough.
        Assert.Null(await Tag("in", 0));
        Assert.Null(await Tag("out", 0));
        Assert.Null(await Tag("out", 1)); // not new any more when it becomes eligible
    }
}

/// <summary>Purchases held against what the operator sells.</summary>
public sealed class PurchaseCatalogueTests
{
    /// <summary>
    /// The catalogue below lists only pack.coins.1 at 15000. The rows are a match, a wrong price, a
    /// wrong market, and a pack the catalogue does not list, which is accepted with the price it
    /// names.
    /// </summary>
    [Theory]
    [InlineData("pack.coins.1", "15000", "Bazaar", "true")]
    [InlineData("pack.coins.1", "1500", "Bazaar", "false")]
    [InlineData("pack.coins.1", "15000", "Elsewhere", "false")]
    [InlineData("pack.unlisted", "99", "Bazaar", "true")]
    public async Task A_purchase_of_the_wrong_price_or_market_is_not_valid_and_not_recorded(string pack, string price, string market, string answer)
    {
        await using var server = await LoopbackServer.StartAsync("""
            {"game_data":{"new_update":{"iap_packages":[{"dev_name":"ShopPack1","product_id":"pack.coins.1","price":"15000"}]}}}
            """);
        using var http = new HttpClient();
        async Task<string> Send(string p, string pr, string m)
        {
            using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/transaction/add"), new StringContent(
                $"device_unique_id=d&token=t&pack_id={p}&purchase_date=1&price={pr}&market_id={m}&level=1_1_1", Encoding.ASCII,
                "application/x-www-form-urlencoded"));
            return await reply.Content.ReadAsStringAsync();
        }
        // A refusal is told by the body alone, so the status is not looked at here.
        Assert.Equal(answer, await Send(pack, price, market));
        // A refused token stays free: the genuine purchase with it still validates.
        if (answer == "false") Assert.Equal("true", await Send("pack.coins.1", "15000", "Bazaar"));
    }
}

/// <summary>The back end's state outlives the process that wrote it.</summary>
public sealed class BackendRestartTests
{
    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_restarted_server_keeps_codes_and_records_and_runs_each_migration_once(string store)
    {
        // Created apart from both servers, so it outlives the first and is handed to the second.
        await using var database = await TestDatabase.CreateAsync(store);
        using var http = new HttpClient();
        async Task<string> Ask(LoopbackServer server, string path, string body)
        {
            using var reply = await http.PostAsync(new Uri(server.Address, path), new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
            return $"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}";
        }
        const string bill = "device_unique_id=a&token=t&pack_id=p&purchase_date=1&price=1&market_id=Bazaar&level=";
        string before;
        // The block ends the first server before the second starts; without it both would run at
        // once and nothing would have been restarted.
        await using (var first = await LoopbackServer.StartAsync(database: database))
        {
            // Keeps status and whole body as one text, so the comparison after the restart covers
            // the code and the invitation count together.
            before = await Ask(first, "/server/public/api/check-player-invites", "device_unique_id=a");
            Assert.Equal("200 true", await Ask(first, "/server/public/api/transaction/add", bill));
        }
        await using var second = await LoopbackServer.StartAsync(database: database);
        Assert.Equal(before, await Ask(second, "/server/public/api/check-player-invites", "device_unique_id=a"));
        // Device b presents the token that a recorded before the restart; 208 shows that the
        // record and its owner were both kept.
        Assert.StartsWith("208", await Ask(second, "/server/public/api/transaction/add", bill.Replace("device_unique_id=a", "device_unique_id=b")));

        // Every store's schema keeps pace with the SQLite one's.
        var versions = await database.QueryAsync("SELECT version FROM schema_version ORDER BY version");
        // Expects 1, 2, 3 and so on up to SchemaVersion, each once: a migration run again and
        // noted twice, or one left out, breaks the sequence. The values are converted to long
        // first, so a store's own integer type does not matter.
        Assert.Equal(Enumerable.Range(1, SqliteBackendStore.SchemaVersion).Select(v => (long)v),
            versions.Select(row => Convert.ToInt64(row[0], System.Globalization.CultureInfo.InvariantCulture)));
    }
}

/// <summary>The start-up reply sends a device only the documents newer than those it holds.</summary>
public sealed class SubVersionTests
{
    /// <summary>
    /// The server holds game_data 3 and general_params 7. A document goes out only when its number
    /// is greater than the device's: 3 against 2 is sent, 3 against 3 is not, and a device that is
    /// ahead, with 5 and 9, gets neither. The update_data document has no number and comes in each
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "update_data,game_data,general_params")]
    [InlineData(3, 0, "update_data,general_params")]
    [InlineData(2, 7, "update_data,game_data")]
    [InlineData(5, 9, "update_data")]
    public async Task Only_documents_newer_than_the_device_s_are_sent(int configSub, int paramSub, string members)
    {
        await using var server = await LoopbackServer.StartAsync("""
            {"update_data":{"need_update":false},"game_data":{"sub_version":3,"new_update":{}},"general_params":{"sub_version":7,"params":[]}}
            """);
        using var http = new HttpClient();
        var body = $"device_unique_id=d&version=1&sub_version={configSub}&level=1_1_1&general_params_sub_version={paramSub}&can_abt=0";
        using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/init"),
            new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
        await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        using var json = await JsonDocument.ParseAsync(gzip);
        // Joining the names checks their order too, and that the reply has no further members.
        Assert.Equal(members, string.Join(",", json.RootElement.EnumerateObject().Select(m => m.Name)));
    }
}

/// <summary>The operator edits the configuration while the back end runs.</summary>
public sealed class ConfigurationReloadTests
{
    [Fact]
    public async Task An_edited_configuration_is_served_from_the_next_request_and_a_broken_edit_leaves_the_last_good_one()
    {
        await using var server = await LoopbackServer.StartAsync("""{"update_data":{"msg":"one"}}""");
        using var http = new HttpClient();
        // Each call is a fresh start-up request, so it shows what the server would send now; null
        // means the reply had no update_data at all.
        async Task<string?> Message()
        {
            using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/init"), new StringContent(
                "device_unique_id=d&version=1&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt=0", Encoding.ASCII,
                "application/x-www-form-urlencoded"));
            await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
            using var json = await JsonDocument.ParseAsync(gzip);
            return json.RootElement.TryGetProperty("update_data", out var update) ? update.GetProperty("msg").GetString() : null;
        }
        var file = Path.Combine(server.Folder, Darvolinek.Server.InitReplySource.FILE_NAME);
        Assert.Equal("one", await Message());
        await File.WriteAllTextAsync(file, """{"update_data":{"msg":"second"}}""");
        Assert.Equal("second", await Message());
        // The text stops after the colon, so it is not valid JSON. The server goes on answering
        // with the last version it could read.
        await File.WriteAllTextAsync(file, """{"update_data":{"msg":""");
        Assert.Equal("second", await Message());
        File.Delete(file);
        // Deleting the file is not treated like a broken edit: the last good configuration is
        // dropped and update_data disappears from the reply.
        Assert.Null(await Message());
    }
}
