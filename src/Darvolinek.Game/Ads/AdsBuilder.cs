/*
 * Builds in code the full-screen ad view and the two message bands, all under one shared root
 * named "AdCanvas". BuildPlayer creates the widgets as children of a single screen object,
 * switches that object off, hands the references to an AdPlayer on the root and connects the four
 * buttons to it. GiveMessages fills the manager's empty popup slots with bands made by Message.
 * Either method may run first, because AdCanvas finds the root or makes it. A second BuildPlayer
 * call on the same world would add another screen and player to that root.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Ads;

/// <summary>Builds the ad player on a canvas of its own over every other, and the two short messages the game
/// manager shows when a video cannot be had.</summary>
public static class AdsBuilder
{
    /// <summary>
    /// Persian for "there is no internet connection; connect to the internet to watch a video".
    /// </summary>
    public const string NO_INTERNET = "اتصال به اینترنت برقرار نیست؛ برای دیدن ویدیو به اینترنت وصل شو.";
    /// <summary>
    /// Persian for "there is no video to show for now; come back a little later".
    /// </summary>
    public const string SERVER_PROBLEM = "فعلاً ویدیویی برای نمایش نیست؛ کمی بعد دوباره سر بزن.";

    /// <summary>Seconds a message stays on screen.</summary>
    public const float MESSAGE_SECONDS = 2.6f;

    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>The ad player on the "AdCanvas" root of <paramref name="world"/>, hidden until an ad plays.</summary>
    public static AdPlayer BuildPlayer(World world, GameServices s)
    {
        var root = AdCanvas(world);
        var screen = Child(root, "AdScreen");
        screen.Transform.Stretch();
        var blocker = screen.AddComponent<Image>();
        blocker.Color = Color.Black; // takes every touch meant for what lies under the ad

        var backdrop = Child(screen, "AdBackdrop");
        backdrop.Transform.Stretch();
        var backdropImage = backdrop.AddComponent<Image>();
        // Decoration gives up raycasts, so a touch on it falls through to the black blocker
        // instead of stopping here.
        backdropImage.RaycastTarget = false;
        var glow = Child(screen, "AdGlow");
        Place(glow.Transform, new Vector2(0.5f), new Vector2(0, 160), new Vector2(980, 980));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Art.SoftDot.Sprite;
        glowImage.Color = Cream.WithAlpha(0.35f);
        glowImage.RaycastTarget = false;

        var picture = Child(screen, "AdPicture");
        Place(picture.Transform, new Vector2(0.5f), new Vector2(0, 180), new Vector2(640, 640));
        var pictureImage = picture.AddComponent<Image>();
        // Fits a picture of any shape inside the square without distortion: one of 1280 by 640 is
        // drawn 640 by 320.
        pictureImage.PreserveAspect = true;
        pictureImage.RaycastTarget = false;

        var title = Caption(screen, "AdTitle", s.Fonts.Bold, 110, Cream);
        title.Transform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        title.Transform.SizeDelta = new Vector2(1000, 160);
        title.Outline = Color.FromHex("#2a1020");
        title.OutlineWidth = 6;
        var lineObject = Child(screen, "AdLine");
        Place(lineObject.Transform, new Vector2(0.5f), new Vector2(0, -470), new Vector2(900, 260));
        var line = lineObject.AddComponent<RTL>();
        line.Font = s.Fonts.Regular;
        line.FontSize = 64;
        line.LineSpacing = 1.15f;
        line.Color = Cream;
        line.Alignment = TextAnchor.MiddleCenter;
        line.RaycastTarget = false;

        var tag = Caption(screen, "AdTag", s.Fonts.Bold, 46, Color.FromHex("#2a1020"), CPersianConverter.ToPersian(AdPlayer.AD_TAG));
        Place(tag.Transform, new Vector2(1, 1), new Vector2(-120, -90), new Vector2(160, 80));
        var tagPlate = Child(screen, "AdTagPlate");
        // Same anchor and offset as the tag and slightly larger (170 by 84 around 160 by 80), so
        // the two must be moved together.
        Place(tagPlate.Transform, new Vector2(1, 1), new Vector2(-120, -90), new Vector2(170, 84));
        var plate = tagPlate.AddComponent<Image>();
        plate.Sprite = s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
        plate.Type = ImageType.Sliced;
        plate.Color = Color.FromHex("#ffd66b");
        plate.RaycastTarget = false;
        // The plate is made after the tag and would cover it; taking the tag's sibling index puts
        // the plate just beneath the words.
        tagPlate.Transform.SetSiblingIndex(tag.Transform.GetSiblingIndex());

        var countdownPlate = Child(screen, "AdCountdownPlate");
        // Sits to the right of the close button: offsets 250 and 100 with both 120 wide leave a
        // gap of 30.
        Place(countdownPlate.Transform, new Vector2(0, 1), new Vector2(250, -90), new Vector2(120, 120));
        var round = countdownPlate.AddComponent<Image>();
        round.Sprite = s.Art.Get("round-button", 120, 120);
        round.Color = Color.Black.WithAlpha(0.45f);
        round.RaycastTarget = false;
        var countdown = Caption(countdownPlate, "AdCountdown", s.Fonts.Bold, 60, Cream);
        countdown.Transform.Stretch();

        var track = Child(screen, "AdBarTrack");
        track.Transform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        track.Transform.Pivot = new Vector2(0.5f, 0);
        // The anchors span the bottom edge, so a width delta of 0 means the full width of the
        // screen; only the height of 18 is absolute.
        track.Transform.SizeDelta = new Vector2(0, 18);
        track.AddComponent<Image>().Color = Color.Black.WithAlpha(0.4f);
        var bar = Child(track, "AdBar");
        bar.Transform.Stretch();
        var barImage = bar.AddComponent<Image>();
        barImage.Color = Color.FromHex("#ffd66b");
        barImage.RaycastTarget = false;

        var close = RoundButton(screen, s, "AdCloseButton", ButtonTint.Red, 120, icon: null);
        Place(close.Transform, new Vector2(0, 1), new Vector2(100, -90), new Vector2(120, 120));
        var cross = Caption(close.GameObject, "Cross", s.Fonts.Bold, 72, Color.White, "×");
        cross.Transform.Stretch();
        var skip = Button(screen, s, "AdSkipButton", AdPlayer.SKIP, ButtonTint.Cream, new Vector2(300, 110), 52);
        Place(skip.Transform, new Vector2(0, 0), new Vector2(220, 130), new Vector2(300, 110));

        var confirm = Child(screen, "AdConfirm");
        confirm.Transform.Stretch();
        // This shade keeps its raycast target and is made after the close and skip buttons, so
        // while it shows it covers them and takes their touches.
        confirm.AddComponent<Image>().Color = Color.Black.WithAlpha(0.6f);
        var card = Child(confirm, "AdConfirmCard");
        Place(card.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(880, 560));
        Card(card, s);
        var question = Child(card, "Question");
        question.Transform.Stretch();
        // On stretched anchors the size is relative to the card: 880 by 560 becomes 760 by 300.
        // The shift up by 80 below then leaves room for the two answers.
        question.Transform.SizeDelta = new Vector2(-120, -260);
        question.Transform.AnchoredPosition = new Vector2(0, 80);
        var questionText = question.AddComponent<RTL>();
        questionText.Font = s.Fonts.Regular;
        questionText.FontSize = 54;
        questionText.Color = Ink;
        questionText.Alignment = TextAnchor.MiddleCenter;
        questionText.RaycastTarget = false;
        questionText.Text = AdPlayer.CONFIRM_CLOSE;
        var yes = Button(card, s, "AdConfirmYes", AdPlayer.CONFIRM_YES, ButtonTint.Red, new Vector2(320, 120), 54);
        // Yes and no stand 190 either side of the card's middle; at 320 wide each, that leaves 60
        // between them.
        Place(yes.Transform, new Vector2(0.5f, 0), new Vector2(190, 110), new Vector2(320, 120));
        var no = Button(card, s, "AdConfirmNo", AdPlayer.CONFIRM_NO, ButtonTint.Green, new Vector2(320, 120), 54);
        Place(no.Transform, new Vector2(0.5f, 0), new Vector2(-190, 110), new Vector2(320, 120));

        // Belongs to the ad screen, so it can be seen only while that is active, unlike the bands
        // GiveMessages makes. Being made last, it lies over the confirmation too.
        var message = Caption(screen, "AdMessage", s.Fonts.Bold, 70, Cream);
        Place(message.Transform, new Vector2(0.5f), new Vector2(0, -700), new Vector2(1000, 140));
        message.Outline = Color.FromHex("#2a1020");
        message.OutlineWidth = 5;

        screen.SetActive(false);
        // The player sits on the root, not on the screen it shows and hides, so it stays active
        // between ads. TapsellHandler relies on this when it starts its expiry routine on the
        // player while no ad is showing.
        var player = root.AddComponent(new AdPlayer
        {
            Services = s, Screen = screen, Backdrop = backdropImage, Picture = pictureImage, Title = title, Line = line,
            Countdown = countdown, Bar = bar.Transform, CloseButton = close, SkipButton = skip, ConfirmPanel = confirm,
            Message = message,
        });
        close.OnClick += player.Close;
        skip.OnClick += player.Skip;
        yes.OnClick += player.ConfirmClose;
        no.OnClick += player.KeepWatching;
        return player;
    }

    /// <summary>Gives <paramref name="manager"/> the no-internet and server-problem messages it plays when a video
    /// cannot be had, unless it has its own.</summary>
    public static void GiveMessages(GameManager manager, World world, GameServices s)
    {
        var root = AdCanvas(world);
        // The right side runs only when the slot is null, so a popup the manager already has is
        // kept and no unused band is built for it.
        manager.NoInternetPopUp ??= Message(root, s, "NoInternetMessage", NO_INTERNET);
        manager.ServerProblemPopUp ??= Message(root, s, "ServerProblemMessage", SERVER_PROBLEM);
    }

    // One canvas for the ads and their messages, above the black shade.
    private static GameObject AdCanvas(World world)
    {
        // The name is the key that lets the player and the messages share one canvas; it must
        // match the name given below.
        if (world.FindObject("AdCanvas") is { } found) return found;
        var root = new GameObject(world, "AdCanvas");
        root.AddComponent<Canvas>().SortingOrder = AdPlayer.SORTING_ORDER;
        return root;
    }

    // A band across the lower screen that fades in, stays and fades out when its animation plays; it takes no
    // touches, so the game goes on under it.
    private static Engine.UI.Animation Message(GameObject root, GameServices s, string name, string text)
    {
        // The holder stays active and carries the animation, while the clip switches only its
        // child "Band" on and off. The clip finds that child by name, so renaming it means
        // changing the clip as well.
        var holder = Child(root, name);
        holder.Transform.Stretch();
        var band = Child(holder, "Band");
        Place(band.Transform, new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(960, 240));
        var image = band.AddComponent<Image>();
        image.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        image.Type = ImageType.Sliced;
        // White leaves the sprite's own colours untouched; without a sprite the band becomes a
        // plain cream rectangle, still readable behind the text.
        image.Color = image.Sprite == null ? Cream : Color.White;
        image.RaycastTarget = false;
        // The group lets one alpha value fade the panel and its words together.
        band.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var words = Child(band, "Text");
        words.Transform.Stretch();
        words.Transform.SizeDelta = new Vector2(-90, -50);
        var rtl = words.AddComponent<RTL>();
        rtl.Font = s.Fonts.Bold;
        rtl.FontSize = 52;
        rtl.Color = Ink;
        rtl.Alignment = TextAnchor.MiddleCenter;
        rtl.RaycastTarget = false;
        rtl.Text = text;
        // Hidden until the clip's first key turns it on, and automatic play is off below, so
        // nothing appears until the animation is played.
        band.SetActive(false);
        var animation = holder.AddComponent<Engine.UI.Animation>();
        animation.PlayAutomatically = false;
        // With 2.6 seconds, the band fades in by 0.25, holds until 2.2, reaches zero at 2.6 and is
        // switched off. MESSAGE_SECONDS must stay above 0.65, or the hold key would no longer come
        // after the fade-in key.
        animation.AddClip(new AnimationClip("Show", MESSAGE_SECONDS)
            .AddActive("Band", (0f, true), (MESSAGE_SECONDS, false))
            .AddAlpha("Band", (0f, 0f), (0.25f, 1f), (MESSAGE_SECONDS - 0.4f, 1f), (MESSAGE_SECONDS, 0f)));
        animation.Clip = animation["Show"];
        return animation;
    }
}
