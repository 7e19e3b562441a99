namespace Darvolinek.Game.Services;

/// <summary>The story board as the win dialog and the character reward reach it.</summary>
public interface IStory
{
    /// <summary>The level number just won; the board may ready an episode.</summary>
    void CheckTransitionState(int levelNumber);

    /// <summary>Whether an episode is ready to be shown now.</summary>
    bool IsTransitionAvailable { get; }

    /// <summary>Shows the ready episode, then runs <paramref name="then"/>.</summary>
    void ShowCharacterStoryByTransition(Action then);

}
