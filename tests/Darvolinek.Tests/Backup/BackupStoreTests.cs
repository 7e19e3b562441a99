/*
 * Checks how long a backup code lives in each store and how typed codes are normalised. The store
 * test migrates a new database first and passes every time in as an argument, so seven days go by
 * without waiting.
 */
using Darvolinek.Server.Api;
using Darvolinek.Tests.Online;

namespace Darvolinek.Tests.Backup;

/// <summary>Backups kept under a code, in each of the back end's stores.</summary>
public sealed class BackupStoreTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_code_gives_its_backup_back_until_it_expires_and_a_live_code_is_never_given_twice(string store)
    {
        await using var database = await TestDatabase.CreateAsync(store);
        await using var backups = database.OpenStore();
        await backups.MigrateAsync();
        Assert.True(await backups.KeepBackupAsync("ACDEFGHJ", "{\"format\":1}", "sig", T0, T0.AddDays(7)));
        // One day into a seven-day life the code is still taken, so the call returns false and the
        // first document stays.
        Assert.False(await backups.KeepBackupAsync("ACDEFGHJ", "{}", "other", T0.AddDays(1), T0.AddDays(8)));

        var kept = await backups.FindBackupAsync("ACDEFGHJ", T0.AddDays(7).AddSeconds(-1));
        Assert.Equal(("{\"format\":1}", "sig"), (kept!.Document, kept.Signature));
        // The end is exclusive: found one second before day seven, gone exactly on it.
        Assert.Null(await backups.FindBackupAsync("ACDEFGHJ", T0.AddDays(7)));
        Assert.Null(await backups.FindBackupAsync("KMNPQRTU", T0));
        // Once expired, the code is free for a new backup.
        Assert.True(await backups.KeepBackupAsync("ACDEFGHJ", "{}", "new", T0.AddDays(7), T0.AddDays(14)));
        Assert.Equal("new", (await backups.FindBackupAsync("ACDEFGHJ", T0.AddDays(8)))!.Signature);
    }

    /// <summary>
    /// Null means refused: a character outside the alphabet, nine characters instead of eight, or
    /// nothing typed.
    /// </summary>
    [Theory]
    [InlineData("acde-fghj", "ACDEFGHJ")]
    [InlineData(" ACDE FGHJ ", "ACDEFGHJ")]
    [InlineData("ACDEFGH0", null)] // 0 is never in a code: it reads as O
    [InlineData("ACDEFGHJK", null)]
    [InlineData("", null)]
    public void A_typed_code_is_read_without_case_spaces_or_dashes_and_only_from_its_alphabet(string typed, string? kept) =>
        Assert.Equal(kept, BackupApi.NormaliseCode(typed));
}
