namespace Darvolinek.Game.Services;

/// <summary>The opening cinematic as the story board reaches it: its narrative and logo replayed as episode 0.</summary>
public interface IOpeningCinematic
{
    /// <summary>Plays the narrative and the logo over the darkened board; <paramref name="onClosed"/> runs once
    /// when the replay has ended or the player has closed it (the board then restores itself).</summary>
    void ReplayCinematic(Action onClosed);
}
