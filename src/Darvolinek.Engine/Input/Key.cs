namespace Darvolinek.Engine;

/// <summary>Keys the game listens to. <see cref="Back"/> is the platform's back key (Escape on the desktop).</summary>
public enum Key { None, Back, Enter, Backspace, Delete, Left, Right, Home, End, Space, Tab, W, S, F12 }
