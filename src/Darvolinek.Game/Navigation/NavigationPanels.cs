namespace Darvolinek.Game.Navigation;

/// <summary>The three panels that walk the content tree, as built.</summary>
public sealed record NavigationPanels(S_CharecterPanel CharecterPanel, SeasonsPanel SeasonsPanel, LevelsPanel LevelsPanel);
