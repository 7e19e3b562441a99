/*
 * Runs as one straight script: options, dictionaries and word lists, lexicon, generation,
 * enciphering, checks, then output. Each stage uses the variables the earlier ones filled, so the
 * order matters. Main path and daily puzzles come from separate generators but are enciphered by
 * the same local function and checked together. The returned exit code is 2 for an unknown option
 * or a missing dictionary, 1 when the word lists, checks or story fail, and 0 otherwise. Levels,
 * daily puzzles and story are written only after the last of those failure exits.
 */
using System.Text;
using Darvolinek.LevelMaker;

// Makes the game's 256 levels from our word lists and the Persian dictionaries, checks them, and writes
// content/levels only when every check and every figure holds. Same inputs and seed give byte-identical output.

const string Usage = """
    LevelMaker: makes the level content of the game.

      --hunspell FILE   Hunspell Persian dictionary (.dic)   [default: /usr/share/hunspell/fa_IR.dic, Debian's myspell-fa]
      --cspell FILE     cspell Persian dictionary trie (fa-IR.trie.gz from the npm package @cspell/dict-fa-ir)
      --words DIR       folder with common.txt, verbs.txt, real.txt, marked.txt, blocked.txt, keywords.txt and
                        first-levels.txt                               [default: tools/LevelMaker/words]
      --out DIR         where levels.json and levels-plain.txt go        [default: content/levels]
      --key TEXT        the 16-character level key text                  [default: the game's]
      --seed N          random seed                                      [default: 1402]
      --no-dictionary   make the levels from our lists alone (extra words are then only our own words)
      --dropped FILE    write the dictionary words the inflection filter leaves out, to review real.txt by
      --daily DIR       also make the daily puzzles (a year of levels apart from the main path) into DIR
                        (daily.json and daily-plain.txt)               [default: content/daily]
      --no-daily        make the main path only
      --story FILE      put each episode of the story on its key level (number, key, key word)
                                                                       [default: content/story/story.json]
      --no-story        leave the story file alone
      --measure FILE    print the figures of a levels.json already written, against the lists, and write nothing

    Paths are taken from the current folder; run it from the repository's root.
    """;

// Null switches a source or an output off. The later blocks test for it, so an option such as
// --no-daily only has to clear its path.
string? hunspell = "/usr/share/hunspell/fa_IR.dic";
string? cspell = null;
var wordsDir = Path.Combine("tools", "LevelMaker", "words");
var outDir = Path.Combine("content", "levels");
var keyText = LevelText.DefaultKeyText;
var seed = 1402;
var noDictionary = false;
string? measure = null;
string? dropped = null;
string? dailyDir = Path.Combine("content", "daily");
string? storyFile = Path.Combine("content", "story", "story.json");

for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value it returns, so the loop's own step lands on the next option: for
    // "--seed 7" i goes from 0 to 1 here, then to 2. At the end of the arguments i has not moved
    // yet, so the message names the option itself. Whatever follows is taken as the value, even if
    // it begins with "--".
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--hunspell": hunspell = Next(); break;
        case "--cspell": cspell = Next(); break;
        case "--words": wordsDir = Next(); break;
        case "--out": outDir = Next(); break;
        case "--key": keyText = Next(); break;
        case "--seed": seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        // The flag decides, not the cleared paths: a --hunspell given after this sets its path
        // again, but the dictionary block is still skipped.
        case "--no-dictionary": noDictionary = true; hunspell = null; cspell = null; break;
        case "--measure": measure = Next(); break;
        case "--dropped": dropped = Next(); break;
        case "--daily": dailyDir = Next(); break;
        case "--no-daily": dailyDir = null; break;
        case "--story": storyFile = Next(); break;
        case "--no-story": storyFile = null; break;
        case "-h" or "--help": Console.WriteLine(Usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n\n{Usage}"); return 2;
    }
}

var dictionaries = new List<Lexicon.Dictionary>();
if (!noDictionary)
{
    if (hunspell is null && cspell is null)
    {
        Console.Error.WriteLine("no dictionary: give --hunspell and/or --cspell, or --no-dictionary");
        return 2;
    }
    if (hunspell is not null)
    {
        if (!File.Exists(hunspell)) { Console.Error.WriteLine($"Hunspell dictionary not found: {hunspell} (install myspell-fa, pass --hunspell, or make the levels from our lists alone with --no-dictionary)"); return 2; }
        // The reader and the dictionary entry share this set. Arguments are evaluated left to
        // right, so the file has been read before the entry is built around it.
        var marked = new HashSet<string>(StringComparer.Ordinal);
        dictionaries.Add(new("hunspell " + Path.GetFileName(hunspell), WordSources.ReadHunspell(hunspell, marked), marked));
    }
    if (cspell is not null)
    {
        if (!File.Exists(cspell)) { Console.Error.WriteLine($"cspell dictionary not found: {cspell}"); return 2; }
        var marked = new HashSet<string>(StringComparer.Ordinal);
        dictionaries.Add(new("cspell " + Path.GetFileName(cspell), WordSources.ReadCspellTrie(cspell, marked), marked));
    }
}

var rejected = new List<string>();
var lists = Lexicon.Lists.Read(wordsDir, rejected);
// One unspellable word stops the run before the lexicon is built, and the words are listed
// together so that they can be mended in one go.
if (rejected.Count > 0)
{
    Console.Error.WriteLine($"words the wheel cannot spell in our lists (fix or remove them): {string.Join(' ', rejected)}");
    return 1;
}

var lexicon = new Lexicon(lists, dictionaries);
Console.WriteLine($"everyday words: {lists.Common.Count} listed, {lexicon.Everyday.Count} with their verb forms, {lexicon.Common.Count} may be rows; extra-word pool: {lexicon.ExtraPool.Count}");
foreach (var note in lexicon.Notes) Console.WriteLine(note);

// Comes before the measure exit and the level checks, so this list is written even when the run
// ends at either. Ordinal order keeps it the same under any system culture.
if (dropped is not null)
    File.WriteAllLines(dropped, lexicon.Dropped.Order(StringComparer.Ordinal), new UTF8Encoding(false));

if (measure is not null)
{
    // The figures of levels already written (the committed ones, say) against the lists as they are now.
    var existing = LevelText.ReadLevelsJson(File.ReadAllText(measure, Encoding.UTF8), keyText);
    // The key must be the one the measured file was enciphered with, so a file made with --key
    // needs the same --key here.
    Console.WriteLine();
    Console.Write(Figures.Of(existing, lexicon).Report());
    return 0;
}

var generator = new Generator(lexicon, seed);
// ToList runs the generator once per place. Left lazy, the sequence would call Make again at each
// later use, and the checks, files and summary could see different levels.
var levels = Curve.Build().Select(generator.Make).ToList();

Checks.Written Write(Level l)
{
    // The data that is checked is parsed back from the enciphered text, not taken from the level
    // in memory, so an error in writing, enciphering or reading shows up in the checks.
    var json = LevelText.ToJson(l);
    var b64 = LevelText.Encipher(json, keyText);
    return new Checks.Written(l.Place, b64, json, LevelText.Parse(LevelText.Decipher(b64, keyText)));
}
var written = levels.Select(Write).ToList();

// The daily puzzles come from a generator of their own (so the main path is the same with or without them),
// never on a wheel of the main path.
var daily = new List<Level>();
if (dailyDir is not null)
{
    var dailyGenerator = new Generator(lexicon, seed + 1);
    // Has to come before the first Make, which can only avoid wheels it has been told of.
    dailyGenerator.Exclude(levels.Select(l => l.LetterSet));
    daily = DailyCurve.Build().Select(dailyGenerator.Make).ToList();
}
// With --no-daily this list is empty, and the checks below see the main path alone.
var dailyWritten = daily.Select(Write).ToList();

Console.WriteLine();
// Only the main path is measured; daily puzzles are checked but do not count in the figures.
var figures = Figures.Of(written.Select(w => (w.Place.Number, w.Data)).ToList(), lexicon);
// Both are run (no short cut), so every failing check and figure is printed at once. The daily puzzles are
// checked with the main path, so that no wheel is in both.
if (!Checks.Run([.. written, .. dailyWritten], lexicon, keyText, Console.Out) | !figures.Pass(Console.Out))
{
    Console.Error.WriteLine("level checks failed: nothing written");
    return 1;
}

var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
// The story's episodes follow the key levels; a story that does not fit them stops the tool before it writes.
string? story = null;
// A story file that does not exist is passed over without a message, and story stays null.
if (storyFile is not null && File.Exists(storyFile))
{
    try
    {
        // Only works out the new text in memory. A character with, say, 5 key levels but 4
        // episodes throws here, while the output folders are still untouched.
        story = StoryLevels.Update(File.ReadAllText(storyFile, Encoding.UTF8), StoryLevels.Of(levels));
    }
    catch (InvalidDataException ex)
    {
        Console.Error.WriteLine($"{storyFile}: {ex.Message}: nothing written");
        return 1;
    }
}

Directory.CreateDirectory(outDir);
File.WriteAllText(Path.Combine(outDir, "levels.json"), Output.LevelsJson(written), utf8);
File.WriteAllText(Path.Combine(outDir, "levels-plain.txt"), Output.Plain(levels, lexicon), utf8);
// An unchanged story is not rewritten. A non-null story implies that storyFile is set, hence the
// null-forgiving marks.
if (story is not null && story != File.ReadAllText(storyFile!, Encoding.UTF8))
{
    File.WriteAllText(storyFile!, story, utf8);
    Console.WriteLine($"put the story's episodes on their key levels in {storyFile}");
}
if (dailyDir is not null)
{
    Directory.CreateDirectory(dailyDir);
    // Only the first date is stored, so a puzzle's day follows from its position: reordering the
    // list would move puzzles to other days.
    File.WriteAllText(Path.Combine(dailyDir, "daily.json"), Output.DailyJson(dailyWritten, DailyCurve.FirstDay), utf8);
    File.WriteAllText(Path.Combine(dailyDir, "daily-plain.txt"), Output.Plain(daily, lexicon), utf8);
    Console.WriteLine($"wrote {daily.Count} daily puzzles to {Path.Combine(dailyDir, "daily.json")} and daily-plain.txt");
}

Console.WriteLine();
Console.Write(Output.Summary(levels));
Console.WriteLine();
Console.Write(figures.Report());
Console.WriteLine($"\nwrote {levels.Count} levels to {Path.Combine(outDir, "levels.json")} and levels-plain.txt");
return 0;
