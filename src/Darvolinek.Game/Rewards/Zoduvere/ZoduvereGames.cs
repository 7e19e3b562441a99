using Darvolinek.Game.Services;

namespace Darvolinek.Game.Rewards.Zoduvere;

/// <summary>The reward games with the prize wheel in place: the Zoduvere button opens its window; the other
/// games are left to the services that were there before.</summary>
public sealed class ZoduvereGames : IRewardGames
{
    private readonly Zoduvere _panel;
    private readonly IRewardGames _others;

    public ZoduvereGames(Zoduvere panel, IRewardGames others)
    {
        _panel = panel;
        _others = others;
    }

    /// <summary>Opens the prize wheel (once: a second press while it is open does nothing).</summary>
    public void OpenZoduvere()
    {
        if (_panel.GameObject.ActiveSelf) return;
        _panel.GameObject.SetActive(true);
    }

    /// <inheritdoc />
    public void OpenVaze() => _others.OpenVaze();

    /// <inheritdoc />
    public bool CanTakeScreenshot => _others.CanTakeScreenshot;

    /// <inheritdoc />
    public void StartFriendHelp() => _others.StartFriendHelp();
}
