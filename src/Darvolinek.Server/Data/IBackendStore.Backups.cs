namespace Darvolinek.Server.Data;

public partial interface IBackendStore
{
    /// <summary>Keeps a signed backup under <paramref name="code"/> until <paramref name="expires"/>; false when
    /// a backup that has not expired holds that code already (the caller draws another). Expired ones go.</summary>
    Task<bool> KeepBackupAsync(string code, string document, string signature, DateTimeOffset at, DateTimeOffset expires,
        CancellationToken cancel = default);

    /// <summary>The backup kept under <paramref name="code"/>, or null when there is none or it has expired by
    /// <paramref name="at"/>.</summary>
    Task<KeptBackup?> FindBackupAsync(string code, DateTimeOffset at, CancellationToken cancel = default);
}

/// <summary>A backup as the server keeps it: the document's text exactly as signed, and its signature.</summary>
public sealed record KeptBackup(string Document, string Signature, DateTimeOffset Expires);

internal static class BackupSql
{
    public static string Table(string text, string integer) => $"""
        CREATE TABLE IF NOT EXISTS backups (
            code {text} PRIMARY KEY,
            document {text} NOT NULL,
            signature {text} NOT NULL,
            created_ms {integer} NOT NULL,
            expires_ms {integer} NOT NULL
        );
        CREATE INDEX IF NOT EXISTS backups_by_expiry ON backups (expires_ms);
        """;
}
