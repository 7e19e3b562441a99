using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>Lifts the logo's layer over everything when its sequence asks (a signal of the logo sequence), so the
/// emblem draws over the shade that closes a replay.</summary>
public sealed class KhodNamaAnimationAction : Component
{
    /// <summary>The layer lifted.</summary>
    public const int LIFTED_ORDER = 10002;

    /// <summary>The logo's layer.</summary>
    public OverrideSorting? canvas { get; set; }

    public void AnimationAction()
    {
        if (canvas != null) canvas.SortingOrder = LIFTED_ORDER;
    }
}
