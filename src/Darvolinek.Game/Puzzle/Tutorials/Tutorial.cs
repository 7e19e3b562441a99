using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// What every gameplay tutorial shares: a dim layer that fades in and out as one group, text steps of which one
/// is shown at a time, the control it lifts above the dim layer (<see cref="button"/> with its layer
/// <see cref="canvas"/>), and the drag on the wheel switched off while it has the screen. A tutorial destroys
/// itself when it is done, or at once when the level ends or is left under it.
/// </summary>
public abstract class Tutorial : Component
{
    /// <summary>Seconds of every fade in and out.</summary>
    public const float FADE_TIME = 0.33f;
    /// <summary>Where a lifted control draws: above the dim layer, under the black shade of the panel kit.</summary>
    public const int LIFTED_ORDER = 5;
    /// <summary>Pointers and hands draw above lifted controls.</summary>
    public const int POINTER_ORDER = 7;

    /// <summary>Fades the whole tutorial, dim layer and steps.</summary>
    public CanvasGroup CanvasGroup { get; set; } = null!;
    /// <summary>The text steps, each with its own button.</summary>
    public GameObject[] Steps { get; set; } = Array.Empty<GameObject>();
    /// <summary>The control the tutorial lifts above the dim layer.</summary>
    public GameObject? button { get; set; }
    /// <summary>The layer that lifts <see cref="button"/>.</summary>
    public OverrideSorting? canvas { get; protected set; }
    /// <summary>Start and completion reports (the tutorial's analytics name, true when it starts).</summary>
    public Action<string, bool> Report { get; set; } = (_, _) => { };
    /// <summary>Shows or hides the gameplay screen's pointer on the lifted control.</summary>
    public Action<bool> SetFinger { get; set; } = _ => { };
    /// <summary>The drag line whose input the tutorial switches off and on.</summary>
    public LineDrawer? Drawer { get; set; }
    /// <summary>Told once, when the tutorial goes away for whatever reason.</summary>
    public Action<Tutorial>? Closed { get; set; }

    /// <summary>The analytics name of the tutorial.</summary>
    public abstract string AnalyticsName { get; }
    /// <summary>Set once the tutorial is on its way out; it no longer reacts to anything.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Starts the tutorial; the controller calls it right after making it.</summary>
    public abstract void Show();

    private bool _underPopUp;

    // A level that ends under a tutorial (its last row found, or the test shortcut) takes the tutorial with it.
    // A popup opened over it (the in-game menu, a message) covers what it lifted too, until the popup closes.
    protected override void Update()
    {
        if (!IsClosing && WordRegion.IsEndGame)
        {
            Abort();
            return;
        }
        var popUp = PopUpCanvas.Instance?.IsPopUpOpen() != null;
        if (popUp == _underPopUp) return;
        _underPopUp = popUp;
        foreach (var layer in Layers())
            if (layer != null && !layer.IsDestroyed) layer.Enabled = !popUp;
        if (_fingerShown) SetFinger(!popUp);
    }

    private bool _fingerShown;

    /// <summary>Shows or hides the pointer on the lifted control.</summary>
    protected void ShowFinger(bool shown)
    {
        _fingerShown = shown;
        SetFinger(shown && !_underPopUp);
    }

    /// <summary>Every layer the tutorial has lifted something with.</summary>
    protected virtual IEnumerable<OverrideSorting?> Layers()
    {
        yield return canvas;
    }

    /// <summary>Plays the button sound; every step button does.</summary>
    public void ButtonSound() => SoundEffect.Instance?.Play(SoundEffectType.Button);

    /// <summary>Shows only step <paramref name="index"/> (none for −1).</summary>
    protected void ShowStep(int index)
    {
        for (var i = 0; i < Steps.Length; i++) Steps[i].SetActive(i == index);
    }

    // A new fade replaces the one running.
    protected void FadeIn() => CanvasGroup.FadeTo(1, FADE_TIME);

    /// <summary>Runs <paramref name="step"/> after <paramref name="seconds"/> unless the tutorial has started to
    /// close meanwhile: a quick player may finish a lesson before its delayed show, whose fade-in would otherwise
    /// take the place of the fade-out that closes it.</summary>
    protected void Later(float seconds, Action step) => Timer.Schedule(this, seconds, () =>
    {
        if (!IsClosing) step();
    });

    protected void FadeOut(Action then) => CanvasGroup.FadeTo(0, FADE_TIME).OnComplete(then);

    /// <summary>Drag on the wheel off (true) or on again.</summary>
    protected void DragOff(bool off)
    {
        var drawer = Drawer ?? LineDrawer.instance;
        if (drawer == null) return;
        // A level that is ending keeps the wheel still whatever a tutorial wanted.
        drawer.BackgroundEnable = off || WordRegion.IsEndGame;
    }

    /// <summary>Lifts an object above the dim layer, reusing a layer it already has.</summary>
    protected OverrideSorting Lift(GameObject target, int order = LIFTED_ORDER)
    {
        var layer = target.GetComponent<OverrideSorting>() ?? target.AddComponent<OverrideSorting>();
        layer.SortingOrder = order;
        layer.Enabled = !_underPopUp;
        return layer;
    }

    /// <summary>Puts a lifted object back in its place.</summary>
    protected static void Lower(OverrideSorting? layer)
    {
        if (layer != null && !layer.IsDestroyed) GameObject.Destroy(layer);
    }

    /// <summary>Lifts <see cref="button"/> above the dim layer (it cannot be pressed yet).</summary>
    protected void LiftButton()
    {
        if (button != null) canvas = Lift(button);
    }

    /// <summary>Lets the lifted control be pressed above the dim layer, and listens to its presses.</summary>
    protected void TakePresses(Action onPress)
    {
        if (button == null) return;
        canvas ??= Lift(button);
        canvas.ReceivesTouches = true;
        ListenToPresses(onPress);
    }

    /// <summary>Adds <paramref name="onPress"/> to the control's own click actions (once).</summary>
    protected void ListenToPresses(Action onPress)
    {
        if (_pressed != null || IsClosing) return;
        _pressed = button?.GetComponent<Button>();
        if (_pressed == null) return;
        _onPress = onPress;
        _pressed.OnClick += onPress;
    }

    /// <summary>Removes the added click action and hides the pointer.</summary>
    protected void ReleaseButton()
    {
        if (_pressed != null && _onPress != null) _pressed.OnClick -= _onPress;
        _pressed = null;
        _onPress = null;
        ShowFinger(false);
    }

    private Button? _pressed;
    private Action? _onPress;
    private bool _closed;

    /// <summary>Done: the tutorial's own ending has run; it goes away now.</summary>
    protected void Close()
    {
        if (_closed) return;
        _closed = true;
        IsClosing = true;
        CleanUp();
        Closed?.Invoke(this);
        Closed = null;
        GameObject.Destroy(GameObject);
    }

    /// <summary>Marks the tutorial as leaving, while its fade-out runs.</summary>
    protected void BeginClosing() => IsClosing = true;

    /// <summary>Takes the tutorial away at once, without counting it as done (the level ended or was left).</summary>
    public void Abort()
    {
        World.Tweens.KillAll(CanvasGroup);
        Close();
    }

    /// <summary>Gives the screen back: lifted layers, added click actions, pointers, the drag. Safe to run twice.</summary>
    protected virtual void CleanUp()
    {
        ReleaseButton();
        Lower(canvas);
        canvas = null;
        DragOff(false);
    }
}
