namespace Darvolinek.Game.Content;

/// <summary>
/// Finds a character, season or level of the content tree by its 0-based positions. A position outside the
/// tree gives null rather than an exception: stored progress may name a level the shipped content lacks.
/// </summary>
public static class ContentLookup
{
    /// <summary>The character at <paramref name="charecter"/>, or null.</summary>
    public static charecters? CharecterAt(this IReadOnlyList<charecters> tree, int charecter) =>
        charecter >= 0 && charecter < tree.Count ? tree[charecter] : null;

    /// <summary>The season at those positions, or null.</summary>
    public static Seasons? SeasonAt(this IReadOnlyList<charecters> tree, int charecter, int season) =>
        tree.CharecterAt(charecter) is { } c && season >= 0 && season < c.Seasons.Count ? c.Seasons[season] : null;

    /// <summary>The level at those positions, or null.</summary>
    public static Levels? LevelAt(this IReadOnlyList<charecters> tree, int charecter, int season, int level) =>
        tree.SeasonAt(charecter, season) is { } s && level >= 0 && level < s.level.Count ? s.level[level] : null;
}
