namespace Darvolinek.Game.Services;

/// <summary>The challenge mode, as the board reaches it.</summary>
public interface IChallenges
{
    /// <summary>A character's challenges may unlock now (its 0-based index).</summary>
    void CheckChallengeUnlock(int charecter);
}
