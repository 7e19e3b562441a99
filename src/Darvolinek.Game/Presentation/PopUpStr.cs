namespace Darvolinek.Game.Presentation;

/// <summary>A message waiting for its turn in the popup.</summary>
/// <param name="info">The message (shaped or not, as the popup's label wants it).</param>
/// <param name="YesAction">What the single button or the yes button does.</param>
/// <param name="NoAction">What the no button does.</param>
/// <param name="popUpType">Which form of the popup.</param>
public sealed record PopUpStr(string info, Action? YesAction, Action? NoAction, EPopUpType popUpType);
