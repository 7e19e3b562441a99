using System.Text;

namespace Darvolinek.LevelMaker;

/// <summary>
/// The one rule the game keeps for verbs, for answers and extra words alike: a verb of our list counts in every
/// simple form that standard spelling writes in one piece (past with its personal endings, negative, participle,
/// subjunctive, imperative). A form that needs the present prefix می‌ or any other non-joiner is never a word of
/// the game, and neither is its joined-up spelling, which is a misspelling.
/// </summary>
public sealed class Verbs
{
    private static readonly string[] Endings = ["م", "ی", "یم", "ید", "ند"];

    /// <summary>Every form the rule lets in, with the verb it belongs to.</summary>
    public IReadOnlyDictionary<string, string> Forms { get; }

    /// <summary>
    /// Forms that carry a personal ending or a prefix (رفتم, نرفت, بروم, برو): real words, but a board of them
    /// reads like a conjugation table, so they are extras; infinitives and past stems stay in the everyday list.
    /// </summary>
    public IReadOnlySet<string> Inflected { get; }

    /// <summary>Joined-up spellings of the forms with می‌: what the rule keeps out (میروم, میخورد).</summary>
    public IReadOnlySet<string> JoinedPresent { get; }

    public Verbs(IEnumerable<(string Infinitive, string Present, bool Bare, bool NoB)> verbs, IEnumerable<string> literalForms)
    {
        var forms = new Dictionary<string, string>(StringComparer.Ordinal);
        var inflected = new HashSet<string>(StringComparer.Ordinal);
        var joined = new HashSet<string>(StringComparer.Ordinal);
        var baseForms = new HashSet<string>(StringComparer.Ordinal);
        void Add(string form, string verb, bool isInflected)
        {
            if (!Lexicon.IsPlayable(form)) return;
            forms.TryAdd(form, verb);
            if (isInflected) inflected.Add(form);
        }

        foreach (var (inf, present, bare, noB) in verbs)
        {
            var past = inf[..^1];
            Add(inf, inf, false);
            Add(past, inf, false);
            Add(past + "ه", inf, false);
            Add(Prefix("ن", past), inf, true);
            Add(Prefix("ن", past) + "ه", inf, true);
            joined.Add("می" + past);
            foreach (var e in Endings)
            {
                joined.Add("می" + past + e);
                Add(past + e, inf, true);
                Add(Prefix("ن", past) + e, inf, true);
            }
            var presentForms = new List<string>();
            foreach (var e in Endings.Append("د")) presentForms.Add(present + e);
            var imperative = Imperative(present);
            if (!noB)
            {
                foreach (var p in presentForms) Add(Prefix("ب", p), inf, true);
                Add(Prefix("ب", imperative), inf, true);
            }
            foreach (var p in presentForms)
            {
                Add(Prefix("ن", p), inf, true);
                // A verb that takes no ب- writes its subjunctive bare (باشم, باشید).
                if (bare || noB) Add(p, inf, true);
                joined.Add("می" + p);
            }
            Add(Prefix("ن", imperative), inf, true);
            if (noB && !bare) Add(imperative, inf, true);
            baseForms.UnionWith([inf, past, past + "ه"]);
        }
        foreach (var f in literalForms) Add(f, f, true);
        // A past stem of one verb may look like a form of another (نشست, "sat", is also "did not wash").
        inflected.ExceptWith(baseForms);
        foreach (var f in forms.Keys) joined.Remove(f);
        Forms = forms;
        Inflected = inflected;
        JoinedPresent = joined;
    }

    // A stem that begins with آ takes the prefix as یا (بیاور, نیامد); one that begins with ا (but not ای) as ی
    // (بیفت, نینداخت); the rest join as they are (بایست, نرفت).
    private static string Prefix(string prefix, string stem) =>
        stem.StartsWith('آ') ? prefix + "یا" + stem[1..]
        : stem.StartsWith('ا') && !stem.StartsWith("ای", StringComparison.Ordinal) ? prefix + "ی" + stem[1..]
        : prefix + stem;

    // The imperative drops the ی that a stem in ا or و takes only before an ending (بگوی- → بگو, بیای- → بیا).
    private static string Imperative(string present) =>
        present.Length >= 2 && present.EndsWith('ی') && present[^2] is 'ا' or 'آ' or 'و' ? present[..^1] : present;

    /// <summary>
    /// Reads the verb list: "infinitive present-stem [bare] [nob]" a line, '#' a comment, and "= form form..." for
    /// forms no infinitive gives. Words the wheel cannot spell go to <paramref name="rejected"/>.
    /// </summary>
    public static Verbs Read(string path, List<string> rejected)
    {
        var verbs = new List<(string, string, bool, bool)>();
        var literal = new List<string>();
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            var text = line.Split('#')[0].Trim();
            if (text.Length == 0) continue;
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "=")
            {
                foreach (var f in parts.Skip(1))
                    if (Letters.Normalize(f) is { } w) literal.Add(w); else rejected.Add(f);
                continue;
            }
            var inf = Letters.Normalize(parts[0]);
            var present = parts.Length > 1 ? Letters.Normalize(parts[1]) : null;
            if (inf is null || present is null || !inf.EndsWith('ن')) { rejected.Add(text); continue; }
            var flags = parts.Skip(2).ToHashSet(StringComparer.Ordinal);
            if (flags.Except(["bare", "nob"]).Any()) { rejected.Add(text); continue; }
            verbs.Add((inf, present, flags.Contains("bare"), flags.Contains("nob")));
        }
        return new Verbs(verbs, literal);
    }
}
