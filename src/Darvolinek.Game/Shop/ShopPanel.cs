using System.Globalization;
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Rewards.Offers;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Shop;

/// <summary>
/// The shop: the coin packs, the one-time packs (each bought once), the limited offer while one runs, and the
/// "TV", free coins for a rewarded video every few hours with its cool-down shown. Every buy button hands its
/// item id to the game manager's purchase; coins that arrive while the shop is open fly into its coin counter.
/// It opens over whatever is on screen and gives the back key and the current panel back when it closes.
/// </summary>
public sealed class ShopPanel : Component, Services.IShop, IStoreScreens, IBackKeyHandler
{
    /// <summary>1 once the shop's tutorial has been shown.</summary>
    public const string SHOP_TUTORIAL_KEY = "ShopT";
    /// <summary>The limited-offer tab's caption while an offer runs (stored shaped).</summary>
    public const string LIMITED_TAB_RUNNING = "!ﺖﻗﻮﻣ ﻒﯿﻔﺨﺗ";
    /// <summary>Its caption otherwise.</summary>
    public const string LIMITED_TAB = "ﺖﻗﻮﻣ ﻒﯿﻔﺨﺗ";
    /// <summary>"{0}سکه": a coin pack's coins.</summary>
    public const string COINS_TEXT = "{0}سکه";
    /// <summary>Coins the TV's video gives when the back end does not say.</summary>
    public const int SHOP_VIDEO_REWARD = 45;
    /// <summary>Seconds the coins of a grant take to fly into the counter.</summary>
    public const float COIN_FLIGHT_SECONDS = 1.1f;

    private readonly List<(GameObject Coin, Vector2 From, Vector2 To, float Delay)> _flying = new();
    private float _flightTime = -1;
    private int _countFrom, _countTo;
    private int _shownCoins;
    private GameObject? _savedCurrent, _savedPrevious;
    private EGameState _savedState = EGameState.None;
    private bool _subscribed;

    public static ShopPanel? Instance { get; private set; }

    public GameServices Services { get; set; } = null!;
    public List<IapCoinItem> _iapCoinItems { get; } = new();
    public List<IapOneTimeItem> _iapOneTimeItems { get; } = new();
    public LOTItem _limitOfferItem { get; set; } = new();
    public List<Button> OnceButton { get; } = new();
    public List<GameObject> OnceOferParts { get; } = new();
    public GameObject LimitedOferPanel { get; set; } = null!;
    public GameObject OnceOferPanel { get; set; } = null!;
    public GameObject NormalOFerPanel { get; set; } = null!;
    public Button LimitedOferButton { get; set; } = null!;
    public Button OnceOferButton { get; set; } = null!;
    public Button NormalOFerButton { get; set; } = null!;
    public Label TemperaryButtonText { get; set; } = null!;
    /// <summary>The limited tab's pulse while an offer runs.</summary>
    public Engine.UI.Animation? TemperaryButtonAnimation { get; set; }
    public GameObject TV { get; set; } = null!;
    public Button TVButton { get; set; } = null!;
    public GameObject TVTwinkel { get; set; } = null!;
    public Label _text { get; set; } = null!;
    public bool HaveVideo { get; private set; }
    public int ShopVideoSecondsTimer { get; private set; }
    /// <summary>Makes the shop's tutorial under the panel, pointing at the TV.</summary>
    public Func<ShopPanel, GameObject, GameObject>? Shoptutorial { get; set; }
    public GameObject? _testButton { get; set; }
    /// <summary>The counter the coins fly into.</summary>
    public Label CoinText { get; set; } = null!;
    /// <summary>The coin beside it, where they land.</summary>
    public RectTransform CoinTarget { get; set; } = null!;
    /// <summary>The limited offer's countdown on its page (registered with the countdowns when the offer shows).</summary>
    public Label? OfferTime { get; set; }
    /// <summary>Where flying coins are made.</summary>
    public GameObject CoinLayer { get; set; } = null!;

    /// <summary>The last buy button or TV pressed: the coins of its grant fly from there.</summary>
    public RectTransform? LastSource { get; private set; }

    /// <summary>Whether coins are in flight or the counter is still counting.</summary>
    public bool IsAnimatingCoins => _flightTime >= 0;

    /// <summary>The coins the counter shows now.</summary>
    public int ShownCoins => _shownCoins;

    private GameManager? Manager => Services.Manager ?? GameManager.Instance;

    protected override void Awake()
    {
        Instance = this;
        // Every item buys through the game manager.
        foreach (var item in _iapCoinItems) item.Init(Buy);
        foreach (var item in _iapOneTimeItems) item.Init(Buy);
        _limitOfferItem.Init(Buy);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_subscribed && Manager is { } m) m.InventoryChanged -= OnInventoryChanged;
    }

    /// <summary>Forgets the instance.</summary>
    public static void ResetStatic() => Instance = null;

    private void Buy(string itemId)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        LastSource = SourceOf(itemId);
        Manager?.PurhcasePack(itemId);
    }

    private RectTransform? SourceOf(string itemId) =>
        (_iapCoinItems.FirstOrDefault(i => i._itemId == itemId)?._iapButton
         ?? _iapOneTimeItems.FirstOrDefault(i => i._itemId == itemId)?._iapButton
         ?? (_limitOfferItem._itemId == itemId ? _limitOfferItem._iapButton : null))?.Transform;

    // ---- opening and closing ----

    /// <summary>Opens the shop over what is on screen, which becomes its way back; the change happens behind the
    /// black shade.</summary>
    public void OpenShop()
    {
        if (GameObject.ActiveSelf || _changing) return;
        var popUps = PopUpCanvas.Instance;
        _savedCurrent = popUps?.GetCurrentPanel();
        _savedPrevious = popUps?.GetPreviosPanel();
        _savedState = Manager?.GameState ?? EGameState.None;
        BehindBlack(() =>
        {
            // A window still open under the shop (the free coins, whose video the shop plays) waits for its
            // return; one that was closing is gone by now.
            _hiddenPopUp = popUps?.IsPopUpOpen();
            if (_hiddenPopUp != null)
            {
                _hiddenPopUp.SetActive(false);
                popUps!.BackPanel?.SetActive(false); // its dark backing comes back with it
            }
            GameObject.SetActive(true);
            // Registered as the current panel, with the screen it came from to go back to.
            popUps?.SetCurrentPanel(GameObject);
            popUps?.SetPreviosPanel(_savedCurrent);
        });
    }

    /// <summary>The back button: the shop closes and the screen under it is the current panel again.</summary>
    public void Back()
    {
        if (!GameObject.ActiveSelf || _changing) return;
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        BehindBlack(() =>
        {
            GameObject.SetActive(false);
            if (PopUpCanvas.Instance is { } popUps)
            {
                popUps.SetCurrentPanel(_savedCurrent);
                popUps.SetPreviosPanel(_savedPrevious);
            }
            if (_savedState != EGameState.None) Manager?.SetGameState(_savedState);
            if (_hiddenPopUp is { IsDestroyed: false } window) window.SetActive(true);
            _hiddenPopUp = null;
        });
    }

    private bool _changing;
    private GameObject? _hiddenPopUp;

    // The shade darkens, the change is made, the shade lifts; at once when there is no shade.
    private void BehindBlack(Action change)
    {
        if (BlackPanel.Instance is not { } black)
        {
            change();
            return;
        }
        _changing = true;
        black.DeepToBack(0).OnComplete(() =>
        {
            _changing = false;
            change();
            black.UnDeep();
        });
    }

    /// <inheritdoc />
    public bool TakeBackKey()
    {
        // While something runs over the shop (an ad, a change of panel) the press is theirs, not a way out.
        if (!PopUpCanvas.wait) Back();
        return true;
    }

    protected override void OnEnable()
    {
        _testButton?.SetActive(false);
        Manager?.SetGameState(EGameState.Shop);
        UpdateVideoState();
        if (!_subscribed && Manager is { } m)
        {
            m.InventoryChanged += OnInventoryChanged;
            _subscribed = true;
        }
        FinishFlight();
        _shownCoins = Manager?.GetCoin ?? PlayerProfile.CoinCount;
        CoinText.Text = PersianNumber.Of(_shownCoins);

        if (!PlayerPrefs.HasKey(SHOP_TUTORIAL_KEY) && Shoptutorial != null)
        {
            Shoptutorial(this, TV);
            PlayerPrefs.SetInt(SHOP_TUTORIAL_KEY, 1);
        }

        if (Services.Offers.IsLimitedOfferRunning)
        {
            TemperaryButtonText.Text = LIMITED_TAB_RUNNING;
            TemperaryButtonText.Outline = Color.FromHex("#7a1d2e");
            TemperaryButtonAnimation?.Play();
            OpenPage(LimitedOferPanel, LimitedOferButton);
            _limitOfferItem.SetDescriptionState(true);
            if (OfferTime != null) OfferTimers.Instance?.SetCurrentLimitedOfferText(OfferTime);
            FillLimitedOffer();
        }
        else
        {
            TemperaryButtonText.Text = LIMITED_TAB;
            TemperaryButtonText.Outline = Color.Clear;
            if (TemperaryButtonAnimation != null)
            {
                TemperaryButtonAnimation.Stop();
                TemperaryButtonText.Transform.LocalScale = Vector2.One;
            }
            OpenPage(OnceOferPanel, OnceOferButton);
            _limitOfferItem.SetDescriptionState(false);
        }

        FillItems();
    }

    private void FillLimitedOffer()
    {
        if (!PlayerProfile.LimitOfferUIData(out var coins, out var price, out var yellow, out var blue, out var priceText, out var percent) || price <= 0)
            return;
        _limitOfferItem.SetItemElement(PersianNumber.Of(coins), yellow, blue, priceText, percent);
        // The offer's product is priced from the same data, so its button buys what it shows.
        if (PlayerProfile.LimitOfferLogicData(out var y, out var b, out var productId))
            Services.VendorContorller.AlterProduct(OfferTimers.LIMITED_OFFER_PACK, productId, (decimal)price, [coins, y, b]);
    }

    private void FillItems()
    {
        var manager = Manager;
        if (manager == null) return;
        foreach (var item in _iapCoinItems)
        {
            if (!manager.GetVendorProduct(item._itemId, out var coins, out var price, out _, out _, out _, out _)) continue;
            if (item._priceLable != null) item._priceLable.Text = CPersianConverter.ToPersian(price);
            if (item._coinLable != null) item._coinLable.Text = CPersianConverter.ToPersian(CoinsText(coins));
        }
        for (var i = 0; i < _iapOneTimeItems.Count; i++)
        {
            var item = _iapOneTimeItems[i];
            if (!manager.GetVendorProduct(item._itemId, out var coins, out var price, out var yellow, out var blue, out _, out var active)) continue;
            if (i < OnceButton.Count) OnceButton[i].Interactable = active;
            if (i < OnceOferParts.Count) OnceOferParts[i].SetActive(active);
            if (item._priceLable != null) item._priceLable.Text = CPersianConverter.ToPersian(price);
            if (item._coinLable != null) item._coinLable.Text = CPersianConverter.ToPersian(CoinsText(coins));
            if (item._YLanternLable != null) item._YLanternLable.Text = CPersianConverter.ToPersian(yellow);
            if (item._BLanternLable != null)
            {
                item._BLanternLable.Text = CPersianConverter.ToPersian(blue);
                item._BLanternLable.Transform.Parent?.GameObject.SetActive(blue.Length > 0);
            }
        }
        for (var i = 0; i < 3; i++)
            if (PlayerPrefs.GetInt(GameManager.OneTimePackKey(i), 0) == 1) OnOneTimePurchaseDone(i);
    }

    /// <summary>"{0}سکه" with the coins in Persian digits (unshaped).</summary>
    public static string CoinsText(int coins) => string.Format(CultureInfo.InvariantCulture, COINS_TEXT, PersianNumber.Of(coins));

    // ---- tabs ----

    private void OpenPage(GameObject page, Button tab)
    {
        LimitedOferPanel.SetActive(page == LimitedOferPanel);
        OnceOferPanel.SetActive(page == OnceOferPanel);
        NormalOFerPanel.SetActive(page == NormalOFerPanel);
        LimitedOferButton.Interactable = tab != LimitedOferButton;
        OnceOferButton.Interactable = tab != OnceOferButton;
        NormalOFerButton.Interactable = tab != NormalOFerButton;
    }

    /// <summary>A tab: 2 the coin packs, 1 the one-time packs, 0 the limited offer (its page stays empty when
    /// none runs); any other value changes nothing.</summary>
    public void SetPanelEnable(int i)
    {
        switch (i)
        {
            case 2:
                OpenPage(NormalOFerPanel, NormalOFerButton);
                break;
            case 1:
                OpenPage(OnceOferPanel, OnceOferButton);
                break;
            case 0:
                OpenPage(LimitedOferPanel, LimitedOferButton);
                LimitedOferPanel.SetActive(Services.Offers.IsLimitedOfferRunning);
                break;
        }
    }

    /// <summary>The tabs' sound.</summary>
    public void ShopTabSound() => SoundEffect.Instance?.Play(SoundEffectType.ShopTab);

    // ---- the store's screens ----

    /// <summary>One-time pack <paramref name="v"/> is bought: its button is inert and its decoration hidden.</summary>
    public void OnOneTimePurchaseDone(int v)
    {
        if (v >= 0 && v < OnceButton.Count) OnceButton[v].Interactable = false;
        if (v >= 0 && v < OnceOferParts.Count) OnceOferParts[v].SetActive(false);
    }

    /// <inheritdoc />
    public void SetOneTimePackBought(int index) => OnOneTimePurchaseDone(index);

    /// <summary>The open event and spinner-pack popups close: what they offered is bought.</summary>
    public void OnPurchaseSucceeded()
    {
        foreach (var obj in World.AllObjects().Where(o => o.ActiveInHierarchy && !o.IsDestroyed).ToList())
        {
            if (obj.GetComponent<Game_Event>() is { } popup) popup.PurchaseSucsees();
            if (obj.GetComponent<Rewards.Zoduvere.Spinner_pack_6>() is { } pack) pack.PurchaseSucsees();
        }
    }

    // ---- the free video ----

    /// <summary>The TV is on exactly when no cool-down runs.</summary>
    public void UpdateVideoState()
    {
        HaveVideo = !ShopVideoOferCheck();
        TVButton.Interactable = HaveVideo;
        TVTwinkel.SetActive(HaveVideo);
        _text.GameObject.SetActive(!HaveVideo);
        if (!HaveVideo) ShowCoolDown();
    }

    // The game's countdowns when they exist; otherwise the stored date against the calendar.
    private bool ShopVideoOferCheck()
    {
        if (OfferTimers.Instance is { } timers) return timers.ShopVideoOferCheck();
        return PlayerProfile.ShopVideoActiveDate is { } end && end > Services.Clock.Now;
    }

    private int GetShopTime()
    {
        if (OfferTimers.Instance is { } timers) return timers.GetShopTime();
        if (PlayerProfile.ShopVideoActiveDate is not { } end || end <= Services.Clock.Now) return -1;
        return (int)Math.Min(int.MaxValue, Math.Floor((end - Services.Clock.Now).TotalSeconds));
    }

    /// <summary>The cool-down label for <paramref name="t"/> seconds: hours and minutes, two digits each.</summary>
    public static string CoolDownText(int t) =>
        PersianNumber.Digits(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t / 3600, t / 60 - 60 * (t / 3600)));

    private void ShowCoolDown()
    {
        ShopVideoSecondsTimer = GetShopTime();
        _text.Text = CoolDownText(Math.Max(0, ShopVideoSecondsTimer));
    }

    /// <summary>The TV: a rewarded video for coins.</summary>
    public void ShowVideoAd()
    {
        if (!HaveVideo) return;
        Services.Analytics.OnVideoAddClicked();
        LastSource = TVButton.Transform;
        Services.AdController.ShowVideoAd(Reward, null);
    }

    /// <summary>The video's result: a completed one pays the TV's coins and starts its cool-down.</summary>
    public void Reward(bool completed, bool isRewarded)
    {
        if (!completed) return;
        Services.Analytics.OnWatchVideoAd("ShopPa");
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        var amount = Services.RemoteConfig.GetShopAdReward() ?? SHOP_VIDEO_REWARD;
        Services.Analytics.FreeCoinReward(amount, "tv");
        LastSource = TVButton.Transform;
        PlayerProfile.AddCoin(amount);
        if (OfferTimers.Instance is { } timers) timers.StartShopVideo();
        else PlayerProfile.SetNextShopVideoDate();
        UpdateVideoState();
        Services.GameplayScreen.RefreshCounters();
    }

    protected override void Update()
    {
        if (!HaveVideo)
        {
            if (GetShopTime() < 0) UpdateVideoState();
            else ShowCoolDown();
        }
        if (_flightTime >= 0) Fly(Clock.DeltaTime);
    }

    // ---- coins flying into the counter ----

    private void OnInventoryChanged()
    {
        var coins = Manager?.GetCoin ?? PlayerProfile.CoinCount;
        if (!GameObject.ActiveInHierarchy || coins == _shownCoins) return;
        if (coins < _shownCoins)
        {
            FinishFlight();
            _shownCoins = coins;
            CoinText.Text = PersianNumber.Of(coins);
            return;
        }
        StartFlight(_shownCoins, coins);
    }

    private void StartFlight(int from, int to)
    {
        FinishFlight();
        _countFrom = from;
        _countTo = to;
        _flightTime = 0;
        var start = LocalOf(LastSource) ?? Vector2.Zero;
        var end = LocalOf(CoinTarget) ?? Vector2.Zero;
        var count = Math.Clamp((to - from) / 25, 6, 16);
        var sprite = Services.Art.Get("coin", 90, 90);
        for (var i = 0; i < count; i++)
        {
            var coin = new GameObject("FlyingCoin", CoinLayer);
            coin.Transform.SizeDelta = new Vector2(90, 90);
            var image = coin.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = sprite == null ? Color.FromHex("#f7c948") : Color.White;
            image.RaycastTarget = false;
            var scatter = new Vector2(Services.Random.Next(-120, 121), Services.Random.Next(-60, 61));
            coin.Transform.AnchoredPosition = start + scatter;
            _flying.Add((coin, start + scatter, end, i * 0.045f));
        }
        SoundEffect.Instance?.Play(SoundEffectType.coinLoop);
    }

    private void Fly(float dt)
    {
        _flightTime += dt;
        foreach (var (coin, from, to, delay) in _flying)
        {
            var t = Math.Clamp((_flightTime - delay) / (COIN_FLIGHT_SECONDS * 0.7f), 0, 1);
            var eased = t * t * (3 - 2 * t);
            var arc = new Vector2(0, 260 * MathF.Sin(MathF.PI * eased));
            coin.Transform.AnchoredPosition = Vector2.Lerp(from, to, eased) + arc;
            coin.Transform.LocalScale = new Vector2(1 - 0.4f * eased);
            coin.SetActive(t < 1);
        }
        var counted = Math.Clamp(_flightTime / COIN_FLIGHT_SECONDS, 0, 1);
        _shownCoins = _countFrom + (int)MathF.Round((_countTo - _countFrom) * counted);
        CoinText.Text = PersianNumber.Of(_shownCoins);
        CoinTarget.LocalScale = new Vector2(1 + 0.18f * MathF.Sin(MathF.PI * Math.Clamp(_flightTime * 4 % 1, 0, 1)));
        if (_flightTime >= COIN_FLIGHT_SECONDS) FinishFlight();
    }

    private void FinishFlight()
    {
        foreach (var (coin, _, _, _) in _flying) GameObject.Destroy(coin);
        _flying.Clear();
        if (_flightTime >= 0)
        {
            _shownCoins = _countTo;
            CoinText.Text = PersianNumber.Of(_shownCoins);
            CoinTarget.LocalScale = Vector2.One;
        }
        _flightTime = -1;
    }

    // A rectangle's centre in the coin layer's space.
    private Vector2? LocalOf(RectTransform? t)
    {
        if (t == null) return null;
        var world = t.TransformPoint(t.Rect.Center);
        return CoinLayer.Transform.InverseTransformPoint(world);
    }
}
