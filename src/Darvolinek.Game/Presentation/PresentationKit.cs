using Darvolinek.Engine;

namespace Darvolinek.Game.Presentation;

/// <summary>What the panel kit is made of, for whoever wires the game (or a test).</summary>
/// <param name="PopUpCanvas">The popup canvas (on the canvas handed to the builder).</param>
/// <param name="BlackPanel">The black shade, on a canvas of its own above every other.</param>
/// <param name="PopUpManager">Shows and queues the message popup.</param>
/// <param name="PopUp">The message popup.</param>
/// <param name="ExitPanel">The quit confirmation.</param>
/// <param name="BackPanel">The shared dark backing behind popups.</param>
public sealed record PresentationKit(PopUpCanvas PopUpCanvas, BlackPanel BlackPanel, PopUpManager PopUpManager, PopUp PopUp,
    GameObject ExitPanel, GameObject BackPanel);
