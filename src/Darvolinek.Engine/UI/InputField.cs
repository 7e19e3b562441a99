using System.Numerics;
using System.Text;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A one-label text box. A tap focuses it (caret at the end; a further tap moves the caret there); while
/// focused it takes typed characters and the editing keys, Enter ends the edit, and a press anywhere else ends
/// it too. The caret blinks on the engine's unscaled clock, so it keeps blinking in a paused game.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private static readonly Key[] EditingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    private string _text = "";
    private int _limit;
    private int _caret;
    private double _blinkStart;
    private Key _repeatKey;
    private double _repeatAt;
    private InputCaret? _caretGraphic;
    private readonly MeshBuilder _mesh = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }
    /// <summary>Shown instead while the text is empty (usually a grey label).</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>False keeps taps from focusing the field, and ends an edit in progress.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>True while the field takes typing.</summary>
    public bool IsFocused { get; private set; }
    /// <summary>Caret blinks per second; 0 keeps it lit.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    /// <summary>Caret width in the label's local units.</summary>
    public float CaretWidth { get; set; } = 3f;
    /// <summary>The caret's colour; the label's when not set.</summary>
    public Color? CaretColor { get; set; }
    /// <summary>Decides which typed characters are taken; all printable ones when not set.</summary>
    public Func<char, bool>? CharacterValidator { get; set; }

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? OnValueChanged;
    /// <summary>Raised with the text when editing ends: Enter, a press elsewhere, or the field going away.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The text; setting it keeps to <see cref="CharacterLimit"/> and raises <see cref="OnValueChanged"/>
    /// when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>Index in <see cref="Text"/> the caret stands before.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = SnapToBoundary(_text, Math.Clamp(value, 0, _text.Length));
            RestartBlink();
        }
    }

    /// <summary>True when the caret is drawn this moment.</summary>
    public bool IsCaretVisible =>
        IsFocused && (CaretBlinkRate <= 0 || (Clock.UnscaledTime - _blinkStart) * CaretBlinkRate % 1.0 < 0.5);

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>True when a tap would focus the field now.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && EventSystem.IsInteractable(GameObject);

    /// <summary>Focuses the field from code, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        _caret = _text.Length;
        RestartBlink();
        EnsureCaretGraphic();
    }

    /// <summary>Ends editing, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _repeatKey = Key.None;
        Raise(OnEndEdit, "end-edit");
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (!IsFocused)
        {
            ActivateInputField();
            return;
        }
        if (TextComponent == null) return;
        var world = World.Camera.ScreenToWorld(e.Position, 0);
        CaretPosition = TextComponent.GetIndexAt(TextComponent.Transform.InverseTransformPoint(new Vector2(world.X, world.Y)));
    }

    /// <inheritdoc />
    protected override void Start() => ShowText();

    /// <inheritdoc />
    protected override void OnDisable() => DeactivateInputField();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable() || (Input.PointerDown && !PointerOnField()))
        {
            DeactivateInputField();
            return;
        }
        if (Input.TextEntered.Length > 0) Insert(Input.TextEntered);

        var now = Clock.UnscaledTime;
        foreach (var key in EditingKeys)
        {
            if (Input.GetKeyDown(key))
            {
                Edit(key);
                _repeatKey = key;
                _repeatAt = now + RepeatDelay;
            }
            else if (key == _repeatKey && Input.GetKey(key) && now >= _repeatAt)
            {
                // A held key repeats, as it does in every text box.
                Edit(key);
                _repeatAt = now + RepeatInterval;
            }
        }
        if (_repeatKey != Key.None && !Input.GetKey(_repeatKey)) _repeatKey = Key.None;
        if (Input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    private bool PointerOnField()
    {
        for (var o = World.Events.Raycast(Input.PointerPosition); o != null; o = o.Parent)
            if (o == GameObject) return true;
        return false;
    }

    private void Insert(string typed)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            // Editing keys arrive as keys; the control characters some hosts also type for them are dropped.
            if (char.IsControl(c)) continue;
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                {
                    sb.Append(c).Append(typed[++i]);
                }
                continue;
            }
            if (CharacterValidator != null && !CharacterValidator(c)) continue;
            sb.Append(c);
        }
        var chunk = sb.ToString();
        if (_limit > 0)
        {
            var room = _limit - _text.Length;
            if (room <= 0) return;
            if (chunk.Length > room) chunk = chunk[..SnapToBoundary(chunk, room)];
        }
        if (chunk.Length == 0) return;
        var caret = _caret;
        _text = _text.Insert(caret, chunk);
        _caret = caret + chunk.Length;
        Changed();
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                var before = Step(_text, _caret, -1);
                _text = _text.Remove(before, _caret - before);
                _caret = before;
                Changed();
                return;
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, Step(_text, _caret, 1) - _caret);
                Changed();
                return;
            case Key.Left:
                _caret = Step(_text, _caret, -1);
                break;
            case Key.Right:
                _caret = Step(_text, _caret, 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
        }
        RestartBlink();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[..SnapToBoundary(value, _limit)];
        var changed = value != _text;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
        if (changed && notify) Raise(OnValueChanged, "value");
    }

    private void Changed()
    {
        RestartBlink();
        ShowText();
        Raise(OnValueChanged, "value");
    }

    private void ShowText()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    private void Raise(Action<string>? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(_text); }
            catch (Exception ex) { ErrorLog.Exception(ex, $"{what} handler of input field '{GameObject.Name}'"); }
        }
    }

    private void RestartBlink() => _blinkStart = GameObject == null ? 0 : Clock.UnscaledTime;

    // The caret is drawn by a graphic on a child of the label, so that it lands on top of the text.
    private void EnsureCaretGraphic()
    {
        if (TextComponent == null || (_caretGraphic != null && !_caretGraphic.IsDestroyed && _caretGraphic.GameObject.Parent == TextComponent.GameObject))
            return;
        var obj = new GameObject("Caret", TextComponent.GameObject);
        obj.Transform.Stretch();
        _caretGraphic = obj.AddComponent(new InputCaret(this));
    }

    internal void DrawCaret(DrawContext ctx)
    {
        var label = TextComponent;
        if (label == null || !IsCaretVisible) return;
        var color = MeshBuilder.Faded(CaretColor ?? label.Color, ctx);
        if (color.A <= 0) return;
        var at = label.GetCaretRect(_caret);
        _mesh.Begin(label.Transform.LocalToWorld * ctx.WorldToScreen);
        _mesh.AddRect(new RectF(at.X - CaretWidth / 2, at.Y, CaretWidth, at.Height), new RectF(0, 0, 1, 1), color);
        _mesh.Draw(ctx.Renderer, null);
    }

    // One character (a surrogate pair counts as one) from an index in a direction.
    private static int Step(string s, int index, int direction)
    {
        if (direction < 0)
        {
            if (index <= 0) return 0;
            return index >= 2 && char.IsLowSurrogate(s[index - 1]) && char.IsHighSurrogate(s[index - 2]) ? index - 2 : index - 1;
        }
        if (index >= s.Length) return s.Length;
        return index + 1 < s.Length && char.IsHighSurrogate(s[index]) && char.IsLowSurrogate(s[index + 1]) ? index + 2 : index + 1;
    }

    private static int SnapToBoundary(string s, int index) =>
        index > 0 && index < s.Length && char.IsLowSurrogate(s[index]) && char.IsHighSurrogate(s[index - 1]) ? index - 1 : index;
}

/// <summary>Draws an input field's caret; lives on a child of the field's label.</summary>
internal sealed class InputCaret : Graphic
{
    private readonly InputField _field;

    public InputCaret(InputField field)
    {
        _field = field;
        RaycastTarget = false;
    }

    public override void Draw(DrawContext ctx)
    {
        if (!_field.IsDestroyed) _field.DrawCaret(ctx);
    }

    public override bool HitTest(Vector2 screenPoint) => false;
}
