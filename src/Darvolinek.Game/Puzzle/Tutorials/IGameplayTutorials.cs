using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>The moments of a level at which the board hands over to the gameplay tutorials.</summary>
public interface IGameplayTutorials : Services.ITutorials
{
    /// <summary>The tutorial on screen, or null.</summary>
    Tutorial? Current { get; }

    /// <summary>A level is about to start: whatever the last one left on screen goes.</summary>
    void LevelStarting(Levels level);

    /// <summary>A level has been loaded onto the board: the first level's lesson and the extra words' lesson.</summary>
    void LevelLoaded(Levels level);

    /// <summary>The extra-word meter has just become full at this target.</summary>
    void MeterFull(int target);
}
