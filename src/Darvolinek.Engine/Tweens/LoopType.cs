namespace Darvolinek.Engine;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType { Restart, Yoyo }
