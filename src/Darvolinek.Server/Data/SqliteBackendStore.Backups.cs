/*
 * Keeps backups under a code until they expire, in the store's own SQLite file. Keeping one takes
 * the store's write turn and an immediate transaction, while finding one only reads and waits for
 * no turn.
 */
using Microsoft.Data.Sqlite;

namespace Darvolinek.Server.Data;

public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// Called on each migration whatever the schema version, so the statement must tolerate a table
    /// that is already there.
    /// </summary>
    private static Task MigrateBackupsAsync(SqliteConnection db, SqliteTransaction tx, CancellationToken cancel) =>
        ExecuteAsync(db, tx, BackupSql.Table("TEXT", "INTEGER"), cancel);

    /// <inheritdoc />
    public async Task<bool> KeepBackupAsync(string code, string document, string signature, DateTimeOffset at, DateTimeOffset expires,
        CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        // Expired rows go first, so that a code whose backup has run out can be used again by the
        // insert below.
        await ExecuteAsync(db, tx, "DELETE FROM backups WHERE expires_ms <= $at;", cancel, ("$at", at.ToUnixTimeMilliseconds()));
        var added = await ExecuteAsync(db, tx, """
            INSERT INTO backups (code, document, signature, created_ms, expires_ms) VALUES ($code, $doc, $sig, $at, $exp)
            ON CONFLICT (code) DO NOTHING;
            """, cancel, ("$code", code), ("$doc", document), ("$sig", signature), ("$at", at.ToUnixTimeMilliseconds()),
            ("$exp", expires.ToUnixTimeMilliseconds()));
        // Committed even when the code was taken, which keeps the purge.
        await tx.CommitAsync(cancel);
        return added == 1;
    }

    /// <inheritdoc />
    public async Task<KeptBackup?> FindBackupAsync(string code, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        // The exact complement of the purge: a backup expiring at the very millisecond asked for
        // is already gone.
        await using var find = Command(db, null, "SELECT document, signature, expires_ms FROM backups WHERE code = $code AND expires_ms > $at;",
            ("$code", code), ("$at", at.ToUnixTimeMilliseconds()));
        await using var row = await find.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel)) return null;
        return new KeptBackup(row.GetString(0), row.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(2)));
    }
}
