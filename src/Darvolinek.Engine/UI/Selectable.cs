using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// What buttons and toggles share: whether they take touches, and the feedback of a press (a tint of the target
/// graphic and an optional squeeze). A control takes touches only while <see cref="Interactable"/> and no fade
/// group above it switches controls off.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _held;
    private SelectionState? _shown;
    private Color _baseColor, _appliedTint = Color.White;
    private Color? _appliedColor;
    private Vector2 _restScale;
    private bool _squeezed;

    /// <summary>False switches the control off: it shows <see cref="DisabledColor"/> and ignores touches.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshState();
        }
    }

    /// <summary>The graphic tinted by the control's state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Tint while idle; multiplies the graphic's own colour.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while a finger holds the control.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while the control is not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale applied while pressed (0.95 gives a small squeeze); 1 leaves the scale alone, so that
    /// tweens and animations can own it.</summary>
    public float PressScale { get; set; } = 1f;

    /// <summary>The state the control shows now.</summary>
    public SelectionState State => _shown ?? SelectionState.Normal;

    /// <summary>True while a finger that went down on the control is held over it.</summary>
    public bool IsPressed => State == SelectionState.Pressed;

    /// <summary>True when the control would react to a touch now.</summary>
    public bool IsInteractable() =>
        _interactable && IsActiveAndEnabled && EventSystem.IsInteractable(GameObject);

    /// <inheritdoc />
    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected override void OnEnable() => RefreshState();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _held = false;
        Show(SelectionState.Normal);
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _held = true;
        RefreshState();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData e)
    {
        _held = false;
        RefreshState();
    }

    /// <summary>Follows fade groups switching controls off and the finger sliding away; a subclass that
    /// overrides it calls it.</summary>
    protected override void Update() => RefreshState();

    /// <summary>Works out the state and shows it if it changed.</summary>
    protected void RefreshState()
    {
        if (GameObject == null || !IsActiveAndEnabled) return;
        var state = !IsInteractable() ? SelectionState.Disabled
            : _held && PointerIsOver() ? SelectionState.Pressed
            : SelectionState.Normal;
        Show(state);
    }

    // A press that slid off the control, or turned into a scroll, no longer looks pressed.
    private bool PointerIsOver()
    {
        var events = World.Events;
        if (events.Pointer.Dragging) return false;
        for (var o = events.Raycast(Input.PointerPosition); o != null; o = o.Parent)
            if (o == GameObject) return true;
        return false;
    }

    private void Show(SelectionState state)
    {
        if (_shown == state) return;
        _shown = state;
        ApplyTint(state switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        });
        var squeeze = state == SelectionState.Pressed && PressScale != 1f;
        if (squeeze && !_squeezed)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * PressScale;
        }
        else if (!squeeze && _squeezed) Transform.LocalScale = _restScale;
        _squeezed = squeeze;
    }

    // The tint multiplies the graphic's own colour. When someone else changed that colour since (a fade tween,
    // a game rule), the change is taken as the new own colour, with the old tint divided back out.
    private void ApplyTint(Color tint)
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (_appliedColor == null) _baseColor = g.Color;
        else if (g.Color != _appliedColor.Value) _baseColor = Untint(g.Color, _appliedTint);
        var c = _baseColor * tint;
        g.Color = c;
        _appliedColor = c;
        _appliedTint = tint;

        static Color Untint(Color c, Color t) => new(Div(c.R, t.R), Div(c.G, t.G), Div(c.B, t.B), Div(c.A, t.A));
        static float Div(float v, float by) => by > 1e-4f ? v / by : v;
    }
}
