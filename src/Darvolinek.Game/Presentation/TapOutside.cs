using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Sits on the shared dark backing behind popups: a tap on the backing, outside every card, closes the popup on
/// top when that popup is one that may be left that way (a settings window may; a question that wants an
/// answer may not).
/// </summary>
public sealed class TapOutside : Component
{
    private readonly HashSet<GameObject> _closable = new();

    /// <summary>Lets a tap outside <paramref name="popup"/> close it.</summary>
    public void Allow(GameObject popup) => _closable.Add(popup);

    /// <summary>Keeps a tap outside <paramref name="popup"/> from closing it.</summary>
    public void Forbid(GameObject popup) => _closable.Remove(popup);

    protected override void Awake()
    {
        var button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.PressScale = 1;
        button.OnClick += OnTapped;
    }

    private void OnTapped()
    {
        var popUps = PopUpCanvas.Instance;
        if (popUps == null || PopUpCanvas.wait) return;
        var top = TopPopUp(popUps);
        if (top != null && _closable.Contains(top)) popUps.ClosePopUp(top, false);
    }

    /// <summary>The open popup drawn above the others: the last of them among its siblings.</summary>
    public static GameObject? TopPopUp(PopUpCanvas popUps) =>
        popUps.PopUps.Where(p => !p.IsDestroyed && p.ActiveInHierarchy)
            .OrderBy(p => p.Transform.GetSiblingIndex()).LastOrDefault();
}
