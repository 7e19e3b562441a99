using System.Net;
using System.Text.RegularExpressions;
using Darvolinek.Game.Analytics;
using Darvolinek.Game.Services;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Online;

/// <summary>The real game, headless, played with its back end away, killed, and started again with it back:
/// what the player did reaches the operator's funnel, each event once.</summary>
[Collection("Statics")]
public sealed class AnalyticsJourneyTests
{
    private static OnlineService Client(Uri address) => new(new OnlineSettings { Backend = ServerAddress.Of(address) });

    // The cells of each row of the page's first table, as text.
    private static List<string[]> FirstTable(string html)
    {
        var table = html[html.IndexOf("<tbody>", StringComparison.Ordinal)..html.IndexOf("</tbody>", StringComparison.Ordinal)];
        return [.. Regex.Matches(table, "<tr>(.*?)</tr>").Select(row =>
            Regex.Matches(row.Groups[1].Value, "<td[^>]*>(.*?)</td>").Select(c => WebUtility.HtmlDecode(c.Groups[1].Value)).ToArray())];
    }

    [Fact]
    public async Task Three_levels_dragged_with_hints_while_offline_reach_the_operator_s_funnel_once_after_a_kill_and_a_restart()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var host = new GameHost(online: Client(OnlineDriver.Unreachable()), analytics: true);
        host.StartNewPlayer().WinLevel().WinLevel();
        // Level 3 opens with the yellow lantern's lesson, which spends a free one; the player buys another letter.
        Assert.Equal(3, host.CurrentLevel!.LevelName);
        var coins = host.Purse.Coins;
        host.TapWhenReady("FirstHint").Wait(0.5f);
        var spent = coins - host.Purse.Coins;
        host.WinLevel();
        Assert.Equal(4, host.CurrentLevel!.LevelName);
        var queue = new AnalyticsQueue(Path.Combine(host.Folder, AnalyticsQueue.FILE_NAME));
        var kept = queue.Count;
        Assert.True(kept >= 10, $"only {kept} events kept");

        // Killed mid-level: the world is dropped without quitting. The next start has its back end.
        host.OnlineService = Client(server.Address);
        host.RestartAfterCrash();
        OnlineDriver.StepUntil(host.World, () => queue.Count == 0); // the delivery takes real time on its worker
        Assert.Equal(kept, await server.Database.CountAsync("SELECT COUNT(*) FROM analytics_events"));
        Assert.Equal(4, await server.Database.CountAsync("SELECT COUNT(*) FROM analytics_events WHERE name = 'StartLevel'"));

        using var browser = new OperatorBrowser(server.Address);
        Assert.Equal(HttpStatusCode.SeeOther, await browser.SignIn(browser.Key(server.Folder)));
        var (status, html) = await browser.Get(OperatorApi.PREFIX + AnalyticsApi.SECTION);
        Assert.Equal(HttpStatusCode.OK, status);
        const string ALL = "████████████████████ 100 %";
        Assert.Equal(
            [
                ["1", "1", ALL, "1", "0", "0"], ["2", "1", ALL, "1", "0", "0"], ["3", "1", ALL, "1", "2", spent.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)],
                ["4", "1", ALL, "0", "0", "0"],
            ],
            FirstTable(html));
        Assert.Contains("<td dir=\"auto\" class=\"mono\">OnHint1Clicked</td>", html, StringComparison.Ordinal);
    }
}
