using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Challenge;

/// <summary>The challenge's word preview: the main game's, without messages, extra words or flying copies.</summary>
public sealed class ChalangeTextPreview : TextPreview
{
    public new static ChalangeTextPreview? instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        IsNormalGame = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    public new static void ResetStatic() => instance = null;
}
