using Darvolinek.Engine;

namespace Darvolinek.Game.Puzzle;

/// <summary>The board controller: the rows of the level being played, and the verdict on each word.</summary>
public sealed partial class WordRegion : Component
{
    public static WordRegion? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The verdict on a released word (its shaped form): drives the board and returns the colour the
    /// drawn line fades out in.</summary>
    public Color CheckAnswer(string checkWord) => Color.White;

    public static void ResetStatic() => instance = null;
}
