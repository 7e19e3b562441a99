/*
 * Checks the shipped content as plain data, with no game running. The tree is loaded once and
 * shared by the tests, which only read it. All walks it in stored order, character by character
 * and season by season, decrypting and parsing each level. That order carries meaning: the
 * numbering and difficulty tests both treat a level's position as its place in the game.
 */
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Every level the game ships, deciphered with the game's own reader and held to the content rules.</summary>
public class ShippedLevelsTests
{
    private static readonly List<charecters> Tree = ContentTree.Load();

    /// <summary>
    /// Lazy: each enumeration decrypts and parses the levels again, so a test that needs the
    /// records more than once should put them in a list first.
    /// </summary>
    private static IEnumerable<(Levels Level, WordsArrayPurple Record)> All() =>
        Tree.SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .Select(l => (l, WordsArrayPurple.Parse(Levels.Decrypt(l.levelData, BuildSettings.LevelKey))));

    [Fact]
    public void The_tree_has_eight_characters_of_four_seasons_of_eight_levels_numbered_in_order()
    {
        Assert.Equal(8, Tree.Count);
        Assert.All(Tree, c => Assert.Equal(4, c.Seasons.Count));
        Assert.All(Tree.SelectMany(c => c.Seasons), s => Assert.Equal(8, s.level.Count));
        var levels = Tree.SelectMany(c => c.Seasons).SelectMany(s => s.level).ToList();
        // LevelName runs from 1 through the whole tree (8 × 4 × 8 = 256), while the three IDs
        // checked below are positions from 0. Level 42, for example, is character 1, season 1,
        // level 1: 32 + 8 + 1 + 1.
        Assert.Equal(Enumerable.Range(1, 256), levels.Select(l => l.LevelName));
        for (var c = 0; c < Tree.Count; c++)
        for (var s = 0; s < 4; s++)
        for (var l = 0; l < 8; l++)
        {
            var level = Tree[c].Seasons[s].level[l];
            Assert.Equal((c, s, l), (level.charecterID, level.SessonID, level.levelID));
            Assert.Same(Tree[c].Seasons[s], level.MySeason);
            Assert.Same(Tree[c], level.MySeason.MyCharecter);
        }
    }

    [Fact]
    public void Every_level_keeps_the_content_rules()
    {
        // Problems are collected rather than asserted one by one, so a single run reports up to
        // twenty of them.
        var problems = new List<string>();
        var letterSets = new HashSet<string>();
        foreach (var (level, r) in All())
        {
            var where = $"level {level.LevelName} ({level.LevelKey})";
            var wheel = Counts(r.Chars);
            var words = r.OrangeList.Select(o => o.OrangeWord).Concat(r.YellowList).ToList();
            if (r.Chars.Count == 0 || r.OrangeList.Count == 0) problems.Add($"{where}: empty wheel or board");
            if (words.Any(string.IsNullOrWhiteSpace)) problems.Add($"{where}: an empty word");
            foreach (var w in words.Where(w => !Fits(Counts(w), wheel))) problems.Add($"{where}: '{w}' cannot be spelled on the wheel");
            // Since each answer must also fit the wheel, this makes the longest answer use every
            // wheel letter. The count guard is needed because Max throws on an empty list.
            if (r.OrangeList.Count > 0 && r.Chars.Count > r.OrangeList.Max(o => o.OrangeWord.Length))
                problems.Add($"{where}: more wheel letters than the longest answer");
            foreach (var dup in words.GroupBy(w => w).Where(g => g.Count() > 1)) problems.Add($"{where}: '{dup.Key}' twice");
            if (r.OrangeList.Any(o => o.OrangeWord.Length < 3)) problems.Add($"{where}: an answer shorter than 3 letters");
            if (r.OrangeList.Count(o => o.IsPurple) > 1) problems.Add($"{where}: more than one key word");
            // Sorting the letters makes their order irrelevant: "cat" and "tac" both become "act",
            // and the second Add returns false.
            if (!letterSets.Add(string.Concat(r.Chars.Order()))) problems.Add($"{where}: a letter set used before");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void Difficulty_rises_from_three_letters_and_rows_to_seven_letters_and_every_container_is_used()
    {
        var records = All().Select(x => x.Record).ToList();
        Assert.Equal(3, records[0].Chars.Count);
        Assert.Equal(3, records[0].OrangeList.Count);
        Assert.Equal(7, records[^1].Chars.Count);
        Assert.True(records[^1].OrangeList.Count >= 9);
        // Fails if the row counts leave one of the four containers unused or lead to any other
        // index.
        Assert.Equal(new[] { 0, 1, 2, 3 }, records.Select(r => WordRegion.ContainerFor(r.OrangeList.Count)).Distinct().Order());
        // Letters never drop by more than one from one level to the next: the curve is smooth.
        for (var i = 1; i < records.Count; i++) Assert.True(records[i].Chars.Count >= records[i - 1].Chars.Count - 1, $"level {i + 1}");
    }

    private static Dictionary<char, int> Counts(IEnumerable<char> s) => s.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Compares counts, not just presence: "aab" needs two a's, so a wheel of a, b, c fails it,
    /// while spare wheel letters do no harm.
    /// </summary>
    private static bool Fits(Dictionary<char, int> word, Dictionary<char, int> wheel) =>
        word.All(kv => wheel.TryGetValue(kv.Key, out var n) && n >= kv.Value);
}
