using System.Text;
using Darvolinek.LevelMaker;

// Makes the game's 256 levels from our word lists and the Persian dictionaries, checks them and writes
// content/levels. Same inputs and seed give byte-identical output.

const string Usage = """
    LevelMaker: makes the level content of the game.

      --hunspell FILE   Hunspell Persian dictionary (.dic)   [default: /usr/share/hunspell/fa_IR.dic, Debian's myspell-fa]
      --cspell FILE     cspell Persian dictionary trie (fa-IR.trie.gz from the npm package @cspell/dict-fa-ir)
      --words DIR       folder with common.txt, blocked.txt, keywords.txt   [default: tools/LevelMaker/words]
      --out DIR         where levels.json and levels-plain.txt go        [default: content/levels]
      --key TEXT        the 16-character level key text                  [default: the game's]
      --seed N          random seed                                      [default: 1402]
      --no-dictionary   make the levels from the common list alone (extra words are then only common words)

    Paths are taken from the current folder; run it from the repository's root.
    """;

string? hunspell = "/usr/share/hunspell/fa_IR.dic";
string? cspell = null;
var wordsDir = Path.Combine("tools", "LevelMaker", "words");
var outDir = Path.Combine("content", "levels");
var keyText = LevelText.DefaultKeyText;
var seed = 1402;
var noDictionary = false;

for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--hunspell": hunspell = Next(); break;
        case "--cspell": cspell = Next(); break;
        case "--words": wordsDir = Next(); break;
        case "--out": outDir = Next(); break;
        case "--key": keyText = Next(); break;
        case "--seed": seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--no-dictionary": noDictionary = true; hunspell = null; cspell = null; break;
        case "-h" or "--help": Console.WriteLine(Usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n\n{Usage}"); return 2;
    }
}

var dictionaries = new List<(string Name, HashSet<string> Words)>();
if (!noDictionary)
{
    if (hunspell is null && cspell is null)
    {
        Console.Error.WriteLine("no dictionary: give --hunspell and/or --cspell, or --no-dictionary");
        return 2;
    }
    if (hunspell is not null)
    {
        if (!File.Exists(hunspell)) { Console.Error.WriteLine($"Hunspell dictionary not found: {hunspell} (install myspell-fa or pass --hunspell)"); return 2; }
        dictionaries.Add(("hunspell " + Path.GetFileName(hunspell), WordSources.ReadHunspell(hunspell)));
    }
    if (cspell is not null)
    {
        if (!File.Exists(cspell)) { Console.Error.WriteLine($"cspell dictionary not found: {cspell}"); return 2; }
        dictionaries.Add(("cspell " + Path.GetFileName(cspell), WordSources.ReadCspellTrie(cspell)));
    }
}

var rejected = new List<string>();
var common = WordSources.ReadOwnList(Path.Combine(wordsDir, "common.txt"), rejected);
var blocked = File.ReadLines(Path.Combine(wordsDir, "blocked.txt"), Encoding.UTF8)
    .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0)
    .Select(l => l.EndsWith('*') ? Letters.Normalize(l[..^1]) is { } s ? s + "*" : null : Letters.Normalize(l))
    .OfType<string>().ToList();
var keyWords = WordSources.ReadOwnList(Path.Combine(wordsDir, "keywords.txt"), rejected);
if (rejected.Count > 0)
{
    Console.Error.WriteLine($"words the wheel cannot spell in our lists (fix or remove them): {string.Join(' ', rejected)}");
    return 1;
}

var lexicon = new Lexicon(common, blocked, keyWords, dictionaries);
Console.WriteLine($"common words: {common.Count} read, {lexicon.Common.Count} used; extra-word pool: {lexicon.ExtraPool.Count}");
foreach (var note in lexicon.Notes) Console.WriteLine(note);

var generator = new Generator(lexicon, seed);
var levels = Curve.Build().Select(generator.Make).ToList();

var written = levels.Select(l =>
{
    var json = LevelText.ToJson(l);
    var b64 = LevelText.Encipher(json, keyText);
    return new Checks.Written(l.Place, b64, json, LevelText.Parse(LevelText.Decipher(b64, keyText)));
}).ToList();

Console.WriteLine();
if (!Checks.Run(written, lexicon, keyText, Console.Out))
{
    Console.Error.WriteLine("level checks failed: nothing written");
    return 1;
}

Directory.CreateDirectory(outDir);
var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
File.WriteAllText(Path.Combine(outDir, "levels.json"), Output.LevelsJson(written), utf8);
File.WriteAllText(Path.Combine(outDir, "levels-plain.txt"), Output.Plain(levels, lexicon), utf8);

Console.WriteLine();
Console.Write(Output.Summary(levels));
Console.WriteLine($"\nwrote {levels.Count} levels to {Path.Combine(outDir, "levels.json")} and levels-plain.txt");
return 0;
