/*
 * Runs the payment part of IBackendStore against each kind of store: creating a payment, marking
 * it paid, verifying it and listing it. The store's name arrives as a theory argument, so each
 * test first calls Use, which creates the database, opens the store and migrates it. Times are
 * passed in by the caller and never read from a clock, which lets the tests compare whole rows.
 */
using Darvolinek.Server.Data;

namespace Darvolinek.Tests.Online;

/// <summary>
/// The store's side of gateway payments: a payment is verified only for its own merchant and amount once paid,
/// and only once. Each case runs on each store.
/// </summary>
public sealed class GatewayStoreTests : IAsyncLifetime
{
    private static readonly DateTimeOffset T0 = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);
    private TestDatabase? _database;
    /// <summary>
    /// Null until Use has run, so a test must await Use before it touches the store.
    /// </summary>
    private IBackendStore _store = null!;

    private async Task Use(string store)
    {
        _database = await TestDatabase.CreateAsync(store);
        _store = _database.OpenStore();
        await _store.MigrateAsync();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // A test that failed before its database existed has nothing to clean up. Otherwise the
        // store is closed before the database beneath it.
        if (_database == null) return;
        await _store.DisposeAsync();
        await _database.DisposeAsync();
    }

    private Task Create(string authority, string merchant = "m-1", long amount = 15000, DateTimeOffset? at = null) =>
        _store.CreatePaymentAsync(new NewPayment(authority, merchant, amount, "بسته", "http://127.0.0.1/back", at ?? T0));

    /// <summary>
    /// Each row gets the store's name put in front. Only A1 is ever created, and the paid flag
    /// applies to it even when another authority is verified. The third row is wrong in both
    /// merchant and amount, and the merchant decides.
    /// </summary>
    public static IEnumerable<object[]> Refusals => TestStores.Each(
        ["unknown", "m-1", 15000L, true, VerificationOutcome.UnknownAuthority],
        ["A1", "m-2", 15000L, true, VerificationOutcome.WrongMerchant],
        ["A1", "m-2", 1L, true, VerificationOutcome.WrongMerchant], // another merchant learns nothing of the amount
        ["A1", "m-1", 14999L, true, VerificationOutcome.WrongAmount],
        ["A1", "m-1", 15000L, false, VerificationOutcome.NotPaid]);

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_verification_that_does_not_match_a_paid_payment_is_refused_and_gives_no_reference(
        string store, string authority, string merchant, long amount, bool paid, VerificationOutcome expected)
    {
        await Use(store);
        await Create("A1");
        if (paid) Assert.True(await _store.MarkPaymentPaidAsync("A1", T0));
        var answer = await _store.VerifyPaymentAsync(authority, merchant, amount, T0);
        // The whole record is compared, so a refusal that carried a reference would fail here.
        Assert.Equal(new PaymentVerification(expected), answer);

        // A refusal spends nothing: the right verification still goes through afterwards.
        if (paid) Assert.Equal(VerificationOutcome.Verified, (await _store.VerifyPaymentAsync("A1", "m-1", 15000, T0)).Outcome);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_paid_payment_is_verified_once_with_a_reference_that_a_repeat_gives_back(string store)
    {
        await Use(store);
        await Create("A1");
        Assert.False(await _store.MarkPaymentPaidAsync("nobody", T0));
        Assert.True(await _store.MarkPaymentPaidAsync("A1", T0.AddSeconds(5)));
        Assert.True(await _store.MarkPaymentPaidAsync("A1", T0.AddSeconds(9))); // a second completion keeps the first time

        var first = await _store.VerifyPaymentAsync("A1", "m-1", 15000, T0.AddSeconds(10));
        Assert.Equal(VerificationOutcome.Verified, first.Outcome);
        Assert.Equal(12, first.RefId.ToString()!.Length);
        Assert.Equal(new PaymentVerification(VerificationOutcome.AlreadyVerified, first.RefId),
            await _store.VerifyPaymentAsync("A1", "m-1", 15000, T0.AddSeconds(20)));

        var row = Assert.Single((await _store.ListPaymentsAsync(0, 10)).Rows);
        // The row keeps the first of each time: paid at 5 s and not 9, verified at 10 s and not
        // 20.
        Assert.Equal(new PaymentRow("A1", "m-1", 15000, "بسته", "http://127.0.0.1/back", T0, T0.AddSeconds(5), T0.AddSeconds(10), first.RefId), row);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Concurrent_verifications_of_one_payment_verify_it_once(string store)
    {
        await Use(store);
        await Create("A1");
        await _store.MarkPaymentPaidAsync("A1", T0);
        // Task.Run puts the twelve calls on pool threads, so they can overlap even if a store does
        // its work synchronously.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => _store.VerifyPaymentAsync("A1", "m-1", 15000, T0))));
        Assert.Single(answers, a => a.Outcome == VerificationOutcome.Verified);
        // The eleven that did not win must still report the winner's reference.
        Assert.All(answers, a => Assert.Equal(answers[0].RefId, a.RefId));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task An_authority_names_one_payment_only(string store)
    {
        await Use(store);
        await Create("A1");
        await Assert.ThrowsAnyAsync<Exception>(() => Create("A1", merchant: "m-2"));
        // The refused second creation must not have overwritten the first, so the merchant is
        // still m-1.
        Assert.Equal("m-1", Assert.Single((await _store.ListPaymentsAsync(0, 10)).Rows).MerchantId);
    }
}
