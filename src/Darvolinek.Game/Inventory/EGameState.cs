namespace Darvolinek.Game.Inventory;

/// <summary>The top-level state of the game.</summary>
public enum EGameState
{
    /// <summary>Before any menu or level has opened.</summary>
    None = 0,
    /// <summary>The main menu is open.</summary>
    MainMenu = 1,
    /// <summary>A level is being played.</summary>
    GamePlay = 2,
    /// <summary>The story is shown.</summary>
    Story = 3,
    /// <summary>The opening cinematic plays.</summary>
    Cinematic = 4,
    /// <summary>The shop is open.</summary>
    Shop = 5,
}
