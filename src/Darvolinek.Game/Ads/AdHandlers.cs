using Darvolinek.Engine;

namespace Darvolinek.Game.Ads;

/// <summary>The rewarded-video network.</summary>
public interface IAdVideoHnadler
{
    /// <summary>A video is loaded and may be shown.</summary>
    bool IsVideoAvailable { get; }

    /// <summary>Asks for a video: <paramref name="onVideoAvailable"/> when one is held, else
    /// <paramref name="onVideoUnavailable"/> with the state (1 no ad, 2 network error, 3 no network, 4 expired).</summary>
    void LoadVideoAd(Action onVideoAvailable, Action<int> onVideoUnavailable);

    /// <summary>Shows the held video; <paramref name="onAdVideoDone"/> gets (completed, rewarded) when it ends.
    /// Without one, <paramref name="onAdVideoFailed"/> runs at once.</summary>
    /// <returns>0 showing; 1 no connection; 2 connected but nothing loaded.</returns>
    int ShowVideoAd(Action<bool, bool> onAdVideoDone, Action? onAdVideoFailed);
}

/// <summary>The interstitial network.</summary>
public interface IAdInterstitialHandler
{
    /// <summary>Asks for an interstitial unless one is loaded.</summary>
    void LoadInterstitialAd();

    /// <summary>Shows the loaded interstitial, or logs that there is none.</summary>
    void ShowInterstitialAd();
}

/// <summary>The native-banner network.</summary>
public interface IAdNativeBannerHandler
{
    /// <summary>A banner is held.</summary>
    bool HasBanner { get; }

    /// <summary>Loads a banner into <paramref name="host"/>.</summary>
    void LoadNativeBannerAd(GameObject? host);

    /// <summary>Shows the held banner.</summary>
    void ShowNativeBannerAd();

    /// <summary>Hides the banner's holder.</summary>
    void HideNativeBannerAd();
}
