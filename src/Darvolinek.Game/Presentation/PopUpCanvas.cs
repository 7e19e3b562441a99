using Darvolinek.Engine;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Keeps the panels and popups: which popups exist (a popup counts as open while it is shown), and the flags that
/// hold the back key back while a transition runs or a level ends.
/// </summary>
public sealed class PopUpCanvas : Component
{
    public static PopUpCanvas? Instance { get; private set; }

    /// <summary>A transition is running; the back action is ignored unless forced.</summary>
    public static bool wait { get; set; }
    /// <summary>The back key is ignored (while a level ends or an introduction plays).</summary>
    public static bool IsEndOfGame { get; set; }

    /// <summary>Every popup object.</summary>
    public List<GameObject> PopUps { get; } = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The first popup that is shown, or null.</summary>
    public GameObject? IsPopUpOpen() => PopUps.FirstOrDefault(p => !p.IsDestroyed && p.ActiveInHierarchy);

    public static void ResetStatic()
    {
        Instance = null;
        wait = false;
        IsEndOfGame = false;
    }
}
