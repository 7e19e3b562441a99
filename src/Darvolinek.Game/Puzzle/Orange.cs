namespace Darvolinek.Game.Puzzle;

/// <summary>One answer word of a level: a row of the board.</summary>
public sealed class Orange
{
    /// <summary>The word in reading order, unshaped.</summary>
    public string OrangeWord { get; set; } = "";
    /// <summary>A key word of the story, drawn with the special cells.</summary>
    public bool IsPurple { get; set; }
}
