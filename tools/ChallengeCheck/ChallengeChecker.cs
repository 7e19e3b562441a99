using System.Text;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Game.Art;
using Darvolinek.Game.Text;
using Darvolinek.LevelMaker;

namespace Darvolinek.ChallengeCheck;

/// <summary>One thing wrong with the challenge content, where an editor shows it.</summary>
public sealed record Fault(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>
/// Reads every character's "Challenges" list in characters.json and every text it names, the way the challenge
/// board reads them, and reports whatever the board would show wrong or could not play: a blank whose answer the
/// wheel cannot spell, a sentence wider than the board's column (sentence labels never wrap), an empty line, a
/// marker without its two lines, a blocked word, and list fields that do not agree with their place in the list.
/// </summary>
public sealed class ChallengeChecker
{
    public const string CHARACTERS_FILE = "characters.json";
    public const string CHALLENGES_FOLDER = "challenges";

    /// <summary>Enough challenges for both tutorials (the second runs at number 14) and a little beyond.</summary>
    public const int MinChallenges = 16;
    public const int MaxBlanks = 4;
    /// <summary>The challenge whose lesson is tapping another blank: with one blank there is none to tap, and the
    /// lesson would hold the clock for good.</summary>
    public const int SwitchingLesson = 14;
    /// <summary>The widest blank the board's row of cells holds.</summary>
    public const int MaxAnswerLetters = 7;
    /// <summary>Letters a wheel holds beside its answer's: at least one, so the answer is not handed over, at most two.</summary>
    public const int MinExtraLetters = 1, MaxExtraLetters = 2;

    /// <summary>Sentence labels: the regular face at this size in a column this wide, in the 540 × 960 layout.</summary>
    public const float FontSize = 30, ColumnWidth = 460;

    /// <summary>Seconds per letter of all the blanks a player may take before each star burns.</summary>
    public const double OneStarMinPace = 5, OneStarMaxPace = 8, TwoStarMinPace = 7, TwoStarMaxPace = 11;

    public const string FONT_FILE = "fonts/Vazirmatn-Regular.ttf";

    private static readonly string[] IntFields =
        ["ChalangeNumber", "MyCharecter", "OneStar", "TwoStar", "_enterCost", "_twoStar", "_twoStarByAd", "_threeStarBy", "_threeStarByAd"];
    private static readonly string[] CoinFields = ["_enterCost", "_twoStar", "_twoStarByAd", "_threeStarBy", "_threeStarByAd"];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly HashSet<char> WheelAlphabet = [.. LetterSprites.Alphabet];

    private readonly string _content;
    private readonly Lexicon _lexicon;
    private readonly HashSet<string> _everyday;
    private readonly FontFace _font;

    /// <param name="contentRoot">The content folder (characters.json, challenges/, fonts/).</param>
    /// <param name="wordsFolder">The level maker's word lists (common.txt, blocked.txt, verbs.txt, ...).</param>
    public ChallengeChecker(string contentRoot, string wordsFolder)
    {
        _content = contentRoot;
        var lists = Lexicon.Lists.Read(wordsFolder, []);
        _lexicon = new Lexicon(lists, []);
        // The level maker keeps words of three letters and more; a blank may also be a short everyday word (آب، سر).
        _everyday = new HashSet<string>(_lexicon.Everyday, StringComparer.Ordinal);
        _everyday.UnionWith(lists.Common.Where(w => w.Length == 2 && !_lexicon.IsBlocked(w)));
        _font = FontFace.Load(Path.Combine(contentRoot, FONT_FILE));
    }

    private static string Shown(string relative) => "content/" + relative.Replace('\\', '/');

    /// <summary>Every fault of the content, in file order.</summary>
    public List<Fault> CheckAll()
    {
        var faults = new List<Fault>();
        var file = Shown(CHARACTERS_FILE);
        LineJson root;
        try
        {
            root = LineJson.Parse(File.ReadAllBytes(Path.Combine(_content, CHARACTERS_FILE)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            faults.Add(new Fault(file, 1, $"cannot be read: {ex.Message}"));
            return faults;
        }
        if (root["Characters"] is not { Kind: JsonValueKind.Array } characters)
        {
            faults.Add(new Fault(file, root.Line, "no \"Characters\" list"));
            return faults;
        }

        var named = new HashSet<string>(StringComparer.Ordinal);
        for (var c = 0; c < characters.Items.Count; c++)
            CheckCharacter(c, characters.Items[c], named, faults);

        var folder = Path.Combine(_content, CHALLENGES_FOLDER);
        if (Directory.Exists(folder))
            foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(_content, path).Replace('\\', '/');
                if (!named.Contains(relative)) faults.Add(new Fault(Shown(relative), 1, "no challenge names this file"));
            }
        return faults;
    }

    private void CheckCharacter(int c, LineJson character, HashSet<string> named, List<Fault> faults)
    {
        var file = Shown(CHARACTERS_FILE);
        if (character["Challenges"] is not { Kind: JsonValueKind.Array } list)
        {
            faults.Add(new Fault(file, character.Line, $"character {c + 1} has no \"Challenges\" list"));
            return;
        }
        if (list.Items.Count < MinChallenges)
            faults.Add(new Fault(file, list.Line, $"character {c + 1} has {list.Items.Count} challenges, at least {MinChallenges} wanted"));

        Dictionary<string, int>? previous = null;
        for (var k = 0; k < list.Items.Count; k++)
        {
            var challenge = list.Items[k];
            var where = $"character {c + 1}, challenge {k + 1}";
            if (challenge.Kind != JsonValueKind.Object)
            {
                faults.Add(new Fault(file, challenge.Line, $"{where} is not an object"));
                previous = null;
                continue;
            }
            foreach (var m in challenge.Members)
                if (m.Key != "TextAsset" && !IntFields.Contains(m.Key))
                    faults.Add(new Fault(file, m.Value.Line, $"{where}: unknown field \"{m.Key}\""));

            var values = new Dictionary<string, int>();
            foreach (var name in IntFields)
            {
                var value = challenge[name];
                if (value?.Int is { } v) values[name] = v;
                else faults.Add(new Fault(file, value?.Line ?? challenge.Line, value == null ? $"{where}: no \"{name}\"" : $"{where}: \"{name}\" is not a whole number"));
            }

            TextFacts? text = null;
            var asset = challenge["TextAsset"];
            var expected = $"{CHALLENGES_FOLDER}/{c + 1}/{k + 1:00}.txt";
            if (asset is not { Kind: JsonValueKind.String, Text: { } path })
                faults.Add(new Fault(file, asset?.Line ?? challenge.Line, $"{where}: no \"TextAsset\" text"));
            else
            {
                if (path != expected) faults.Add(new Fault(file, asset.Line, $"{where}: \"TextAsset\" is '{path}', '{expected}' wanted"));
                named.Add(path);
                text = CheckText(path, faults);
            }

            int? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
            var line = challenge.Line;
            if (k + 1 == SwitchingLesson && text is { Blanks: < 2 })
                faults.Add(new Fault(Shown(expected), 1, $"challenge {SwitchingLesson} teaches tapping another blank: it needs two blanks at least"));
            if (Get("ChalangeNumber") is { } number && number != k + 1)
                faults.Add(new Fault(file, challenge["ChalangeNumber"]!.Line, $"{where}: \"ChalangeNumber\" is {number}, its place {k + 1} wanted"));
            if (Get("MyCharecter") is { } owner && owner != c)
                faults.Add(new Fault(file, challenge["MyCharecter"]!.Line, $"{where}: \"MyCharecter\" is {owner}, its owner {c} wanted"));
            if (Get("OneStar") is { } one && Get("TwoStar") is { } two)
            {
                if (one <= 0 || one >= two)
                    faults.Add(new Fault(file, line, $"{where}: \"OneStar\" {one} must be above 0 and below \"TwoStar\" {two} (the first star burns first)"));
                else if (text is { Letters: > 0 } t)
                {
                    if (one < OneStarMinPace * t.Letters || one > OneStarMaxPace * t.Letters)
                        faults.Add(new Fault(file, line, $"{where}: \"OneStar\" {one} s for {t.Letters} letters, {OneStarMinPace}–{OneStarMaxPace} s a letter wanted"));
                    if (two < TwoStarMinPace * t.Letters || two > TwoStarMaxPace * t.Letters)
                        faults.Add(new Fault(file, line, $"{where}: \"TwoStar\" {two} s for {t.Letters} letters, {TwoStarMinPace}–{TwoStarMaxPace} s a letter wanted"));
                }
            }

            foreach (var name in CoinFields)
                if (Get(name) is <= 0) faults.Add(new Fault(file, line, $"{where}: \"{name}\" must be above 0"));
            Order("_twoStar", "_threeStarBy", "three stars pay more than two");
            Order("_twoStar", "_twoStarByAd", "a video pays more than the plain reward");
            Order("_threeStarBy", "_threeStarByAd", "a video pays more than the plain reward");
            Order("_twoStarByAd", "_threeStarByAd", "three stars pay more than two");
            if (previous != null)
                foreach (var name in CoinFields)
                    if (Get(name) is { } now && previous.TryGetValue(name, out var before) && now <= before)
                        faults.Add(new Fault(file, line, $"{where}: \"{name}\" {now} does not rise above the challenge before it ({before})"));
            previous = values;

            void Order(string lower, string higher, string why)
            {
                if (Get(lower) is { } a && Get(higher) is { } b && a >= b)
                    faults.Add(new Fault(file, line, $"{where}: \"{lower}\" {a} must be below \"{higher}\" {b} ({why})"));
            }
        }
    }

    /// <summary>What the rest of the checks need to know of a text: the letters of all its blanks.</summary>
    public sealed record TextFacts(int Blanks, int Letters);

    /// <summary>Checks one text (path relative to the content folder); null when it cannot be read at all.</summary>
    public TextFacts? CheckText(string relative, List<Fault> faults)
    {
        var file = Shown(relative);
        string text;
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(_content, relative));
            if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
                faults.Add(new Fault(file, 1, "starts with a byte-order mark"));
            text = StrictUtf8.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            faults.Add(new Fault(file, 1, ex is DecoderFallbackException ? "is not UTF-8" : $"cannot be read: {ex.Message}"));
            return null;
        }

        // The board splits at every line feed: a final line break would be an empty last line.
        var lines = text.Split('\n');
        var blanks = 0;
        var letters = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            if (lines[i].Contains('\r')) faults.Add(new Fault(file, n, "carriage return (line ends must be LF alone)"));
            var line = lines[i].Replace("\r", "");
            if (line.Trim().Length == 0)
            {
                faults.Add(new Fault(file, n, i == lines.Length - 1 && i > 0 ? "empty last line (the text ends with a line break)" : "empty line"));
                continue;
            }
            if (line[0] != '-')
            {
                CheckSentence(file, n, line.Trim(), faults);
                continue;
            }

            if (line.Trim() != "-")
                faults.Add(new Fault(file, n, "a line starting with '-' is a blank marker: write '-' alone, or start the sentence otherwise"));
            blanks++;
            if (i + 2 >= lines.Length)
            {
                faults.Add(new Fault(file, n, "blank marker without its wheel line and answer line"));
                break;
            }
            var wheel = lines[i + 1].Trim();
            var answer = lines[i + 2].Replace("\r", "").Trim();
            if (wheel.StartsWith('-') || answer.StartsWith('-'))
            {
                faults.Add(new Fault(file, n, "blank marker followed by another marker instead of its wheel and answer lines"));
                i += wheel.StartsWith('-') ? 0 : 1;
                continue;
            }
            letters += answer.Length;
            CheckBlank(file, n + 1, wheel, n + 2, answer, faults);
            i += 2;
        }
        if (blanks is < 1 or > MaxBlanks)
            faults.Add(new Fault(file, 1, $"{blanks} blanks, 1 to {MaxBlanks} wanted"));
        return new TextFacts(blanks, letters);
    }

    private void CheckBlank(string file, int wheelLine, string wheel, int answerLine, string answer, List<Fault> faults)
    {
        if (wheel.Length < 2) faults.Add(new Fault(file, wheelLine, $"wheel '{wheel}' has fewer than two letters"));
        foreach (var c in wheel.Distinct().Where(c => !WheelAlphabet.Contains(c)))
            faults.Add(new Fault(file, wheelLine, $"wheel holds {Describe(c)}, which the wheel has no letter for"));
        if (answer.Length == 0)
        {
            faults.Add(new Fault(file, answerLine, "empty answer"));
            return;
        }
        foreach (var c in answer.Distinct().Where(c => !WheelAlphabet.Contains(c)))
            faults.Add(new Fault(file, answerLine, $"answer '{answer}' holds {Describe(c)}, which the wheel has no letter for"));
        if (answer.Length > MaxAnswerLetters)
            faults.Add(new Fault(file, answerLine, $"answer '{answer}' has {answer.Length} letters, at most {MaxAnswerLetters} fit a blank"));

        var left = wheel.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        var missing = new StringBuilder();
        foreach (var c in answer)
            if (left.TryGetValue(c, out var k) && k > 0) left[c] = k - 1;
            else missing.Append(c);
        if (missing.Length > 0)
            faults.Add(new Fault(file, answerLine, $"answer '{answer}' cannot be spelled from wheel '{wheel}': it lacks '{missing}'"));
        else
        {
            var extra = wheel.Length - answer.Length;
            if (extra is < MinExtraLetters or > MaxExtraLetters)
                faults.Add(new Fault(file, wheelLine, $"wheel '{wheel}' holds {extra} letters beside its answer's, {MinExtraLetters} or {MaxExtraLetters} wanted"));
            if (wheel.StartsWith(answer, StringComparison.Ordinal) || wheel.EndsWith(answer, StringComparison.Ordinal))
                faults.Add(new Fault(file, wheelLine, $"wheel '{wheel}' gives its answer away in order: shuffle it"));
        }

        if (_lexicon.IsBlocked(answer)) faults.Add(new Fault(file, answerLine, $"answer '{answer}' is a blocked word"));
        else if (!_everyday.Contains(answer)) faults.Add(new Fault(file, answerLine, $"answer '{answer}' is not an everyday word"));
    }

    private void CheckSentence(string file, int n, string line, List<Fault> faults)
    {
        foreach (var c in line.Distinct())
        {
            var why = c switch
            {
                '\u064A' or '\u0649' => "Arabic yeh: write ی",
                '\u0643' => "Arabic kaf: write ک",
                '"' => "straight quote: quote with « »",
                _ => null,
            };
            if (why != null) faults.Add(new Fault(file, n, why));
        }

        var shaped = CPersianConverter.ToPersian(line);
        var width = SentenceWidth(line);
        if (width > ColumnWidth)
            faults.Add(new Fault(file, n, $"sentence is {width:0} px wide at {FontSize} px, the board's column is {ColumnWidth} px (lines do not wrap)"));
        foreach (var c in shaped.Distinct().Where(c => !char.IsWhiteSpace(c) && c != '\u200C' && !_font.HasGlyph(c)))
            faults.Add(new Fault(file, n, $"{Describe(c)} has no drawing in the font"));

        foreach (var word in BlockedWords(line))
            faults.Add(new Fault(file, n, $"blocked word '{word}'"));

        // Prefixes and endings that are written with a non-joiner, never apart: می‌رود، درخت‌ها.
        foreach (var word in line.Split([' ', '،', '.', '؛', ':', '!', '؟', '«', '»'], StringSplitOptions.RemoveEmptyEntries).Distinct())
            if (word is "می" or "نمی" or "ها" or "های")
                faults.Add(new Fault(file, n, $"'{word}' stands apart: join it to its word with a non-joiner (می‌رود، درخت‌ها)"));
    }

    /// <summary>Width in pixels of a sentence line as the board draws it: trimmed, shaped, in the labels' face and size.</summary>
    public float SentenceWidth(string line) => _font.MeasureWidth(CPersianConverter.ToPersian(line.Trim()), FontSize);

    /// <summary>The words of a sentence the blocked list holds, each brought to the level maker's spelling: the
    /// word written whole and each of its parts between non-joiners (کتاب‌ها is checked as کتابها and as کتاب).</summary>
    public IEnumerable<string> BlockedWords(string sentence)
    {
        var found = new List<string>();
        var word = new StringBuilder();
        foreach (var c in sentence + " ")
        {
            if (char.IsLetter(c) || c == '\u200C' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark)
            {
                word.Append(c);
                continue;
            }
            if (word.Length == 0) continue;
            var whole = word.ToString();
            word.Clear();
            foreach (var part in whole.Split('\u200C').Prepend(whole.Replace("\u200C", "")).Distinct())
                if (Plain(part) is { } w && _lexicon.IsBlocked(w) && !found.Contains(w)) found.Add(w);
        }
        return found;
    }

    // Hamza forms as a player types them on the wheel, then the level maker's spelling.
    private static string? Plain(string part) =>
        Letters.Normalize(part.Replace('\u0623', 'ا').Replace('\u0625', 'ا').Replace('\u0624', 'و').Replace('\u0626', 'ی').Replace("\u0621", ""));

    private static string Describe(char c) => char.IsWhiteSpace(c) || char.IsControl(c) || c == '\u200C'
        ? $"U+{(int)c:X4}"
        : $"'{c}' (U+{(int)c:X4})";
}
