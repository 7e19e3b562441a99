namespace Darvolinek.LevelMaker;

/// <summary>
/// Makes the levels one after another along the curve. Each level starts from a seed word whose letters
/// are the wheel, so every wheel letter is needed by some answer; the everyday words that fit the wheel are the
/// candidate rows, and every other real word that fits is an extra. A word a player has already solved comes
/// back as a row only when the wheel has no fresh everyday word left to offer.
/// </summary>
public sealed class Generator
{
    // A word that has been a row this many times is only an extra word from then on.
    public const int MaxUsesOfAnAnswer = 3;

    // What a board costs, in places of the everyday list (a row's mean place is the base): a row a player
    // has solved before, a row short of the curve's target, and a long row the board lacks.
    private const double RepeatCost = 260;
    private const double ShortRowCost = 400;
    private const double MissingLongRowCost = 220;

    // Share of a board's rows (past the seed) wanted at each length, longest first, by wheel size: late
    // boards should not be a heap of three- and four-letter words around one long one.
    private static readonly Dictionary<int, double[]> LengthShares = new()
    {
        [3] = [1.0],
        [4] = [0.4, 0.6],
        [5] = [0.15, 0.4, 0.45],
        [6] = [0.1, 0.35, 0.35, 0.2],
        [7] = [0.08, 0.25, 0.35, 0.2, 0.12],
    };

    private readonly Lexicon _lexicon;
    private readonly Random _random;
    private readonly Dictionary<string, int> _uses = new(StringComparer.Ordinal);
    private readonly HashSet<string> _usedLetterSets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _usedKeyWords = new(StringComparer.Ordinal);
    private readonly List<(string Word, LetterBag Bag)> _rowWords;
    private readonly List<(string Word, LetterBag Bag)> _extraPool;
    private readonly Dictionary<string, List<string>> _fitting = new(StringComparer.Ordinal);

    public Generator(Lexicon lexicon, int seed)
    {
        _lexicon = lexicon;
        _random = new Random(seed);
        _rowWords = [.. lexicon.Common.Where(Lexicon.IsPlayable).Select(w => (w, new LetterBag(w)))];
        _extraPool = [.. lexicon.ExtraPool.Select(w => (w, new LetterBag(w)))];
    }

    private sealed record Choice(string Seed, List<string> Answers, double Score);

    /// <summary>Wheels another generator has made already (the main path's, for the daily puzzles): none of
    /// their letter sets is made again.</summary>
    public void Exclude(IEnumerable<string> letterSets)
    {
        foreach (var set in letterSets) _usedLetterSets.Add(set);
    }

    public Level Make(Place place) =>
        _lexicon.FirstLevels.TryGetValue(place.Number, out var made) ? Take(place, made)
        // A key word is the story's, so each should be new; only when no wheel offers a fresh one may a
        // key word come back.
        : TryMake(place, freshKeyWord: true) ?? TryMake(place, freshKeyWord: false)
        ?? throw new InvalidOperationException($"level {place.Number}: no seed word of {place.Letters} letters gives {place.MinRows} rows or more");

    /// <summary>A level made by hand, as it stands; the words it uses count as used like any other level's.</summary>
    private Level Take(Place place, Lexicon.HandMade made)
    {
        _usedLetterSets.Add(Letters.SortedLetters(new string([.. made.Wheel])));
        foreach (var a in made.Answers)
        {
            _uses[a.Word] = _uses.GetValueOrDefault(a.Word) + 1;
            if (a.IsPurple) _usedKeyWords.Add(a.Word);
        }
        return new Level(place, made.Wheel, made.Answers, Extras(new string([.. made.Wheel]), made.Answers.Select(a => a.Word)));
    }

    private List<string> Extras(string letters, IEnumerable<string> answers)
    {
        var wheel = new LetterBag(letters);
        var answerSet = new HashSet<string>(answers, StringComparer.Ordinal);
        return _extraPool
            .Where(e => e.Word.Length <= letters.Length && !answerSet.Contains(e.Word) && wheel.Contains(e.Bag))
            .Select(e => e.Word)
            .OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal)
            .ToList();
    }

    private Level? TryMake(Place place, bool freshKeyWord)
    {
        Choice? best = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (seed, bag) in _rowWords)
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

        return new Level(place, Scramble(best.Seed, best.Answers), answers, Extras(best.Seed, best.Answers));
    }

    private Choice? Evaluate(Place place, string seed, LetterBag bag, bool freshKeyWord)
    {
        if (_uses.GetValueOrDefault(seed) >= MaxUsesOfAnAnswer) return null;
        var set = Letters.SortedLetters(seed);
        if (!_fitting.TryGetValue(set, out var fitting))
        {
            fitting = [.. _rowWords.Where(c => c.Word.Length <= seed.Length && bag.Contains(c.Bag)).Select(c => c.Word)];
            _fitting[set] = fitting;
        }
        var candidates = fitting.Where(w => w != seed && _uses.GetValueOrDefault(w) < MaxUsesOfAnAnswer).ToList();
        var fresh = candidates.Where(w => !_uses.ContainsKey(w)).ToList();

        var answers = new List<string> { seed };
        // A fresh word of this length that the board has not taken, even one it could not take (a row of
        // its family is there already): while one is left, no solved word of that length comes back.
        bool FreshLeft(int length) => fresh.Any(w => w.Length == length && !answers.Contains(w));
        var maxFamilies = place.Letters >= 6 ? 2 : 1;
        bool TryAdd(string w)
        {
            if (answers.Count >= place.TargetRows || answers.Contains(w)) return false;
            if (FamilyPairs(answers, w) + FamilyPairs(answers) > maxFamilies) return false;
            answers.Add(w);
            return true;
        }

        if (place.CarriesKeyWord && ChooseKeyWord(answers, freshKeyWord) is null)
        {
            var key = candidates.Where(w => _lexicon.KeyWords.Contains(w) && !(freshKeyWord && _usedKeyWords.Contains(w)))
                .OrderBy(w => _uses.ContainsKey(w)).ThenByDescending(w => w.Length).ThenBy(w => _lexicon.Rank(w)).FirstOrDefault();
            if (key is null) return null;
            answers.Add(key);
        }

        // Fresh words first, by the lengths the board wants; then any fresh word; a solved word last, and only
        // when the wheel has no fresh word of its length.
        var shares = LengthShares[place.Letters];
        var wantedLong = 0;
        for (var i = 0; i < shares.Length; i++)
        {
            var length = place.Letters - i;
            var quota = (int)Math.Round((place.TargetRows - 1) * shares[i], MidpointRounding.AwayFromZero);
            if (length >= 5) wantedLong += quota;
            var have = answers.Count(a => a.Length == length) - (length == place.Letters ? 1 : 0);
            foreach (var w in fresh.Where(w => w.Length == length))
            {
                if (have >= quota) break;
                if (TryAdd(w)) have++;
            }
            // A long row is worth a repeat once the wheel has no fresh word of its length left.
            if (length < 5 || FreshLeft(length)) continue;
            foreach (var w in candidates.Where(w => w.Length == length && _uses.ContainsKey(w)).OrderBy(w => _uses[w]).ThenBy(w => _lexicon.Rank(w)))
            {
                if (have >= quota) break;
                if (TryAdd(w)) have++;
            }
        }
        foreach (var w in fresh.OrderByDescending(w => w.Length).ThenBy(w => _lexicon.Rank(w))) TryAdd(w);
        foreach (var w in candidates.Where(w => _uses.ContainsKey(w)).OrderBy(w => _uses[w]).ThenBy(w => _lexicon.Rank(w)))
            if (!FreshLeft(w.Length)) TryAdd(w);

        if (answers.Count < place.MinRows || answers.Count > place.MaxRows) return null;
        if (place.CarriesKeyWord && ChooseKeyWord(answers, freshKeyWord) is null) return null;

        var repeats = answers.Count(_uses.ContainsKey);
        var longRows = answers.Skip(1).Count(a => a.Length >= 5);
        // The seed counts twice in the mean place: it is the level's face. A little noise keeps seasons from
        // all reaching for the same handful of letters.
        var score = (answers.Sum(Rank) + Rank(seed)) / (answers.Count + 1)
            + repeats * RepeatCost
            + (place.TargetRows - answers.Count) * ShortRowCost
            + Math.Max(0, wantedLong - longRows) * MissingLongRowCost
            + _random.NextDouble() * 60;
        return new Choice(seed, answers, score);
    }

    private double Rank(string w) => _lexicon.Rank(w) ?? 10_000;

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
