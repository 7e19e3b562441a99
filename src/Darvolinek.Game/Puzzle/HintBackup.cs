namespace Darvolinek.Game.Puzzle;

/// <summary>One letter revealed by a hint: the row (its index in the board's list) and the cell in that row.</summary>
public sealed record HintBackup(int Line, int Index);
