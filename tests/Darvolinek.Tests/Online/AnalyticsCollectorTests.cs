/*
 * Posts analytics batches to a real server on the loopback address and reads back both the reply
 * and the stored rows. Event, Spend, With and Batch build the JSON, Post sends it, and the
 * server's database shows what was kept. xUnit makes a new instance for each case, so
 * InitializeAsync gives each one its own server and the counts start from zero. The last test
 * leaves HTTP out and calls the store directly, once for each store kind.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Server.Api;
using Darvolinek.Server.Data;

namespace Darvolinek.Tests.Online;

/// <summary>The collector as a game and a hostile client meet it: malformed batches refused whole with a reason,
/// the good events of an accepted batch kept once each, and what the stores make of them.</summary>
public sealed class AnalyticsCollectorTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the cases, as it holds no server address; Post builds the full address from the
    /// current _server.
    /// </summary>
    private static readonly HttpClient Http = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private const long AT = 1_711_000_000_000; // March 2024

    /// <summary>
    /// The defaults make an event the collector accepts, so a row of Malformed that changes one
    /// argument is refused for that change alone.
    /// </summary>
    private static JsonObject Event(string id, string name = "StartLevel", string kind = "progression", string ev = "Start:level1_Start", int level = 1) =>
        new() { ["id"] = id, ["name"] = name, ["kind"] = kind, ["event"] = ev, ["level"] = level, ["at"] = AT };

    /// <summary>
    /// A resource event, which carries flow, currency, amount and item besides the common members.
    /// The amount is a double so that a test can pass values outside the accepted range.
    /// </summary>
    private static JsonObject Spend(string id, double amount, string currency = "coin", int level = 1) => new()
    {
        ["id"] = id, ["name"] = "DecreaseCoinByHint", ["kind"] = "resource", ["event"] = "Sink:coin:ylantern:mainhint", ["level"] = level,
        ["at"] = AT, ["flow"] = "Sink", ["currency"] = currency, ["amount"] = amount, ["itemType"] = "ylantern", ["itemId"] = "mainhint",
    };

    /// <summary>
    /// A JsonNode can have only one parent, so each event given here must be freshly built; putting
    /// the same node in two batches throws.
    /// </summary>
    private static string Batch(params JsonNode[] events) => new JsonObject { ["player"] = "device-1", ["events"] = new JsonArray(events) }.ToJsonString();

    /// <summary>
    /// Changes the given event in place and returns it, so a call can sit inside Batch(...).
    /// </summary>
    private static JsonObject With(JsonObject e, string member, JsonNode? value)
    {
        e[member] = value;
        return e;
    }

    private async Task<(HttpStatusCode Status, JsonNode? Reply)> Post(string body)
    {
        using var reply = await Http.PostAsync(new Uri(_server.Address, AnalyticsApi.PATH), new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await reply.Content.ReadAsStringAsync();
        // An empty body gives a null reply, since JsonNode.Parse would throw on empty text.
        return (reply.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    /// <summary>
    /// Each row holds a label for failures, the body, the expected status and a piece of the
    /// expected reason. The rows follow the order of the checks' scope: 400 for a batch whose outer
    /// shape is wrong, 413 for one too large in events or bytes, and 422 for a well-formed batch
    /// whose only event is unusable.
    /// </summary>
    public static TheoryData<string, string, int, string> Malformed => new()
    {
        { "not JSON", "{\"player\": \"device-1\", \"events\": [", 400, "not JSON" },
        { "an array", "[]", 400, "not a JSON object" },
        { "no player", new JsonObject { ["events"] = new JsonArray(Event("a1")) }.ToJsonString(), 400, "names no player" },
        { "a player of no text", new JsonObject { ["player"] = 7, ["events"] = new JsonArray(Event("a1")) }.ToJsonString(), 400, "names no player" },
        { "no events", "{\"player\": \"device-1\"}", 400, "no \"events\" array" },
        { "events not an array", "{\"player\": \"device-1\", \"events\": {}}", 400, "no \"events\" array" },
        { "an empty batch", Batch(), 400, "holds no events" },
        { "too many events", Batch([.. Enumerable.Range(0, AnalyticsApi.MAX_EVENTS + 1).Select(i => (JsonNode)Event("e" + i))]), 413, "more than 500" },
        { "too many bytes", Batch(With(Event("a1"), "event", new string('x', AnalyticsApi.MAX_BATCH_BYTES))), 413, "larger than" },
        { "an unknown name", Batch(Event("a1", name: "Drop table")), 422, "unknown event name" },
        { "the wrong kind", Batch(Event("a1", kind: "design")), 422, "StartLevel is a progression event" },
        { "an id with spaces", Batch(Event("a 1")), 422, "no id" },
        { "a level below 0", Batch(Event("a1", level: -1)), 422, "no level" },
        { "a time far ahead", Batch(With(Event("a1"), "at", DateTimeOffset.UtcNow.AddYears(5).ToUnixTimeMilliseconds())), 422, "no time" },
        { "a negative amount", Batch(Spend("a1", -5)), 422, "amount" },
        { "an unknown currency", Batch(Spend("a1", 5, currency: "gold")), 422, "unknown currency" },
        { "an event that is not an object", Batch(JsonValue.Create(3)), 422, "not an object" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_batch_is_refused_whole_with_a_4xx_that_says_why(string what, string body, int status, string reason)
    {
        var (code, reply) = await Post(body);

        // Compared through Assert.True so that a failure names the row by its label. A reply
        // without an error text becomes an empty string below and fails the check on the reason
        // instead of throwing.
        Assert.True((int)code == status, $"{what}: {code}");
        Assert.Contains(reason, reply?["error"]?.GetValue<string>() ?? "", StringComparison.Ordinal);
        Assert.Equal(0, await _server.Database.CountAsync("SELECT COUNT(*) FROM analytics_events"));
    }

    [Fact]
    public async Task A_batch_with_some_bad_events_keeps_the_good_ones_names_the_bad_and_keeps_each_event_once()
    {
        // Positions count from 0: g1, b1, g2, g1 again, b2. Positions 0 and 2 are stored; 1, 3 and
        // 4 are refused, each for its own reason.
        var body = Batch(Event("g1"), Event("b1", name: "Nonsense"), Spend("g2", 60), Event("g1"), Spend("b2", double.MaxValue));

        var (status, reply) = await Post(body);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(2, reply!["stored"]!.GetValue<int>());
        // Stored ids come first, then the refused ones. Refused ids are acknowledged too, and g1
        // stands once although its second copy was refused.
        Assert.Equal(["g1", "g2", "b1", "b2"], reply["acknowledged"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(["event 1: unknown event name \"Nonsense\"", "event 3: the id is twice in the batch", "event 4: a resource event's amount is a number from 0 to 1000000000"],
            reply["refused"]!.AsArray().Select(n => n!["reason"]!.GetValue<string>()));
        var rows = await _server.Database.QueryAsync("SELECT id, player, name, level, amount, currency FROM analytics_events ORDER BY id");
        // A null column turns into empty text, so g1, which has neither amount nor currency, ends
        // in two spaces.
        Assert.Equal(["g1 device-1 StartLevel 1  ", "g2 device-1 DecreaseCoinByHint 1 60 coin"],
            rows.Select(r => string.Join(" ", r.Select(c => Convert.ToString(c, System.Globalization.CultureInfo.InvariantCulture)))));

        // The same batch again (its acknowledgement lost): nothing new is kept.
        (status, reply) = await Post(body);
        Assert.Equal((HttpStatusCode.OK, 0), (status, reply!["stored"]!.GetValue<int>()));
        Assert.Equal(2, await _server.Database.CountAsync("SELECT COUNT(*) FROM analytics_events"));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_store_keeps_each_event_once_and_counts_the_funnel_per_level(string storeName)
    {
        // Disposal runs in reverse order, so the store closes before its database goes away.
        await using var database = await TestDatabase.CreateAsync(storeName);
        await using var store = database.OpenStore();
        await store.MigrateAsync();
        await store.MigrateAsync(); // a second start changes nothing
        var at = DateTimeOffset.FromUnixTimeMilliseconds(AT);
        // Without coins the flow, currency and amount are all null, as for a progression event;
        // with coins the event is a Sink of that currency.
        AnalyticsEventRecord E(string id, string player, string name, int level, string kind = "progression", double? coins = null, string currency = "coin") =>
            new(id, player, name, kind, name, level, at, at, null, coins == null ? null : "Sink", coins == null ? null : currency, coins, null, null);

        // The result counts newly kept events, not events sent: 6 here, and 1 for the pair below,
        // where id 1 is already known.
        Assert.Equal(6, await store.RecordAnalyticsAsync(
        [
            E("1", "ann", "StartLevel", 1), E("2", "bob", "StartLevel", 1), E("3", "ann", "LevelCompeleted", 1),
            E("4", "ann", "StartLevel", 2), E("5", "ann", "DecreaseMainHint", 2, "resource", 1, "ylantern"),
            E("6", "ann", "DecreaseCoinByHint", 2, "resource", 60),
        ]));
        // A resend with one new event: only that one counts.
        Assert.Equal(1, await store.RecordAnalyticsAsync([E("1", "ann", "StartLevel", 1), E("7", "bob", "DecreaseCoinByMagicOrb", 1, "resource", 120)]));

        // Level 1 has two starts, one completion, one hint and 120 coins. Level 2 has one start,
        // no completion and two hints, but only 60 coins: the hint paid with a ylantern counts as
        // a hint and adds nothing to the coins.
        Assert.Equal([new LevelFunnelRow(1, 2, 1, 1, 120), new LevelFunnelRow(2, 1, 0, 2, 60)], await store.LevelFunnelAsync());
        // The last two numbers are events and distinct players: StartLevel came three times from
        // ann and bob, hence 3 and 2. The order is checked as well, larger counts first and equal
        // counts by name.
        Assert.Equal(
            [new AnalyticsCountRow("StartLevel", "progression", 3, 2), new AnalyticsCountRow("DecreaseCoinByHint", "resource", 1, 1),
             new AnalyticsCountRow("DecreaseCoinByMagicOrb", "resource", 1, 1), new AnalyticsCountRow("DecreaseMainHint", "resource", 1, 1),
             new AnalyticsCountRow("LevelCompeleted", "progression", 1, 1)],
            await store.CountAnalyticsEventsAsync());
    }
}
