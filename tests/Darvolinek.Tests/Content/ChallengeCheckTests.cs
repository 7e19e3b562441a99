/*
 * Runs ChallengeChecker over the shipped content, which must give no faults, and over small
 * content folders that each carry one deliberate damage. Fixture holds a valid set of challenges
 * in memory; a test changes it, and Check writes it to a temporary folder, runs the checker and
 * deletes the folder. The Faults table pairs each damage with the file, line and words the checker
 * must report. The expected line numbers rest on the layout of GoodText and of the JSON that Check
 * writes, so changing either shifts them.
 */
using System.Text;
using System.Text.Json;
using Darvolinek.ChallengeCheck;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Content;

/// <summary>The challenge checker over the shipped content, and on a small content folder of its own: clean as
/// built, and each kind of fault the board would trip over, made once, is reported at its file and line.</summary>
public class ChallengeCheckTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, and throws at
    /// the root of the drive if there is none.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository was not found");
    }

    /// <summary>
    /// The fixtures use the repository's word lists too, so answers and sentences in the sample
    /// texts must pass them.
    /// </summary>
    private static string Words => Path.Combine(Repository(), "tools", "LevelMaker", "words");

    /// <summary>
    /// Five lines: sentence, marker, wheel, answer, sentence. There is no final line break, since
    /// that is itself a fault. The wheel holds the three letters of the answer and one extra, out
    /// of order so that it does not give the answer away.
    /// </summary>
    private const string GoodText = "کاروان در کویر راه می‌رود.\n-\nاچین\nچای\nداغ است.";
    /// <summary>
    /// The same blank twice, for the challenge that teaches switching and so needs two.
    /// </summary>
    private const string TwoBlanks = "کاروان در کویر راه می‌رود.\n-\nاچین\nچای\nداغ است.\n-\nاچین\nچای";

    /// <summary>One character with the fewest challenges allowed, each the same good text of one three-letter
    /// blank. characters.json holds one challenge a line: challenge k is on line k + 2.</summary>
    public sealed class Fixture
    {
        /// <summary>
        /// Pairs in a list keep the order of the fields and let a test add an unknown one.
        /// Challenge k is at index k - 1.
        /// </summary>
        public List<List<KeyValuePair<string, object>>> Challenges { get; } = [];
        /// <summary>
        /// Keyed by path below the content folder. The values are raw bytes so that a test can
        /// store a byte-order mark or invalid UTF-8.
        /// </summary>
        public Dictionary<string, byte[]> Files { get; } = new();
        public bool HasList { get; set; } = true;
        /// <summary>
        /// When set, it is written as the whole characters.json, and Challenges and HasList have no
        /// effect on that file.
        /// </summary>
        public string? RawCharacters { get; set; }

        public Fixture()
        {
            for (var k = 1; k <= ChallengeChecker.MinChallenges; k++)
            {
                // Costs rise by 10, and the rewards are multiples of the cost in whole numbers.
                // Challenge 2 costs 30 and pays 45 for two stars or 90 by video, 75 for three or
                // 150 by video. Its three letters give a OneStar of 13 * 3 / 2 = 19 and a TwoStar
                // of 27.
                var cost = 10 + 10 * k;
                // The switching lesson has two answers of three letters, so its times are reckoned
                // for six.
                var letters = k == ChallengeChecker.SwitchingLesson ? 6 : 3;
                Challenges.Add([
                    new("TextAsset", $"challenges/1/{k:00}.txt"), new("ChalangeNumber", k), new("MyCharecter", 0),
                    new("OneStar", 13 * letters / 2), new("TwoStar", 9 * letters), new("_enterCost", cost), new("_twoStar", cost * 3 / 2),
                    new("_twoStarByAd", cost * 3), new("_threeStarBy", cost * 5 / 2), new("_threeStarByAd", cost * 5)]);
                Files[$"challenges/1/{k:00}.txt"] = Encoding.UTF8.GetBytes(k == ChallengeChecker.SwitchingLesson ? TwoBlanks : GoodText);
            }
        }

        /// <summary>
        /// Also adds a file when k is beyond the list, which is how a text that no challenge names
        /// is made.
        /// </summary>
        public void Text(int k, string text) => Files[$"challenges/1/{k:00}.txt"] = Encoding.UTF8.GetBytes(text);

        /// <summary>
        /// Replaces a field in its place, or removes it when the value is null. The field must
        /// already be there, or the index is -1 and the list throws; a new field is added to
        /// Challenges directly.
        /// </summary>
        public void Set(int k, string field, object? value)
        {
            var c = Challenges[k - 1];
            var at = c.FindIndex(m => m.Key == field);
            if (value == null) c.RemoveAt(at);
            else c[at] = new(field, value);
        }

        public List<Fault> Check()
        {
            var root = Directory.CreateTempSubdirectory("challenge-check-").FullName;
            try
            {
                Directory.CreateDirectory(Path.Combine(root, "fonts"));
                // The folder gets its own copy of the font file the checker names, since it starts
                // out empty.
                File.Copy(TestContent.PathOf(ChallengeChecker.FONT_FILE), Path.Combine(root, ChallengeChecker.FONT_FILE));
                foreach (var (path, bytes) in Files)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                    File.WriteAllBytes(Path.Combine(root, path), bytes);
                }
                // Each challenge becomes one line of JSON, because the expected faults are looked
                // up by line.
                var lines = Challenges.Select(c => "    {" + string.Join(", ", c.Select(m => $"\"{m.Key}\": {JsonSerializer.Serialize(m.Value)}")) + "}");
                var json = RawCharacters ?? "{\"Characters\": [\n"
                    + (HasList ? "  {\"Name\": \"x\", \"Challenges\": [\n" + string.Join(",\n", lines) + "\n  ]}\n" : "  {\"Name\": \"x\"}\n")
                    + "]}";
                File.WriteAllText(Path.Combine(root, "characters.json"), json);
                return new ChallengeChecker(root, Words).CheckAll();
            }
            finally
            {
                // Runs after the faults have been gathered, and also when the checker throws, so
                // no folder is left behind.
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>
    /// The faults are joined into the failure message, so a failing run lists each one with its
    /// place.
    /// </summary>
    [Fact]
    public void The_shipped_challenges_have_no_fault()
    {
        var faults = new ChallengeChecker(Path.Combine(Repository(), "content"), Words).CheckAll();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The table of faults leans on this: only if the undamaged fixture is clean does a reported
    /// fault come from the damage.
    /// </summary>
    [Fact]
    public void The_fixture_as_built_is_clean()
    {
        Assert.Empty(new Fixture().Check());
    }

    /// <summary>
    /// Faults name files from "content/" on, whatever the temporary folder is called.
    /// </summary>
    private const string T1 = "content/challenges/1/01.txt";
    private const string J = "content/characters.json";

    public static TheoryData<string, Action<Fixture>, string, int, string> Faults => new()
    {
        // the text's own shape
        { "empty line", f => f.Text(1, "کاروان در کویر\n\n-\nاچین\nچای"), T1, 2, "empty line" },
        { "final line break", f => f.Text(1, GoodText + "\n"), T1, 6, "empty last line" },
        { "stray marker at the end", f => f.Text(1, GoodText + "\n-"), T1, 6, "without its wheel line and answer line" },
        { "marker with one line after it", f => f.Text(1, GoodText + "\n-\nاچین"), T1, 6, "without its wheel line and answer line" },
        { "marker followed by a marker", f => f.Text(1, "کاروان در کویر\n-\n-\nاچین\nچای"), T1, 2, "followed by another marker" },
        { "sentence taken for a marker", f => f.Text(1, "- کاروان رسید.\nاچین\nچای"), T1, 1, "write '-' alone" },
        { "carriage returns", f => f.Text(1, GoodText.Replace("\n", "\r\n")), T1, 1, "carriage return" },
        { "byte-order mark", f => f.Files[$"challenges/1/01.txt"] = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodText)], T1, 1, "byte-order mark" },
        { "not UTF-8", f => f.Files[$"challenges/1/01.txt"] = [0xC0, 0xFF, 0x41], T1, 1, "not UTF-8" },
        { "no blank", f => f.Text(1, "کاروان در کویر راه می‌رود."), T1, 1, "0 blanks" },
        { "five blanks", f => f.Text(1, "کاروان\n" + string.Join("\n", Enumerable.Repeat("-\nاچین\nچای", 5))), T1, 1, "5 blanks" },
        { "switching lesson with one blank", f => f.Text(14, GoodText), "content/challenges/1/14.txt", 1, "needs two blanks" },
        // the blanks
        { "one-letter wheel", f => f.Text(1, "کاروان در کویر\n-\nچ\nچای"), T1, 3, "fewer than two letters" },
        { "letter outside the wheel's alphabet", f => f.Text(1, "کاروان در کویر\n-\nاچینك\nچای"), T1, 3, "'ك' (U+0643)" },
        { "answer the wheel cannot spell", f => f.Text(1, "کاروان در کویر\n-\nابین\nچای"), T1, 4, "it lacks 'چ'" },
        { "a letter wanted twice, held once", f => f.Text(1, "کاروان در کویر\n-\nتسرآه\nآهسته"), T1, 4, "it lacks 'ه'" },
        { "wheel that is the answer in order", f => f.Text(1, "کاروان در کویر\n-\nچاین\nچای"), T1, 3, "gives its answer away" },
        { "wheel of three extra letters", f => f.Text(1, "کاروان در کویر\n-\nاچینمب\nچای"), T1, 3, "3 letters beside its answer's" },
        { "answer too long for a blank", f => f.Text(1, "کاروان در کویر\n-\nاکاروانسرن\nکاروانسرا"), T1, 4, "at most 7 fit" },
        { "answer that is no everyday word", f => f.Text(1, "کاروان در کویر\n-\nاچین\nیچا"), T1, 4, "not an everyday word" },
        { "blocked answer", f => f.Text(1, "کاروان در کویر\n-\nدنگا\nگند"), T1, 4, "blocked word" },
        // the sentences
        { "blocked word in a sentence", f => f.Text(1, "کاروان از کنار گورستان گذشت.\n-\nاچین\nچای"), T1, 1, "blocked word 'گورستان'" },
        { "blocked part of a joined word", f => f.Text(1, "بهرام گه‌گاه چای می‌نوشد.\n-\nاچین\nچای"), T1, 1, "blocked word 'گه'" },
        { "sentence wider than the column", f => f.Text(1, "کاروان آرام آرام از دل کویر به سوی کاروان‌سرای کهنه‌ی کنار چشمه‌ی آب شیرین می‌رود.\n-\nاچین\nچای"), T1, 1, "px wide" },
        { "verb prefix written apart", f => f.Text(1, "کاروان در کویر راه می رود.\n-\nاچین\nچای"), T1, 1, "'می' stands apart" },
        { "Arabic kaf", f => f.Text(1, "كاروان در کویر\n-\nاچین\nچای"), T1, 1, "Arabic kaf" },
        { "straight quotes", f => f.Text(1, "بهرام گفت: \"بیا\"\n-\nاچین\nچای"), T1, 1, "quote with « »" },
        // the list
        { "missing text", f => f.Files.Remove("challenges/1/01.txt"), T1, 1, "cannot be read" },
        { "text no challenge names", f => f.Text(17, GoodText), "content/challenges/1/17.txt", 1, "no challenge names" },
        { "text named out of its place", f => f.Set(2, "TextAsset", "challenges/1/01.txt"), J, 4, "'challenges/1/02.txt' wanted" },
        { "number out of place", f => f.Set(2, "ChalangeNumber", 3), J, 4, "its place 2 wanted" },
        { "wrong owner", f => f.Set(2, "MyCharecter", 1), J, 4, "its owner 0 wanted" },
        { "missing field", f => f.Set(2, "_twoStar", null), J, 4, "no \"_twoStar\"" },
        { "field of the wrong kind", f => f.Set(2, "OneStar", "20"), J, 4, "\"OneStar\" is not a whole number" },
        { "whole number written with a point", f => f.Set(2, "OneStar", 20.5), J, 4, "\"OneStar\" is not a whole number" },
        { "misspelt field", f => f.Challenges[1].Add(new("OneSatr", 20)), J, 4, "unknown field \"OneSatr\"" },
        { "first star burning after the second", f => { f.Set(2, "OneStar", 30); f.Set(2, "TwoStar", 27); }, J, 4, "below \"TwoStar\"" },
        { "times far from a player's pace", f => f.Set(2, "TwoStar", 90), J, 4, "\"TwoStar\" 90 s for 3 letters" },
        { "cost that does not rise", f => f.Set(3, "_enterCost", 30), J, 5, "\"_enterCost\" 30 does not rise" },
        { "three stars paying no more than two", f => f.Set(2, "_threeStarBy", 45), J, 4, "three stars pay more than two" },
        { "a video paying no more than the plain reward", f => f.Set(2, "_twoStarByAd", 45), J, 4, "a video pays more" },
        { "too few challenges", f => { f.Challenges.RemoveAt(15); f.Files.Remove("challenges/1/16.txt"); }, J, 2, "15 challenges, at least 16" },
        { "no list", f => { f.HasList = false; f.Files.Clear(); }, J, 2, "no \"Challenges\" list" },
        { "unreadable list", f => f.RawCharacters = "{\"Characters\": [", J, 1, "cannot be read" },
    };

    /// <summary>
    /// The rows hold delegates, which xUnit cannot serialize, so they are enumerated when the test
    /// runs and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults), DisableDiscoveryEnumeration = true)]
    public void Each_kind_of_fault_is_reported_at_its_line(string kind, Action<Fixture> damage, string file, int line, string says)
    {
        // Built anew for each row, so no damage carries over to the next.
        var fixture = new Fixture();
        damage(fixture);
        var faults = fixture.Check();
        // One damage may bring further faults with it, so it is enough that the wanted one is
        // among them; the message is matched by a part of it, character for character.
        Assert.True(faults.Any(f => f.File == file && f.Line == line && f.Message.Contains(says, StringComparison.Ordinal)),
            $"{kind}: wanted {file}:{line}: …{says}…, got\n{string.Join("\n", faults)}");
    }
}
