using System.IO.Compression;
using System.Text;

namespace Darvolinek.LevelMaker;

/// <summary>Readers for the word lists the levels are made from. Every word comes out in the game's spelling.</summary>
public static class WordSources
{
    /// <summary>
    /// Our own lists (common and blocked words): one word a line, '#' starts a comment. Words the wheel cannot
    /// spell are returned in <paramref name="rejected"/> so that a typo in the list is reported, not dropped quietly.
    /// </summary>
    public static List<string> ReadOwnList(string path, List<string> rejected)
    {
        var words = new List<string>();
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            var text = line;
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            var word = Letters.Normalize(text);
            if (word is null) rejected.Add(text);
            else words.Add(word);
        }
        return words;
    }

    /// <summary>
    /// A Hunspell dictionary (.dic). The Persian one ships without affix rules, so its stems are already the
    /// full word forms; a dictionary with rules would need them expanded, which this reader does not do, so it
    /// refuses such a dictionary rather than silently missing most of its words.
    /// </summary>
    public static HashSet<string> ReadHunspell(string dicPath, HashSet<string>? marked = null)
    {
        var affPath = Path.ChangeExtension(dicPath, ".aff");
        if (File.Exists(affPath) && File.ReadLines(affPath).Any(l => l.StartsWith("SFX", StringComparison.Ordinal) || l.StartsWith("PFX", StringComparison.Ordinal)))
            throw new InvalidDataException($"{dicPath}: its .aff has affix rules, which this reader does not expand");

        var words = new HashSet<string>(StringComparer.Ordinal);
        var first = true;
        foreach (var line in File.ReadLines(dicPath, Encoding.UTF8))
        {
            if (first) { first = false; if (int.TryParse(line.Trim(), out _)) continue; }
            var entry = line;
            var slash = entry.IndexOf('/');
            if (slash >= 0) entry = entry[..slash];
            var tab = entry.IndexOfAny(['\t', ' ']);
            if (tab >= 0) entry = entry[..tab];
            if (Letters.Normalize(entry) is { } w) words.Add(w);
            else if (marked is not null && Letters.PlainOfMarked(entry) is { } p) marked.Add(p);
        }
        return words;
    }

    /// <summary>A cspell dictionary: a trie in the TrieXv3 text form, optionally gzipped.</summary>
    public static HashSet<string> ReadCspellTrie(string path, HashSet<string>? marked = null)
    {
        string text;
        using (var file = File.OpenRead(path))
        {
            Stream s = path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase) ? new GZipStream(file, CompressionMode.Decompress) : file;
            using var reader = new StreamReader(s, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in CspellTrie.Words(text))
        {
            if (Letters.Normalize(raw) is { } w) words.Add(w);
            else if (marked is not null && Letters.PlainOfMarked(raw) is { } p) marked.Add(p);
        }
        return words;
    }
}

/// <summary>
/// Decoder of cspell's TrieXv3 text: a stream of letters with operators. '$' ends a word and steps back one
/// letter, '&lt;' or a digit n after it steps back (1 or n-1 letters), '#ref;' links the current letter to a node
/// written earlier (a shared suffix), '\' escapes the next character. Node numbers count every node as it is
/// created, with 0 the root and 1 the shared end-of-word leaf; a letter that becomes a plain end of word or is
/// replaced by a reference gives its number back.
/// </summary>
public static class CspellTrie
{
    private static int ParseRadix(string digits, int radix)
    {
        var value = 0;
        foreach (var d in digits)
        {
            var v = d switch { >= '0' and <= '9' => d - '0', >= 'a' and <= 'z' => d - 'a' + 10, >= 'A' and <= 'Z' => d - 'A' + 10, _ => -1 };
            if (v < 0 || v >= radix) throw new InvalidDataException($"bad node reference '{digits}' in base {radix}");
            value = checked(value * radix + v);
        }
        return value;
    }

    private sealed class Node
    {
        public bool End;
        public Dictionary<char, Node>? Children;
        public bool Shared;
    }

    public static List<string> Words(string text)
    {
        var lines = text.Split('\n');
        var dataStart = Array.FindIndex(lines, l => l.Trim() == "__DATA__");
        if (dataStart < 0 || !lines.Take(dataStart).Any(l => l.Trim() == "TrieXv3"))
            throw new InvalidDataException("not a TrieXv3 trie");
        var baseLine = lines.Take(dataStart).Select(l => l.Trim()).First(l => l.StartsWith("base=", StringComparison.Ordinal));
        var radix = int.Parse(baseLine["base=".Length..], System.Globalization.CultureInfo.InvariantCulture);

        var root = new Node();
        var eow = new Node { End = true, Shared = true };
        var nodes = new List<Node> { root, eow };
        // path[d] is the node at depth d, keys[d] the letter that led from path[d-1] to it.
        var path = new List<Node> { root };
        var keys = new List<char> { '\0' };
        var depth = 0;
        var current = root;

        void SetChild(Node parent, char key, Node child) => parent.Children![key] = child;

        void Back(int n)
        {
            if (n <= 0) return;
            if (n > depth) throw new InvalidDataException("trie steps back past its root");
            depth -= n;
            current = path[depth];
        }

        void Insert(char c)
        {
            if (current.Shared)
            {
                // A letter added under a shared leaf: that leaf becomes a node of this word alone.
                var copy = new Node { End = current.End, Children = current.Children is null ? null : new(current.Children) };
                SetChild(path[depth - 1], keys[depth], copy);
                path[depth] = copy;
                current = copy;
                nodes.Add(copy);
            }
            current.Children ??= [];
            if (!current.Children.TryGetValue(c, out var next))
            {
                next = new Node();
                current.Children[c] = next;
            }
            nodes.Add(next);
            depth++;
            if (path.Count <= depth) { path.Add(next); keys.Add(c); }
            else { path[depth] = next; keys[depth] = c; }
            current = next;
        }

        void MarkEnd()
        {
            if (current.Children is null)
            {
                SetChild(path[depth - 1], keys[depth], eow);
                if (nodes[^1] == current) nodes.RemoveAt(nodes.Count - 1);
                path[depth] = eow;
                current = eow;
            }
            else current.End = true;
        }

        void Reference(int id)
        {
            SetChild(path[depth - 1], keys[depth], nodes[id]);
            path[depth] = nodes[id];
            nodes.RemoveAt(nodes.Count - 1);
        }

        var afterEnd = false;
        var escape = false;
        StringBuilder? reference = null;
        for (var li = dataStart + 1; li < lines.Length; li++)
        {
            foreach (var c in lines[li])
            {
                if (c == '\r') continue;
                if (reference is not null)
                {
                    if (c == ';')
                    {
                        Reference(ParseRadix(reference.ToString(), radix) + 1);
                        reference = null;
                    }
                    else reference.Append(c);
                    continue;
                }
                if (escape)
                {
                    escape = false;
                    Insert(c switch { 'n' => '\n', 'r' => '\r', _ => c });
                    continue;
                }
                if (afterEnd)
                {
                    if (c == '<') { Back(1); continue; }
                    if (c is >= '2' and <= '9') { Back(c - '0' - 1); continue; }
                    afterEnd = false;
                }
                switch (c)
                {
                    case '$': MarkEnd(); Back(1); afterEnd = true; break;
                    case '<': Back(1); afterEnd = true; break;
                    case '#': reference = new StringBuilder(); break;
                    case '\\': escape = true; break;
                    default: Insert(c); break;
                }
            }
        }

        var words = new List<string>();
        var sb = new StringBuilder();
        // Walked in letter order so that every run lists the words the same way.
        void Walk(Node n)
        {
            if (n.End) words.Add(sb.ToString());
            if (n.Children is null) return;
            foreach (var (k, child) in n.Children.OrderBy(p => p.Key))
            {
                sb.Append(k);
                Walk(child);
                sb.Length--;
            }
        }
        Walk(root);
        return words;
    }
}
