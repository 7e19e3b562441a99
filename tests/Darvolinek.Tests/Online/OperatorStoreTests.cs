/*
 * Runs the operator's list queries and the A/B group count against each store that TestStores.All
 * names. Each theory starts with Use, which creates a database, opens its store and migrates it,
 * and keeps both in fields for DisposeAsync to release. Three of the theories then call Seed, and
 * their assertions depend on the order and the minute offsets in which Seed writes, so a change
 * there shifts the expected rows.
 */
using Darvolinek.Server.Data;

namespace Darvolinek.Tests.Online;

/// <summary>
/// What the operator reads from the store: every list newest first, in pages that together hold each row once,
/// with the list's whole length. Each case runs on each store.
/// </summary>
public sealed class OperatorStoreTests : IAsyncLifetime
{
    /// <summary>
    /// Times in the tests are whole minutes from this whole-millisecond instant, so the exact
    /// comparisons of read-back times ask for no finer precision than that.
    /// </summary>
    private static readonly DateTimeOffset T0 = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);
    private TestDatabase? _database;
    private IBackendStore _store = null!;

    /// <summary>
    /// Set-up lives here and not in InitializeAsync because that method takes no argument and
    /// cannot know the theory's store. Until this has run _store is null, so it must come before
    /// Seed.
    /// </summary>
    private async Task Use(string store)
    {
        _database = await TestDatabase.CreateAsync(store);
        _store = _database.OpenStore();
        await _store.MigrateAsync();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // InitializeAsync creates nothing, so a case that fails before CreateAsync returns has no
        // database to release.
        if (_database == null) return;
        await _store.DisposeAsync();
        await _database.DisposeAsync();
    }

    // Five devices, one a minute: d0 (tag A, took it), d1 (tag A), d2 (tag B), d3 and d4 in no test. d0 and d1
    // hold codes; d2 and d3 came through d0's, d4 through d1's.
    private async Task Seed()
    {
        string?[] tags = ["A", "A", "B", null, null];
        for (var i = 0; i < tags.Length; i++)
        {
            // A copy made inside the loop body, so the callback below captures this device's tag
            // and not the loop variable, which the iterations share.
            var tag = tags[i];
            await _store.RecordInitAsync(new InitRecord($"d{i}", "1.0", "1_1_" + (i + 1), tag == null ? 0 : 1, T0.AddMinutes(i)), () => tag);
        }
        await _store.RecordInitDoneAsync("d0", T0.AddMinutes(10));
        // d0 is asked for its status only here, before anyone has used its code, so the two
        // invitations accepted below stay untold.
        var code0 = (await _store.TakeReferralStatusAsync("d0", T0)).Code;
        var code1 = (await _store.TakeReferralStatusAsync("d1", T0)).Code;
        Assert.Equal(InvitationOutcome.Accepted, await _store.AcceptInvitationAsync("d2", code0, T0.AddMinutes(20)));
        Assert.Equal(InvitationOutcome.Accepted, await _store.AcceptInvitationAsync("d3", code0, T0.AddMinutes(21)));
        Assert.Equal(InvitationOutcome.Accepted, await _store.AcceptInvitationAsync("d4", code1, T0.AddMinutes(22)));
        await _store.TakeReferralStatusAsync("d1", T0.AddMinutes(30)); // d1 has been told of its invitation
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Players_come_newest_first_in_pages_with_their_codes_and_accepted_invitations(string store)
    {
        await Use(store);
        await Seed();
        var pages = new List<Page<PlayerRow>>();
        // Offsets 0, 2 and 4 over five rows give pages of 2, 2 and 1.
        for (var offset = 0; offset < 6; offset += 2) pages.Add(await _store.ListPlayersAsync(offset, 2));

        Assert.All(pages, p => Assert.Equal(5, p.Total));
        Assert.Equal([2, 2, 1], pages.Select(p => p.Rows.Count));
        var players = pages.SelectMany(p => p.Rows).ToList();
        Assert.Equal(["d4", "d3", "d2", "d1", "d0"], players.Select(p => p.DeviceId));

        var d0 = players[^1];
        Assert.Equal(("1_1_1", "A", T0, T0.AddMinutes(10), 2), (d0.Level, d0.AbTag, d0.FirstSeen, d0.InitDone, d0.InvitationsAccepted));
        Assert.NotNull(d0.InvitationCode);
        // This is d1, whose code only d4 used.
        Assert.Equal(1, players[^2].InvitationsAccepted);
        // d4, d3 and d2 accepted invitations but never asked for their own status, so they have no
        // code and a count of 0.
        Assert.All(players.Take(3), p => Assert.Equal((null, 0), (p.InvitationCode, p.InvitationsAccepted)));
        // An offset past the end gives an empty page, not an error.
        Assert.Empty((await _store.ListPlayersAsync(10, 2)).Rows);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Invitations_name_the_code_s_owner_and_whether_it_was_told(string store)
    {
        await Use(store);
        await Seed();
        var page = await _store.ListInvitationsAsync(0, 10);
        Assert.Equal(3, page.Total);
        // The order follows acceptance, at minutes 22, 21 and 20. Only d4's row is told, because
        // d1 asked for its status again at minute 30.
        Assert.Equal([("d4", "d1", true), ("d3", "d0", false), ("d2", "d0", false)],
            page.Rows.Select(r => (r.InviteeDeviceId, r.OwnerDeviceId, r.Reported)));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Transactions_and_payments_come_newest_first(string store)
    {
        await Use(store);
        for (var i = 0; i < 3; i++)
        {
            await _store.RecordTransactionAsync(new TransactionRecord("d0", $"tok-{i}", "ShopPack1", 1, 15000.5m, "Bazaar", "1_1_1", T0.AddMinutes(i)));
            await _store.CreatePaymentAsync(new NewPayment($"A{i}", "m", 1000 * (i + 1), "", "", T0.AddMinutes(i)));
        }
        // Skipping the newest of three leaves two rows, fewer than the limit of 5, while Total
        // still counts all three.
        var transactions = await _store.ListTransactionsAsync(1, 5);
        Assert.Equal(3, transactions.Total);
        Assert.Equal(["tok-1", "tok-0"], transactions.Rows.Select(r => r.Token));
        Assert.Equal("15000.5", transactions.Rows[0].Price);
        var payments = await _store.ListPaymentsAsync(0, 2);
        Assert.Equal(3, payments.Total);
        Assert.Equal([3000L, 2000L], payments.Rows.Select(r => r.Amount));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_B_groups_are_counted_with_the_devices_that_took_their_assignment(string store)
    {
        await Use(store);
        Assert.Empty(await _store.CountAbGroupsAsync());
        await Seed();
        // The order is compared too: larger groups first, and A ahead of the untagged d3 and d4
        // where both count 2. Only d0 recorded its init as done, hence the single 1.
        Assert.Equal([new AbGroupRow("A", 2, 1), new AbGroupRow(null, 2, 0), new AbGroupRow("B", 1, 0)], await _store.CountAbGroupsAsync());
    }
}
