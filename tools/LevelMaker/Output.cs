using System.Text;

namespace Darvolinek.LevelMaker;

public static class Output
{
    /// <summary>The tree characters, seasons, levels, one enciphered level a line.</summary>
    public static string LevelsJson(IReadOnlyList<Checks.Written> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"Characters\": [\n");
        var byCharacter = levels.GroupBy(l => l.Place.Character).OrderBy(g => g.Key).ToList();
        for (var c = 0; c < byCharacter.Count; c++)
        {
            sb.Append("    {\n      \"Seasons\": [\n");
            var seasons = byCharacter[c].GroupBy(l => l.Place.Season).OrderBy(g => g.Key).ToList();
            for (var s = 0; s < seasons.Count; s++)
            {
                sb.Append("        {\n          \"Levels\": [\n");
                var inSeason = seasons[s].OrderBy(l => l.Place.Index).ToList();
                for (var l = 0; l < inSeason.Count; l++)
                    sb.Append("            \"").Append(inSeason[l].Base64).Append('"').Append(l + 1 < inSeason.Count ? ",\n" : "\n");
                sb.Append("          ]\n        }").Append(s + 1 < seasons.Count ? ",\n" : "\n");
            }
            sb.Append("      ]\n    }").Append(c + 1 < byCharacter.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The daily puzzles: the first day's date (a Saturday) and one enciphered level a line, a day each.</summary>
    public static string DailyJson(IReadOnlyList<Checks.Written> levels, string firstDay)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"FirstDay\": \"").Append(firstDay).Append("\",\n  \"Levels\": [\n");
        for (var i = 0; i < levels.Count; i++)
            sb.Append("    \"").Append(levels[i].Base64).Append('"').Append(i + 1 < levels.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The levels in words, for reviewers: number, key, wheel, rows (key word marked *), extras.</summary>
    public static string Plain(IReadOnlyList<Level> levels, Lexicon lexicon)
    {
        var sb = new StringBuilder();
        sb.Append("# The game's levels in plain text, made by tools/LevelMaker; do not edit, rerun the tool.\n");
        sb.Append("# number  key  letters/rows  wheel  |  rows, shortest first (* = story key word)  |  extra words\n");
        foreach (var l in levels)
        {
            if (l.Place.Index == 0) sb.Append($"\n## character {l.Place.Character + 1}, season {l.Place.Season + 1}\n");
            sb.Append($"{l.Place.Number,3}  {l.Place.Key,-6} {l.Chars.Count}/{l.Answers.Count,-2}  ");
            sb.Append(string.Join(' ', l.Chars)).Append("  |  ");
            sb.Append(string.Join("، ", l.Answers.Select(a => a.IsPurple ? a.Word + "*" : a.Word)));
            sb.Append($"  |  {l.Extras.Count} extra: ");
            // The common ones first: those are the extras a player is likely to find.
            sb.Append(string.Join(' ', l.Extras.OrderBy(w => lexicon.Rank(w) is null).ThenBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal)));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static string Summary(IReadOnlyList<Level> levels)
    {
        var sb = new StringBuilder();
        var letterCounts = levels.Select(l => l.Chars.Count).Distinct().Order().ToList();
        sb.Append("letters | levels | rows min-max | ");
        sb.AppendJoin(" | ", Place.ContainerNames.Select(n => $"rows {n}"));
        sb.Append('\n');
        foreach (var n in letterCounts)
        {
            var these = levels.Where(l => l.Chars.Count == n).ToList();
            sb.Append($"{n,7} | {these.Count,6} | {these.Min(l => l.Answers.Count),5}-{these.Max(l => l.Answers.Count),-6} | ");
            sb.AppendJoin(" | ", Enumerable.Range(0, 4).Select(c => these.Count(l => Place.Container(l.Answers.Count) == c).ToString().PadLeft(4 + Place.ContainerNames[c].Length)));
            sb.Append('\n');
        }
        sb.Append($"{"all",7} | {levels.Count,6} | {levels.Min(l => l.Answers.Count),5}-{levels.Max(l => l.Answers.Count),-6} | ");
        sb.AppendJoin(" | ", Enumerable.Range(0, 4).Select(c => levels.Count(l => Place.Container(l.Answers.Count) == c).ToString().PadLeft(4 + Place.ContainerNames[c].Length)));
        sb.Append('\n');
        var answerUses = levels.SelectMany(l => l.Answers.Select(a => a.Word)).GroupBy(w => w).ToList();
        sb.Append($"key words: {levels.Count(l => l.Answers.Any(a => a.IsPurple))}; answer rows: {answerUses.Sum(g => g.Count())}, ");
        sb.Append($"distinct answer words: {answerUses.Count}, most used: {answerUses.Max(g => g.Count())} levels; ");
        sb.Append($"extra words per level: {levels.Min(l => l.Extras.Count)}-{levels.Max(l => l.Extras.Count)}\n");
        return sb.ToString();
    }
}
