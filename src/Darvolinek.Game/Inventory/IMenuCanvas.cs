namespace Darvolinek.Game.Inventory;

/// <summary>The menu canvas, as far as the game manager drives it.</summary>
public interface IMenuCanvas
{
    /// <summary>Opens the first menu once the game has started.</summary>
    void StartGame();

    /// <summary>Reads the back end's update notice (JSON text, or null when the reply has none).</summary>
    /// <returns>True when the player must update before playing on.</returns>
    bool CheckForUpdate(string? updateData);
}
