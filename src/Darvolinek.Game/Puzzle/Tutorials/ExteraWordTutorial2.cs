using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// The full meter's lesson: the first time the extra-word meter is full, one text step with the Vaze button
/// lifted, then the button alone takes the press, with the pointer on it. It is stored as shown the moment it
/// opens, because the meter stays full (and is announced again at every start) until the Vaze is used.
/// </summary>
public sealed class ExteraWordTutorial2 : Tutorial
{
    /// <summary>The lesson has been shown.</summary>
    public const string DONE_KEY = "RT2";

    public override string AnalyticsName => "HBWord2";

    public override void Show()
    {
        PlayerPrefs.SetInt(DONE_KEY, 1);
        Report(AnalyticsName, true);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        // A layer the button already has is the one used.
        Later(1f, () =>
        {
            LiftButton();
            FadeIn();
        });
    }

    /// <summary>The step goes: the Vaze button takes the press.</summary>
    public void NextStep()
    {
        if (IsClosing) return;
        ShowStep(-1);
        TakePresses(End);
        ShowFinger(true);
    }

    /// <summary>The Vaze button was pressed.</summary>
    public void End()
    {
        if (IsClosing) return;
        ReleaseButton();
        Report(AnalyticsName, false);
        BeginClosing();
        FadeOut(Close);
    }
}
