namespace Darvolinek.Game.Services;

/// <summary>The story board as the win dialog, the character reward and the menus reach it.</summary>
public interface IStory
{
    /// <summary>The level number just won; the board may ready an episode.</summary>
    void CheckTransitionState(int levelNumber);

    /// <summary>Whether an episode is ready to be shown now.</summary>
    bool IsTransitionAvailable { get; }

    /// <summary>Shows the ready episode, then runs <paramref name="then"/>; without one it does nothing (and never
    /// runs <paramref name="then"/>).</summary>
    void ShowCharacterStoryByTransition(Action then);

    /// <summary>Opens the story player on its own over the panel on screen, at the latest unlocked episode; its
    /// back button returns to that panel.</summary>
    void OpenStoryPlayer();
}
