using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// The extra words' lesson, on level 8: two text steps with the Vaze button lifted, then the button alone takes
/// the press (which opens the Vaze as always), with the pointer on it.
/// </summary>
public sealed class ExteraWordTutorial : Tutorial
{
    public const string DONE_KEY = "RT";

    public override string AnalyticsName => "HBWord1";

    public override void Show()
    {
        Report(AnalyticsName, true);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        Later(1f, () =>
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

    /// <summary>The last step goes: the Vaze button takes the press.</summary>
    public void NextNext()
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
        ButtonSound();
        BeginClosing();
        FadeOut(() =>
        {
            PlayerPrefs.SetInt(DONE_KEY, 1);
            Close();
        });
    }
}
