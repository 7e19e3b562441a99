using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Darvolinek.Server.Api;

/// <summary>
/// The desktop ad networks: the game asks for an ad of a network ("tapsell" for rewarded videos, "admob" for
/// interstitials) and gets a creative to draw or a no-fill. The creatives are the game's own animated cards, named
/// here by kind; the game draws them full screen for the length given here. When the game starts showing one it
/// reports the impression, and the network may refuse it (a show error).
/// <para>The operator's "config.json" sets each network's behaviour under "ads": {"tapsell": {"mode": ...,
/// "fill_rate": percent, "slow_seconds": n}, "admob": {...}}, where mode is "fill" (the default; a fill with the
/// chance fill_rate, 100 unless given, else no-fill), "no_fill", "load_error" (503), "show_error" (fills, then
/// refuses the impression) or "slow_load" (fills after slow_seconds, 6 unless given); "seconds" (5 to 15) and
/// "card" (one of <see cref="CARDS"/>) fix what a fill plays, drawn at random otherwise; "expire_seconds" is how
/// long a filled ad may be kept before it expires (an hour unless given). An edit is taken at the
/// next request, so every outcome can be tried on purpose from a running game.</para>
/// <para>A request that carries "no_fill": true is answered with a no-fill whatever the operator set: test runs
/// and replays ask so, and no ad covers their screens.</para>
/// </summary>
public static class AdsApi
{
    public const string REQUEST_PATH = "/ads/v1/request";
    public const string IMPRESSION_PATH = "/ads/v1/impression";

    /// <summary>The member of the operator's configuration with the networks' settings.</summary>
    public const string MEMBER = "ads";

    public const string TAPSELL = "tapsell", ADMOB = "admob";
    public const string FILL = "fill", NO_FILL = "no_fill", LOAD_ERROR = "load_error", SHOW_ERROR = "show_error", SLOW_LOAD = "slow_load";
    public const string REWARDED_VIDEO = "rewarded_video", INTERSTITIAL = "interstitial";

    /// <summary>The kinds of card the game draws.</summary>
    public static readonly string[] CARDS = ["character", "zoduvere", "vaze", "challenge", "story"];

    /// <summary>How many characters a character card may show (1-based).</summary>
    public const int CHARACTERS = 5;

    /// <summary>Seconds an interstitial runs before it can be skipped.</summary>
    public const int SKIP_AFTER = 5;

    public const int DEFAULT_SLOW_SECONDS = 6;
    /// <summary>The shortest and longest creative.</summary>
    public const int MIN_SECONDS = 5, MAX_SECONDS = 15;
    /// <summary>Seconds a filled ad may be kept unless the operator says otherwise, and the bounds of the setting.</summary>
    public const int DEFAULT_EXPIRE_SECONDS = 3600, MIN_EXPIRE_SECONDS = 10, MAX_EXPIRE_SECONDS = 86400;
    private const int MAX_SLOW_SECONDS = 60;
    private const int MAX_TEXT = 200;

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        app.MapPost(REQUEST_PATH, (HttpRequest request, InitReplySource configuration) => RequestAd(request, configuration, options.MaxBodyBytes));
        app.MapPost(IMPRESSION_PATH, (HttpRequest request, InitReplySource configuration) => Impression(request, configuration, options.MaxBodyBytes));
    }

    /// <summary>What the operator set for <paramref name="network"/>: its mode, fill rate and slow-load delay.</summary>
    public static (string Mode, int FillRate, int SlowSeconds) Settings(InitReplySource configuration, string network)
    {
        var settings = configuration.Member(MEMBER)?[network] as JsonObject;
        var mode = Text(settings, "mode") is { } m && m is FILL or NO_FILL or LOAD_ERROR or SHOW_ERROR or SLOW_LOAD ? m : FILL;
        var rate = Math.Clamp(Number(settings, "fill_rate") ?? 100, 0, 100);
        var slow = Math.Clamp(Number(settings, "slow_seconds") ?? DEFAULT_SLOW_SECONDS, 0, MAX_SLOW_SECONDS);
        return (mode, rate, slow);
    }

    private static async Task<IResult> RequestAd(HttpRequest request, InitReplySource configuration, int maxBytes)
    {
        var (body, refusal) = await ReadJson(request, maxBytes);
        if (body == null) return refusal!;
        var network = Text(body, "network");
        var format = Text(body, "format");
        if (network is not (TAPSELL or ADMOB) || format is not (REWARDED_VIDEO or INTERSTITIAL))
            return Error(StatusCodes.Status400BadRequest, "an ad request needs a known network and format");
        if (body["no_fill"] is JsonValue asked && asked.GetValueKind() == JsonValueKind.True) return NoFill();

        var (mode, rate, slow) = Settings(configuration, network);
        switch (mode)
        {
            case NO_FILL:
                return NoFill();
            case LOAD_ERROR:
                return Error(StatusCodes.Status503ServiceUnavailable, "the ad network failed to load an ad");
            case SLOW_LOAD:
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(slow), request.HttpContext.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return Results.Empty; // the game gave up waiting
                }
                break;
        }
        if (RandomNumberGenerator.GetInt32(100) >= rate) return NoFill();
        var fixedTo = configuration.Member(MEMBER)?[network] as JsonObject;
        var creative = Creative(network, format, Number(fixedTo, "seconds"), Text(fixedTo, "card"));
        creative["expires_in"] = Math.Clamp(Number(fixedTo, "expire_seconds") ?? DEFAULT_EXPIRE_SECONDS, MIN_EXPIRE_SECONDS, MAX_EXPIRE_SECONDS);
        return Results.Json(creative);
    }

    // A creative: which card, for how long, whether watching it to the end rewards, and when it may be skipped.
    // The ad id names its network, so that an impression finds the network's settings without any state here.
    private static JsonObject Creative(string network, string format, int? fixedSeconds, string? fixedCard)
    {
        var video = format == REWARDED_VIDEO;
        var seconds = fixedSeconds is { } given ? Math.Clamp(given, MIN_SECONDS, MAX_SECONDS)
            : video ? RandomNumberGenerator.GetInt32(10, MAX_SECONDS + 1)
            : RandomNumberGenerator.GetInt32(SKIP_AFTER + 1, 10); // skippable before its end
        var card = fixedCard is { } named && CARDS.Contains(named) ? named : CARDS[RandomNumberGenerator.GetInt32(CARDS.Length)];
        var creative = new JsonObject
        {
            ["status"] = FILL,
            ["ad_id"] = network + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant(),
            ["card"] = card,
            ["seconds"] = seconds,
            ["rewarded"] = video,
            ["skip_after"] = video ? 0 : Math.Min(SKIP_AFTER, seconds - 1),
        };
        if (card == "character") creative["character"] = RandomNumberGenerator.GetInt32(1, CHARACTERS + 1);
        return creative;
    }

    private static async Task<IResult> Impression(HttpRequest request, InitReplySource configuration, int maxBytes)
    {
        var (body, refusal) = await ReadJson(request, maxBytes);
        if (body == null) return refusal!;
        var id = Text(body, "ad_id");
        var network = id?.Split('-', 2)[0];
        if (network is not (TAPSELL or ADMOB)) return Error(StatusCodes.Status404NotFound, "no such ad");
        return Settings(configuration, network).Mode == SHOW_ERROR
            ? Error(StatusCodes.Status500InternalServerError, "the ad could not be shown")
            : Results.Json(new JsonObject { ["status"] = "ok" });
    }

    private static IResult NoFill() => Results.Json(new JsonObject { ["status"] = NO_FILL });

    private static IResult Error(int httpStatus, string message) =>
        Results.Json(new JsonObject { ["status"] = "error", ["message"] = message }, statusCode: httpStatus);

    private static async Task<(JsonObject? Body, IResult? Refusal)> ReadJson(HttpRequest request, int maxBytes)
    {
        if (await FormBody.ReadBoundedAsync(request, maxBytes) is not { } bytes)
            return (null, Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes"));
        try
        {
            if (JsonNode.Parse(bytes.Span) is JsonObject body) return (body, null);
        }
        catch (JsonException)
        {
            // answered below
        }
        return (null, Error(StatusCodes.Status400BadRequest, "the body is not a JSON object"));
    }

    private static string? Text(JsonObject? body, string name) =>
        body?[name] is JsonValue value && value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() is { Length: > 0 and <= MAX_TEXT } text
            ? text
            : null;

    private static int? Number(JsonObject? body, string name) =>
        body?[name] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var n) ? n : null;
}
