using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Ads;

/// <summary>
/// The interstitial and native-banner network, in its desktop form: it asks the ad server's "admob" network for an
/// interstitial of its unit, holds it, and plays it on the ad player (skippable after a few seconds). The game
/// never loads native banners; the banner's holder only ever hides.
/// </summary>
public sealed class AdmobHandler : IAdInterstitialHandler, IAdNativeBannerHandler
{
    public const string CLOSED_LOG = "interstital close";
    public const string LOAD_ERROR_LOG = "interstital load error: ";
    public const string SHOW_ERROR_LOG = "show Interstitial error";

    private readonly AdServerClient _client;
    private readonly AdPlayer _player;
    private readonly GameObject? _nativePanel;
    private bool _created;
    private bool _requesting;
    private AdCreative? _interstitial;

    /// <summary>The network of the interstitial unit <paramref name="interstitialUnit"/>.</summary>
    public AdmobHandler(AdServerClient client, AdPlayer player, string interstitialUnit, string nativeUnit, string bannerUnit,
        GameObject? nativePanel)
    {
        _client = client;
        _player = player;
        _nativePanel = nativePanel;
        InterstitialUnit = interstitialUnit;
        NativeUnit = nativeUnit;
        BannerUnit = bannerUnit;
        // The desktop network has one adapter, itself, ready as soon as it exists.
        ErrorLog.Info("Adapter: desktop is initialized.");
    }

    public string InterstitialUnit { get; }
    public string NativeUnit { get; }
    public string BannerUnit { get; }

    /// <summary>An interstitial is loaded.</summary>
    public bool IsLoaded => _interstitial != null;

    /// <inheritdoc />
    public void LoadInterstitialAd()
    {
        _created = true; // the one interstitial object, reused for every later request
        if (_interstitial != null || _requesting) return;
        _requesting = true;
        _client.RequestAd(AdServerClient.INTERSTITIAL, InterstitialUnit, (answer, creative, why) =>
        {
            _requesting = false;
            if (answer == AdAnswer.Fill) _interstitial = creative;
            else ErrorLog.Warning(LOAD_ERROR_LOG + why);
        });
    }

    /// <inheritdoc />
    public void ShowInterstitialAd() => ShowInterstitialAd(null);

    /// <summary>Shows the loaded interstitial; <paramref name="then"/> runs when it has closed (at once when
    /// there is none).</summary>
    public void ShowInterstitialAd(Action? then)
    {
        if (_player.IsPlaying)
        {
            then?.Invoke(); // one ad at a time: this one stays loaded for the next moment
            return;
        }
        if (!_created || _interstitial is not { } ad)
        {
            ErrorLog.Warning(SHOW_ERROR_LOG);
            then?.Invoke();
            return;
        }
        _interstitial = null;
        _player.Play(ad, new AdShowOptions(BackButtonAllowed: true, CloseConfirmation: false, SkipAfter: ad.SkipAfter), (_, _) =>
        {
            ErrorLog.Info(CLOSED_LOG);
            then?.Invoke();
        });
        _client.ReportImpression(ad, shown =>
        {
            if (!shown && ReferenceEquals(_player.Playing, ad)) _player.ShowFailed();
        });
    }

    /// <inheritdoc />
    public bool HasBanner => false;

    /// <inheritdoc />
    public void LoadNativeBannerAd(GameObject? host) { }

    /// <inheritdoc />
    public void ShowNativeBannerAd() { }

    /// <inheritdoc />
    public void HideNativeBannerAd() => _nativePanel?.SetActive(false);
}
