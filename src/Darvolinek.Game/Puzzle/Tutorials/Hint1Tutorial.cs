namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>The yellow lantern's lesson, on level 3 until it is done.</summary>
public sealed class Hint1Tutorial : HintTutorial
{
    public const string DONE_KEY = "H1T";

    public override string DoneKey => DONE_KEY;
    public override string AnalyticsName => "YLantern";
}
