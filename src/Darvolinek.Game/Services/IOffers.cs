using Darvolinek.Engine;

namespace Darvolinek.Game.Services;

/// <summary>The limited offers and the events a won level may raise, as the board, the win dialog and the in-game
/// menu reach them. Every "show" runs its continuation once the popup has closed (or at once when there is none).</summary>
public interface IOffers
{
    /// <summary>A level starts: the limited offer's timer is brought up to date.</summary>
    void RefreshLimitedOffer();

    /// <summary>Whether a limited offer is running now (the in-game menu shows its button).</summary>
    bool IsLimitedOfferRunning { get; }

    /// <summary>The daily bonus starts its first day; <paramref name="then"/> runs when its popup closes.</summary>
    void ShowDailyEvent(GameObject? popup, Action then);

    /// <summary>The limited offer starts; <paramref name="then"/> runs when its popup closes.</summary>
    void ShowLimitedOfer(GameObject? popup, Action then);

    /// <summary>One hint for a video; <paramref name="then"/> runs when its popup closes.</summary>
    void ShowAdOneHint(GameObject? popup, Action then);

    /// <summary>Whether the store has a pack for that end event's popup.</summary>
    bool CheckInstantPack(GameEvent gameEvent, GameObject? popup);

    /// <summary>Shows a pack popup; <paramref name="then"/> runs when it closes.</summary>
    void ShowPackPopUp(GameEvent gameEvent, GameObject? popup, Action then);

    /// <summary>The main menu's check for a due day of the calendar; true when it opened the calendar (the menu
    /// then opens nothing else).</summary>
    bool CheckDaily() => false;

    /// <summary>The main menu's gift button.</summary>
    void OpenDailyCalendar() { }
}
