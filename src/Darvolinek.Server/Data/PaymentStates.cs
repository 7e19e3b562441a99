using Microsoft.Data.Sqlite;
using Npgsql;

namespace Darvolinek.Server.Data;

/// <summary>Where a gateway payment stands for its payer and its merchant's game.</summary>
public enum PaymentState
{
    /// <summary>Opened, waiting for the payer.</summary>
    Pending,
    /// <summary>The payer paid (verified or not).</summary>
    Paid,
    /// <summary>The payer cancelled on the payment page.</summary>
    Cancelled,
    /// <summary>The bank refused the card.</summary>
    Failed,
    /// <summary>The payer did not pay in time, or the bank did not answer in time.</summary>
    Expired,
}

/// <summary>A payment as its page shows it.</summary>
public sealed record PaymentSheet(string Authority, long Amount, string Description, string CallbackUrl, PaymentState State);

/// <summary>
/// How gateway payments end, beside the payments themselves: the payment page's cancellations, refusals and
/// time-outs, which the payments table has no place for. A payment ends once: a paid one cannot be cancelled, and
/// an ended one cannot be paid. One table ("payment_ends") in the same database as the payments, on SQLite or
/// PostgreSQL, made on first use.
/// </summary>
public interface IPaymentStates
{
    /// <summary>The payment and where it stands; null when no payment has that authority. A pending payment
    /// older than <paramref name="lifetime"/> has expired, and is recorded so from then on.</summary>
    Task<PaymentSheet?> GetAsync(string authority, DateTimeOffset now, TimeSpan lifetime, CancellationToken cancel = default);

    /// <summary>The payer paid: true when the payment was pending (or already paid).</summary>
    Task<bool> PayAsync(string authority, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>Ends a pending payment as <paramref name="state"/>: true when it was pending.</summary>
    Task<bool> EndAsync(string authority, PaymentState state, DateTimeOffset at, CancellationToken cancel = default);
}

/// <summary>The payment ends of the server's store: PostgreSQL when it keeps its state there, else SQLite.</summary>
public static class PaymentStates
{
    public static IPaymentStates For(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnection)
            ? new SqlitePaymentStates(Path.Combine(options.DataFolder, SqliteBackendStore.FILE_NAME))
            : new PostgresPaymentStates(options.PostgresConnection);

    internal static string Name(PaymentState state) => state.ToString().ToLowerInvariant();

    internal static PaymentState Read(string? ended, bool paid) =>
        paid ? PaymentState.Paid
        : ended != null && Enum.TryParse<PaymentState>(ended, ignoreCase: true, out var state) ? state
        : PaymentState.Pending;
}

internal sealed class SqlitePaymentStates(string file) : IPaymentStates
{
    private readonly string _connection = new SqliteConnectionStringBuilder
    {
        DataSource = Path.GetFullPath(file), Mode = SqliteOpenMode.ReadWrite, Pooling = true, DefaultTimeout = 30,
    }.ToString();
    private readonly SemaphoreSlim _making = new(1, 1);
    private volatile bool _made;

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var db = new SqliteConnection(_connection);
        await db.OpenAsync(cancel);
        await using var busy = db.CreateCommand();
        busy.CommandText = "PRAGMA busy_timeout = 30000;";
        await busy.ExecuteNonQueryAsync(cancel);
        if (!_made)
        {
            // Every request waits for the table: one that skipped ahead would find none.
            await _making.WaitAsync(cancel);
            try
            {
                await using var make = db.CreateCommand();
                make.CommandText = "CREATE TABLE IF NOT EXISTS payment_ends (authority TEXT PRIMARY KEY, state TEXT NOT NULL, ended_ms INTEGER NOT NULL);";
                await make.ExecuteNonQueryAsync(cancel);
                _made = true;
            }
            finally
            {
                _making.Release();
            }
        }
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string, object)[] args)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    public async Task<PaymentSheet?> GetAsync(string authority, DateTimeOffset now, TimeSpan lifetime, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        PaymentSheet sheet;
        long created;
        await using (var find = Command(db, """
            SELECT p.amount, p.description, p.callback_url, p.created_ms, p.paid_ms, e.state
            FROM payments p LEFT JOIN payment_ends e ON e.authority = p.authority WHERE p.authority = $a;
            """, ("$a", authority)))
        await using (var row = await find.ExecuteReaderAsync(cancel))
        {
            if (!await row.ReadAsync(cancel)) return null;
            created = row.GetInt64(3);
            sheet = new PaymentSheet(authority, row.GetInt64(0), row.GetString(1), row.GetString(2),
                PaymentStates.Read(row.IsDBNull(5) ? null : row.GetString(5), !row.IsDBNull(4)));
        }
        if (sheet.State != PaymentState.Pending || created + (long)lifetime.TotalMilliseconds > now.ToUnixTimeMilliseconds()) return sheet;
        return await EndAsync(authority, PaymentState.Expired, now, cancel) ? sheet with { State = PaymentState.Expired }
            : await GetAsync(authority, now, lifetime, cancel);
    }

    public async Task<bool> PayAsync(string authority, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        await using var pay = Command(db, """
            UPDATE payments SET paid_ms = COALESCE(paid_ms, $at)
            WHERE authority = $a AND NOT EXISTS (SELECT 1 FROM payment_ends e WHERE e.authority = $a);
            """, ("$a", authority), ("$at", at.ToUnixTimeMilliseconds()));
        return await pay.ExecuteNonQueryAsync(cancel) == 1;
    }

    public async Task<bool> EndAsync(string authority, PaymentState state, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        await using var end = Command(db, """
            INSERT OR IGNORE INTO payment_ends (authority, state, ended_ms)
            SELECT $a, $s, $at WHERE EXISTS (SELECT 1 FROM payments WHERE authority = $a AND paid_ms IS NULL);
            """, ("$a", authority), ("$s", PaymentStates.Name(state)), ("$at", at.ToUnixTimeMilliseconds()));
        return await end.ExecuteNonQueryAsync(cancel) == 1;
    }
}

internal sealed class PostgresPaymentStates : IPaymentStates
{
    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _making = new(1, 1);
    private volatile bool _made;

    public PostgresPaymentStates(string connection)
    {
        var builder = new NpgsqlConnectionStringBuilder(connection) { PersistSecurityInfo = false, IncludeErrorDetail = false };
        _source = NpgsqlDataSource.Create(builder);
    }

    private async Task<NpgsqlConnection> OpenAsync(CancellationToken cancel)
    {
        var db = await _source.OpenConnectionAsync(cancel);
        if (!_made)
        {
            await _making.WaitAsync(cancel);
            try
            {
                await using var make = new NpgsqlCommand(
                    "CREATE TABLE IF NOT EXISTS payment_ends (authority TEXT PRIMARY KEY, state TEXT NOT NULL, ended_ms BIGINT NOT NULL);", db);
                await make.ExecuteNonQueryAsync(cancel);
                _made = true;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable)
            {
                _made = true; // another server made it at the same moment
            }
            finally
            {
                _making.Release();
            }
        }
        return db;
    }

    private static NpgsqlCommand Command(NpgsqlConnection db, string sql, params (string, object)[] args)
    {
        var command = new NpgsqlCommand(sql, db);
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    public async Task<PaymentSheet?> GetAsync(string authority, DateTimeOffset now, TimeSpan lifetime, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        PaymentSheet sheet;
        long created;
        await using (var find = Command(db, """
            SELECT p.amount, p.description, p.callback_url, p.created_ms, p.paid_ms, e.state
            FROM payments p LEFT JOIN payment_ends e ON e.authority = p.authority WHERE p.authority = @a;
            """, ("a", authority)))
        await using (var row = await find.ExecuteReaderAsync(cancel))
        {
            if (!await row.ReadAsync(cancel)) return null;
            created = row.GetInt64(3);
            sheet = new PaymentSheet(authority, row.GetInt64(0), row.GetString(1), row.GetString(2),
                PaymentStates.Read(row.IsDBNull(5) ? null : row.GetString(5), !row.IsDBNull(4)));
        }
        if (sheet.State != PaymentState.Pending || created + (long)lifetime.TotalMilliseconds > now.ToUnixTimeMilliseconds()) return sheet;
        return await EndAsync(authority, PaymentState.Expired, now, cancel) ? sheet with { State = PaymentState.Expired }
            : await GetAsync(authority, now, lifetime, cancel);
    }

    public async Task<bool> PayAsync(string authority, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        await using var pay = Command(db, """
            UPDATE payments SET paid_ms = COALESCE(paid_ms, @at)
            WHERE authority = @a AND NOT EXISTS (SELECT 1 FROM payment_ends e WHERE e.authority = @a);
            """, ("a", authority), ("at", at.ToUnixTimeMilliseconds()));
        return await pay.ExecuteNonQueryAsync(cancel) == 1;
    }

    public async Task<bool> EndAsync(string authority, PaymentState state, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var db = await OpenAsync(cancel);
        await using var end = Command(db, """
            INSERT INTO payment_ends (authority, state, ended_ms)
            SELECT @a, @s, @at WHERE EXISTS (SELECT 1 FROM payments WHERE authority = @a AND paid_ms IS NULL)
            ON CONFLICT (authority) DO NOTHING;
            """, ("a", authority), ("s", PaymentStates.Name(state)), ("at", at.ToUnixTimeMilliseconds()));
        return await end.ExecuteNonQueryAsync(cancel) == 1;
    }
}
