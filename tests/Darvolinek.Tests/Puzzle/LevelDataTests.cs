/*
 * Checks how a level finds and reads its text, how its progress is stored, and how the register of
 * already found words is kept in files. Tests build a small tree of character, seasons and levels
 * with MakeLevel, then call the level and inspect PlayerPrefs under the exact key names. GetLevel
 * picks between the built-in text and a replacement offered through the static
 * Levels.Replacements, which the constructor points at a table the tests fill. Dispose undoes the
 * static changes and closes the sandbox, so each test starts fresh.
 */
using System.Text;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class LevelDataTests : IDisposable
{
    /// <summary>
    /// The two texts differ in their first answer, so a test can tell from OrangeList[0] which
    /// source was read.
    /// </summary>
    private const string BuiltInJson = """{"Chars":["ک","ت","ا","ب"],"OrangeList":[{"OrangeWord":"کتاب","IsPurple":true},{"OrangeWord":"تاب","IsPurple":false}],"YellowList":["باک"]}""";
    private const string RemoteJson = """{"Chars":["س","ب","ز"],"OrangeList":[{"OrangeWord":"سبز","IsPurple":false}],"YellowList":[]}""";

    private readonly PlatformSandbox _sandbox = new();
    /// <summary>
    /// The replacement source keeps a reference to this table, so a test can add an entry halfway
    /// through and the next GetLevel sees it.
    /// </summary>
    private readonly Dictionary<string, string> _remote = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one and Dispose
    /// after it.
    /// </summary>
    public LevelDataTests() => Levels.Replacements = new TableReplacements(_remote);

    public void Dispose()
    {
        // Replacements and the word register are static and would otherwise carry over into the
        // next test.
        Levels.Replacements = NoLevelReplacements.Instance;
        DuplicatedWords.Reset();
        _sandbox.Dispose();
    }

    private sealed class TableReplacements(Dictionary<string, string> table) : ILevelReplacements
    {
        /// <summary>
        /// A key that is not in the table gives null, which stands for "no replacement for this
        /// level".
        /// </summary>
        public string? GetLevelRemoteData(string levelKey) => table.GetValueOrDefault(levelKey);
    }

    /// <summary>A one-level tree at the given place, with the built-in text enciphered as shipped.</summary>
    internal static Levels MakeLevel(int charecter = 0, int season = 0, int level = 0, string? json = null, int startLevel = 1, int levelsPerSeason = 1)
    {
        // Builds every season up to the wanted one and fills each with the same number of levels,
        // since LevelName depends on the levels that come before. StartLevelIndext is the number
        // of the character's first level.
        var c = new charecters { StartLevelIndext = startLevel };
        Levels? made = null;
        for (var s = 0; s <= season; s++)
        {
            var se = new Seasons { MyCharecter = c };
            c.Seasons.Add(se);
            for (var l = 0; l < Math.Max(levelsPerSeason, level + 1); l++)
            {
                // The text is enciphered with the build's key because GetLevel deciphers levelData
                // before reading it.
                var lv = new Levels { charecterID = charecter, SessonID = s, levelID = l, MySeason = se,
                    levelData = Levels.Encrypt(json ?? BuiltInJson, BuildSettings.LevelKey) };
                se.level.Add(lv);
                if (s == season && l == level) made = lv;
            }
        }
        // Cannot be null for non-negative arguments: the loops run up to `season`, and each season
        // gets at least level + 1 levels.
        return made!;
    }

    /// <summary>
    /// Fixes the stored names, since a change to one would lose players' saved progress. LevelKey
    /// counts from one without padding, while GetID counts from zero with two digits.
    /// </summary>
    [Fact]
    public void The_first_level_uses_the_documented_names_and_keys()
    {
        var level = MakeLevel();
        Assert.Equal("1_1_1", level.LevelKey);
        Assert.Equal("00_00_00", level.GetID);
        // These calls are made for what they write; each leaves one of the entries looked up
        // below.
        level.GetLevel();
        level.SetWin();
        level.IsFirsStart();
        level.AddTrueAnswer(new[] { "x" });
        level.AddHintBackUp(new[] { new HintBackup(2, 4) });
        foreach (var key in new[] { "RDLS1_1_1", "win_00_00_00", "FS_00_00_00", "trueAnswer00_00_00", "HintBackup00_00_00" })
            Assert.True(PlayerPrefs.HasKey(key), key);
        Assert.Equal("""[{"Line":2,"Index":4}]""", PlayerPrefs.GetString("HintBackup00_00_00"));
        Assert.Equal("00_01_09", MakeLevel(0, 1, 9).GetID);
        // The number is the character's start plus the levels before this one: 21 + 2 seasons of
        // 10 + index 4 = 45.
        Assert.Equal(45, MakeLevel(0, 2, 4, startLevel: 21, levelsPerSeason: 10).LevelName);
    }

    /// <summary>
    /// Null entries are dropped rather than making the whole list unreadable: "[null, \"x\"]" still
    /// yields its one answer.
    /// </summary>
    [Theory]
    [InlineData("[null]", "[null, \"x\"]", 0, 1)]
    [InlineData("[{\"Line\":1,\"Index\":2}, null]", "[null]", 1, 0)]
    public void Stored_progress_with_null_entries_is_read_without_them(string hints, string answers, int hintCount, int answerCount)
    {
        var level = MakeLevel();
        PlayerPrefs.SetString("HintBackup00_00_00", hints);
        PlayerPrefs.SetString("trueAnswer00_00_00", answers);
        Assert.Equal(hintCount, level.GetHintBackUps().Count);
        Assert.All(level.GetHintBackUps(), h => Assert.NotNull(h));
        Assert.Equal(answerCount, level.GetTrueAnswer().Count);
        Assert.All(level.GetTrueAnswer(), a => Assert.NotNull(a));
    }

    /// <summary>
    /// A full round trip: MakeLevel enciphers the text and GetLevel deciphers and parses it, so
    /// letters, answers, the IsPurple mark and the extra words must all survive.
    /// </summary>
    [Fact]
    public void The_shipped_key_deciphers_the_level_and_its_record_is_read()
    {
        var record = MakeLevel().GetLevel()!;
        Assert.Equal("کتاب".ToCharArray(), record.Chars);
        Assert.Equal(new[] { "کتاب", "تاب" }, record.OrangeList.Select(o => o.OrangeWord));
        Assert.True(record.OrangeList[0].IsPurple);
        Assert.Equal(new[] { "باک" }, record.YellowList);
        // Shipped level texts can only be read with the key they were enciphered with, so the
        // value is fixed here and a change to it fails the test.
        Assert.Equal("kq7d-mt2v-zpwe40", BuildSettings.LevelKey);
    }

    /// <summary>
    /// In the stored state 1 means the replacement and 0 the built-in text. Without a state, the
    /// answers entry decides: absent means the level has not begun and may take a replacement,
    /// while even "[]" means it has begun and keeps its own words.
    /// </summary>
    public static IEnumerable<object?[]> SourceCases => new[]
    {
        // stored state, stored found answers, remote text present, expected words, expected state, answers after
        new object?[] { null, null, true, "سبز", 1, null },
        new object?[] { null, null, false, "کتاب", 0, null },
        new object?[] { null, "[]", true, "کتاب", 0, "[]" },             // begun (even with nothing found) keeps the built-in words
        new object?[] { 1, """["x"]""", true, "سبز", 1, """["x"]""" },
        new object?[] { 1, """["x"]""", false, "کتاب", 0, "[]" },        // the replacement vanished: clean board
        new object?[] { 0, null, true, "کتاب", 0, null },
    };

    [Theory]
    [MemberData(nameof(SourceCases))]
    public void The_level_text_comes_from_the_settled_source(int? state, string? answers, bool remote, string firstWord, int stateAfter, string? answersAfter)
    {
        var level = MakeLevel();
        // A null state or null answers writes no entry at all, which is a different case from a
        // stored 0 or "[]".
        if (state is { } s) PlayerPrefs.SetInt("RDLS1_1_1", s);
        if (answers != null) PlayerPrefs.SetString("trueAnswer00_00_00", answers);
        if (remote) _remote["1_1_1"] = Levels.Encrypt(RemoteJson, BuildSettings.LevelKey);

        Assert.Equal(firstWord, level.GetLevel()!.OrangeList[0].OrangeWord);
        Assert.Equal(stateAfter, PlayerPrefs.GetInt("RDLS1_1_1"));
        // HasKey is asked first so that a missing entry shows as null and is not mistaken for an
        // empty list.
        Assert.Equal(answersAfter, PlayerPrefs.HasKey("trueAnswer00_00_00") ? PlayerPrefs.GetString("trueAnswer00_00_00") : null);
        // The second load of the same start reads the same words.
        Assert.Equal(firstWord, level.GetLevel()!.OrangeList[0].OrangeWord);
    }

    /// <summary>
    /// A replacement arriving in the middle of a level is ignored until the level has been won. The
    /// next load then switches to it and empties the found answers and the hints, because they
    /// belong to the old words.
    /// </summary>
    [Fact]
    public void A_won_level_takes_a_replacement_that_came_after_its_first_start_on_a_clean_board()
    {
        var level = MakeLevel();
        Assert.Equal("کتاب", level.GetLevel()!.OrangeList[0].OrangeWord);
        level.AddTrueAnswer(new[] { "x" });
        level.AddHintBackUp(new[] { new HintBackup(0, 1) });
        _remote["1_1_1"] = Levels.Encrypt(RemoteJson, BuildSettings.LevelKey);
        Assert.Equal("کتاب", level.GetLevel()!.OrangeList[0].OrangeWord); // begun: its words stay

        level.SetWin();
        Assert.Equal("سبز", level.GetLevel()!.OrangeList[0].OrangeWord);
        Assert.Equal((1, "[]", "[]"), (PlayerPrefs.GetInt("RDLS1_1_1"), PlayerPrefs.GetString("trueAnswer00_00_00"), level.HintBackUp()));
    }

    /// <summary>
    /// A plain "true" under the win key does not count as won; only what SetWin stores does.
    /// IsFirsStart both answers and records, so it is true on the first call only.
    /// </summary>
    [Fact]
    public void Won_and_first_start_entries()
    {
        var level = MakeLevel();
        Assert.False(level.GetWin());
        PlayerPrefs.SetString("win_00_00_00", "true");
        Assert.False(level.GetWin());
        level.SetWin();
        Assert.True(level.GetWin());

        Assert.True(level.IsFirsStart());
        Assert.False(level.IsFirsStart());
        // Closing the store means the next read has to come from what was saved, so the
        // first-start mark is shown to be lasting.
        PlayerPrefs.Close(); // a restart of the game
        Assert.False(level.IsFirsStart());
    }

    /// <summary>
    /// Each row is a label and a level text broken at one stage: base64, deciphering, JSON syntax,
    /// value types, or the content rules, such as having at least one non-empty answer. The
    /// property is static and is read without a test instance, so rows cannot use _sandbox or
    /// _remote.
    /// </summary>
    public static IEnumerable<object[]> BadTexts => new[]
    {
        new object[] { "not base64", "this is ¡not! base64" },
        new object[] { "wrong key", Levels.Encrypt(BuiltInJson, "another-key-1234") },
        new object[] { "not json", Levels.Encrypt("{\"Chars\": [", BuildSettings.LevelKey) },
        new object[] { "not an object", Levels.Encrypt("[1,2,3]", BuildSettings.LevelKey) },
        new object[] { "a letter of two characters", Levels.Encrypt("""{"Chars":["کت"]}""", BuildSettings.LevelKey) },
        new object[] { "cut short", Convert.ToBase64String(Convert.FromBase64String(Levels.Encrypt(BuiltInJson, BuildSettings.LevelKey))[..20]) },
        new object[] { "empty", "" },
        new object[] { "half a letter", Levels.Encrypt("""{"Chars":["\uD83D","ب"],"OrangeList":[{"OrangeWord":"ب"}]}""", BuildSettings.LevelKey) },
        new object[] { "half a letter in an answer", Levels.Encrypt("""{"Chars":["ب"],"OrangeList":[{"OrangeWord":"\uDC00"}]}""", BuildSettings.LevelKey) },
        new object[] { "a letter code past any letter", Levels.Encrypt("""{"Chars":[1e999]}""", BuildSettings.LevelKey) },
        new object[] { "letters as one text", Levels.Encrypt("""{"Chars":"کتاب","OrangeList":[{"OrangeWord":"کتاب"}]}""", BuildSettings.LevelKey) },
        new object[] { "an answer as a number", Levels.Encrypt("""{"Chars":["ب"],"OrangeList":[{"OrangeWord":5}]}""", BuildSettings.LevelKey) },
        new object[] { "a key-word mark as text", Levels.Encrypt("""{"Chars":["ب"],"OrangeList":[{"OrangeWord":"ب","IsPurple":"yes"}]}""", BuildSettings.LevelKey) },
        new object[] { "an extra word as a number", Levels.Encrypt("""{"Chars":["ب"],"OrangeList":[{"OrangeWord":"ب"}],"YellowList":[7]}""", BuildSettings.LevelKey) },
        new object[] { "nothing to play", Levels.Encrypt("{}", BuildSettings.LevelKey) },
        new object[] { "no answers", Levels.Encrypt("""{"Chars":["ک","ت"],"OrangeList":[]}""", BuildSettings.LevelKey) },
        new object[] { "an empty answer", Levels.Encrypt("""{"Chars":["ک","ت"],"OrangeList":[{"OrangeWord":""}]}""", BuildSettings.LevelKey) },
        new object[] { "nested past any level", Levels.Encrypt(new string('[', 5000), BuildSettings.LevelKey) },
    };

    /// <summary>
    /// Bad text must not throw: GetLevel returns null, sets LastError and logs exactly one error
    /// that names the level's key, so the broken level can be found from the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_level_text_gives_no_record_and_one_logged_reason(string what, string text)
    {
        var level = MakeLevel();
        level.levelData = text;
        Assert.Null(level.GetLevel());
        Assert.NotNull(level.LastError);
        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains("1_1_1", error.Message);
        // The label is there to name the case in the test results; it plays no part in loading.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Entries that are not valid JSON give empty lists instead of an exception, so a level with
    /// damaged progress can still be opened.
    /// </summary>
    [Fact]
    public void Damaged_progress_entries_read_as_empty()
    {
        var level = MakeLevel();
        PlayerPrefs.SetString("trueAnswer00_00_00", "[\"a\", ");
        PlayerPrefs.SetString("HintBackup00_00_00", "{oops");
        Assert.Empty(level.GetTrueAnswer());
        Assert.Empty(level.GetHintBackUps());
    }

    [Fact]
    public void The_register_reads_files_in_order_up_to_the_first_gap()
    {
        // Files 0 to 3 and 5 are written and 4 is left out, so reading stops after 3 and no w5
        // word appears. Each file also holds mixed line endings, blank lines and a repeated w0a,
        // which together must add nothing but the two words of that file.
        for (var n = 0; n <= 5; n++)
            if (n != 4) File.WriteAllText(DuplicatedWords.FileOf(n), $"w{n}a\r\nw{n}b\n\n  \nw0a\n");
        DuplicatedWords.FillDictionary();
        Assert.Equal(new[] { "w0a", "w0b", "w1a", "w1b", "w2a", "w2b", "w3a", "w3b" }, DuplicatedWords.DuplicatedDictionary.Keys.Order());
    }

    /// <summary>
    /// The number chooses the file, but the check for known words covers the whole register: a word
    /// stored under 2 is not written again under 0, and an empty word is not written at all.
    /// </summary>
    [Fact]
    public void Writing_a_word_appends_once_to_its_character_file()
    {
        DuplicatedWords.WriteString("سلام", 2);
        DuplicatedWords.WriteString("سلام", 0); // already known: nowhere
        DuplicatedWords.WriteString("", 0);
        DuplicatedWords.WriteString("کتاب", 2);
        Assert.Equal("سلام\nکتاب\n", File.ReadAllText(DuplicatedWords.FileOf(2)));
        Assert.False(File.Exists(DuplicatedWords.FileOf(0)));
        Assert.True(DuplicatedWords.IsDublicated("کتاب"));

        // The register is emptied and read again, so the word has to come from disk. Files 0 and 1
        // must exist, even empty, because reading stops at the first missing number and would not
        // reach file 2.
        DuplicatedWords.Reset();
        File.WriteAllText(DuplicatedWords.FileOf(0), "");
        File.WriteAllText(DuplicatedWords.FileOf(1), "");
        DuplicatedWords.FillDictionary();
        Assert.True(DuplicatedWords.IsDublicated("سلام"));
    }

    /// <summary>
    /// Only the damaged line is lost. The bad bytes must neither stop the reading nor discard the
    /// three whole words before them.
    /// </summary>
    [Fact]
    public void A_register_file_with_a_damaged_tail_keeps_every_word_before_the_damage()
    {
        var good = Encoding.UTF8.GetBytes("سلام\nکتاب\nخانه\n");
        // Both letters take two bytes in UTF-8, so three bytes keep the first letter whole and
        // half of the second. The bytes added after it cannot complete that letter.
        var torn = Encoding.UTF8.GetBytes("گل")[..3]; // a letter cut in half by a crash
        File.WriteAllBytes(DuplicatedWords.FileOf(0), [.. good, .. torn, 0xFF, 0x00, 0x13]);
        DuplicatedWords.FillDictionary();
        Assert.Equal(new[] { "سلام", "کتاب", "خانه" }.Order(), DuplicatedWords.DuplicatedDictionary.Keys.Order());

        // The next word found goes on a line of its own, not glued to the torn one.
        DuplicatedWords.WriteString("آب", 0);
        // Reset and FillDictionary force the new word to be read back from the file, which shows
        // that it was written on its own line after the damaged tail.
        DuplicatedWords.Reset();
        DuplicatedWords.FillDictionary();
        Assert.True(DuplicatedWords.IsDublicated("آب"));
    }
}
