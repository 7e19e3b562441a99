/*
 * Walks finished levels in the order given and tallies how their words fare against the lexicon.
 * Of does the counting in one pass over the levels, carrying a growing set of the answers met so
 * far, and then compares the levels pair by pair. The object it returns only holds results: Report
 * turns them into text, and Pass turns some of them into a verdict. Shared-answer pairs and the
 * seven-letter board counts are reported but not judged. Neither method changes the figures, so
 * they can be called in either order.
 */
using System.Text;

namespace Darvolinek.LevelMaker;

/// <summary>
/// The figures the whole game is judged by as a player meets it: everyday words a wheel can spell but the game
/// refuses, rows a player has already solved in an earlier level, misspelled or blocked words, and how long the
/// rows of the late boards are.
/// </summary>
public sealed class Figures
{
    /// <summary>
    /// An exclusive limit: Pass fails a share equal to it, so 25 repeated rows of 100 fail and 24
    /// pass.
    /// </summary>
    public const double MaxRepeatedShare = 0.25;

    public required int Levels { get; init; }
    public required int Rows { get; init; }
    public required int RepeatedRows { get; init; }
    public required List<(int Level, string Word)> Refused { get; init; }
    public required List<(int Level, string Word)> Misspelled { get; init; }
    public required List<(int Level, string Word)> Blocked { get; init; }
    public required List<(int Level, string Word)> VerbFormRows { get; init; }

    /// <summary>Rows repeated from an earlier level although the wheel had a fresh everyday word of their length.</summary>
    public required List<(int Level, string Word)> NeedlessRepeats { get; init; }
    public required int PairsSharingFour { get; init; }
    /// <summary>
    /// Both numbers count rows, not boards: the rows on seven-letter wheels, and those of them with
    /// five letters or more.
    /// </summary>
    public required (int Rows, int Long) SevenLetterBoards { get; init; }

    /// <summary>
    /// The zero case avoids 0/0, which would give NaN; the cast keeps the division from truncating
    /// to an integer.
    /// </summary>
    public double RepeatedShare => Rows == 0 ? 0 : RepeatedRows / (double)Rows;

    /// <summary>
    /// The levels must come in play order, because a row counts as repeated only against rows
    /// already walked.
    /// </summary>
    public static Figures Of(IReadOnlyList<(int Number, LevelText.Parsed Data)> levels, Lexicon lexicon)
    {
        // The bags are built once here because each word is tested against wheel after wheel.
        var everyday = lexicon.Everyday.Where(Lexicon.IsPlayable).Select(w => (Word: w, Bag: new LetterBag(w))).ToList();
        var rowWords = lexicon.Common.Where(Lexicon.IsPlayable).Select(w => (Word: w, Bag: new LetterBag(w))).ToList();
        var needless = new List<(int, string)>();
        var refused = new List<(int, string)>();
        var misspelled = new List<(int, string)>();
        var blocked = new List<(int, string)>();
        var verbRows = new List<(int, string)>();
        // Grows row by row, so a word listed twice in one level also counts as repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var rows = 0;
        var repeated = 0;
        var sevenRows = 0;
        var sevenLong = 0;
        var answerSets = new List<HashSet<string>>();
        foreach (var (number, data) in levels)
        {
            var answers = data.Answers.Select(a => a.Word).ToHashSet(StringComparer.Ordinal);
            var taken = new HashSet<string>(answers.Concat(data.Extras), StringComparer.Ordinal);
            var letters = string.Concat(data.Chars);
            // LetterBag throws on a letter outside the alphabet, so a level with such a wheel
            // skips this check instead of ending the run.
            if (letters.All(Letters.Alphabet.Contains))
            {
                var wheel = new LetterBag(letters);
                foreach (var (w, bag) in everyday)
                    if (w.Length <= letters.Length && !taken.Contains(w) && wheel.Contains(bag)) refused.Add((number, w));
            }
            var fresh = new List<string>();
            if (letters.All(Letters.Alphabet.Contains))
            {
                var wheel = new LetterBag(letters);
                // Must run before the row loop adds this level's answers to seen. It draws on
                // Common, not Everyday, because inflected verb forms are everyday words that may
                // not be rows.
                fresh = [.. rowWords.Where(r => r.Word.Length <= letters.Length && !seen.Contains(r.Word) && !answers.Contains(r.Word) && wheel.Contains(r.Bag)).Select(r => r.Word)];
            }
            foreach (var a in data.Answers.Select(a => a.Word))
            {
                rows++;
                if (!seen.Add(a))
                {
                    repeated++;
                    // A key word is the story's: it may come back when the wheel has no fresh key word.
                    var key = data.Answers.Any(x => x.Word == a && x.IsPurple);
                    // Only a fresh word of the same length makes a repeat needless: a repeated
                    // four-letter row is not charged when the wheel's only fresh word has five
                    // letters.
                    if (!key && fresh.Any(f => f.Length == a.Length)) needless.Add((number, a));
                }
                if (lexicon.IsMisspelled(a)) misspelled.Add((number, a));
                if (lexicon.IsVerbForm(a)) verbRows.Add((number, a));
                // A seven-letter board with rows of 7, 5, 5, 4 and 3 letters adds 5 to the first
                // count and 3 to the second.
                if (data.Chars.Count == 7) { sevenRows++; if (a.Length >= 5) sevenLong++; }
            }
            // Covers extras as well as rows, unlike the misspelling and verb-form checks, and
            // counts a word once per level.
            blocked.AddRange(taken.Where(lexicon.IsBlocked).Select(w => (number, w)));
            answerSets.Add(answers);
        }
        var pairs = 0;
        // Starting j after i counts each pair once: three levels with the same four answers make
        // three pairs.
        for (var i = 0; i < answerSets.Count; i++)
            for (var j = i + 1; j < answerSets.Count; j++)
                if (answerSets[i].Count(answerSets[j].Contains) >= 4) pairs++;
        return new Figures
        {
            Levels = levels.Count, Rows = rows, RepeatedRows = repeated, Refused = refused, Misspelled = misspelled,
            Blocked = blocked, VerbFormRows = verbRows, NeedlessRepeats = needless, PairsSharingFour = pairs, SevenLetterBoards = (sevenRows, sevenLong),
        };
    }

    public string Report()
    {
        var sb = new StringBuilder();
        // Refused has an entry per word and level, so one word refused in three levels is three
        // entries but one distinct word.
        var refusedWords = Refused.Select(r => r.Word).Distinct().Count();
        var refusedLevels = Refused.Select(r => r.Level).Distinct().Count();
        sb.Append($"refused everyday words: {Refused.Count} ({refusedWords} words in {refusedLevels} levels)\n");
        sb.Append($"repeated rows (rows seen in an earlier level): {RepeatedRows} of {Rows}, {RepeatedShare:P1}\n");
        sb.Append($"misspelled or blocked words: {Misspelled.Count + Blocked.Count} ({Misspelled.Count} misspelled rows, {Blocked.Count} blocked words)\n");
        sb.Append($"rows that are inflected verb forms (the verb rule makes them extras): {VerbFormRows.Count}\n");
        sb.Append($"rows repeated although the wheel had a fresh everyday word of their length: {NeedlessRepeats.Count}\n");
        sb.Append($"pairs of levels sharing 4 answers or more: {PairsSharingFour}\n");
        // With no such rows the share would be 0/0, so the line is left out.
        if (SevenLetterBoards.Rows > 0)
            sb.Append($"rows of 5 letters or more on the 7-letter boards: {SevenLetterBoards.Long} of {SevenLetterBoards.Rows}, {SevenLetterBoards.Long / (double)SevenLetterBoards.Rows:P1}\n");
        void List(string what, List<(int Level, string Word)> items)
        {
            if (items.Count == 0) return;
            // Most frequent words come first and ties go in ordinal order, which keeps the output
            // stable between runs. The cap is 120 distinct words, not entries.
            var byWord = items.GroupBy(i => i.Word).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => g.Count() == 1 ? $"{g.Key} (level {g.First().Level})" : $"{g.Key} ({g.Count()} levels)").Take(120);
            sb.Append($"  {what}: {string.Join(' ', byWord)}\n");
        }
        List("refused", Refused);
        List("misspelled", Misspelled);
        List("blocked", Blocked);
        List("verb-form rows", VerbFormRows);
        List("needless repeats", NeedlessRepeats);
        return sb.ToString();
    }

    /// <summary>Writes each figure that misses its mark; false when any does.</summary>
    public bool Pass(TextWriter output)
    {
        var ok = true;
        // Records the failure without returning, so one run shows all the figures that miss.
        void Fail(string why) { ok = false; output.WriteLine($"FAILED: {why}"); }
        if (Refused.Count > 0) Fail($"{Refused.Count} everyday words fit a wheel but are neither an answer nor an extra, e.g. {string.Join(' ', Refused.Take(10).Select(r => $"{r.Word} (level {r.Level})"))}");
        if (RepeatedShare >= MaxRepeatedShare) Fail($"{RepeatedShare:P1} of the rows repeat an earlier level's answer (at most {MaxRepeatedShare:P0})");
        if (Misspelled.Count > 0) Fail($"rows whose standard spelling needs a mark: {string.Join(' ', Misspelled.Select(m => $"{m.Word} (level {m.Level})"))}");
        if (NeedlessRepeats.Count > 0) Fail($"rows repeated while the wheel had a fresh everyday word of their length: {string.Join(' ', NeedlessRepeats.Select(m => $"{m.Word} (level {m.Level})"))}");
        if (VerbFormRows.Count > 0) Fail($"rows that are inflected verb forms: {string.Join(' ', VerbFormRows.Select(m => $"{m.Word} (level {m.Level})"))}");
        if (Blocked.Count > 0) Fail($"blocked words: {string.Join(' ', Blocked.Select(m => $"{m.Word} (level {m.Level})"))}");
        return ok;
    }
}
