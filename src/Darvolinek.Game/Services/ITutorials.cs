using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Services;

/// <summary>The gameplay tutorials, as the board calls on them at the moments they teach.</summary>
public interface ITutorials
{
    /// <summary>A level has loaded, with its two hint prices: the tutorials and locks of its number.</summary>
    void SetUpLevelTutorialsAndLocks(Levels level, int firstHintCost, int secondHintCost);

    /// <summary>The first key word the player ever found. True when a tutorial opened: the board then waits for
    /// it to close before a completed level ends.</summary>
    bool OpenKeyTutorial(LineWord row);

    /// <summary>Level 3's first answer, while the shuffle has not been taught.</summary>
    void OpenShuffleTutorial();

    /// <summary>The first-hint (1) or second-hint (2) tutorial is due.</summary>
    void OpenHintTutorial(int which);
}
