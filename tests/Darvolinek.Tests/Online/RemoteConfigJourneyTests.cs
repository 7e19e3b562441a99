using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;
using Darvolinek.Server;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The operator's configuration file on the real back end, read by the real game over loopback.</summary>
[Collection("Statics")]
public sealed class RemoteConfigJourneyTests
{
    // Level 5 (1_1_5) ships with کمر، کرم، مکر; its replacement has other letters altogether.
    private const string LEVEL = "1_1_5";
    private static readonly string[] NEW_WORDS = ["داس", "دست", "ستاد"];
    private const string NEW_LEVEL = """{"Chars": ["د", "س", "ت", "ا"], "OrangeList": [{"OrangeWord": "داس"}, {"OrangeWord": "دست"}, {"OrangeWord": "ستاد", "IsPurple": false}], "YellowList": ["سد"]}""";
    private const string OTHER_LEVEL = """{"Chars": ["ب", "ا", "ر"], "OrangeList": [{"OrangeWord": "بار"}, {"OrangeWord": "ربا"}]}""";

    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    /// <summary>config.json with game data of <paramref name="subVersion"/>, a yellow lantern price when given, and
    /// the replacement levels.</summary>
    private static string Configuration(int subVersion, int? lanternPrice, params (string Key, string Level)[] levels)
    {
        var resources = lanternPrice is { } price ? $$"""[{"dev_name": "ylantern_expense", "coin": {{price}}}]""" : "[]";
        var replaced = string.Join(", ", levels.Select(l => $"\"{l.Key}\": {l.Level}"));
        return $$$"""{"game_data": {"sub_version": {{{subVersion}}}, "new_update": {"primary_resources": {{{resources}}}}}, "replacement_levels": {{{{replaced}}}}}""";
    }

    private static Task Write(LoopbackServer server, string configuration) =>
        File.WriteAllTextAsync(Path.Combine(server.Folder, InitReplySource.FILE_NAME), configuration);

    private static IRemoteConfig Config(GameHost host) => host.Services.RemoteConfig;

    private static void AwaitReply(GameHost host) => StepUntil(host.World, () => Config(host).IsInitialized);

    private static string[] Rows(GameHost host) => [.. host.Board.lines.Select(r => r.View).Order()];

    private static string[] ShippedRows(Levels level) =>
        [.. WordsArrayPurple.Parse(Levels.Decrypt(level.levelData, BuildSettings.LevelKey)).OrangeList.Select(o => o.OrangeWord).Order()];

    [Fact]
    public async Task An_operator_s_price_and_new_words_reach_the_game_but_the_player_on_that_level_keeps_its_words_until_winning_it()
    {
        await using var server = await LoopbackServer.StartAsync(Configuration(1, null, ("1_1_7", OTHER_LEVEL)));

        // A player comes to level 5 and finds one of its words; the level table already holds another level.
        using var a = new GameHost(online: Client(server.Address));
        a.ComeBackAt(a.Level(5));
        AwaitReply(a);
        a.Continue();
        var shipped = ShippedRows(a.CurrentLevel!);
        Assert.Equal(shipped, Rows(a));
        a.Spell(shipped[0]).Wait(0.5f);

        // The operator raises the lantern's price and gives level 5 new words.
        await Write(server, Configuration(2, 77, ("1_1_7", OTHER_LEVEL), (LEVEL, NEW_LEVEL)));
        a.Restart();
        AwaitReply(a);
        Assert.Equal(2, Config(a).ConfigSubVersion);
        Assert.True(((RemoteConfigController)Config(a)).IsHeld(LEVEL));

        // Across another start, the level goes on with its words and its find, at the new price.
        a.Restart();
        AwaitReply(a);
        a.Continue();
        Assert.Equal(shipped, Rows(a));
        Assert.True(a.Board.lines.Single(r => r.View == shipped[0]).isShown);
        Assert.Equal(PersianNumber.Of(77), a.Screen._yLanternCostLable!.Text);

        // Won, the level plays with its new words from then on.
        a.SolveLevel().LeaveWinDialog().StepUntil(() => a.IsPlaying && a.CurrentLevel!.LevelName == 6, GameHost.PATIENCE, "level 6");
        a.Restart();
        if (a.IsShown("CloseSecendTimePanel")) a.TapWhenReady("CloseSecendTimePanel");
        a.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        a.StepUntil(() => S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
        a.TapWhenReady("SeasonsButton").TapWhenReady("Level5").StepUntil(() => a.IsPlaying, GameHost.PATIENCE, "level 5 again");
        Assert.Equal(NEW_WORDS, Rows(a));
        Assert.False(((RemoteConfigController)Config(a)).IsHeld(LEVEL));
        a.SolveLevel(); // every new row is there to be dragged on the new wheel
        Assert.True(a.Board.lines.All(r => r.isShown));

        // A player who comes to level 5 later plays the new words from the start.
        a.Dispose();
        using var b = new GameHost(online: Client(server.Address));
        b.ComeBackAt(b.Level(5));
        AwaitReply(b);
        b.Continue();
        Assert.Equal(NEW_WORDS, Rows(b));
        Assert.Equal(PersianNumber.Of(77), b.Screen._yLanternCostLable!.Text);
    }

    [Fact]
    public async Task The_game_sends_back_what_it_holds_so_an_unchanged_sub_version_brings_nothing_and_an_empty_update_is_asked_for_again()
    {
        await using var server = await LoopbackServer.StartAsync(Configuration(1, 70));
        using var host = new GameHost(online: Client(server.Address));
        AwaitReply(host);
        Assert.Equal((1, 70), (Config(host).ConfigSubVersion, Config(host).YLanternCost()));

        // A change under the same sub-version does not reach a game that holds it.
        await Write(server, Configuration(1, 99));
        host.Restart();
        AwaitReply(host);
        Assert.Equal((1, 70), (Config(host).ConfigSubVersion, Config(host).YLanternCost()));

        // An empty update raises the sub-version for the run and keeps nothing: the next start still sends 1, so
        // a document of sub-version 2 (older than the 3 seen) reaches it.
        await Write(server, """{"game_data": {"sub_version": 3, "new_update": {}}}""");
        host.Restart();
        AwaitReply(host);
        Assert.Equal((3, 70), (Config(host).ConfigSubVersion, Config(host).YLanternCost()));
        await Write(server, Configuration(2, 99));
        host.Restart();
        AwaitReply(host);
        Assert.Equal((2, 99), (Config(host).ConfigSubVersion, Config(host).YLanternCost()));
    }
}
