namespace Darvolinek.Game.Navigation;

/// <summary>What became of an entered gift code.</summary>
public enum GiftCodeResult
{
    /// <summary>The code was paid and is now remembered.</summary>
    Granted = 0,
    /// <summary>Nothing was entered.</summary>
    Empty = 1,
    /// <summary>Longer than any code can be; not looked up.</summary>
    TooLong = 2,
    /// <summary>No gift code has that text.</summary>
    Unknown = 3,
    /// <summary>The code was redeemed before.</summary>
    AlreadyUsed = 4,
}
