using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>A pointer event as interface controls see it.</summary>
public sealed class PointerEventData
{
    /// <summary>Current position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (its click handler), if any.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The topmost touchable graphic under the pointer, if any.</summary>
    public GameObject? Hovered { get; internal set; }
    public bool Dragging { get; internal set; }
}
