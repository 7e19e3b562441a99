namespace Darvolinek.LevelMaker;

/// <summary>
/// Makes the levels one after another along the curve. Each level starts from a seed word whose letters
/// are the wheel, so every wheel letter is needed by some answer; every common word that fits the wheel is a
/// candidate row and the most common of them become the rows; the other real words that fit are extras.
/// </summary>
public sealed class Generator
{
    // A word that has been a row this many times is only an extra word from then on.
    public const int MaxUsesOfAnAnswer = 3;

    // Cost, in places of the common list, of using an answer again: a fresh word is preferred to a
    // reused one unless the reused one is far more common.
    private const double ReusePenalty = 350;

    private readonly Lexicon _lexicon;
    private readonly Random _random;
    private readonly Dictionary<string, int> _uses = new(StringComparer.Ordinal);
    private readonly HashSet<string> _usedLetterSets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _usedKeyWords = new(StringComparer.Ordinal);
    private readonly List<(string Word, LetterBag Bag)> _commonPlayable;
    private readonly List<(string Word, LetterBag Bag)> _extraPool;
    private readonly Dictionary<string, List<string>> _fitting = new(StringComparer.Ordinal);

    public Generator(Lexicon lexicon, int seed)
    {
        _lexicon = lexicon;
        _random = new Random(seed);
        _commonPlayable = [.. lexicon.Common.Where(Lexicon.IsPlayable).Select(w => (w, new LetterBag(w)))];
        _extraPool = [.. lexicon.ExtraPool.Select(w => (w, new LetterBag(w)))];
    }

    private sealed record Choice(string Seed, List<string> Answers, double Score);

    public Level Make(Place place) =>
        // A key word is the story's, so each should be new; only when no wheel offers a fresh one may a
        // key word come back.
        TryMake(place, freshKeyWord: true) ?? TryMake(place, freshKeyWord: false)
        ?? throw new InvalidOperationException($"level {place.Number}: no seed word of {place.Letters} letters gives {place.MinRows} rows or more");

    private Level? TryMake(Place place, bool freshKeyWord)
    {
        Choice? best = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (seed, bag) in _commonPlayable)
        {
            if (seed.Length != place.Letters) continue;
            var set = Letters.SortedLetters(seed);
            if (_usedLetterSets.Contains(set) || !seen.Add(set)) continue;
            var choice = Evaluate(place, seed, bag, freshKeyWord);
            if (choice is not null && (best is null || choice.Score < best.Score)) best = choice;
        }
        if (best is null) return null;

        _usedLetterSets.Add(Letters.SortedLetters(best.Seed));
        foreach (var w in best.Answers) _uses[w] = _uses.GetValueOrDefault(w) + 1;

        var purple = place.CarriesKeyWord ? ChooseKeyWord(best.Answers, freshKeyWord) : null;
        if (purple is not null) _usedKeyWords.Add(purple);
        var answers = best.Answers
            .OrderBy(w => w.Length).ThenBy(w => _lexicon.Rank(w))
            .Select(w => new Answer(w, w == purple)).ToList();

        var wheel = new LetterBag(best.Seed);
        var answerSet = new HashSet<string>(best.Answers, StringComparer.Ordinal);
        var extras = _extraPool
            .Where(e => e.Word.Length <= best.Seed.Length && !answerSet.Contains(e.Word) && wheel.Contains(e.Bag))
            .Select(e => e.Word)
            .OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal)
            .ToList();

        return new Level(place, Scramble(best.Seed, best.Answers), answers, extras);
    }

    private Choice? Evaluate(Place place, string seed, LetterBag bag, bool freshKeyWord)
    {
        if (_uses.GetValueOrDefault(seed) >= MaxUsesOfAnAnswer) return null;
        var set = Letters.SortedLetters(seed);
        if (!_fitting.TryGetValue(set, out var fitting))
        {
            fitting = [.. _commonPlayable.Where(c => c.Word.Length <= seed.Length && bag.Contains(c.Bag)).Select(c => c.Word)];
            _fitting[set] = fitting;
        }

        // Candidates by how common they are, a used word counting as if it were further down the list.
        var ordered = fitting
            .Where(w => w != seed && _uses.GetValueOrDefault(w) < MaxUsesOfAnAnswer)
            .OrderBy(EffectiveRank).ThenBy(w => _lexicon.Rank(w))
            .ToList();

        var answers = new List<string> { seed };
        var maxFamilies = place.Letters >= 6 ? 2 : 1;
        foreach (var w in ordered)
        {
            if (answers.Count >= place.TargetRows) break;
            if (FamilyPairs(answers, w) + FamilyPairs(answers) > maxFamilies) continue;
            answers.Add(w);
        }
        if (answers.Count < place.MinRows || answers.Count > place.MaxRows) return null;
        if (place.CarriesKeyWord && ChooseKeyWord(answers, freshKeyWord) is null) return null;

        // Mean place of the rows in the common list (the seed counts twice: it is the level's face),
        // a row short of the target costs as much as a far rarer word, and a little noise keeps
        // seasons from all reaching for the same handful of letters.
        var score = (answers.Sum(EffectiveRank) + EffectiveRank(seed)) / (answers.Count + 1)
            + (place.TargetRows - answers.Count) * 400
            + _random.NextDouble() * 60;
        return new Choice(seed, answers, score);
    }

    private double EffectiveRank(string w) => (_lexicon.Rank(w) ?? 10_000) + _uses.GetValueOrDefault(w) * ReusePenalty;

    /// <summary>
    /// Pairs of rows where one is the other with a short ending (رفت, رفتن; درخت, درختان): a few are
    /// natural, a board full of them feels like a conjugation table.
    /// </summary>
    private static int FamilyPairs(List<string> answers, string candidate) =>
        answers.Count(a => IsFamily(a, candidate) || IsFamily(candidate, a));

    private static int FamilyPairs(List<string> answers)
    {
        var n = 0;
        for (var i = 0; i < answers.Count; i++)
            for (var j = 0; j < answers.Count; j++)
                if (i != j && IsFamily(answers[i], answers[j])) n++;
        return n;
    }

    private static bool IsFamily(string stem, string word) =>
        word.Length > stem.Length && word.Length - stem.Length <= 2 && word.StartsWith(stem, StringComparison.Ordinal);

    private string? ChooseKeyWord(List<string> answers, bool fresh) =>
        answers.Where(w => _lexicon.KeyWords.Contains(w) && !(fresh && _usedKeyWords.Contains(w)))
            .OrderByDescending(w => w.Length).ThenBy(w => _lexicon.Rank(w))
            .FirstOrDefault();

    /// <summary>The seed's letters in a random order that does not already spell a row in reading order.</summary>
    private List<char> Scramble(string seed, List<string> answers)
    {
        var letters = seed.ToCharArray();
        for (var attempt = 0; ; attempt++)
        {
            for (var i = letters.Length - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (letters[i], letters[j]) = (letters[j], letters[i]);
            }
            var text = new string(letters);
            var spellsAnswer = answers.Any(a => text.Contains(a, StringComparison.Ordinal));
            if (!spellsAnswer || attempt >= 50) return [.. letters];
        }
    }
}
