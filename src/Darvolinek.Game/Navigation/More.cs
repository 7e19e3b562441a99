using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The main menu's "More" panel: the music and effect switches, the rating button and the gift-code box. A
/// code is checked when the player presses the box's button (or ends the edit with Enter); every refusal
/// tells the player why and changes nothing.
/// </summary>
public sealed class More : Component
{
    /// <summary>Played when a code is refused.</summary>
    public Animation? _invalidCode { get; set; }
    /// <summary>Played when the box is empty.</summary>
    public Animation? _enterYourCode { get; set; }
    /// <summary>The gift-code box.</summary>
    public InputField? inputField { get; set; }
    public Toggle? MusicToggle { get; set; }
    public Toggle? SoundEffectToggle { get; set; }
    /// <summary>The effect shown when a code pays.</summary>
    public ParticleEmitter? KodeParticle { get; set; }


    private bool _wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (MusicToggle != null) MusicToggle.OnValueChanged += on => SoundSettings.SetMusic(on, "MSWi", GameServices.Of(World).Analytics);
        if (SoundEffectToggle != null) SoundEffectToggle.OnValueChanged += on => SoundSettings.SetEffect(on, "MSWi", GameServices.Of(World).Analytics);
    }

    protected override void OnEnable()
    {
        inputField?.SetTextWithoutNotify("");
        MusicToggle?.SetIsOnWithoutNotify(SoundSettings.Music);
        SoundEffectToggle?.SetIsOnWithoutNotify(SoundSettings.Effect);
    }

    protected override void Update()
    {
        if (inputField?.Placeholder is { } placeholder)
            placeholder.Enabled = !inputField.IsFocused && inputField.Text.Length == 0;
    }

    public void OnMisicClicked() => MusicToggle!.IsOn = !MusicToggle.IsOn;

    public void OnSoundClicked() => SoundEffectToggle!.IsOn = !SoundEffectToggle.IsOn;

    /// <summary>The rate-us window, opened over this one; until it exists the button says it is coming.</summary>
    public GameObject? RateUsPanel { get; set; }

    public void RateUs()
    {
        GameServices.Of(World).Analytics.OnRateUsClicked("MSWi");
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (RateUsPanel != null) RateUsPanel.SetActive(true);
        else ComingSoon.Show(ComingSoon.RATE_US);
    }

    /// <summary>The invitation panel, opened over this one; until it exists the button says it is coming.</summary>
    public GameObject? InvideFriendPanel { get; set; }

    public void InvideFriend()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (InvideFriendPanel != null) InvideFriendPanel.SetActive(true);
        else ComingSoon.Show(ComingSoon.INVITE);
    }

    /// <summary>Checks the box's text against the game manager's gift codes.</summary>
    public void CheckCode()
    {
        var manager = GameManager.Instance;
        var result = GiftCodes.Check(manager?.RewardCode ?? new List<GiftCode>(), inputField?.Text, out var code);
        if (result == GiftCodeResult.Granted && code != null)
        {
            GetReward(code);
            inputField?.SetTextWithoutNotify("");
            ShowMessage(GiftCodes.Message(result, code.Reward));
            return;
        }
        SoundEffect.Instance?.Play(SoundEffectType.Erorr);
        (result == GiftCodeResult.Empty ? _enterYourCode : _invalidCode)?.Play();
        ShowMessage(GiftCodes.Message(result));
    }

    /// <summary>Pays a gift code's coins into the profile.</summary>
    public void GetReward(GiftCode giftCode)
    {
        GameManager.Instance?.IncreaseCoin(giftCode.Reward);
        SoundEffect.Instance?.Play(SoundEffectType.RightGiftCode);
        KodeParticle?.Burst(50);
    }

    // The same message popup tells the result.
    private static void ShowMessage(string message) => ComingSoon.Show(message);


}
