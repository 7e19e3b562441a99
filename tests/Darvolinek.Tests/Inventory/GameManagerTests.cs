/*
 * Drives a real game manager through start-up, its request to the back end and its stored
 * settings, with fakes recording what it asks of the outside. A test opens a sandbox, then a
 * ManagerScene, whose Start attaches the manager to a stepped world and so runs its creation step.
 * ScriptedOnlineService decides how a request ends, FakeRemoteConfig records the documents a reply
 * delivers, and the recorder keeps service calls in order. The first request goes out during
 * Start, so a script or a hold must be set before it. The manager, profile and sound keep static
 * state, which the scene resets when it opens and when it closes.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Art;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Inventory;

/// <summary>
/// The tests share process-wide statics and stored preferences. xUnit runs the tests of one
/// collection one after another, so they can't overwrite each other's state.
/// </summary>
[Collection("Statics")]
public class GameManagerTests
{
    /// <summary>
    /// Compares the whole call list instead of looking for single entries, so a step that is added,
    /// lost or moved fails the test.
    /// </summary>
    [Fact]
    public void Start_up_runs_its_steps_in_order_and_asks_the_back_end_at_once_with_the_new_players_level()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var recorder = scene.Recorder;
        // Set before Start because the SDK check runs in the first frame. The bad status must not
        // stop the steps after it, so the menu and the rest still appear in the list.
        recorder.BackendStatus = "UnavailableMissing";

        // With no script and no hold this first request fails inside Start, but the fake has
        // already recorded it, so its key and A/B state can be checked below.
        var manager = scene.Start();

        // Creation, before any frame: content, downloads, then the vendor with the manager published and the
        // profile loaded, then the request.
        Assert.Equal(new[] { "content", "downloads 4", "download callbacks", "vendor" }, recorder.Calls);
        // Content loading starts while the static instance is still unset, and the vendor start a
        // few steps later already sees it. Content start must therefore not reach for the
        // instance.
        Assert.False(recorder.InstanceSetAtContentStart);
        Assert.Same(manager, recorder.InstanceAtVendorStart);
        Assert.True(recorder.ProfileReadyAtVendorStart);
        Assert.Same(scene.Online, recorder.ValidationService);
        Assert.Equal("1_1_1", recorder.GetLevel!());
        Assert.Equal("1_1_1", Assert.Single(scene.Online.Sent).Key);
        Assert.Equal(1, scene.Online.Sent[0].ABTestState);
        Assert.True(Application.KeepScreenOn);
        Assert.Equal(30, Application.TargetFrameRate);

        // The first frame: the SDK check (its bad status only logged), menu, referrals, notifications; the ads 2 s on.
        scene.World.Step(0.25f);
        Assert.Equal(new[] { "content", "downloads 4", "download callbacks", "vendor", "sdk check", "menu start", "referral sync", "notifications" },
            recorder.Calls);
        Assert.Contains(PlatformSandbox.Errors, e => e.Message.Contains("UnavailableMissing"));
        var menuAt = scene.World.Time.Time;
        // Quarter-second steps are exact in binary, so the clock lands on 1.75 and 2.0 past the
        // menu start, and the two checks enclose the delay within one step.
        scene.StepTo(menuAt + 1.75, step: 0.25f);
        Assert.DoesNotContain("ads", recorder.Calls);
        scene.StepTo(menuAt + 2.0, step: 0.25f);
        Assert.Equal("ads", recorder.Calls[^1]);
        Assert.Same(manager, recorder.AdRoutineHost);
        Assert.True(recorder.HasVideoUnavailableListener);

        // The lookups handed over read the configuration the manager holds at the time of asking.
        scene.Remote.Params["TAPSELL_VIDEO"] = "zone-7";
        // The value was set after the lookup was handed over. A copy taken at start-up would miss
        // it.
        Assert.Equal("zone-7", recorder.NotificationParams!("TAPSELL_VIDEO"));
        Assert.Equal("zone-7", recorder.AdUnitIds!("TAPSELL_VIDEO"));
    }

    /// <summary>
    /// The script gives two failures and then a reply, so requests go out at 0, 10 and 20 s and the
    /// count stays at 3 from there on.
    /// </summary>
    [Fact]
    public void A_failing_request_is_retried_every_ten_seconds_of_game_time_until_one_succeeds_and_then_never_again()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Outcomes.Enqueue(null);
        scene.Online.Outcomes.Enqueue(null);
        scene.Online.Outcomes.Enqueue("{}");
        var manager = scene.Start();

        // Each retry is checked half a second before it is due and again when it is due: still 1
        // request at 9.5 s, 2 at 10 s. The rows at 30 and 60 s show that the success ended the
        // retries.
        var expected = new (double At, int Requests)[] { (0, 1), (9.5, 1), (10, 2), (19.5, 2), (20, 3), (30, 3), (60, 3) };
        foreach (var (at, requests) in expected)
        {
            scene.StepTo(at);
            Assert.True(requests == scene.Online.Sent.Count, $"{scene.Online.Sent.Count} requests at {at} s, expected {requests}");
        }

        // An open menu and regained focus would trigger an immediate retry after a failure, as the
        // next test shows. After a success the same steps must send nothing.
        manager.SetGameState(EGameState.MainMenu);
        scene.World.SendApplicationFocus(false);
        scene.World.SendApplicationFocus(true);
        scene.StepTo(90);
        Assert.Equal(3, scene.Online.Sent.Count);
    }

    /// <summary>
    /// Requests go out at 0 s (start), 5 s (focus), 15 s and 25 s. The retry due at 10 s disappears
    /// because the failure at 5 s starts a new ten-second wait.
    /// </summary>
    [Fact]
    public void Regaining_focus_retries_at_once_once_a_menu_or_level_is_open_and_the_next_retry_counts_from_there()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene(); // every request fails
        var manager = scene.Start();
        var recorder = scene.Recorder;
        scene.StepTo(3);

        scene.World.SendApplicationFocus(true); // nothing has opened yet: no request, but a video and the bills
        Assert.Single(scene.Online.Sent);
        Assert.DoesNotContain("referral sync focus", recorder.Calls);
        Assert.Equal(1, recorder.Count("video"));
        Assert.Equal(1, recorder.Count("validation check"));

        scene.StepTo(5);
        manager.SetGameState(EGameState.MainMenu);
        // Losing focus must not send anything; the request goes out on the way back in.
        scene.World.SendApplicationFocus(false);
        Assert.Single(scene.Online.Sent);
        scene.World.SendApplicationFocus(true);
        Assert.Equal(2, scene.Online.Sent.Count);
        Assert.Contains("referral sync focus", recorder.Calls);

        // One pending retry: the one due at 10 s gave way to the one the focus failure scheduled for 15 s.
        scene.StepTo(14.5);
        // The count would already be 3 here if the retry due at 10 s had survived beside the new
        // one.
        Assert.Equal(2, scene.Online.Sent.Count);
        scene.StepTo(15);
        Assert.Equal(3, scene.Online.Sent.Count);
        scene.StepTo(25);
        Assert.Equal(4, scene.Online.Sent.Count);
    }

    /// <summary>
    /// The held request gets neither a success nor a failure callback, so the manager goes on
    /// treating it as under way. Focus, a direct call and a minute of game time all leave the count
    /// at one.
    /// </summary>
    [Fact]
    public void A_request_that_never_answers_blocks_every_other_one_and_schedules_no_retry()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        var manager = scene.Start();
        manager.SetGameState(EGameState.GamePlay);

        scene.World.SendApplicationFocus(true);
        manager.TryToInitAPI();
        scene.StepTo(60);

        Assert.Single(scene.Online.Sent);
    }

    /// <summary>
    /// The stored A/B tag lets the reply through without asking the back end for confirmation,
    /// hence the zero confirmation calls at the end.
    /// </summary>
    [Fact]
    public void A_reply_feeds_the_remote_configuration_with_its_documents_and_the_current_level()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        scene.Start();
        PlayerProfile.SetABTag("groupB");
        // Moves the player on after the request has left with 1_1_1. The configuration must
        // receive 1_2_3, so the level is read when the reply arrives and not when the request was
        // sent.
        PlayerProfile.SetLevel(0, 1, 3);
        scene.Remote.TagToReturn = "groupB";

        scene.Online.Answer("""{"update_data":{"v":2},"game_data":{"sub_version":7},"general_params":{"params":[]},"abt_data":{"key":"groupB"}}""");

        Assert.Equal("""{"v":2}""", scene.Recorder.UpdateData);
        var applied = Assert.Single(scene.Remote.Applied);
        // Each part is passed on as its own JSON text, not as parsed values. The update document
        // is missing here because it goes to the update check instead.
        Assert.Equal(("""{"sub_version":7}""", """{"params":[]}""", """{"key":"groupB"}""", "1_2_3", true), applied);
        Assert.Equal(0, scene.Online.AckCalls);
        Assert.Equal(1, PlayerProfile.ABTestState);
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// The reply goes through two stages. It is held while the confirmation is open, and only the
    /// confirmation callback applies it and stores the tag that the configuration returns.
    /// </summary>
    [Fact]
    public void Without_an_A_B_tag_the_reply_waits_for_the_back_end_to_confirm_and_then_stores_the_tag_it_assigned()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        scene.Online.HoldAck = true;
        scene.Start();
        scene.Remote.TagToReturn = "groupA";

        scene.Online.Answer("""{"game_data":{}}""");
        Assert.Equal(1, scene.Online.AckCalls);
        Assert.Empty(scene.Remote.Applied);

        scene.Online.ConfirmAck();
        var applied = Assert.Single(scene.Remote.Applied);
        Assert.Equal("{}", applied.GameData);
        // Parts missing from the reply arrive as null, while the empty game_data object above
        // still arrives as the text {}.
        Assert.Null(applied.GeneralParams);
        Assert.Null(applied.AbTestData);
        Assert.Equal("1_1_1", applied.LevelKey);
        Assert.True(PlayerProfile.HasABTag);
        Assert.Equal("SetABTestTag groupA", scene.Recorder.Calls[^1]);
    }

    /// <summary>
    /// A null tag from the configuration means no test: the state drops from 1 to 0 and the stored
    /// tag is removed. The reply itself is still applied.
    /// </summary>
    [Fact]
    public void A_device_the_back_end_puts_in_no_test_leaves_the_A_B_pool()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        scene.Start();
        // With a tag already stored, the reply is applied directly, and the test also shows that
        // an old tag doesn't outlive the null answer.
        PlayerProfile.SetABTag("old");
        scene.Remote.TagToReturn = null;

        scene.Online.Answer("""{"game_data":{}}""");

        Assert.Single(scene.Remote.Applied);
        Assert.Equal(0, PlayerProfile.ABTestState);
        Assert.False(PlayerProfile.HasABTag);
        Assert.Contains("SetABTestTag (none)", scene.Recorder.Calls);
    }

    /// <summary>
    /// Covers two separate reasons for dropping a reply. An update that must be taken stops it
    /// first; in the second half the state sent with the request (1) no longer matches the profile
    /// (0).
    /// </summary>
    [Fact]
    public void A_reply_is_dropped_when_an_update_must_be_taken_or_the_A_B_state_changed_in_flight()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        var manager = scene.Start();
        PlayerProfile.SetABTag("groupB");

        scene.Recorder.MustUpdate = true;
        scene.Online.Answer("""{"update_data":{"force":1},"game_data":{}}""");
        Assert.Empty(scene.Remote.Applied);

        // The first level started meanwhile and took the device out of the test.
        scene.Recorder.MustUpdate = false;
        manager.TryToInitAPI(); // the flag stays set after a success, so nothing goes out
        Assert.Single(scene.Online.Sent);
        PlayerProfile.SetABTestState(0);
        // The fake keeps its waiting request after answering, so the same callbacks can be called
        // a second time although no new request went out.
        scene.Online.Answer("""{"game_data":{}}""", sentABTestState: 1);
        Assert.Empty(scene.Remote.Applied);
        Assert.Equal(0, scene.Online.AckCalls);
    }

    /// <summary>
    /// The rows cover no text, cut-off JSON, valid JSON of the wrong kind, and cut-off JSON that
    /// contains the device id. Each must leave exactly one logged error and apply nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "OnInitAPISuccess data is null")]
    [InlineData("{\"game_data\": [1, 2", "Error:System.Text.Json.")]
    [InlineData("[1, 2]", "the reply is not a JSON object")]
    [InlineData("{\"device\": \"{id}\", \"game_data\": [", "Error:System.Text.Json.")] // a reply that echoes the id
    public void An_empty_or_unreadable_reply_is_logged_and_dropped(string? reply, string why)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        scene.Online.Hold = true;
        scene.Start();
        PlayerProfile.SetABTag("groupB");
        // Attribute arguments must be constants, so the row carries a marker and the real device
        // id is put in at run time.
        reply = reply?.Replace("{id}", Application.DeviceUniqueIdentifier);

        scene.Online.Answer(reply);

        Assert.Empty(scene.Remote.Applied);
        var error = Assert.Single(PlatformSandbox.Errors).Message;
        Assert.Contains(why, error);
        // The log may leave the machine with a bug report: it never carries the id the profile is keyed by.
        Assert.DoesNotContain(Application.DeviceUniqueIdentifier, error);
        Assert.DoesNotContain("DeviceId", error);
        if (reply != null)
        {
            Assert.Contains("DeviceModel:" + Application.DeviceModel, error);
            // The reply is logged in full apart from the device id, which is replaced by a fixed
            // text. The rest stays available for finding out what was wrong with it.
            Assert.Contains(" , data:" + reply.Replace(Application.DeviceUniqueIdentifier, "(device id)") + " , Error:", error);
        }
    }

    [Fact]
    public void Focus_does_not_ask_the_back_end_while_the_profile_holds_no_level()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        PlayerProfile.SetLevel(0, 0, 0); // a damaged progress record reads as level 0
        // Removes the start-up request from the record, so the single entry expected at the end
        // can only be the retry at 10 s.
        scene.Online.Sent.Clear();
        scene.StepTo(11);
        manager.SetGameState(EGameState.MainMenu);
        scene.World.SendApplicationFocus(true);

        // The 10 s retry still asks (it does not check the profile); the focus handler does not.
        Assert.Single(scene.Online.Sent);
        Assert.Equal("1_1_0", scene.Online.Sent[0].Key);
    }

    /// <summary>
    /// The rows stand for one coin short, the exact price, more than the price, and a negative
    /// price. The last is refused and leaves 50; subtracting -5 would have raised the balance to
    /// 55.
    /// </summary>
    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(250, 100, true, 150)]
    [InlineData(50, -5, false, 50)]
    public void DecreaseCoin_pays_only_what_the_player_has(int coins, int price, bool paid, int left)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        PlayerProfile.AddCoin(coins);

        Assert.Equal(paid, manager.DecreaseCoin(price));
        Assert.Equal(left, manager.GetCoin);
    }

    /// <summary>
    /// A played stage unlocks the one after it, and the higher value wins: playing 3 gives 4, so a
    /// stored 2 becomes 4, 4 stays, and 5 is not lowered.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(2, 3, 4)]
    [InlineData(4, 3, 4)]
    public void SetLastChalange_only_raises_the_stage(int stored, int played, int stage)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        PlayerProfile.SetChallengeStage(2, stored);

        manager.SetLastChalange(2, played);

        Assert.Equal(stage, manager.GetLastChalange(2));
    }

    /// <summary>
    /// Asking has a side effect: the first question about a character returns false and stores its
    /// key, and later questions find the key and return true. Character 0 is answered without
    /// storing anything.
    /// </summary>
    [Fact]
    public void A_character_counts_as_started_from_its_second_asking_and_the_first_character_always()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();

        // Array elements are evaluated from left to right, so the three calls happen in the order
        // of the expected values.
        Assert.Equal(new[] { false, true, true }, new[] { manager.IsCharecterStart(2), manager.IsCharecterStart(2), manager.IsCharecterStart(2) });
        Assert.True(PlayerPrefs.HasKey("IsCharecterStart_02"));
        Assert.True(manager.IsCharecterStart(0));
        Assert.False(PlayerPrefs.HasKey("IsCharecterStart_00"));
        // Character 1 still gets false, because the questions about character 2 marked only that
        // character's key.
        Assert.False(manager.IsCharecterStart(1));
    }

    /// <summary>
    /// Character and season count from 0 but the level counts from 1. So 0, 1, 3 becomes the key
    /// 1_2_3 and finds levelID 2. The key is built even for positions outside the content, where
    /// the lookup gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "1_1_1", "0 0 0")]
    [InlineData(0, 1, 3, "1_2_3", "0 1 2")]
    [InlineData(0, 1, 4, "1_2_4", null)] // past the season's last level
    [InlineData(0, 2, 1, "1_3_1", null)]
    [InlineData(1, 0, 1, "2_1_1", null)]
    [InlineData(0, 0, 0, "1_1_0", null)]
    public void The_current_level_is_named_for_the_back_end_and_found_in_the_content(int c, int s, int l, string key, string? found)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m => m.Charecters = ManagerScene.Tree());

        manager.SetCurrentLevel(c, s, l);

        Assert.Equal(key, manager.GetCurrentLevelKey());
        var level = manager.GetNextLevel();
        Assert.Equal(found, level == null ? null : $"{level.charecterID} {level.SessonID} {level.levelID}");
    }

    /// <summary>
    /// The level counts from 0 here, unlike in SetCurrentLevel: 2 is the third and last level of
    /// the season, and 3 is already past the end. Positions outside the content give None instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void A_won_levels_end_event_comes_from_the_content_and_is_none_outside_it()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m => m.Charecters = ManagerScene.Tree());

        Assert.Equal(GameEvent.StarterPack, manager.GetGameEvent(0, 1, 2));
        Assert.Equal(GameEvent.None, manager.GetGameEvent(0, 1, 1));
        Assert.Equal(GameEvent.None, manager.GetGameEvent(0, 1, 3));
        Assert.Equal(GameEvent.None, manager.GetGameEvent(-1, 0, 0));
    }

    [Fact]
    public void The_letter_image_table_has_every_key_letter_and_shows_the_Persian_yeh_for_the_Arabic_one()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var letters = new LetterSprites(TestContent.PathOf("fonts/Vazirmatn-Bold.ttf"), pixels: 32);
        scene.Start(m => m.Letters = letters);

        Assert.Equal(32, GameManager.Keys.Length);
        Assert.Equal('\u06CC', GameManager.Keys[24]);
        Assert.All(GameManager.Keys, k => Assert.Same(letters.Get(k), GameManager.SpriteDic[k]));
        // Both code points must lead to the same image object, so text that uses the Arabic yeh
        // shows the same letter as text with the Persian one.
        Assert.Same(GameManager.SpriteDic['\u06CC'], GameManager.SpriteDic['\u064A']);
        Assert.True(GameManager.SpriteDic.ContainsKey('آ'));
    }

    [Fact]
    public void The_settings_are_stored_and_read_back_and_both_switches_start_on()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        Assert.True(manager.Music);
        Assert.True(manager.Effect);
        Assert.False(manager.IsStoreUnlocked);

        manager.Music = false;
        manager.Effect = false;
        manager.ChalangeStars += 3;
        manager.ChalangeStars += 2;
        manager.SetStoreUnlock();

        Assert.Equal("false", PlayerPrefs.GetString("Music"));
        Assert.Equal("false", PlayerPrefs.GetString("Effect"));
        Assert.Equal("true", PlayerPrefs.GetString("IsStoreUnlocked"));
        // This manager is never attached to a world, so its values can come only from the stored
        // preferences. The stars read 0 + 3 + 2 = 5.
        var later = new GameManager(); // a later run reads the store afresh
        Assert.False(later.Music);
        Assert.False(later.Effect);
        Assert.Equal(5, later.ChalangeStars);
        Assert.True(later.IsStoreUnlocked);

        // Effects ask many times a frame: the switch is read once and then served from memory.
        PlayerPrefs.SetString("Effect", "true");
        // The value was already read through this manager a few lines up, so the direct change to
        // the store goes unnoticed. Setting the property is what updates both memory and store.
        Assert.False(later.Effect);
        later.Effect = true;
        Assert.True(later.Effect);
        Assert.Equal("true", PlayerPrefs.GetString("Effect"));
    }

    /// <summary>
    /// The settings are now written as the texts true and false. Reading must also accept the
    /// integers 0 and 1, or a player's old choice would be lost.
    /// </summary>
    [Fact]
    public void A_switch_kept_as_a_number_by_an_earlier_build_still_reads()
    {
        using var sandbox = new PlatformSandbox();
        PlayerPrefs.SetInt("Effect", 0);
        PlayerPrefs.SetInt("Music", 1);

        var manager = new GameManager();

        Assert.False(manager.Effect);
        Assert.True(manager.Music);
    }

    [Fact]
    public void Passing_a_level_and_unlocking_the_store_reach_the_profile()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();

        manager.SetLevelPass(17);
        manager.SetStoreUnlock();

        Assert.Equal(17, manager.LevelPass);
        Assert.Equal(17, PlayerProfile.LevelPassIndex);
        Assert.True(manager.IsStoreUnlocked);
    }
}

/// <summary>A world with one game manager whose services are recording fakes; resets the game's statics before
/// and after. Use inside a <see cref="PlatformSandbox"/>.</summary>
internal sealed class ManagerScene : IDisposable
{
    /// <summary>
    /// Resetting here as well as in Dispose keeps out state left by a test that used the statics
    /// without a scene.
    /// </summary>
    public ManagerScene()
    {
        ResetStatics();
        World = new World();
        Recorder = new Recorder();
    }

    public World World { get; }
    public Recorder Recorder { get; }
    public ScriptedOnlineService Online { get; } = new();
    public FakeRemoteConfig Remote { get; } = new();
    public GameManager Manager { get; private set; } = null!;

    /// <summary>Adds the manager to an object of the world, which runs its creation step.</summary>
    public GameManager Start(Action<GameManager>? configure = null)
    {
        // The fakes and the caller's changes must be in place before AddComponent, because
        // attaching runs the creation step, which already uses the services and sends the first
        // request.
        var manager = new GameManager
        {
            Services = Recorder.AsServices(),
            OnlineService = Online,
            RemoteConfig = Remote,
        };
        configure?.Invoke(manager);
        return Manager = new GameObject(World, "GameManager").AddComponent(manager);
    }

    /// <summary>Steps the world (half seconds unless told) until its clock reads <paramref name="seconds"/>.</summary>
    public void StepTo(double seconds, float step = 0.5f)
    {
        while (World.Time.Time + 1e-9 < seconds) World.Step(step);
    }

    /// <summary>One character (reward 500) of two seasons (rewards 100 and 200) of three levels each; the last
    /// level of the second season ends with the starter pack.</summary>
    public static List<charecters> Tree()
    {
        // Ids follow list positions from 0, and each level points back to its season and each
        // season to its character, so rewards can be reached from a level.
        var character = new charecters { StartLevelIndext = 1, Reward = 500 };
        foreach (var (s, reward) in new[] { (0, 100), (1, 200) })
        {
            var season = new Seasons { MyCharecter = character, Reward = reward };
            for (var l = 0; l < 3; l++) season.level.Add(new Levels { charecterID = 0, SessonID = s, levelID = l, MySeason = season });
            character.Seasons.Add(season);
        }
        character.Seasons[1].level[2].EndEvent = GameEvent.StarterPack;
        return [character];
    }

    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        GameManager.ResetStatic();
        PlayerProfile.Reset();
        SoundEffect.ResetStatic();
    }
}

/// <summary>A back end that answers from a script: each queued outcome is a reply (text) or a failure (null);
/// with <see cref="Hold"/> set, or the script empty while holding, the request waits for <see cref="Answer"/>.
/// An empty script without hold fails with 417, as an unreachable server does.</summary>
internal sealed class ScriptedOnlineService : IOnlineService
{
    /// <summary>
    /// Keeps the A/B state the request was sent with, so Answer can return it unchanged unless a
    /// test passes another one. Answering doesn't clear the field.
    /// </summary>
    private (Action<string, int> Success, Action<int, string?> Failed, int ABTestState)? _pending;
    private Action? _pendingAck;

    public List<(int ConfigSubVersion, int ParamSubVersion, string Key, int ABTestState)> Sent { get; } = new();
    public Queue<string?> Outcomes { get; } = new();
    public bool Hold { get; set; }
    public bool HoldAck { get; set; }
    public int AckCalls { get; private set; }

    public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed)
    {
        Sent.Add((configSubVersion, paramSubVersion, currentLevelKey, abTestState));
        // Hold takes precedence over the script: queued outcomes stay in the queue while it is
        // set.
        if (Hold)
        {
            _pending = (onSuccess, onFailed, abTestState);
            return;
        }
        // A queued null and an empty queue both end as a failure. The callback runs before this
        // method returns, so the manager has dealt with the outcome by the time its own call
        // continues.
        var outcome = Outcomes.Count > 0 ? Outcomes.Dequeue() : null;
        if (outcome == null) onFailed(IOnlineService.EXPECTATION_FAILED, null);
        else onSuccess(outcome, abTestState);
    }

    /// <summary>Delivers a reply to the waiting request (null text as the service would never send it, to
    /// reach the manager's own guard).</summary>
    public void Answer(string? reply, int? sentABTestState = null)
    {
        var (success, _, ab) = _pending ?? throw new InvalidOperationException("no request is waiting");
        success(reply!, sentABTestState ?? ab);
    }

    public void TryCallDoneInitAPI(Action onSuccess)
    {
        // Counted before the hold is looked at, so a test can see that confirmation was asked for
        // while it is still waiting.
        AckCalls++;
        if (HoldAck) _pendingAck = onSuccess;
        else onSuccess();
    }

    public void ConfirmAck() => (_pendingAck ?? throw new InvalidOperationException("no confirmation is waiting"))();
}

/// <summary>A remote configuration whose values the test sets; every other lookup has no value.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfig
{
    public bool IsInitialized { get; set; }
    public int? YCost { get; set; }
    public int? BCost { get; set; }
    public int? PrimaryCoins { get; set; }
    public int? PrimaryYLanterns { get; set; }
    public int? PrimaryBLanterns { get; set; }
    /// <summary>Remote daily coins by 1-based day.</summary>
    public Dictionary<int, int> Daily { get; } = new();
    public Dictionary<(int Character, int Challenge), int> Entrance { get; } = new();
    public Dictionary<(int Character, int Challenge, int Stars), int> ChallengeRewards { get; } = new();
    public Dictionary<(int Character, int Challenge, int Stars), (int, string)> WithAd { get; } = new();
    public Dictionary<int, int> CharacterRewards { get; } = new();
    public Dictionary<(int Character, int Season), int> SeasonRewards { get; } = new();
    public Dictionary<(int Character, int Season), int> ShareRewards { get; } = new();
    public Dictionary<string, string> Packages { get; } = new();
    public Dictionary<string, string> Params { get; } = new();
    public string? TagToReturn { get; set; }
    public List<(string? GameData, string? GeneralParams, string? AbTestData, string LevelKey, bool UseAB)> Applied { get; } = new();

    public int ConfigSubVersion => 0;
    public int ParamSubVersion => 0;

    /// <summary>
    /// Parses nothing: it records the arguments for the test and returns the tag set beforehand,
    /// which the manager then stores or, when null, takes as leaving the test.
    /// </summary>
    public string? SetupNewData(string? gameData, string? generalParams, string? abTestData, string levelKey, bool isUseABTestData)
    {
        Applied.Add((gameData, generalParams, abTestData, levelKey, isUseABTestData));
        return TagToReturn;
    }

    public string? GetLevelRemoteData(string levelKey) => null;
    public string? GetGeneralParam(string key) => Params.GetValueOrDefault(key);
    public int? YLanternCost() => YCost;
    public int? BLanternCost() => BCost;
    public int? GetPrimaryCoinValue() => PrimaryCoins;
    public int? GetPrimaryYLanternValue() => PrimaryYLanterns;
    public int? GetPrimaryBLanternValue() => PrimaryBLanterns;

    /// <summary>
    /// Overwrites only the days that have a remote value and lie within the array; the others keep
    /// what the caller put there. Day 2 with 50 coins and a shift of 1 writes 100 at index 1.
    /// </summary>
    public void ApplyRemoteDailyReward(int[] chanceArray, int shiftCount)
    {
        foreach (var (day, coins) in Daily)
            if (day >= 1 && day <= chanceArray.Length) chanceArray[day - 1] = coins << (shiftCount & 31);
    }

    public int? GetChallengeEntranceCost(int characterId, int levelId) =>
        Entrance.TryGetValue((characterId, levelId), out var v) ? v : null;
    public int? GetChallengeModeReward(int characterId, int levelId, int starCount) =>
        ChallengeRewards.TryGetValue((characterId, levelId, starCount), out var v) ? v : null;
    /// <summary>
    /// Signals a missing value with -1 coins and an empty caption, since this result can't be null
    /// like those of its neighbours.
    /// </summary>
    public (int Coins, string Caption) GetChallengeModeRewardWithAd(int characterId, int levelId, int starCount) =>
        WithAd.TryGetValue((characterId, levelId, starCount), out var v) ? v : (-1, "");
    public int? GetCharacterReward(int characterId) => CharacterRewards.TryGetValue(characterId, out var v) ? v : null;
    public int? FriendsReward { get; set; }
    public int? GetFriendsReward() => FriendsReward;
    public int? GetCharacterSeasonReward(int characterId, int seasonId) =>
        SeasonRewards.TryGetValue((characterId, seasonId), out var v) ? v : null;
    public int? GetCharacterSeasonShareReward(int characterId, int seasonId) =>
        ShareRewards.TryGetValue((characterId, seasonId), out var v) ? v : null;
    public string? GetIapPackage(string key) => Packages.GetValueOrDefault(key);
    public (int? Hours, string? Data) GetLimitOfferTimeAndData() => (null, null);
    public int GetChanceMachineTotalWeight(ref int[] chanceArray) => chanceArray.Sum();
    public (int Coin, int YLantern, int BLantern)? GetChanceMachineReward(int slatId) => null;
    public int GetZoduvereTotalWieght(ref int[] chanceArray) => chanceArray.Sum();
    public int? GetZoduvereCoinReward(int stageId, bool isUseAd) => null;
    public int? GetZoduvereHintReward(int stageId, int level) => null;
    public int? GetShopAdReward() => null;
    public int? GetInstagramReward() => null;
    public int? GetTelegramReward() => null;
    public int? GetAdOffer() => null;
}
