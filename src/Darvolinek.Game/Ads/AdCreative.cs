namespace Darvolinek.Game.Ads;

/// <summary>An ad the ad server filled: which of the game's cards to draw, for how long, whether watching it to
/// the end rewards, after how many seconds it may be skipped (0: never; it can only be closed), and how long it may
/// be kept before it expires (0: for ever).</summary>
public sealed record AdCreative(string AdId, string Card, int Character, float Seconds, bool Rewarded, float SkipAfter, float ExpiresIn = 0);

/// <summary>What an ad request came back with.</summary>
public enum AdAnswer
{
    /// <summary>A creative.</summary>
    Fill,
    /// <summary>The network had no ad.</summary>
    NoFill,
    /// <summary>The network answered with an error.</summary>
    Error,
    /// <summary>The network could not be reached.</summary>
    NoNetwork,
}
