using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Rewards.Daily;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Offers;

/// <summary>
/// The offers and end events as the game reaches them: the calendar, the limited offer, hints for a video and the
/// pack popups. Each popup's continuation runs once, when the popup is done.
/// </summary>
public sealed class Offers : IOffers
{
    /// <summary>"ویدیویی برای نمایش نیست؛ کمی بعد دوباره سر بزن."</summary>
    public const string VIDEO_UNAVAILABLE = "ویدیویی برای نمایش نیست؛ کمی بعد دوباره سر بزن.";
    /// <summary>What the menu's gift says before the calendar has begun.</summary>
    public const string DAILY_NOT_STARTED = "تقویم هدیه‌ها با پیش رفتن در مرحله‌ها باز می‌شود.";
    /// <summary>What it says while the next gift is not due yet.</summary>
    public const string DAILY_TOMORROW = "هدیه‌ی امروز را گرفته‌ای؛ فردا سر بزن!";
    /// <summary>What it says after the seventh day.</summary>
    public const string DAILY_DONE = "هر هفت هدیه‌ی تقویم را گرفته‌ای!";
    /// <summary>Hints a video gives when the back end does not say.</summary>
    public const int AD_OFFER_DEFAULT = 2;

    private readonly GameServices _s;
    private readonly Label _countLabel;
    private readonly IReadOnlyDictionary<GameEvent, Game_Event> _packs;

    /// <summary>The countdowns.</summary>
    public OfferTimers Timers { get; }
    /// <summary>The calendar window.</summary>
    public DaiLyReward Daily { get; }
    /// <summary>The limited offer's popup.</summary>
    public Game_Event LimitedOferInfo { get; }
    /// <summary>Its card.</summary>
    public LimitOfferPopup LimitOfferPopup { get; }
    /// <summary>The hints-for-a-video popup.</summary>
    public Game_Event AdOneHintInfo { get; }

    /// <summary>Wires the built popups.</summary>
    public Offers(GameServices s, OfferTimers timers, DaiLyReward daily, Game_Event limited, LimitOfferPopup limitPopup,
        Game_Event adOneHint, Label countLabel, IReadOnlyDictionary<GameEvent, Game_Event> packs)
    {
        _s = s;
        Timers = timers;
        Daily = daily;
        LimitedOferInfo = limited;
        LimitOfferPopup = limitPopup;
        AdOneHintInfo = adOneHint;
        _countLabel = countLabel;
        _packs = packs;
        adOneHint.AskVideo = AskVideo;
    }

    /// <inheritdoc />
    public void RefreshLimitedOffer() => Timers.LimitedOfferCheck();

    /// <inheritdoc />
    public bool IsLimitedOfferRunning => Timers.LimitedOfferCheck();

    /// <summary>The calendar's first day, once: a replayed daily-bonus level finds it begun and goes on.</summary>
    public void ShowDailyEvent(GameObject? popup, Action then)
    {
        if (DailyCalendar.IsStarted)
        {
            then();
            return;
        }
        Daily.InitFirstDay(then, _s.Clock.Now);
        Daily.GameObject.SetActive(true);
    }

    /// <summary>The main menu's check: opens the day that is due; false when none is.</summary>
    public bool CheckDaily()
    {
        if (DailyCalendar.Due(_s.Clock.Now) is not { } offer) return false;
        Daily.Init(offer.Index + 1, offer.Bookkeeping);
        _s.Analytics.DailyReward(offer.Index);
        Daily.GameObject.SetActive(true);
        return true;
    }

    /// <summary>The menu's gift button: the day that is due, or a word on when the next one comes.</summary>
    public void OpenDailyCalendar()
    {
        if (CheckDaily()) return;
        ComingSoon.Show(!DailyCalendar.IsStarted ? DAILY_NOT_STARTED : DailyCalendar.IsFinished ? DAILY_DONE : DAILY_TOMORROW);
    }

    /// <summary>Starts the offer (unless one runs) and shows it.</summary>
    public void ShowLimitedOfer(GameObject? popup, Action then)
    {
        Timers.StartLimitedOffer(LimitOfferPopup);
        Timers.LimitedOfferCheck();
        Open(LimitedOferInfo, then);
    }

    /// <summary>The menu's offer button: the running offer's popup.</summary>
    public void OpenLimitedOffer()
    {
        if (!Timers.LimitedOfferCheck() || !Timers.CheckLimitedOffer(LimitOfferPopup)) return;
        Open(LimitedOferInfo, null);
    }

    /// <inheritdoc />
    public void ShowAdOneHint(GameObject? popup, Action then)
    {
        var count = _s.RemoteConfig.GetGeneralParam("ad_offer") is { } text && int.TryParse(text, out var n) && n > 0 ? n : AD_OFFER_DEFAULT;
        _countLabel.Text = PersianNumber.Of(count);
        Open(AdOneHintInfo, then);
    }

    // The ad service can show no video yet: the player is told, and the level goes on.
    private void AskVideo(Game_Event popup)
    {
        _s.Manager?.VideoUnavailable(1);
        ComingSoon.Show(VIDEO_UNAVAILABLE);
        popup.VideoDone();
    }

    /// <summary>Whether the store has the pack for that event's popup: its package read (an empty card with a
    /// buy button would sell nobody knows what) and not switched off; the popup is filled from it.</summary>
    public bool CheckInstantPack(GameEvent gameEvent, GameObject? popup)
    {
        if (!_packs.TryGetValue(gameEvent, out var pack) || _s.Manager is not { } manager) return false;
        var itemId = pack.GetComponent<InstantPackPopup>()?.ItemId ?? "";
        if (!manager.GetVendorProduct(itemId, out _, out _, out _, out _, out _, out _)) return false;
        return manager.CheckInstantPack(pack.GameObject);
    }

    /// <inheritdoc />
    public void ShowPackPopUp(GameEvent gameEvent, GameObject? popup, Action then)
    {
        if (!_packs.TryGetValue(gameEvent, out var pack))
        {
            then();
            return;
        }
        Open(pack, then);
    }

    private static void Open(Game_Event popup, Action? then)
    {
        popup.init();
        popup.GameObject.SetActive(true);
        popup._event = then;
    }
}
