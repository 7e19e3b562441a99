using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Server.Data;

namespace Darvolinek.Server.Api;

/// <summary>
/// A payment gateway of our own, for the games that buy through one: a merchant opens a payment (amount,
/// description, where to send the payer back) and gets its authority; the payer completes it; the merchant's game
/// then verifies it, and only a paid payment of that merchant and amount is verified. No money moves here: the
/// payer's completion is all it takes, which is what development and the embedded back end need. A build for
/// real sales names a real gateway instead.
/// <para>Every answer is JSON with a "Status": 100 verified (or opened, or completed), 101 verified before (the
/// same reference id again), a negative number with a status of 400 or more for a refusal. A payment of another
/// merchant is answered as one that does not exist: a merchant learns nothing of another's payments.</para>
/// </summary>
public static class GatewayApi
{
    public const string REQUEST_PATH = "/pg/rest/WebGate/PaymentRequest.json";
    public const string VERIFICATION_PATH = "/pg/rest/WebGate/PaymentVerification.json";
    public const string CONFIRM_PATH = "/pg/rest/WebGate/PaymentConfirm.json";

    /// <summary>The member of the operator's configuration that lists the merchants this gateway serves, beside
    /// the server's own <see cref="ServerOptions.MerchantIds"/>.</summary>
    public const string MERCHANTS_MEMBER = "merchant_ids";

    /// <summary>The gateway's statuses, in the body of each answer.</summary>
    public const int OK = 100, ALREADY_VERIFIED = 101,
        MALFORMED = -1, UNKNOWN_MERCHANT = -11, NO_SUCH_PAYMENT = -21, NOT_PAID = -22, WRONG_AMOUNT = -50;

    private const int AUTHORITY_DIGITS = 35;
    private const int MAX_AUTHORITY_CHARS = 64, MAX_DESCRIPTION_CHARS = 500, MAX_URL_CHARS = 2048;

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        app.MapPost(REQUEST_PATH, (HttpRequest request, IBackendStore store, InitReplySource configuration, TimeProvider clock) =>
            RequestPayment(request, store, Merchants(options, configuration), clock, options.MaxBodyBytes));
        app.MapPost(CONFIRM_PATH, (HttpRequest request, IBackendStore store, TimeProvider clock) =>
            Confirm(request, store, clock, options.MaxBodyBytes));
        app.MapPost(VERIFICATION_PATH, (HttpRequest request, IBackendStore store, InitReplySource configuration, TimeProvider clock) =>
            Verify(request, store, Merchants(options, configuration), clock, options.MaxBodyBytes));
    }

    /// <summary>The merchants served now: the server's own and those of the configuration in force.</summary>
    public static HashSet<string> Merchants(ServerOptions options, InitReplySource configuration)
    {
        var merchants = new HashSet<string>(options.MerchantIds, StringComparer.OrdinalIgnoreCase);
        if (configuration.Member(MERCHANTS_MEMBER) is JsonArray listed)
            foreach (var id in listed.OfType<JsonValue>())
                if (id.TryGetValue<string>(out var text) && text.Length > 0) merchants.Add(text);
        return merchants;
    }

    private static async Task<IResult> RequestPayment(HttpRequest request, IBackendStore store, HashSet<string> merchants, TimeProvider clock, int maxBytes)
    {
        var (body, refusal) = await ReadJson(request, maxBytes);
        if (body == null) return refusal!;
        if (!TryText(body, "MerchantID", MAX_AUTHORITY_CHARS, out var merchant) || !TryAmount(body, out var amount) ||
            !TryText(body, "Description", MAX_DESCRIPTION_CHARS, out var description) ||
            !TryText(body, "CallbackURL", MAX_URL_CHARS, out var callback) || !IsWebAddress(callback))
            return Refuse(StatusCodes.Status400BadRequest, MALFORMED, "a payment needs MerchantID, a positive whole Amount, Description and an http(s) CallbackURL");
        if (!merchants.Contains(merchant)) return Refuse(StatusCodes.Status403Forbidden, UNKNOWN_MERCHANT, "unknown merchant");
        var authority = NewAuthority();
        await store.CreatePaymentAsync(new NewPayment(authority, Canonical(merchants, merchant), amount, description, callback, clock.GetUtcNow()),
            request.HttpContext.RequestAborted);
        return Results.Json(new JsonObject { ["Status"] = OK, ["Authority"] = authority });
    }

    private static async Task<IResult> Confirm(HttpRequest request, IBackendStore store, TimeProvider clock, int maxBytes)
    {
        var (body, refusal) = await ReadJson(request, maxBytes);
        if (body == null) return refusal!;
        if (!TryText(body, "Authority", MAX_AUTHORITY_CHARS, out var authority))
            return Refuse(StatusCodes.Status400BadRequest, MALFORMED, "a completion needs the payment's Authority");
        return await store.MarkPaymentPaidAsync(authority, clock.GetUtcNow(), request.HttpContext.RequestAborted)
            ? Results.Json(new JsonObject { ["Status"] = OK })
            : Refuse(StatusCodes.Status404NotFound, NO_SUCH_PAYMENT, "no such payment");
    }

    private static async Task<IResult> Verify(HttpRequest request, IBackendStore store, HashSet<string> merchants, TimeProvider clock, int maxBytes)
    {
        var (body, refusal) = await ReadJson(request, maxBytes);
        if (body == null) return refusal!;
        if (!TryAmount(body, out var amount) || !TryText(body, "MerchantID", MAX_AUTHORITY_CHARS, out var merchant) ||
            !TryText(body, "Authority", MAX_AUTHORITY_CHARS, out var authority))
            return Refuse(StatusCodes.Status400BadRequest, MALFORMED, "a verification needs a positive whole Amount, MerchantID and Authority");
        if (!merchants.Contains(merchant)) return Refuse(StatusCodes.Status403Forbidden, UNKNOWN_MERCHANT, "unknown merchant");
        var answer = await store.VerifyPaymentAsync(authority, Canonical(merchants, merchant), amount, clock.GetUtcNow(),
            request.HttpContext.RequestAborted);
        return answer.Outcome switch
        {
            VerificationOutcome.Verified => Results.Json(new JsonObject { ["Status"] = OK, ["RefID"] = answer.RefId }),
            VerificationOutcome.AlreadyVerified => Results.Json(new JsonObject { ["Status"] = ALREADY_VERIFIED, ["RefID"] = answer.RefId }),
            VerificationOutcome.NotPaid => Refuse(StatusCodes.Status402PaymentRequired, NOT_PAID, "the payment is not paid"),
            VerificationOutcome.WrongAmount => Refuse(StatusCodes.Status409Conflict, WRONG_AMOUNT, "the amount is not the payment's"),
            _ => Refuse(StatusCodes.Status404NotFound, NO_SUCH_PAYMENT, "no such payment"),
        };
    }

    // Merchant ids are UUIDs, which are one id in either case; the store keeps the operator's spelling.
    private static string Canonical(HashSet<string> merchants, string merchant) => merchants.TryGetValue(merchant, out var listed) ? listed : merchant;

    // "A" and 35 random digits: about 116 bits, so an authority cannot be guessed, and one names one payment.
    private static string NewAuthority()
    {
        var text = new StringBuilder("A", AUTHORITY_DIGITS + 1);
        for (var i = 0; i < AUTHORITY_DIGITS; i++) text.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return text.ToString();
    }

    private static IResult Refuse(int httpStatus, int status, string message) =>
        Results.Json(new JsonObject { ["Status"] = status, ["Message"] = message }, statusCode: httpStatus);

    private static async Task<(JsonObject? Body, IResult? Refusal)> ReadJson(HttpRequest request, int maxBytes)
    {
        if (await FormBody.ReadBoundedAsync(request, maxBytes) is not { } bytes) return (null, TooLarge(maxBytes));
        try
        {
            if (JsonNode.Parse(bytes.Span) is JsonObject body) return (body, null);
        }
        catch (JsonException)
        {
            // answered below
        }
        return (null, Refuse(StatusCodes.Status400BadRequest, MALFORMED, "the body is not a JSON object"));
    }

    private static IResult TooLarge(int maxBytes) =>
        Refuse(StatusCodes.Status413PayloadTooLarge, MALFORMED, $"the body is larger than {maxBytes} bytes");

    private static bool TryText(JsonObject body, string name, int maxChars, out string text)
    {
        text = "";
        if (body[name] is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return false;
        text = value.GetValue<string>();
        return text.Length > 0 && text.Length <= maxChars && !text.Any(char.IsControl);
    }

    private static bool TryAmount(JsonObject body, out long amount)
    {
        amount = 0;
        return body["Amount"] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out amount) && amount > 0;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
