using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// The shuffle's lesson, on level 3's first answer: one text step with the shuffle button lifted, then the
/// button alone takes the press, with the pointer on it. It also opens the shop for good.
/// </summary>
public sealed class ShuffleTutorial : Tutorial
{
    /// <summary>Set once the shop may be opened from the game's buttons.</summary>
    public const string SHOP_UNLOCKED_KEY = Navigation.MainMenuPanel.SHOP_UNLOCKED_KEY;

    /// <summary>Makes the shop's button usable where the screen has one.</summary>
    public Action ShopUnlock { get; set; } = () => { };

    public override string AnalyticsName => "MLetters";

    public override void Show()
    {
        PlayerPrefs.SetInt(SHOP_UNLOCKED_KEY, 1);
        ShopUnlock();
        Report(AnalyticsName, true);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        Later(1f, () =>
        {
            LiftButton();
            CanvasGroup.FadeTo(1, FADE_TIME).OnComplete(() => ListenToPresses(End));
        });
    }

    /// <summary>The step goes: the shuffle button takes the press.</summary>
    public void NextStep()
    {
        if (IsClosing) return;
        TakePresses(End);
        ShowFinger(true);
        ShowStep(-1);
    }

    /// <summary>The player shuffled.</summary>
    public void End()
    {
        if (IsClosing) return;
        Report(AnalyticsName, false);
        ReleaseButton();
        BeginClosing();
        FadeOut(Close);
    }
}
