using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Ads;

/// <summary>
/// The rewarded-video network, in its desktop form: it asks the ad server's "tapsell" network for a video of its
/// zone, holds the one it gets, and plays it on the ad player with the video's show options (back key allowed,
/// a confirmation before closing early). Before the video, an interstitial that is loaded plays first.
/// </summary>
public sealed class TapsellHandler : IAdVideoHnadler
{
    private readonly AdServerClient _client;
    private readonly AdPlayer _player;
    private readonly AdNetworkSettings _settings;
    private readonly AdmobHandler? _interstitials;
    private AdCreative? _ad;

    /// <summary>The network of app <paramref name="appKey"/>, asking for videos of <paramref name="videoZone"/>.</summary>
    public TapsellHandler(AdServerClient client, AdPlayer player, AdNetworkSettings settings, string appKey, string videoZone,
        AdmobHandler? interstitials)
    {
        _client = client;
        _player = player;
        _settings = settings;
        _interstitials = interstitials;
        AppKey = appKey;
        VideoZone = videoZone;
        ErrorLog.Info($"Tapsell started for app {appKey[..Math.Min(8, appKey.Length)]}…");
    }

    public string AppKey { get; }
    public string VideoZone { get; }

    /// <inheritdoc />
    public bool IsVideoAvailable => _ad != null;

    /// <summary>The show options of a rewarded video.</summary>
    public static readonly AdShowOptions VideoOptions = new(BackButtonAllowed: true, CloseConfirmation: true, SkipAfter: 0);

    /// <inheritdoc />
    public void LoadVideoAd(Action onVideoAvailable, Action<int> onVideoUnavailable)
    {
        _ad = null; // a new request forgets the ad held before
        _client.RequestAd(AdServerClient.REWARDED_VIDEO, VideoZone, (answer, creative, why) =>
        {
            switch (answer)
            {
                case AdAnswer.Fill:
                    _ad = creative;
                    onVideoAvailable();
                    if (creative!.ExpiresIn > 0) _player.StartRoutine(Expire(creative, onVideoUnavailable));
                    break;
                case AdAnswer.NoFill:
                    onVideoUnavailable(1);
                    break;
                case AdAnswer.Error:
                    ErrorLog.Warning($"Tapsell video error: {why}");
                    onVideoUnavailable(2);
                    break;
                default:
                    ErrorLog.Warning($"Tapsell has no network: {why}");
                    onVideoUnavailable(3);
                    break;
            }
        });
    }

    // A video kept past its time is forgotten, and the controller hears that it expired.
    private System.Collections.IEnumerator Expire(AdCreative ad, Action<int> onVideoUnavailable)
    {
        yield return new Engine.WaitForSeconds(ad.ExpiresIn);
        if (!ReferenceEquals(_ad, ad)) yield break;
        _ad = null;
        onVideoUnavailable(4);
    }

    /// <inheritdoc />
    public int ShowVideoAd(Action<bool, bool> onAdVideoDone, Action? onAdVideoFailed)
    {
        if (_ad is not { } ad)
        {
            onAdVideoFailed?.Invoke();
            return _settings.IsConnected ? 2 : 1;
        }
        _ad = null;
        if (_interstitials is { IsLoaded: true } first) first.ShowInterstitialAd(then: () => Play(ad, onAdVideoDone));
        else Play(ad, onAdVideoDone);
        return 0;
    }

    private void Play(AdCreative ad, Action<bool, bool> onAdVideoDone)
    {
        var done = false;
        _player.Play(ad, VideoOptions, (completed, failed) =>
        {
            if (done) return;
            done = true;
            onAdVideoDone(completed && !failed, completed && !failed && ad.Rewarded);
        });
        _client.ReportImpression(ad, shown =>
        {
            if (!shown && ReferenceEquals(_player.Playing, ad)) _player.ShowFailed();
        });
    }
}
