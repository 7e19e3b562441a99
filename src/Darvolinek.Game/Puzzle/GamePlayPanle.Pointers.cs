using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Puzzle;

/// <summary>The pointers the tutorials put on the lanterns, the shuffle button and the Vaze button.</summary>
public sealed partial class GamePlayPanle
{
    public GameObject? Hint1Finger { get; set; }
    public GameObject? Hint2Finger { get; set; }
    public GameObject? ShuffleFinger { get; set; }
    public GameObject? VazeFinger { get; set; }

    public void SetHint1Finger(bool enable) => SetFinger(Hint1Finger, enable);
    public void SetHint2Finger(bool enable) => SetFinger(Hint2Finger, enable);
    public void SetShuffleFinger(bool enable) => SetFinger(ShuffleFinger, enable);
    public void SetVazeFinger(bool enable) => SetFinger(VazeFinger, enable);

    // A pointer shown comes in softly: its picture (the first child) fades in.
    private static void SetFinger(GameObject? finger, bool enable)
    {
        if (finger == null || finger.IsDestroyed) return;
        finger.SetActive(enable);
        if (!enable || finger.Transform.ChildCount == 0) return;
        var image = finger.Transform.GetChild(0).GameObject.GetComponent<Image>();
        if (image == null) return;
        image.Alpha = 0;
        image.FadeTo(1, Tutorials.Tutorial.FADE_TIME);
    }
}
