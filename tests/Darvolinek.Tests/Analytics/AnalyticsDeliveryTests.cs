using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Analytics;
using Darvolinek.Game.Services;
using Darvolinek.Server;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Analytics;

/// <summary>The queue reaching a real collector across loopback: back-off while it is away, each event once
/// when it is back, and a refused batch out of the way.</summary>
[Collection("Statics")]
public sealed class AnalyticsDeliveryTests : IAsyncLifetime
{
    private readonly PlatformSandbox _sandbox = new();
    private readonly Uri _address = OnlineDriver.Unreachable();
    private TestDatabase _database = null!;
    private RunningServer? _server;
    private AnalyticsQueue _queue = null!;
    private GameAnalyticsManager _analytics = null!;
    private AnalyticsSender _sender = null!;
    private World _world = null!;

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.CreateAsync(TestStores.SQLITE);
        PlayerPrefs.OpenDefault();
        _queue = AnalyticsQueue.InDataFolder();
        _analytics = new GameAnalyticsManager(_queue, new ManualClock(GameHost.StartDate), () => 1);
        _world = new World();
        _sender = new GameObject(_world, AnalyticsSetup.OBJECT_NAME).AddComponent<AnalyticsSender>();
        _sender.Connect(new AnalyticsUplink(_queue, ServerAddress.Of(_address), () => "device-1"), _analytics);
    }

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        await _database.DisposeAsync();
        _sandbox.Dispose();
    }

    private async Task ServerComesUp() => _server = await BackendServer.StartAsync(new ServerOptions
    {
        DataFolder = _database.Folder, Urls = [_address.ToString()], ConsoleLog = false,
        RequestsPerDevice = ServerOptions.UNBOUNDED, RequestsPerAddress = ServerOptions.UNBOUNDED,
    });

    // Frames of a tenth of a second; an attempt on its worker is waited for, so the waits between attempts are
    // engine time alone. Once the condition holds, one more frame reads the last attempt's outcome.
    private void Play(double seconds, Func<bool>? until = null)
    {
        for (var frame = 0; frame < seconds * 10; frame++)
        {
            var done = until?.Invoke() == true;
            Frame();
            if (done) return;
        }
    }

    private void Frame()
    {
        _world.Step(0.1f);
        var end = DateTime.UtcNow + OnlineDriver.LIMIT;
        while (_sender.Busy)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("an attempt never ended");
            Thread.Sleep(2);
        }
    }

    private Task<long> Stored(string sql = "SELECT COUNT(*) FROM analytics_events") => _database.CountAsync(sql);

    [Fact]
    public async Task While_the_server_is_down_attempts_back_off_and_once_it_is_up_each_event_arrives_once()
    {
        for (var level = 1; level <= 3; level++) _analytics.StartLevel(level);

        // Down: tries at once, then 2 s later, then 4 s after that; the next would be 8 s on.
        Play(13.5);
        Assert.Equal((3, 3), (_sender.Attempts, _sender.Failures));
        Assert.Equal(3, _queue.Count);

        await ServerComesUp();
        Play(30, () => _queue.Count == 0);
        Assert.Equal(0, _queue.Count);
        Assert.Equal((4, 0), (_sender.Attempts, _sender.Failures));
        Assert.Equal(3, await Stored());

        // An acknowledgement lost on the way: the game sends the same events again, and they are kept once.
        var sent = (await _database.QueryAsync("SELECT id FROM analytics_events")).Select(r => (string)r[0]!).ToHashSet();
        var again = new AnalyticsRecord { Id = sent.First(), Name = "StartLevel", Kind = AnalyticsRecord.PROGRESSION, Event = "Start:level1_Start", Level = 1, At = 1_711_000_000_000 };
        _queue.Append(again);
        _analytics.StartLevel(4);
        Play(5, () => _queue.Count == 0);
        Assert.Equal(0, _queue.Count);
        Assert.Equal(4, await Stored());
        Assert.Equal(1, await Stored("SELECT COUNT(*) FROM analytics_events WHERE event = 'Start:level1_Start'"));
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public async Task A_batch_the_collector_refuses_is_dropped_with_one_log_line_and_the_events_after_it_arrive()
    {
        await ServerComesUp();
        _queue.Append(new AnalyticsRecord { Id = "bad1", Name = "NoSuchEvent", Kind = AnalyticsRecord.DESIGN, Event = "X:Y:Z", Level = 1, At = 1_711_000_000_000 });
        Play(5, () => _queue.Count == 0);
        Assert.Equal(0, _queue.Count);

        _analytics.OnHint2Clicked();
        Play(5, () => _queue.Count == 0);
        Assert.Equal(0, _queue.Count);
        Assert.Equal(1, await Stored());
        var refusal = Assert.Single(ErrorLog.Recent, e => e.Message.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("422", refusal.Message, StringComparison.Ordinal);
        Assert.Equal(0, _sender.Failures); // a refusal is no reason to wait
    }
}
