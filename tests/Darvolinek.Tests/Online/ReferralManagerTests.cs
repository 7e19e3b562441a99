/*
 * Drives ReferralManager through a real client whose requests reach a ScriptedPeer, and checks
 * what is sent, stored, paid and logged. InitializeAsync points the static profile at a sandbox
 * folder and starts the peer; a test then sets the peer's answer, builds a manager and usually
 * triggers it through Sync. Replies are handled only while the world is stepped, so a test that
 * sends something must step before it asserts. The refresh interval follows ManualClock and passes
 * only when a test advances it.
 */
using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The referral manager over the real client, against a peer whose replies each test writes.</summary>
[Collection("Statics")]
public sealed class ReferralManagerTests : IAsyncLifetime
{
    private static readonly DateTime Start = new(2025, 5, 1, 9, 0, 0);

    private readonly PlatformSandbox _sandbox = new();
    private readonly World _world = new();
    private readonly ManualClock _clock = new(Start);
    private ScriptedPeer _peer = null!;
    /// <summary>
    /// The manager reads this through a closure, so a test can change it before or after building
    /// the manager.
    /// </summary>
    private bool _reachable = true;

    public async Task InitializeAsync()
    {
        // The order matters: old statics are cleared and the data folder is moved before the
        // profile loads, so that it loads from the sandbox.
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        PlayerProfile.Initialization();
        _peer = await ScriptedPeer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _peer.DisposeAsync();
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    private ReferralManager Manager() => new(Client(_world, _peer.Address, device: "dev-7"), _clock, () => _reachable);

    private void Reply(string json) => _peer.Answer = _ => (200, Encoding.UTF8.GetBytes(json));

    private int Sent => _peer.Seen.Count;

    // Syncs and waits until the request it sent (if any) has been answered and handled.
    private void Sync(ReferralManager manager)
    {
        var before = Sent;
        manager.TryToSyncReferral();
        // The logged line is a second way out, for a reply that cannot be read; the wait does not
        // count on IsRequesting falling in that case.
        if (manager.IsRequesting) StepUntil(_world, () => !manager.IsRequesting || ErrorLog.Recent.Any(e => e.Message.StartsWith("DeviceModel:")));
        // A few more frames give an unwanted second request time to arrive before the count is
        // checked.
        StepFor(_world, TimeSpan.FromMilliseconds(20));
        // Zero is allowed as well, since a sync inside the refresh interval sends nothing.
        Assert.True(Sent - before <= 1);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_reply_stores_the_code_and_adds_only_new_invitations_to_the_pending_reward(int invites, int rewarded)
    {
        var manager = Manager();
        var codes = new List<string>();
        var rewards = new List<int>();
        manager.Initialization(rewards.Add, codes.Add);
        Reply($$"""{"success":true,"unique_id":"K7Q2MZP","new_invites":{{invites}}}""");

        Sync(manager);

        var seen = Assert.Single(_peer.Seen);
        Assert.Equal((OnlineService.CHECK_PLAYER_INVITES_PATH, "device_unique_id=dev-7"), (seen.Path, seen.Body));
        Assert.Equal("K7Q2MZP", PlayerProfile.ReferralCode);
        Assert.Equal(["K7Q2MZP"], codes);
        Assert.Equal(rewarded, PlayerProfile.ReferralReward);
        // With 0 new invitations the reward callback must not run at all; a list holding a 0 would
        // fail.
        Assert.Equal(rewarded == 0 ? [] : [rewarded], rewards);
        Assert.True(manager.IsInitialize);
    }

    /// <summary>
    /// The limit is strict: at exactly 30 minutes the last success still counts and the total stays
    /// at 1, and at 31 a second request goes out.
    /// </summary>
    [Theory]
    [InlineData(29, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    public void After_a_success_the_status_is_asked_again_only_once_thirty_minutes_have_passed(int minutesLater, int requests)
    {
        var manager = Manager();
        Reply("""{"success":true,"unique_id":"K7Q2MZP","new_invites":1}""");
        Sync(manager);
        Sync(manager); // at once: still fresh

        _clock.Advance(TimeSpan.FromMinutes(minutesLater));
        Sync(manager);

        Assert.Equal(requests, Sent);
        // Every reply reports one new invitation, so the pending reward must equal the number of
        // requests answered.
        Assert.Equal(requests, PlayerProfile.ReferralReward);
    }

    [Fact]
    public void While_a_request_is_under_way_another_sync_sends_nothing()
    {
        var manager = Manager();
        Reply("""{"success":true,"unique_id":"K7Q2MZP","new_invites":0}""");
        // No frame is stepped between the three calls, so the first is still unanswered when the
        // others are made.
        manager.TryToSyncReferral();
        manager.TryToSyncReferral();
        manager.TryToSyncReferral();
        StepUntil(_world, () => !manager.IsRequesting);
        StepFor(_world, TimeSpan.FromMilliseconds(50));
        Assert.Equal(1, Sent);
    }

    [Fact]
    public void A_failure_is_logged_and_the_next_trigger_asks_again_at_once()
    {
        var manager = Manager();
        _peer.Answer = _ => (500, []);
        Sync(manager);
        Assert.False(manager.IsInitialize);
        // The peer's empty 500 reaches the log as 417, whereas a 404 to PromotePlayer is handed on
        // unchanged.
        Assert.Contains(ErrorLog.Recent, e => e.Message == ReferralManager.FAILED_PREFIX + "417");

        Reply("""{"success":true,"unique_id":"K7Q2MZP","new_invites":2}""");
        // The clock has not moved since the failure, so this passes only if a failed request does
        // not start the thirty-minute wait.
        Sync(manager); // no time has passed
        Assert.Equal(2, Sent);
        Assert.Equal(("K7Q2MZP", 2), (PlayerProfile.ReferralCode, (int)PlayerProfile.ReferralReward));
    }

    [Fact]
    public void A_reply_that_cannot_be_read_is_logged_once_without_the_device_id_and_nothing_more_is_asked_in_the_run()
    {
        var manager = Manager();
        Reply("<html>busy</html>");
        Sync(manager);
        // Two hours is well past the thirty-minute interval, so the count staying at 1 shows that
        // the unreadable reply itself stops further requests.
        _clock.Advance(TimeSpan.FromHours(2));
        Sync(manager);

        Assert.Equal(1, Sent);
        var line = Assert.Single(ErrorLog.Recent, e => e.Message.StartsWith("DeviceModel:", StringComparison.Ordinal));
        Assert.Contains("data:<html>busy</html>", line.Message);
        Assert.DoesNotContain("dev-7", line.Message);
        Assert.Equal("", PlayerProfile.ReferralCode);
    }

    [Fact]
    public void A_count_that_would_overflow_the_pending_reward_is_held_at_its_largest()
    {
        var manager = Manager();
        // 40000 is above the short maximum of 32767, so the sum has to be capped rather than wrap
        // to a negative number.
        Reply("""{"success":true,"unique_id":"K7Q2MZP","new_invites":40000}""");
        Sync(manager);
        Assert.Equal(short.MaxValue, PlayerProfile.ReferralReward);
        // Dropping the profile in memory and loading it again shows that the capped value was also
        // saved.
        PlayerProfile.Reset();
        PlayerProfile.Initialization();
        Assert.Equal(short.MaxValue, PlayerProfile.ReferralReward); // the saved inventory still reads
    }

    [Fact]
    public void Without_a_network_nothing_is_sent_and_promoting_a_player_fails_with_417_at_once()
    {
        _reachable = false;
        var manager = Manager();
        long? failed = null;
        // The success callback writes -1, so a wrong success could not pass for the expected 417
        // or for no callback at all.
        manager.PromotePlayer("K7Q2MZP", _ => failed = -1, status => failed = status);
        Assert.Equal(417, failed); // before any frame: nothing went out to wait for
        manager.TryToSyncReferral();
        StepFor(_world, TimeSpan.FromMilliseconds(100));
        Assert.Equal(0, Sent);
        Assert.False(manager.IsRequesting);
    }

    [Fact]
    public void Promoting_a_player_forwards_the_friend_s_code_to_the_invitation_service()
    {
        var manager = Manager();
        _peer.Answer = _ => (404, Encoding.UTF8.GetBytes("""{"success":false}"""));
        long? status = null;
        // Success would write 200, so the 404 below can only have come through the failure
        // callback.
        manager.PromotePlayer("NOPE123", _ => status = 200, s => status = s);
        StepUntil(_world, () => status != null);

        Assert.Equal(404, status);
        var seen = Assert.Single(_peer.Seen);
        // The body is compared as one string, so the order of its fields is fixed here too.
        Assert.Equal((OnlineService.CHECK_CODE_PATH, "game_id=1&device_unique_id=dev-7&unique_id=NOPE123"), (seen.Path, seen.Body));
    }
}
