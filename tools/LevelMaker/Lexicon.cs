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

    /// <summary>Common words in the list's order, blocked ones left out, each once.</summary>
    public IReadOnlyList<string> Common { get; }

    /// <summary>Words that may be accepted as extra words: the common list and the words every dictionary knows.</summary>
    public IReadOnlyList<string> ExtraPool { get; }

    public HashSet<string> KeyWords { get; }

    public IReadOnlyList<string> Notes { get; }

    public Lexicon(IReadOnlyList<string> commonRaw, IReadOnlyList<string> blockedLines, IReadOnlyList<string> keyWords,
        IReadOnlyList<(string Name, HashSet<string> Words)> dictionaries)
    {
        var notes = new List<string>();
        foreach (var line in blockedLines)
        {
            if (line.EndsWith('*')) _blockedStems.Add(line[..^1]);
            else _blockedExact.Add(line);
        }

        var common = new List<string>();
        var blockedCommon = new List<string>();
        foreach (var w in commonRaw)
        {
            if (_rank.ContainsKey(w)) continue;
            if (IsBlocked(w)) { blockedCommon.Add(w); continue; }
            _rank[w] = common.Count;
            common.Add(w);
        }
        Common = common;
        if (blockedCommon.Count > 0)
            notes.Add($"common words left out because the blocked list holds them: {string.Join(' ', blockedCommon)}");

        KeyWords = new HashSet<string>(keyWords.Where(_rank.ContainsKey), StringComparer.Ordinal);
        var strayKeys = keyWords.Where(k => !_rank.ContainsKey(k)).ToList();
        if (strayKeys.Count > 0) notes.Add($"key words not in the common list (never used): {string.Join(' ', strayKeys)}");

        foreach (var (name, words) in dictionaries)
        {
            var found = common.Count(words.Contains);
            notes.Add($"{name}: {words.Count} words; knows {found} of the {common.Count} common words");
        }
        if (dictionaries.Count > 0)
        {
            var inAny = common.Count(w => dictionaries.Any(d => d.Words.Contains(w)));
            var inAll = common.Count(w => dictionaries.All(d => d.Words.Contains(w)));
            notes.Add($"common words in some dictionary: {inAny}, in every dictionary: {inAll}, in none: {common.Count - inAny}");
            var missing = common.Where(w => !dictionaries.Any(d => d.Words.Contains(w))).ToList();
            if (missing.Count > 0) notes.Add($"common words no dictionary knows (kept, checked by hand): {string.Join(' ', missing)}");
        }

        // A dictionary word is an extra only when every dictionary given agrees on it: each list alone holds
        // plenty of odd forms and typos, and few of them survive in all.
        var pool = new HashSet<string>(common.Where(IsPlayable), StringComparer.Ordinal);
        if (dictionaries.Count > 0)
        {
            var smallest = dictionaries.MinBy(d => d.Words.Count).Words;
            var agreed = new HashSet<string>(smallest.Where(w => dictionaries.All(d => d.Words.Contains(w))), StringComparer.Ordinal);
            agreed.UnionWith(common);
            var inflected = 0;
            foreach (var w in agreed)
            {
                if (!IsPlayable(w) || IsBlocked(w) || pool.Contains(w)) continue;
                if (IsInflectedForm(w, agreed)) { inflected++; continue; }
                pool.Add(w);
            }
            notes.Add($"dictionary words left out of the extras as inflected forms of another word: {inflected}");
        }
        else notes.Add("no dictionary given: extra words come from the common list alone");
        ExtraPool = [.. pool.Order(StringComparer.Ordinal)];
        Notes = notes;
    }

    // Endings that turn a word into a form the dictionaries list separately: "my/your/his", the personal
    // endings of verbs, and the plural -ها, which standard spelling writes after a zero-width non-joiner
    // (so کتاب‌ها, never کتابها).
    private static readonly string[] FormEndings =
    [
        "م", "ت", "ش", "مان", "تان", "شان", "ام", "ات", "اش", "یم", "ید", "ند",
        "ها", "های", "هایی", "هایم", "هایت", "هایش", "هایمان", "هایتان", "هایشان", "هاست",
    ];

    /// <summary>
    /// Whether a dictionary word is only a form of another word (کتابم, خوردید, درختها, میرود): real, but
    /// not what a player thinks of as a word of its own, and the dictionaries hold them by the thousand.
    /// </summary>
    private static bool IsInflectedForm(string w, HashSet<string> words)
    {
        foreach (var e in FormEndings)
            if (w.Length > e.Length + 1 && w.EndsWith(e, StringComparison.Ordinal) && words.Contains(w[..^e.Length])) return true;
        // The present tense is written می‌ + stem with a non-joiner; joined up, it is a misspelling.
        if (w.Length > 3 && w.StartsWith("می", StringComparison.Ordinal) && words.Contains(w[2..])) return true;
        return w.Contains("ها", StringComparison.Ordinal) && w.Length > 3 && words.Contains(w[..w.IndexOf("ها", StringComparison.Ordinal)]);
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
