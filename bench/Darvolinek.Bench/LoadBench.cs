using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Threading;
using Darvolinek.Server;
using Darvolinek.Server.Data;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Darvolinek.Bench;

/// <summary>
/// The back end under load, on loopback only: a real server started in this process, many clients at once sending
/// start-up and purchase-validation requests, a fixed count in all, once on SQLite and once on PostgreSQL (the
/// test server of DARVOLINEK_TEST_POSTGRES, in a database of its own made and dropped here). It reports throughput
/// and latency, counts every answer that is not the one the plan expects as an error, and checks against the
/// database that every purchase token was recorded exactly once, for the device that sent it first.
///   dotnet run -c Release --project bench/Darvolinek.Bench -- --load [--clients N] [--requests N] [--store sqlite|postgres]
/// </summary>
public static class LoadBench
{
    private const string PRODUCT = "pack.coins.1";
    private const string PRICE = "15000";
    private const string MARKET = "Bazaar";

    // A catalogue to hold purchases against, and an A/B test that draws a share of new devices.
    private const string CONFIGURATION = $$$"""
        {"update_data":{"need_update":false},
         "game_data":{"sub_version":1,"new_update":{"iap_packages":[{"dev_name":"ShopPack1","product_id":"{{{PRODUCT}}}","price":"{{{PRICE}}}"}]}},
         "ab_tests":[{"tag":"B","share":20}]}
        """;

    /// <summary>Runs the load; the exit code is 0 when every run had no error and recorded each token once.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int clients = 64, requests = 20_000;
        string? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--load": break;
                case "--clients" when int.TryParse(Next(), out var n) && n > 0: clients = n; break;
                case "--requests" when int.TryParse(Next(), out var n) && n > 0: requests = n; break;
                case "--store" when Next() is "sqlite" or "postgres": only = args[i]; break;
                default:
                    Console.Error.WriteLine($"load: cannot use '{args[i]}'; usage: --load [--clients N] [--requests N] [--store sqlite|postgres]");
                    return 2;
            }
        }

        Console.WriteLine($"load: {requests} requests (start-up and purchase validation, half each) from {clients} concurrent clients, loopback");
        var failed = false;
        if (only is null or "sqlite") failed |= !await RunOnAsync("SQLite", null, clients, requests);
        if (only is null or "postgres")
        {
            var admin = Environment.GetEnvironmentVariable("DARVOLINEK_TEST_POSTGRES");
            if (string.IsNullOrEmpty(admin))
                Console.WriteLine("PostgreSQL: not run: DARVOLINEK_TEST_POSTGRES names no server (.ci/with-postgres --durable starts a throwaway one)");
            else
                failed |= !await RunOnAsync("PostgreSQL", admin, clients, requests);
        }
        return failed ? 1 : 0;
    }

    private static async Task<bool> RunOnAsync(string name, string? postgresAdmin, int clients, int requests)
    {
        var folder = Directory.CreateTempSubdirectory("darvolinek-load-").FullName;
        string? database = null, connection = null;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(folder, InitReplySource.FILE_NAME), CONFIGURATION);
            if (postgresAdmin != null)
            {
                database = "darvolinek_load_" + Guid.NewGuid().ToString("N");
                await AdminAsync(postgresAdmin, $"CREATE DATABASE {database};"); // a name made here of hex digits
                connection = new NpgsqlConnectionStringBuilder(postgresAdmin) { Database = database, MaxPoolSize = Math.Max(100, clients * 2) }.ConnectionString;
            }
            var plan = Plan.Make(clients, requests);
            Result result;
            await using (var server = await BackendServer.StartAsync(new ServerOptions
            {
                DataFolder = folder, PostgresConnection = connection, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
                RequestsPerDevice = ServerOptions.UNBOUNDED, RequestsPerAddress = ServerOptions.UNBOUNDED,
            }))
            {
                result = await DriveAsync(server.Address, plan);
            }
            var recorded = await RecordedAsync(folder, connection);
            var check = plan.Check(recorded);
            var ordered = result.Latencies.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {result.Seconds:0.00} s, {requests / result.Seconds:0} requests/s, latency p50 {Milliseconds(ordered, 0.50):0.00} ms, " +
                $"p99 {Milliseconds(ordered, 0.99):0.00} ms, max {Milliseconds(ordered, 1):0.00} ms, errors {result.Errors}"));
            Console.WriteLine($"{name}: {check}");
            foreach (var example in result.Examples) Console.WriteLine($"{name}: error: {example}");
            return result.Errors == 0 && check.Holds;
        }
        finally
        {
            if (database != null)
            {
                NpgsqlConnection.ClearAllPools();
                await AdminAsync(postgresAdmin!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE);");
            }
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Milliseconds(long[] ordered, double quantile)
    {
        var index = Math.Clamp((int)Math.Ceiling(quantile * ordered.Length) - 1, 0, ordered.Length - 1);
        return ordered[index] * 1000.0 / Stopwatch.Frequency;
    }

    private static async Task AdminAsync(string connection, string sql)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var command = new NpgsqlCommand(sql, db);
        await command.ExecuteNonQueryAsync();
    }

    private sealed record Result(double Seconds, long[] Latencies, int Errors, IReadOnlyList<string> Examples);

    private static async Task<Result> DriveAsync(Uri address, Plan plan)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = plan.Clients, UseProxy = false })
        {
            BaseAddress = address, Timeout = TimeSpan.FromSeconds(60),
        };
        // Connections opened and code compiled before the clock starts: one start-up per client, not counted.
        await Task.WhenAll(Enumerable.Range(0, plan.Clients).Select(c => SendAsync(http, Step.Init($"warm-{c}"))));

        var latencies = new long[plan.Steps.Sum(s => s.Length)];
        var errors = 0;
        var examples = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(plan.Steps.Select((steps, client) => Task.Run(async () =>
        {
            var offset = plan.Steps.Take(client).Sum(s => s.Length);
            for (var i = 0; i < steps.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                string? problem;
                try
                {
                    problem = await SendAsync(http, steps[i]);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    problem = e.GetType().Name + ": " + e.Message;
                }
                latencies[offset + i] = Stopwatch.GetTimestamp() - start;
                if (problem == null) continue;
                Interlocked.Increment(ref errors);
                if (examples.Count < 5) examples.Enqueue($"{steps[i].Path} {problem}");
            }
        })));
        clock.Stop();
        return new Result(clock.Elapsed.TotalSeconds, latencies, errors, [.. examples]);
    }

    // Null when the answer is the expected one, else what was wrong with it.
    private static async Task<string?> SendAsync(HttpClient http, Step step)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, step.Path)
        {
            Content = new StringContent(step.Body, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        request.Headers.Add("Store", "2");
        // The game labels its plain start-up form as gzip; the server reads it as plain text.
        if (step.Expected == null) request.Content.Headers.ContentEncoding.Add("gzip");
        using var reply = await http.SendAsync(request);
        var body = await reply.Content.ReadAsByteArrayAsync();
        if (step.Expected == null)
            return reply.StatusCode == HttpStatusCode.OK && body is [0x1f, 0x8b, ..] ? null : $"{(int)reply.StatusCode}, {body.Length} bytes, not a gzip reply";
        var got = reply.StatusCode == HttpStatusCode.AlreadyReported ? "208" : $"{(int)reply.StatusCode} {Encoding.UTF8.GetString(body)}";
        return got == step.Expected ? null : $"answered {got}, expected {step.Expected}";
    }

    /// <summary>One request and the answer it must get; an expected answer of null means a start-up reply.</summary>
    private sealed record Step(string Path, string Body, string? Expected)
    {
        public static Step Init(string device) => new("/server/public/api/init",
            $"device_unique_id={device}&version=1.0&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt=1", null);

        public static Step Buy(string device, string token, string expected) => new("/server/public/api/transaction/add",
            $"device_unique_id={device}&token={token}&pack_id={PRODUCT}&purchase_date=1700000000&price={PRICE}&market_id={MARKET}&level=1_1_1",
            expected);
    }

    /// <summary>
    /// Each client's requests, made before the run, with the answer each must get: start-ups and purchases taking
    /// turns; most purchases carry a fresh token, one in ten repeats the client's last token from the same device
    /// (its first answer again) and one in ten from another device (already recorded). A client sends its requests
    /// one after another, so a repeat always follows the purchase it repeats.
    /// </summary>
    private sealed class Plan
    {
        public required int Clients { get; init; }
        public required Step[][] Steps { get; init; }
        public required Dictionary<string, string> Owners { get; init; }
        public required int TokensSent { get; init; }
        public required int DevicesSent { get; init; }

        public static Plan Make(int clients, int requests)
        {
            var steps = new Step[clients][];
            var owners = new Dictionary<string, string>(StringComparer.Ordinal);
            var devices = new HashSet<string>(StringComparer.Ordinal);
            var tokensSent = 0;
            for (var c = 0; c < clients; c++)
            {
                var count = requests / clients + (c < requests % clients ? 1 : 0);
                steps[c] = new Step[count];
                (string Token, string Device)? last = null;
                for (var i = 0; i < count; i++)
                {
                    // A device starts several times and buys on its way: eight requests a device.
                    var device = $"load-{c}-{i / 8}";
                    var purchase = i / 2;
                    if (i % 2 == 0)
                    {
                        devices.Add(device);
                        steps[c][i] = Step.Init(device);
                        continue;
                    }
                    tokensSent++;
                    if (last is { } repeat && purchase % 10 == 3)
                        steps[c][i] = Step.Buy(repeat.Device, repeat.Token, "200 true");
                    else if (last is { } taken && purchase % 10 == 7)
                        steps[c][i] = Step.Buy(device + "-other", taken.Token, "208");
                    else
                    {
                        var token = $"tok-{c}-{i}";
                        owners[token] = device;
                        last = (token, device);
                        steps[c][i] = Step.Buy(device, token, "200 true");
                    }
                }
            }
            for (var c = 0; c < clients; c++) devices.Add($"warm-{c}");
            return new Plan { Clients = clients, Steps = steps, Owners = owners, TokensSent = tokensSent, DevicesSent = devices.Count };
        }

        public Check Check(Recorded recorded)
        {
            var once = recorded.Transactions.Count == Owners.Count && recorded.Transactions.All(t => Owners.TryGetValue(t.Token, out var owner) && owner == t.Device);
            return new Check(TokensSent, Owners.Count, recorded.Transactions.Count, DevicesSent, recorded.Devices,
                once && recorded.Devices == DevicesSent);
        }
    }

    private sealed record Recorded(List<(string Token, string Device)> Transactions, long Devices);

    private sealed record Check(int TokensSent, int DistinctTokens, int Rows, int DevicesSent, long DeviceRows, bool Holds)
    {
        public override string ToString() =>
            $"{TokensSent} purchase requests ({TokensSent - DistinctTokens} repeats) of {DistinctTokens} tokens -> {Rows} rows, " +
            $"{DevicesSent} devices -> {DeviceRows} rows: {(Holds ? "each recorded exactly once, for its first sender" : "NOT each recorded exactly once")}";
    }

    private static async Task<Recorded> RecordedAsync(string folder, string? postgres)
    {
        System.Data.Common.DbConnection db = postgres != null
            ? new NpgsqlConnection(postgres)
            : new SqliteConnection($"Data Source={Path.Combine(folder, SqliteBackendStore.FILE_NAME)};Pooling=False");
        await using (db)
        {
            await db.OpenAsync();
            await using var rows = db.CreateCommand();
            rows.CommandText = "SELECT token, device_id FROM transactions";
            var transactions = new List<(string, string)>();
            await using (var reader = await rows.ExecuteReaderAsync())
                while (await reader.ReadAsync()) transactions.Add((reader.GetString(0), reader.GetString(1)));
            await using var count = db.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM devices";
            return new Recorded(transactions, Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture));
        }
    }
}
