/*
 * Checks the character data that ContentTree.Load puts on the content tree: the shipped texts,
 * rewards and narrations, the stored state of the completion reward, and the fallback when the
 * character file is damaged. CharacterContent.Apply takes a file whole or not at all, so a tree it
 * refuses keeps its earlier values and one error is logged. Each test opens a PlatformSandbox
 * before it loads anything, because the preferences and the error list are static.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

[Collection("Statics")]
public class CharacterContentTests
{
    /// <summary>
    /// Serves three ways: names the shipped characters must have replaced, seeds for a small tree,
    /// and the full list expected when the game falls back.
    /// </summary>
    private static readonly string[] Placeholders =
        { "مسافر اول", "مسافر دوم", "مسافر سوم", "مسافر چهارم", "مسافر پنجم", "مسافر ششم", "مسافر هفتم", "مسافر هشتم" };

    // Persian letters, the zero-width non-joiner, spaces and Persian punctuation; no Latin, no digits.
    private static bool IsPersian(string text) =>
        text.Trim().Length > 0 &&
        text.All(ch => ch is >= '\u0621' and <= '\u064A' or '\u067E' or '\u0686' or '\u0698' or '\u06A9' or '\u06AF'
            or '\u06CC' or '\u0622' or '\u200C' or ' ' or '،' or '.' or '؛' or '!' or '؟');

    [Fact]
    public void The_shipped_characters_are_filled_in_and_every_narration_plays()
    {
        using var sandbox = new PlatformSandbox();
        var tree = ContentTree.Load();

        Assert.Equal(8, tree.Count);
        // Checked again after the loop, because the narrations are read only when StoryClip is
        // asked for and could log errors of their own.
        Assert.Empty(PlatformSandbox.Errors);
        Assert.Equal(8, tree.Select(c => c.Name).Distinct().Count());
        for (var c = 0; c < tree.Count; c++)
        {
            var ch = tree[c];
            var who = $"character {c + 1} ({ch.Name})";
            Assert.True(IsPersian(ch.Name) && IsPersian(ch.HUDName) && IsPersian(ch.StoryInfo), who);
            Assert.DoesNotContain(ch.Name, Placeholders);
            // Sentences are counted by full stops, so one that ends in a question or exclamation
            // mark does not count.
            Assert.True(IsPersian(ch.CharacterBio) && ch.CharacterBio.Count(x => x == '.') is >= 2 and <= 4, $"{who}: biography of 2 to 4 sentences");
            Assert.Null(ch.CharacterBioSprite);
            Assert.True(ch.MusicPitch > 0 && ch.Volume is > 0 and <= 1, who);

            Assert.Equal(4, ch.Seasons.Count);
            var seasonRewards = ch.Seasons.Select(s => s.Reward).ToList();
            Assert.True(seasonRewards.All(r => r > 0), $"{who}: season rewards {string.Join(",", seasonRewards)}");
            // Season rewards may repeat but not fall: 50, 50, 60 passes and 60, 50 does not.
            // Between characters the reward must strictly rise.
            Assert.Equal(seasonRewards.Order(), seasonRewards);
            if (c > 0) Assert.True(ch.Reward > tree[c - 1].Reward, $"{who}: the character reward rises");

            // At least two times are needed, the first above zero and not later than the second,
            // as in 60 and 90.
            foreach (var times in new[] { ch.ZoduvereTimes1, ch.ZoduvereTimes2, ch.ZoduvereTimes3 })
                Assert.True(times.Length >= 2 && times[0] > 0 && times[0] <= times[1], $"{who}: Zoduvere times [{string.Join(",", times)}]");
            Assert.NotEmpty(ch.ZoduvereCounter);

            var clip = ch.StoryClip;
            Assert.NotNull(clip);
            Assert.True(clip.Length > 1 && clip.Channels == 1, $"{who}: narration of {clip.Length} s");
            Assert.Same(clip, ch.StoryClip); // read once
        }
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void The_completion_reward_is_there_until_taken_and_stays_taken_after_a_restart()
    {
        using var sandbox = new PlatformSandbox();
        var tree = ContentTree.Load();

        Assert.All(tree, c => Assert.True(c.HaveReward));
        // The entry's name uses the index from 0, so the third character is stored as
        // CharecterReward_2. A reward counts as available while nothing is stored for it.
        tree[2].SetHaveReward();
        Assert.False(tree[2].HaveReward);
        Assert.Equal(1, PlayerPrefs.GetInt("CharecterReward_2"));

        // Closing and reopening the store drops what is held in memory, so the reloaded tree has
        // to learn from the disk that the reward is taken.
        PlayerPrefs.Close();
        PlayerPrefs.OpenDefault();
        var reopened = ContentTree.Load();
        Assert.False(reopened[2].HaveReward);
        Assert.Equal(7, reopened.Count(c => c.HaveReward)); // each character has its own entry
    }

    /// <summary>
    /// A valid entry that most damaged rows alter in one place. The replacements match its exact
    /// text, and one that finds nothing returns it unchanged, so after an edit here check that each
    /// row still carries its damage.
    /// </summary>
    private const string GoodEntry = """
        { "Name": "بهرام", "HUDName": "بهرام", "_bioText": "متن.", "_musicClip": "Rain", "Reward": 300,
          "Seasons": [ { "Reward": 50 } ], "ZoduvereTimes1": [60, 90], "ZoduvereTimes2": [120, 150],
          "ZoduvereTimes3": [200, 240], "ZoduvereCounter": [1, 2], "StoryClip": "narration-1.wav" }
        """;

    /// <summary>
    /// A null text means the file is not written at all. The other rows break the JSON, its
    /// structure or a single value, such as a list of one time where two are needed.
    /// </summary>
    public static TheoryData<string, string?> DamagedFiles => new()
    {
        { "missing", null },
        { "not JSON", "{ \"Characters\": [ { \"Name\": " },
        { "no list", "{ \"Persons\": [] }" },
        { "a list of the wrong kind", "{ \"Characters\": { \"Name\": \"x\" } }" },
        { "an unknown music", $"{{ \"Characters\": [ {GoodEntry.Replace("\"Rain\"", "\"Disco\"")} ] }}" },
        { "music as a number", $"{{ \"Characters\": [ {GoodEntry.Replace("\"Rain\"", "2")} ] }}" },
        { "a nameless character", $"{{ \"Characters\": [ {GoodEntry.Replace("\"Name\": \"بهرام\"", "\"Name\": \"\"")} ] }}" },
        { "one Zoduvere time", $"{{ \"Characters\": [ {GoodEntry.Replace("[120, 150]", "[120]")} ] }}" },
        { "a reward as text", $"{{ \"Characters\": [ {GoodEntry.Replace("300", "\"300\"")} ] }}" },
        { "a narration outside its folder", $"{{ \"Characters\": [ {GoodEntry.Replace("narration-1.wav", "../levels/levels.json")} ] }}" },
        // The first entry is fine, the second is not: nothing at all is taken from the file.
        { "a bad second entry", $"{{ \"Characters\": [ {GoodEntry}, {{ \"Name\": \"x\", \"ZoduvereTimes1\": [] }} ] }}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_leaves_every_character_as_it_was_and_logs_one_line(string what, string? text)
    {
        using var sandbox = new PlatformSandbox();
        var path = sandbox.PathOf("characters.json");
        Directory.CreateDirectory(sandbox.Folder);
        if (text != null) File.WriteAllText(path, text);
        // Rewards of 7 and 3 appear nowhere in the entry above (300 and 50), so any value taken
        // from the file would show.
        var tree = Placeholders.Take(2).Select(n => new charecters { Name = n, HUDName = n, Reward = 7 }).ToList();
        tree.ForEach(c => c.Seasons.Add(new Seasons { MyCharecter = c, Reward = 3 }));

        Assert.False(CharacterContent.Apply(tree, path), what);

        // Names, both rewards, the biography and the clip name are compared, since a partly
        // applied file could change one and leave the others.
        Assert.Equal(Placeholders.Take(2), tree.Select(c => c.Name));
        Assert.All(tree, c => Assert.Equal((7, 3, "", ""), (c.Reward, c.Seasons[0].Reward, c.CharacterBio, c.StoryClipName)));
        Assert.Single(PlatformSandbox.Errors);
    }

    [Fact]
    public void The_game_starts_on_the_placeholders_when_its_character_file_is_damaged()
    {
        using var sandbox = new PlatformSandbox();
        var content = sandbox.PathOf("content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        // The real level file is copied so that the tree itself loads and the cut-off character
        // file is the only fault.
        File.Copy(TestContent.PathOf(ContentTree.LEVELS_FILE), Path.Combine(content, "levels", "levels.json"));
        File.WriteAllText(Path.Combine(content, CharacterContent.CHARACTERS_FILE), "{ \"Characters\": [ ");
        // The root is static; unless the finally block resets it, later tests would look for
        // content in this folder.
        ContentPaths.Root = content;
        try
        {
            var tree = ContentTree.Load();

            Assert.Equal(Placeholders, tree.Select(c => c.Name));
            // Asking a placeholder for its narration gives null and logs nothing, so the one error
            // left is that of the damaged file.
            Assert.All(tree, c => Assert.Null(c.StoryClip));
            Assert.Single(PlatformSandbox.Errors);
        }
        finally
        {
            ContentPaths.Reset();
        }
    }
}
