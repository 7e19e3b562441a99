using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Ads;

/// <summary>
/// The one way to ads: rewarded videos from the video network, interstitials from the interstitial network, each
/// behind its handler. It keeps one rewarded video ready whenever it can: a video starts loading when the
/// controller starts, when the game regains focus and as soon as one begins to play; a failed load is retried
/// after a fixed wait on the engine's clock (no ad: 600 s, network error: 800 s, expired: at once, no network:
/// at the next focus or show). When a video is asked for and none can be shown, it says why through
/// <see cref="OnVideoUnavailable"/>.
/// </summary>
public sealed class AdController : IAdController
{
    /// <summary>Seconds before asking again after the network had no ad.</summary>
    public const float NO_AD_RETRY = 600;
    /// <summary>Seconds before asking again after a network error.</summary>
    public const float NETWORK_ERROR_RETRY = 800;
    /// <summary>Seconds between looks while a request is still in flight when a wait ends.</summary>
    public const float BUSY_RETRY = 6;
    /// <summary>The state raised when the build has no video network.</summary>
    public const int NO_VIDEO_NETWORK = -10;

    // The maker's own ad accounts, used when the back end's general parameters name none.
    public const string BUILT_IN_TAPSELL_APPID = "darvolinekdesktopappkeyabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstu";
    public const string BUILT_IN_TAPSELL_VIDEO = "5f1a2b3c4d5e6f7a8b9c0d1e";
    public const string BUILT_IN_TAPSELL_INTERSTITIAL = "5f1a2b3c4d5e6f7a8b9c0d1f";
    public const string BUILT_IN_TAPSELL_NATIVE_BANNER = "5f1a2b3c4d5e6f7a8b9c0d20";
    public const string BUILT_IN_ADMOBE_INTERSTITIAL = "ca-app-pub-0000000000000000/1000000001";
    public const string BUILT_IN_ADMOBE_NATIVE_BANNER = "ca-app-pub-0000000000000000/1000000002";
    public const string BUILT_IN_ADMOBE_AD_BANNER = "ca-app-pub-0000000000000000/1000000003";

    private readonly AdNetworkSettings _settings;
    private IAdVideoHnadler? _videoHnadler;
    private IAdInterstitialHandler? _interstitialHandler;
    private IAdNativeBannerHandler? _nativeBannerHandler;
    private Component? _host;
    private bool _isRequestingVideo;
    private Action<int>? _videoUnavailable;

    /// <summary>A controller whose networks are the ad server of <paramref name="settings"/>.</summary>
    public AdController(AdNetworkSettings settings) => _settings = settings;

    /// <summary>Where its networks are and how they are asked.</summary>
    public AdNetworkSettings Settings => _settings;

    /// <summary>The full-screen player, once the controller has started.</summary>
    public AdPlayer? Player { get; private set; }

    /// <summary>A rewarded-video request is in flight.</summary>
    public bool IsRequestingVideo => _isRequestingVideo;

    /// <summary>A rewarded video is loaded.</summary>
    public bool IsVideoAvailable => _videoHnadler?.IsVideoAvailable == true;

    /// <summary>An interstitial is loaded.</summary>
    public bool IsInterstitialLoaded => (_interstitialHandler as AdmobHandler)?.IsLoaded == true;

    /// <summary>The unit settings the networks were made with, by key.</summary>
    public IReadOnlyDictionary<string, string> Units { get; private set; } = new Dictionary<string, string>();

    /// <inheritdoc />
    public event Action<int>? OnVideoUnavailable
    {
        add => _videoUnavailable += value;
        remove => _videoUnavailable -= value;
    }

    /// <inheritdoc />
    public void Initialization(Component routineHost, Func<string, string?> unitIdHandler, GameObject? tapsellNativeBanner, GameObject? admobeNativeBanner)
    {
        _host = routineHost;
        _videoUnavailable = null; // the subscribers attach afterwards
        tapsellNativeBanner?.SetActive(false);
        admobeNativeBanner?.SetActive(false);
        var world = routineHost.World;
        Player ??= AdsBuilder.BuildPlayer(world, GameServices.Of(world));
        if (routineHost is GameManager manager) AdsBuilder.GiveMessages(manager, world, GameServices.Of(world));

        string Unit(string key, string builtIn) => unitIdHandler(key) is { Length: > 0 } remote ? remote : builtIn;
        Units = new Dictionary<string, string>
        {
            ["TAPSELL_APPID"] = Unit("TAPSELL_APPID", BUILT_IN_TAPSELL_APPID),
            ["TAPSELL_VIDEO"] = Unit("TAPSELL_VIDEO", BUILT_IN_TAPSELL_VIDEO),
            ["TAPSELL_INTERSTITIAL"] = Unit("TAPSELL_INTERSTITIAL", BUILT_IN_TAPSELL_INTERSTITIAL),
            ["TAPSELL_NATIVE_BANNER"] = Unit("TAPSELL_NATIVE_BANNER", BUILT_IN_TAPSELL_NATIVE_BANNER),
            ["ADMOBE_INTERSTITIAL"] = Unit("ADMOBE_INTERSTITIAL", BUILT_IN_ADMOBE_INTERSTITIAL),
            ["ADMOBE_NATIVE_BANNER"] = Unit("ADMOBE_NATIVE_BANNER", BUILT_IN_ADMOBE_NATIVE_BANNER),
            ["ADMOBE_AD_BANNER"] = Unit("ADMOBE_AD_BANNER", BUILT_IN_ADMOBE_AD_BANNER),
        };
        var admob = new AdmobHandler(new AdServerClient("admob", _settings, world), Player, Units["ADMOBE_INTERSTITIAL"],
            Units["ADMOBE_NATIVE_BANNER"], Units["ADMOBE_AD_BANNER"], admobeNativeBanner);
        _interstitialHandler = admob;
        _nativeBannerHandler = admob;
        _videoHnadler = new TapsellHandler(new AdServerClient("tapsell", _settings, world), Player, _settings,
            Units["TAPSELL_APPID"], Units["TAPSELL_VIDEO"], admob);
        _isRequestingVideo = false;
        routineHost.StartRoutine(OneFrameLater());
    }

    private IEnumerator OneFrameLater()
    {
        yield return null;
        if (_settings.IsConnected) LoadVideoAd();
    }

    /// <inheritdoc />
    public void TryToGetVideo()
    {
        if (_settings.IsConnected) LoadVideoAd();
    }

    /// <summary>Makes sure a rewarded video is loaded or loading.</summary>
    public void LoadVideoAd()
    {
        if (!_settings.IsConnected || _videoHnadler == null || _videoHnadler.IsVideoAvailable || _isRequestingVideo) return;
        LoadInterstitialAd();
        _isRequestingVideo = true;
        _videoHnadler.LoadVideoAd(() => _isRequestingVideo = false, OnLoadFailed);
    }

    private void OnLoadFailed(int state)
    {
        _isRequestingVideo = false;
        switch (state)
        {
            case 4:
                LoadVideoAd();
                break;
            case 1:
                RetryAfter(NO_AD_RETRY);
                break;
            case 2:
                RetryAfter(NETWORK_ERROR_RETRY);
                break;
        }
    }

    private void RetryAfter(float seconds)
    {
        if (_host is { IsDestroyed: false } host) host.StartRoutine(Retry(seconds));
    }

    private IEnumerator Retry(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        while (_isRequestingVideo) yield return new WaitForSeconds(BUSY_RETRY);
        LoadVideoAd();
    }

    /// <inheritdoc />
    public int ShowVideoAd(Action<bool, bool> onShowVideoAdDone, Action? onShowVideoAdFailed)
    {
        if (_videoHnadler == null)
        {
            onShowVideoAdFailed?.Invoke(); // the caller goes on without the reward
            _videoUnavailable?.Invoke(NO_VIDEO_NETWORK);
            return NO_VIDEO_NETWORK;
        }
        var result = _videoHnadler.ShowVideoAd(onShowVideoAdDone, onShowVideoAdFailed);
        if (result == 0) LoadVideoAd(); // the next one loads while this one plays
        else _videoUnavailable?.Invoke(result);
        return result;
    }

    /// <summary>Asks the interstitial network for an interstitial.</summary>
    public void LoadInterstitialAd() => _interstitialHandler?.LoadInterstitialAd();

    /// <summary>Shows the loaded interstitial, if any.</summary>
    public void ShowInterstitialAd() => _interstitialHandler?.ShowInterstitialAd();

    /// <inheritdoc />
    public void PreloadInterstitial() => LoadInterstitialAd();

    /// <inheritdoc />
    public void ShowInterstitial() => ShowInterstitialAd();

    /// <inheritdoc />
    public void HideNativeBanner() => _nativeBannerHandler?.HideNativeBannerAd();

    /// <summary>Nothing follows a panel's round: interstitials come between levels and after challenge results.</summary>
    public void PanelSentToBack(GameObject panel) { }
}
