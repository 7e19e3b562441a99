/*
 * Stores devices, referral codes, invitations, purchases and payments, with times as Unix
 * milliseconds. MigrateAsync must have run first, since it makes the tables the other methods use.
 * A recording method waits for the file's write turn, opens a pooled connection and, where it
 * reads before it writes, begins an immediate transaction; leaving before the commit rolls the
 * work back. The list methods skip the turn and go through PageAsync, which reads a count and a
 * page in one deferred transaction. SQL passes through Command, mostly by way of ExecuteAsync for
 * row counts and ScalarAsync for single values.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Server.Data;

/// <summary>
/// The back end's state in one SQLite file: enough for one server process and the games of one machine or a
/// small group. Every statement is parameterised; read-then-write operations run in an immediate transaction,
/// which takes the write lock at its start, so two requests never both see "not recorded yet".
/// </summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    /// <summary>The database file's name in the server's data folder.</summary>
    public const string FILE_NAME = "backend.db";

    /// <summary>
    /// The entry at index v brings a database from version v to v + 1, so a database at version 2
    /// runs the entries at 2 and 3 and ends at 4. New steps go at the end: a change to an entry
    /// already applied never reaches the databases that have passed it, and a reordering would make
    /// them skip or repeat a step.
    /// </summary>
    private static readonly string[] MIGRATIONS =
    [
        """
        CREATE TABLE devices (
            device_id TEXT PRIMARY KEY,
            version TEXT NOT NULL,
            level TEXT NOT NULL,
            ab_state INTEGER NOT NULL,
            first_seen_ms INTEGER NOT NULL,
            last_seen_ms INTEGER NOT NULL,
            init_done_ms INTEGER NULL
        );
        CREATE TABLE referral_codes (
            device_id TEXT PRIMARY KEY,
            code TEXT NOT NULL UNIQUE,
            issued_ms INTEGER NOT NULL
        );
        CREATE TABLE invitations (
            invitee_device_id TEXT PRIMARY KEY,
            code TEXT NOT NULL,
            accepted_ms INTEGER NOT NULL,
            reported INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX invitations_by_code ON invitations (code, reported);
        CREATE TABLE transactions (
            token TEXT PRIMARY KEY,
            device_id TEXT NOT NULL,
            pack_id TEXT NOT NULL,
            purchase_date INTEGER NOT NULL,
            price TEXT NOT NULL,
            market_id TEXT NOT NULL,
            level TEXT NOT NULL,
            recorded_ms INTEGER NOT NULL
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
            amount INTEGER NOT NULL,
            description TEXT NOT NULL,
            callback_url TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            paid_ms INTEGER NULL,
            verified_ms INTEGER NULL,
            ref_id INTEGER NULL UNIQUE
        );
        CREATE INDEX payments_by_created ON payments (created_ms);
        """,
    ];

    // One writer at a time per file within this process, waited for without holding a thread; SQLite's own
    // busy wait (which sleeps the thread) is left for writers in other processes.
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> WRITERS = new(StringComparer.Ordinal);

    // Reference ids look like a bank's: twelve digits, drawn at random so that one tells nothing of how many
    // payments there were.
    private const long MIN_REF_ID = 100_000_000_000, MAX_REF_ID = 1_000_000_000_000;

    /// <summary>The schema version a migrated database is at.</summary>
    internal static int SchemaVersion => MIGRATIONS.Length;

    /// <summary>
    /// Also the key of the connection pool, so DisposeAsync must use this same text to clear the
    /// right one.
    /// </summary>
    private readonly string _connectionString;

    /// <summary>
    /// Shared by every store in the process that opened the same path, so no single store may
    /// dispose of it.
    /// </summary>
    private readonly SemaphoreSlim _writer;

    /// <summary>A store in <paramref name="dataFolder"/> (made if missing).</summary>
    public SqliteBackendStore(string dataFolder)
    {
        // Only the folder is made here; the file itself appears when the first connection opens.
        Directory.CreateDirectory(dataFolder);
        // The full path, so that a relative and an absolute spelling of one folder lead to the
        // same entry in WRITERS.
        var file = Path.GetFullPath(Path.Combine(dataFolder, FILE_NAME));
        // Two constructors racing may both build a semaphore, but GetOrAdd hands both the one that
        // was stored.
        _writer = WRITERS.GetOrAdd(file, _ => new SemaphoreSlim(1, 1));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // seconds a statement waits for another writer's lock
        }.ToString();
    }

    /// <inheritdoc />
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        // No write turn is taken here. The immediate transaction below is what keeps two
        // migrations apart: the second begins after the first has committed, reads the new version
        // and runs no numbered step.
        await using var db = await OpenAsync(cancel);
        // Has to come before the transaction, because SQLite can't switch to WAL inside one. The
        // mode stays with the file, and lets readers go on while a writer is at work.
        await ExecuteAsync(db, null, "PRAGMA journal_mode = WAL;", cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        await ExecuteAsync(db, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancel);
        // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database starts
        // from the first entry.
        var current = Convert.ToInt32(await ScalarAsync(db, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version;", cancel), CultureInfo.InvariantCulture);
        for (var v = current; v < MIGRATIONS.Length; v++)
        {
            await ExecuteAsync(db, tx, MIGRATIONS[v], cancel);
            // Each step adds a row of its own, and MAX above picks the latest. Step and row share
            // the transaction, so a step that fails leaves neither its tables nor its version
            // behind.
            await ExecuteAsync(db, tx, "INSERT INTO schema_version (version) VALUES ($v);", cancel, ("$v", v + 1));
        }
        await MigrateAnalyticsAsync(db, tx, cancel); // a table of its own, made apart from the numbered steps
        // Like the analytics step, this runs on every start and not once per version, so its SQL
        // must bear being repeated.
        await MigrateBackupsAsync(db, tx, cancel);
        await tx.CommitAsync(cancel);
    }

    /// <inheritdoc />
    public async Task<string?> RecordInitAsync(InitRecord init, Func<string?> drawTag, CancellationToken cancel = default)
    {
        // The turn comes before the connection, and disposal runs in reverse: transaction,
        // connection, then turn. The next writer is therefore let in only when this transaction
        // has ended. The other writing methods keep the same order.
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        // Three answers in one value: null for an unknown device, an empty string for a known one
        // without a tag, otherwise the tag. Without COALESCE the first two would both come back as
        // null from ScalarAsync.
        var known = await ScalarAsync(db, tx, "SELECT COALESCE(ab_tag, '') FROM devices WHERE device_id = $id;", cancel, ("$id", init.DeviceId));
        string? tag;
        if (known is string stored)
        {
            tag = stored.Length > 0 ? stored : null;
            // Neither first_seen_ms nor ab_tag is touched, so a device keeps its first sighting
            // and its first draw. One first seen with state 0 stays untagged even if it later
            // reports another state.
            await ExecuteAsync(db, tx, """
                UPDATE devices SET version = $version, level = $level, ab_state = $ab, last_seen_ms = $at WHERE device_id = $id;
                """, cancel, ("$id", init.DeviceId), ("$version", init.Version), ("$level", init.Level),
                ("$ab", init.AbTestState), ("$at", init.At.ToUnixTimeMilliseconds()));
        }
        else
        {
            // The draw is made once, when the device's row is first written. It runs with the
            // write lock held, so a slow drawTag would hold up the other writers.
            tag = init.AbTestState != 0 ? drawTag() : null;
            await ExecuteAsync(db, tx, """
                INSERT INTO devices (device_id, version, level, ab_state, first_seen_ms, last_seen_ms, ab_tag)
                VALUES ($id, $version, $level, $ab, $at, $at, $tag);
                """, cancel, ("$id", init.DeviceId), ("$version", init.Version), ("$level", init.Level),
                ("$ab", init.AbTestState), ("$at", init.At.ToUnixTimeMilliseconds()), ("$tag", (object?)tag ?? DBNull.Value));
        }
        await tx.CommitAsync(cancel);
        // State 0 hides the tag but doesn't erase it. A device that drew \"B\" gets null while it
        // reports 0, and \"B\" again once it reports 1.
        return init.AbTestState != 0 ? tag : null;
    }

    /// <inheritdoc />
    public async Task<bool> RecordInitDoneAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        // A single statement is atomic by itself, so no transaction is opened. COALESCE keeps the
        // first completion time when the call is repeated.
        var changed = await ExecuteAsync(db, null,
            "UPDATE devices SET init_done_ms = COALESCE(init_done_ms, $at) WHERE device_id = $id;", cancel,
            ("$id", deviceId), ("$at", at.ToUnixTimeMilliseconds()));
        // The count is of rows matched, not of values altered: a repeat still returns true, and
        // false means the device is unknown.
        return changed > 0;
    }

    /// <inheritdoc />
    public async Task<ReferralStatus> TakeReferralStatusAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        // A device keeps the code it was first given; one is drawn only when this finds none.
        var code = (string?)await ScalarAsync(db, tx, "SELECT code FROM referral_codes WHERE device_id = $id;", cancel, ("$id", deviceId));
        if (code == null)
        {
            // A repeat of an existing code fails the unique index; another draw is all it takes.
            for (var attempt = 0; ; attempt++)
            {
                var candidate = InvitationCodes.Next();
                // The write lock has been held since the transaction began, so a code found free
                // here is still free at the insert.
                var taken = await ScalarAsync(db, tx, "SELECT 1 FROM referral_codes WHERE code = $code;", cancel, ("$code", candidate));
                if (taken != null)
                {
                    // The count starts at 0, so the 22nd taken draw in a row is the one that
                    // throws; the transaction then rolls back.
                    if (attempt > 20) throw new InvalidOperationException("could not draw a free invitation code");
                    continue;
                }
                await ExecuteAsync(db, tx, "INSERT INTO referral_codes (device_id, code, issued_ms) VALUES ($id, $code, $at);", cancel,
                    ("$id", deviceId), ("$code", candidate), ("$at", at.ToUnixTimeMilliseconds()));
                code = candidate;
                break;
            }
        }
        // The number of rows changed is the number of invitations not reported before. With three
        // accepted since the last call this returns 3, and the next call returns 0.
        var fresh = await ExecuteAsync(db, tx, "UPDATE invitations SET reported = 1 WHERE code = $code AND reported = 0;", cancel, ("$code", code));
        // A new code and the reported marks are saved together. If anything fails before this
        // point, the invitations stay unreported and count in the next call.
        await tx.CommitAsync(cancel);
        return new ReferralStatus(code, fresh);
    }

    /// <inheritdoc />
    public async Task<InvitationOutcome> AcceptInvitationAsync(string deviceId, string code, DateTimeOffset at, CancellationToken cancel = default)
    {
        // The normalised form serves the lookup, the comparison and the insert, so invitations
        // holds codes in the form that referral_codes is searched by.
        code = InvitationCodes.Normalise(code);
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        var owner = (string?)await ScalarAsync(db, tx, "SELECT device_id FROM referral_codes WHERE code = $code;", cancel, ("$code", code));
        // This and the other early returns have written nothing, so leaving the transaction to
        // roll back loses nothing.
        if (owner == null) return InvitationOutcome.UnknownCode;
        // A device can't accept its own code.
        if (owner == deviceId) return InvitationOutcome.Refused;
        var earlier = (string?)await ScalarAsync(db, tx, "SELECT code FROM invitations WHERE invitee_device_id = $id;", cancel, ("$id", deviceId));
        // The first accepted invitation stands. A device that accepted code X gets AlreadyAccepted
        // for X again, and Refused for any other code.
        if (earlier != null) return earlier == code ? InvitationOutcome.AlreadyAccepted : InvitationOutcome.Refused;
        // The reported column is left at its default of 0, which is how the inviter's next
        // TakeReferralStatusAsync comes to count this row.
        await ExecuteAsync(db, tx, "INSERT INTO invitations (invitee_device_id, code, accepted_ms) VALUES ($id, $code, $at);", cancel,
            ("$id", deviceId), ("$code", code), ("$at", at.ToUnixTimeMilliseconds()));
        await tx.CommitAsync(cancel);
        return InvitationOutcome.Accepted;
    }

    /// <inheritdoc />
    public async Task<TransactionOutcome> RecordTransactionAsync(TransactionRecord t, CancellationToken cancel = default)
    {
        // 15000 and 15000.0 are one price: kept without trailing zeros.
        var price = t.Price.ToString("0.############################", CultureInfo.InvariantCulture);
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        // Looks for an earlier record of the token, in a block of its own so that the reader is
        // closed before the insert and the commit use the connection.
        await using (var find = Command(db, tx, "SELECT device_id, pack_id, price, market_id FROM transactions WHERE token = $token;", ("$token", t.Token)))
        await using (var row = await find.ExecuteReaderAsync(cancel))
        {
            if (await row.ReadAsync(cancel))
            {
                // Ownership is checked before the details, so another device gets the same answer
                // whether or not its pack and price match.
                if (row.GetString(0) != t.DeviceId) return TransactionOutcome.AlreadyRecorded;
                // Column numbers follow the SELECT list. The purchase date and level aren't
                // compared, so a repeat from the same device that differs only in those is still
                // Valid, and the row keeps its first values.
                var same = row.GetString(1) == t.PackId && row.GetString(2) == price && row.GetString(3) == t.MarketId;
                return same ? TransactionOutcome.Valid : TransactionOutcome.Invalid;
            }
        }
        await ExecuteAsync(db, tx, """
            INSERT INTO transactions (token, device_id, pack_id, purchase_date, price, market_id, level, recorded_ms)
            VALUES ($token, $id, $pack, $date, $price, $market, $level, $at);
            """, cancel, ("$token", t.Token), ("$id", t.DeviceId), ("$pack", t.PackId), ("$date", t.PurchaseDate),
            ("$price", price), ("$market", t.MarketId), ("$level", t.Level), ("$at", t.At.ToUnixTimeMilliseconds()));
        // Valid is returned for a new purchase only after this commit, so a failure to save
        // reaches the caller as an exception.
        await tx.CommitAsync(cancel);
        return TransactionOutcome.Valid;
    }

    /// <inheritdoc />
    public async Task CreatePaymentAsync(NewPayment p, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        // The columns left out, paid_ms, verified_ms and ref_id, start as NULL, which
        // VerifyPaymentAsync reads as not paid and not verified. An authority already in the table
        // breaks the primary key, and the call throws.
        await ExecuteAsync(db, null, """
            INSERT INTO payments (authority, merchant_id, amount, description, callback_url, created_ms)
            VALUES ($authority, $merchant, $amount, $description, $callback, $at);
            """, cancel, ("$authority", p.Authority), ("$merchant", p.MerchantId), ("$amount", p.Amount),
            ("$description", p.Description), ("$callback", p.CallbackUrl), ("$at", p.At.ToUnixTimeMilliseconds()));
    }

    /// <inheritdoc />
    public async Task<bool> MarkPaymentPaidAsync(string authority, DateTimeOffset at, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        // The first payment time stands when the call is repeated. A repeat still matches the row
        // and returns true; only an unknown authority gives false.
        var changed = await ExecuteAsync(db, null,
            "UPDATE payments SET paid_ms = COALESCE(paid_ms, $at) WHERE authority = $authority;", cancel,
            ("$authority", authority), ("$at", at.ToUnixTimeMilliseconds()));
        return changed > 0;
    }

    /// <inheritdoc />
    public async Task<PaymentVerification> VerifyPaymentAsync(string authority, string merchantId, long amount, DateTimeOffset at,
        CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var db = await OpenAsync(cancel);
        // The lock is held from before the checks until the commit, so of two verifications at
        // once only one can find ref_id empty; the later one gets AlreadyVerified.
        await using var tx = db.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        await using (var find = Command(db, tx, "SELECT merchant_id, amount, paid_ms, ref_id FROM payments WHERE authority = $authority;",
            ("$authority", authority)))
        await using (var row = await find.ExecuteReaderAsync(cancel))
        {
            if (!await row.ReadAsync(cancel)) return new PaymentVerification(VerificationOutcome.UnknownAuthority);
            // The merchant first: another merchant learns nothing of the payment, not even its amount.
            if (row.GetString(0) != merchantId) return new PaymentVerification(VerificationOutcome.WrongMerchant);
            // The amount is checked before the payment's state, so a wrong amount gives the same
            // answer whether the payment is unpaid, paid or verified.
            if (row.GetInt64(1) != amount) return new PaymentVerification(VerificationOutcome.WrongAmount);
            if (row.IsDBNull(2)) return new PaymentVerification(VerificationOutcome.NotPaid);
            // A repeat returns the reference given the first time and leaves verified_ms alone, so
            // a caller that lost the first answer can ask again.
            if (!row.IsDBNull(3)) return new PaymentVerification(VerificationOutcome.AlreadyVerified, row.GetInt64(3));
        }
        for (var attempt = 0; ; attempt++)
        {
            // The upper bound is exclusive: the largest draw is 999,999,999,999, still twelve
            // digits.
            var refId = Random.Shared.NextInt64(MIN_REF_ID, MAX_REF_ID);
            // Looks before writing, so a repeated draw costs another turn of the loop and not a
            // broken UNIQUE constraint. The write lock keeps the number free until the update.
            if (await ScalarAsync(db, tx, "SELECT 1 FROM payments WHERE ref_id = $ref;", cancel, ("$ref", refId)) != null)
            {
                // As with invitation codes, the 22nd taken draw in a row throws, and the payment
                // stays unverified.
                if (attempt > 20) throw new InvalidOperationException("could not draw a free reference id");
                continue;
            }
            await ExecuteAsync(db, tx, "UPDATE payments SET ref_id = $ref, verified_ms = $at WHERE authority = $authority;", cancel,
                ("$authority", authority), ("$ref", refId), ("$at", at.ToUnixTimeMilliseconds()));
            // Reference and verification time are saved together, before the caller is told
            // Verified.
            await tx.CommitAsync(cancel);
            return new PaymentVerification(VerificationOutcome.Verified, refId);
        }
    }

    /// <inheritdoc />
    public Task<Page<PlayerRow>> ListPlayersAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("devices", """
            SELECT d.device_id, d.version, d.level, d.ab_state, d.ab_tag, d.first_seen_ms, d.last_seen_ms, d.init_done_ms, r.code,
                (SELECT COUNT(*) FROM invitations i WHERE i.code = r.code)
            FROM devices d LEFT JOIN referral_codes r ON r.device_id = d.device_id
            ORDER BY d.first_seen_ms DESC, d.device_id DESC
            LIMIT $limit OFFSET $offset;
            """, row => new PlayerRow(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt32(3), NullableText(row, 4),
                Time(row.GetInt64(5)), Time(row.GetInt64(6)), NullableTime(row, 7), NullableText(row, 8), row.GetInt32(9)),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<InvitationRow>> ListInvitationsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("invitations", """
            SELECT i.invitee_device_id, i.code, r.device_id, i.accepted_ms, i.reported
            FROM invitations i LEFT JOIN referral_codes r ON r.code = i.code
            ORDER BY i.accepted_ms DESC, i.invitee_device_id DESC
            LIMIT $limit OFFSET $offset;
            """, row => new InvitationRow(row.GetString(0), row.GetString(1), NullableText(row, 2), Time(row.GetInt64(3)), row.GetInt64(4) != 0),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<TransactionRow>> ListTransactionsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("transactions", """
            SELECT token, device_id, pack_id, purchase_date, price, market_id, level, recorded_ms
            FROM transactions
            ORDER BY recorded_ms DESC, token DESC
            LIMIT $limit OFFSET $offset;
            """, row => new TransactionRow(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt64(3), row.GetString(4),
                row.GetString(5), row.GetString(6), Time(row.GetInt64(7))),
            offset, limit, cancel);

    /// <inheritdoc />
    public Task<Page<PaymentRow>> ListPaymentsAsync(int offset, int limit, CancellationToken cancel = default) =>
        PageAsync("payments", """
            SELECT authority, merchant_id, amount, description, callback_url, created_ms, paid_ms, verified_ms, ref_id
            FROM payments
            ORDER BY created_ms DESC, authority DESC
            LIMIT $limit OFFSET $offset;
            """, row => new PaymentRow(row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetString(3), row.GetString(4),
                Time(row.GetInt64(5)), NullableTime(row, 6), NullableTime(row, 7), row.IsDBNull(8) ? null : row.GetInt64(8)),
            offset, limit, cancel);

    /// <inheritdoc />
    public async Task<IReadOnlyList<AbGroupRow>> CountAbGroupsAsync(CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        // COUNT(*) counts the group's devices, while COUNT(init_done_ms) passes over NULLs and so
        // counts only those that finished their init. Devices without a tag form one group with a
        // null tag. A single statement sees one state of the file, so no transaction is needed.
        await using var command = Command(db, null, "SELECT ab_tag, COUNT(*), COUNT(init_done_ms) FROM devices GROUP BY ab_tag;");
        await using var row = await command.ExecuteReaderAsync(cancel);
        var groups = new List<AbGroupRow>();
        while (await row.ReadAsync(cancel)) groups.Add(new AbGroupRow(NullableText(row, 0), row.GetInt32(1), row.GetInt32(2)));
        // Ordered here: databases disagree on where a null tag sorts.
        return [.. groups.OrderByDescending(g => g.Devices).ThenBy(g => g.Tag == null).ThenBy(g => g.Tag, StringComparer.Ordinal)];
    }

    // One page and the list's length, read in one transaction so that the two agree.
    private async Task<Page<T>> PageAsync<T>(string table, string sql, Func<SqliteDataReader, T> read, int offset, int limit,
        CancellationToken cancel)
    {
        // Both checks come before a connection is opened. SQLite would take a negative limit as no
        // limit at all, which would return the whole table.
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        await using var db = await OpenAsync(cancel);
        // Deferred, so it takes no write lock and holds up no writer. The snapshot begins at the
        // count below, and the page is read from that same one.
        await using var tx = db.BeginTransaction(deferred: true);
        // A table name can't be a parameter, so it is put into the text: callers must pass a name
        // fixed in code, never one that came with a request.
        var total = Convert.ToInt32(await ScalarAsync(db, tx, $"SELECT COUNT(*) FROM {table};", cancel), CultureInfo.InvariantCulture);
        var rows = new List<T>();
        // The caller's SQL must use both $limit and $offset and sort in a fixed order, or pages
        // could overlap. Offset 20 with limit 10 gives the 21st to 30th rows; an offset past the
        // end gives no rows but still the full total.
        await using (var command = Command(db, tx, sql, ("$limit", limit), ("$offset", offset)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
            while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
        await tx.CommitAsync(cancel);
        return new Page<T>(rows, total);
    }

    /// <summary>
    /// The reverse of the ToUnixTimeMilliseconds used on writing. The result is in UTC, without the
    /// original offset or anything finer than a millisecond.
    /// </summary>
    private static DateTimeOffset Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// The null test has to come first, since GetInt64 throws on a NULL column; NullableText does
    /// the same for GetString.
    /// </summary>
    private static DateTimeOffset? NullableTime(SqliteDataReader row, int column) => row.IsDBNull(column) ? null : Time(row.GetInt64(column));

    private static string? NullableText(SqliteDataReader row, int column) => row.IsDBNull(column) ? null : row.GetString(column);

    /// <inheritdoc />
    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open (and, on Windows, locked) after the last request. Only this
        // file's pool: clearing every pool closed other stores' connections under their running commands.
        using (var ofThisFile = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(ofThisFile);
        // The semaphore is left alone, as other stores on this file may still be waiting on it.
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Waits until no other writer in this process holds the file, and returns an object whose
    /// disposal passes the turn on. The semaphore isn't re-entrant: a method that holds a turn and
    /// asks for another would wait for itself.
    /// </summary>
    private async Task<IDisposable> WriteTurnAsync(CancellationToken cancel)
    {
        // If cancelled while waiting, this throws before the turn is taken, so there is nothing to
        // give back.
        await _writer.WaitAsync(cancel);
        return new Turn(_writer);
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        /// <summary>
        /// 0 while the turn is held, 1 once it has been given back.
        /// </summary>
        private int _released;

        public void Dispose()
        {
            // Only the first Dispose releases. A second release could let two writers in at once,
            // or throw because the semaphore is already at its maximum of 1.
            if (Interlocked.Exchange(ref _released, 1) == 0) writer.Release();
        }
    }

    /// <summary>
    /// Gives the caller an open connection that it must dispose of, which returns it to the pool.
    /// The busy timeout belongs to a connection and not to the file, so it is set at each opening;
    /// its 30000 milliseconds equal the 30 seconds of DefaultTimeout.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var db = new SqliteConnection(_connectionString);
        await db.OpenAsync(cancel);
        // SQLite's own wait for another process's write lock, far shorter a step than the driver's retry.
        await ExecuteAsync(db, null, "PRAGMA busy_timeout = 30000;", cancel);
        return db;
    }

    /// <summary>
    /// Builds a command the caller must dispose of. Names in args carry their $ sign, and a null
    /// value has to be passed as DBNull.Value, as RecordInitAsync does for the tag.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        // While a transaction is open on the connection, the driver refuses a command that doesn't
        // carry it, so callers must pass their tx on; null is for work outside one.
        command.Transaction = tx;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// Runs every statement in the text, which lets one migration entry hold several. The returned
    /// row count is what the callers use to tell whether an update found its row.
    /// </summary>
    private static async Task<int> ExecuteAsync(SqliteConnection db, SqliteTransaction? tx, string sql, CancellationToken cancel,
        params (string Name, object Value)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Returns the first column of the first row. No row and a NULL value both come back as null,
    /// so a query that must tell them apart has to replace the NULL itself.
    /// </summary>
    private static async Task<object?> ScalarAsync(SqliteConnection db, SqliteTransaction? tx, string sql, CancellationToken cancel,
        params (string Name, object Value)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }
}
