/*
 * Tests the server's operator page, from who is let in to what its lists show. OperatorBrowser
 * plays the browser: it keeps the session cookie a reply sets and sends it with later Get calls,
 * so one sign-in opens the pages for that instance. OperatorAccessTests tries keys, one-time
 * links, made sessions and caller addresses against the access check. OperatorPageTests signs in
 * during its set-up, feeds the server through game clients or straight through a store, and then
 * reads the HTML. Each test starts a LoopbackServer of its own, whose data folder holds the key
 * file.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Server;
using Darvolinek.Server.Api;
using Darvolinek.Server.Data;
using Darvolinek.Tests.Engine.Platform;
using Microsoft.AspNetCore.Http;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>A browser of the operator page: its own cookie, sent only where the server set it.</summary>
internal sealed class OperatorBrowser : IDisposable
{
    /// <summary>
    /// Cookies and redirects are left to the tests: a handler that followed redirects would report
    /// the status of the page behind a sign-in and hide the 303 and its Location.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
    private readonly Uri _server;

    public OperatorBrowser(Uri server) => _server = server;

    /// <summary>
    /// The bare session value without the cookie's name; null sends no cookie. Tests also set it
    /// directly, to present sessions that no sign-in gave them.
    /// </summary>
    public string? Cookie { get; set; }

    /// <summary>
    /// Trimmed because the sign-in compares strictly: the key with one blank added is refused.
    /// </summary>
    public string Key(string folder) => File.ReadAllText(Path.Combine(folder, OperatorAccess.KEY_FILE)).Trim();

    public async Task<(HttpStatusCode Status, string Html)> Get(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_server, path));
        if (Cookie != null) request.Headers.Add("Cookie", $"{OperatorAccess.COOKIE}={Cookie}");
        using var reply = await _http.SendAsync(request);
        Take(reply);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sends the key as a form field and no cookie. A session in the reply is kept by Take, so
    /// later Get calls are signed in.
    /// </summary>
    public async Task<HttpStatusCode> SignIn(string key)
    {
        using var reply = await _http.PostAsync(new Uri(_server, OperatorApi.PREFIX + "/sign-in"),
            new FormUrlEncodedContent([new("key", key)]));
        Take(reply);
        return reply.StatusCode;
    }

    /// <summary>
    /// Keeps the session a reply sets and checks its attributes on the way. A reply without
    /// Set-Cookie leaves the present session alone; one that has the header must set the session
    /// cookie exactly once.
    /// </summary>
    private void Take(HttpResponseMessage reply)
    {
        if (!reply.Headers.TryGetValues("Set-Cookie", out var cookies)) return;
        var session = cookies.Single(c => c.StartsWith(OperatorAccess.COOKIE + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        // Cuts between the equals sign and the first semicolon, so name=abc; path=/ gives abc. The
        // attributes checked above mean that there is a semicolon to find.
        Cookie = session[(OperatorAccess.COOKIE.Length + 1)..session.IndexOf(';')];
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>Who gets in: only this machine, only with the key, and a session only as long as it lasts.</summary>
public sealed class OperatorAccessTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;
    private OperatorBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        _browser = new OperatorBrowser(_server.Address);
    }

    public async Task DisposeAsync()
    {
        _browser.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// A clock that stands still, with which OperatorAccess can issue a session as of any chosen
    /// moment.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The second value is the status of the sign-in, null for a row that makes none; the third is
    /// the status of the players page asked for afterwards.
    /// </summary>
    [Theory]
    [InlineData("the key", HttpStatusCode.SeeOther, HttpStatusCode.OK)]
    [InlineData("no key", null, HttpStatusCode.Unauthorized)]
    [InlineData("a wrong key", HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized)]
    [InlineData("the key with a blank added", HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized)]
    [InlineData("a session that ran out", null, HttpStatusCode.Unauthorized)]
    [InlineData("a forged session", null, HttpStatusCode.Unauthorized)]
    [InlineData("a session of another key", null, HttpStatusCode.Unauthorized)]
    [InlineData("the one-time link", HttpStatusCode.SeeOther, HttpStatusCode.OK)]
    [InlineData("the one-time link again", HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized)]
    public async Task The_page_opens_on_this_machine_only_for_a_session_the_key_began(string holding, HttpStatusCode? signIn, HttpStatusCode page)
    {
        var key = _browser.Key(_server.Folder);
        HttpStatusCode? signedIn = null;
        switch (holding)
        {
            case "the key": signedIn = await _browser.SignIn(key); break;
            case "a wrong key": signedIn = await _browser.SignIn((key[0] == 'x' ? "y" : "x") + key[1..]); break; // one letter off, never the key itself
            case "the key with a blank added": signedIn = await _browser.SignIn(key + " "); break;
            case "a session that ran out":
                // Made with the right key, but on a clock set back by a whole session length and
                // one minute. By the server's time it ended a minute ago, so its age alone is the
                // reason for refusal.
                _browser.Cookie = new OperatorAccess(key, new FixedClock(DateTimeOffset.UtcNow - OperatorAccess.SESSION - TimeSpan.FromMinutes(1))).NewSession();
                break;
            case "a forged session": _browser.Cookie = "99999999999." + new string('A', 43); break;
            // OperatorAccess makes this session itself, so it is fresh and well formed; only the
            // key differs, which shows that a session is bound to its key.
            case "a session of another key": _browser.Cookie = new OperatorAccess("another key", TimeProvider.System).NewSession(); break;
            case "the one-time link" or "the one-time link again":
                var link = _server.Running.NewOperatorSignInLink().PathAndQuery; // as the console shows it
                // Another browser uses the link up first. The refusal that follows therefore
                // depends on the link and not on which browser opens it.
                if (holding.EndsWith("again")) await new OperatorBrowser(_server.Address).Get(link);
                signedIn = (await _browser.Get(link)).Status;
                break;
        }
        Assert.Equal(signIn, signedIn);
        var (status, html) = await _browser.Get(OperatorApi.PREFIX + "/players");
        Assert.Equal(page, status);
        if (status == HttpStatusCode.Unauthorized) Assert.Contains("name=\"key\"", html); // the sign-in form, to try again
        // Holds for the sign-in form and the list alike: neither may print the key.
        Assert.DoesNotContain(key, html);
    }

    /// <summary>
    /// The value of then is a path below the operator page, so /players leads to /operator/players.
    /// One that points to another host or climbs out with two dots falls back to /operator, and the
    /// sign-in itself still succeeds.
    /// </summary>
    [Theory]
    [InlineData("&then=/players", "/operator/players")]
    [InlineData("&then=//elsewhere.example/", "/operator")]
    [InlineData("&then=/operator/../x", "/operator")]
    public async Task The_one_time_link_opens_a_section_of_the_page_and_nothing_else(string then, string location)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
        using var reply = await http.GetAsync(_server.Running.NewOperatorSignInLink() + then);
        Assert.Equal(HttpStatusCode.SeeOther, reply.StatusCode);
        Assert.Equal(location, reply.Headers.Location?.OriginalString);
    }

    [Theory]
    [InlineData("127.0.0.1", null, OperatorAccess.Verdict.Allowed)]
    [InlineData("::1", null, OperatorAccess.Verdict.Allowed)]
    [InlineData("::ffff:127.0.0.1", null, OperatorAccess.Verdict.Allowed)]
    [InlineData("192.0.2.7", null, OperatorAccess.Verdict.NotLoopback)]
    [InlineData("192.0.2.7", "127.0.0.1", OperatorAccess.Verdict.NotLoopback)] // a forwarded header is the client's say-so
    [InlineData("::ffff:192.0.2.7", "::1", OperatorAccess.Verdict.NotLoopback)]
    public void A_caller_elsewhere_is_refused_whatever_it_holds_or_claims(string remote, string? claimed, OperatorAccess.Verdict expected)
    {
        var access = new OperatorAccess("k", TimeProvider.System);
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        // A valid session goes with each request, so a refusal can only come from the address.
        context.Request.Headers.Cookie = $"{OperatorAccess.COOKIE}={access.NewSession()}";
        if (claimed != null)
        {
            context.Request.Headers["X-Forwarded-For"] = claimed;
            context.Request.Headers["Forwarded"] = $"for=\"{claimed}\"";
            context.Request.Headers["X-Real-IP"] = claimed;
        }
        Assert.Equal(expected, access.Check(context));
    }

    [Fact]
    public async Task The_key_file_is_the_owner_s_alone_and_survives_a_restart()
    {
        var key = _browser.Key(_server.Folder);
        Assert.True(key.Length >= 40);
        // Unix file modes cannot be read on Windows, so the check of owner-only access is left out
        // there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_server.Folder, OperatorAccess.KEY_FILE)));
        // Reads the folder again as a restarted server would: the key already there must come
        // back, not a new one, and the running server still takes it.
        Assert.Equal(key, OperatorAccess.ReadOrCreateKey(_server.Folder));
        Assert.Equal(HttpStatusCode.SeeOther, await _browser.SignIn(key));
    }

    [Fact]
    public async Task A_key_file_that_cannot_be_made_leaves_the_games_served_and_the_page_to_the_printed_link()
    {
        var folder = Path.Combine(_server.Folder, "blocked");
        Directory.CreateDirectory(Path.Combine(folder, OperatorAccess.KEY_FILE)); // a folder where the file would go
        // The folder is passed in, so disposing this server does not delete it. It lies inside the
        // folder of _server and goes when that one does.
        await using var server = await LoopbackServer.StartAsync(folder: folder);
        using var http = new HttpClient();
        using var done = await http.PostAsync(new Uri(server.Address, "/server/public/api/initDone"),
            new StringContent("device_unique_id=a", Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.NotFound, done.StatusCode); // heard: that device never started

        using var browser = new OperatorBrowser(server.Address);
        // With no key file a guess is still answered with a plain 401, not an error; the link made
        // by the running server is then the way in.
        Assert.Equal(HttpStatusCode.Unauthorized, await browser.SignIn("a guess"));
        Assert.Equal(HttpStatusCode.SeeOther, (await browser.Get(server.Running.NewOperatorSignInLink().PathAndQuery)).Status);
        Assert.Equal(HttpStatusCode.OK, (await browser.Get(OperatorApi.PREFIX)).Status);
    }

    [Fact]
    public void A_key_file_left_empty_gets_a_key_and_one_others_could_read_is_taken_back()
    {
        var folder = Path.Combine(_server.Folder, "other");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, OperatorAccess.KEY_FILE);
        // An empty file counts as having no key: a new one is made and written into the same file.
        File.WriteAllText(path, "");
        var key = OperatorAccess.ReadOrCreateKey(folder);
        Assert.True(key.Length >= 40);
        Assert.Equal(key, File.ReadAllText(path).Trim());
        if (OperatingSystem.IsWindows()) return;
        // Opens the file to group and others. The next read must return the same key, so that the
        // operator's key still works, and narrow the mode to the owner again.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(key, OperatorAccess.ReadOrCreateKey(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}

/// <summary>What the operator page shows of what real games sent: each list newest first, every value as text.</summary>
[Collection("Statics")]
public sealed class OperatorPageTests : IAsyncLifetime
{
    /// <summary>
    /// The message carries markup that the page has to show as text. The share of 100 puts each
    /// device in the pool into group B, so the group shown for a player can be foretold.
    /// </summary>
    private const string CONFIGURATION = """
        {"update_data":{"need_update":true,"force":0,"msg":"نسخهٔ تازه <script>alert(1)</script>","version":"2"},
         "ab_tests":[{"tag":"B","share":100}]}
        """;

    private readonly PlatformSandbox _sandbox = new();
    private readonly World _world = new();
    private LoopbackServer _server = null!;
    private OperatorBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        _server = await LoopbackServer.StartAsync(CONFIGURATION);
        _browser = new OperatorBrowser(_server.Address);
        // Signing in here gives the tests a session from the start, and a failing sign-in shows up
        // in the set-up and not as a 401 further on.
        Assert.Equal(HttpStatusCode.SeeOther, await _browser.SignIn(_browser.Key(_server.Folder)));
    }

    public async Task DisposeAsync()
    {
        _browser.Dispose();
        await _server.DisposeAsync();
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Takes the path below the operator prefix, the empty one being the front page, and fails the
    /// test on any status but 200.
    /// </summary>
    private async Task<string> Page(string path)
    {
        var (status, html) = await _browser.Get(OperatorApi.PREFIX + path);
        Assert.Equal(HttpStatusCode.OK, status);
        return html;
    }

    /// <summary>
    /// Returns one column, counted from 0, from the top row down. Rows with too few td cells, such
    /// as a heading made of th, are skipped. The dot does not match a line break, so a table row
    /// has to stand on one line to be found. The text is still HTML-encoded.
    /// </summary>
    private static string[] Cells(string html, int column) =>
        [.. Regex.Matches(html, "<tr>(.*?)</tr>").Select(row => Regex.Matches(row.Groups[1].Value, "<td[^>]*>(.*?)</td>"))
            .Where(cells => cells.Count > column).Select(cells => cells[column].Groups[1].Value)];

    [Fact]
    public async Task The_page_lists_the_start_up_the_invitation_and_the_purchase_a_real_game_sent()
    {
        var inviter = Client(_world, _server.Address, device: "inviter-phone");
        var friend = Client(_world, _server.Address, device: "friend-phone");
        // Counts successes across both devices: two start-ups first, then the invitation and the
        // purchase, which makes four.
        var done = 0;
        inviter.TryToInitServerAPI(0, 0, "2_1_4", 1, (_, _) => done++, (s, _) => Assert.Fail($"init {s}"));
        string? referral = null;
        inviter.InitialReferral(text => referral = text, (s, _) => Assert.Fail($"referral {s}"));
        StepUntil(_world, () => done == 1 && referral != null);
        // Sent only after the inviter's exchanges have ended, which makes the friend the newer
        // player and puts it first in the lists below.
        friend.TryToInitServerAPI(0, 0, "1_1_2", 0, (_, _) => done++, (s, _) => Assert.Fail($"init {s}"));
        StepUntil(_world, () => done == 2);
        var code = System.Text.Json.JsonDocument.Parse(referral!).RootElement.GetProperty("unique_id").GetString()!;
        friend.PromotePlayer(code, _ => done++, s => Assert.Fail($"code {s}"));
        friend.TryToValidatePurhcase("tok-77", "ShopPack1", 15000, 1_700_000_000_000, "Bazaar", "1_1_2", (_, _) => done++, (s, _, _) => Assert.Fail($"bill {s}"));
        StepUntil(_world, () => done == 4);

        var players = await Page("/players");
        Assert.Equal(["friend-phone", "inviter-phone"], Cells(players, 0));
        Assert.Equal(["1_1_2", "2_1_4"], Cells(players, 2));
        // The friend sent can_abt 0 and stays out of the tests; the inviter sent 1, and the share
        // of 100 puts it in B.
        Assert.Equal(["none (out of A/B)", "B"], Cells(players, 5));
        // The friend never asked for a referral code of its own, so its cell holds a dash.
        Assert.Equal(["—", code], Cells(players, 7));
        Assert.Equal(["0", "1"], Cells(players, 8));

        var invitations = await Page("/invitations");
        Assert.Equal(("friend-phone", code, "inviter-phone"), (Cells(invitations, 1).Single(), Cells(invitations, 2).Single(), Cells(invitations, 3).Single()));

        var transactions = await Page("/transactions");
        Assert.Equal(["friend-phone", "ShopPack1", "15000", "Bazaar", "tok-77"],
            new[] { 1, 2, 3, 4, 7 }.Select(c => Cells(transactions, c).Single()));
        // The purchase time 1_700_000_000_000 was sent as Unix milliseconds and is shown in UTC,
        // to the second.
        Assert.Equal("2023-11-14 22:13:20", Cells(transactions, 6).Single());

        var groups = await Page("/ab-tests");
        Assert.Equal(["B", "in no test"], Cells(groups, 0));
        Assert.Equal(["100 %", "—"], Cells(groups, 1));

        var overview = await Page("");
        // The dot stops at a line end, so the four counters have to stand on one line, in this
        // order.
        Assert.Matches("<b>2</b>Players.*<b>1</b>Invitations.*<b>1</b>Transactions.*<b>0</b>Payments", overview);
    }

    [Fact]
    public async Task A_value_holding_markup_shows_as_text_and_Persian_as_written()
    {
        const string device = "<script>alert('d')</script>&\"";
        var client = Client(_world, _server.Address, device: device);
        var done = false;
        client.TryToInitServerAPI(0, 0, "1_1_1", 0, (_, _) => done = true, (s, _) => Assert.Fail($"init {s}"));
        StepUntil(_world, () => done);

        // The markup gets in by two routes: the device id a game sent is on the players page, the
        // operator's own message on the configuration page.
        foreach (var path in new[] { "/players", "/configuration" })
        {
            var html = await Page(path);
            Assert.DoesNotContain("<script", html);
            Assert.Contains("&lt;script&gt;", html);
        }
        Assert.Contains("&lt;script&gt;alert(&#39;d&#39;)&lt;/script&gt;&amp;&quot;", await Page("/players"));
        var configuration = await Page("/configuration");
        Assert.Contains("نسخهٔ تازه", configuration);
        Assert.Contains("\n  &quot;update_data&quot;: {", configuration); // pretty-printed
        Assert.Contains("was read", configuration);
    }

    [Fact]
    public async Task A_broken_edit_of_the_configuration_is_reported_and_the_one_before_shown()
    {
        // Makes sure the good configuration has been taken in before the file is overwritten;
        // otherwise there would be no earlier one to fall back on.
        Assert.Contains("was read", await Page("/configuration"));
        // The text breaks off inside the object and is not valid JSON. It holds a tag as well, so
        // a report that quotes it must show it as text.
        await File.WriteAllTextAsync(Path.Combine(_server.Folder, InitReplySource.FILE_NAME), """{"update_data": <script>""");
        var html = await Page("/configuration");
        Assert.Contains("could not be read", html);
        Assert.Contains("نسخهٔ تازه", html);
        Assert.DoesNotContain("<script", html);
    }

    [Fact]
    public async Task A_long_list_comes_in_pages_newest_first_that_hold_each_row_once()
    {
        // Writes through a second store on the running server's own folder, disposed before the
        // first page is asked for, so the rows are there to be read.
        await using (var store = new SqliteBackendStore(_server.Folder))
        {
            var start = DateTimeOffset.UtcNow;
            // The fixed numbers below, 120 rows with the last page starting at row 101, hold for a
            // page size of 50: 2 × 50 + 20. Start times one second apart give the rows a definite
            // order.
            for (var i = 0; i < OperatorApi.PAGE_SIZE * 2 + 20; i++)
                await store.RecordInitAsync(new InitRecord($"d{i:000}", "1", "1_1_1", 0, start.AddSeconds(i)), () => null);
        }
        var seen = new List<string>();
        for (var page = 1; page <= 3; page++) seen.AddRange(Cells(await Page($"/players?page={page}"), 0));
        // Comparing the whole sequence, d119 down to d000, covers the order as well as rows lost
        // or repeated where one page ends and the next begins.
        Assert.Equal(Enumerable.Range(0, 120).Reverse().Select(i => $"d{i:000}"), seen);

        var last = await Page("/players?page=3");
        Assert.Contains("rows 101–120 of 120, page 3 of 3", last);
        Assert.Contains("?page=2\">← newer", last);
        Assert.DoesNotContain("older", last);
        // A page number that cannot be read gives the first page, with the newest row on top; a
        // number past the end gives a page that says it has no rows.
        Assert.Equal("d119", Cells(await Page("/players?page=x"), 0)[0]);
        Assert.Contains("no rows on page 9 of 3", await Page("/players?page=9"));
    }
}
