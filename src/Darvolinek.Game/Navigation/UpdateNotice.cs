using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>The update notice: the back end's message in the message popup, whose button opens the store page
/// the notice names.</summary>
public sealed class UpdateNotice : Component
{
    public int force { get; set; }
    public string msg { get; set; } = "";
    public string update_url { get; set; } = "";

    /// <summary>Times the notice has been put on screen.</summary>
    public int Shown { get; private set; }

    public void Show()
    {
        Shown++;
        var url = update_url;
        PopUpManager.Instance?.SetupPopUp(msg, () => GameServices.Of(World).Links.Open(url), null, EPopUpType.Action);
    }
}
