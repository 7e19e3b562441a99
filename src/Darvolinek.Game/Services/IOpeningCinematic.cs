namespace Darvolinek.Game.Services;

/// <summary>The opening cinematic as the story board reaches it: its narrative and logo replayed as episode 0.</summary>
public interface IOpeningCinematic
{
    /// <summary>Plays the narrative and the logo over the darkened board; <paramref name="onClosed"/> runs once
    /// when the replay has ended or the player has closed it (the board then restores itself). It runs with the
    /// black shade up and holding touches (opaque after the back key, clear after the logo's end), for the board to
    /// clear as it comes back.</summary>
    void ReplayCinematic(Action onClosed);
}
