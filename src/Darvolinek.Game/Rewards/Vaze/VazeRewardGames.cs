using Darvolinek.Game.Rewards.FreeCoins;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>The reward games with the chance machine and friend help in place: the Vaze button opens the machine,
/// friend help takes its picture where the host can take one, and everything else goes to the reward games it
/// was handed.</summary>
public sealed class VazeRewardGames(IRewardGames others, Vaze vaze, FriendHelp? friendHelp = null) : IRewardGames
{
    /// <summary>The reward games this one passes the others to.</summary>
    public IRewardGames Others { get; } = others;

    /// <inheritdoc />
    public void OpenZoduvere() => Others.OpenZoduvere();

    /// <summary>Opens the chance machine.</summary>
    public void OpenVaze() => vaze.Open();

    /// <inheritdoc />
    public bool CanTakeScreenshot => friendHelp is { CanCapture: true } || Others.CanTakeScreenshot;

    /// <summary>Takes the picture for a friend, where this host can; otherwise as the others do.</summary>
    public void StartFriendHelp()
    {
        if (friendHelp is { CanCapture: true } help)
        {
            if (!help.GameObject.ActiveSelf) help.GameObject.SetActive(true);
        }
        else Others.StartFriendHelp();
    }
}
