/*
 * Assembles the prize wheel's window and three pack popups in code, as objects with components
 * attached. Build lays out the card, the turning wheel, the pointer, the buttons and the sounds,
 * calls BuildSpecialPack three times, then passes the references to a Zoduvere component, which it
 * returns. ZoduvereGames later opens the window by activating that component's object. Everything
 * placed on the wheel's face goes through SectorMiddle, so the labels, marks and glows share one
 * numbering of six 60-degree sectors, counted from 0. Apart from the pack's buy handler nothing is
 * wired to a click here; the running behaviour belongs to the components.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Rewards.Zoduvere;

/// <summary>Makes the prize wheel's window and its three special-pack popups.</summary>
public static class ZoduvereBuilder
{
    public const string TITLE = "چرخ جایزه";
    public const string START_CAPTION = "بچرخان";
    public const string STOP_CAPTION = "بایست";
    public const string TAKE_CAPTION = "بگیر";
    public const string FORCE_CAPTION = "با دیدن ویدیو بگیر";
    public const string PACK_TITLE = "بسته‌ی ویژه";
    public const string BUY_CAPTION = "خرید";
    public const string PACK_ABOUT = "سکه و فانوس، با تخفیف ویژه‌ی چرخ";

    /// <summary>The wheel's size on the card.</summary>
    public const float WHEEL_SIZE = 720;

    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>The window, hidden, with its special packs (also hidden) on the same canvas.</summary>
    public static Zoduvere Build(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "Zoduvere", s, new Vector2(960, 1400));
        HeaderBand(card, s, TITLE);
        var close = MenuDialogsBuilder.CloseCross(card, s, popUps, "Exit");
        var exitGroup = close.GameObject.AddComponent<CanvasGroup>();
        // The null-conditional calls let the window be built when there is no back panel, or when
        // the panel has no TapOutside; the registration is then skipped.
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        var icon = Child(card, "SpinerIcone");
        Place(icon.Transform, new Vector2(1, 1), new Vector2(-90, -95), new Vector2(110, 110));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = s.Art.Get("zoduvere/button", 110, 110);
        iconImage.RaycastTarget = false;

        // The wheel turns under a fixed pointer; its sectors carry their prizes.
        var stand = Child(card, "WheelStand");
        Place(stand.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(WHEEL_SIZE + 60, WHEEL_SIZE + 60));
        // The cast binds before the addition, so the art is asked for at 780, the same as the
        // stand's own size. With the wheel at 720 that leaves a rim of 30 all round.
        Picture(stand, s, "zoduvere/stand", (int)WHEEL_SIZE + 60);
        var wheel = Child(stand, "Wheel");
        Place(wheel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        Picture(wheel, s, "zoduvere/wheel", (int)WHEEL_SIZE);
        var whirr = wheel.AddComponent<AudioSource>();
        // Whirr and tick have separate sources, the tick's on a child object, so a tick can sound
        // while the looping whirr goes on.
        whirr.Clip = Audio.EffectSynth.SpinnerWhirr();
        whirr.Loop = true;
        var tick = Child(wheel, "Tick").AddComponent<AudioSource>();
        tick.Clip = Audio.EffectSynth.SpinnerTick();
        // The sources are set in the initializer, so the component already holds both when it is
        // attached to the wheel.
        var spinner = wheel.AddComponent(new SpinnerTovan { _audioSuorce = whirr, TickSource = tick });

        // The last argument decides where each piece goes, not the digits in its name:
        // FlasherImageFive lies on sector 0 and FlasherImage3 on sector 1. All of these are
        // children of the wheel and so turn with it.
        var flash0 = Flasher(wheel, s, "FlasherImageFive", 0);
        var flash1 = Flasher(wheel, s, "FlasherImage3", 1);
        var coin1 = SectorLabel(wheel, s, "Coin1Text", 0);
        var coin2 = SectorLabel(wheel, s, "Coin2Text", 1);
        var coin3 = SectorLabel(wheel, s, "Coin3Text", 2);
        // Sector 4 carries this text and both lantern marks, which share one spot nearer the hub.
        // Sector 3 is given no label here.
        var pack5 = SectorLabel(wheel, s, "Pack5Reward", 4);
        var packText = SectorLabel(wheel, s, "PackText", 5);
        // Overrides the 58 that SectorLabel gives, after the label has been placed; its 200 by 100
        // box stays the same.
        packText.FontSize = 36;
        var effect1 = SectorMark(wheel, s, "Pack5Effect1", 4, "lantern-yellow");
        var effect2 = SectorMark(wheel, s, "Pack5Effect2", 4, "lantern-blue");

        var pointer = Child(stand, "Pointer");
        // The pointer is a child of the stand, not of the wheel, so it stays put while the wheel
        // turns. It hangs from the middle of the stand's top edge, at 90 degrees as seen from the
        // hub, which is the direction the sector angles are reckoned against.
        Place(pointer.Transform, new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(130, 160));
        Picture(pointer, s, "zoduvere/pointer", 130, 160);

        var start = Button(card, s, "StartButton", START_CAPTION, ButtonTint.Orange, new Vector2(520, 140), 60);
        Place(start.Transform, new Vector2(0.5f), new Vector2(0, -475), new Vector2(520, 140));
        var stop = Button(card, s, "StopButton", STOP_CAPTION, ButtonTint.Red, new Vector2(520, 140), 60);
        // Stop takes exactly the place of Start, and the reward group and the forced video button
        // are centred there too. They are meant to replace one another, so whatever activates one
        // has to deactivate the one before it.
        Place(stop.Transform, new Vector2(0.5f), new Vector2(0, -475), new Vector2(520, 140));

        // The prize's buttons: the plain prize, and beside it the bigger one for a video.
        var group = Child(card, "RewardGroup");
        Place(group.Transform, new Vector2(0.5f), new Vector2(0, -475), new Vector2(900, 160));
        var rewardGroup = group.AddComponent<CanvasGroup>();
        var reward = Button(group, s, "RewardButton", "", ButtonTint.Green, new Vector2(380, 140));
        // Two buttons 380 wide, centred at 200 and -200, span 10 to 390 and -390 to -10. That
        // leaves a gap of 20 between them and fits the group's width of 900.
        Place(reward.Transform, new Vector2(0.5f), new Vector2(200, 0), new Vector2(380, 140));
        var rewardCaption = PrizeCaption(reward, s, "coin");
        var ad = Button(group, s, "AdRewardButton", "", ButtonTint.Plum, new Vector2(380, 140));
        Place(ad.Transform, new Vector2(0.5f), new Vector2(-200, 0), new Vector2(380, 140));
        var adCaption = PrizeCaption(ad, s, "zoduvere/video");
        var adAnimation = ad.GameObject.AddComponent<Animation>();
        // Both clips wait to be played by name, using the names shared with WinDialog. Showing
        // grows the button from nothing to 1.08 and settles at 1; hiding swells it to 1.08 and
        // shrinks it to 0, so the button is left at zero scale until the show clip or other code
        // restores it.
        adAnimation.PlayAutomatically = false;
        adAnimation.AddClip(new AnimationClip(WinDialog.DOBBLE_SHOW_CLIP).AddScale("", (0f, 0.2f), (0.25f, 1.08f), (0.4f, 1f)));
        adAnimation.AddClip(new AnimationClip(WinDialog.DOBBLE_HIDE_CLIP).AddScale("", (0f, 1f), (0.1f, 1.08f), (0.3f, 0f)));

        var force = Button(card, s, "ForceAdRewardButton", FORCE_CAPTION, ButtonTint.Plum, new Vector2(640, 140), 50);
        Place(force.Transform, new Vector2(0.5f), new Vector2(0, -475), new Vector2(640, 140));
        var forceGroup = force.GameObject.AddComponent<CanvasGroup>();

        var message = Caption(card, "VideoMessage", s.Fonts.Regular, 42, Ink);
        Place(message.Transform, new Vector2(0.5f), new Vector2(0, -610), new Vector2(880, 70));
        message.BestFit = true;

        var prize = Child(card, "PrizeSound").AddComponent<AudioSource>();
        prize.Clip = Audio.EffectSynth.SpinnerPrize();

        var packs = new GameObject[3];
        // The packs are made on the canvas rather than on the wheel's card, so they are popups of
        // their own and do not depend on the card being active. The order matters: packs[0]
        // becomes Pack6_1, and so on.
        for (var i = 0; i < 3; i++) packs[i] = BuildSpecialPack(canvas, s, popUps, i);

        // Added last because it needs references to everything built above. The root is the
        // wheel's own transform, the object that also carries the spinner, so turning it takes the
        // labels, marks and glows along.
        var zoduvere = card.AddComponent(new Zoduvere
        {
            root = wheel.Transform,
            spinnerTovan = spinner,
            StartButton = start,
            StopButton = stop,
            RewardButton = reward,
            AdRewardButton = ad,
            ForceAdRewardButton = force,
            ForceAdRewardGroup = forceGroup,
            Exit = close.GameObject,
            ExitBuutonimage = exitGroup,
            RewardGroup = rewardGroup,
            SpinerIcone = icon,
            FlasherImageFive = flash0,
            FlasherImage3 = flash1,
            AdRewardButtonAnimation = adAnimation,
            _coin1Text = coin1,
            _coin2Text = coin2,
            _coin3Text = coin3,
            pack5_reward = pack5,
            RewardCaption = rewardCaption,
            AdRewardCaption = adCaption,
            VideoMessage = message,
            PrizeSource = prize,
            Pack5Effect1 = effect1,
            Pack5Effect2 = effect2,
            PackText = packText,
            Pack6_1 = packs[0],
            Pack6_2 = packs[1],
            Pack6_3 = packs[2],
        });
        // The opening state: of the controls sharing the lower part of the card, just Start is
        // active. The reward group itself stays active and its two buttons are switched off one by
        // one, so showing a prize means activating the buttons, not the group.
        start.GameObject.SetActive(true);
        stop.GameObject.SetActive(false);
        reward.GameObject.SetActive(false);
        ad.GameObject.SetActive(false);
        force.GameObject.SetActive(false);
        message.GameObject.SetActive(false);
        return zoduvere;
    }

    // Where the middle of sector k sits on the wheel's own face, in degrees counter-clockwise from its right:
    // with the wheel at angle a the pointer above it reads the face at 90 − a, and sector k is under the pointer
    // for a in (60k, 60k + 60].
    internal static float SectorMiddle(int k) => 60 - 60 * k;

    private static void OnSector(RectTransform t, int k, float radius, Vector2 size)
    {
        // MathF works in radians, hence the conversion. Sector 1 has phi 0 and lands straight to
        // the right of the hub, at (radius, 0).
        var phi = SectorMiddle(k) * MathF.PI / 180;
        Place(t, new Vector2(0.5f), new Vector2(MathF.Cos(phi), MathF.Sin(phi)) * radius, size);
        t.LocalRotation = SectorMiddle(k) - 90; // read from the rim inwards, the top of the text outwards
    }

    private static Label SectorLabel(GameObject wheel, GameServices s, string name, int k)
    {
        var label = Caption(wheel, name, s.Fonts.Bold, 58, Cream);
        label.Outline = Color.FromHex("#4a1c2e");
        label.OutlineWidth = 5;
        // The radius is 183.6, about halfway from the hub to the rim at 360. SectorMark uses
        // 115.2, so a mark sits further in than the text of the same sector.
        OnSector(label.Transform, k, WHEEL_SIZE * 0.255f, new Vector2(200, 100));
        return label;
    }

    private static GameObject SectorMark(GameObject wheel, GameServices s, string name, int k, string art)
    {
        var obj = Child(wheel, name);
        OnSector(obj.Transform, k, WHEEL_SIZE * 0.16f, new Vector2(76, 76));
        Picture(obj, s, art, 76);
        return obj;
    }

    private static GameObject Flasher(GameObject wheel, GameServices s, string name, int k)
    {
        var obj = Child(wheel, name);
        // The glow art is drawn for the sector straight above the hub; it is turned onto sector k.
        Place(obj.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        // The full-size picture turns about the hub, so rotation alone moves the glow: -30 degrees
        // for sector 0, -90 for sector 1.
        obj.Transform.LocalRotation = SectorMiddle(k) - 90;
        Picture(obj, s, "zoduvere/flash", (int)WHEEL_SIZE);
        // The group gives the clip an alpha to drive. The blink starts and ends at full alpha,
        // dipping to 0.3 halfway, so repeated runs join without a jump. The object stays inactive
        // until other code shows it.
        obj.AddComponent<CanvasGroup>();
        var blink = obj.AddComponent<Animation>();
        blink.Clip = new AnimationClip("Flash", 0.7f, true).AddAlpha("", (0f, 1f), (0.35f, 0.3f), (0.7f, 1f));
        obj.SetActive(false);
        return obj;
    }

    private static Image Picture(GameObject obj, GameServices s, string art, int width, int height = 0)
    {
        var image = obj.AddComponent<Image>();
        // A height of 0 means square, so callers with square art pass the width alone.
        image.Sprite = s.Art.Get(art, width, height == 0 ? width : height);
        // When no sprite is found the tint is fully transparent, so the gap stays invisible
        // instead of showing as a plain white block.
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
        // Pictures take no taps, so a mark lying on a button does not block the press meant for
        // it.
        image.RaycastTarget = false;
        return image;
    }

    // A prize button's face: the amount, with the coin or the video mark on its right.
    private static Label PrizeCaption(Button button, GameServices s, string art)
    {
        // Reuses the label the button already has, created with empty text, and shifts it 40 to
        // the left to make room for the mark at the right edge. The returned label is where the
        // amount is written later.
        var caption = CaptionOf(button);
        caption.Transform.AnchoredPosition = new Vector2(-40, 5);
        caption.FontSize = 60;
        var mark = Child(button.GameObject, "Mark");
        Place(mark.Transform, new Vector2(1, 0.5f), new Vector2(-90, 4), new Vector2(88, 88));
        Picture(mark, s, art, 88);
        return caption;
    }

    /// <summary>One of the three special packs: its contents, price, discount and buy button.</summary>
    private static GameObject BuildSpecialPack(GameObject canvas, GameServices s, PopUpCanvas popUps, int index)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, $"Pack6_{index + 1}", s, new Vector2(860, 1100));
        HeaderBand(card, s, $"{PACK_TITLE} {index + 1}");
        MenuDialogsBuilder.CloseCross(card, s, popUps, "ExitButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        var box = Child(card, "Gift");
        Place(box.Transform, new Vector2(0.5f), new Vector2(0, 165), new Vector2(200, 200));
        Picture(box, s, "zoduvere/pack", 200);

        var row = Child(card, "Coins");
        Place(row.Transform, new Vector2(0.5f), new Vector2(0, -80), new Vector2(520, 130));
        var coins = CoinAmount(row, s, "Coin", "CoinLable", out _);
        coins.Text = "";
        row.SetActive(false); // until the store says what the pack holds
        var about = Caption(card, "About", s.Fonts.Regular, 44, Ink, CPersianConverter.ToPersian(PACK_ABOUT));
        Place(about.Transform, new Vector2(0.5f), new Vector2(0, 20), new Vector2(720, 70));
        var yellow = Caption(card, "YLanternLable", s.Fonts.Bold, 46, Ink);
        Place(yellow.Transform, new Vector2(0.5f), new Vector2(0, -170), new Vector2(700, 70));
        // The first pack has no blue lantern line, so _BLanternLable is null when Index is 0 and
        // code using that label must allow for it.
        var blue = index == 0 ? null : Caption(card, "BLanternLable", s.Fonts.Bold, 46, Ink);
        if (blue != null) Place(blue.Transform, new Vector2(0.5f), new Vector2(0, -230), new Vector2(700, 70));
        var percent = Caption(card, "PercentLable", s.Fonts.Bold, 44, Color.FromHex("#e0524a"));
        Place(percent.Transform, new Vector2(0.5f), new Vector2(0, 300), new Vector2(700, 60));

        var buy = Button(card, s, "OP6", BUY_CAPTION, ButtonTint.Orange, new Vector2(520, 130), 54);
        Place(buy.Transform, new Vector2(0.5f), new Vector2(0, -410), new Vector2(520, 130));
        var price = Caption(card, "PriceLable", s.Fonts.Bold, 48, Ink);
        Place(price.Transform, new Vector2(0.5f), new Vector2(0, -300), new Vector2(700, 70));

        var pack = card.AddComponent(new Spinner_pack_6
        {
            Index = index,
            _itemId = $"ZoduverePack{index + 1}",
            _coinLable = coins,
            _priceLable = price,
            _percentLable = percent,
            _YLanternLable = yellow,
            _BLanternLable = blue,
            CoinRow = row,
        });
        // The handler is a method of this pack's own component, so it can be attached only once
        // that exists; each card's button then buys its own item.
        buy.OnClick += pack.OP6;
        return card;
    }
}
