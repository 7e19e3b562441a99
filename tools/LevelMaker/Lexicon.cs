namespace Darvolinek.LevelMaker;

/// <summary>Every word list the levels are made from, brought to the game's spelling and checked against each other.</summary>
public sealed class Lexicon
{
    public const int MinWordLength = 3;
    public const int MaxWordLength = 7;

    // Endings that a '*' line of the blocked list also blocks: plural, possessive and personal endings,
    // the indefinite or adjective -ی and the comparative. Kept to whole endings that cannot turn a blocked
    // stem into an innocent word of the common list (the tool reports any such clash).
    private static readonly string[] InflectionEndings =
    [
        "ها", "های", "هایی", "هایم", "هایت", "هایش", "هایمان", "هایتان", "هایشان",
        "ان", "ی", "یی", "ای", "م", "ت", "ش", "ام", "ات", "اش", "مان", "تان", "شان",
        "یم", "ید", "ند", "ست", "تر", "ترین",
    ];

    private readonly Dictionary<string, int> _rank = new(StringComparer.Ordinal);
    private readonly HashSet<string> _blockedExact = new(StringComparer.Ordinal);
    private readonly List<string> _blockedStems = [];
    private readonly HashSet<string> _marked;
    private readonly List<string> _dropped = [];
    private readonly HashSet<string> _verbForms;

    /// <summary>Dictionary words the inflection filter left out, for whoever keeps the real-word list.</summary>
    public IReadOnlyList<string> Dropped => _dropped;

    /// <summary>
    /// The words a row may be made of, most common first: the everyday list less blocked words, words whose
    /// standard spelling needs a mark the wheel lacks, and inflected verb forms (those are extras).
    /// </summary>
    public IReadOnlyList<string> Common { get; }

    /// <summary>
    /// Every everyday word: the everyday list and the forms of its verbs, less blocked words and the joined-up
    /// present forms the verb rule keeps out. A wheel that can spell one must take it as an answer or an extra.
    /// </summary>
    public IReadOnlySet<string> Everyday { get; }

    /// <summary>Words that may be accepted as extra words: every everyday word, our real-word list, and the words every dictionary knows.</summary>
    public IReadOnlyList<string> ExtraPool { get; }

    public HashSet<string> KeyWords { get; }

    /// <summary>A teaching level made by hand: its wheel in order and its rows in the level's order.</summary>
    public sealed record HandMade(IReadOnlyList<char> Wheel, IReadOnlyList<Answer> Answers);

    /// <summary>The teaching levels made by hand, by level number.</summary>
    public IReadOnlyDictionary<int, HandMade> FirstLevels { get; }

    public IReadOnlyList<string> Notes { get; }

    /// <summary>Our own lists, read from their folder: everything the levels are made from except the dictionaries.</summary>
    public sealed record Lists(IReadOnlyList<string> Common, IReadOnlyList<string> Blocked, IReadOnlyList<string> KeyWords,
        IReadOnlyList<string> RealWords, IReadOnlyList<string> Marked, Verbs Verbs, IReadOnlyDictionary<int, HandMade> FirstLevels)
    {
        public static Lists Read(string folder, List<string> rejected)
        {
            var blocked = File.ReadLines(Path.Combine(folder, "blocked.txt"), System.Text.Encoding.UTF8)
                .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0)
                .Select(l => l.EndsWith('*') ? Letters.Normalize(l[..^1]) is { } s ? s + "*" : null : Letters.Normalize(l))
                .OfType<string>().ToList();
            return new Lists(
                WordSources.ReadOwnList(Path.Combine(folder, "common.txt"), rejected),
                blocked,
                WordSources.ReadOwnList(Path.Combine(folder, "keywords.txt"), rejected),
                WordSources.ReadOwnList(Path.Combine(folder, "real.txt"), rejected),
                WordSources.ReadOwnList(Path.Combine(folder, "marked.txt"), rejected),
                Verbs.Read(Path.Combine(folder, "verbs.txt"), rejected),
                ReadFirstLevels(Path.Combine(folder, "first-levels.txt"), rejected));
        }

        /// <summary>"N w h e e l | row row* row" a line; a line the wheel cannot hold is rejected whole.</summary>
        private static Dictionary<int, HandMade> ReadFirstLevels(string path, List<string> rejected)
        {
            var levels = new Dictionary<int, HandMade>();
            foreach (var line in File.ReadLines(path, System.Text.Encoding.UTF8))
            {
                var text = line.Split('#')[0].Trim();
                if (text.Length == 0) continue;
                var halves = text.Split('|');
                var head = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var wheel = head.Skip(1).Select(Letters.Normalize).ToList();
                var rows = halves.Length == 2 ? halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
                var answers = rows.Select(r => Letters.Normalize(r.TrimEnd('*')) is { } w ? new Answer(w, r.EndsWith('*')) : null).ToList();
                if (halves.Length != 2 || !int.TryParse(head[0], out var number) || wheel.Any(c => c is not { Length: 1 })
                    || answers.Count == 0 || answers.Any(a => a is null) || levels.ContainsKey(number))
                {
                    rejected.Add(text);
                    continue;
                }
                levels[number] = new HandMade([.. wheel.Select(c => c![0])], [.. answers.OfType<Answer>()]);
            }
            return levels;
        }
    }

    /// <summary>A dictionary's words in the game's spelling, and the plain spellings of its words that need a mark.</summary>
    public sealed record Dictionary(string Name, HashSet<string> Words, HashSet<string> Marked);

    public Lexicon(Lists lists, IReadOnlyList<Dictionary> dictionaries)
    {
        var notes = new List<string>();
        foreach (var line in lists.Blocked)
        {
            if (line.EndsWith('*')) _blockedStems.Add(line[..^1]);
            else _blockedExact.Add(line);
        }
        _marked = new HashSet<string>(lists.Marked, StringComparer.Ordinal);
        var verbs = lists.Verbs;
        var real = new HashSet<string>(lists.RealWords, StringComparer.Ordinal);
        _verbForms = new HashSet<string>(verbs.Inflected.Where(w => !real.Contains(w)), StringComparer.Ordinal);

        var common = new List<string>();
        var blockedCommon = new List<string>();
        var verbForms = new List<string>();
        var joinedPresent = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in lists.Common)
        {
            if (!seen.Add(w)) continue;
            if (IsBlocked(w)) { blockedCommon.Add(w); continue; }
            if (verbs.JoinedPresent.Contains(w) && !real.Contains(w)) { joinedPresent.Add(w); continue; }
            if (IsMisspelled(w)) continue;
            if (verbs.Inflected.Contains(w) && !real.Contains(w)) { verbForms.Add(w); continue; }
            _rank[w] = common.Count;
            common.Add(w);
        }
        Common = common;
        if (blockedCommon.Count > 0)
            notes.Add($"everyday words left out because the blocked list holds them: {string.Join(' ', blockedCommon)}");
        if (verbForms.Count > 0)
            notes.Add($"everyday-list words that are inflected verb forms (extras only; the verb list makes them): {string.Join(' ', verbForms)}");
        if (joinedPresent.Count > 0)
            notes.Add($"everyday-list words that are joined-up می forms (kept out): {string.Join(' ', joinedPresent)}");

        var everyday = new HashSet<string>(seen.Where(w => !joinedPresent.Contains(w)), StringComparer.Ordinal);
        everyday.UnionWith(verbs.Forms.Keys);
        everyday.RemoveWhere(w => IsBlocked(w) || !IsPlayable(w));
        Everyday = everyday;

        FirstLevels = lists.FirstLevels;
        var handWords = lists.FirstLevels.Values.SelectMany(l => l.Answers).Select(a => a.Word).Where(w => !_rank.ContainsKey(w)).Distinct().ToList();
        if (handWords.Count > 0) notes.Add($"rows of the hand-made levels that are not everyday rows (fix them): {string.Join(' ', handWords)}");
        KeyWords = new HashSet<string>(lists.KeyWords.Where(_rank.ContainsKey), StringComparer.Ordinal);
        var strayKeys = lists.KeyWords.Where(k => !_rank.ContainsKey(k)).ToList();
        if (strayKeys.Count > 0) notes.Add($"key words not in the everyday list (never used): {string.Join(' ', strayKeys)}");

        var ownWords = new HashSet<string>(lists.Common, StringComparer.Ordinal);
        ownWords.UnionWith(lists.RealWords);
        foreach (var d in dictionaries)
        {
            var found = ownWords.Count(d.Words.Contains);
            notes.Add($"{d.Name}: {d.Words.Count} words; knows {found} of the {ownWords.Count} words of our everyday and real-word lists");
        }
        if (dictionaries.Count > 0)
        {
            var inAll = ownWords.Count(w => dictionaries.All(d => d.Words.Contains(w)));
            var missing = ownWords.Where(w => !dictionaries.Any(d => d.Words.Contains(w))).Order(StringComparer.Ordinal).ToList();
            var inOne = ownWords.Count - inAll - missing.Count;
            notes.Add($"our words in every dictionary: {inAll}, in one only: {inOne}, in none: {missing.Count}");
            if (missing.Count > 0) notes.Add($"our words no dictionary knows (kept, checked by hand): {string.Join(' ', missing)}");
            // A dictionary that writes one of our rows with a hamza or a non-joiner: the row must go to marked.txt
            // unless its plain spelling is standard too (the dictionary then lists it plain as well).
            var marked = common.Where(w => dictionaries.Any(d => d.Marked.Contains(w)) && !dictionaries.All(d => d.Words.Contains(w)))
                .ToList();
            if (marked.Count > 0) notes.Add($"everyday words a dictionary writes with a hamza or a non-joiner (check them): {string.Join(' ', marked)}");
        }

        // A dictionary word is an extra only when every dictionary given agrees on it: each list alone holds
        // plenty of odd forms and typos, and few of them survive in all.
        var pool = new HashSet<string>(everyday, StringComparer.Ordinal);
        foreach (var w in real) if (IsPlayable(w) && !IsBlocked(w)) pool.Add(w);
        if (dictionaries.Count > 0)
        {
            var smallest = dictionaries.MinBy(d => d.Words.Count)!.Words;
            var agreed = new HashSet<string>(smallest.Where(w => dictionaries.All(d => d.Words.Contains(w))), StringComparer.Ordinal);
            agreed.UnionWith(ownWords);
            var inflected = 0;
            var byEnding = new List<string>();
            foreach (var w in agreed)
            {
                if (IsPlayable(w) && IsBlocked(w) && !_blockedExact.Contains(w) && !_blockedStems.Contains(w)) byEnding.Add(w);
                if (!IsPlayable(w) || IsBlocked(w) || pool.Contains(w) || verbs.JoinedPresent.Contains(w)) continue;
                if (IsInflectedForm(w, agreed)) { inflected++; _dropped.Add(w); continue; }
                pool.Add(w);
            }
            notes.Add($"dictionary words left out of the extras as inflected forms of another word: {inflected}");
            // A blocked stem with an ending can spell an innocent word (ملا + یم = ملایم): worth a look.
            if (byEnding.Count > 0) notes.Add($"dictionary words blocked as a blocked stem with an ending (check them): {string.Join(' ', byEnding.Order(StringComparer.Ordinal))}");
        }
        else notes.Add("no dictionary given: extra words come from our own lists alone");
        ExtraPool = [.. pool.Order(StringComparer.Ordinal)];
        Notes = notes;
    }

    /// <summary>
    /// A plain-letter spelling of a word whose standard form needs a hamza or a non-joiner (مامور, آنها): a
    /// player may type it and have it counted as an extra, but the game never shows it as a row.
    /// </summary>
    public bool IsMisspelled(string w) => _marked.Contains(w);

    /// <summary>A verb form with a personal ending or a prefix (رفتم, نرفت, برو): a word of the game, but an extra, never a row.</summary>
    public bool IsVerbForm(string w) => _verbForms.Contains(w);

    // Endings that turn a word into a form the dictionaries list separately: "my/your/his", the personal
    // endings of verbs, and the plural -ها, which standard spelling writes after a zero-width non-joiner
    // (so کتاب‌ها, never کتابها).
    private static readonly string[] FormEndings =
    [
        "م", "ت", "ش", "مان", "تان", "شان", "ام", "ات", "اش", "یم", "ید", "ند",
        "ها", "های", "هایی", "هایم", "هایت", "هایش", "هایمان", "هایتان", "هایشان", "هاست",
    ];

    private static readonly string[] PersonalEndings = ["م", "ی", "یم", "ید", "ند"];

    /// <summary>
    /// Whether a dictionary word is only a form of another word (کتابم, درختها, میرود): real, but not what a
    /// player thinks of as a word of its own, and the dictionaries hold them by the thousand. A past-tense form
    /// of a verb the dictionaries know (شنیدم, نگفتند) is a verb form, which the verb rule lets in.
    /// </summary>
    private static bool IsInflectedForm(string w, HashSet<string> words)
    {
        if (IsPastForm(w, words)) return false;
        foreach (var e in FormEndings)
            if (w.Length > e.Length + 1 && w.EndsWith(e, StringComparison.Ordinal) && words.Contains(w[..^e.Length])) return true;
        // The present tense is written می‌ + stem with a non-joiner; joined up, it is a misspelling.
        if (w.Length > 3 && w.StartsWith("می", StringComparison.Ordinal) && words.Contains(w[2..])) return true;
        return w.Contains("ها", StringComparison.Ordinal) && w.Length > 3 && words.Contains(w[..w.IndexOf("ها", StringComparison.Ordinal)]);
    }

    private static bool IsPastForm(string w, HashSet<string> words)
    {
        static bool IsPastStem(string p, HashSet<string> words) =>
            p.Length >= 2 && (p[^1] is 'د' or 'ت') && words.Contains(p + "ن");
        foreach (var e in PersonalEndings)
            if (w.Length > e.Length + 2 && w.EndsWith(e, StringComparison.Ordinal))
            {
                var p = w[..^e.Length];
                if (IsPastStem(p, words) || (p.StartsWith('ن') && IsPastStem(p[1..], words))) return true;
            }
        return w.StartsWith('ن') && IsPastStem(w[1..], words);
    }

    public static bool IsPlayable(string w) => w.Length is >= MinWordLength and <= MaxWordLength;

    /// <summary>Position in the common list (lower is more common), or null for a word outside it.</summary>
    public int? Rank(string w) => _rank.TryGetValue(w, out var r) ? r : null;

    public bool IsBlocked(string w)
    {
        if (_blockedExact.Contains(w)) return true;
        foreach (var stem in _blockedStems)
        {
            if (!w.StartsWith(stem, StringComparison.Ordinal)) continue;
            if (w.Length == stem.Length) return true;
            var rest = w.AsSpan(stem.Length);
            foreach (var e in InflectionEndings)
                if (rest.SequenceEqual(e)) return true;
        }
        return false;
    }
}
