/*
 * Maps the operator's sign-in, sign-out and read-only pages and renders them as HTML. The sign-in
 * handlers stand outside the page group and check the connection themselves; both end in SignedIn,
 * which sets the session cookie and redirects. Requests in the group first meet a filter that asks
 * OperatorAccess for a verdict, and only an allowed one reaches a handler. A list handler turns
 * the page number into an offset, reads that slice from IBackendStore, builds a table and hands it
 * to List for the frame and pager. HtmlPage then writes the markup with its protective headers, so
 * text from the store or the configuration must be encoded before it gets there.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Server.Data;
using static Darvolinek.Server.Api.OperatorPages;

namespace Darvolinek.Server.Api;

/// <summary>
/// The operator page under "/operator": what the back end holds (players, invitations, transactions, payments,
/// A/B groups) and the configuration it serves, for the operator on the server's own machine. A caller from
/// elsewhere gets 403 whatever it holds; one on this machine without a session gets 401 and the sign-in form.
/// </summary>
public static class OperatorApi
{
    /// <summary>The prefix of every path here.</summary>
    public const string PREFIX = "/operator";

    /// <summary>Rows on one page of a list.</summary>
    public const int PAGE_SIZE = 50;

    private static readonly JsonSerializerOptions PRETTY = new()
    {
        WriteIndented = true,
        // Persian stays readable; the page encodes it for HTML itself.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app)
    {
        // Mapped on the app and not on the group below: the group's filter turns away callers
        // without a session, and these two paths are where a session is gained. That is why both
        // handlers test for loopback themselves.
        app.MapGet(PREFIX + "/sign-in", (HttpContext context, OperatorAccess access) => SignInByLink(context, access));
        app.MapPost(PREFIX + "/sign-in", (HttpContext context, OperatorAccess access) => SignInByKey(context, access));
        app.MapPost(PREFIX + "/sign-out", (HttpContext context) =>
        {
            // The path must equal the one SessionCookie sets: a browser tells cookies apart by
            // path as well as name, and would keep the session cookie if the two differed.
            context.Response.Cookies.Delete(OperatorAccess.COOKIE, new CookieOptions { Path = PREFIX });
            // Answers 302, which a browser follows with a GET; with the cookie gone, the filter
            // then shows the sign-in form.
            return Results.Redirect(PREFIX, preserveMethod: false);
        });

        var pages = app.MapGroup(PREFIX);
        // Runs ahead of each handler in this group. Unless the verdict is Allowed, next is not
        // called, so the handler does not run and the store is not read. A new page has to be
        // mapped on this group to get the same guard.
        pages.AddEndpointFilter(async (call, next) =>
        {
            var access = call.HttpContext.RequestServices.GetRequiredService<OperatorAccess>();
            return access.Check(call.HttpContext) switch
            {
                OperatorAccess.Verdict.Allowed => await next(call),
                OperatorAccess.Verdict.NotLoopback => new HtmlPage(NotHere(), StatusCodes.Status403Forbidden),
                _ => new HtmlPage(SignIn(null), StatusCodes.Status401Unauthorized),
            };
        });
        // The empty pattern is the prefix itself, so the overview answers at "/operator".
        pages.MapGet("", Overview);
        pages.MapGet("/players", (HttpRequest request, IBackendStore store) => Players(request, store));
        pages.MapGet("/invitations", (HttpRequest request, IBackendStore store) => Invitations(request, store));
        pages.MapGet("/transactions", (HttpRequest request, IBackendStore store) => Transactions(request, store));
        pages.MapGet("/payments", (HttpRequest request, IBackendStore store) => Payments(request, store));
        pages.MapGet("/ab-tests", AbTests);
        pages.MapGet("/configuration", (InitReplySource configuration) => Configuration(configuration));
    }

    private static IResult SignInByLink(HttpContext context, OperatorAccess access)
    {
        // Tested before the token is looked at, because TakeSignInLink removes a token as it
        // checks it: a caller from elsewhere must not use up the operator's link.
        if (!OperatorAccess.IsLoopback(context)) return new HtmlPage(NotHere(), StatusCodes.Status403Forbidden);
        // A request without "once" gets the plain form; one with a token that is spent, expired or
        // unknown gets the message too. Both are 401.
        if (!access.TakeSignInLink(context.Request.Query["once"])) return new HtmlPage(SignIn(context.Request.Query.ContainsKey("once")
            ? "That sign-in link was used already or ran out: sign in with the key." : null), StatusCodes.Status401Unauthorized);
        // Only to a section of this page: the link must not send the browser anywhere else.
        var then = context.Request.Query["then"].ToString();
        // The value has to equal a section's path exactly, and is then appended to the prefix. A
        // full address, an unknown path or a missing "then" becomes "", which leads to the
        // overview.
        return SignedIn(context, access, SECTIONS.Any(s => s.Path == then) ? then : "");
    }

    private static async Task<IResult> SignInByKey(HttpContext context, OperatorAccess access)
    {
        if (!OperatorAccess.IsLoopback(context)) return new HtmlPage(NotHere(), StatusCodes.Status403Forbidden);
        // The body may hold 4096 bytes at most. The reader's own refusal is dropped: key stays
        // null when the form can't be read or lacks the field, and IsKey(null) is false, so these
        // cases get the same 401 as a wrong key.
        var (form, _) = await FormBody.ReadAsync(context.Request, 4096);
        string? key = null;
        if (form != null && form.TryRequired("key", out var sent, out _)) key = sent;
        if (!access.IsKey(key)) return new HtmlPage(SignIn("That is not the operator key."), StatusCodes.Status401Unauthorized);
        return SignedIn(context, access);
    }

    /// <summary>
    /// Checks nothing itself: call it only once the key or a one-time link has been accepted. The
    /// section must be "" or a known path, since it goes into the Location header as it is.
    /// </summary>
    private static IResult SignedIn(HttpContext context, OperatorAccess access, string section = "")
    {
        context.Response.Cookies.Append(OperatorAccess.COOKIE, access.NewSession(), access.SessionCookie());
        // See Other: the page is fetched anew, and the sign-in is not repeated by a reload.
        context.Response.Headers.Location = PREFIX + section;
        return Results.StatusCode(StatusCodes.Status303SeeOther);
    }

    private static async Task<IResult> Overview(IBackendStore store, InitReplySource configuration, HttpContext context)
    {
        var cancel = context.RequestAborted;
        // Each list is asked for a single row, as only its Total is wanted. The reads run one
        // after another, so the figures are not one snapshot. The A/B figure counts groups, not
        // devices, and includes the group of devices in no test if the store returns one.
        var counts = new (string Path, string Name, int Count)[]
        {
            ("/players", "Players", (await store.ListPlayersAsync(0, 1, cancel)).Total),
            ("/invitations", "Invitations", (await store.ListInvitationsAsync(0, 1, cancel)).Total),
            ("/transactions", "Transactions", (await store.ListTransactionsAsync(0, 1, cancel)).Total),
            ("/payments", "Payments", (await store.ListPaymentsAsync(0, 1, cancel)).Total),
            ("/ab-tests", "A/B groups", (await store.CountAbGroupsAsync(cancel)).Count),
        };
        var body = new StringBuilder("<h2>Overview</h2>\n<p class=\"count\">What this back end holds, and the configuration it serves.</p>\n<div class=\"cards\">");
        foreach (var (path, name, count) in counts)
            body.Append($"<a class=\"card\" href=\"{PREFIX}{path}\"><b>{Number(count)}</b>{H(name)}</a>");
        body.Append("</div>\n<h2 style=\"margin-top:20px\">Configuration</h2>\n").Append(ConfigurationNotice(configuration.Current.ReadFailure));
        return new HtmlPage(Layout("", "Overview", body.ToString()));
    }

    private static async Task<IResult> Players(HttpRequest request, IBackendStore store)
    {
        var page = PageNumber(request);
        // Pages count from 1 and the store's offset from 0: page 3 skips 100 rows and shows the
        // 101st to the 150th. PageNumber stops at 1,000,000, so the largest offset is 49,999,950
        // and the product can't overflow an int.
        var rows = await store.ListPlayersAsync((page - 1) * PAGE_SIZE, PAGE_SIZE, request.HttpContext.RequestAborted);
        // Cells follow the order of the headings, so a column is added or moved in both. Without a
        // tag, an AbState of 0 reads "none (out of A/B)" and any other state plain "none".
        var table = Table(["Device", "Version", "Level", "First seen", "Last seen", "A/B group", "A/B taken", "Invitation code", "Invitations accepted"],
            rows.Rows.Select(p => new Cell[]
            {
                Mono(p.DeviceId), p.Version, p.Level, At(p.FirstSeen), At(p.LastSeen),
                p.AbTag ?? (p.AbState == 0 ? "none (out of A/B)" : "none"), At(p.InitDone), Mono(p.InvitationCode), Num(p.InvitationsAccepted),
            }));
        return List("/players", "Players", "Every device that sent a start-up request, the most recently first seen first.", page, rows.Rows.Count, rows.Total, table);
    }

    private static async Task<IResult> Invitations(HttpRequest request, IBackendStore store)
    {
        var page = PageNumber(request);
        var rows = await store.ListInvitationsAsync((page - 1) * PAGE_SIZE, PAGE_SIZE, request.HttpContext.RequestAborted);
        var table = Table(["Accepted", "New device", "Code", "Code's owner", "Owner told"],
            rows.Rows.Select(i => new Cell[] { At(i.AcceptedAt), Mono(i.InviteeDeviceId), Mono(i.Code), Mono(i.OwnerDeviceId), i.Reported ? "yes" : "not yet" }));
        return List("/invitations", "Invitations", "Invitation codes new devices sent, the newest first.", page, rows.Rows.Count, rows.Total, table);
    }

    private static async Task<IResult> Transactions(HttpRequest request, IBackendStore store)
    {
        var page = PageNumber(request);
        var rows = await store.ListTransactionsAsync((page - 1) * PAGE_SIZE, PAGE_SIZE, request.HttpContext.RequestAborted);
        // PurchaseDate is clamped to what FromUnixTimeMilliseconds accepts from 1970 on, the upper
        // bound being the last millisecond of the year 9999. A value beyond that range would throw
        // and cost the operator the whole page; clamped, a negative one shows as the start of
        // 1970.
        var table = Table(["Recorded", "Device", "Pack", "Price", "Market", "Level", "Bought", "Token"],
            rows.Rows.Select(t => new Cell[]
            {
                At(t.RecordedAt), Mono(t.DeviceId), t.PackId, new(t.Price, "num"), t.MarketId, t.Level,
                At(DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(t.PurchaseDate, 0, 253402300799999))), Mono(t.Token),
            }));
        return List("/transactions", "Transactions", "Purchases games sent for validation, each token once, the newest first.", page, rows.Rows.Count, rows.Total, table);
    }

    private static async Task<IResult> Payments(HttpRequest request, IBackendStore store)
    {
        var page = PageNumber(request);
        var rows = await store.ListPaymentsAsync((page - 1) * PAGE_SIZE, PAGE_SIZE, request.HttpContext.RequestAborted);
        // RefId may be null, and the null is passed on to Mono instead of being formatted.
        var table = Table(["Opened", "Authority", "Merchant", "Amount", "Description", "Paid", "Verified", "Reference"],
            rows.Rows.Select(p => new Cell[]
            {
                At(p.CreatedAt), Mono(p.Authority), Mono(p.MerchantId), Num(p.Amount), p.Description, At(p.PaidAt), At(p.VerifiedAt),
                Mono(p.RefId?.ToString(CultureInfo.InvariantCulture)),
            }));
        return List("/payments", "Payments", "Payments merchants opened with this gateway, the newest first.", page, rows.Rows.Count, rows.Total, table);
    }

    private static async Task<IResult> AbTests(IBackendStore store, InitReplySource configuration, HttpContext context)
    {
        var groups = await store.CountAbGroupsAsync(context.RequestAborted);
        var shares = new Dictionary<string, string>(StringComparer.Ordinal);
        // Entries without a string tag are skipped, and of two with the same tag the later wins. A
        // share of 25 becomes "25 %". If "ab_tests" is missing or no array, the share column stays
        // blank.
        if (configuration.Member("ab_tests") is JsonArray tests)
            foreach (var test in tests.OfType<JsonObject>())
                if (test["tag"] is JsonValue tag && tag.TryGetValue<string>(out var name)) shares[name] = test["share"]?.ToJsonString() + " %";
        // The null test comes first because a dictionary lookup throws on a null key. A group that
        // still has devices but is no longer in the configuration is listed with a blank share.
        var table = Table(["Group", "Share of new devices", "Devices", "Took their assignment"],
            groups.Select(g => new Cell[]
            {
                g.Tag ?? "in no test", g.Tag != null && shares.TryGetValue(g.Tag, out var share) ? share : "", Num(g.Devices), Num(g.Acknowledged),
            }));
        var total = groups.Sum(g => g.Devices);
        var body = $"<h2>A/B groups</h2>\n<p class=\"count\">Groups: {Number(groups.Count)}, devices: {Number(total)}. A share is what the configuration gives new devices now.</p>\n{table}";
        return new HtmlPage(Layout("/ab-tests", "A/B groups", body));
    }

    private static IResult Configuration(InitReplySource source)
    {
        // Current is read once and taken apart, so the text shown and the notice above it belong
        // to the same state.
        var (configuration, failure) = source.Current;
        var body = new StringBuilder("<h2>Configuration</h2>\n<p class=\"count\">").Append(H(InitReplySource.FILE_NAME))
            .Append(" as this server holds it now: the last version that read.</p>\n").Append(ConfigurationNotice(failure));
        // H has to wrap the finished JSON: PRETTY's relaxed encoder leaves <, > and & as they are,
        // and they would otherwise be taken as markup.
        body.Append("<pre>").Append(H(configuration.ToJsonString(PRETTY))).Append("</pre>");
        return new HtmlPage(Layout("/configuration", "Configuration", body.ToString()));
    }

    /// <summary>
    /// A null failure means the last edit was read. The failure text is encoded because it goes
    /// straight into the markup.
    /// </summary>
    private static string ConfigurationNotice(string? failure) => failure == null
        ? $"<p class=\"notice ok\">The last edit of {H(InitReplySource.FILE_NAME)} was read.</p>\n"
        : $"<p class=\"notice bad\">The last edit of {H(InitReplySource.FILE_NAME)} could not be read ({H(failure)}); the version read before is in force.</p>\n";

    /// <summary>
    /// Title and about are encoded here, but table goes in untouched and must already be finished
    /// HTML. Shown is the number of rows on this page, total that of the whole list.
    /// </summary>
    private static IResult List(string path, string title, string about, int page, int shown, int total, string table)
    {
        var body = $"<h2>{H(title)}</h2>\n<p class=\"count\">{H(about)} {Number(total)} in all.</p>\n{table}\n{Pager(path, page, PAGE_SIZE, shown, total)}";
        return new HtmlPage(Layout(path, title, body));
    }

    // Page 1 for anything that is not a page number; a page past the end shows none, with the way back.
    private static int PageNumber(HttpRequest request) =>
        int.TryParse(request.Query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var page) && page >= 1 && page <= 1_000_000 ? page : 1;
}

/// <summary>An HTML answer that nothing may script, frame or cache.</summary>
internal sealed class HtmlPage(string html, int status = StatusCodes.Status200OK) : IResult
{
    /// <summary>
    /// Status and headers are set before the body is written, since they can't be changed once the
    /// response has started.
    /// </summary>
    public async Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        // Everything not named is blocked, so a script, image or outside stylesheet added to a
        // page won't load until this policy allows it. Inline styles are allowed because the pages
        // use them, as the overview's second heading does; form-action 'self' lets the sign-in
        // form post back here.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        // The address of a sign-in link carries its token in the query, and this keeps the browser
        // from passing that address on as a referrer.
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
        await response.WriteAsync(html, Encoding.UTF8);
    }
}
