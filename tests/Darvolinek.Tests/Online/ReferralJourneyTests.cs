using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;
using Microsoft.Data.Sqlite;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>Two installs and one real back end on loopback: a player invites a friend and collects for it.</summary>
[Collection("Statics")]
public sealed class ReferralJourneyTests
{
    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    // The id an install keeps in its own data folder, as the platform makes it there.
    private static string InstallId(string folder)
    {
        var current = DataFolder.Path;
        DataFolder.Use(folder);
        try { return Application.DeviceUniqueIdentifier; }
        finally { DataFolder.Use(current); }
    }

    [Fact]
    public async Task A_friend_who_comes_with_the_player_s_code_is_paid_to_the_player_once()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var a = new GameHost(online: Client(server.Address), referrals: true);

        // A opens the invitation panel from the settings and gets its code from the back end.
        a.TapWhenReady("SettingsButton").TapWhenReady("InviteButton");
        var invite = a.World.FindComponent<InvideFriend>()!;
        StepUntil(a.World, () => invite.myID!.Enabled);
        var code = invite.myID!.Text;
        Assert.Matches("^[2-9A-HJ-NP-Z]{7}$", code);
        Assert.Equal(code, PlayerProfile.ReferralCode);
        a.Back().Wait(0.6f).Back().Wait(0.6f); // the invitation, then the settings
        a.World.SendApplicationFocus(false); // the player goes off to send the code

        // B, a new install with a data folder of its own, sends A's code (its welcome screen would).
        var folderB = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "install-b-" + Guid.NewGuid().ToString("N"));
        var worldB = new World();
        var idB = InstallId(folderB);
        Assert.NotEqual(Application.DeviceUniqueIdentifier, idB);
        var b = new ReferralManager(OnlineDriver.Client(worldB, server.Address, device: idB), new ManualClock(GameHost.StartDate), () => true);
        long? failed = null;
        string? accepted = null;
        b.PromotePlayer(code, body => accepted = body, status => failed = status);
        StepUntil(worldB, () => accepted != null || failed != null);
        Assert.Null(failed);

        // A comes back to the main menu more than half an hour later: the sync brings the one invitation.
        a.Clock.Advance(TimeSpan.FromMinutes(31));
        a.World.SendApplicationFocus(true);
        StepUntil(a.World, () => PlayerProfile.ReferralReward == 1);

        // It waits for A across a restart: the menu offers it once the welcome back is closed. A leaves it for
        // now, and later collects it by touch from the invitation panel: 120 coins, once.
        a.Restart();
        Assert.Equal(1, PlayerProfile.ReferralReward);
        var reward = a.World.FindComponent<GetInvideCode>()!;
        a.TapWhenReady("CloseSecendTimePanel");
        a.StepUntil(() => reward.GameObject.ActiveInHierarchy, 3, "the menu to offer the reward");
        a.Wait(0.5f).Back().Wait(0.6f);
        Assert.False(reward.GameObject.ActiveSelf);
        var coins = a.Purse.Coins;
        a.TapWhenReady("SettingsButton").TapWhenReady("InviteButton").Wait(0.5f);
        a.TapWhenReady("RewardButton").Wait(0.5f).TapWhenReady("ConsumeButton").Wait(0.3f);
        Assert.Equal(coins + 120, a.Purse.Coins);
        reward.Consume(); // a second collect, however it is reached, pays nothing
        Assert.Equal(coins + 120, a.Purse.Coins);
        Assert.True(reward.WithOutReward!.ActiveSelf);

        // B sending the same code again counts nothing more.
        accepted = null;
        b.PromotePlayer(code, body => accepted = body, status => failed = status);
        StepUntil(worldB, () => accepted != null || failed != null);
        a.Clock.Advance(TimeSpan.FromMinutes(31));
        a.World.SendApplicationFocus(false);
        a.World.SendApplicationFocus(true);
        var manager = Assert.IsType<ReferralManager>(a.Services.ReferralManager);
        Assert.True(manager.IsRequesting);
        StepUntil(a.World, () => !manager.IsRequesting);
        Assert.Equal(0, PlayerProfile.ReferralReward);
        Assert.Equal(1, await Invitations(server));
        Assert.Equal(coins + 120, a.Purse.Coins);
        Assert.DoesNotContain(ErrorLog.Recent, e => e.Level == LogLevel.Error);
        try { Directory.Delete(folderB, recursive: true); } catch (IOException) { }
    }

    private static async Task<SqliteConnection> Open(LoopbackServer server)
    {
        var db = new SqliteConnection($"Data Source={Path.Combine(server.Folder, "backend.db")};Pooling=False");
        await db.OpenAsync();
        return db;
    }

    private static async Task<long> Invitations(LoopbackServer server)
    {
        await using var db = await Open(server);
        var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM invitations";
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
