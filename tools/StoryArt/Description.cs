namespace Darvolinek.StoryArt;

/// <summary>The pictures' description file: "== 1/01-2" opens a picture, each line after it is one part drawn
/// over the ones before; ":: name" opens a set of lines that "use name" repeats (a place shared by pictures);
/// a "#" word starts a comment.</summary>
public static class Description
{
    public sealed record Picture(string Name, List<Args> Lines);

    public static List<Picture> Read(string file) => Parse(File.ReadLines(file));

    public static List<Picture> Parse(IEnumerable<string> lines)
    {
        var pictures = new List<Picture>();
        var sets = new Dictionary<string, List<Args>>(StringComparer.Ordinal);
        List<Args>? current = null;
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            // A comment is a "#" on its own word; colours (#a86a4a) are not comments.
            var hash = System.Text.RegularExpressions.Regex.Match(raw, "(^|\\s)#(\\s|$)");
            var line = (hash.Success ? raw[..hash.Index] : raw).Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("==", StringComparison.Ordinal))
            {
                var name = line[2..].Trim();
                if (!System.Text.RegularExpressions.Regex.IsMatch(name, "^[1-8]/\\d\\d-[1-4]$"))
                    throw new FormatException($"line {n}: '{name}' is not a picture name like 1/01-2");
                if (pictures.Any(p => p.Name == name)) throw new FormatException($"line {n}: {name} is described twice");
                current = [];
                pictures.Add(new Picture(name, current));
            }
            else if (line.StartsWith("::", StringComparison.Ordinal))
            {
                current = [];
                sets[line[2..].Trim()] = current;
            }
            else if (current == null) throw new FormatException($"line {n}: a part before any picture");
            else if (line.StartsWith("use ", StringComparison.Ordinal))
            {
                var name = line[4..].Trim();
                if (!sets.TryGetValue(name, out var set)) throw new FormatException($"line {n}: no set '{name}' above");
                current.AddRange(set);
            }
            else current.Add(new Args(line, n));
        }
        return pictures;
    }
}
