namespace Darvolinek.Engine.UI;

/// <summary>A press and release over the same control, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
