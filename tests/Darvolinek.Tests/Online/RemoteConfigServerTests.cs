/*
 * Starts the real back end with a configuration that holds replacement levels in plain words,
 * posts a hand-built init request and reads the reply without the game's own client. The test then
 * follows those levels into the reply's wordsDbs table: which keys arrive, whether their data
 * deciphers to the same words, and when the table is sent at all.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Online;

/// <summary>Replacement levels written in plain words in the operator's file, as the back end sends them.</summary>
public sealed class ReplacementLevelsServerTests
{
    private static async Task<JsonObject> Reply(LoopbackServer server, int subVersion)
    {
        // A plain HttpClient does not unpack replies by default, so the gzip body is opened by
        // hand below.
        using var http = new HttpClient();
        var body = $"device_unique_id=d&version=1&sub_version={subVersion}&level=1_1_1&general_params_sub_version=0&can_abt=0";
        using var reply = await http.PostAsync(new Uri(server.Address, "/server/public/api/init"),
            new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
        await using var gzip = new GZipStream(await reply.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        return (JsonObject)JsonNode.Parse(gzip)!;
    }

    [Fact]
    public async Task Plain_levels_go_out_enciphered_as_the_game_reads_them_and_one_a_player_could_not_finish_is_left_out()
    {
        // 1_1_5 asks for باران, whose ن and second ا the letters ب، ا، ر cannot give; 1_1_6 has
        // its letters as one text instead of a list; 1_1_7 has no words; 0_1_1 differs from a good
        // level by its key alone. 1_1_3 stands in both tables.
        await using var server = await LoopbackServer.StartAsync("""
            {"game_data": {"sub_version": 2, "new_update": {"wordsDbs": {"1_1_3": {"data": "hand-made"}, "1_1_4": {"data": "kept"}}}},
             "replacement_levels": {
               "1_1_2": {"Chars": ["س", "ب", "ز"], "OrangeList": [{"OrangeWord": "سبز", "IsPurple": true}], "YellowList": ["زبس"]},
               "1_1_3": {"Chars": ["ب", "ا", "ر"], "OrangeList": [{"OrangeWord": "بار"}]},
               "1_1_5": {"Chars": ["ب", "ا", "ر"], "OrangeList": [{"OrangeWord": "باران"}]},
               "1_1_6": {"Chars": "بار", "OrangeList": [{"OrangeWord": "بار"}]},
               "1_1_7": {"Chars": ["ب", "ا", "ر"], "OrangeList": []},
               "0_1_1": {"Chars": ["ب", "ا", "ر"], "OrangeList": [{"OrangeWord": "بار"}]}
             }}
            """);
        // Sub-version 0 is behind the document's 2, so the game data comes along.
        var words = (JsonObject)(await Reply(server, 0))["game_data"]!["new_update"]!["wordsDbs"]!;
        Assert.Equal(["1_1_2", "1_1_3", "1_1_4"], words.Select(p => p.Key).Order());
        Assert.Equal("kept", (string?)words["1_1_4"]!["data"]);

        var level = WordsArrayPurple.Parse(Levels.Decrypt((string)words["1_1_2"]!["data"]!, BuildSettings.LevelKey));
        Assert.Equal("سبز", new string([.. level.Chars]));
        Assert.Equal([("سبز", true)], level.OrangeList.Select(o => (o.OrangeWord, o.IsPurple)));
        Assert.Equal(["زبس"], level.YellowList);
        // The plain form is the operator's to edit: it wins over an enciphered entry of the same level.
        Assert.Equal("بار", WordsArrayPurple.Parse(Levels.Decrypt((string)words["1_1_3"]!["data"]!, BuildSettings.LevelKey)).OrangeList[0].OrangeWord);

        // They travel with the game data, and so with its sub-version.
        Assert.False((await Reply(server, 2)).ContainsKey("game_data"));
    }
}
