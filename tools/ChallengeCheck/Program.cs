/*
 * Settles two folders, has ChallengeChecker collect the faults, then turns their count into the
 * exit code. The folders default to places under the repository root, and options override them.
 * Fault lines go to standard output and the summary to standard error, so redirected output holds
 * no summary. Exit code 2 means the check never ran, because of an unknown option or a missing
 * folder.
 */
namespace Darvolinek.ChallengeCheck;

/// <summary>
/// Checks the challenge content: every character's "Challenges" list in content/characters.json and the texts
/// under content/challenges/. Prints one line per fault ("file:line: what") and exits 1 when there is any.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? repo = null;
        var widths = false;
        // Climbs from the current folder to the nearest one holding the solution file. When none
        // does, repo stays null and so do both defaults, and the options have to supply the
        // folders.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null && repo == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) repo = dir.FullName;
        var content = repo == null ? null : Path.Combine(repo, "content");
        var words = repo == null ? null : Path.Combine(repo, "tools", "LevelMaker", "words");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard asks for a value after the option: a trailing --content falls to the
                // default case and exits with 2. ++i consumes the value so that the loop does not
                // read it as an option.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--words" when i + 1 < args.Length: words = args[++i]; break;
                case "--widths": widths = true; break;
                case "--help" or "-h":
                    Console.WriteLine("""
                        ChallengeCheck: checks content/characters.json's challenge lists and content/challenges/*.
                          --content DIR   the content folder (default: content/ of the repository around the current folder)
                          --words DIR     the level maker's word lists (default: tools/LevelMaker/words/ of the repository)
                          --widths        also print every sentence line's width against the board's column, widest first
                        Prints one line per fault and exits 1 when there is any, 0 when the content is clean.
                        """);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (--help lists them)");
                    return 2;
            }
        }
        // Tested after the whole command line is read, so passing both options works outside the
        // repository.
        if (content == null || words == null || !Directory.Exists(content) || !Directory.Exists(words))
        {
            Console.Error.WriteLine("no content folder or word lists found; run from the repository or pass --content DIR --words DIR");
            return 2;
        }

        var checker = new ChallengeChecker(content, words);
        if (widths) PrintWidths(checker, content);
        var faults = checker.CheckAll();
        foreach (var fault in faults) Console.WriteLine(fault);
        Console.Error.WriteLine(faults.Count == 0 ? "challenge content: no faults" : $"challenge content: {faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }

    private static void PrintWidths(ChallengeChecker checker, string content)
    {
        var folder = Path.Combine(content, ChallengeChecker.CHALLENGES_FOLDER);
        if (!Directory.Exists(folder)) return;
        var rows = new List<(float Width, string Where, string Line)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllText(path).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // Skips a line starting with '-' and the two after it: i += 2 plus the loop's own
                // step takes index 4 to index 7.
                if (lines[i].StartsWith('-')) { i += 2; continue; }
                if (lines[i].Trim().Length > 0)
                    rows.Add((checker.SentenceWidth(lines[i]), $"{Path.GetRelativePath(content, path).Replace('\\', '/')}:{i + 1}", lines[i].Trim()));
            }
        }
        // Equal widths keep the order they were read in, because OrderByDescending is stable.
        foreach (var (width, where, line) in rows.OrderByDescending(r => r.Width))
            Console.WriteLine($"{width,6:0} / {ChallengeChecker.ColumnWidth:0}  {where}  {line}");
    }
}
