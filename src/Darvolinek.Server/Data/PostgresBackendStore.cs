using System.Globalization;
using Npgsql;

namespace Darvolinek.Server.Data;

/// <summary>
/// The back end's state in a PostgreSQL database, which many server processes behind a load balancer share. Each
/// read-then-write is settled by the database itself rather than by a lock the process holds: an insert that
/// meets a unique key does nothing (ON CONFLICT DO NOTHING) and the row already there is read back, so two servers
/// racing the same token, invitation, code or A/B draw leave one row and give both callers the same answer.
/// Every statement is parameterised. The tables and columns are those of <see cref="SqliteBackendStore"/>.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore
{
    // Any fixed number: the advisory lock that lets one starting server at a time bring the schema up to date.
    private const long MIGRATION_LOCK = 0x4461_7276_6f6c_696e;

    private static readonly string[] MIGRATIONS =
    [
        """
        CREATE TABLE devices (
            device_id TEXT PRIMARY KEY,
            version TEXT NOT NULL,
            level TEXT NOT NULL,
            ab_state INTEGER NOT NULL,
            first_seen_ms BIGINT NOT NULL,
            last_seen_ms BIGINT NOT NULL,
            init_done_ms BIGINT NULL
        );
        CREATE TABLE referral_codes (
            device_id TEXT PRIMARY KEY,
            code TEXT NOT NULL UNIQUE,
            issued_ms BIGINT NOT NULL
        );
        CREATE TABLE invitations (
            invitee_device_id TEXT PRIMARY KEY,
            code TEXT NOT NULL,
            accepted_ms BIGINT NOT NULL,
            reported INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX invitations_by_code ON invitations (code, reported);
        CREATE TABLE transactions (
            token TEXT PRIMARY KEY,
            device_id TEXT NOT NULL,
            pack_id TEXT NOT NULL,
            purchase_date BIGINT NOT NULL,
            price TEXT NOT NULL,
            market_id TEXT NOT NULL,
            level TEXT NOT NULL,
            recorded_ms BIGINT NOT NULL
        );
        """,
        """
        ALTER TABLE devices ADD COLUMN ab_tag TEXT NULL;
        """,
    ];

    private readonly NpgsqlDataSource _source;

    /// <summary>A store in the database <paramref name="connectionString"/> names; nothing is opened until used.</summary>
    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The password is needed to connect and nowhere else: an error or a log line must never show it.
        builder.PersistSecurityInfo = false;
        builder.IncludeErrorDetail = false;
        _source = NpgsqlDataSource.Create(builder);
        Description = Describe(connectionString);
    }

    /// <summary>Where the store is, for a log line: host, port, database and user, never the password.</summary>
    public string Description { get; }

    /// <summary>The parts of <paramref name="connectionString"/> that are safe to show.</summary>
    public static string Describe(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return string.Create(CultureInfo.InvariantCulture,
            $"PostgreSQL {builder.Username ?? "(default user)"}@{builder.Host ?? "localhost"}:{builder.Port}/{builder.Database ?? builder.Username ?? "(default)"}");
    }

    /// <inheritdoc />
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var tx = await db.BeginTransactionAsync(cancel);
        // Two servers started at once: the second waits here until the first has committed, then finds nothing to do.
        await ExecuteAsync(db, tx, "SELECT pg_advisory_xact_lock(@lock);", cancel, ("lock", MIGRATION_LOCK));
        await ExecuteAsync(db, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancel);
        var current = Convert.ToInt32(await ScalarAsync(db, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version;", cancel), CultureInfo.InvariantCulture);
        for (var v = current; v < MIGRATIONS.Length; v++)
        {
            await ExecuteAsync(db, tx, MIGRATIONS[v], cancel);
            await ExecuteAsync(db, tx, "INSERT INTO schema_version (version) VALUES (@v);", cancel, ("v", v + 1));
        }
        await tx.CommitAsync(cancel);
    }

    /// <inheritdoc />
    public async Task<string?> RecordInitAsync(InitRecord init, Func<string?> drawTag, CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        var at = init.At.ToUnixTimeMilliseconds();
        // A known device: its row is updated and its tag read in one statement.
        const string update = """
            UPDATE devices SET version = @version, level = @level, ab_state = @ab, last_seen_ms = @at WHERE device_id = @id
            RETURNING COALESCE(ab_tag, '');
            """;
        var known = await ScalarAsync(db, null, update, cancel, ("id", init.DeviceId), ("version", init.Version), ("level", init.Level),
            ("ab", init.AbTestState), ("at", at));
        if (known == null)
        {
            var drawn = init.AbTestState != 0 ? drawTag() : null;
            var inserted = await ExecuteAsync(db, null, """
                INSERT INTO devices (device_id, version, level, ab_state, first_seen_ms, last_seen_ms, ab_tag)
                VALUES (@id, @version, @level, @ab, @at, @at, @tag) ON CONFLICT (device_id) DO NOTHING;
                """, cancel, ("id", init.DeviceId), ("version", init.Version), ("level", init.Level), ("ab", init.AbTestState),
                ("at", at), ("tag", (object?)drawn ?? DBNull.Value));
            // Another server saw the device first: its draw stands, and this request is one more sighting.
            known = inserted == 1 ? drawn ?? "" : await ScalarAsync(db, null, update, cancel, ("id", init.DeviceId),
                ("version", init.Version), ("level", init.Level), ("ab", init.AbTestState), ("at", at));
        }
        var tag = known is string { Length: > 0 } stored ? stored : null;
        return init.AbTestState != 0 ? tag : null;
    }

    /// <inheritdoc />
    public async Task<bool> RecordInitDoneAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        var changed = await ExecuteAsync(db, null,
            "UPDATE devices SET init_done_ms = COALESCE(init_done_ms, @at) WHERE device_id = @id;", cancel,
            ("id", deviceId), ("at", at.ToUnixTimeMilliseconds()));
        return changed > 0;
    }

    /// <inheritdoc />
    public async Task<ReferralStatus> TakeReferralStatusAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        var code = (string?)await ScalarAsync(db, null, "SELECT code FROM referral_codes WHERE device_id = @id;", cancel, ("id", deviceId));
        for (var attempt = 0; code == null; attempt++)
        {
            // Either key may be taken: the device's (another server issued its code a moment ago) or the code's
            // (a rare repeat of the draw). Reading the device's row again tells which.
            var candidate = InvitationCodes.Next();
            code = (string?)await ScalarAsync(db, null, """
                INSERT INTO referral_codes (device_id, code, issued_ms) VALUES (@id, @code, @at) ON CONFLICT DO NOTHING RETURNING code;
                """, cancel, ("id", deviceId), ("code", candidate), ("at", at.ToUnixTimeMilliseconds()))
                ?? (string?)await ScalarAsync(db, null, "SELECT code FROM referral_codes WHERE device_id = @id;", cancel, ("id", deviceId));
            if (code == null && attempt > 20) throw new InvalidOperationException("could not draw a free invitation code");
        }
        // Row locks make this exact under races: a second report waits for the first and then finds nothing new.
        var fresh = await ExecuteAsync(db, null, "UPDATE invitations SET reported = 1 WHERE code = @code AND reported = 0;", cancel, ("code", code));
        return new ReferralStatus(code, fresh);
    }

    /// <inheritdoc />
    public async Task<InvitationOutcome> AcceptInvitationAsync(string deviceId, string code, DateTimeOffset at, CancellationToken cancel = default)
    {
        code = InvitationCodes.Normalise(code);
        await using var db = await _source.OpenConnectionAsync(cancel);
        // A device's code never changes once issued, so reading its owner outside a transaction is safe.
        var owner = (string?)await ScalarAsync(db, null, "SELECT device_id FROM referral_codes WHERE code = @code;", cancel, ("code", code));
        if (owner == null) return InvitationOutcome.UnknownCode;
        if (owner == deviceId) return InvitationOutcome.Refused;
        var inserted = await ExecuteAsync(db, null, """
            INSERT INTO invitations (invitee_device_id, code, accepted_ms) VALUES (@id, @code, @at) ON CONFLICT (invitee_device_id) DO NOTHING;
            """, cancel, ("id", deviceId), ("code", code), ("at", at.ToUnixTimeMilliseconds()));
        if (inserted == 1) return InvitationOutcome.Accepted;
        var earlier = (string?)await ScalarAsync(db, null, "SELECT code FROM invitations WHERE invitee_device_id = @id;", cancel, ("id", deviceId));
        return earlier == code ? InvitationOutcome.AlreadyAccepted : InvitationOutcome.Refused;
    }

    /// <inheritdoc />
    public async Task<TransactionOutcome> RecordTransactionAsync(TransactionRecord t, CancellationToken cancel = default)
    {
        // 15000 and 15000.0 are one price: kept without trailing zeros.
        var price = t.Price.ToString("0.############################", CultureInfo.InvariantCulture);
        await using var db = await _source.OpenConnectionAsync(cancel);
        var inserted = await ExecuteAsync(db, null, """
            INSERT INTO transactions (token, device_id, pack_id, purchase_date, price, market_id, level, recorded_ms)
            VALUES (@token, @id, @pack, @date, @price, @market, @level, @at) ON CONFLICT (token) DO NOTHING;
            """, cancel, ("token", t.Token), ("id", t.DeviceId), ("pack", t.PackId), ("date", t.PurchaseDate),
            ("price", price), ("market", t.MarketId), ("level", t.Level), ("at", t.At.ToUnixTimeMilliseconds()));
        if (inserted == 1) return TransactionOutcome.Valid;
        // The conflict waited for the row's own insert to commit, so the row is there to read.
        await using var find = Command(db, null, "SELECT device_id, pack_id, price, market_id FROM transactions WHERE token = @token;", ("token", t.Token));
        await using var row = await find.ExecuteReaderAsync(cancel);
        if (!await row.ReadAsync(cancel)) throw new InvalidOperationException("a recorded purchase vanished");
        if (row.GetString(0) != t.DeviceId) return TransactionOutcome.AlreadyRecorded;
        var same = row.GetString(1) == t.PackId && row.GetString(2) == price && row.GetString(3) == t.MarketId;
        return same ? TransactionOutcome.Valid : TransactionOutcome.Invalid;
    }

    /// <inheritdoc />
    public ValueTask DisposeAsync() => _source.DisposeAsync();

    private static NpgsqlCommand Command(NpgsqlConnection db, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var command = new NpgsqlCommand(sql, db, tx);
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static async Task<int> ExecuteAsync(NpgsqlConnection db, NpgsqlTransaction? tx, string sql, CancellationToken cancel,
        params (string Name, object Value)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<object?> ScalarAsync(NpgsqlConnection db, NpgsqlTransaction? tx, string sql, CancellationToken cancel,
        params (string Name, object Value)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }
}
