/*
 * Serves a payment form over HTTP, moves the payment to an end state from what the payer submits,
 * and reports that state as JSON. Map wires four routes; those that touch a payment share one
 * IPaymentStates and one lifetime, and nothing else is kept between requests. GET and POST on the
 * page path both load a PaymentSheet by authority and hand it to Page, which picks the form or an
 * outcome from the sheet's state. Submit writes the new state first and then reads the sheet
 * again, so the page shows what the store holds. Shell wraps each page and expects its body to be
 * encoded already.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Server.Data;

namespace Darvolinek.Server.Api;

/// <summary>
/// The payer's side of our gateway: the payment page a game opens in the browser for an authority (a card form
/// in Persian, plain HTML and CSS, nothing fetched from elsewhere), and the state a merchant's game asks for until
/// the payment is paid, cancelled, refused or timed out. No bank stands behind the form: three test cards decide
/// the outcome (<see cref="CARD_PAYS"/>, <see cref="CARD_REFUSED"/>, <see cref="CARD_TIMES_OUT"/>), and any other
/// well-formed card is one the bank does not know.
/// </summary>
public static class PaymentPageApi
{
    /// <summary>The page of a payment: this path and its authority.</summary>
    public const string PAGE_PATH = "/pg/StartPay/";
    /// <summary>Where a finished page's "back to the merchant" button leads when the merchant's address is ours.</summary>
    public const string RETURN_PATH = "/pg/Return";
    /// <summary>The payment's state, for its merchant's game.</summary>
    public const string STATE_PATH = "/pg/rest/WebGate/PaymentState.json";

    /// <summary>Test cards: one pays, one the bank refuses, one the bank never answers for.</summary>
    public const string CARD_PAYS = "5022291000000001", CARD_REFUSED = "5022291000000002", CARD_TIMES_OUT = "5022291000000003";

    /// <summary>Texts of the page.</summary>
    public const string PAID_TEXT = "پرداخت با موفقیت انجام شد", CANCELLED_TEXT = "پرداخت لغو شد",
        REFUSED_TEXT = "بانک این کارت را نپذیرفت", EXPIRED_TEXT = "مهلت پرداخت به پایان رسید",
        BAD_CARD_TEXT = "اطلاعات کارت درست نیست", UNKNOWN_CARD_TEXT = "این کارت در سامانه‌ی بانک پیدا نشد";

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        // Resolved once while mapping and captured by the handlers below, so the page and the
        // state query look at the same payments.
        var states = PaymentStates.For(options);
        var lifetime = options.PaymentLifetime;
        app.MapGet(PAGE_PATH + "{authority}", async (string authority, TimeProvider clock, HttpContext context) =>
            await states.GetAsync(authority, clock.GetUtcNow(), lifetime, context.RequestAborted) is { } sheet
                ? Page(sheet, null)
                : Html(NotFoundPage(), StatusCodes.Status404NotFound));
        // Same path as the GET because the form has no action attribute: the browser posts back to
        // the address the page was opened at.
        app.MapPost(PAGE_PATH + "{authority}", (string authority, HttpRequest request, TimeProvider clock) =>
            Submit(authority, request, states, clock, lifetime, options.MaxBodyBytes));
        // The callback's Authority and Status query values are not read here; the page is the same
        // whatever the outcome was.
        app.MapGet(RETURN_PATH, () => Html(Shell("بازگشت", "<p class=\"note\">پرداخت تمام شد. این صفحه را ببندید و به بازی برگردید.</p>")));
        app.MapPost(STATE_PATH, (HttpRequest request, TimeProvider clock) => State(request, states, clock, lifetime, options.MaxBodyBytes));
    }

    /// <summary>
    /// Answers with a gateway status and, for a known payment, its state's name. Size is checked
    /// first, then the authority's shape, and only then is the store asked.
    /// </summary>
    private static async Task<IResult> State(HttpRequest request, IPaymentStates states, TimeProvider clock, TimeSpan lifetime, int maxBytes)
    {
        if (await FormBody.ReadBoundedAsync(request, maxBytes) is not { } bytes) return Refuse(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        string? authority = null;
        try
        {
            // A body that is not an object, lacks Authority, or holds a number or null there
            // leaves authority null without throwing, so it ends in the same 400 as text that is
            // not JSON.
            if (JsonNode.Parse(bytes.Span) is JsonObject body && body["Authority"] is JsonValue value && value.GetValueKind() == JsonValueKind.String)
                authority = value.GetValue<string>();
        }
        catch (JsonException)
        {
            // answered below
        }
        // 64 characters still pass and 65 do not; the check comes before the lookup, so longer
        // text never reaches the store.
        if (string.IsNullOrEmpty(authority) || authority.Length > 64) return Refuse(StatusCodes.Status400BadRequest, "a state needs the payment's Authority");
        var sheet = await states.GetAsync(authority, clock.GetUtcNow(), lifetime, request.HttpContext.RequestAborted);
        return sheet == null
            ? Results.Json(new JsonObject { ["Status"] = GatewayApi.NO_SUCH_PAYMENT, ["Message"] = "no such payment" }, statusCode: StatusCodes.Status404NotFound)
            : Results.Json(new JsonObject { ["Status"] = GatewayApi.OK, ["State"] = PaymentStates.Name(sheet.State) });
    }

    private static IResult Refuse(int http, string message) =>
        Results.Json(new JsonObject { ["Status"] = GatewayApi.MALFORMED, ["Message"] = message }, statusCode: http);

    /// <summary>
    /// Handles both buttons of the form. Input that fails the checks, or an unknown card, returns
    /// the form with an error and writes nothing, so the payer can try again; cancelling or using a
    /// test card writes an end state.
    /// </summary>
    private static async Task<IResult> Submit(string authority, HttpRequest request, IPaymentStates states, TimeProvider clock,
        TimeSpan lifetime, int maxBytes)
    {
        // A null form comes with the refusal to send, which is what the "!" relies on.
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        var cancel = request.HttpContext.RequestAborted;
        var sheet = await states.GetAsync(authority, clock.GetUtcNow(), lifetime, cancel);
        if (sheet == null) return Html(NotFoundPage(), StatusCodes.Status404NotFound);
        // A form sent again after the payment has ended, say from a second tab, gets the outcome
        // page and changes nothing. This must stay ahead of the writes below.
        if (sheet.State != PaymentState.Pending) return Page(sheet, null);
        // A missing field reads as "", which then fails the length checks below instead of
        // throwing.
        string Field(string name) => form.TryOptional(name, out var value, out _) ? value ?? "" : "";
        // Tested before the card fields, since someone who cancels usually leaves them empty. Any
        // other action value, or none, counts as an attempt to pay.
        if (Field("action") == "cancel")
        {
            await states.EndAsync(authority, PaymentState.Cancelled, clock.GetUtcNow(), cancel);
            // Read again because the sheet in hand still says Pending; it is only the fallback if
            // the payment can no longer be found.
            return Page(await states.GetAsync(authority, clock.GetUtcNow(), lifetime, cancel) ?? sheet, null);
        }
        // Drops the separators people type: "5022 2910-0000 0001" becomes "5022291000000001".
        // Persian digits are not ASCII and are dropped too, so a number typed in them fails the
        // length check.
        var card = new string(Field("card").Where(char.IsAsciiDigit).ToArray());
        // NumberStyles.None admits no sign or spaces, so month takes "5", "05" and "12" but not
        // "+5", "0" or "13". The year must be exactly two digits.
        if (card.Length != 16 || !Digits(Field("cvv2"), 3, 4) || !Digits(Field("pin"), 5, 12) ||
            !int.TryParse(Field("month"), NumberStyles.None, CultureInfo.InvariantCulture, out var month) || month is < 1 or > 12 ||
            !Digits(Field("year"), 2, 2))
            return Page(sheet, BAD_CARD_TEXT);
        switch (card)
        {
            case CARD_PAYS:
                await states.PayAsync(authority, clock.GetUtcNow(), cancel);
                break;
            // Unlike a mistyped card, this ends the payment: a later submit meets a state other
            // than Pending and cannot try another card.
            case CARD_REFUSED:
                await states.EndAsync(authority, PaymentState.Failed, clock.GetUtcNow(), cancel);
                break;
            // Nothing waits here; the payment is marked Expired at once, so the timeout outcome
            // shows without its lifetime having to pass.
            case CARD_TIMES_OUT:
                await states.EndAsync(authority, PaymentState.Expired, clock.GetUtcNow(), cancel);
                break;
            default:
                return Page(sheet, UNKNOWN_CARD_TEXT);
        }
        return Page(await states.GetAsync(authority, clock.GetUtcNow(), lifetime, cancel) ?? sheet, null);
    }

    /// <summary>
    /// Both bounds are inclusive. Callers pass a minimum of at least 2, so an empty field fails.
    /// </summary>
    private static bool Digits(string text, int min, int max) => text.Length >= min && text.Length <= max && text.All(char.IsAsciiDigit);

    // ---- the page ----

    private static IResult Html(string html, int status = StatusCodes.Status200OK) =>
        Results.Text(html, "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>
    /// The error is shown only while the payment is Pending; the other states ignore it. The third
    /// argument is a CSS class and the fourth the Status sent to the merchant. Expired falls to the
    /// last arm.
    /// </summary>
    private static IResult Page(PaymentSheet sheet, string? error) => Html(sheet.State switch
    {
        PaymentState.Pending => FormPage(sheet, error),
        PaymentState.Paid => OutcomePage(sheet, PAID_TEXT, "ok", "OK"),
        PaymentState.Cancelled => OutcomePage(sheet, CANCELLED_TEXT, "bad", "NOK"),
        PaymentState.Failed => OutcomePage(sheet, REFUSED_TEXT, "bad", "NOK"),
        _ => OutcomePage(sheet, EXPIRED_TEXT, "bad", "NOK"),
    });

    /// <summary>
    /// 1250000 becomes "1,250,000", then "۱٬۲۵۰٬۰۰۰ تومان". The invariant culture guarantees the
    /// comma that Replace looks for.
    /// </summary>
    private static string Toman(long amount) => PersianDigits(amount.ToString("N0", CultureInfo.InvariantCulture)).Replace(",", "٬") + " تومان";

    /// <summary>
    /// Works by offset, as the Persian digits are consecutive in Unicode: '3' is '0' + 3 and
    /// becomes '۰' + 3, '۳'. Other characters pass unchanged.
    /// </summary>
    private static string PersianDigits(string text) => string.Concat(text.Select(c => c is >= '0' and <= '9' ? (char)('۰' + (c - '0')) : c));

    private static string E(string text) => WebUtility.HtmlEncode(text);

    // A card number as it is printed on the card: four groups, left to right.
    private static string Card(string number) => $"<bdi dir=\"ltr\" class=\"card\">{string.Join(' ', number.Chunk(4).Select(c => new string(c)))}</bdi>";

    /// <summary>
    /// Math.Min keeps the slice in range for an authority shorter than 12 characters; the ellipsis
    /// is added either way.
    /// </summary>
    private static string Summary(PaymentSheet sheet) => $"""
        <div class="summary"><div><span>مبلغ</span><b id="amount">{E(Toman(sheet.Amount))}</b></div>
        <div><span>بابت</span><b>{E(sheet.Description)}</b></div>
        <div><span>شناسه‌ی پرداخت</span><b class="mono">{E(sheet.Authority[..Math.Min(12, sheet.Authority.Length)])}…</b></div></div>
        """;

    /// <summary>
    /// The input names must match those Submit reads. Card allows 19 characters, 16 digits and
    /// three separators. The pay button comes first, so pressing Enter in a field submits as "pay".
    /// Entered values are not written back after an error.
    /// </summary>
    private static string FormPage(PaymentSheet sheet, string? error) => Shell("پرداخت", $"""
        {Summary(sheet)}
        {(error == null ? "" : $"<p class=\"error\" id=\"error\">{E(error)}</p>")}
        <form method="post" autocomplete="off">
          <label>شماره‌ی کارت<input id="card" name="card" inputmode="numeric" maxlength="19" placeholder="---- ---- ---- ----" dir="ltr"></label>
          <div class="row">
            <label>CVV2<input id="cvv2" name="cvv2" inputmode="numeric" maxlength="4" dir="ltr"></label>
            <label>ماه<input id="month" name="month" inputmode="numeric" maxlength="2" placeholder="MM" dir="ltr"></label>
            <label>سال<input id="year" name="year" inputmode="numeric" maxlength="2" placeholder="YY" dir="ltr"></label>
          </div>
          <label>رمز دوم<input id="pin" name="pin" type="password" inputmode="numeric" maxlength="12" dir="ltr"></label>
          <div class="buttons">
            <button id="pay" name="action" value="pay" class="pay">پرداخت</button>
            <button id="cancel" name="action" value="cancel" class="cancel" formnovalidate>انصراف</button>
          </div>
        </form>
        <p class="note">درگاه آزمایشی: کارت {Card(CARD_PAYS)} پرداخت می‌کند، {Card(CARD_REFUSED)} رد می‌شود و {Card(CARD_TIMES_OUT)} بی‌پاسخ می‌ماند.</p>
        """);

    private static string OutcomePage(PaymentSheet sheet, string text, string kind, string status)
    {
        // A callback that already has a query is extended with "&": "/done?x=1" gives
        // "/done?x=1&Authority=…&Status=OK", while "/done" gets "?". The authority is escaped for
        // the URL here, and the whole link is HTML-encoded below for the attribute.
        var back = sheet.CallbackUrl + (sheet.CallbackUrl.Contains('?') ? "&" : "?") +
            "Authority=" + Uri.EscapeDataString(sheet.Authority) + "&Status=" + status;
        return Shell(text, $"""
            <p class="outcome {kind}" id="outcome">{E(text)}</p>
            {Summary(sheet)}
            <a class="back" id="back" href="{E(back)}">بازگشت به بازی</a>
            """);
    }

    private static string NotFoundPage() => Shell("پرداخت پیدا نشد", "<p class=\"outcome bad\" id=\"outcome\">این پرداخت پیدا نشد</p>");

    /// <summary>
    /// With "$$" only doubled braces interpolate, so the single braces of the CSS stay literal. The
    /// title is encoded here but the body goes in as it is, so callers must pass values through E
    /// first.
    /// </summary>
    private static string Shell(string title, string body) => $$"""
        <!doctype html>
        <html lang="fa" dir="rtl"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{E(title)}} | درگاه پرداخت</title>
        <style>
        *{box-sizing:border-box}
        body{margin:0;min-height:100vh;background:linear-gradient(160deg,#fff4e0,#f3d9b5);font-family:Vazirmatn,Tahoma,"DejaVu Sans",sans-serif;color:#4a2333;display:flex;align-items:center;justify-content:center}
        main{width:min(440px,94vw);background:#fff;border-radius:22px;box-shadow:0 12px 40px rgba(74,35,51,.18);padding:26px 26px 18px}
        h1{margin:0 0 16px;font-size:22px;display:flex;align-items:center;gap:10px}
        h1 .lock{display:inline-block;width:26px;height:26px;border-radius:8px;background:#2e9e6a;position:relative}
        h1 .lock::after{content:"";position:absolute;inset:9px 8px 6px;background:#fff;border-radius:2px}
        .summary{background:#fbf1e3;border-radius:14px;padding:10px 14px;margin-bottom:14px}
        .summary div{display:flex;justify-content:space-between;padding:4px 0}
        .summary span{color:#8a6272}.mono{font-family:monospace;direction:ltr}
        label{display:block;font-size:14px;margin:10px 0 4px;color:#6b3d50}
        input{display:block;width:100%;margin-top:4px;padding:11px 12px;font-size:17px;border:2px solid #ead2b8;border-radius:11px;text-align:center;letter-spacing:2px}
        input:focus{outline:none;border-color:#f08a24}
        .row{display:flex;gap:10px}.row label{flex:1}
        .buttons{display:flex;gap:10px;margin-top:18px}
        button,.back{flex:1;border:0;border-radius:999px;padding:13px;font-size:18px;font-family:inherit;cursor:pointer;text-align:center;text-decoration:none}
        .pay{background:#f08a24;color:#fff}.cancel{background:#eee2d6;color:#4a2333}
        .back{display:block;background:#7b3f61;color:#fff;margin-top:14px}
        .error{background:#fde3e1;color:#a62b22;border-radius:10px;padding:8px 12px}
        .outcome{font-size:21px;font-weight:bold;text-align:center;padding:14px;border-radius:14px}
        .ok{background:#dff3e8;color:#1f7a4c}.bad{background:#fde3e1;color:#a62b22}
        .note{font-size:12.5px;color:#8a6272;margin-top:14px;line-height:1.9}
        .card{direction:ltr;font-family:monospace;white-space:nowrap;color:#4a2333}
        </style></head>
        <body><main><h1><span class="lock"></span>درگاه پرداخت دارولینک</h1>
        {{body}}
        </main></body></html>
        """;
}
