namespace Darvolinek.Engine.UI;

/// <summary>The look a control is showing.</summary>
public enum SelectionState { Normal, Pressed, Disabled }
