namespace Darvolinek.Game.Presentation;

/// <summary>The forms of the message popup.</summary>
public enum EPopUpType
{
    /// <summary>A message and one button that only closes it.</summary>
    JustInfo = 0,
    /// <summary>A message and one button that does something.</summary>
    Action = 1,
    /// <summary>A question with yes and no.</summary>
    ActionWithCancel = 2,
}
