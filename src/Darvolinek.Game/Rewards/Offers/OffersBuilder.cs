/*
 * Builds, in code, the object trees behind the daily calendar, the limited offer, the
 * hint-for-a-video popup and the three pack popups, then joins them in one Offers service. Build
 * runs the private builders in turn and passes their results to the Offers constructor, so the
 * service gets finished cards and opens them later. Labels for prices, coins and counts are left
 * blank here; the popup components or Offers write them before or while a card is shown. The menu
 * button comes last because its click handler and its LToEnable watcher both need the finished
 * service. Countdown labels find the timers through OfferTimers.Instance rather than through a
 * reference passed in here.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Rewards.Daily;
using Darvolinek.Game.Text;
using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Rewards.Offers;

/// <summary>Makes the calendar window, the end-event popups, the menu's limited-offer button and the timers, and
/// the offers service that opens them.</summary>
public static class OffersBuilder
{
    /// <summary>"هدیه‌ی روزانه"</summary>
    public const string DAILY_TITLE = "هدیه‌ی روزانه";
    /// <summary>"هر روز سر بزن و هدیه‌ی آن روز را بگیر!"</summary>
    public const string DAILY_TIP = "هر روز سر بزن و هدیه‌ی آن روز را بگیر!";
    /// <summary>"روز {0}"</summary>
    public const string DAY_CAPTION = "روز {0}";
    /// <summary>"پیشنهاد ویژه"</summary>
    public const string LIMITED_TITLE = "پیشنهاد ویژه";
    /// <summary>"خرید"</summary>
    public const string BUY = "خرید";
    /// <summary>"فانوس رایگان"</summary>
    public const string AD_HINT_TITLE = "فانوس رایگان";
    /// <summary>"یک ویدیو ببین و فانوس زرد هدیه بگیر!"</summary>
    public const string AD_HINT_TEXT = "یک ویدیو ببین و فانوس زرد هدیه بگیر!";
    /// <summary>"دیدن ویدیو"</summary>
    public const string WATCH = "دیدن ویدیو";
    /// <summary>"تا پایان پیشنهاد"</summary>
    public const string TIME_LEFT = "تا پایان پیشنهاد";

    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>Builds everything on <paramref name="canvas"/>; the menu's limited-offer button goes on
    /// <paramref name="mainMenu"/> when there is one.</summary>
    public static Offers Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject? mainMenu)
    {
        // The timers come first because LOTTIMER and LimitedOferTimer reach them through
        // OfferTimers.Instance, and LimitedOferTimer tries only once, in Start. They take the
        // clock that Offers uses for the calendar, so both features agree on what day it is.
        var timers = new GameObject("OfferTimers", canvas).AddComponent(new OfferTimers { DateClock = s.Clock, RemoteConfig = s.RemoteConfig });
        var daily = BuildDaily(canvas, s, popUps);
        var (limited, limitPopup) = BuildLimitedOffer(canvas, s, popUps);
        // The count label comes out separately because Offers.ShowAdOneHint writes the number of
        // hints into it just before the popup opens.
        var adHint = BuildAdOneHint(canvas, s, popUps, out var countLabel);
        // An event without an entry here has no popup: Offers.ShowPackPopUp then runs the
        // continuation at once and CheckInstantPack answers false.
        var packs = new Dictionary<GameEvent, Game_Event>
        {
            [GameEvent.StarterPack] = BuildPack(canvas, s, popUps, "StarterPackInfo", "StarterPack", "بسته‌ی شروع", GameEvent.StarterPack),
            [GameEvent.BoosterPack] = BuildPack(canvas, s, popUps, "BoosterPackInfo", "BoosterPack", "بسته‌ی نیرو", GameEvent.BoosterPack),
            [GameEvent.VeterenPack] = BuildPack(canvas, s, popUps, "VeterenPackInfo", "VeteranPack", "بسته‌ی کهنه‌کار", GameEvent.VeterenPack),
        };
        // The constructor also sets AskVideo on the hint popup. Without it, the watch button would
        // mark a video as asked for and close the card, and the level's continuation would not
        // run.
        var offers = new Offers(s, timers, daily, limited, limitPopup, adHint, countLabel, packs);
        // Without a main menu there is only no button; the limited offer can still be opened
        // through ShowLimitedOfer.
        if (mainMenu != null) BuildLimitedButton(mainMenu, s, offers);
        return offers;
    }

    /// <summary>
    /// Builds seven papers, three on each of two rows and the seventh alone below, and hands their
    /// buttons, marks and labels to DaiLyReward as parallel arrays of seven. Mind the order: the
    /// papers run backwards, the other arrays forwards.
    /// </summary>
    private static DaiLyReward BuildDaily(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "DailyReward", s, new Vector2(940, 1200));
        HeaderBand(card, s, DAILY_TITLE);
        var close = MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        var papers = new Button[7];
        var marks = new GameObject[7];
        var coins = new Label[7];
        var days = new Label[7];
        var inOrder = new List<GameObject>();
        for (var d = 1; d <= 7; d++)
        {
            // The last day is the big one: a wider paper on a row of its own.
            var paper = Child(card, "Paper" + d);
            var image = paper.AddComponent<Image>();
            image.Sprite = s.Art.Get("offers/daily-paper", d == 7 ? 440 : 220, 264);
            // With no art the paper becomes a flat cream box; with art, white leaves the picture's
            // own colours untouched.
            image.Color = image.Sprite == null ? Cream : Color.White;
            // The seventh paper is 440 wide but takes the 220-wide art again, sliced: the borders
            // keep their size and only the middle stretches, so the corners are not distorted.
            if (d == 7) { image.Type = ImageType.Sliced; image.Sprite = s.Art.Get("offers/daily-paper", 220, 264, new Border(40, 40, 70, 70)); }
            var button = paper.AddComponent<Button>();
            button.TargetGraphic = image;
            button.PressScale = 0.94f;
            // Days that are not today's stay bright, only out of reach: the marks say which were taken.
            button.DisabledColor = Color.White;
            // Filled from the end: day 1 goes to index 6 and day 7 to index 0, while marks, coins
            // and days use d - 1. Code that reads these arrays together must convert between the
            // two, or a tap would belong to another day than its mark.
            papers[7 - d] = button;
            // The day's number goes in before shaping, so the converter gets the finished phrase.
            var caption = Caption(paper, "Day", s.Fonts.Bold, 38, Ink, CPersianConverter.ToPersian(string.Format(DAY_CAPTION, PersianNumber.Of(d))));
            Place(caption.Transform, new Vector2(0.5f, 1), new Vector2(0, -94), new Vector2(200, 50));
            days[d - 1] = caption;
            // The coin sits with its amount, so that a taken day loses both under its mark.
            var amount = Caption(paper, "Coins", s.Fonts.Bold, 46, Ink);
            Place(amount.Transform, new Vector2(0.5f, 0), new Vector2(-8, 44), new Vector2(180, 56));
            var coin = Child(amount.GameObject, "Coin");
            // A child of the amount label, so it is placed from there: the 8 to the right cancels
            // the label's -8 and centres the coin on the paper, and 78 above the label's 44 puts
            // it 122 above the paper's bottom edge.
            Place(coin.Transform, new Vector2(0.5f), new Vector2(8, 78), new Vector2(d == 7 ? 84 : 68, d == 7 ? 84 : 68));
            var coinImage = coin.AddComponent<Image>();
            coinImage.Sprite = s.Art.Get("coin", 110, 110);
            // The coin and the mark lie over the paper's button; not being raycast targets, they
            // let a tap through to it.
            coinImage.RaycastTarget = false;
            coins[d - 1] = amount;
            var mark = Child(paper, "Mark");
            Place(mark.Transform, new Vector2(0.5f), new Vector2(0, -38), new Vector2(104, 104));
            var markImage = mark.AddComponent<Image>();
            markImage.Sprite = s.Art.Get("offers/daily-mark", 130, 130);
            markImage.RaycastTarget = false;
            mark.SetActive(false);
            marks[d - 1] = mark;
            inOrder.Add(paper);
        }
        Grid(inOrder.Take(3).ToList(), 3, new Vector2(220, 264), new Vector2(46, 36), new Vector2(0, 262));
        // Each Grid call lays out a single row, so the space between rows comes from the centres:
        // 262, -38 and -338 are 300 apart, which is the paper's 264 plus a gap of 36.
        Grid(inOrder.Skip(3).Take(3).ToList(), 3, new Vector2(220, 264), new Vector2(46, 36), new Vector2(0, -38));
        Place(inOrder[6].Transform, new Vector2(0.5f), new Vector2(0, -338), new Vector2(440, 264));
        var tip = Caption(card, "Tip", s.Fonts.Regular, 42, Ink.WithAlpha(0.8f), CPersianConverter.ToPersian(DAILY_TIP));
        Place(tip.Transform, new Vector2(0.5f), new Vector2(0, -530), new Vector2(800, 60));
        return card.AddComponent(new DaiLyReward
        {
            Papers = papers, MarkImaes = marks, Lables = coins, DaysText = days,
            BackButton = close.GameObject, PopUps = popUps,
        });
    }

    /// <summary>
    /// Returns two components of the same card: the Game_Event, which Offers opens and which runs
    /// the continuation, and the LimitOfferPopup, which OfferTimers fills from the stored offer.
    /// </summary>
    private static (Game_Event, LimitOfferPopup) BuildLimitedOffer(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "LimitedOferInfo", s, new Vector2(900, 1120));
        HeaderBand(card, s, LIMITED_TITLE);
        var close = MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        var ticket = Child(card, "OfferCard");
        Place(ticket.Transform, new Vector2(0.5f), new Vector2(0, 130), new Vector2(720, 480));
        var ticketImage = ticket.AddComponent<Image>();
        ticketImage.Sprite = s.Art.Get("offers/offer-card", 720, 480);
        // The captions on the ticket are cream, so without art it falls back to plum to keep them
        // readable on a dark ground.
        ticketImage.Color = ticketImage.Sprite == null ? Ui.ColorOf(ButtonTint.Plum) : Color.White;
        ticketImage.RaycastTarget = false;
        var coinRow = Child(ticket, "CoinRow");
        Place(coinRow.Transform, new Vector2(0.5f), new Vector2(0, 110), new Vector2(460, 130));
        var coins = CoinAmount(coinRow, s, "Coin", "CoinCount", out _);
        coins.Color = Cream;
        coins.FontSize = 84;
        var yellow = Row(ticket, s, "YLantern", "lantern-yellow", 0);
        var blue = Row(ticket, s, "BLantern", "lantern-blue", -105);
        var ribbon = Child(card, "Discount");
        // Placed on the card rather than the ticket, across the ticket's top edge: that edge is at
        // 130 + 240 = 370, and the ribbon reaches from about 320 to 440 before its tilt.
        Place(ribbon.Transform, new Vector2(0.5f), new Vector2(250, 380), new Vector2(300, 120));
        ribbon.Transform.LocalRotation = 12;
        var ribbonImage = ribbon.AddComponent<Image>();
        ribbonImage.Sprite = s.Art.Get("offers/offer-ribbon", 300, 120);
        ribbonImage.RaycastTarget = false;
        var percent = Caption(ribbon, "Percent", s.Fonts.Bold, 56, Cream);
        Place(percent.Transform, new Vector2(0.5f), new Vector2(0, 8), new Vector2(220, 80));
        var clock = Child(card, "Countdown");
        Place(clock.Transform, new Vector2(0.5f), new Vector2(0, -190), new Vector2(600, 110));
        var clockIcon = Child(clock, "Clock");
        Place(clockIcon.Transform, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(90, 90));
        var iconImage = clockIcon.AddComponent<Image>();
        iconImage.Sprite = s.Art.Get("offers/icon-clock", 90, 90);
        iconImage.Color = Ui.ColorOf(ButtonTint.Red);
        iconImage.RaycastTarget = false;
        var caption = Caption(clock, "Caption", s.Fonts.Regular, 40, Ink, CPersianConverter.ToPersian(TIME_LEFT));
        // Shifted left to leave room for the icon at the right: the text ends at -60 + 200 = 140
        // and the icon starts at 205, measured from the middle of the 600-wide row.
        Place(caption.Transform, new Vector2(0.5f), new Vector2(-60, 30), new Vector2(400, 50));
        var time = Caption(clock, "Time", s.Fonts.Bold, 64, Ui.ColorOf(ButtonTint.Red));
        Place(time.Transform, new Vector2(0.5f), new Vector2(-60, -28), new Vector2(400, 70));
        // Must sit on the label's own object, since LOTTIMER looks there for the Label. It
        // registers the label when the popup opens and clears it when the popup closes.
        time.GameObject.AddComponent<LOTTIMER>();
        var buy = Ui.Button(card, s, "BuyButton", BUY, ButtonTint.Green, MenuDialogsBuilder.WideButton, 52);
        Place(buy.Transform, new Vector2(0.5f), new Vector2(0, -400), MenuDialogsBuilder.WideButton);
        // A child of the button, so it moves with it; 100 above the button's centre is -300 on the
        // card, just under the countdown, which ends at -245.
        var price = Caption(buy.GameObject, "Price", s.Fonts.Bold, 44, Ink);
        Place(price.Transform, new Vector2(0.5f), new Vector2(0, 100), new Vector2(560, 60));
        var popup = card.AddComponent(new LimitOfferPopup
        {
            _coinCountLable = coins, _yLanternLable = yellow, _bLanternLable = blue, _priceLable = price, _percentLable = percent,
        });
        // The button is set in the initializer because Game_Event subscribes to its click in
        // Awake, and only if it is there by then. Set after that, the button would do nothing.
        var ev = card.AddComponent(new Game_Event { ActionButton = buy, BackButton = close.GameObject, gameEvent = GameEvent.LimitedOfer, PopUps = popUps });
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        return (ev, popup);
    }

    // A lantern and its caption on the offer card.
    private static Label Row(GameObject parent, GameServices s, string name, string art, float y)
    {
        // The y is measured from the ticket's centre. The icon sits at the right end, where
        // Persian reading starts, spanning 125 to 215, and the caption ends at 120, so the two do
        // not touch.
        var row = Child(parent, name);
        Place(row.Transform, new Vector2(0.5f), new Vector2(0, y), new Vector2(460, 100));
        var icon = Child(row, "Icon");
        Place(icon.Transform, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(90, 90));
        var image = icon.AddComponent<Image>();
        image.Sprite = s.Art.Get(art, 90, 90);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = Caption(row, "Text", s.Fonts.Bold, 52, Cream);
        Place(label.Transform, new Vector2(0.5f), new Vector2(-50, 4), new Vector2(340, 90));
        return label;
    }

    /// <summary>
    /// The only popup here whose event is not a purchase: its main button asks for a video and
    /// closes the card, and the video's outcome then runs the continuation through VideoDone.
    /// </summary>
    private static Game_Event BuildAdOneHint(GameObject canvas, GameServices s, PopUpCanvas popUps, out Label count)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "AdOneHintInfo", s, new Vector2(860, 820));
        HeaderBand(card, s, AD_HINT_TITLE);
        var close = MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        var hint = Child(card, "Hint (2)");
        Place(hint.Transform, new Vector2(0.5f), new Vector2(0, 110), new Vector2(200, 200));
        var lantern = hint.AddComponent<Image>();
        lantern.Sprite = s.Art.Get("lantern-yellow", 200, 200);
        lantern.PreserveAspect = true;
        lantern.RaycastTarget = false;
        count = Caption(hint, "OfferCount", s.Fonts.Bold, 72, Cream);
        Place(count.Transform, new Vector2(1, 0), new Vector2(-10, 20), new Vector2(110, 90));
        // The outline keeps the cream digits legible where they overlap the yellow lantern.
        count.Outline = Ink;
        count.OutlineWidth = 6;
        var text = Caption(card, "Text", s.Fonts.Regular, 46, Ink, CPersianConverter.ToPersian(AD_HINT_TEXT));
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, -75), new Vector2(760, 80));
        var watch = Ui.Button(card, s, "WatchButton", WATCH, ButtonTint.Teal, MenuDialogsBuilder.WideButton, 52);
        Place(watch.Transform, new Vector2(0.5f), new Vector2(0, -250), MenuDialogsBuilder.WideButton);
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        return card.AddComponent(new Game_Event { ActionButton = watch, BackButton = close.GameObject, gameEvent = GameEvent.AdOneHint, PopUps = popUps });
    }

    /// <summary>
    /// The itemId is used to look the pack up and fill the card, but the purchase uses the id that
    /// Game_Event.init picks by ev. The two must match, or the card would show one pack and buy
    /// another. Note that the store's id is spelled VeteranPack while the event is VeterenPack.
    /// </summary>
    private static Game_Event BuildPack(GameObject canvas, GameServices s, PopUpCanvas popUps, string name, string itemId, string title, GameEvent ev)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, name, s, new Vector2(860, 980));
        HeaderBand(card, s, title);
        var close = MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        var ticket = Child(card, "OfferCard");
        Place(ticket.Transform, new Vector2(0.5f), new Vector2(0, 90), new Vector2(660, 440));
        var ticketImage = ticket.AddComponent<Image>();
        ticketImage.Sprite = s.Art.Get("offers/offer-card", 660, 440);
        ticketImage.RaycastTarget = false;
        var coinRow = Child(ticket, "CoinRow");
        Place(coinRow.Transform, new Vector2(0.5f), new Vector2(0, 100), new Vector2(440, 130));
        var coins = CoinAmount(coinRow, s, "Coin", "CoinCount", out _);
        coins.Color = Cream;
        var yellow = Row(ticket, s, "YLantern", "lantern-yellow", -10);
        // The starter pack gets no blue row; the label stays null and
        // InstantPackPopup.SetPopupData skips it, whatever caption it is given.
        var blue = ev == GameEvent.StarterPack ? null : Row(ticket, s, "BLantern", "lantern-blue", -110);
        var percent = Caption(card, "Percent", s.Fonts.Bold, 50, Ui.ColorOf(ButtonTint.Red));
        Place(percent.Transform, new Vector2(0.5f), new Vector2(0, -190), new Vector2(600, 70));
        var buy = Ui.Button(card, s, "BuyButton", BUY, ButtonTint.Green, MenuDialogsBuilder.WideButton, 52);
        Place(buy.Transform, new Vector2(0.5f), new Vector2(0, -360), MenuDialogsBuilder.WideButton);
        var price = Caption(buy.GameObject, "Price", s.Fonts.Bold, 44, Ink);
        Place(price.Transform, new Vector2(0.5f), new Vector2(0, 100), new Vector2(560, 60));
        // Must be on the same object as the Game_Event: Offers.CheckInstantPack reads the item id
        // from there, and gets an empty id if this component is absent.
        card.AddComponent(new InstantPackPopup
        {
            _itemId = itemId, _coinLable = coins, _YLanternLable = yellow, _BLanternLable = blue, _percentLable = percent, _priceLable = price,
        });
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        return card.AddComponent(new Game_Event { ActionButton = buy, BackButton = close.GameObject, gameEvent = ev, PopUps = popUps });
    }

    // The main menu's way back into a running offer: a red round button with the offer's short countdown.
    private static void BuildLimitedButton(GameObject mainMenu, GameServices s, Offers offers)
    {
        var button = RoundButton(mainMenu, s, "LimitedOfferButton", ButtonTint.Red, 170, "offers/icon-clock");
        Place(button.Transform, new Vector2(0, 1), new Vector2(120, -480), new Vector2(170, 170));
        var left = Caption(button.GameObject, "TimeLeft", s.Fonts.Bold, 38, Cream);
        Place(left.Transform, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(260, 56));
        left.Outline = Ink;
        left.OutlineWidth = 4;
        left.GameObject.AddComponent<LimitedOferTimer>();
        // The handler checks the offer again, so a tap after the offer has ended opens nothing.
        button.OnClick += offers.OpenLimitedOffer;
        // The watcher lives on an object of its own under the menu, not on the button. On the
        // button it would be switched off together with it, and could not bring the button back
        // when the menu is next shown with an offer running.
        var holder = new GameObject("LToEnable", mainMenu);
        holder.AddComponent(new LToEnable { HaveLTO = true, LimitedButton = button.GameObject, Offers = offers });
    }
}

/// <summary>Shows the limited-offer button of its screen only while an offer runs.</summary>
public sealed class LToEnable : Component
{
    /// <summary>This screen may show the offer.</summary>
    public bool HaveLTO { get; set; }
    /// <summary>The button.</summary>
    public GameObject? LimitedButton { get; set; }
    /// <summary>The offers service.</summary>
    public Offers? Offers { get; set; }

    /// <summary>
    /// Runs each time the screen is shown, so an offer started or ended in the meantime is noticed.
    /// </summary>
    protected override void OnEnable() => Refresh();

    // An offer ends while the screen is up: the button goes with it.
    protected override void Update()
    {
        // The counted seconds only prompt the check; Refresh decides by the stored end date. With
        // 0.6 seconds left the check rounds down to 0 but still finds the offer running, so the
        // button stays and the next frame asks again until the date has passed. The hidden button
        // then stops the asking.
        if (LimitedButton is { ActiveSelf: true } && OfferTimers.Instance is { HaveAdateTime: true, LimitedOfferSecondsTimer: <= 0 }) Refresh();
    }

    /// <summary>Shows or hides the button by whether an offer runs now.</summary>
    public void Refresh() => LimitedButton?.SetActive(HaveLTO && Offers?.IsLimitedOfferRunning == true);
}
