/*
 * Each theory swaps one content file for a damaged version, or for null in the rows called
 * missing, and starts a GameOnContent on it. The test then checks that the first screen works,
 * that one problem was recorded and that its line holds the file's name and a word for the fault.
 * The TheoryData tables give the rows, and the small byte builders make damage out of shipped
 * files so that the rest stays valid. Damage that shows only on use, in a level's text or a
 * narration, is looked for after playing it. Results are read through statics, so each test holds
 * its game in a using.
 */
using System.Text;
using System.Text.Json.Nodes;
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Engine.Audio;
using Darvolinek.Tests.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Content;

/// <summary>Every file the game reads at start, damaged in the ways files get damaged: the game still starts, says
/// once which file is wrong and how, and goes on with that file's fallback.</summary>
[Collection("Statics")]
public class MalformedContentTests
{
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Reads the disk on each call and hands out a new array, so a caller such as WithTableCount
    /// may change the bytes in place without spoiling them for another row.
    /// </summary>
    private static byte[] Shipped(string file) => File.ReadAllBytes(TestContent.PathOf(file));

    /// <summary>
    /// Keeps the first half, rounded down: 101 bytes leave 50. The cut can fall inside a token or a
    /// multi-byte character, so rows built on it can expect only a general word such as the
    /// exception's name.
    /// </summary>
    private static byte[] Cut(string file) => Shipped(file)[..(Shipped(file).Length / 2)];

    /// <summary>
    /// Makes one season for each number, with that many levels: Seasons(2, 3) gives a season of two
    /// and a season of three, and Seasons(0) gives one season whose list is empty. The rows that
    /// use it test counts and not level texts, so one repeated string is enough.
    /// </summary>
    private static string Seasons(params int[] levels) =>
        "[" + string.Join(",", levels.Select(n => "{\"Levels\": [" + string.Join(",", Enumerable.Repeat("\"AAAA\"", n)) + "]}")) + "]";

    // ---- levels.json: no characters at all ----

    public static TheoryData<string, byte[]?, string> BrokenLevelFiles => new()
    {
        { "missing", null, "levels.json" },
        { "empty", Text(""), "JSON" },
        { "cut short", Cut(ContentTree.LEVELS_FILE), "JSON" },
        { "null", Text("null"), "\"Characters\"" },
        { "a list at the top", Text("[]"), "\"Characters\"" },
        { "no character list", Text("{}"), "\"Characters\"" },
        { "a character list of the wrong kind", Text("{\"Characters\": {\"Seasons\": []}}"), "\"Characters\"" },
        { "a null character", Text("{\"Characters\": [null]}"), "character 1" },
        { "a character without seasons", Text("{\"Characters\": [{}]}"), "\"Seasons\"" },
        { "a character with no season", Text("{\"Characters\": [{\"Seasons\": []}]}"), "character 1" },
        { "a season without levels", Text("{\"Characters\": [{\"Seasons\": [{}]}]}"), "\"Levels\"" },
        { "an empty season", Text($"{{\"Characters\": [{{\"Seasons\": {Seasons(0)}}}]}}"), "season 1" },
        { "a level that is a number", Text("{\"Characters\": [{\"Seasons\": [{\"Levels\": [1e999]}]}]}"), "level 1" },
        { "seasons of different lengths", Text($"{{\"Characters\": [{{\"Seasons\": {Seasons(2, 3)}}}]}}"), "different lengths" },
        { "more characters than a profile keeps", Text("{\"Characters\": [" + string.Join(",", Enumerable.Repeat($"{{\"Seasons\": {Seasons(1)}}}", PlayerLevelsData.CHARACTER_CAPACITY + 1)) + "]}"), "characters" },
    };

    /// <summary>
    /// One bad part is enough to empty the whole tree: a null character or a number among the
    /// levels leaves no characters, just as a missing file does. The argument called what only
    /// labels the row when the first screen fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevelFiles))]
    public void A_damaged_level_file_starts_the_game_without_levels(string what, byte[]? content, string problem)
    {
        using var game = new GameOnContent(ContentTree.LEVELS_FILE, content);

        Assert.True(game.FirstScreenWorks(), what);
        Assert.Empty(GameManager.Instance!.Charecters);
        // Assert.Single returns the one element and fails on none or on two, so this also catches
        // a fault that is reported twice.
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains("levels.json", line);
        Assert.Contains(problem, line);
    }

    // ---- characters.json: every character keeps its placeholder ----

    private static readonly string[] Placeholders =
        { "مسافر اول", "مسافر دوم", "مسافر سوم", "مسافر چهارم", "مسافر پنجم", "مسافر ششم", "مسافر هفتم", "مسافر هشتم" };

    /// <summary>
    /// Damages one spot of the shipped file and keeps everything else valid, so the reported
    /// problem can come only from that spot.
    /// </summary>
    private static byte[] ShippedCharacters(string from, string to)
    {
        var text = Encoding.UTF8.GetString(Shipped(CharacterContent.CHARACTERS_FILE));
        // If the shipped text no longer holds the wanted piece, the row fails here. Without this
        // check IndexOf would give -1 and the slices below would fail with an error that says
        // nothing of the cause. Rewording characters.json therefore means updating the pieces
        // named in the table.
        Assert.Contains(from, text);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return Text(text[..at] + to + text[(at + from.Length)..]); // the first character's entry only
    }

    public static TheoryData<string, byte[]?, string> BrokenCharacterFiles => new()
    {
        { "missing", null, "characters.json" },
        { "empty", Text(""), "JSON" },
        { "cut short", Cut(CharacterContent.CHARACTERS_FILE), "JsonException" }, // wherever the cut falls
        { "null", Text("null"), "empty" },
        { "a null character", Text("{\"Characters\": [null]}"), "character 1" },
        { "a season reward as text", ShippedCharacters("{ \"Reward\": 50,", "{ \"Reward\": \"50\","), "Reward" },
        { "an end event the game has not got", ShippedCharacters("\"DailyBonus\"", "\"Birthday\""), "GameEvent" },
        { "a reward past the purse's cap", ShippedCharacters("\"Reward\": 300", "\"Reward\": 2000000000"), "reward" },
        { "an endless music pitch", ShippedCharacters("\"_musicPitch\": 1.0", "\"_musicPitch\": 1e999"), "pitch" },
        { "a volume past full", ShippedCharacters("\"_volume\": 1.0", "\"_volume\": 7"), "volume" },
        { "a Zoduvere time that is null", ShippedCharacters("\"ZoduvereTimes1\": [ 60, 90 ]", "\"ZoduvereTimes1\": null"), "ZoduvereTimes1" },
        { "a narration on another drive", ShippedCharacters("narration-1.wav", "C:narration-1.wav"), "StoryClip" },
    };

    /// <summary>
    /// Some rows spoil a single value of the first character, yet all eight names must be the
    /// placeholders: the file counts as a whole, and the characters that were still good are not
    /// kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCharacterFiles))]
    public void A_damaged_character_file_starts_the_game_on_the_placeholders(string what, byte[]? content, string problem)
    {
        using var game = new GameOnContent(CharacterContent.CHARACTERS_FILE, content);

        Assert.True(game.FirstScreenWorks(), what);
        var tree = GameManager.Instance!.Charecters;
        Assert.Equal(Placeholders, tree.Select(c => c.Name));
        // A name alone would not prove the fallback. Reward, clip and biography must be blank too,
        // or values from the damaged file have leaked into the placeholders.
        Assert.All(tree, c => Assert.Equal((0, "", ""), (c.Reward, c.StoryClipName, c.CharacterBio)));
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains("characters.json", line);
        Assert.Contains(problem, line);
    }

    // ---- giftcodes.json: no codes, or the good ones when only some entries are bad ----

    private static byte[] ShippedCodesAnd(string entries)
    {
        // The trailing white space has to go first, because the next line drops the last character
        // and relies on it being the closing bracket of the list.
        var text = Encoding.UTF8.GetString(Shipped(GiftCodes.FILE)).TrimEnd();
        // Puts the new entries behind the shipped ones and closes the list again. The comma needs
        // at least one shipped entry before it. The table counts on six of them, so the first
        // added entry is number 7; adding a shipped code means changing both numbers in the rows.
        return Text(text[..^1].TrimEnd() + ", " + entries + "]");
    }

    /// <summary>
    /// The last column is how many codes survive. A file that cannot be read as a list of codes
    /// leaves 0, while a bad entry in a readable list is dropped alone and leaves the 6 shipped
    /// ones. The purse row uses MAX_COUNT + 1, the first reward over the limit, and "darvolinek "
    /// must count as a repeat in spite of its trailing blank.
    /// </summary>
    public static TheoryData<string, byte[]?, string, int> BrokenCodeFiles => new()
    {
        { "missing", null, "giftcodes.json", 0 },
        { "empty", Text(""), "JSON", 0 },
        { "cut short", Cut(GiftCodes.FILE), "JSON", 0 },
        { "null", Text("null"), "no list", 0 },
        { "an object at the top", Text("{\"Code\": \"A\", \"Reward\": 5}"), "JSON", 0 },
        { "a code as a number", Text("[{\"Code\": 5, \"Reward\": 5}]"), "Code", 0 },
        { "a reward past any count", Text("[{\"Code\": \"A\", \"Reward\": 1e20}]"), "Reward", 0 },
        { "a null entry", ShippedCodesAnd("null"), "entry 7", 6 },
        { "a code without text", ShippedCodesAnd("{\"Code\": \"  \", \"Reward\": 5}"), "entry 7", 6 },
        { "a code of no coins", ShippedCodesAnd("{\"Code\": \"FREE\", \"Reward\": 0}"), "entry 7", 6 },
        { "a code past the purse's cap", ShippedCodesAnd($"{{\"Code\": \"RICH\", \"Reward\": {PlayerEquipmentsData.MAX_COUNT + 1}}}"), "entry 7", 6 },
        { "a code spelled like a setting", ShippedCodesAnd($"{{\"Code\": \"{GameManager.MUSIC_KEY}\", \"Reward\": 5}}"), "entry 7", 6 },
        { "a repeated code, and another bad one", ShippedCodesAnd("{\"Code\": \"darvolinek \", \"Reward\": 5}, {\"Code\": \"" + new string('X', 40) + "\", \"Reward\": 5}"), "entries 7 (a repeat of an earlier code), 8", 6 },
    };

    [Theory]
    [MemberData(nameof(BrokenCodeFiles))]
    public void A_damaged_gift_code_file_starts_the_game_with_the_good_codes_only(string what, byte[]? content, string problem, int codes)
    {
        using var game = new GameOnContent(GiftCodes.FILE, content);

        Assert.True(game.FirstScreenWorks(), what);
        Assert.Equal(codes, GameManager.Instance!.RewardCode.Count);
        // Several bad entries still share one line: the last row adds two, and expects both
        // numbers, 7 and 8, in the same message.
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains("giftcodes.json", line);
        Assert.Contains(problem, line);
    }

    // ---- a level's text: the level shows its error, the rest of the game is untouched ----

    [Theory]
    [MemberData(nameof(LevelDataTests.BadTexts), MemberType = typeof(LevelDataTests))]
    public void A_level_whose_text_is_damaged_shows_its_error_when_played(string what, string text)
    {
        // Only one string in the parsed tree is replaced before it is written out again, so
        // levels.json stays valid JSON of the right shape and the damage lies in that level's text
        // alone.
        var tree = JsonNode.Parse(Shipped(ContentTree.LEVELS_FILE))!;
        tree["Characters"]![0]!["Seasons"]![0]!["Levels"]![0] = text;
        using var game = new GameOnContent(ContentTree.LEVELS_FILE, Text(tree.ToJsonString()));
        Assert.True(game.FirstScreenWorks(), what);
        // Nothing may be reported yet: loading does not look into a level's text, so the problem
        // has to come from playing the level below.
        Assert.Empty(GameOnContent.Problems);

        var level = GameManager.Instance!.Charecters[0].Seasons[0].level[0];
        MainController.instance!.StartGame(level);
        // The error is looked for after three steps, not straight after StartGame.
        game.Touch.Step(3);

        Assert.True(GamePlayPanle.Instance!.ErrorPanel!.ActiveInHierarchy);
        // No line of the board may be left behind the error panel, or the player would see a
        // half-built level.
        Assert.Empty(WordRegion.instance!.lines);
        var line = Assert.Single(GameOnContent.Problems);
        // The numbers are character, season and level counted from 1, so the indexes 0, 0, 0 above
        // read as 1_1_1.
        Assert.Contains("level 1_1_1", line);
        // Everything after the first ": " must be the level's own LastError, so the log and the
        // panel's level agree. The error may hold further colons, but a ": " added to the text in
        // front of it would move the slice and fail the test.
        Assert.Equal(level.LastError, line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
    }

    // ---- a picture: its image draws as a plain tinted rectangle ----

    private static string Nested(int depth) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'>" + string.Concat(Enumerable.Repeat("<g>", depth)) +
        "<rect width='5' height='5'/>" + string.Concat(Enumerable.Repeat("</g>", depth)) + "</svg>";

    /// <summary>
    /// Each entity repeats the one before it ten times: a is 10 characters, b 100, and so on up to
    /// f with 1,000,000, all from a few hundred bytes. The row expects the problem to name the DTD.
    /// </summary>
    private const string Laughs = "<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;'>" +
        "<!ENTITY c '&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;'><!ENTITY d '&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;'><!ENTITY e '&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;'>" +
        "<!ENTITY f '&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;'>]><svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><text>&f;</text></svg>";

    public static TheoryData<string, byte[]?, string> BrokenPictures => new()
    {
        { "missing", null, "gear.svg" },
        { "empty", Text(""), "XmlException" },
        { "plain text", Text("a gear, drawn later"), "XmlException" },
        { "cut short", Cut("art/gear.svg"), "XmlException" },
        { "a page, not a drawing", Text("<html><body><p>gear</p></body></html>"), "<html>" },
        { "an entity bomb", Text(Laughs), "DTD" },
        { "an entity read from elsewhere", Text("<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY x SYSTEM 'file:///elsewhere/secret.txt'>]><svg xmlns='http://www.w3.org/2000/svg'><text>&x;</text></svg>"), "DTD" },
        // The drawing library walks the tree recursively: this deep, it would overflow the stack and end the game.
        { "nested past any drawing", Text(Nested(20_000)), "deeper" },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void A_damaged_picture_starts_the_game_with_that_image_plain(string what, byte[]? content, string problem)
    {
        using var game = new GameOnContent("art/gear.svg", content, GameOnContent.Fresh.Art);

        Assert.True(game.FirstScreenWorks(), what);
        // Art is drawn when first shown: the damaged picture is then clear, and says so once.
        var gear = game.World.FindObject("SettingsButton")!.Find("Icon")!.GetComponent<Darvolinek.Engine.UI.Image>()!; // the gear on its round button
        // The two kinds of damage look different: a missing file leaves no sprite at all, while an
        // unreadable one leaves a sprite whose pixels are all zero, which is fully clear.
        if (content == null) Assert.Null(gear.Sprite); // a missing file is known at once
        else
        {
            Assert.All(gear.Sprite!.Texture.Pixels, b => Assert.Equal(0, b));
            // Reads the pixels a second time, so that Assert.Single below also proves that a
            // failed drawing is not reported again.
            _ = gear.Sprite.Texture.Pixels;
        }
        // A different picture from the same art service must still draw something, which shows
        // that the failure stays with the one file.
        var button = game.Services.Art.Get("button", 240, 120)!; // the rest of the art is there
        Assert.Contains(button.Texture.Pixels, b => b != 0);
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains("gear.svg", line);
        Assert.Contains(problem, line);
    }

    // ---- a font: the regular one's text is measured by a stand-in and not drawn; without the bold one, bold text
    // and the letter images are drawn in the regular weight ----

    private const string Regular = "fonts/Vazirmatn-Regular.ttf", Bold = "fonts/Vazirmatn-Bold.ttf";

    // A download cut short: the font reader would follow the table list past the end of what arrived.
    private static byte[] CutAt(string font, int bytes) => Shipped(font)[..bytes];

    /// <summary>
    /// A TrueType file holds its table count in bytes 4 and 5, high byte first: 60,000 is written
    /// as 234 and 96, since 234 * 256 + 96 = 60,000. With 16 bytes for each entry after a 12-byte
    /// header, such a list would need 960,012 bytes, more than the font has. Counts above 65,535 do
    /// not fit.
    /// </summary>
    private static byte[] WithTableCount(string font, int count)
    {
        var bytes = Shipped(font);
        bytes[4] = (byte)(count >> 8);
        bytes[5] = (byte)count;
        return bytes;
    }

    // The regular font falls back as the bold one does; the bold one also feeds the letter images.
    public static TheoryData<string, string, byte[]?, string> BrokenFonts => new()
    {
        { Regular, "cut after its tables' list", CutAt(Regular, 20_000), "past the end" },
        { Bold, "missing", null, "FileNotFound" },
        { Bold, "empty", Text(""), "not a TrueType font" },
        { Bold, "plain text", Text("Vazirmatn, to be added"), "not a TrueType font" },
        { Bold, "cut after its tables' list", CutAt(Bold, 20_000), "past the end" },
        { Bold, "cut inside its tables' list", CutAt(Bold, 100), "past the end" },
        { Bold, "a table list longer than the file", WithTableCount(Bold, 60_000), "past the end" },
        { Bold, "a collection of fonts", Text("ttcf" + new string('\0', 60)), "collection" },
    };

    /// <summary>
    /// The fallback goes one way. A damaged bold font is replaced by the regular one, but a damaged
    /// regular font is marked missing and does not borrow the bold.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_damaged_font_starts_the_game_measuring_its_text_with_the_stand_in(string font, string what, byte[]? content, string problem)
    {
        using var game = new GameOnContent(font, content, GameOnContent.Fresh.Fonts);

        Assert.True(game.FirstScreenWorks(), what);
        var fonts = game.Services.Fonts;
        if (font == Bold)
        {
            // Same object, not merely an equal one: bold text is then drawn with the regular font
            // itself, which is why IsMissing must be false here.
            Assert.Same(fonts.Regular, fonts.Bold);
            Assert.False(fonts.Bold.IsMissing);
        }
        else
        {
            Assert.True(fonts.Regular.IsMissing);
            Assert.False(fonts.Bold.IsMissing);
        }
        // Holds for both fonts: each letter of the alphabet has its image whichever file is
        // damaged.
        Assert.Equal(LetterSprites.Alphabet.Length, game.Services.Letters.Count);
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains(Path.GetFileName(font), line);
        Assert.Contains(problem, line);
    }

    // ---- a narration clip: the introduction shows without it ----

    public static TheoryData<string, byte[]?, string> BrokenNarrations => new()
    {
        { "missing", null, "FileNotFound" },
        { "empty", [], "not a RIFF WAVE" },
        { "cut inside its header", WavFileTests.Wave()[..30], "no sound data" },
        { "a chunk longer than any file", WavFileTests.Wave(chunkBefore: int.MaxValue - 2), "no sound data" },
        { "one sample a second", WavFileTests.Wave(rate: 1), "rate of 1" },
        { "three channels", WavFileTests.Wave(channels: 3), "format" },
        { "no samples", WavFileTests.Wave(samples: 0), "no samples" },
    };

    /// <summary>
    /// The clip is optional to the introduction: the character must still become current, with no
    /// clip on the audio source.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenNarrations))]
    public void A_damaged_narration_leaves_its_introduction_silent(string what, byte[]? content, string problem)
    {
        using var game = new GameOnContent(CharacterContent.NARRATION_FOLDER + "/narration-1.wav", content);
        Assert.True(game.FirstScreenWorks(), what);
        Assert.Empty(GameOnContent.Problems); // the clip is read when its introduction first plays

        var intro = game.World.FindComponent<StartCharecter>()!;
        intro.GameObject.SetActive(true);
        intro.SetStoryEnable(0);
        // Waits past the slide, so the first showing is over before the second begins.
        game.Touch.Wait(StartCharecter.SLIDE_TIME + 1);
        intro.SetStoryEnable(0); // shown again: the file is not read again

        // SetStoryEnable(0) takes the index of a character, so the first one must be showing in
        // spite of the failed clip.
        Assert.Same(GameManager.Instance!.Charecters[0], intro.Current);
        Assert.Null(intro.audioSource!.Clip);
        var line = Assert.Single(GameOnContent.Problems);
        Assert.Contains("narration-1.wav", line);
        Assert.Contains(problem, line);
    }
}
