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
public sealed partial class PostgresBackendStore : IBackendStore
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
        """
        CREATE INDEX devices_by_first_seen ON devices (first_seen_ms);
        CREATE INDEX invitations_by_accepted ON invitations (accepted_ms);
        CREATE INDEX transactions_by_recorded ON transactions (recorded_ms);
        """,
        """
        CREATE TABLE payments (
            authority TEXT PRIMARY KEY,
            merchant_id TEXT NOT NULL,
            amount BIGINT NOT NULL,
            description TEXT NOT NULL,
            callback_url TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            paid_ms BIGINT NULL,
            verified_ms BIGINT NULL,
            ref_id BIGINT NULL UNIQUE
        );
        CREATE INDEX payments_by_created ON payments (created_ms);
        """,
    ];

    // Reference ids look like a bank's: twelve digits, drawn at random so that one tells nothing of how many
    // payments there were.
    private const long MIN_REF_ID = 100_000_000_000, MAX_REF_ID = 1_000_000_000_000;

    /// <summary>The schema version a migrated database is at.</summary>
    internal static int SchemaVersion => MIGRATIONS.Length;

    private readonly NpgsqlDataSource _source;

    /// <summary>A store in the database <paramref name="connectionString"/> names; nothing is opened until used.</summary>
    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The password is needed to connect and nowhere else: an error or a log line must never show it.
        builder.PersistSecurityInfo = false;
        builder.IncludeErrorDetail = false;
        _source = NpgsqlDataSource.Create(builder);
    }

    /// <summary>Where <paramref name="connectionString"/> leads, for a log line: user, host, port and database,
    /// never the password.</summary>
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
        await MigrateAnalyticsAsync(db, tx, cancel); // a table of its own, made apart from the numbered steps
        await MigrateBackupsAsync(db, tx, cancel);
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
    public async Task CreatePaymentAsync(NewPayment p, CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        await ExecuteAsync(db, null, """
            INSERT INTO payments (authority, merchant_id, amount, description, callback_url, created_ms)
            VALUES (@authority, @merchant, @amount, @description, @callback, @at);
            """, cancel, ("authority", p.Authority), ("merchant", p.MerchantId), ("amount", p.Amount),
            ("description", p.Description), ("callback", p.CallbackUrl), ("at", p.At.ToUnixTimeMilliseconds()));
    }

    /// <inheritdoc />
    public async Task<bool> MarkPaymentPaidAsync(string authority, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        var changed = await ExecuteAsync(db, null,
            "UPDATE payments SET paid_ms = COALESCE(paid_ms, @at) WHERE authority = @authority;", cancel,
            ("authority", authority), ("at", at.ToUnixTimeMilliseconds()));
        return changed > 0;
    }

    /// <inheritdoc />
    public async Task<PaymentVerification> VerifyPaymentAsync(string authority, string merchantId, long amount, DateTimeOffset at,
        CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        for (var attempt = 0; ; attempt++)
        {
            await using (var find = Command(db, null, "SELECT merchant_id, amount, paid_ms, ref_id FROM payments WHERE authority = @authority;",
                ("authority", authority)))
            await using (var row = await find.ExecuteReaderAsync(cancel))
            {
                if (!await row.ReadAsync(cancel)) return new PaymentVerification(VerificationOutcome.UnknownAuthority);
                // The merchant first: another merchant learns nothing of the payment, not even its amount.
                if (row.GetString(0) != merchantId) return new PaymentVerification(VerificationOutcome.WrongMerchant);
                if (row.GetInt64(1) != amount) return new PaymentVerification(VerificationOutcome.WrongAmount);
                if (row.IsDBNull(2)) return new PaymentVerification(VerificationOutcome.NotPaid);
                if (!row.IsDBNull(3)) return new PaymentVerification(VerificationOutcome.AlreadyVerified, row.GetInt64(3));
            }
            // Only a payment still without a reference takes one: of two verifications at once, the second waits
            // for the first's row lock, finds the reference set, and reads it back on its next turn of the loop.
            var refId = Random.Shared.NextInt64(MIN_REF_ID, MAX_REF_ID);
            try
            {
                var set = await ExecuteAsync(db, null,
                    "UPDATE payments SET ref_id = @ref, verified_ms = @at WHERE authority = @authority AND ref_id IS NULL;", cancel,
                    ("authority", authority), ("ref", refId), ("at", at.ToUnixTimeMilliseconds()));
                if (set == 1) return new PaymentVerification(VerificationOutcome.Verified, refId);
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < 20)
            {
                // Another payment holds that reference: draw again.
            }
        }
    }

    /// <inheritdoc />
    public Task<Page<PlayerRow>> ListPlayersAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("devices", """
            SELECT d.device_id, d.version, d.level, d.ab_state, d.ab_tag, d.first_seen_ms, d.last_seen_ms, d.init_done_ms, r.code,
                (SELECT COUNT(*) FROM invitations i WHERE i.code = r.code)
            FROM devices d LEFT JOIN referral_codes r ON r.device_id = d.device_id
            ORDER BY d.first_seen_ms DESC, d.device_id COLLATE "C" DESC
            LIMIT @limit OFFSET @offset;
            """, row => new PlayerRow(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt32(3), NullableText(row, 4),
                Time(row.GetInt64(5)), Time(row.GetInt64(6)), NullableTime(row, 7), NullableText(row, 8), (int)row.GetInt64(9)),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<InvitationRow>> ListInvitationsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("invitations", """
            SELECT i.invitee_device_id, i.code, r.device_id, i.accepted_ms, i.reported
            FROM invitations i LEFT JOIN referral_codes r ON r.code = i.code
            ORDER BY i.accepted_ms DESC, i.invitee_device_id COLLATE "C" DESC
            LIMIT @limit OFFSET @offset;
            """, row => new InvitationRow(row.GetString(0), row.GetString(1), NullableText(row, 2), Time(row.GetInt64(3)), row.GetInt32(4) != 0),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<TransactionRow>> ListTransactionsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("transactions", """
            SELECT token, device_id, pack_id, purchase_date, price, market_id, level, recorded_ms
            FROM transactions
            ORDER BY recorded_ms DESC, token COLLATE "C" DESC
            LIMIT @limit OFFSET @offset;
            """, row => new TransactionRow(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt64(3), row.GetString(4),
                row.GetString(5), row.GetString(6), Time(row.GetInt64(7))),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<PaymentRow>> ListPaymentsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("payments", """
            SELECT authority, merchant_id, amount, description, callback_url, created_ms, paid_ms, verified_ms, ref_id
            FROM payments
            ORDER BY created_ms DESC, authority COLLATE "C" DESC
            LIMIT @limit OFFSET @offset;
            """, row => new PaymentRow(row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetString(3), row.GetString(4),
                Time(row.GetInt64(5)), NullableTime(row, 6), NullableTime(row, 7), row.IsDBNull(8) ? null : row.GetInt64(8)),
            offset, limit, cancel);

    /// <inheritdoc />
    public async Task<IReadOnlyList<AbGroupRow>> CountAbGroupsAsync(CancellationToken cancel = default)
    {
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var command = Command(db, null, "SELECT ab_tag, COUNT(*), COUNT(init_done_ms) FROM devices GROUP BY ab_tag;");
        await using var row = await command.ExecuteReaderAsync(cancel);
        var groups = new List<AbGroupRow>();
        while (await row.ReadAsync(cancel)) groups.Add(new AbGroupRow(NullableText(row, 0), (int)row.GetInt64(1), (int)row.GetInt64(2)));
        // Ordered here, as the SQLite store orders them: databases disagree on where a null tag sorts.
        return [.. groups.OrderByDescending(g => g.Devices).ThenBy(g => g.Tag == null).ThenBy(g => g.Tag, StringComparer.Ordinal)];
    }

    // One page and the list's length from one snapshot, so that the two agree.
    private async Task<Page<T>> PageAsync<T>(string table, string sql, Func<NpgsqlDataReader, T> read, int offset, int limit,
        CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await using var db = await _source.OpenConnectionAsync(cancel);
        await using var tx = await db.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);
        var total = Convert.ToInt32(await ScalarAsync(db, tx, $"SELECT COUNT(*) FROM {table};", cancel), CultureInfo.InvariantCulture);
        var rows = new List<T>();
        await using (var command = Command(db, tx, sql, ("limit", limit), ("offset", offset)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
            while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
        await tx.CommitAsync(cancel);
        return new Page<T>(rows, total);
    }

    private static DateTimeOffset Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    private static DateTimeOffset? NullableTime(NpgsqlDataReader row, int column) => row.IsDBNull(column) ? null : Time(row.GetInt64(column));

    private static string? NullableText(NpgsqlDataReader row, int column) => row.IsDBNull(column) ? null : row.GetString(column);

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
