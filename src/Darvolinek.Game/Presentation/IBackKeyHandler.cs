namespace Darvolinek.Game.Presentation;

/// <summary>A panel that uses the platform back key for itself before the popup canvas's back action runs.</summary>
public interface IBackKeyHandler
{
    /// <summary>Called on a back press while this panel is on screen and no popup is open.</summary>
    /// <returns>True when the panel used the press; the back action is then skipped.</returns>
    bool TakeBackKey();
}
