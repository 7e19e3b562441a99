using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// The small generic message popup: a message with either one button or a yes/no row. In the one-button form
/// the button runs <see cref="OkAction"/>; in the yes/no form yes runs <see cref="YesAction"/> and no runs
/// <see cref="OkAction"/>. Every button runs its action once and closes the popup.
/// </summary>
public sealed class PopUp : Component
{
    private bool _answered;
    private int _shows;

    /// <summary>The message.</summary>
    public Label? Information { get; set; }
    /// <summary>The single-button row.</summary>
    public GameObject? OKPanel { get; set; }
    /// <summary>The yes/no row.</summary>
    public GameObject? YesPanel { get; set; }
    /// <summary>What the single button (or the no button) does.</summary>
    public Action? OkAction { get; set; }
    /// <summary>What the yes button does.</summary>
    public Action? YesAction { get; set; }

    /// <summary>Raised when the popup is hidden, however it was closed.</summary>
    public event Action? Closed;

    /// <summary>Shows a message with the single button, which only closes it.</summary>
    public void PopUpJustInfo(string info) => Show(info, single: true, null, null);

    /// <summary>Shows a message with the single button, which runs <paramref name="okAction"/>.</summary>
    public void PopUpAction(string info, Action? okAction) => Show(info, single: true, okAction, null);

    /// <summary>Shows a question with yes and no.</summary>
    public void PopUpActionWithCancel(string info, Action? yesAction, Action? noAction) =>
        Show(info, single: false, noAction, yesAction);

    /// <summary>The single button's and the no button's handler.</summary>
    public void ExitPopUp() => Answer(OkAction);

    /// <summary>The yes button's handler.</summary>
    public void YesPopUp() => Answer(YesAction);

    private void Show(string info, bool single, Action? ok, Action? yes)
    {
        if (Information != null) Information.Text = info;
        OKPanel?.SetActive(single);
        YesPanel?.SetActive(!single);
        OkAction = ok;
        YesAction = yes;
        _answered = false;
        _shows++;
        GameObject.SetActive(true);
    }

    private void Answer(Action? action)
    {
        // The close animation leaves the buttons on screen for a moment; a second tap is not a second answer.
        if (_answered) return;
        _answered = true;
        var shows = _shows;
        if (action != null)
        {
            try { action(); }
            catch (Exception ex) { ErrorLog.Exception(ex, "message popup action"); }
        }
        // An action that put a new message up keeps it up.
        if (shows != _shows || !GameObject.ActiveSelf) return;
        if (PopUpCanvas.Instance is { } canvas) canvas.ClosePopUp(GameObject, force: true);
        else if (GetComponent<TweenFade>() is { IsActiveAndEnabled: true } fade) fade.Back();
        else GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        try { Closed?.Invoke(); }
        catch (Exception ex) { ErrorLog.Exception(ex, "message popup closed"); }
    }
}
