/*
 * Covers how a challenge's stars are stored per character, how challenge lists are read from the
 * characters file, how the list screen turns stage and stars into button states, and when the
 * start popup makes up its mind about coins. The first two tests work on a bare PlatformSandbox;
 * the last two run a GameHost in which ChallengePlay.Install sets up a character's challenges
 * before the list opens. Preferences, content paths and logged errors are static and shared, so
 * each test holds its sandbox or host in a using, and the class sits in the "Statics" collection,
 * whose classes xUnit does not run in parallel with one another.
 */
using System.Text.Json.Nodes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Challenge;
using Darvolinek.Game.Content;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Challenge;

/// <summary>What is stored of challenges, what the content gives, and how the list reads both.</summary>
[Collection("Statics")]
public class ChallengeProgressTests
{
    /// <summary>
    /// A read of -1 means nothing is recorded yet, while -2 is a stored result like any other. Once
    /// the first character has a result of its own, that one is read and not the old 2.
    /// </summary>
    [Fact]
    public void Stars_are_kept_per_character_and_only_the_first_reads_the_record_kept_by_number_alone()
    {
        using var sandbox = new PlatformSandbox();
        PlayerPrefs.SetInt("ChalangeStars1_", 2); // an older version's record, by number alone
        var first = ChallengePlay.Make(1, ChallengePlay.MARKET, charecter: 0);
        var second = ChallengePlay.Make(1, ChallengePlay.MARKET, charecter: 1);
        Assert.Equal(2, first.StarsGeted());
        Assert.Equal(-1, second.StarsGeted());

        second.StarSet(3);
        Assert.Equal(2, first.StarsGeted()); // another character's challenge 1 no longer overwrites it
        first.StarSet(-2);
        Assert.Equal(-2, first.StarsGeted());
        Assert.Equal(3, second.StarsGeted());
    }

    [Fact]
    public void The_characters_file_gives_each_character_its_challenges_and_a_missing_text_locks_only_that_one()
    {
        using var sandbox = new PlatformSandbox();
        var tree = ContentTree.Load();
        var file = JsonNode.Parse(File.ReadAllText(ContentPaths.Of(CharacterContent.CHARACTERS_FILE)))!;
        // Builds one challenge whose entrance cost follows its number: 10 for challenge 1, 20 for
        // challenge 2. The other amounts are the same for both, so a lookup that mixes up fields
        // or challenges gives a wrong number.
        var entry = (string asset, int n) => new JsonObject
        {
            ["TextAsset"] = asset, ["ChalangeNumber"] = n, ["MyCharecter"] = 0, ["OneStar"] = 30, ["TwoStar"] = 60,
            ["_enterCost"] = 10 * n, ["_twoStar"] = 40, ["_twoStarByAd"] = 80, ["_threeStarBy"] = 60, ["_threeStarByAd"] = 120,
        };
        // Three faults at once: a text that does not exist, a null entry between two real ones,
        // and a path that climbs out of the content folder.
        file["Characters"]![0]!["Challenges"] = new JsonArray(entry("challenges/1/nothing-here.txt", 1), null, entry("../../etc/passwd", 2));
        var path = sandbox.PathOf("characters.json");
        File.WriteAllText(path, file.ToJsonString());

        Assert.True(CharacterContent.Apply(tree, path));
        var list = tree[0].Challenges;
        Assert.Equal(new[] { 1, 2 }, list.Select(c => c.ChalangeNumber)); // the null entry is left out
        Assert.Equal(20, tree[0].GetChallengeCost(2));
        // The arguments are challenge number, then star count, so this reads _threeStarByAd. One
        // star has no field in the entry, which is why the next line expects the entrance cost, 10
        // * 1.
        Assert.Equal(120, tree[0].GetChallengeByAdReward(1, 3));
        Assert.Equal(10, tree[0].GetChallengeByAdReward(1, 1)); // one star's video gives the entrance back
        Assert.Equal(0, tree[0].GetChallengeDefaultReward(1, 1));
        Assert.NotEmpty(tree[1].Challenges); // the other characters keep the file's own

        // Asked twice on purpose: three questions about two bad texts must leave two errors.
        Assert.False(list[0].IsPlayable);
        Assert.False(list[0].IsPlayable);
        Assert.False(list[1].IsPlayable); // outside the content folder
        Assert.Equal(2, PlatformSandbox.Errors.Count); // once each, however often it is asked
    }

    [Fact]
    public void The_list_shows_played_current_and_locked_by_the_stage_and_a_text_that_cannot_be_read_stays_locked()
    {
        using var host = new GameHost();
        var texts = Enumerable.Repeat(ChallengePlay.MARKET, 10).ToArray();
        // Index 6 is challenge 7, so it matters only at stage 7, where it would be the current
        // one.
        texts[6] = "a sentence with no blank\n";
        var challenges = ChallengePlay.Install(host, 0, texts);
        challenges[1].StarSet(2);
        challenges[2].StarSet(-2);
        var list = host.List();

        foreach (var (stage, scroll) in new[] { (2, 1f), (5, 0.5f), (7, 0.3f) })
        {
            // The value passed is the index of the button that becomes current: at stage 5 it is
            // 4, so buttons 0 to 3 are played, 4 is current and 5 to 9 are locked.
            host.Manager.SetLastChalange(0, stage - 1);
            list.OpenThisChalange(0);
            host.Wait(0.1f);
            var buttons = list.LevelButtons;
            for (var i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                // The locked test comes first because the bad text must win over "current" at
                // stage 7.
                var state = i >= stage || (i == 6 && stage == 7) ? "locked" : i == stage - 1 ? "current" : "played";
                Assert.True(state == "locked" == b.Luck!.ActiveSelf, $"stage {stage}, challenge {i + 1}: {state}");
                Assert.Equal(state == "current", b.Current!.ActiveSelf);
                Assert.Equal(state == "played", b.Stars!.ActiveSelf);
                Assert.Equal(state != "locked", b.button!.Interactable);
            }
            Assert.Equal(scroll, list.ScrollPosition, 3);
        }
        // Stage 7: the second challenge shows its two stars, the third its empty row.
        Assert.Equal(new[] { true, true, false }, list.LevelButtons[1].StarsImage.Select(s => s.ActiveSelf));
        // A result of -2 counts as played, so the row is there but none of its stars is lit.
        Assert.All(list.LevelButtons[2].StarsImage, s => Assert.False(s.ActiveSelf));
        Assert.Single(PlatformSandbox.Errors); // the bad text, logged once over three builds
    }

    [Fact]
    public void The_start_button_keeps_what_the_coins_allowed_when_the_popup_opened()
    {
        using var host = new GameHost();
        var challenge = ChallengePlay.Install(host, 0, ChallengePlay.MARKET)[0];
        // Ten coins do not cover the entrance, so the popup opens on the side of refusal.
        host.SetPurse(10, 0, 0);
        var list = host.List();
        list.OpenThisChalange(0);
        host.Wait(0.2f);
        host.TapWhenReady(list.LevelButtons[0].button!);
        host.Manager.IncreaseCoin(100); // coins that come while it is open do not make it a start
        host.TapWhenReady("StartChalangeButton").Wait(0.5f);
        Assert.True(host.IsShown("MoreCoinNeed"));
        // 10 + 100 with nothing taken off: no entrance was paid, and the two checks below show
        // that no run left a result or moved the stage.
        Assert.Equal(110, host.Manager.GetCoin);
        Assert.Equal(-1, challenge.StarsGeted());
        Assert.Equal(1, host.Manager.GetLastChalange(0));
    }
}
