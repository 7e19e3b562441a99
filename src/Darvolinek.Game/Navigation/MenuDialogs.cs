using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Navigation;

/// <summary>What <see cref="MenuDialogsBuilder.Build"/> made.</summary>
/// <param name="Menu">The in-game menu (a popup).</param>
/// <param name="More">The "More" panel with the settings and the gift-code box (a popup).</param>
/// <param name="CharecterReward">The character-completed dialog.</param>
/// <param name="MenuButton">The header's menu button, when the gameplay header was found.</param>
public sealed record MenuDialogs(InternalMenu Menu, More More, CharecterReward CharecterReward, Button? MenuButton);
