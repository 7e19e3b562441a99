/*
 * Exercises RemoteConfigController on real files in a sandbox folder, with no server involved. A
 * test hands a reply to SetupNewData as game data, general parameters, an AB document, the
 * player's current level and whether the reply fits the AB state, then reads the result through
 * the lookups. Building another controller over the same folder plays a restart, since the
 * constructor loads what earlier replies left there; device and app version are passed in because
 * both affect what is loaded or asked for next.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Online;

/// <summary>The configuration the game keeps of its back end's replies: lookups, files, sub-versions.</summary>
[Collection("Statics")]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// The kept files open under this device id and not under another, so controllers meant to
    /// share them must be built with the same one.
    /// </summary>
    private const string DEVICE = "device-7";

    // One document with an item of every kind, some members as numbers and some as decimal texts, an item the
    // game cannot number and items numbered outside any array.
    private const string GAME_DATA = """
        {"sub_version": 4, "version": "0.9", "new_update": {
          "game_flows": [
            {"dev_name": 1, "coin": 300, "items": [{"dev_name": "2", "coin": "40", "coin_shared": 15}, {"dev_name": 2, "coin": 99}]},
            {"dev_name": "x", "coin": 5}
          ],
          "challenge_modes": [{"dev_name": 2, "items": [
            {"dev_name": 3, "entrance_coin": "70", "reward_one_star_coin": 10, "reward_two_star_coin": 20, "reward_three_star_coin": 30,
             "reward_two_star_coin_with_ad": 45, "context_two_star_with_ad": "دو برابر"},
            {"dev_name": 4}
          ]}],
          "chance_machines": [
            {"dev_name": 0, "weight": 500}, {"dev_name": 2, "weight": "7", "coin": 25, "y_lantern": 1},
            {"dev_name": 4, "weight": 9}, {"dev_name": 9, "weight": 500}
          ],
          "zoduveres": [{"dev_name": 3, "weight": 2, "coin": 12, "coin_with_ad": 36, "y_lantern": 1, "b_lantern": "2"}],
          "daily_rewards": [{"dev_name": 1, "coin": 5}, {"dev_name": 8, "coin": 1000}],
          "primary_resources": [
            {"dev_name": "primary_coins", "coin": "600"}, {"dev_name": "ylantern_expense", "coin": 75},
            {"dev_name": "friends_reward", "coin": 150}, {"dev_name": "ad_offer"}, {"dev_name": "telegram_reward", "coin": "many"}
          ],
          "iap_packages": [
            {"dev_name": "ShopPack1", "product_id": "p1", "coin": 500, "price": "15000", "active": "1"},
            {"dev_name": "LimitedOfferPack", "product_id": "lo", "time": "48"}
          ]
        }}
        """;

    /// <summary>
    /// Its sub-version, 6, differs from the game data's 4, so a mix-up of the two counters shows.
    /// </summary>
    private const string PARAMS = """{"sub_version": 6, "params": [{"key": "TAPSELL_APPID", "value": "app-1"}, {"key": "Notification_Version", "value": "2.0"}]}""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case finds files that
    /// another one kept.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Each call is a fresh start of the game over the same folder, and a different version plays
    /// an app update. Calling it again inside an assertion therefore checks what is on disk, not
    /// what an earlier controller holds in memory.
    /// </summary>
    private RemoteConfigController Config(string version = "1.0") => new(_sandbox.Folder, DEVICE, version);

    /// <summary>
    /// A controller that has taken both documents, with the player on 1_1_1 and the reply in step
    /// with the AB state.
    /// </summary>
    private RemoteConfigController Applied()
    {
        var config = Config();
        config.SetupNewData(GAME_DATA, PARAMS, null, "1_1_1", true);
        return config;
    }

    /// <summary>
    /// Each row is a label for the failure message, a lookup and the value expected from GAME_DATA
    /// or PARAMS. For example, season 2 of character 1 appears twice, with "40" and 99, and the
    /// first one answers, read from text as 40. An item that exists without the member gives 0,
    /// while a missing item gives null, so callers can tell the two apart.
    /// </summary>
    public static TheoryData<string, Func<IRemoteConfig, object?>, object?> Lookups => new()
    {
        { "season reward: the lowest matching item, its coin as text", c => c.GetCharacterSeasonReward(1, 2), 40 },
        { "season share reward", c => c.GetCharacterSeasonShareReward(1, 2), 15 },
        { "season of a character the data lacks", c => c.GetCharacterSeasonReward(3, 1), null },
        { "season the character lacks", c => c.GetCharacterSeasonReward(1, 5), null },
        { "character reward", c => c.GetCharacterReward(1), 300 },
        { "an item whose number does not read is no item", c => c.GetCharacterReward(0), null },
        { "challenge entrance as text", c => c.GetChallengeEntranceCost(2, 3), 70 },
        { "challenge reward for 3 stars", c => c.GetChallengeModeReward(2, 3, 3), 30 },
        { "challenge reward for 0 stars", c => c.GetChallengeModeReward(2, 3, 0), null },
        { "challenge reward of an item without it reads 0", c => c.GetChallengeModeReward(2, 4, 1), 0 },
        { "challenge reward with a video", c => c.GetChallengeModeRewardWithAd(2, 3, 2), (45, "دو برابر") },
        { "challenge reward with a video, an empty item", c => c.GetChallengeModeRewardWithAd(2, 5, 2), (-1, "") },
        { "challenge reward with a video, 4 stars", c => c.GetChallengeModeRewardWithAd(2, 3, 4), (-1, "") },
        { "chance machine slot", c => c.GetChanceMachineReward(2), (25, 1, 0) },
        { "chance machine slot the data lacks", c => c.GetChanceMachineReward(3), null },
        { "prize wheel coins", c => c.GetZoduvereCoinReward(3, false), 12 },
        { "prize wheel coins with a video", c => c.GetZoduvereCoinReward(3, true), 36 },
        { "prize wheel lanterns up to level 5 are yellow", c => c.GetZoduvereHintReward(3, 5), 1 },
        { "prize wheel lanterns past level 5 are blue", c => c.GetZoduvereHintReward(3, 6), 2 },
        { "prize wheel stage the data lacks", c => c.GetZoduvereCoinReward(1, false), null },
        { "primary coins as text", c => c.GetPrimaryCoinValue(), 600 },
        { "yellow lantern price", c => c.YLanternCost(), 75 },
        { "blue lantern price the data lacks", c => c.BLanternCost(), null },
        { "friends reward", c => c.GetFriendsReward(), 150 },
        { "ad offer without a coin reads 0", c => c.GetAdOffer(), 0 },
        { "a value that is no number gives no value", c => c.GetTelegramReward(), null },
        { "a package", c => c.GetIapPackage("ShopPack1")?.Contains("\"price\":\"15000\""), true },
        { "a package the data lacks", c => c.GetIapPackage("ShopPack9"), null },
        { "the limited offer's hours", c => c.GetLimitOfferTimeAndData().Hours, 48 },
        { "a general parameter", c => c.GetGeneralParam("TAPSELL_APPID"), "app-1" },
        { "a general parameter the table lacks", c => c.GetGeneralParam("ADMOBE_AD_BANNER"), null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Each_lookup_reads_its_item_and_answers_no_value_when_the_configuration_lacks_it(string what, Func<IRemoteConfig, object?> lookup, object? expected)
    {
        // The results are boxed, so Equals compares type as well as value: an int must come back
        // as int, and a tuple is compared member by member.
        var found = lookup(Applied());
        Assert.True(Equals(expected, found), $"{what}: {found}");
        // With nothing kept, every lookup has no value (the video reward its −1).
        var none = lookup(new RemoteConfigController(_sandbox.PathOf("elsewhere"), DEVICE, "1.0"));
        // Even the lookups that read 0 from an item lacking the member must give null here,
        // because there is no item at all; a 0 would fail.
        Assert.True(none is null or (-1, "") or false, $"{what} with no configuration: {none}");
    }

    [Fact]
    public void Weight_tables_and_the_daily_table_take_only_the_slots_within_the_caller_s_array()
    {
        // Items are numbered from 1, so item n fills index n − 1. In the four machine slots, items
        // 2 and 4 set indexes 1 and 3, items 0 and 9 fall outside, and their weight of 500 must
        // not reach the total.
        var config = Applied();
        int[] machine = [1, 1, 1, 1];
        Assert.Equal(1 + 7 + 1 + 9, config.GetChanceMachineTotalWeight(ref machine));
        Assert.Equal([1, 7, 1, 9], machine);
        // Item 3 replaces the last weight with 2, giving 10; the slots without an item keep the
        // caller's 4.
        int[] wheel = [4, 4, 4];
        Assert.Equal(4 + 4 + 2, config.GetZoduvereTotalWieght(ref wheel));
        // 33 & 31 is 1, so item 1 becomes 5 << 1 = 10. The six entries without an item stay as the
        // caller had them, unshifted, and item 8 is past the end of the seven.
        int[] daily = [25, 35, 55, 65, 75, 100, 150];
        config.ApplyRemoteDailyReward(daily, 33); // only the low 5 bits count: shifted by 1
        Assert.Equal([10, 35, 55, 65, 75, 100, 150], daily);
    }

    [Fact]
    public void What_a_reply_brought_is_there_after_a_restart_and_a_tampered_file_loads_as_nothing()
    {
        // The return value is the key out of the AB document, handed back to the caller.
        Assert.Equal("B", Config().SetupNewData(GAME_DATA, PARAMS, """{"key":"B"}""", "1_1_1", true));

        var restarted = Config();
        Assert.Equal((4, 6), (restarted.ConfigSubVersion, restarted.ParamSubVersion));
        Assert.Equal((75, "app-1"), (restarted.YLanternCost(), restarted.GetGeneralParam("TAPSELL_APPID")));
        // Values loaded from disk are usable at once, but IsInitialized waits for a reply in this
        // run.
        Assert.False(restarted.IsInitialized);

        // Another device's key does not open them; one changed byte of the game data costs that file alone.
        var stranger = new RemoteConfigController(_sandbox.Folder, "device-8", "1.0");
        Assert.Equal((0, 0, null), (stranger.ConfigSubVersion, stranger.ParamSubVersion, stranger.YLanternCost()));
        var path = _sandbox.PathOf(RemoteConfigController.REMOTE_DATA_PATH);
        var bytes = File.ReadAllBytes(path);
        // Swapping one digit for another leaves the text well-formed, so it is not a parse error
        // that turns the file away. The parameters sit in a file of their own and still load.
        var at = Array.LastIndexOf(bytes, (byte)'7'); // a digit of the stored text
        bytes[at] = (byte)'9';
        File.WriteAllBytes(path, bytes);
        var tampered = Config();
        Assert.Equal((0, null, 6, "app-1"), (tampered.ConfigSubVersion, tampered.YLanternCost(), tampered.ParamSubVersion, tampered.GetGeneralParam("TAPSELL_APPID")));
    }

    [Fact]
    public void After_an_app_update_the_first_start_keeps_its_sub_version_and_the_next_one_asks_for_everything()
    {
        Config("1.0").SetupNewData(GAME_DATA, null, null, "1_1_1", true);
        Assert.Equal(4, Config("1.0").ConfigSubVersion);

        // The first start under a new version does two things: it reports the 4 it read and leaves
        // 0 on disk for the next start. The values themselves stay, so the game has its prices
        // until a full reply arrives.
        var updated = Config("1.1");
        Assert.Equal((4, 75), (updated.ConfigSubVersion, updated.YLanternCost())); // this run still sends what it read
        var next = Config("1.1");
        Assert.Equal((0, 75), (next.ConfigSubVersion, next.YLanternCost()));
        // The 0 lasts over further starts as long as no reply brings new data.
        Assert.Equal(0, Config("1.1").ConfigSubVersion);
    }

    [Fact]
    public void A_reply_with_an_empty_update_raises_the_sub_version_for_this_run_only()
    {
        Config().SetupNewData(GAME_DATA, null, null, "1_1_1", true);
        var config = Config();
        // The 9 lives in memory alone; the file keeps 4, so the next start asks from 4 again.
        config.SetupNewData("""{"sub_version": 9, "new_update": {}}""", null, null, "1_1_1", true);
        Assert.Equal((9, 75), (config.ConfigSubVersion, config.YLanternCost()));
        Assert.Equal(4, Config().ConfigSubVersion);

        // A reply without the document (the back end had nothing newer) leaves what is held.
        config.SetupNewData(null, null, null, "1_1_1", true);
        Assert.Equal(9, config.ConfigSubVersion);
    }

    [Fact]
    public void General_parameters_naming_a_key_twice_stop_the_reply_keep_the_entries_before_and_save_nothing()
    {
        var config = Config();
        var twice = """{"sub_version": 2, "params": [{"key": "A", "value": "1"}, {"key": "A", "value": "2"}, {"key": "C", "value": "3"}]}""";
        // Parameters are read before the game data: A is stored as 1, the second A throws, and
        // neither C nor the lantern price is reached.
        Assert.ThrowsAny<Exception>(() => config.SetupNewData(GAME_DATA, twice, null, "1_1_1", true));
        Assert.Equal(("1", null, null), (config.GetGeneralParam("A"), config.GetGeneralParam("C"), config.YLanternCost()));
        // A reply that failed still counts as answered, so code waiting on IsInitialized is let
        // go.
        Assert.True(config.IsInitialized);
        Assert.False(File.Exists(_sandbox.PathOf(RemoteConfigController.PARAMS_REMOTE_DATA_PATH)));
        Assert.False(File.Exists(_sandbox.PathOf(RemoteConfigController.REMOTE_DATA_PATH)));
    }

    /// <summary>
    /// Builds game data holding a level table alone. The sub-version is 1 in every document, yet
    /// later ones still apply: SetupNewData does not turn down a repeated number. Data goes in
    /// unescaped, so it must contain no quotes or backslashes.
    /// </summary>
    private static string Words(params (string Key, string Data)[] levels) =>
        "{\"sub_version\": 1, \"new_update\": {\"wordsDbs\": {" +
        string.Join(",", levels.Select(l => $"\"{l.Key}\": {{\"data\": \"{l.Data}\"}}")) + "}}}";

    [Fact]
    public void The_level_table_never_changes_the_player_s_level_but_holds_its_new_words_until_the_level_is_done_with()
    {
        var config = Config();
        // An empty table takes the reply as it stands, the player's level included.
        config.SetupNewData(Words(("1_1_1", "a1"), ("1_1_2", "b1")), null, null, "1_1_1", true);
        Assert.Equal(("a1", "b1"), (config.GetLevelRemoteData("1_1_1"), config.GetLevelRemoteData("1_1_2")));

        // The table is no longer empty, so a2 for the player's own level is set aside while b2 and
        // c2 go straight in.
        config.SetupNewData(Words(("1_1_1", "a2"), ("1_1_2", "b2"), ("1_1_3", "c2")), null, null, "1_1_1", true);
        Assert.Equal(("a1", "b2", "c2"), (config.GetLevelRemoteData("1_1_1"), config.GetLevelRemoteData("1_1_2"), config.GetLevelRemoteData("1_1_3")));
        Assert.True(config.IsHeld("1_1_1"));

        // A restart keeps the held words; the level takes them when it starts once it is done with.
        var restarted = Config();
        Assert.Equal(("a1", true), (restarted.GetLevelRemoteData("1_1_1"), restarted.IsHeld("1_1_1")));
        restarted.ReleaseHeldLevel("1_1_1");
        Assert.Equal("a2", restarted.GetLevelRemoteData("1_1_1"));
        // Releasing writes to disk as well: new controllers find a2 in the table and nothing held.
        Assert.Equal(("a2", false), (Config().GetLevelRemoteData("1_1_1"), Config().IsHeld("1_1_1")));
        // The level table is kept apart from the game data file.
        Assert.DoesNotContain("wordsDbs", File.ReadAllText(_sandbox.PathOf(RemoteConfigController.REMOTE_DATA_PATH)));
    }

    [Fact]
    public void Words_held_for_a_level_join_the_table_with_the_next_reply_once_the_player_is_elsewhere_unless_newer_ones_came()
    {
        var config = Config();
        // Fills the table first, because an empty one would take the player's level directly and
        // hold nothing.
        config.SetupNewData(Words(("1_1_9", "z")), null, null, "1_1_1", true);
        config.SetupNewData(Words(("1_1_1", "a"), ("1_1_2", "b")), null, null, "1_1_1", true);
        // This reply does not name 1_1_1; the words held for it join the table because the
        // player's level is now 1_1_2.
        config.SetupNewData(Words(("1_1_2", "b")), null, null, "1_1_2", true); // the player has moved on
        Assert.Equal(("a", false, "b"), (config.GetLevelRemoteData("1_1_1"), config.IsHeld("1_1_1"), config.GetLevelRemoteData("1_1_2")));

        // b2 is held, as the player is on 1_1_2. The next reply finds the player on 1_1_3, so b3
        // enters the table and the held b2 is dropped rather than put over it.
        config.SetupNewData(Words(("1_1_2", "b2")), null, null, "1_1_2", true);
        config.SetupNewData(Words(("1_1_2", "b3")), null, null, "1_1_3", true);
        config.ReleaseHeldLevel("1_1_2"); // nothing held any longer: the newer words stand
        Assert.Equal(("b3", false), (Config().GetLevelRemoteData("1_1_2"), Config().IsHeld("1_1_2")));
    }

    [Fact]
    public void A_reply_out_of_step_with_the_AB_state_keeps_its_parameters_only()
    {
        var config = Config();
        // The last argument, false, marks the mismatch: the AB key is not returned and the game
        // data is passed over. The sub-version stays 0, so that data can still be asked for later.
        Assert.Null(config.SetupNewData(GAME_DATA, PARAMS, """{"key":"B"}""", "1_1_1", false));
        Assert.Equal(("app-1", null, 0), (config.GetGeneralParam("TAPSELL_APPID"), config.YLanternCost(), config.ConfigSubVersion));
    }
}
