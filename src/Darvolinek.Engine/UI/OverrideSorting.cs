namespace Darvolinek.Engine.UI;

/// <summary>
/// Lifts its object, with everything below it, out of the hierarchy's drawing order: the world draws it in the
/// slot of <see cref="SortingOrder"/> among the root canvases (after the roots of the same order), so that it
/// shows above a shade drawn later in the hierarchy. It keeps its place, layout and the fade groups above it;
/// masks above it do not clip it.
/// <para>Touches follow the drawing only with <see cref="ReceivesTouches"/>: without it the lifted graphics
/// take no touches at all and whatever lies beneath gets them, so a control can be shown above a shade before
/// it may be pressed.</para>
/// </summary>
public sealed class OverrideSorting : Component
{
    /// <summary>Where it draws among the root canvases' sorting orders.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Its graphics take touches in its drawing slot.</summary>
    public bool ReceivesTouches { get; set; }

    protected override void OnEnable() => World.AddLayer(this);

    protected override void OnDisable() => World.RemoveLayer(this);
}
