using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Rewards.Offers;

/// <summary>
/// The two countdowns the game keeps: the limited offer's (shown live on every label registered with it and on the
/// open offer popup) and the shop video's six-hour cool-down. Each check reads the stored end date against the
/// game clock; between checks the seconds are counted on the engine's clock, one tick at most per second.
/// </summary>
public sealed class OfferTimers : Component
{
    /// <summary>The offer's item id.</summary>
    public const string LIMITED_OFFER_PACK = "LimitedOfferPack";
    /// <summary>Hours an offer runs when the back end does not say.</summary>
    public const int DEFAULT_HOURS = 168;

    /// <summary>"زور " + days + " ﻂﻘﻓ", stored shaped in visual order.</summary>
    public const string DAYS_TEXT = "زور {0} ﻂﻘﻓ";
    /// <summary>"ﺖﻋﺎﺳ " + hours + " ﻂﻘﻓ".</summary>
    public const string HOURS_TEXT = "ﺖﻋﺎﺳ {0} ﻂﻘﻓ";
    /// <summary>"ﻪﻘﯿﻗﺩ " + minutes + " ﻂﻘﻓ".</summary>
    public const string MINUTES_TEXT = "ﻪﻘﯿﻗﺩ {0} ﻂﻘﻓ";

    /// <summary>An offer the game carries itself, for when the back end has never sent one: an offer that runs
    /// must have something in it.</summary>
    public const string BUILT_IN_OFFER =
        "{\"product_id\":\"\",\"coin\":1200,\"y_lantern\":6,\"b_lantern\":3,\"price\":\"49000\"," +
        "\"y_lantern_des\":\"۶ فانوس زرد\",\"b_lantern_des\":\"۳ فانوس آبی\",\"percent_des\":\"٪۵۰\"}";

    private readonly List<Label> _labels = new();

    /// <summary>The clock of days (never used for counting seconds).</summary>
    public IGameClock DateClock { get; set; } = new SystemClock();
    /// <summary>The back end's configuration.</summary>
    public IRemoteConfig? RemoteConfig { get; set; }

    /// <summary>A limited offer is running.</summary>
    public bool HaveAdateTime { get; private set; }
    /// <summary>Seconds left at the last check.</summary>
    public int totalSeconds { get; private set; }
    /// <summary>Whole seconds counted since that check.</summary>
    public int AddSeconds { get; private set; }
    /// <summary>Seconds left now.</summary>
    public int LimitedOfferSecondsTimer { get; private set; }
    private float t = 1;

    /// <summary>The shop video's cool-down is running.</summary>
    public bool ShopVideoHaveAdateTime { get; private set; }
    /// <summary>Its seconds left at the last check.</summary>
    public int ShopVideototalSeconds { get; private set; }
    /// <summary>Its whole seconds counted since that check.</summary>
    public int ShopVideoAddSeconds { get; private set; }
    /// <summary>Its seconds left now.</summary>
    public int ShopVideoSecondsTimer { get; private set; }
    private float Shopt = 1;

    /// <summary>The open offer popup's countdown label, or null.</summary>
    public Label? LOTPopUpText { get; private set; }

    /// <summary>The countdown labels on menus and buttons still alive.</summary>
    public IReadOnlyList<Label> CurrentLimitedOfferText => _labels;

    /// <summary>The one instance of the world.</summary>
    public static OfferTimers? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the instance.</summary>
    public static void ResetStatic() => Instance = null;

    /// <summary>Starts the limited offer unless one runs: for the back end's hours with its offer data, or for a
    /// week. Then fills <paramref name="limitOfferPopup"/>.</summary>
    public void StartLimitedOffer(LimitOfferPopup? limitOfferPopup)
    {
        if (!LimitedOfferCheck())
        {
            var (hours, data) = RemoteConfig?.GetLimitOfferTimeAndData() ?? (null, null);
            if (hours is { } h)
            {
                PlayerProfile.SetLOTEndDate(h);
                PlayerProfile.SetLimitOfferData(data);
            }
            else
            {
                PlayerProfile.SetLOTEndDate(DEFAULT_HOURS);
                if (!PlayerProfile.CheckLimitOfferData()) PlayerProfile.SetLimitOfferData(BUILT_IN_OFFER);
            }
        }
        if (limitOfferPopup != null) CheckLimitedOffer(limitOfferPopup);
    }

    /// <summary>Fills the popup from the stored offer and prices the offer's product; false when the offer data
    /// is missing or unreadable.</summary>
    public bool CheckLimitedOffer(LimitOfferPopup limitOfferPopup)
    {
        if (!PlayerProfile.LimitOfferUIData(out var coins, out var price, out var yellow, out var blue, out var priceText, out var percent))
            return false;
        if (!PlayerProfile.LimitOfferLogicData(out var y, out var b, out var productId)) return false;
        limitOfferPopup.SetPopupData(coins.ToString(CultureInfo.InvariantCulture), yellow, blue, priceText, percent);
        GameServices.Of(World).VendorContorller.AlterProduct(LIMITED_OFFER_PACK, productId, (decimal)price, [coins, y, b]);
        return true;
    }

    /// <summary>Whether an offer runs now; restarts the count from the true time left and refreshes the labels.</summary>
    public bool LimitedOfferCheck()
    {
        HaveAdateTime = false;
        if (PlayerProfile.LOTEndDate is not { } end) return false;
        var now = DateClock.Now;
        if (end <= now) return false;
        HaveAdateTime = true;
        totalSeconds = (int)Math.Min(int.MaxValue, Math.Floor((end - now).TotalSeconds));
        AddSeconds = 0;
        LimitedOfferSecondsTimer = totalSeconds;
        SetLimitedOfferTime();
        return true;
    }

    /// <summary>Starts the shop video's cool-down.</summary>
    public void StartShopVideo() => PlayerProfile.SetNextShopVideoDate();

    /// <summary>Whether the shop video's cool-down runs now.</summary>
    public bool ShopVideoOferCheck()
    {
        ShopVideoHaveAdateTime = false;
        if (PlayerProfile.ShopVideoActiveDate is not { } end) return false;
        var now = DateClock.Now;
        if (end <= now) return false;
        ShopVideoHaveAdateTime = true;
        ShopVideototalSeconds = (int)Math.Min(int.MaxValue, Math.Floor((end - now).TotalSeconds));
        ShopVideoAddSeconds = 0;
        ShopVideoSecondsTimer = ShopVideototalSeconds;
        return true;
    }

    /// <summary>The shop video's seconds left.</summary>
    public int GetShopTime() => ShopVideoSecondsTimer;

    /// <summary>Adds a countdown label (once).</summary>
    public void SetCurrentLimitedOfferText(Label text)
    {
        if (!_labels.Contains(text)) _labels.Add(text);
        if (HaveAdateTime) SetLimitedOfferTime();
    }

    /// <summary>Sets (or, with null, clears) the open popup's countdown label.</summary>
    public void SetPopUpLimitedOfferText(Label? text)
    {
        LOTPopUpText = text;
        if (text != null && HaveAdateTime) SetLimitedOfferTime();
    }

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        if (HaveAdateTime)
        {
            t -= dt;
            if (t <= 0)
            {
                t = 1;
                AddSeconds++;
                LimitedOfferSecondsTimer = totalSeconds - AddSeconds;
                SetLimitedOfferTime();
            }
        }
        if (ShopVideoHaveAdateTime)
        {
            Shopt -= dt;
            if (Shopt <= 0)
            {
                Shopt = 1;
                ShopVideoAddSeconds++;
                ShopVideoSecondsTimer = ShopVideototalSeconds - ShopVideoAddSeconds;
            }
        }
    }

    /// <summary>The menus' short text for <paramref name="s"/> seconds left.</summary>
    public static string ShortText(int s)
    {
        if (s >= 90000) return string.Format(CultureInfo.InvariantCulture, DAYS_TEXT, s / 86400);
        if (s >= 3600) return string.Format(CultureInfo.InvariantCulture, HOURS_TEXT, s / 3600);
        return string.Format(CultureInfo.InvariantCulture, MINUTES_TEXT, Math.Max(0, s) / 60 % 60);
    }

    /// <summary>The popup's clock text for <paramref name="s"/> seconds left: hours, minutes and seconds.</summary>
    public static string ClockText(int s)
    {
        s = Math.Max(0, s);
        var hours = s / 3600;
        var minutes = s / 60 - hours * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, s % 60);
    }

    private void SetLimitedOfferTime()
    {
        // A label is never unregistered by its owner; one whose object has gone is dropped here instead of
        // being written to.
        _labels.RemoveAll(Gone);
        // Shown in Persian digits, as every number the game shows.
        var text = Text.PersianNumber.Digits(ShortText(LimitedOfferSecondsTimer));
        foreach (var label in _labels) label.Text = text;
        if (LOTPopUpText != null)
        {
            if (Gone(LOTPopUpText)) LOTPopUpText = null;
            else LOTPopUpText.Text = Text.PersianNumber.Digits(ClockText(LimitedOfferSecondsTimer));
        }
    }

    private static bool Gone(Label label) => label.IsDestroyed || label.GameObject == null || label.GameObject.IsDestroyed;
}
