namespace Darvolinek.Game.Services;

/// <summary>The reward games the gameplay screen opens: the prize wheel, the chance machine and friend help.</summary>
public interface IRewardGames
{
    /// <summary>The Zoduvere button was pressed.</summary>
    void OpenZoduvere();

    /// <summary>The Vaze button was pressed.</summary>
    void OpenVaze();

    /// <summary>Whether friend help can run on this device (it needs a screenshot).</summary>
    bool CanTakeScreenshot { get; }

    /// <summary>Starts friend help: a screenshot of the board shared with a friend.</summary>
    void StartFriendHelp();
}
