using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// The story key words' lesson, when the player finds the first one ever: the key word's row is lifted above
/// the dim layer while its letters pay, and one text step tells what key words are for. When the row was the
/// level's last one, the level waits for this lesson to close before it ends.
/// </summary>
public sealed class KeyTutorial : Tutorial
{
    /// <summary>The key word's row.</summary>
    public LineWord? KeyWord { get; set; }
    /// <summary>The layer that lifts the key word's row.</summary>
    public OverrideSorting? tutorialCanvas { get; private set; }
    public WordRegion? Board { get; set; }

    public override string AnalyticsName => "";

    public override void Show()
    {
        if (KeyWord != null) tutorialCanvas = Lift(KeyWord.GameObject);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        // The row's letters are revealed first.
        Later(2f, FadeIn);
    }

    /// <summary>The player has read it: a level held open by it may end now.</summary>
    public void EndOfTutorial()
    {
        if (IsClosing) return;
        ButtonSound();
        BeginClosing();
        (Board ?? WordRegion.instance)?.EndOfGameWithKeyTutoriall();
        FadeOut(Close);
    }

    protected override IEnumerable<OverrideSorting?> Layers() => new[] { canvas, tutorialCanvas };

    protected override void CleanUp()
    {
        Lower(tutorialCanvas);
        tutorialCanvas = null;
        base.CleanUp();
    }
}
