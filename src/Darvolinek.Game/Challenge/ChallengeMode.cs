using Darvolinek.Engine;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The challenge mode as the rest of the game reaches it: when a character's second level loads, the previous
/// character's challenges open, announced by their popup a second later.
/// </summary>
public sealed class ChallengeMode : IChallenges
{
    /// <summary>The announcing popup, once built.</summary>
    public chalangeUnlocked? Popup { get; set; }

    private readonly HashSet<int> _pending = new();

    /// <inheritdoc />
    public void CheckChallengeUnlock(int charecter)
    {
        var manager = Inventory.GameManager.Instance;
        if (manager == null || charecter < 0 || manager.IsChallengeUnlocked(charecter) || !_pending.Add(charecter)) return;
        Timer.Schedule(manager, 1f, () =>
        {
            _pending.Remove(charecter);
            if (manager.IsChallengeUnlocked(charecter)) return;
            var popUps = PopUpCanvas.Instance;
            if (popUps?.IsPopUpOpen() is { } open) popUps.ClosePopUp(open, true);
            if (Popup != null)
            {
                Popup.GameObject.SetActive(true);
                Popup.Init(charecter);
            }
            manager.SetChalangeUnlocked(charecter);
        });
    }
}
