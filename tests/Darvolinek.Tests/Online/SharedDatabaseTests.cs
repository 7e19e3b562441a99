/*
 * Tests what servers do with a database they share, and with one they cannot reach. The first
 * class starts two loopback servers on one TestDatabase, sends bursts of requests split between
 * them, and compares the replies with the rows read straight from the store. Its stages run in
 * order and build on each other: the code issued first is the one the friends send, and their
 * invitations are what the later reports hand out. The second class gives a server an unreachable
 * PostgreSQL address, once as a separate process and once inside the test, and searches its output
 * and its exception for the password.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Darvolinek.Server;
using Darvolinek.Server.Data;

namespace Darvolinek.Tests.Online;

/// <summary>Servers behind a load balancer: two server instances on one database, racing each other on the
/// read-then-write operations.</summary>
public sealed class SharedDatabaseTests
{
    /// <summary>
    /// Has to stay even: racers 2n and 2n+1 play the same friend on different servers, and RACERS /
    /// 2 is used below as the number of friends.
    /// </summary>
    private const int RACERS = 24;

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Two_servers_on_one_database_issue_each_code_count_each_invitation_record_each_token_and_draw_each_group_once(string store)
    {
        // Declared before the servers, so it is disposed after them; on PostgreSQL its disposal
        // drops the database they use.
        await using var database = await TestDatabase.CreateAsync(store);
        // Both servers use this folder, so the file must be in it before either starts. The last
        // stage accepts the group B or no group, as long as every reply agrees.
        await File.WriteAllTextAsync(Path.Combine(database.Folder, InitReplySource.FILE_NAME), """{"ab_tests":[{"tag":"B","share":50}]}""");
        // Started at once on a fresh database: both migrate, and the schema is made once.
        var started = await Task.WhenAll(LoopbackServer.StartAsync(database: database), LoopbackServer.StartAsync(database: database));
        await using var first = started[0];
        await using var second = started[1];
        using var http = new HttpClient();
        async Task<(HttpStatusCode Status, string Body)> Post(int racer, string path, string body, bool withKey = false)
        {
            // Neighbouring racers land on different servers, so every burst crosses between the
            // two processes' stores as well as within one.
            var server = racer % 2 == 0 ? first : second;
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, path))
            {
                Content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"),
            };
            if (withKey) request.Headers.Add("x-api-key", server.ApiKey);
            using var reply = await http.SendAsync(request);
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }
        // Select is lazy and WhenAll enumerates it, so each request is started without awaiting
        // the one before; awaiting them in a loop would remove the race.
        Task<T[]> Race<T>(Func<int, Task<T>> racer) => Task.WhenAll(Enumerable.Range(0, RACERS).Select(racer));
        static (string Code, int NewInvites) Status((HttpStatusCode Status, string Body) reply)
        {
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            using var json = JsonDocument.Parse(reply.Body);
            return (json.RootElement.GetProperty("unique_id").GetString()!, json.RootElement.GetProperty("new_invites").GetInt32());
        }

        // Every version from 1 up must be there exactly once; a migration recorded by both servers
        // would show as a repeated number. The conversion evens out the integer types that
        // different database providers return.
        Assert.Equal(Enumerable.Range(1, SqliteBackendStore.SchemaVersion).Select(v => (long)v),
            (await database.QueryAsync("SELECT version FROM schema_version ORDER BY version"))
            .Select(row => Convert.ToInt64(row[0], System.Globalization.CultureInfo.InvariantCulture)));

        // One device asking for its code on both servers at once gets one code.
        var codes = await Race(i => Post(i, "/server/public/api/check-player-invites", "device_unique_id=owner"));
        // Status also checks that each of the 24 replies was OK, so a server that lost the race
        // may not answer with an error.
        var code = Assert.Single(codes.Select(c => Status(c).Code).Distinct());
        Assert.Equal(1, await database.CountAsync("SELECT COUNT(*) FROM referral_codes WHERE device_id = 'owner'"));

        // One friend sending the code many times at once counts once; each of the others once; the reports that
        // race each other hand each invitation out once.
        var check = $"game_id=1&unique_id={code}&device_unique_id=";
        var same = await Race(i => Post(i, "/public/api/check-code", check + "friend", withKey: true));
        // Racers 0 and 1 are both friend-0, one on each server, and so on up to friend-11: 24
        // requests from 12 friends.
        var others = await Race(i => Post(i, "/public/api/check-code", check + "friend-" + (i / 2), withKey: true));
        // A repeated code is answered OK like a new one, so only the sum of the reports below
        // shows how many were counted.
        Assert.All(same.Concat(others), reply => Assert.Equal(HttpStatusCode.OK, reply.Status));
        var reported = await Race(i => Post(i, "/server/public/api/check-player-invites", "device_unique_id=owner"));
        // The one friend plus 12 others make 13, however the replies split them. An invitation
        // handed out twice would raise the sum and a lost one would lower it.
        Assert.Equal(1 + RACERS / 2, reported.Sum(r => Status(r).NewInvites));

        // One token: sent by many devices at once, it is one device's; repeated by that device, it stays one row.
        const string bill = "token=shared&pack_id=p&purchase_date=1&price=1&market_id=Bazaar&level=&device_unique_id=";
        var bought = await Race(i => Post(i, "/server/public/api/transaction/add", bill + "buyer-" + i));
        // Of 24 different buyers one gets OK with "true"; the other 23 get 208 and leave no row.
        Assert.Single(bought, reply => reply == (HttpStatusCode.OK, "true"));
        Assert.Equal(RACERS - 1, bought.Count(reply => reply.Status == HttpStatusCode.AlreadyReported));
        var winner = (string)Assert.Single(await database.QueryAsync("SELECT device_id FROM transactions WHERE token = 'shared'"))[0]!;
        // The winner now sends a second token, "mine", 24 times. Its repeats are all accepted,
        // unlike those of a strange device, yet add one row, which makes two in the table.
        var repeated = await Race(i => Post(i, "/server/public/api/transaction/add", bill.Replace("shared", "mine") + winner));
        Assert.All(repeated, reply => Assert.Equal((HttpStatusCode.OK, "true"), reply));
        Assert.Equal(2, await database.CountAsync("SELECT COUNT(*) FROM transactions"));

        // New devices starting on both servers at once are drawn once: every reply carries the one group.
        for (var device = 0; device < 6; device++)
        {
            // Each round needs a device id the database has not seen, since the race is over the
            // first draw.
            var init = $"device_unique_id=new-{device}&version=1&sub_version=0&level=1_1_1&general_params_sub_version=0&can_abt=1";
            // Sends its own request instead of using Post, which would read the gzip body as text
            // and spoil it.
            var tags = await Race(async i =>
            {
                var server = i % 2 == 0 ? first : second;
                using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/init"),
                    new StringContent(init, Encoding.ASCII, "application/x-www-form-urlencoded"));
                await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
                using var json = await JsonDocument.ParseAsync(gzip);
                return json.RootElement.TryGetProperty("abt_data", out var ab) ? ab.GetProperty("key").GetString() : "none";
            });
            var tag = Assert.Single(tags.Distinct());
            // A reply without a group must match a null column, so "none" is turned back into null
            // before comparing.
            Assert.Equal(tag == "none" ? null : tag,
                Assert.Single(await database.QueryAsync("SELECT ab_tag FROM devices WHERE device_id = @id", ("@id", $"new-{device}")))[0]);
        }
    }
}

/// <summary>A PostgreSQL connection string's password goes nowhere but the connection.</summary>
public sealed class PostgresSecretTests
{
    [Fact]
    public async Task A_server_run_alone_on_a_database_it_cannot_reach_stops_with_one_line_that_names_it_without_the_password()
    {
        var data = Directory.CreateTempSubdirectory("darvolinek-server-").FullName;
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Darvolinek.Server.dll"), "--data-dir", data, "--urls", "http://127.0.0.1:0" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The password is a word that the expected message has no reason to contain, so
            // finding it anywhere means it leaked.
            info.Environment["DARVOLINEK_POSTGRES"] = $"Host=127.0.0.1;Port={OnlineDriver.Unreachable().Port};Database=game;Username=svc;Password=hunter2";
            using var server = System.Diagnostics.Process.Start(info)!;
            // Both pipes are drained from the start: a child that fills an unread pipe blocks, and
            // the wait below would run into its limit.
            var output = server.StandardOutput.ReadToEndAsync();
            var errors = server.StandardError.ReadToEndAsync();
            using (var limit = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(60))) await server.WaitForExitAsync(limit.Token);

            Assert.Equal(1, server.ExitCode);
            // Exactly one line is allowed, so an unhandled exception with its stack trace would
            // fail here too.
            var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Darvolinek.Server: cannot open PostgreSQL svc@127.0.0.1:", line);
            Assert.DoesNotContain("hunter2", await output + line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The second case uses other spellings of the keys, a quoted password with a semicolon inside,
    /// and no database name, for which the user name svc is expected.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Database=game;Username=svc;Password=hunter2", "PostgreSQL svc@127.0.0.1:1/game")]
    [InlineData("host=127.0.0.1;port=1;user id=svc;pwd='hun;ter2'", "PostgreSQL svc@127.0.0.1:1/svc")]
    public async Task The_password_is_not_in_the_store_s_description_nor_in_the_failure_to_reach_it(string connection, string described)
    {
        Assert.Equal(described, BackendServer.DescribeStore(new ServerOptions { DataFolder = ".", PostgresConnection = connection }));
        var folder = Directory.CreateTempSubdirectory("darvolinek-server-").FullName;
        try
        {
            var failure = await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                await using var server = await BackendServer.StartAsync(new ServerOptions
                {
                    DataFolder = folder, PostgresConnection = connection, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
                });
            });
            // "ter2" ends both passwords, and would also catch the piece left over if the quoted
            // one were cut at its semicolon. ToString takes in the inner exceptions as well.
            Assert.DoesNotContain("ter2", failure.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
