using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Device;

/// <summary>
/// The rate-us window: sparks play while it shows; its rate button reports the tap, opens the game's page in the
/// store and marks the request used (it is not asked again), with a little shake of the window, the error beep
/// the window has always made there, and the window closing half a second later.
/// </summary>
public sealed class RateUs : Component
{
    /// <summary>Present once the player has used the rating request.</summary>
    public const string RATE_US_USED_KEY = "rate_us_used";
    /// <summary>Where the tap is reported from.</summary>
    public const string ANALYTICS_LOCATION = "R5RWi";
    /// <summary>The clip the window plays when the request is used.</summary>
    public const string USED_CLIP = "RateUsUsed";
    /// <summary>Seconds before the window closes after the request is used.</summary>
    public const float CLOSE_DELAY = 0.5f;

    /// <summary>The sparks that play while the window shows.</summary>
    public ParticleEmitter? Sparks { get; set; }
    /// <summary>The window's animation.</summary>
    public Animation? animation { get; set; }

    private GameServices Services => GameServices.Of(World);

    protected override void OnEnable()
    {
        if (Sparks == null) return;
        Sparks.Clear();
        Sparks.Emitting = true;
    }

    protected override void OnDisable()
    {
        if (Sparks != null) Sparks.Emitting = false;
    }

    public void OnClick_RateUS() => Services.Analytics.OnRateUsClicked(ANALYTICS_LOCATION);

    /// <summary>Opens the game's page in the store, where the player rates it.</summary>
    public void OpenStorePage() => Services.Links.Open(BuildSettings.StorePageAddress);

    public void SetRateUsUsed()
    {
        PlayerPrefs.SetString(RATE_US_USED_KEY, "true");
        animation?.Play(USED_CLIP);
        SoundEffect.Instance?.Play(SoundEffectType.Erorr);
        Timer.Schedule(this, CLOSE_DELAY, () =>
        {
            if (PopUpCanvas.Instance is { } popUps) popUps.ClosePopUp(GameObject, true);
            else GameObject.SetActive(false);
        });
    }
}
