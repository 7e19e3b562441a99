/*
 * Assembles two pieces of interface in code, each finished by a component that takes over at run
 * time. Build lays out five button rows on a pop-up card, collects the labels, plates and ticks
 * that Row hands back, gives them to one Free_Coin_PanelScript and then points the buttons at its
 * methods. Nothing here reads or pays a reward: the panel fills in amounts and swaps plate for
 * tick each time it is enabled. BuildFriendHelp makes a hidden full-size overlay for FriendHelp in
 * the same way.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Rewards.FreeCoins;

/// <summary>Builds the free-coins window: one row per way to earn coins, each with its amount, or a tick once its
/// gift has been taken. Build it after the invitation panel, which its invitation row opens.</summary>
public static class FreeCoinsBuilder
{
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Sand = Color.FromHex("#f3d9b5");

    public const string TITLE = "سکه‌ی رایگان";
    public const string TELEGRAM = "عضویت در کانال تلگرام";
    public const string INSTAGRAM = "دنبال کردن در اینستاگرام";
    public const string INVITE = "دعوت از هر دوست";
    public const string RATE = "امتیاز دادن به بازی";
    public const string VIDEO = "تماشای ویدیو در فروشگاه";

    private static readonly Vector2 RowSize = new(800, 170);

    /// <summary>
    /// Returns the panel component, already wired. A null invitePanel is accepted: the invitation
    /// row then only plays its button sound, because InvideFriend stops there.
    /// </summary>
    public static Free_Coin_PanelScript Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject? invitePanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "Free_Coin_Panel", s, new Vector2(920, 1240));
        HeaderBand(card, s, TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        // Rows are stepped by 190 (300, 110, -80, -270, -460), which with a row height of 170
        // leaves 20 between neighbours. A new row has to keep that step, and the card's height has
        // to allow for it.
        var telegram = Row(card, s, "TelegramDAButton", TELEGRAM, ButtonTint.Teal, 300, out var telegramAmount, out var telegramNumber, out var telegramTick);
        var instagram = Row(card, s, "InstagramDAButton", INSTAGRAM, ButtonTint.Plum, 110, out var instagramAmount, out var instagramNumber, out var instagramTick);
        var invite = Row(card, s, "InvideFriendButton", INVITE, ButtonTint.Green, -80, out var inviteAmount, out var inviteNumber, out var inviteTick);
        // Rating pays no coins, so its plate is hidden and its label and tick are dropped; the
        // panel has no reference that could bring them back.
        var rate = Row(card, s, "RateButton", RATE, ButtonTint.Orange, -270, out _, out var rateNumber, out _);
        rateNumber.SetActive(false);
        // Only the amount is kept. The panel never swaps this plate for a tick, since the video
        // can be watched again.
        var video = Row(card, s, "AdVideoButton", VIDEO, ButtonTint.Red, -460, out var videoAmount, out _, out _);
        // The panel's OnEnable looks for this group to dim the row to 0.4 while the shop is
        // locked; without it the button would still be disabled but look normal.
        video.GameObject.AddComponent<CanvasGroup>();
        var glow = Child(video.GameObject, "VideoAnimation");
        glow.Transform.Stretch();
        // On stretched anchors this is added to the row's size, so the glow measures 824 by 194
        // and shows as a rim around the button.
        glow.Transform.SizeDelta = new Vector2(24, 24);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
        glowImage.Type = ImageType.Sliced;
        glowImage.Color = Color.FromHex("#ffe08a").WithAlpha(0.45f);
        glowImage.RaycastTarget = false;
        // First among the button's children, so the caption and plate come after it and are drawn
        // over the glow.
        glow.Transform.SetSiblingIndex(0);
        var pulse = glow.AddComponent<Animation>();
        // The fade begins and ends at 0.2, so the loop repeats without a jump.
        pulse.AddClip(new AnimationClip("VideoGlow", 1.4f, loop: true).AddAlpha("", (0f, 0.2f), (0.7f, 1f), (1.4f, 0.2f)));
        pulse.Clip = pulse["VideoGlow"];

        // Everything is set in the initializer, so the references are in place before the
        // component joins the card and OnEnable can use them. IsShopVideoAvailable is a function
        // because the answer changes with time: with no stored date it is true, and with a date of
        // 12:00 it is false at 11:59 and true from 12:00 on.
        var panel = card.AddComponent(new Free_Coin_PanelScript
        {
            Services = s,
            InvideFriendGO = invitePanel,
            AdVideo = video,
            _videoAdCoinText = videoAmount,
            TelegramDA = telegramAmount,
            InstagramDA = instagramAmount,
            InvideFriendText = inviteAmount,
            TelegramTick = telegramTick,
            TelegramNumber = telegramNumber,
            InstagramTick = instagramTick,
            InstagramNumber = instagramNumber,
            InvideFriendTick = inviteTick,
            InvideFriendNumber = inviteNumber,
            VideoAnimation = glow,
            TelegramParticle = Burst(telegram.GameObject, s),
            InstagramParticle = Burst(instagram.GameObject, s),
            IsShopVideoAvailable = () => PlayerProfile.ShopVideoActiveDate is not { } at || at <= s.Clock.Now,
        });
        telegram.OnClick += panel.OnClick_TelegramDA;
        instagram.OnClick += panel.OnClick_InstagramDA;
        invite.OnClick += panel.InvideFriend;
        rate.OnClick += panel.OnClick_RoteUS;
        video.OnClick += panel.SetShopaction;
        return panel;
    }

    /// <summary>"در حال گرفتن عکس…"</summary>
    public const string TAKING_PICTURE = "در حال گرفتن عکس…";

    /// <summary>Friend help: hidden until asked, with the short dim screen shown before the picture.</summary>
    public static FriendHelp BuildFriendHelp(GameObject canvas, GameServices s)
    {
        var root = Child(canvas, "FriendHelp");
        root.Transform.Stretch();
        // Switched off before the children and FriendHelp are added, so the overlay is not seen
        // while it is being built.
        root.SetActive(false);
        var loading = Child(root, "LoadingScreen");
        loading.Transform.Stretch();
        var shade = loading.AddComponent<Image>();
        shade.Color = Color.Black.WithAlpha(0.6f); // takes the touches meanwhile
        // The constant holds plain Persian, so it is shaped on its way to the label.
        var text = Caption(loading, "Text", s.Fonts.Bold, 64, Color.FromHex("#fff4e0"), CPersianConverter.ToPersian(TAKING_PICTURE));
        text.Transform.Stretch();
        return root.AddComponent(new FriendHelp { _loadingScreen = loading });
    }

    // A wide button whose caption sits on the right; on its left a cream plate with the coins it gives, and a
    // tick in the plate's place once the gift is taken.
    private static Button Row(GameObject card, GameServices s, string name, string caption, ButtonTint tint, float y,
        out Label amount, out GameObject number, out GameObject tick)
    {
        var button = Ui.Button(card, s, name, caption, tint, RowSize, 50);
        Place(button.Transform, new Vector2(0.5f), new Vector2(0, y), RowSize);
        var text = CaptionOf(button);
        // The caption gives up 330 of the row's 800, leaving 470, and moves 120 to the right. With
        // centred pivots it spans 285 to 755 from the left edge, clear of the plate at 30 to 270.
        // BestFit shrinks a caption too long for that.
        text.Transform.SizeDelta = new Vector2(-330, 0);
        text.Transform.AnchoredPosition = new Vector2(120, 6);
        text.BestFit = true;

        number = Child(button.GameObject, "Number");
        Place(number.Transform, new Vector2(0, 0.5f), new Vector2(150, 4), new Vector2(240, 120));
        var plate = number.AddComponent<Image>();
        plate.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        plate.Type = ImageType.Sliced;
        plate.Color = Sand;
        plate.RaycastTarget = false;
        amount = CoinAmount(number, s, "CoinImage", "Amount", out var coin);
        // These sizes and positions override what CoinAmount set, so they have to follow the call.
        coin.Transform.SizeDelta = new Vector2(84, 84);
        coin.Transform.AnchoredPosition = new Vector2(-56, 0);
        amount.FontSize = 58;
        amount.Transform.SizeDelta = new Vector2(-100, 0);
        amount.Transform.AnchoredPosition = new Vector2(-40, 4);

        tick = Child(button.GameObject, "Tick");
        Place(tick.Transform, new Vector2(0, 0.5f), new Vector2(150, 4), new Vector2(110, 110));
        var tickImage = tick.AddComponent<Image>();
        tickImage.Sprite = s.Art.Get("free-coins/tick", 110, 110);
        tickImage.RaycastTarget = false;
        // A new row starts with the plate showing and the tick hidden; for gift rows RewardUpdate
        // then keeps exactly one of the two active.
        tick.SetActive(false);
        return button;
    }

    // Coins that spring from the amount's plate when the gift is paid.
    private static ParticleEmitter Burst(GameObject row, GameServices s)
    {
        // The emitter hangs on the row and not on the plate, because the panel hides the plate
        // right after the burst and would hide the coins with it.
        var emitter = Child(row, "Particle").AddComponent<ParticleEmitter>();
        Place(emitter.Transform, new Vector2(0, 0.5f), new Vector2(150, 4), new Vector2(10, 10));
        emitter.Sprite = s.Art.Get("coin", 100, 100) ?? Art.SoftDot.Sprite;
        // Nothing flows by itself; coins appear only when the panel calls Burst.
        emitter.RatePerSecond = 0;
        emitter.Lifetime = 0.8f;
        emitter.StartSpeedMin = 200;
        emitter.StartSpeedMax = 420;
        emitter.Angle = 90;
        emitter.Spread = 70;
        // Against this pull a coin sent straight up at 420 peaks about 98 up after 0.47 seconds
        // and ends its 0.8 seconds still 48 above the start; one sent at 200 ends 128 below.
        emitter.Gravity = new Vector2(0, -900);
        emitter.StartSize = 54;
        emitter.EndSize = 30;
        return emitter;
    }
}
