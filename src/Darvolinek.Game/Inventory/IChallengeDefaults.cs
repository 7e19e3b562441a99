namespace Darvolinek.Game.Inventory;

/// <summary>The built-in challenge prices of one character, by 1-based challenge id, as its content sets them.</summary>
public interface IChallengeDefaults
{
    /// <summary>Coins to enter the challenge.</summary>
    int GetChallengeCost(int challengeId);

    /// <summary>Coins for finishing with that many stars (nothing for one star).</summary>
    int GetChallengeDefaultReward(int challengeId, int starCount);

    /// <summary>Coins for finishing with that many stars when a video is watched; for one star the entry cost.</summary>
    int GetChallengeByAdReward(int challengeId, int starCount);
}
