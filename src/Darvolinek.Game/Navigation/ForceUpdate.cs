using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The update notice: the back end's message in a window of its own whose button opens the page the notice
/// names. An optional update can be closed (its cross, the back key, a tap outside); a compulsory one cannot be
/// left at all: the game waits behind it until the player updates.
/// </summary>
public sealed class ForceUpdate : Component
{
    private string _url = "";

    /// <summary>The window's close button: shown only for an update that may wait.</summary>
    public GameObject? exitButton { get; set; }
    /// <summary>Where the message goes, after shaping.</summary>
    public Label? text { get; set; }
    /// <summary>The button that opens the update's page.</summary>
    public Button? button { get; set; }

    /// <summary>True while the notice shown is compulsory.</summary>
    public bool IsForce { get; private set; }

    /// <summary>Times the notice has been put on screen.</summary>
    public int Shown { get; private set; }

    /// <summary>The page the button opens.</summary>
    public string Url => _url;

    protected override void Awake()
    {
        if (button != null) button.OnClick += () => GameServices.Of(World).Links.Open(_url);
    }

    /// <summary>Shows the notice over the main menu (nothing anywhere else): <paramref name="isForce"/> for an
    /// update that must be made, with the message shaped for the screen and the button opening
    /// <paramref name="url"/>.</summary>
    public void SetData(bool isForce, string message, string url)
    {
        if (GameManager.Instance?.GameState != EGameState.MainMenu) return;
        IsForce = isForce;
        _url = url;
        exitButton?.SetActive(!isForce);
        if (text != null) text.Text = CPersianConverter.ToPersian(message);
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = !isForce;
        if (PopUpCanvas.Instance?.BackPanel?.GetComponent<TapOutside>() is { } outside)
        {
            if (isForce) outside.Forbid(GameObject);
            else outside.Allow(GameObject);
        }
        Shown++;
        GameObject.SetActive(true);
    }
}
