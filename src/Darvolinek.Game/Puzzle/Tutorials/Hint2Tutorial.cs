namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>The blue lantern's lesson, on level 46 until it is done.</summary>
public sealed class Hint2Tutorial : HintTutorial
{
    public const string DONE_KEY = "H2T";

    public override string DoneKey => DONE_KEY;
    public override string AnalyticsName => "BLantern";
}
