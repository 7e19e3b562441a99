using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The A/B flow between the real game and the real back end.</summary>
[Collection("Statics")]
public sealed class AbTestJourneyTests
{
    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_new_device_drawn_into_a_test_keeps_its_tag_and_stays_in_the_test_on_its_next_run(string store)
    {
        await using var server = await LoopbackServer.StartAsync("""{"ab_tests":[{"tag":"B","share":100}]}""", store: store);
        using var host = new GameHost(online: Client(server.Address));
        StepUntil(host.World, () => PlayerProfile.HasABTag);
        Assert.Equal(("B", 1), (PlayerProfile.ABTag, PlayerProfile.ABTestState));
        Assert.Contains("SetABTestTag B", host.Sdks.Calls);
        Assert.True(await Acknowledged(server));

        // The next run sends the same state and gets the same test back, applied at once.
        var seen = await Requests(server);
        host.Restart();
        StepUntil(host.World, () => Requests(server).GetAwaiter().GetResult() > seen);
        StepFor(host.World, TimeSpan.FromMilliseconds(300));
        Assert.Equal(("B", 1), (PlayerProfile.ABTag, PlayerProfile.ABTestState));
        Assert.DoesNotContain(ErrorLog.Recent, e => e.Level == LogLevel.Error);
    }

    private static async Task<bool> Acknowledged(LoopbackServer server) =>
        await server.Database.CountAsync("SELECT COUNT(*) FROM devices WHERE init_done_ms IS NOT NULL AND ab_tag = 'B'") == 1;

    // The start-up requests the device has made, told by when it was last seen.
    private static Task<long> Requests(LoopbackServer server) =>
        server.Database.CountAsync("SELECT COALESCE(MAX(last_seen_ms), 0) FROM devices");
}
