using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a finger goes down and comes up on it without dragging in
/// between, while it is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click. A failing handler is logged and does not stop the others.</summary>
    public event Action? OnClick;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Clicks the button from code, as a tap would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable() || OnClick == null) return;
        foreach (var handler in OnClick.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { ErrorLog.Exception(ex, $"click handler of '{GameObject.Name}'"); }
        }
    }
}
