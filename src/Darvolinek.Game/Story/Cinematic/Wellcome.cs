using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>
/// The welcome screen of a first start: it offers to enter a friend's invitation code (worth coins at once), and
/// either way leads into the opening cinematic. Later starts pass it straight on to the cinematic. A rejected
/// code leaves the screen up for another try, with a message that says why.
/// </summary>
public sealed class Wellcome : Component
{
    /// <summary>Integer preference: 1 once the welcome screen has been left.</summary>
    public const string WELLCOME_SEEN_KEY = MenuCanvas.WELLCOME_SEEN_KEY;
    /// <summary>Coins an accepted invitation code is worth.</summary>
    public const int INVITATION_COINS = 120;
    /// <summary>Where the coins are said to come from.</summary>
    public const string INVITATION_SOURCE = "accseptshare";
    /// <summary>Seconds of the screen's fade in and out.</summary>
    public const float FADE_TIME = 1f;

    public InputField? inputText { get; set; }
    public Animation? _noInternet { get; set; }
    public Animation? _serverErorr { get; set; }
    public Animation? _invalidCode { get; set; }
    public Animation? _enterYourCode { get; set; }
    public Image? blackPanel { get; set; }
    public InitialCinematicHandler? initialCinematicHandler { get; set; }
    public GameObject? _askSection { get; set; }
    public GameObject? _submitSection { get; set; }
    public Button? _okButton { get; set; }
    public Button? _noButton { get; set; }
    public Button? _submitButton { get; set; }
    public Button? _backButton { get; set; }
    public ParticleEmitter? _coinParticle { get; set; }
    /// <summary>A code check is under way.</summary>
    public bool _isLock { get; private set; }

    private bool _left;

    /// <summary>What the splash hands over to: the screen on a first start; once it has been left, straight the
    /// cinematic, without the screen showing for a frame.</summary>
    public void Open()
    {
        if (PlayerPrefs.GetInt(WELLCOME_SEEN_KEY, 0) == 1) initialCinematicHandler?.Initialize();
        else GameObject.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (PlayerPrefs.GetInt(WELLCOME_SEEN_KEY, 0) == 1)
        {
            GameObject.SetActive(false);
            initialCinematicHandler?.Initialize();
            return;
        }
        _coinParticle?.GameObject.SetActive(false);
        ShowAsk(sound: false);
        if (blackPanel != null)
        {
            blackPanel.GameObject.SetActive(true);
            blackPanel.Alpha = 1;
            blackPanel.FadeTo(0, FADE_TIME).OnComplete(() => blackPanel.GameObject.SetActive(false));
        }
        _isLock = false;
        if (_noButton != null) _noButton.OnClick += GoToGame;
        if (_okButton != null) _okButton.OnClick += ShowSubmit;
        if (_submitButton != null) _submitButton.OnClick += CheckCode;
        if (_backButton != null) _backButton.OnClick += Back;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back) && _submitSection is { ActiveSelf: true }) Back();
    }

    private void ShowAsk(bool sound)
    {
        if (sound) SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        _submitSection?.SetActive(false);
        _askSection?.SetActive(true);
    }

    private void ShowSubmit()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        _askSection?.SetActive(false);
        _submitSection?.SetActive(true);
        inputText?.ActivateInputField();
    }

    /// <summary>Back from the code to the question; nothing while a code is being checked.</summary>
    public void Back()
    {
        if (_isLock || _left) return;
        inputText?.DeactivateInputField();
        ShowAsk(sound: true);
    }

    /// <summary>Sends the typed code to the referral manager; nothing while one is being checked.</summary>
    public void CheckCode()
    {
        if (_isLock || _left) return;
        var code = inputText?.Text.Trim() ?? "";
        if (code.Length == 0)
        {
            _enterYourCode?.Play();
            SoundEffect.Instance?.Play(SoundEffectType.Erorr);
            return;
        }
        _isLock = true;
        GameServices.Of(World).ReferralManager.PromotePlayer(code, OnAccepted, OnRejected);
    }

    private void OnAccepted(string _)
    {
        _isLock = false;
        if (_left) return;
        var services = GameServices.Of(World);
        Inventory.PlayerProfile.AddCoin(INVITATION_COINS);
        if (_coinParticle != null)
        {
            _coinParticle.GameObject.SetActive(true);
            _coinParticle.Burst(40);
        }
        services.Analytics.FreeCoinReward(INVITATION_COINS, INVITATION_SOURCE);
        GoToGame();
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        inputText?.SetTextWithoutNotify("");
        services.Analytics.OrganigUser();
    }

    private void OnRejected(long status)
    {
        _isLock = false;
        if (_left) return;
        SoundEffect.Instance?.Play(SoundEffectType.Erorr);
        ErrorLog.Info("error code : " + status);
        var message = status switch
        {
            403 or 404 => _invalidCode,
            IOnlineService.EXPECTATION_FAILED => _noInternet,
            _ => _serverErorr,
        };
        foreach (var other in new[] { _invalidCode, _noInternet, _serverErorr, _enterYourCode })
            if (other != null && other != message) other.GameObject.SetActive(false);
        message?.Play();
    }

    /// <summary>Leaves the screen (with or without a code) for the cinematic, behind a fade to black.</summary>
    public void GoToGame()
    {
        if (_left) return;
        _left = true;
        PlayerPrefs.SetInt(WELLCOME_SEEN_KEY, 1);
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        initialCinematicHandler?.Initialize();
        if (blackPanel == null)
        {
            GameObject.SetActive(false);
            return;
        }
        blackPanel.GameObject.SetActive(true);
        blackPanel.RaycastTarget = true;
        blackPanel.KillTweens();
        blackPanel.Alpha = 0;
        blackPanel.FadeTo(1, FADE_TIME).OnComplete(() => GameObject.SetActive(false));
    }
}
