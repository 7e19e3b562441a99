namespace Darvolinek.Game.Navigation;

/// <summary>The menus' root, the main menu on the first screen, the start panel and the character
/// introduction, as built.</summary>
public sealed record MainMenu(MenuCanvas Canvas, MainMenuPanel Panel, StartPanel StartPanel, StartCharecter Introduction);
