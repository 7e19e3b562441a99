namespace Darvolinek.Game.Content;

/// <summary>A season: an ordered list of levels of one character.</summary>
public sealed class Seasons
{
    public charecters MyCharecter { get; set; } = null!;
    public List<Levels> level { get; } = new();
    /// <summary>Built-in coins for finishing the season.</summary>
    public int Reward { get; set; }
}
