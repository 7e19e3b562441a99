using System.Text;
using System.Text.Json;
using Darvolinek.ChallengeCheck;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Content;

/// <summary>The story's episodes under content/story against the shipped levels: one episode for each level that
/// carries a story key word, in play order, each turning on that word, of a length the narration clip and the
/// title label can hold, and written with the words the levels allow.</summary>
public class StoryContentTests
{
    private const int MinTitleLetters = 2;
    private const int MaxTitleLetters = 32;
    private const int MinNarrationWords = 120;
    private const int MaxNarrationWords = 160;

    private sealed record Episode(int Level, string LevelKey, string KeyWord, string Text, string Clip);
    private sealed record CharacterEpisodes(int Character, List<Episode> Episodes);
    private sealed record Index(List<CharacterEpisodes> Characters);

    private sealed record KeyLevel(int Character, int Level, string LevelKey, string KeyWord);

    private static string StoryRoot => Path.GetDirectoryName(TestContent.PathOf("story/story.json"))!;

    private static Index ReadIndex() =>
        JsonSerializer.Deserialize<Index>(File.ReadAllText(TestContent.PathOf("story/story.json")))
        ?? throw new InvalidDataException("story.json is empty");

    /// <summary>Every level the game ships whose answers hold a key word, read the way the game reads them:
    /// deciphered with the build's key, numbered overall in play order.</summary>
    private static List<KeyLevel> KeyLevels()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TestContent.PathOf(ContentTree.LEVELS_FILE)));
        var found = new List<KeyLevel>();
        var number = 0;
        var c = 0;
        foreach (var character in doc.RootElement.GetProperty("Characters").EnumerateArray())
        {
            c++;
            var s = 0;
            foreach (var season in character.GetProperty("Seasons").EnumerateArray())
            {
                s++;
                var l = 0;
                foreach (var level in season.GetProperty("Levels").EnumerateArray())
                {
                    l++;
                    number++;
                    var puzzle = WordsArrayPurple.Parse(Levels.Decrypt(level.GetString() ?? "", BuildSettings.LevelKey));
                    foreach (var key in puzzle.OrangeList.Where(o => o.IsPurple))
                        found.Add(new KeyLevel(c, number, $"{c}_{s}_{l}", key.OrangeWord));
                }
            }
        }
        return found;
    }

    private static readonly char[] Separators = [' ', '\n', '،', '.', '؛', ':', '!', '؟', '«', '»', '(', ')'];

    /// <summary>The words of a text, each whole and each part between non-joiners (مدرسه‌ی gives مدرسه‌ی,
    /// مدرسه and ی), so a key word is found where a suffix joins it and not inside a longer word.</summary>
    private static HashSet<string> Words(string text)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            words.Add(w);
            foreach (var part in w.Split('\u200C', StringSplitOptions.RemoveEmptyEntries)) words.Add(part);
        }
        return words;
    }

    [Fact]
    public void Every_key_level_has_exactly_one_episode_in_play_order_and_every_episode_a_key_level()
    {
        var keys = KeyLevels();
        Assert.NotEmpty(keys);
        Assert.Equal(keys.Count, keys.Select(k => k.Level).Distinct().Count()); // one key word a level

        var index = ReadIndex();
        var episodes = index.Characters.SelectMany(ch => ch.Episodes.Select(e => (ch.Character, e))).ToList();
        Assert.Equal(
            keys.Select(k => $"{k.Character} {k.Level} {k.LevelKey} {k.KeyWord}"),
            episodes.Select(x => $"{x.Character} {x.e.Level} {x.e.LevelKey} {x.e.KeyWord}"));

        // Files are numbered from 1 within each character, so a later episode never takes an earlier one's name.
        foreach (var ch in index.Characters)
            for (var i = 0; i < ch.Episodes.Count; i++)
            {
                Assert.Equal($"{ch.Character}/{i + 1:00}.txt", ch.Episodes[i].Text);
                Assert.Equal($"{ch.Character}/{i + 1:00}.ogg", ch.Episodes[i].Clip);
            }

        // A text left behind without an index entry would never be heard.
        var onDisk = Directory.EnumerateFiles(StoryRoot, "*.txt", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(StoryRoot, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(episodes.Select(x => x.e.Text).Order(StringComparer.Ordinal), onDisk);
    }

    [Fact]
    public void Every_episode_has_its_clip_as_Ogg_and_all_clips_together_stay_under_10_MB()
    {
        long total = 0;
        foreach (var e in ReadIndex().Characters.SelectMany(c => c.Episodes))
        {
            var path = Path.Combine(StoryRoot, e.Clip);
            Assert.True(File.Exists(path), $"{e.Clip} is missing: remake the clips with the narrator's --story");
            var head = new byte[4];
            using (var f = File.OpenRead(path)) f.ReadExactly(head);
            Assert.Equal("OggS"u8.ToArray(), head);
            total += new FileInfo(path).Length;
        }
        Assert.InRange(total, 1, 10L * 1024 * 1024);
    }

    public static TheoryData<string, string> EpisodeTexts()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in ReadIndex().Characters.SelectMany(c => c.Episodes)) data.Add(e.Text, e.KeyWord);
        return data;
    }

    [Theory]
    [MemberData(nameof(EpisodeTexts))]
    public void An_episode_is_a_title_and_a_narration_of_about_a_minute_turning_on_its_key_word(string file, string keyWord)
    {
        var bytes = File.ReadAllBytes(Path.Combine(StoryRoot, file));
        Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], "no byte order mark");
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.DoesNotContain('\r', text);

        var lines = text.Split('\n');
        Assert.True(lines.Length == 4 && lines[1] == "" && lines[3] == "",
            "a title line, an empty line, one line of narration and the final newline");
        var (title, narration) = (lines[0], lines[2]);

        Assert.Equal(title.Trim(), title);
        Assert.InRange(title.Length, MinTitleLetters, MaxTitleLetters);
        Assert.InRange(narration.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, MinNarrationWords, MaxNarrationWords);
        Assert.Contains(keyWord, Words(narration));

        Assert.Empty(Checker.Value.BlockedWords(title + " " + narration));
        // The prefix and plural endings are joined with a non-joiner, never written apart or with a space.
        Assert.DoesNotContain((title + " " + narration).Split(Separators, StringSplitOptions.RemoveEmptyEntries),
            w => w is "می" or "نمی" or "ها" or "های");
    }

    [Theory]
    [InlineData("در مدرسه‌ی ما", "مدرسه", true)]
    [InlineData("«جان» گفت.", "جان", true)]
    [InlineData("جانور آمد", "جان", false)]
    [InlineData("روزی روزگاری", "روز", false)]
    public void A_key_word_counts_only_as_a_word_of_its_own(string text, string keyWord, bool found) =>
        Assert.Equal(found, Words(text).Contains(keyWord));

    // The level maker's lexicon, as the challenge checker reads it; loaded once for every episode.
    private static readonly Lazy<ChallengeChecker> Checker = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
                return new ChallengeChecker(Path.GetDirectoryName(TestContent.PathOf("characters.json"))!,
                    Path.Combine(dir.FullName, "tools", "LevelMaker", "words"));
        throw new DirectoryNotFoundException("the repository was not found");
    });
}
