/*
 * Holds the level rules as a table of names and functions, and runs each rule over each level. A
 * rule returns its problems as text, and Run turns them into a summary row per rule, a capped list
 * of details and one pass or fail result. Nothing stops at the first failure, so one run shows the
 * problems of the whole set. The rules share the lexicon, the key text and a count of wheel letter
 * sets that is filled before they run.
 */
namespace Darvolinek.LevelMaker;

/// <summary>
/// The rules every shipped level must keep, run on the text as written (deciphered and parsed back, so
/// what is checked is what the game will read). Any failure stops the tool before it writes anything.
/// </summary>
public static class Checks
{
    // A phone board holds at most this many rows (two columns of six); the word length is held by the
    // 3-to-7-letter check.
    public const int MaxRows = 12;

    /// <summary>
    /// Only the first rule reads Base64 and Json; the others judge Data, so the caller has to parse
    /// Data from that same text.
    /// </summary>
    public sealed record Written(Place Place, string Base64, string Json, LevelText.Parsed Data);

    /// <summary>
    /// An empty sequence means the level passes; each string becomes one detail line.
    /// </summary>
    private sealed record Rule(string Name, Func<Written, IEnumerable<string>> Problems);

    /// <summary>
    /// Levels must come in a single call, since a wheel shared by two levels is only noticed within
    /// this list. An empty list passes.
    /// </summary>
    public static bool Run(IReadOnlyList<Written> levels, Lexicon lexicon, string keyText, TextWriter output)
    {
        // Counts the levels using each wheel letter set. A level counts itself, so 1 means unique
        // and 2 makes both sharers fail.
        var setOwners = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            var set = Letters.SortedLetters(string.Concat(l.Data.Chars));
            setOwners[set] = setOwners.GetValueOrDefault(set) + 1;
        }

        // Answers and extras are joined, so a word listed once in each counts as twice in the
        // level.
        IEnumerable<string> AllWords(Written l) => l.Data.Answers.Select(a => a.Word).Concat(l.Data.Extras);

        // Rules still run on a level that failed an earlier one, so each has to cope with broken
        // data: the longest-answer rule tests for answers first because Max throws on an empty
        // sequence.
        Rule[] rules =
        [
            new("deciphers back to the JSON written", l =>
                LevelText.Decipher(l.Base64, keyText) == l.Json ? [] : ["the enciphered text does not give back its JSON"]),
            new("nothing empty", l =>
            {
                var p = new List<string>();
                if (l.Data.Chars.Count == 0) p.Add("no wheel letters");
                if (l.Data.Answers.Count == 0) p.Add("no answers");
                if (l.Data.Chars.Any(c => c.Length != 1)) p.Add("a wheel entry that is not one letter");
                if (AllWords(l).Any(string.IsNullOrEmpty)) p.Add("an empty word");
                return p;
            }),
            new("letters of the game's alphabet only", l =>
                AllWords(l).Concat(l.Data.Chars).Where(w => w.Any(c => !Letters.Alphabet.Contains(c))).Select(w => $"'{w}'")),
            new("every word spelled from the wheel", l =>
            {
                // Entries and words with characters outside the alphabet are left out here; the
                // alphabet rule above reports them.
                var wheel = new LetterBag(string.Concat(l.Data.Chars.Where(c => c.All(Letters.Alphabet.Contains))));
                return AllWords(l).Where(w => w.All(Letters.Alphabet.Contains) && !wheel.Contains(new LetterBag(w))).Select(w => $"'{w}' is not in the wheel");
            }),
            new("wheel no longer than the longest answer", l =>
                l.Data.Answers.Count > 0 && l.Data.Chars.Count > l.Data.Answers.Max(a => a.Word.Length)
                    ? [$"{l.Data.Chars.Count} letters, longest answer {l.Data.Answers.Max(a => a.Word.Length)}"] : []),
            new("no word twice in a level", l =>
                AllWords(l).GroupBy(w => w, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => $"'{g.Key}' twice")),
            new($"words of {Lexicon.MinWordLength} to {Lexicon.MaxWordLength} letters", l =>
                AllWords(l).Where(w => !Lexicon.IsPlayable(w)).Select(w => $"'{w}' has {w.Length} letters")),
            new("no blocked word", l => AllWords(l).Where(lexicon.IsBlocked).Select(w => $"'{w}' is blocked")),
            new("wheel letter set not used by another level", l =>
                setOwners[Letters.SortedLetters(string.Concat(l.Data.Chars))] > 1 ? ["the same letters make another level's wheel"] : []),
            new("rows within the curve's range for the level", l =>
            {
                // Each answer is one row and both bounds are inclusive: level 41 allows 4 to 7, so
                // 3 and 8 fail. TargetRows plays no part.
                var n = l.Data.Answers.Count;
                return n < l.Place.MinRows || n > l.Place.MaxRows ? [$"{n} rows, the curve wants {l.Place.MinRows}-{l.Place.MaxRows}"] : [];
            }),
            new($"board fits a phone: at most {MaxRows} rows", l =>
                l.Data.Answers.Count > MaxRows ? [$"{l.Data.Answers.Count} rows"] : []),
            new("wheel size as the curve says", l =>
                l.Data.Chars.Count != l.Place.Letters ? [$"{l.Data.Chars.Count} letters, the curve wants {l.Place.Letters}"] : []),
            new("key word only where the story puts one", l =>
            {
                // Once more than one is ruled out the count is 0 or 1, and it has to agree with
                // CarriesKeyWord in both directions.
                var purple = l.Data.Answers.Count(a => a.IsPurple);
                if (purple > 1) return [$"{purple} key words"];
                if (purple == 1 && !l.Place.CarriesKeyWord) return ["a key word in a level without one"];
                if (purple == 0 && l.Place.CarriesKeyWord) return ["no key word in a level that should carry one"];
                return [];
            }),
        ];

        var ok = true;
        var nameWidth = rules.Max(r => r.Name.Length);
        output.WriteLine($"{"check".PadRight(nameWidth)}  levels  failed");
        var details = new List<string>();
        foreach (var rule in rules)
        {
            var failed = 0;
            foreach (var l in levels)
            {
                // Evaluated once into a list, because the problems are both counted and printed.
                var problems = rule.Problems(l).ToList();
                if (problems.Count == 0) continue;
                // Counts levels, not problems: a level with three blocked words adds 1 here and
                // three detail lines.
                failed++;
                details.AddRange(problems.Select(p => $"  level {l.Place.Number} ({l.Place.Key}), {rule.Name}: {p}"));
            }
            ok &= failed == 0;
            output.WriteLine($"{rule.Name.PadRight(nameWidth)}  {levels.Count,6}  {failed,6}{(failed > 0 ? "  FAILED" : "")}");
        }
        // The cap shortens only the printout: 250 details print 200 and "... and 50 more", while
        // the table and the result still cover them all.
        foreach (var d in details.Take(200)) output.WriteLine(d);
        if (details.Count > 200) output.WriteLine($"  ... and {details.Count - 200} more");
        return ok;
    }
}
