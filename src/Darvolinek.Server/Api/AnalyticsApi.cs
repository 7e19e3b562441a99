using System.Globalization;
using System.Text;
using System.Text.Json;
using Darvolinek.Server.Data;
using Microsoft.AspNetCore.Http.Features;
using static Darvolinek.Server.Api.OperatorPages;

namespace Darvolinek.Server.Api;

/// <summary>
/// The analytics collector, "/server/public/api/analytics": a game posts a batch
/// <c>{"player": id, "events": [...]}</c> of the events its queue holds and is answered with the ids it may
/// forget, <c>{"stored": n, "acknowledged": [...], "refused": [{"id", "reason"}]}</c>. A batch that is not one
/// (not JSON, no player, no events array, too large, no event of it valid) is refused whole with a 4xx and a
/// one-line reason; otherwise the good events are kept and the bad ones named, and both are acknowledged, since
/// sending a bad event again would not make it good. An event is kept once by its id, however often it is sent.
/// The operator's analytics section shows what was collected.
/// </summary>
public static class AnalyticsApi
{
    /// <summary>The collector's path.</summary>
    public const string PATH = GameApi.PREFIX + "/analytics";

    /// <summary>The operator section's path under the operator prefix.</summary>
    public const string SECTION = "/analytics";

    /// <summary>Events one batch may hold.</summary>
    public const int MAX_EVENTS = 500;

    /// <summary>Bytes one batch may have.</summary>
    public const int MAX_BATCH_BYTES = 512 * 1024;

    /// <summary>The longest id, player id, identifier or item text taken.</summary>
    public const int MAX_TEXT = 128;

    /// <summary>The highest level number taken.</summary>
    public const int MAX_LEVEL = 100_000;

    /// <summary>The largest amount a resource event may carry (every count of the game stops below it).</summary>
    public const double MAX_AMOUNT = 1_000_000_000;

    // Every event the game sends, by the facade's operation, with its kind.
    private static readonly Dictionary<string, string> KINDS = BuildKinds();

    private static readonly HashSet<string> CURRENCIES = new(StringComparer.Ordinal) { "coin", "ylantern", "blantern" };

    /// <summary>Adds the collector and the operator's section to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app)
    {
        app.MapPost(PATH, (HttpContext context, IBackendStore store, TimeProvider clock) => Collect(context, store, clock));
        app.MapGet(OperatorApi.PREFIX + SECTION, (HttpContext context, IBackendStore store) => Section(context, store));
    }

    /// <summary>The event names the collector knows.</summary>
    public static IReadOnlyCollection<string> KnownNames => KINDS.Keys;

    private static async Task<IResult> Collect(HttpContext context, IBackendStore store, TimeProvider clock)
    {
        // A batch is larger than any form of the game's: this path alone may take more than the server's bound.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = MAX_BATCH_BYTES;
        if (context.Request.ContentLength > MAX_BATCH_BYTES)
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"the batch is larger than {MAX_BATCH_BYTES} bytes");
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"the batch is larger than {MAX_BATCH_BYTES} bytes");
        }
        if (body.Length > MAX_BATCH_BYTES) return Refuse(StatusCodes.Status413PayloadTooLarge, $"the batch is larger than {MAX_BATCH_BYTES} bytes");

        var (batch, refusal) = Read(body, clock.GetUtcNow());
        if (batch == null) return refusal!;
        var stored = await store.RecordAnalyticsAsync(batch.Good, context.RequestAborted);
        return Results.Json(new
        {
            stored,
            acknowledged = batch.Good.Select(e => e.Id).Concat(batch.Bad.Where(b => b.Id != null).Select(b => b.Id!)).Distinct().ToArray(),
            refused = batch.Bad.Select(b => new { id = b.Id, reason = b.Reason }).ToArray(),
        });
    }

    /// <summary>A batch read: the events to keep, and the ones refused with why.</summary>
    public sealed record Batch(IReadOnlyList<AnalyticsEventRecord> Good, IReadOnlyList<(string? Id, string Reason)> Bad);

    /// <summary>Reads a batch as the collector does: the batch, or the refusal of all of it.</summary>
    public static (Batch? Batch, IResult? Refusal) Read(byte[] body, DateTimeOffset now)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return (null, Refuse(StatusCodes.Status400BadRequest, "the batch is not JSON"));
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, Refuse(StatusCodes.Status400BadRequest, "the batch is not a JSON object"));
            if (!root.TryGetProperty("player", out var playerValue) || playerValue.ValueKind != JsonValueKind.String
                || playerValue.GetString() is not { Length: > 0 and <= MAX_TEXT } player)
                return (null, Refuse(StatusCodes.Status400BadRequest, $"the batch names no player (a text of 1 to {MAX_TEXT} characters in \"player\")"));
            if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                return (null, Refuse(StatusCodes.Status400BadRequest, "the batch has no \"events\" array"));
            var count = events.GetArrayLength();
            if (count == 0) return (null, Refuse(StatusCodes.Status400BadRequest, "the batch holds no events"));
            if (count > MAX_EVENTS) return (null, Refuse(StatusCodes.Status413PayloadTooLarge, $"the batch holds {count} events, more than {MAX_EVENTS}"));

            var good = new List<AnalyticsEventRecord>();
            var bad = new List<(string?, string)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var item in events.EnumerateArray())
            {
                var (record, id, reason) = ReadEvent(item, player, now);
                if (record != null && !seen.Add(record.Id)) (record, reason) = (null, "the id is twice in the batch");
                if (record != null) good.Add(record);
                else bad.Add((id, $"event {index}: {reason}"));
                index++;
            }
            if (good.Count == 0)
                return (null, Refuse(StatusCodes.Status422UnprocessableEntity, $"no event of the batch is valid ({bad[0].Item2})"));
            return (new Batch(good, bad), null);
        }
    }

    // One event, or why it is not one (and its id, when it has a usable one, so the game may forget it).
    private static (AnalyticsEventRecord? Record, string? Id, string Reason) ReadEvent(JsonElement e, string player, DateTimeOffset now)
    {
        if (e.ValueKind != JsonValueKind.Object) return (null, null, "not an object");
        var id = Text(e, "id");
        if (id == null || id.Length > MAX_TEXT || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            return (null, null, $"no id of 1 to {MAX_TEXT} letters, digits and dashes");
        var name = Text(e, "name");
        if (name == null || !KINDS.TryGetValue(name, out var kind)) return (null, id, $"unknown event name \"{Shorten(name)}\"");
        if (Text(e, "kind") != kind) return (null, id, $"{name} is a {kind} event");
        var identifier = Text(e, "event");
        if (identifier == null || identifier.Length > MAX_TEXT) return (null, id, $"no \"event\" identifier of 1 to {MAX_TEXT} characters");
        if (!Int(e, "level", out var level) || level < 0 || level > MAX_LEVEL) return (null, id, $"no level from 0 to {MAX_LEVEL}");
        if (!Long(e, "at", out var at) || at < new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds()
            || at > now.AddDays(2).ToUnixTimeMilliseconds())
            return (null, id, "no time (\"at\", Unix milliseconds) from 2020 to now");
        var ab = e.TryGetProperty("ab", out var abValue) && abValue.ValueKind == JsonValueKind.String ? abValue.GetString() : null;
        if (ab is { Length: > MAX_TEXT }) return (null, id, "an A/B tag longer than " + MAX_TEXT);
        string? flow = null, currency = null, itemType = null, itemId = null;
        double? amount = null;
        if (kind == "resource")
        {
            flow = Text(e, "flow");
            if (flow is not ("Source" or "Sink")) return (null, id, "a resource event's flow is Source or Sink");
            currency = Text(e, "currency");
            if (currency == null || !CURRENCIES.Contains(currency)) return (null, id, $"unknown currency \"{Shorten(currency)}\"");
            if (!e.TryGetProperty("amount", out var amountValue) || amountValue.ValueKind != JsonValueKind.Number
                || !amountValue.TryGetDouble(out var sent) || !double.IsFinite(sent) || sent < 0 || sent > MAX_AMOUNT)
                return (null, id, $"a resource event's amount is a number from 0 to {MAX_AMOUNT.ToString("0", CultureInfo.InvariantCulture)}");
            amount = sent;
            itemType = Text(e, "itemType");
            itemId = Text(e, "itemId");
            if (itemType is not { Length: <= MAX_TEXT } || itemId is not { Length: <= MAX_TEXT }) return (null, id, "a resource event names its item type and id");
        }
        return (new AnalyticsEventRecord(id, player, name, kind, identifier, level, DateTimeOffset.FromUnixTimeMilliseconds(at), now, ab,
            flow, currency, amount, itemType, itemId), id, "");
    }

    private static string? Text(JsonElement e, string member) =>
        e.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text ? text : null;

    private static bool Int(JsonElement e, string member, out int value)
    {
        value = 0;
        return e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static bool Long(JsonElement e, string member, out long value)
    {
        value = 0;
        return e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "…";

    private static IResult Refuse(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    // ---- the operator's section ----

    private static async Task<IResult> Section(HttpContext context, IBackendStore store)
    {
        var access = context.RequestServices.GetRequiredService<OperatorAccess>();
        switch (access.Check(context))
        {
            case OperatorAccess.Verdict.Allowed: break;
            case OperatorAccess.Verdict.NotLoopback: return new HtmlPage(NotHere(), StatusCodes.Status403Forbidden);
            default: return new HtmlPage(SignIn(null), StatusCodes.Status401Unauthorized);
        }
        var cancel = context.RequestAborted;
        var funnel = await store.LevelFunnelAsync(cancel);
        var counts = await store.CountAnalyticsEventsAsync(cancel);
        var first = funnel.Count > 0 ? Math.Max(1, funnel[0].PlayersStarted) : 1;
        var body = new StringBuilder("<h2>Level funnel</h2>\n<p class=\"count\">Per level: the players who started it, who won it, and the hints and coins they spent there. ")
            .Append("A level where many start and few win, or where hints pile up, is where players stall.</p>\n");
        body.Append(Table(["Level", "Players reached", "Share of level " + (funnel.Count > 0 ? funnel[0].Level : 1), "Players won", "Hints used", "Coins spent"],
            funnel.Select(f => new Cell[]
            {
                Num(f.Level), Num(f.PlayersStarted), new(Bar(f.PlayersStarted, first), "num"), Num(f.PlayersWon), Num(f.HintsUsed),
                Num((long)Math.Round(f.CoinsSpent)),
            })));
        body.Append("\n<h2 style=\"margin-top:20px\">Events</h2>\n<p class=\"count\">Every event collected, the most sent first. ")
            .Append(Number(counts.Sum(c => c.Events))).Append(" in all.</p>\n");
        body.Append(Table(["Event", "Kind", "Sent", "Players"], counts.Select(c => new Cell[] { Mono(c.Name), c.Kind, Num(c.Events), Num(c.Players) })));
        return new HtmlPage(Layout(SECTION, "Analytics", body.ToString()));
    }

    // A share as text the table cell can hold: the per cent, with a bar of blocks the eye compares at a glance.
    private static string Bar(long players, long first)
    {
        var share = Math.Clamp((double)players / first, 0, 1);
        return new string('█', (int)Math.Round(share * 20)) + " " + (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
    }

    private static Dictionary<string, string> BuildKinds()
    {
        var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in new[]
                 {
                     "StartCharecter", "CharecterCompeleted", "StartSeason", "SeasonCompeleted", "StartLevel", "LevelCompeleted",
                     "StartTutorial", "CompleteTutorial", "ChalangeStart", "ChalangeEnd", "CharecterChalangeEnd",
                 })
            kinds[name] = "progression";
        foreach (var name in new[]
                 {
                     "OrganigUser", "OnMusicClicked", "OnEffectClicked", "OnSharePicture", "OnFriendHelpClicked", "OnRateUsClicked",
                     "OnInvideFriendClicked", "OnStartChalangeClicked", "OnShopClicked", "OnFreeCoinClicked", "OnFreeCoinsButtonClicked",
                     "OnVideoAddClicked", "OnSpinnerClicked", "OnVazeClicked", "OnTryAnotherVazeClicked", "OnHint1Clicked", "OnHint2Clicked",
                     "OnAdToHintClicked", "OnWatchVideoAd", "OnSpecialShopPackClicked", "OnShopPackClicked", "OnLimitedOferClicked",
                     "OnSpinnerSpecialPackClicked", "OnSpinnerHintByAdClicked", "DailyReward", "ExitChalange", "ChalangeDoubleReward",
                     "CharacterStoryEnded", "StoryFirstTouch", "OnMainMenuInviteButtonClick", "ZoduvereButtonActived", "SkipCinematic",
                     "CompeleteCinemtic",
                 })
            kinds[name] = "design";
        foreach (var name in new[]
                 {
                     "CoinReward", "FreeCoinReward", "ChalangeCost", "SeasonRewardErned", "CharacterRewardErned", "ChalangeRewardErned",
                     "DecreaseCoinByHint", "DecreaseCoinByMagicOrb", "DecreaseMagicOrb", "DecreaseMainHint", "IncreasMagicOrb", "IncreasMainHint",
                     "ShopAddCoin", "ShopRemoveCoin", "ShopAddMainHint", "ShopRemoveMainHint", "ShopAddMagicOrbHint", "ShopRemoveMagicOrbHint",
                 })
            kinds[name] = "resource";
        return kinds;
    }
}
