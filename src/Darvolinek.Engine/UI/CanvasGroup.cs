namespace Darvolinek.Engine.UI;

/// <summary>
/// A fade group: multiplies the alpha of everything below it, and can stop touches reaching it
/// (<see cref="BlocksRaycasts"/> false lets touches pass through; <see cref="Interactable"/> false keeps the
/// controls below from reacting).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above, as a popup over a faded panel does.</summary>
    public bool IgnoreParentGroups { get; set; }
}
