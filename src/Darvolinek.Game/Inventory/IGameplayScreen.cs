namespace Darvolinek.Game.Inventory;

/// <summary>What the game manager asks of the gameplay screen.</summary>
public interface IGameplayScreen
{
    /// <summary>Adds the coins at once and animates the counter.</summary>
    void AddCoinAnimation(int value);

    /// <summary>A key-word letter pays one coin: added at once, and one coin rises from the balance.</summary>
    void AddOneCoin();

    /// <summary>Shows the current coin and hint counts.</summary>
    void RefreshCounters();
}
