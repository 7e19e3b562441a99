/*
 * Creates the shop's whole object tree in one pass and returns the component that runs it. Build
 * lays out the header, the TV, the tabs and the three pages, gathers the labels and buttons each
 * pack needs into item records, then hands them all to a single ShopPanel and connects the back,
 * TV and tab clicks to it. Page and Lantern are layout helpers for Build, while Tutorial goes to
 * the panel as a delegate and runs only when it is called. The class keeps nothing between calls;
 * what changes later is held by the returned panel.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Shop;

/// <summary>
/// Builds the shop panel: a header with its coin counter and the way back, the TV, three tabs and their pages
/// (the limited offer, the three one-time packs, the six coin packs). Its labels hold the packs as the game ships
/// them until the back end's packages say otherwise. Build it after the panel kit: it slots in under the
/// popups, so that a purchase's message shows over it.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// The texts are kept here as written. TITLE and ONE_TIME_RIBBON go through
    /// CPersianConverter.ToPersian on their way to a label, while button captions and the two RTL
    /// texts (OFFER_DESCRIPTION and TUTORIAL) are passed on unconverted, so a constant moved to
    /// another kind of control needs that control's treatment.
    /// </summary>
    public const string TITLE = "فروشگاه";
    public const string BACK = "بازگشت";
    public const string TV_CAPTION = "ویدیو ببین، سکه بگیر!";
    public const string ONE_TIME_TAB = "بسته‌های ویژه";
    public const string COINS_TAB = "سکه";
    public const string ONE_TIME_RIBBON = "فقط یک بار";
    public const string OFFER_DESCRIPTION = "این پیشنهاد فقط تا پایان زمانش برقرار است!";
    public const string TUTORIAL = "هر چند ساعت یک بار، با دیدن یک ویدیو از این تلویزیون سکه‌ی رایگان بگیر!";

    /// <summary>
    /// Text colour for dark grounds, and also the fill of the limited offer's card when its picture
    /// is missing.
    /// </summary>
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    /// <summary>
    /// Used solid for rewards and times, and half transparent for the TV's glow and the tutorial's
    /// frame.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#ffd66b");

    /// <summary>The coin packs as shipped: item id, coins, price in toman.</summary>
    public static readonly (string ItemId, int Coins, int Price)[] CoinPacks =
    [
        ("ShopPack1", 300, 9000), ("ShopPack2", 700, 19000), ("ShopPack3", 1500, 35000),
        ("ShopPack4", 3500, 69000), ("ShopPack5", 8000, 139000), ("ShopPack6", 20000, 299000),
    ];

    /// <summary>The one-time packs as shipped: item id, coins, yellow and blue captions, discount, price.</summary>
    public static readonly (string ItemId, int Coins, string Yellow, string Blue, string Percent, int Price)[] OneTimePacks =
    [
        ("OnTimePack1", 500, "۳ فانوس زرد", "", "٪۴۰", 15000),
        ("OnTimePack2", 1200, "۶ فانوس زرد", "۲ فانوس آبی", "٪۵۰", 29000),
        ("OnTimePack3", 3000, "۱۲ فانوس زرد", "۵ فانوس آبی", "٪۶۰", 59000),
    ];

    /// <summary>
    /// Expects kit.BackPanel to be in its final place under the same canvas, because the shop takes
    /// over the sibling index it has at this moment. Art, fonts and the remote reward are read from
    /// the services during the call. The order of creation matters too: among siblings, a later
    /// child is drawn over an earlier one.
    /// </summary>
    public static ShopPanel Build(GameObject canvas, GameServices s, PresentationKit kit)
    {
        // The root goes inactive before it gets any content, so an unfinished shop is never shown,
        // and the panel comes back still hidden; opening it is up to the caller.
        var root = Child(canvas, "ShopPanel");
        root.Transform.Stretch();
        root.SetActive(false);
        // Under the popups' dark backing, over every panel.
        root.Transform.SetSiblingIndex(kit.BackPanel.Transform.GetSiblingIndex());
        var backdrop = Backdrop(root, s, "ShopBackground");
        backdrop.RaycastTarget = true; // the shop takes the touches meant for the screen under it

        // ---- the header ----
        var header = Child(root, "ShopHeader");
        // Both anchors lie on the top edge and span its width, so a SizeDelta of (0, 200) means
        // full width and 200 high; with the pivot at the top, the band hangs down from the edge
        // whatever the canvas size.
        header.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Transform.Pivot = new Vector2(0.5f, 1);
        header.Transform.SizeDelta = new Vector2(0, 200);
        var band = header.AddComponent<Image>();
        band.Sprite = s.Art.Get("header-band", 800, 200, new Border(60, 60, 60, 60));
        band.Type = ImageType.Sliced;
        // White leaves the picture's own colours untouched. Without a picture the image is a plain
        // rectangle, and the tint is then the only thing that gives the header its colour.
        band.Color = band.Sprite == null ? Color.FromHex("#8a3b52") : Color.White;
        var title = Caption(header, "Title", s.Fonts.Bold, 84, Cream, CPersianConverter.ToPersian(TITLE));
        title.Transform.Stretch();
        title.Outline = Color.FromHex("#4a1c2e");
        title.OutlineWidth = 6;
        var back = Button(header, s, "ShopBackButton", BACK, ButtonTint.Cream, new Vector2(250, 110), 50);
        Place(back.Transform, new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(250, 110));
        var plate = Child(header, "ShopCoins");
        Place(plate.Transform, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(320, 110));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        plateImage.Type = ImageType.Sliced;
        plateImage.Color = Color.FromHex("#f3d9b5");
        // CoinAmount makes both the icon and the label; the sizes and offsets that follow replace
        // its own to suit this plate. Both are kept for the panel, the label as CoinText and the
        // icon's transform as CoinTarget.
        var coinText = CoinAmount(plate, s, "ShopCoin", "ShopCoinText", out var coin);
        coin.Transform.SizeDelta = new Vector2(96, 96);
        coin.Transform.AnchoredPosition = new Vector2(-60, 0);
        coinText.FontSize = 58;
        coinText.Transform.SizeDelta = new Vector2(-110, 0);
        coinText.Transform.AnchoredPosition = new Vector2(-45, 4);

        // ---- the TV ----
        var tv = Child(root, "TV");
        Place(tv.Transform, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(940, 190));
        var tvTwinkel = Child(tv, "TVTwinkel");
        tvTwinkel.Transform.Stretch();
        // On a stretched transform SizeDelta is added to the parent's size, so the glow measures
        // 970 by 220 around the 940 by 190 TV, 15 showing on each side. It is created before the
        // button so that it lies behind it.
        tvTwinkel.Transform.SizeDelta = new Vector2(30, 30);
        var glow = tvTwinkel.AddComponent<Image>();
        glow.Sprite = s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
        glow.Type = ImageType.Sliced;
        glow.Color = Gold.WithAlpha(0.5f);
        glow.RaycastTarget = false;
        var pulse = tvTwinkel.AddComponent<Engine.UI.Animation>();
        // The last key repeats the first (alpha 0.2), so the loop restarts without a jump. The
        // clip has to be added before the next line can look it up by name.
        pulse.AddClip(new AnimationClip("Twinkle", 1.4f, loop: true).AddAlpha("", (0f, 0.2f), (0.7f, 1f), (1.4f, 0.2f)));
        pulse.Clip = pulse["Twinkle"];
        var tvButton = Button(tv, s, "TVButton", TV_CAPTION, ButtonTint.Teal, new Vector2(940, 190), 56);
        tvButton.Transform.Stretch();
        var tvCaption = CaptionOf(tvButton);
        tvCaption.Transform.SizeDelta = new Vector2(-330, 0);
        tvCaption.Transform.AnchoredPosition = new Vector2(110, 6);
        var tvIcon = Child(tvButton.GameObject, "TVIcon");
        Place(tvIcon.Transform, new Vector2(1, 0.5f), new Vector2(-110, 4), new Vector2(140, 140));
        var tvImage = tvIcon.AddComponent<Image>();
        tvImage.Sprite = s.Art.Get("zoduvere/video", 140, 140);
        tvImage.PreserveAspect = true;
        tvImage.RaycastTarget = false;
        // The reward comes from the remote configuration, or from ShopPanel.SHOP_VIDEO_REWARD when
        // that gives null. It is read once, as the shop is built, so a value that arrives later
        // does not change this label by itself.
        var reward = Caption(tvButton.GameObject, "TVReward", s.Fonts.Bold, 60, Gold, "+" + PersianNumber.Of(s.RemoteConfig.GetShopAdReward() ?? ShopPanel.SHOP_VIDEO_REWARD));
        Place(reward.Transform, new Vector2(0, 0.5f), new Vector2(130, 30), new Vector2(200, 80));
        // Starts without text; the panel receives it as _text.
        var timer = Caption(tvButton.GameObject, "TVTimer", s.Fonts.Bold, 50, Cream);
        Place(timer.Transform, new Vector2(0, 0.5f), new Vector2(130, -40), new Vector2(220, 70));
        timer.Outline = Color.FromHex("#1c4a50");
        timer.OutlineWidth = 4;

        // ---- the tabs, read from the right: the offer, the one-time packs, the coins ----
        var limitedTab = Button(root, s, "LimitedOferButton", "", ButtonTint.Red, new Vector2(320, 120), 50);
        Place(limitedTab.Transform, new Vector2(0.5f, 1), new Vector2(340, -520), new Vector2(320, 120));
        // This tab is built with an empty caption, unlike the other two: its label and its
        // animation go to the panel as TemperaryButtonText and TemperaryButtonAnimation.
        var limitedCaption = CaptionOf(limitedTab);
        var limitedPulse = limitedCaption.GameObject.AddComponent<Engine.UI.Animation>();
        // Unlike the TV's glow, this pulse must not start by itself; it rests until something
        // plays it.
        limitedPulse.PlayAutomatically = false;
        limitedPulse.AddClip(new AnimationClip("TabPulse", 0.9f, loop: true).AddScale("", (0f, 1f), (0.45f, 1.12f), (0.9f, 1f)));
        limitedPulse.Clip = limitedPulse["TabPulse"];
        var onceTab = Button(root, s, "OnceOferButton", ONE_TIME_TAB, ButtonTint.Plum, new Vector2(320, 120), 46);
        // The tabs are 320 wide and their centres 340 apart (340, 0, -340), which leaves 20
        // between neighbours; a wider tab needs a wider step.
        Place(onceTab.Transform, new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(320, 120));
        var normalTab = Button(root, s, "NormalOFerButton", COINS_TAB, ButtonTint.Orange, new Vector2(320, 120), 50);
        Place(normalTab.Transform, new Vector2(0.5f, 1), new Vector2(-340, -520), new Vector2(320, 120));

        // All three pages cover the same area and are left active here, so the panel has to pick
        // the one that shows. The tab handlers at the end of Build name them by number in this
        // order: 0, 1, 2.
        var limitedPage = Page(root, "LimitedOferPanel");
        var oncePage = Page(root, "OnceOferPanel");
        var normalPage = Page(root, "NormalOFerPanel");

        // ---- the coin packs ----
        var coinItems = new List<IapCoinItem>();
        // Gathered beside the item records because the grid can place the cards only once all of
        // them exist.
        var cards = new List<GameObject>();
        foreach (var (itemId, coins, price) in CoinPacks)
        {
            // The item id names the card, and with "Button" added its buy button, for example
            // ShopPack1 and ShopPack1Button. The same id goes into the item record, so the table,
            // the objects and the panel agree on one key.
            var card = Child(normalPage, itemId);
            Card(card, s);
            var icon = Child(card, "CoinIcon");
            Place(icon.Transform, new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(120, 120));
            var iconImage = icon.AddComponent<Image>();
            iconImage.Sprite = s.Art.Get("coin", 120, 120);
            iconImage.RaycastTarget = false;
            var coinLabel = Caption(card, "CoinLable", s.Fonts.Bold, 60, Ink, CPersianConverter.ToPersian(ShopPanel.CoinsText(coins)));
            Place(coinLabel.Transform, new Vector2(0.5f), new Vector2(0, -10), new Vector2(420, 80));
            var buy = Button(card, s, itemId + "Button", "", ButtonTint.Green, new Vector2(380, 110), 46);
            Place(buy.Transform, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(380, 110));
            var priceLabel = CaptionOf(buy);
            priceLabel.Text = CPersianConverter.ToPersian(PersianNumber.Price(price));
            coinItems.Add(new IapCoinItem { _itemId = itemId, _coinLable = coinLabel, _priceLable = priceLabel, _iapButton = buy });
            cards.Add(card);
        }
        // Two cards to a row: 2 × 470 plus a gap of 30 is 970 wide, and six packs make three rows.
        Grid(cards, 2, new Vector2(470, 330), new Vector2(30, 30), new Vector2(0, -20));

        // ---- the one-time packs ----
        var onceItems = new List<IapOneTimeItem>();
        var onceButtons = new List<Button>();
        var onceParts = new List<GameObject>();
        for (var i = 0; i < OneTimePacks.Length; i++)
        {
            var (itemId, coins, yellow, blue, percent, price) = OneTimePacks[i];
            var card = Child(oncePage, itemId);
            // The step of 370 is the card's height of 340 plus a gap of 30, so three cards stand
            // at 370, 0 and -370, centred on the page. A fourth would land at -740 and the column
            // would no longer be centred.
            Place(card.Transform, new Vector2(0.5f), new Vector2(0, 370 - i * 370), new Vector2(940, 340));
            Card(card, s);
            // The ribbon and the shine get a holder of their own, so the panel can treat them
            // apart from the rest of the card through OnceOferParts.
            var parts = Child(card, "OnceOferParts");
            parts.Transform.Stretch();
            var ribbon = Child(parts, "Ribbon");
            Place(ribbon.Transform, new Vector2(1, 1), new Vector2(-120, -40), new Vector2(220, 70));
            var ribbonImage = ribbon.AddComponent<Image>();
            ribbonImage.Sprite = s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
            ribbonImage.Type = ImageType.Sliced;
            ribbonImage.Color = Color.FromHex("#e0524a");
            ribbonImage.RaycastTarget = false;
            var ribbonText = Caption(ribbon, "Text", s.Fonts.Bold, 34, Color.White, CPersianConverter.ToPersian(ONE_TIME_RIBBON));
            ribbonText.Transform.Stretch();
            parts.AddComponent<ItemShine>();
            var percentLabel = Caption(card, "PercentLable", s.Fonts.Bold, 64, Color.FromHex("#e0524a"), percent);
            Place(percentLabel.Transform, new Vector2(0, 1), new Vector2(120, -70), new Vector2(200, 90));
            var coinIcon = Child(card, "CoinIcon");
            Place(coinIcon.Transform, new Vector2(1, 0.5f), new Vector2(-110, 40), new Vector2(110, 110));
            var coinIconImage = coinIcon.AddComponent<Image>();
            coinIconImage.Sprite = s.Art.Get("coin", 110, 110);
            coinIconImage.RaycastTarget = false;
            var coinLabel = Caption(card, "CoinLable", s.Fonts.Bold, 58, Ink, CPersianConverter.ToPersian(ShopPanel.CoinsText(coins)));
            Place(coinLabel.Transform, new Vector2(1, 0.5f), new Vector2(-330, 40), new Vector2(300, 80));
            var yellowLabel = Lantern(card, s, "YLantern", "lantern-yellow", new Vector2(1, 0.5f), new Vector2(-250, -50), yellow);
            var blueLabel = Lantern(card, s, "BLantern", "lantern-blue", new Vector2(1, 0.5f), new Vector2(-250, -120), blue);
            // Lantern returns the label, whose parent is the holder with the icon, so hiding the
            // parent removes both. OnTimePack1 has an empty blue caption and shows no blue
            // lantern; the other two packs do. This relies on the label staying a direct child of
            // the holder.
            blueLabel.Transform.Parent!.GameObject.SetActive(blue.Length > 0);
            var buy = Button(card, s, itemId + "Button", "", ButtonTint.Green, new Vector2(400, 110), 46);
            Place(buy.Transform, new Vector2(0, 0), new Vector2(240, 75), new Vector2(400, 110));
            var priceLabel = CaptionOf(buy);
            priceLabel.Text = CPersianConverter.ToPersian(PersianNumber.Price(price));
            onceItems.Add(new IapOneTimeItem
            {
                _itemId = itemId, _coinLable = coinLabel, _priceLable = priceLabel, _percentLable = percentLabel,
                _YLanternLable = yellowLabel, _BLanternLable = blueLabel, _iapButton = buy,
            });
            onceButtons.Add(buy);
            onceParts.Add(parts);
        }

        // ---- the limited offer ----
        var offer = Child(limitedPage, "LimitedOfferPack");
        Place(offer.Transform, new Vector2(0.5f), new Vector2(0, 60), new Vector2(940, 900));
        var offerCard = offer.AddComponent<Image>();
        offerCard.Sprite = s.Art.Get("offers/offer-card", 940, 900);
        offerCard.Color = offerCard.Sprite == null ? Cream : Color.White;
        var description = Child(offer, "ItemDescription");
        Place(description.Transform, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(820, 150));
        var descriptionText = description.AddComponent<RTL>();
        descriptionText.Font = s.Fonts.Bold;
        descriptionText.FontSize = 52;
        descriptionText.Color = Cream; // on the offer card's plum
        descriptionText.Alignment = TextAnchor.MiddleCenter;
        descriptionText.RaycastTarget = false;
        descriptionText.Text = OFFER_DESCRIPTION;
        // A child of the description, so it moves and hides together with it.
        var offerTime = Caption(description, "LimitedOfferTime", s.Fonts.Bold, 50, Gold);
        Place(offerTime.Transform, new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(600, 70));
        // The offer has no shipped values in this class: its percentage, coins, lantern captions
        // and price start empty and reach the panel as the fields of its LOTItem.
        var offerPercent = Caption(offer, "PercentLable", s.Fonts.Bold, 90, Gold, "");
        offerPercent.Outline = Color.FromHex("#4a1c2e");
        offerPercent.OutlineWidth = 5;
        Place(offerPercent.Transform, new Vector2(0.5f), new Vector2(0, 170), new Vector2(400, 120));
        var offerCoin = Child(offer, "CoinIcon");
        Place(offerCoin.Transform, new Vector2(0.5f), new Vector2(200, 30), new Vector2(130, 130));
        var offerCoinImage = offerCoin.AddComponent<Image>();
        offerCoinImage.Sprite = s.Art.Get("coin", 130, 130);
        offerCoinImage.RaycastTarget = false;
        var offerCoins = Caption(offer, "CoinLable", s.Fonts.Bold, 80, Cream, "");
        offerCoins.Outline = Color.FromHex("#4a1c2e");
        offerCoins.OutlineWidth = 5;
        Place(offerCoins.Transform, new Vector2(0.5f), new Vector2(-40, 30), new Vector2(360, 110));
        var offerYellow = Lantern(offer, s, "YLantern", "lantern-yellow", new Vector2(0.5f), new Vector2(0, -110), "", Cream);
        var offerBlue = Lantern(offer, s, "BLantern", "lantern-blue", new Vector2(0.5f), new Vector2(0, -200), "", Cream);
        var offerBuy = Button(offer, s, "LimitedOfferPackButton", "", ButtonTint.Green, new Vector2(480, 130), 54);
        Place(offerBuy.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(480, 130));

        // ---- coins in flight, over everything of the shop ----
        var flight = Child(root, "CoinLayer");
        // Being the last child added is what puts the flying coins on top; anything Build adds to
        // the root after this would cover them.
        flight.Transform.Stretch();

        // The fields are set before the component is attached, so it never exists on the object
        // without them. Tutorial is passed as a method, not called: the lesson costs nothing until
        // the panel asks for it.
        var shop = root.AddComponent(new ShopPanel
        {
            Services = s,
            LimitedOferPanel = limitedPage, OnceOferPanel = oncePage, NormalOFerPanel = normalPage,
            LimitedOferButton = limitedTab, OnceOferButton = onceTab, NormalOFerButton = normalTab,
            TemperaryButtonText = limitedCaption, TemperaryButtonAnimation = limitedPulse,
            TV = tv, TVButton = tvButton, TVTwinkel = tvTwinkel, _text = timer,
            CoinText = coinText, CoinTarget = coin.Transform, CoinLayer = flight, OfferTime = offerTime,
            _limitOfferItem = new LOTItem
            {
                _itemId = Rewards.Offers.OfferTimers.LIMITED_OFFER_PACK, _itemDescription = description, _pirceLable = CaptionOf(offerBuy),
                _coinLable = offerCoins, _percentLable = offerPercent, _YLanternLable = offerYellow, _BLanternLable = offerBlue,
                _iapButton = offerBuy,
            },
            Shoptutorial = Tutorial,
        });
        // The lists belong to the panel and are filled while the root is still inactive. The three
        // one-time lists run in parallel: index i in each belongs to OneTimePacks[i], so they must
        // be filled in the same order.
        shop._iapCoinItems.AddRange(coinItems);
        shop._iapOneTimeItems.AddRange(onceItems);
        shop.OnceButton.AddRange(onceButtons);
        shop.OnceOferParts.AddRange(onceParts);

        // Connected last because the handlers need the finished panel. The buy buttons get no
        // handler here; they travel to the panel in each item's _iapButton.
        back.OnClick += shop.Back;
        tvButton.OnClick += shop.ShowVideoAd;
        limitedTab.OnClick += () => { shop.ShopTabSound(); shop.SetPanelEnable(0); };
        onceTab.OnClick += () => { shop.ShopTabSound(); shop.SetPanelEnable(1); };
        normalTab.OnClick += () => { shop.ShopTabSound(); shop.SetPanelEnable(2); };
        return shop;
    }

    // A page fills the shop below its tabs.
    private static GameObject Page(GameObject root, string name)
    {
        var page = Child(root, name);
        page.Transform.Stretch();
        // Takes 640 off the parent's height and moves the centre down by half of that, so the
        // whole cut falls at the top and the bottom edge stays on the parent's. Change both
        // numbers together: the offset is always half the cut.
        page.Transform.SizeDelta = new Vector2(0, -640);
        page.Transform.AnchoredPosition = new Vector2(0, -320);
        return page;
    }

    // A lantern with its caption to its left, in a holder that hides with the caption.
    private static Label Lantern(GameObject card, GameServices s, string name, string art, Vector2 anchor, Vector2 position, string caption,
        Color? ink = null)
    {
        var holder = Child(card, name);
        Place(holder.Transform, anchor, position, new Vector2(420, 80));
        var icon = Child(holder, "Icon");
        Place(icon.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(70, 70));
        var image = icon.AddComponent<Image>();
        image.Sprite = s.Art.Get(art, 70, 70);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Without an ink the caption takes the shared Ink colour, as on the one-time cards; the
        // limited offer passes Cream for its darker card.
        var label = Caption(holder, "Lable", s.Fonts.Bold, 44, ink ?? Ink, CPersianConverter.ToPersian(caption));
        label.Transform.Stretch();
        // The label is 90 narrower than the 420 holder and shifted left by 45, so it runs from the
        // left edge to 90 short of the right one, leaving that strip to the icon.
        label.Transform.SizeDelta = new Vector2(-90, 0);
        label.Transform.AnchoredPosition = new Vector2(-45, 0);
        return label;
    }

    // The first visit's lesson: a dark sheet over the shop with the TV shown through it, a hand and a line; a tap
    // anywhere lets it go.
    private static GameObject Tutorial(ShopPanel shop, GameObject tv)
    {
        var s = shop.Services;
        var sheet = Child(shop.GameObject, "Shoptutorial");
        sheet.Transform.Stretch();
        var shade = sheet.AddComponent<Image>();
        shade.Color = Color.Black.WithAlpha(0.6f);
        var frame = Child(sheet, "Highlight");
        // The sheet fills the shop and the frame uses the TV's own anchor (top centre), so the
        // TV's position can be copied as it is; the frame becomes 980 by 230, 20 more on each
        // side. If Build anchors the TV elsewhere, this anchor and the hand's must follow.
        Place(frame.Transform, new Vector2(0.5f, 1), tv.Transform.AnchoredPosition, tv.Transform.SizeDelta + new Vector2(40, 40));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = Gold.WithAlpha(0.7f);
        frameImage.RaycastTarget = false;
        var hand = Child(sheet, "Hand");
        Place(hand.Transform, new Vector2(0.5f, 1), tv.Transform.AnchoredPosition + new Vector2(0, -190), new Vector2(150, 150));
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = s.Art.Get("hand", 150, 150);
        handImage.RaycastTarget = false;
        var bob = hand.AddComponent<Engine.UI.Animation>();
        // Read after Place has set it, so the hand bobs around its real spot: from (0, -520) up to
        // (0, -490) and back within a second.
        var at = hand.Transform.AnchoredPosition;
        bob.AddClip(new AnimationClip("Point", 1f, loop: true).AddAnchoredPosition("", (0f, at), (0.5f, at + new Vector2(0, 30)), (1f, at)));
        bob.Clip = bob["Point"];
        var words = Child(sheet, "Text");
        Place(words.Transform, new Vector2(0.5f), new Vector2(0, 150), new Vector2(900, 300));
        var rtl = words.AddComponent<RTL>();
        rtl.Font = s.Fonts.Bold;
        rtl.FontSize = 60;
        rtl.Color = Cream;
        rtl.Alignment = TextAnchor.MiddleCenter;
        rtl.RaycastTarget = false;
        rtl.Text = TUTORIAL;
        // The button sits on the sheet itself, with the shade as its graphic, while the frame and
        // the hand ignore touches so that taps on them also count. Destroying the sheet takes all
        // its children along, so the returned object is no longer usable after the first tap.
        var dismiss = sheet.AddComponent<Button>();
        dismiss.TargetGraphic = shade;
        dismiss.OnClick += () => GameObject.Destroy(sheet);
        return sheet;
    }
}
