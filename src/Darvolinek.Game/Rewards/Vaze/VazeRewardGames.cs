using Darvolinek.Game.Services;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>The reward games with the chance machine in place: the Vaze button opens it, and everything else goes
/// to the reward games it was handed.</summary>
public sealed class VazeRewardGames(IRewardGames others, Vaze vaze) : IRewardGames
{
    /// <summary>The reward games this one passes the others to.</summary>
    public IRewardGames Others { get; } = others;

    /// <inheritdoc />
    public void OpenZoduvere() => Others.OpenZoduvere();

    /// <summary>Opens the chance machine.</summary>
    public void OpenVaze() => vaze.Open();

    /// <inheritdoc />
    public bool CanTakeScreenshot => Others.CanTakeScreenshot;

    /// <inheritdoc />
    public void StartFriendHelp() => Others.StartFriendHelp();
}
