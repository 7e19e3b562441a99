namespace Darvolinek.Engine.UI;

/// <summary>The direction cells fill first.</summary>
public enum GridAxis { Horizontal, Vertical }
