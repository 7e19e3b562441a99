namespace Darvolinek.Engine;

/// <summary>What happened to the pointer.</summary>
public enum PointerAction { Down, Move, Up }
