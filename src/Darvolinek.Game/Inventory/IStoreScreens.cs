namespace Darvolinek.Game.Inventory;

/// <summary>The shop's screens that hear of a finished purchase.</summary>
public interface IStoreScreens
{
    /// <summary>An open game-event popup or spinner-pack popup closes on a successful purchase.</summary>
    void OnPurchaseSucceeded();

    /// <summary>The shop shows one-time pack <paramref name="index"/> (0 … 2) as bought.</summary>
    void SetOneTimePackBought(int index);
}
