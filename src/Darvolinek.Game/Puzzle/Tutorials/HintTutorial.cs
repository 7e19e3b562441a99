using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// A lantern's lesson, the same for both lanterns: two text steps with the lantern lifted above the dim layer,
/// then the lantern alone can be pressed, with the pointer on it. Pressing it uses the hint as always and ends
/// the lesson, which is then stored as done.
/// </summary>
public abstract class HintTutorial : Tutorial
{
    /// <summary>The preference entry that marks this lesson done.</summary>
    public abstract string DoneKey { get; }

    public override void Show()
    {
        Report(AnalyticsName, true);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        // The lantern's unlock plays first.
        Later(2f, () =>
        {
            LiftButton();
            FadeIn();
        });
    }

    /// <summary>Step one to step two.</summary>
    public void Next()
    {
        if (IsClosing) return;
        ShowStep(1);
    }

    /// <summary>The last step goes: the lantern takes the press.</summary>
    public void NextNExt()
    {
        if (IsClosing) return;
        ShowStep(-1);
        TakePresses(End);
        ShowFinger(true);
    }

    /// <summary>The same step under its other name.</summary>
    public void NextNext() => NextNExt();

    /// <summary>The lantern was pressed (its hint has just been used).</summary>
    public void End()
    {
        if (IsClosing) return;
        PlayerPrefs.SetInt(DoneKey, 1);
        Report(AnalyticsName, false);
        ReleaseButton();
        BeginClosing();
        FadeOut(Close);
    }
}
