/*
 * Calls GameAnalyticsManager and reads back what it stored in an AnalyticsQueue, a SQLite file
 * inside the test's sandbox. Each test gets a new sandbox, preferences store, queue and manager,
 * with a fixed clock and a level the test can change. The once-only rule lives in PlayerPrefs and
 * the events in the queue, so a restart is played by reopening the first and building a new
 * manager on the same queue. The later tests write to the database file directly or block it, to
 * see how the queue copes with damage, overflow and a failed opening.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Analytics;
using Darvolinek.Game.Inventory;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Darvolinek.Tests.Analytics;

/// <summary>What each call becomes on disk: its identifier, its resource fields, the level and the once-only rule.</summary>
[Collection("Statics")]
public sealed class GameAnalyticsManagerTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();
    private readonly AnalyticsQueue _queue;
    /// <summary>
    /// The manager reads this through a delegate at the time of a call, so a test changes the
    /// player's level by assigning the field.
    /// </summary>
    private int _level = 7;
    private GameAnalyticsManager _analytics;

    /// <summary>
    /// The sandbox is a field initialiser and so exists before this body runs; the preferences and
    /// the queue are then opened inside it.
    /// </summary>
    public GameAnalyticsManagerTests()
    {
        PlayerPrefs.OpenDefault();
        _queue = AnalyticsQueue.InDataFolder();
        _analytics = new GameAnalyticsManager(_queue, new ManualClock(GameHost.StartDate), () => _level);
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Peeking leaves the good events in the queue, so a test may look at them and still count them
    /// afterwards.
    /// </summary>
    private IReadOnlyList<AnalyticsRecord> Kept() => _queue.Peek(1000);

    /// <summary>
    /// One line per record, to compare with the expected texts. The part after the bar is added for
    /// resource events only, as the others have no flow, amount or currency to show.
    /// </summary>
    private static string Shown(AnalyticsRecord r) =>
        $"{r.Name} {r.Kind} {r.Event}" + (r.Kind == AnalyticsRecord.RESOURCE ? $" | {r.Flow} {r.Amount} {r.Currency} {r.ItemType} {r.ItemId}" : "");

    [Fact]
    public void Each_call_is_kept_as_its_event_with_the_identifier_and_resource_fields_of_the_catalogue()
    {
        (Action<IGameAnalytics> Call, string Expected)[] cases =
        [
            (a => a.StartSeason(0, 1), "StartSeason progression Start:character0:season1_Start"),
            (a => a.ChalangeEnd(2, 5, 3), "ChalangeEnd progression Complete:challeng2:level5_Complete:star3"),
            (a => a.StartTutorial("YLantern"), "StartTutorial progression Start:T_YLantern_Start"),
            (a => a.CharecterChalangeEnd(4), "CharecterChalangeEnd progression Complete:challeng4_Complete"),
            (a => a.OnMusicClicked(false, "ImWi"), "OnMusicClicked design Music:ImWi:Off"),
            (a => a.OnEffectClicked(true, "MSWi"), "OnEffectClicked design Sound:MSWi:On"),
            (a => a.OnSharePicture(3, 1), "OnSharePicture design EndSeason3:Character1:ShowyButtonTocuched"),
            (a => a.OnShopClicked("PlusButton:HUD:Touched"), "OnShopClicked design PlusButton:HUD:Touched"),
            (a => a.ChalangeDoubleReward(4, 2), "ChalangeDoubleReward design ChallengLevel4:Star2:ShowyButtonTocuched"),
            (a => a.ExitChalange(7), "ExitChalange design OutChalleng:Level7:Touched"),
            (a => a.OnSpinnerSpecialPackClicked(2), "OnSpinnerSpecialPackClicked design Buy:ZoduverePack2:Touched"),
            (a => a.FreeCoinReward(45, "tv"), "FreeCoinReward resource Source:coin:tv:freecoin | Source 45 coin tv freecoin"),
            (a => a.DecreaseCoinByMagicOrb(120), "DecreaseCoinByMagicOrb resource Sink:coin:blantern:secondaryhint | Sink 120 coin blantern secondaryhint"),
            (a => a.DecreaseMainHint(1), "DecreaseMainHint resource Sink:ylantern:freeylantern:mainhint | Sink 1 ylantern freeylantern mainhint"),
            (a => a.ShopRemoveMagicOrbHint(3, "bpack"), "ShopRemoveMagicOrbHint resource Sink:blantern:buy:bpack | Sink 3 blantern buy bpack"),
        ];
        // The calls all run before the queue is read, so the comparison below also proves that one
        // call makes one record and that the order of the calls is kept.
        foreach (var (call, _) in cases) call(_analytics);

        var kept = Kept();
        Assert.Equal(cases.Select(c => c.Expected), kept.Select(Shown));
        Assert.Equal(kept.Count, kept.Select(r => r.Id).Distinct().Count());
        Assert.All(kept, r => Assert.Equal(new DateTimeOffset(GameHost.StartDate).ToUnixTimeMilliseconds(), r.At));
    }

    [Fact]
    public void Every_record_carries_the_player_s_level_and_a_level_event_the_level_it_names()
    {
        _analytics.DecreaseMainHint(1); // a resource event names no level of its own
        _level = 8;
        _analytics.StartLevel(9); // the board reports the start before it holds the level
        _analytics.SetABTestTag("B");
        _analytics.OnHint2Clicked();
        _analytics.SetABTestTag(null);
        _analytics.OnHint2Clicked();

        // The hint takes 7 from the delegate. StartLevel(9) carries 9 although the delegate says 8
        // by then. The last two take 8, and only the one made between setting the tag and clearing
        // it has B.
        Assert.Equal(new (int, string?)[] { (7, null), (9, null), (8, "B"), (8, null) }, Kept().Select(r => (r.Level, r.AbTag)));
    }

    [Fact]
    public void Once_only_events_go_out_once_per_installation_also_after_a_restart()
    {
        _analytics.StoryFirstTouch(4);
        _analytics.StoryFirstTouch(4);
        _analytics.SkipCinematic();
        PlayerPrefs.Close(); // the game ends and starts again
        PlayerPrefs.OpenDefault();
        // A new manager has no memory of the first run, so only the stored preferences can hold
        // back the repeated events. The queue is the same one, and the list below covers both
        // runs.
        _analytics = new GameAnalyticsManager(_queue, new ManualClock(GameHost.StartDate), () => _level);
        _analytics.StoryFirstTouch(4);
        _analytics.SkipCinematic();
        _analytics.StoryFirstTouch(5);
        // A key that holds something else than 1: the touch counts as not sent, the story's end as sent.
        PlayerPrefs.SetInt("StoryBookPa:E6:Touched", 0);
        PlayerPrefs.SetInt("StoryBookPa:E6:Listened", 0);
        _analytics.StoryFirstTouch(6);
        _analytics.CharacterStoryEnded(6);
        _analytics.CharacterStoryEnded(7);
        _analytics.CharacterStoryEnded(7);

        Assert.Equal(["StoryBookPa:E4:Touched", "IC:SkipButton:Touched", "StoryBookPa:E5:Touched", "StoryBookPa:E6:Touched", "StoryBookPa:E7:Listened"],
            Kept().Select(r => r.Event));
        // Sending a once-only event leaves 1 under the event's own identifier, which is the key
        // the next call looks at.
        Assert.Equal(1, PlayerPrefs.GetInt("StoryBookPa:E7:Listened"));
    }

    [Fact]
    public void A_damaged_row_of_the_queue_is_dropped_when_met_and_the_good_ones_around_it_stay()
    {
        _analytics.StartLevel(1);
        // Without pooling the connection really closes at the end of the block and keeps no handle
        // on the queue's file.
        using (var db = new SqliteConnection($"Data Source={_queue.File};Pooling=False"))
        {
            db.Open();
            using var torn = db.CreateCommand();
            // The row is valid for SQLite; only its body is broken, as the JSON stops in the
            // middle of a name.
            torn.CommandText = "INSERT INTO events (id, body) VALUES ('torn', '{\"id\":\"torn\",\"name\":\"Sta');";
            torn.ExecuteNonQuery();
        }
        _analytics.StartLevel(2);

        Assert.Equal(["Start:level1_Start", "Start:level2_Start"], Kept().Select(r => r.Event));
        // Counted after Kept has read the queue, because the torn row is dropped when a read meets
        // it.
        Assert.Equal(2, _queue.Count);
        Assert.Contains(ErrorLog.Recent, e => e.Message.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_queue_that_never_reaches_its_collector_keeps_the_newest_events_up_to_its_bound()
    {
        using (var db = new SqliteConnection($"Data Source={_queue.File};Pooling=False"))
        {
            db.Open();
            // A single transaction, so that the many inserts are not committed to disk one by one.
            using var tx = db.BeginTransaction();
            using var insert = db.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO events (id, body) VALUES ($id, $body);";
            var id = insert.Parameters.Add("$id", SqliteType.Text);
            var body = insert.Parameters.Add("$body", SqliteType.Text);
            for (var i = 0; i < AnalyticsQueue.MAX_KEPT + 5; i++)
            {
                id.Value = "e" + i;
                body.Value = new AnalyticsRecord { Id = "e" + i, Name = "StartLevel", Kind = AnalyticsRecord.PROGRESSION, Event = "Start:level1_Start" }.ToJson();
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }

        // The bound is applied on opening. The file holds five events too many, so e0 to e4, the
        // oldest, go and e5 becomes the first.
        var reopened = new AnalyticsQueue(_queue.File); // the next start
        Assert.Equal(AnalyticsQueue.MAX_KEPT, reopened.Count);
        Assert.Equal("e5", reopened.Peek(1)[0].Id);
    }

    [Fact]
    public void A_game_whose_queue_cannot_be_opened_plays_on_without_analytics_and_says_so_once()
    {
        // The preferences are closed before the data folder is moved away from under them.
        PlayerPrefs.Close();
        var folder = Path.Combine(DataFolder.Path, "unwritable");
        Directory.CreateDirectory(Path.Combine(folder, AnalyticsQueue.FILE_NAME)); // a folder where the file would be
        Darvolinek.Game.GameRoot.ResetStatics();
        DataFolder.Use(folder);

        var services = Darvolinek.Game.GameRoot.Build(new Darvolinek.Engine.World());

        Assert.IsType<Darvolinek.Game.Services.StandInServices>(services.Analytics);
        Assert.Single(PlatformSandbox.Errors, e => e.Message.StartsWith("Opening the analytics queue", StringComparison.Ordinal));
        Darvolinek.Game.GameRoot.ResetStatics();
    }
}
