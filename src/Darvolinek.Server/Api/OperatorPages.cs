using System.Globalization;
using System.Net;
using System.Text;

namespace Darvolinek.Server.Api;

/// <summary>
/// The operator page's HTML, made on the server: no scripts, one small style sheet. Every value that comes from a
/// device, a merchant or the configuration goes through <see cref="H"/>, so a device id holding "&lt;script&gt;"
/// shows as text; a cell that may hold Persian takes its direction from its own text.
/// </summary>
internal static class OperatorPages
{
    // The monospace face for Latin only: its Arabic letters do not join, so Persian falls to the text face.
    private const string STYLE = """
        @font-face { font-family: "Latin Mono"; src: local("DejaVu Sans Mono"), local("Noto Sans Mono"), local("Consolas"), local("Menlo"); unicode-range: U+0000-05FF, U+2000-2BFF; }
        :root { color-scheme: light; --line: #d8dce3; --muted: #5b6472; --accent: #1f5fa8; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 "DejaVu Sans", "Noto Sans", "Vazirmatn", system-ui, sans-serif; color: #1d2430; background: #f5f6f8; }
        header { background: #1d2a3a; color: #fff; padding: 10px 24px; display: flex; align-items: center; gap: 24px; flex-wrap: wrap; }
        header h1 { font-size: 16px; margin: 0; font-weight: 600; }
        nav a { color: #cfe0f5; text-decoration: none; margin-right: 16px; }
        nav a.here { color: #fff; border-bottom: 2px solid #fff; }
        header form { margin-left: auto; }
        main { padding: 18px 24px 32px; }
        h2 { font-size: 18px; margin: 0 0 4px; }
        p.count { color: var(--muted); margin: 0 0 12px; }
        table { border-collapse: collapse; background: #fff; border: 1px solid var(--line); width: 100%; }
        th, td { padding: 5px 10px; border-bottom: 1px solid var(--line); text-align: start; vertical-align: top; }
        th { background: #eef1f5; font-weight: 600; white-space: nowrap; }
        tr:nth-child(even) td { background: #fafbfc; }
        td.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.mono, pre { font-family: "Latin Mono", "DejaVu Sans", "Noto Sans Arabic", sans-serif; font-size: 13px; }
        td.none { color: var(--muted); }
        td.time { white-space: nowrap; font-variant-numeric: tabular-nums; }
        .pages { margin: 12px 0; display: flex; gap: 12px; align-items: center; }
        .pages a { color: var(--accent); }
        .cards { display: flex; gap: 12px; flex-wrap: wrap; }
        .card { background: #fff; border: 1px solid var(--line); padding: 12px 16px; min-width: 150px; text-decoration: none; color: inherit; }
        .card b { display: block; font-size: 22px; }
        pre { background: #fff; border: 1px solid var(--line); padding: 12px; overflow: auto; unicode-bidi: plaintext; }
        .notice { padding: 8px 12px; border: 1px solid; margin-bottom: 12px; }
        .ok { background: #eef8ee; border-color: #9bc99b; }
        .bad { background: #fdeeee; border-color: #e0a0a0; }
        form.sign-in { background: #fff; border: 1px solid var(--line); padding: 20px; max-width: 420px; }
        input[type=password] { width: 100%; padding: 6px; margin: 6px 0 12px; font: inherit; }
        button { font: inherit; padding: 4px 14px; }
        """;

    /// <summary>The sections of the page, in the order the menu shows them: path below the prefix and title.</summary>
    public static readonly (string Path, string Title)[] SECTIONS =
    [
        ("", "Overview"), ("/players", "Players"), ("/invitations", "Invitations"), ("/transactions", "Transactions"),
        ("/payments", "Payments"), ("/ab-tests", "A/B groups"), ("/configuration", "Configuration"),
        (AnalyticsApi.SECTION, "Analytics"),
    ];

    /// <summary>HTML-encoded text.</summary>
    public static string H(string? text) => WebUtility.HtmlEncode(text ?? "");

    public static string Time(DateTimeOffset? at) => at?.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) ?? "";

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A whole page: menu, title and <paramref name="body"/> (already HTML).</summary>
    public static string Layout(string section, string title, string body, bool signedIn = true)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<meta name=\"viewport\" content=\"width=device-width\">\n");
        html.Append("<title>").Append(H(title)).Append(" · Darvolinek operator</title>\n<style>").Append(STYLE).Append("</style>\n</head>\n<body>\n<header><h1>Darvolinek operator</h1>");
        if (signedIn)
        {
            html.Append("<nav>");
            foreach (var (path, name) in SECTIONS)
                html.Append("<a href=\"").Append(OperatorApi.PREFIX).Append(path).Append('"').Append(path == section ? " class=\"here\"" : "").Append('>')
                    .Append(H(name)).Append("</a>");
            html.Append("</nav><form method=\"post\" action=\"").Append(OperatorApi.PREFIX).Append("/sign-out\"><button>Sign out</button></form>");
        }
        html.Append("</header>\n<main>\n").Append(body).Append("\n</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>The sign-in form; <paramref name="problem"/> says why the last try failed.</summary>
    public static string SignIn(string? problem) => Layout("", "Sign in", $"""
        <h2>Sign in</h2>
        {(problem == null ? "" : $"<p class=\"notice bad\">{H(problem)}</p>")}
        <form class="sign-in" method="post" action="{OperatorApi.PREFIX}/sign-in">
        <label for="key">Operator key (the file <code>{OperatorAccess.KEY_FILE}</code> in the server's data folder, unless the server was given one)</label>
        <input type="password" id="key" name="key" autocomplete="current-password" required autofocus>
        <button>Sign in</button>
        </form>
        """, signedIn: false);

    /// <summary>The answer to a caller that is not on this machine.</summary>
    public static string NotHere() => Layout("", "Not here",
        "<h2>Only on the server's own machine</h2><p>The operator page answers connections from this machine's loopback address only.</p>",
        signedIn: false);

    /// <summary>A cell: its text, and how it shows.</summary>
    public readonly record struct Cell(string? Text, string Class = "")
    {
        public static implicit operator Cell(string? text) => new(text);
    }

    public static Cell Num(long value) => new(Number(value), "num");

    public static Cell Mono(string? text) => new(text, "mono");

    public static Cell At(DateTimeOffset? at) => new(Time(at), "time");

    /// <summary>A table of <paramref name="rows"/> under <paramref name="headers"/>; "none" when empty.</summary>
    public static string Table(string[] headers, IEnumerable<Cell[]> rows)
    {
        var html = new StringBuilder("<table>\n<thead><tr>");
        foreach (var header in headers) html.Append("<th>").Append(H(header)).Append("</th>");
        html.Append("</tr></thead>\n<tbody>\n");
        var any = false;
        foreach (var row in rows)
        {
            any = true;
            html.Append("<tr>");
            foreach (var cell in row)
            {
                var empty = string.IsNullOrEmpty(cell.Text);
                var css = empty ? "none" : cell.Class;
                // "auto": a Persian text reads right to left in its cell, the rest left to right.
                html.Append("<td dir=\"auto\"").Append(css.Length > 0 ? $" class=\"{css}\"" : "").Append('>')
                    .Append(empty ? "—" : H(cell.Text)).Append("</td>");
            }
            html.Append("</tr>\n");
        }
        if (!any) html.Append("<tr><td class=\"none\" colspan=\"").Append(headers.Length).Append("\">none</td></tr>\n");
        return html.Append("</tbody>\n</table>").ToString();
    }

    /// <summary>"Rows a–b of n" and links to the newer and older pages of a list at <paramref name="path"/>.</summary>
    public static string Pager(string path, int page, int pageSize, int shown, int total)
    {
        var pages = Math.Max(1, (total + pageSize - 1) / pageSize);
        var from = total == 0 ? 0 : (page - 1) * pageSize + 1;
        var html = new StringBuilder("<div class=\"pages\">");
        html.Append(shown == 0 ? $"<span>no rows on page {page} of {pages} ({Number(total)} in all)</span>"
            : $"<span>rows {Number(from)}–{Number(from + shown - 1)} of {Number(total)}, page {page} of {pages}</span>");
        if (page > 1) html.Append($"<a href=\"{OperatorApi.PREFIX}{path}?page={Math.Min(page - 1, pages)}\">← newer</a>");
        if (page < pages) html.Append($"<a href=\"{OperatorApi.PREFIX}{path}?page={page + 1}\">older →</a>");
        return html.Append("</div>").ToString();
    }
}
