namespace Darvolinek.Game;

/// <summary>What a won level may raise when the player leaves its win dialog.</summary>
public enum GameEvent
{
    None = 0, DailyBonus = 1, LimitedOfer = 2, AdOneHint = 3, StarterPack = 4, BoosterPack = 5, VeterenPack = 6, RateUs = 7,
}
