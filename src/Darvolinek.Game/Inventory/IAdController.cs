using Darvolinek.Engine;

namespace Darvolinek.Game.Inventory;

/// <summary>Rewarded videos and interstitials.</summary>
public interface IAdController
{
    /// <summary>Sets the controller up: a component to run its routines, the unit-id lookup and the two
    /// native-banner holders.</summary>
    void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner);

    /// <summary>Makes sure a rewarded video is loading when there is a connection.</summary>
    void TryToGetVideo();

    /// <summary>Shows the loaded rewarded video. <paramref name="onShowVideoAdDone"/> gets (completed, rewarded)
    /// when it ends; with none to show, <paramref name="onShowVideoAdFailed"/> runs at once and the caller goes
    /// on without the reward.</summary>
    /// <returns>0 while the video plays; 1 no connection; 2 connected but no video loaded; -10 no video network.</returns>
    int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed);

    /// <summary>Raised with a state when a video was asked for and cannot be shown (1 no internet, 2 server).</summary>
    event Action<int>? OnVideoUnavailable;

    /// <summary>A level is loading: an interstitial starts loading for its end.</summary>
    void PreloadInterstitial();

    /// <summary>Shows an interstitial when one is ready and due.</summary>
    void ShowInterstitial();

    /// <summary>Hides the native banner.</summary>
    void HideNativeBanner();

    /// <summary>A panel went deep to the back (its open-and-close round is over): a moment an ad may follow.</summary>
    void PanelSentToBack(GameObject panel);
}
