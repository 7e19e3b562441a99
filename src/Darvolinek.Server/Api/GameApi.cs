/*
 * Answers the game's form posts, keeping no state of its own: what lasts goes through
 * IBackendStore. Map binds each path to a private handler and passes it the body limit from the
 * options. The handlers share one order: read the bounded form, check its fields, ask RequestRates
 * about the device, then call the store, and the first step that fails supplies the reply. Init
 * also turns the tag the store returns into a gzip-packed configuration, while AddTransaction asks
 * InitReplySource about the purchase before anything is recorded.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Darvolinek.Server.Data;

namespace Darvolinek.Server.Api;

/// <summary>
/// The game's own back end, under "/server/public/api/": the start-up configuration (its reply gzip-compressed),
/// the acknowledgement of an A/B assignment, the referral status and purchase records. Each answer's members and
/// status codes are those the game reads.
/// </summary>
public static class GameApi
{
    /// <summary>The prefix of every path here.</summary>
    public const string PREFIX = "/server/public/api";

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        var api = app.MapGroup(PREFIX);
        // ASP.NET Core supplies the lambda's parameters for each request; only options is
        // captured, so MaxBodyBytes is read when a request arrives, not when the path is mapped.
        api.MapPost("/init", (HttpRequest request, IBackendStore store, InitReplySource replies, TimeProvider clock, RequestRates rates) =>
            Init(request, store, replies, clock, rates, options.MaxBodyBytes));
        api.MapPost("/initDone", (HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates) =>
            InitDone(request, store, clock, rates, options.MaxBodyBytes));
        api.MapPost("/check-player-invites", (HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates) =>
            CheckPlayerInvites(request, store, clock, rates, options.MaxBodyBytes));
        api.MapPost("/transaction/add", (HttpRequest request, IBackendStore store, InitReplySource catalogue, TimeProvider clock, RequestRates rates) =>
            AddTransaction(request, store, catalogue, clock, rates, options.MaxBodyBytes));
    }

    private static async Task<IResult> Init(HttpRequest request, IBackendStore store, InitReplySource replies, TimeProvider clock, RequestRates rates, int maxBytes)
    {
        // Exactly one of the pair is set, which is why a null form allows refusal! below.
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        // The || chain stops at the first field that fails, so refusal names that field and the
        // later ones are not looked at.
        if (!form.TryRequired("device_unique_id", out var device, out refusal) ||
            !form.TryRequired("version", out var version, out refusal) ||
            !form.TryRequired("level", out var level, out refusal) ||
            !TryInt(form, "sub_version", out var configSubVersion, out refusal) ||
            !TryInt(form, "general_params_sub_version", out var paramSubVersion, out refusal) ||
            !TryInt(form, "can_abt", out var abState, out refusal))
            return refusal!;
        // The device id comes from the form, so this can only run after the checks above; a form
        // they refuse does not reach the rate count.
        if (rates.TakeForDevice(request.HttpContext, device) is { } tooMany) return tooMany;
        // DrawTag is handed over as a function, not as a drawn tag. The reply must be built from
        // the tag the store returns, so that the answer agrees with the record.
        var tag = await store.RecordInitAsync(new InitRecord(device, version, level, abState, clock.GetUtcNow()), replies.DrawTag,
            request.HttpContext.RequestAborted);
        // The packing is declared as the content type, not as a Content-Encoding, so an HTTP
        // client does not unpack it by itself: the game receives gzip bytes.
        return Results.Bytes(Gzip(replies.ReplyFor(tag, configSubVersion, paramSubVersion)), "application/gzip");
    }

    private static async Task<IResult> InitDone(HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates, int maxBytes)
    {
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        if (!form.TryRequired("device_unique_id", out var device, out refusal)) return refusal!;
        if (rates.TakeForDevice(request.HttpContext, device) is { } tooMany) return tooMany;
        var known = await store.RecordInitDoneAsync(device, clock.GetUtcNow(), request.HttpContext.RequestAborted);
        // The game's confirmation is the plain text "true"; a false from the store becomes a 404.
        return known ? Results.Text("true") : Results.Text("the device never started", statusCode: StatusCodes.Status404NotFound);
    }

    private static async Task<IResult> CheckPlayerInvites(HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates, int maxBytes)
    {
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        if (!form.TryRequired("device_unique_id", out var device, out refusal)) return refusal!;
        if (rates.TakeForDevice(request.HttpContext, device) is { } tooMany) return tooMany;
        var status = await store.TakeReferralStatusAsync(device, clock.GetUtcNow(), request.HttpContext.RequestAborted);
        // success is a constant: a refused request leaves earlier with an error status, not with
        // success = false.
        return Results.Json(new { success = true, unique_id = status.Code, new_invites = status.NewInvites });
    }

    private static async Task<IResult> AddTransaction(HttpRequest request, IBackendStore store, InitReplySource catalogue, TimeProvider clock, RequestRates rates, int maxBytes)
    {
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        // Only level may be absent or empty, and it is then recorded as "".
        if (!form.TryRequired("device_unique_id", out var device, out refusal) ||
            !form.TryRequired("token", out var token, out refusal) ||
            !form.TryRequired("pack_id", out var pack, out refusal) ||
            !form.TryRequired("purchase_date", out var dateText, out refusal) ||
            !form.TryRequired("price", out var priceText, out refusal) ||
            !form.TryRequired("market_id", out var market, out refusal) ||
            !form.TryOptional("level", out var level, out refusal))
            return refusal!;
        if (rates.TakeForDevice(request.HttpContext, device) is { } tooMany) return tooMany;
        // Parsed after the rate check, so a malformed date or price still counts against the
        // device, unlike a malformed number in Init.
        if (!long.TryParse(dateText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var date))
            return FormBody.BadForm("purchase_date is not a whole number");
        // The invariant culture makes the point the decimal mark whatever the host's locale:
        // "1.5E3" is 1500, while "-1" and "1,500" are refused.
        if (!decimal.TryParse(priceText, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var price))
            return FormBody.BadForm("price is not a number");
        // Not recorded: the same token with the right price and market is still a purchase that may come.
        if (!catalogue.AcceptsPurchase(pack, price, market)) return Results.Text("false");
        var outcome = await store.RecordTransactionAsync(
            new TransactionRecord(device, token, pack, date, price, market, level, clock.GetUtcNow()), request.HttpContext.RequestAborted);
        // Valid and Invalid both answer 200, so the body alone tells them apart; any other outcome
        // becomes 208.
        return outcome switch
        {
            TransactionOutcome.Valid => Results.Text("true"),
            TransactionOutcome.Invalid => Results.Text("false"),
            _ => Results.Text("already recorded", statusCode: StatusCodes.Status208AlreadyReported),
        };
    }

    /// <summary>
    /// Accepts an optional sign and digits within int: "-1" passes, while "7.0" and "2147483648"
    /// get a 400.
    /// </summary>
    private static bool TryInt(FormBody form, string name, out int value, out IResult? refusal)
    {
        value = 0;
        if (!form.TryRequired(name, out var text, out refusal)) return false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        refusal = FormBody.BadForm($"{name} is not a whole number");
        return false;
    }

    private static byte[] Gzip(string text)
    {
        using var packed = new MemoryStream();
        // Disposing the GZipStream writes its last block and trailer, so this block must end
        // before ToArray or the reply would be cut short.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }
}
