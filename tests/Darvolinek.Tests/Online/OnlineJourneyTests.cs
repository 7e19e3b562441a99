/*
 * Boots the whole game headless around a live OnlineService and checks what its start-up exchange
 * leaves behind. One test talks to a LoopbackServer and looks at both the menu and the server's
 * database; the other talks to a ScriptedPeer, whose replies the test chooses, and counts
 * requests. Two clocks are in play: StepUntil and StepFor step the world while real time passes,
 * so HTTP replies can land, whereas host.Wait moves game time on. Both tests read process-wide
 * state such as MenuCanvas.Instance and ErrorLog, and an xUnit collection keeps its tests from
 * running side by side.
 */
using System.IO.Compression;
using System.Text;
using System.Threading;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

using Darvolinek.Game.Text;

namespace Darvolinek.Tests.Online;

/// <summary>The real game, headless, whose start-up exchange crosses loopback to a real server.</summary>
[Collection("Statics")]
public sealed class OnlineJourneyTests
{
    private const string NOTICE = """
        {"update_data":{"need_update":true,"force":0,"msg":"نسخهٔ تازه آمد","update_url":"https://example.org/update","version":"2"}}
        """;

    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_new_player_s_start_up_reaches_our_back_end_which_shows_its_update_notice_and_takes_the_device_out_of_the_AB_pool(string store)
    {
        await using var server = await LoopbackServer.StartAsync(NOTICE, store: store);
        using var host = new GameHost(online: Client(server.Address));
        var notice = MenuCanvas.Instance!.forceUpdate!;
        // Waits for both effects, so the test does not depend on the notice and the AB state
        // changing in the same step.
        StepUntil(host.World, () => notice.Shown == 1 && PlayerProfile.ABTestState == 0);

        host.Wait(0.5f);
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(CPersianConverter.ToPersian("نسخهٔ تازه آمد"), notice.text!.Text);
        host.TapWhenReady("UpdateButton");
        Assert.Contains("open https://example.org/update", host.Flows.Calls);

        // The back end knows the device by the id the game keeps, at the level it is on, and saw the acknowledgement.
        var device = Application.DeviceUniqueIdentifier;
        var row = Assert.Single(await server.Database.QueryAsync("SELECT level, init_done_ms FROM devices WHERE device_id = @id", ("@id", device)));
        Assert.Equal(("1_1_1", true), (row[0], row[1] != null));
        Assert.Empty(Errors());
    }

    [Fact]
    public async Task Failed_start_up_requests_are_retried_ten_seconds_apart_until_one_succeeds_and_then_never_again()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        var requests = 0;
        // The first two requests get a 500 with no body, later ones the packed notice. The count
        // is interlocked because answers need not be made on the test's thread.
        peer.Answer = _ => Interlocked.Increment(ref requests) <= 2 ? (500, []) : (200, Gzip(NOTICE));
        using var host = new GameHost(online: Client(peer.Address));
        var notice = MenuCanvas.Instance!.forceUpdate!;

        for (var failures = 1; failures <= 2; failures++)
        {
            // Holds two numbers that must agree in each round: errors logged and requests received
            // so far.
            var seen = failures;
            StepUntil(host.World, () => PostErrors() == seen);
            StepFor(host.World, TimeSpan.FromMilliseconds(50));
            host.Wait(8f); // game time, stepped at once: no retry yet
            Thread.Sleep(200);
            Assert.Equal(seen, peer.Seen.Count);
            // With the 8 s above this passes the ten-second mark, so round 1 goes from one request
            // to two and round 2 from two to three.
            host.Wait(2.5f);
            StepUntil(host.World, () => peer.Seen.Count == seen + 1);
        }
        StepUntil(host.World, () => notice.Shown == 1);

        // Neither a change of focus nor 25 s more, over two retry intervals, may send anything:
        // the count stays at two failures and one success.
        host.World.SendApplicationFocus(false);
        host.World.SendApplicationFocus(true);
        host.Wait(25f);
        StepFor(host.World, TimeSpan.FromMilliseconds(300));
        Assert.Equal(3, peer.Seen.Count);
        Assert.Equal(1, notice.Shown);
    }

    /// <summary>
    /// The retry test waits for exactly 1 first, so the log must hold no such line when it begins.
    /// </summary>
    private static int PostErrors() => ErrorLog.Recent.Count(e => e.Message.StartsWith(OnlineService.ERROR_PREFIX, StringComparison.Ordinal));

    private static IEnumerable<LogEntry> Errors() => ErrorLog.Recent.Where(e => e.Level == LogLevel.Error);

    private static byte[] Gzip(string text)
    {
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so it has to close before
        // the bytes are taken.
        using (var gzip = new GZipStream(packed, CompressionMode.Compress, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }
}
