/*
 * Lets a control react to a release, which alone does not make a click.
 */
namespace Darvolinek.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
