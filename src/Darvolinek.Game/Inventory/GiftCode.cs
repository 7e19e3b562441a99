namespace Darvolinek.Game.Inventory;

/// <summary>A gift code the "More" panel accepts, and the coins it gives.</summary>
public sealed record GiftCode(string Code, int Reward);
