using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Shows messages in the one message popup. <see cref="AddPopUp"/> queues them: each waits until the one on
/// screen has closed, so two parts of the game that speak at once are both heard.
/// </summary>
public sealed class PopUpManager : Component
{
    private readonly Queue<PopUpStr> _queue = new();
    private PopUp? _popUpField;
    private bool _showPending;

    /// <summary>The one popup manager of the scene.</summary>
    public static PopUpManager? Instance { get; private set; }

    /// <summary>The popup it fills.</summary>
    public PopUp? _popUp
    {
        get => _popUpField;
        set
        {
            if (_popUpField != null) _popUpField.Closed -= OnPopUpClosed;
            _popUpField = value;
            if (value != null) value.Closed += OnPopUpClosed;
        }
    }

    /// <summary>Messages waiting behind the one on screen.</summary>
    public int Waiting => _queue.Count;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _popUp = null;
    }

    /// <summary>Fills the popup in the form <paramref name="popUpType"/> and shows it at once.</summary>
    public void SetupPopUp(string info, Action? yesAction, Action? noAction, EPopUpType popUpType)
    {
        if (_popUp == null)
        {
            ErrorLog.Warning($"no message popup to show \"{info}\"");
            return;
        }
        switch (popUpType)
        {
            case EPopUpType.JustInfo:
                _popUp.PopUpJustInfo(info);
                break;
            case EPopUpType.Action:
                _popUp.PopUpAction(info, yesAction);
                break;
            default:
                _popUp.PopUpActionWithCancel(info, yesAction, noAction);
                break;
        }
    }

    /// <summary>Shows a message now if the popup is free, else after the ones before it have closed.</summary>
    public void AddPopUp(PopUpStr popUpStr)
    {
        if (_popUp != null && !_popUp.GameObject.ActiveInHierarchy && _queue.Count == 0 && !_showPending)
        {
            Show(popUpStr);
            return;
        }
        _queue.Enqueue(popUpStr);
    }

    private void Show(PopUpStr p) => SetupPopUp(p.info, p.YesAction, p.NoAction, p.popUpType);

    private void OnPopUpClosed()
    {
        if (_queue.Count == 0 || _showPending || !IsActiveAndEnabled) return;
        // The next one comes a frame later, not from inside the hiding of the last.
        _showPending = true;
        StartRoutine(ShowNext());
    }

    private System.Collections.IEnumerator ShowNext()
    {
        yield return null;
        _showPending = false;
        if (_queue.Count > 0) Show(_queue.Dequeue());
    }

    /// <inheritdoc />
    protected override void OnDisable() => _showPending = false;

    /// <summary>Forgets the published instance.</summary>
    public static void ResetStatic() => Instance = null;
}
