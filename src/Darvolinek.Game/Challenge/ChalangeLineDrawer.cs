using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Challenge;

/// <summary>The challenge's drag line: the main game's, judged by the challenge board, and a press that also
/// puts the preview back to its plain colour.</summary>
public sealed class ChalangeLineDrawer : LineDrawer
{
    public new static ChalangeLineDrawer? instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    protected override void OnPress(TextPreview? preview)
    {
        preview?.SetText("");
        preview?.SetDefaultColor();
    }

    public new static void ResetStatic() => instance = null;
}
