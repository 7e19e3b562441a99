/*
 * Splits one description line into a part name, bare words and key=value settings, all filled by
 * the constructor and only read afterwards, so pictures that use the same set can share one Args.
 * Description.Parse drops comments and blank lines first.
 */
using System.Globalization;

namespace Darvolinek.StoryArt;

/// <summary>One line of a picture's description: a part's name, then bare words (its kind, flags) and
/// key=value settings, in any order.</summary>
public sealed class Args
{
    private readonly Dictionary<string, string> _named = new(StringComparer.Ordinal);
    private readonly List<string> _words = [];

    public string Part { get; }
    public int LineNumber { get; }

    public Args(string line, int lineNumber)
    {
        LineNumber = lineNumber;
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A blank line has no first token and would throw here.
        Part = tokens[0];
        foreach (var t in tokens.Skip(1))
        {
            // Cut at the first "=": x=540 is a setting, =x a bare word; a repeated key keeps its
            // last value.
            var eq = t.IndexOf('=');
            if (eq > 0) _named[t[..eq]] = t[(eq + 1)..];
            else _words.Add(t);
        }
    }

    public double D(string key, double fallback)
    {
        if (!_named.TryGetValue(key, out var v)) return fallback;
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new FormatException($"line {LineNumber}: {key}={v} is not a number");
    }

    /// <summary>
    /// Truncates towards zero: 2.9 gives 2.
    /// </summary>
    public int I(string key, int fallback) => (int)D(key, fallback);

    public string S(string key, string fallback) => _named.GetValueOrDefault(key, fallback);

    public bool Has(string word) => _words.Contains(word, StringComparer.Ordinal);

    /// <summary>The first bare word, or <paramref name="fallback"/>.</summary>
    public string Kind(string fallback) => _words.Count > 0 ? _words[0] : fallback;

    public IEnumerable<string> Keys => _named.Keys;
}
