using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Rewards.Offers;

/// <summary>
/// An end-event popup: the limited offer, hints for a video, or a starter, booster or veteran pack. Whoever opens
/// it hands it a continuation (<see cref="_event"/>) that runs exactly once when the popup is done: when it hides,
/// or, for a video asked from it, when the video's outcome is known.
/// </summary>
public sealed class Game_Event : Component
{
    private Action? _main;

    /// <summary>Runs once when the popup is done.</summary>
    public Action? _event { get; set; }
    /// <summary>The popup's main button.</summary>
    public Button? ActionButton { get; set; }
    /// <summary>The popup's close cross.</summary>
    public GameObject? BackButton { get; set; }
    /// <summary>Which event this popup serves.</summary>
    public GameEvent gameEvent { get; set; }
    /// <summary>A video was asked for from this popup: its outcome, not the hiding, runs the continuation.</summary>
    public bool ad { get; private set; }
    /// <summary>The main button buys a pack (the popup stays open until the purchase closes it).</summary>
    public bool purchase { get; private set; }
    /// <summary>What the main button does for a video: show one and report whether it was watched to the end
    /// (null when none can be shown). Set by the offers service.</summary>
    public Action<Game_Event>? AskVideo { get; set; }
    /// <summary>The popups' canvas.</summary>
    public PopUpCanvas? PopUps { get; set; }

    protected override void Awake()
    {
        if (ActionButton != null) ActionButton.OnClick += OnAction;
    }

    /// <summary>Readies the popup for its event: its close cross shown, its main button doing its event's
    /// thing.</summary>
    public void init()
    {
        ad = false;
        purchase = false;
        _main = null;
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = true;
        BackButton?.SetActive(true);
        var manager = GameManager.Instance;
        switch (gameEvent)
        {
            case GameEvent.LimitedOfer:
                _main = () => manager?.PurhcasePack(OfferTimers.LIMITED_OFFER_PACK);
                purchase = true;
                break;
            case GameEvent.AdOneHint:
                GameServices.Of(World).Analytics.OnAdToHintClicked();
                _main = () =>
                {
                    ad = true;
                    AskVideo?.Invoke(this);
                };
                break;
            case GameEvent.StarterPack:
                _main = () => manager?.PurhcasePack("StarterPack");
                purchase = true;
                break;
            case GameEvent.BoosterPack:
                _main = () => manager?.PurhcasePack("BoosterPack");
                purchase = true;
                break;
            case GameEvent.VeterenPack:
                _main = () => manager?.PurhcasePack("VeteranPack");
                purchase = true;
                break;
        }
        if (ActionButton != null) ActionButton.Interactable = true;
    }

    private void OnAction()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        _main?.Invoke();
        if (purchase) return;
        if (ActionButton != null) ActionButton.Interactable = false;
        Close();
    }

    /// <summary>The video's outcome is in (or none could be shown): the level flow goes on.</summary>
    public void VideoDone()
    {
        ad = false;
        Finish();
        if (GameObject.ActiveSelf) Close();
    }

    /// <summary>A purchase went through while the popup was open: it closes.</summary>
    public void PurchaseSucsees() => Close();

    private void Close()
    {
        if (PopUps != null) PopUps.ClosePopUp(GameObject, true);
        else GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!ad) Finish();
    }

    private void Finish()
    {
        var then = _event;
        _event = null;
        then?.Invoke();
    }
}
