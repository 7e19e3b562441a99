using System.Text.RegularExpressions;

namespace Darvolinek.StoryArt;

/// <summary>What the tool makes of the descriptions: each picture's SVG text, and story.json with each
/// episode's pictures listed.</summary>
public static class StoryPictures
{
    /// <summary>The descriptions' file in the repository.</summary>
    public static string DescriptionsIn(string root) => Path.Combine(root, "tools", "StoryArt", "pictures.txt");

    /// <summary>One picture's SVG text: its parts in order, under the soft dark edge every picture has.</summary>
    public static string Draw(Description.Picture picture)
    {
        var canvas = new Canvas();
        foreach (var line in picture.Lines) Parts.Draw(canvas, line);
        Scenery.Vignette(canvas, 0.35);
        return canvas.Text();
    }

    private static readonly Regex Clip = new("^(\\s*)\"Clip\": \"(\\d+/\\d+)\\.ogg\",?$");

    /// <summary>story.json's text with each episode's "Pictures" on one line after its "Clip" (replacing the one
    /// there), so that the rest of the file stays as it is written.</summary>
    public static string ListIn(string storyJson, IReadOnlyList<Description.Picture> pictures)
    {
        var lines = storyJson.Split('\n');
        if (lines[^1] == "") lines = lines[..^1];
        var output = new List<string>();
        for (var i = 0; i < lines.Length; i++)
        {
            var m = Clip.Match(lines[i]);
            if (!m.Success)
            {
                output.Add(lines[i]);
                continue;
            }
            var (indent, episode) = (m.Groups[1].Value, m.Groups[2].Value);
            var mine = pictures.Where(p => p.Name.StartsWith(episode + "-", StringComparison.Ordinal)).Select(p => $"\"{p.Name}.svg\"").ToList();
            if (i + 1 < lines.Length && lines[i + 1].TrimStart().StartsWith("\"Pictures\"", StringComparison.Ordinal)) i++;
            if (mine.Count == 0)
            {
                output.Add($"{indent}\"Clip\": \"{episode}.ogg\"");
                continue;
            }
            output.Add($"{indent}\"Clip\": \"{episode}.ogg\",");
            output.Add($"{indent}\"Pictures\": [{string.Join(", ", mine)}]");
        }
        return string.Join("\n", output) + "\n";
    }
}
