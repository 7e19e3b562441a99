/*
 * Builds the invitation panel, the reward panel and the note shown after a copy out of engine
 * objects, and links them to each other and to the menus. Build makes the sharing component first,
 * because the invitation panel sends through it, then the two panels, and last the links that need
 * both. BuildToast is a second step that takes the panels Build returned and gives the sharing
 * component its note. The builder keeps no state of its own: what the panels show is decided later
 * by their Refresh methods, which read the player's profile.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Referral;

/// <summary>What the referral builder made.</summary>
public sealed record ReferralPanels(InvideFriend InvideFriend, GetInvideCode GetInvideCode, NativeRefral Native);

/// <summary>
/// Builds the invitation panel, the reward panel and the sharing object, and leads the game's invitation buttons
/// to them (the settings, the exit dialog, the main menu's invitation and referral-reward slots). Build it after
/// the other windows, so that these open over whatever opened them.
/// </summary>
public static class ReferralBuilder
{
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Sand = Color.FromHex("#f3d9b5");

    /// <summary>
    /// Serves as the title of the invitation card and as the label of the buttons that lead to it
    /// from the reward panel and the exit dialog, so a new wording has to fit all of these.
    /// </summary>
    public const string INVITE_TITLE = "دعوت از دوستان";
    public const string INVITE_TEXT = "کدت را برای دوستانت بفرست. هر دوستی که بازی را نصب کند و این کد را بزند، سکه می‌گیرد و تو هم برای هر نفر سکه می‌گیری.";
    public const string CODE_CAPTION = "کد دعوت تو";
    public const string CONNECTING = "در حال گرفتن کد…";
    public const string NO_INTERNET = "اینترنت وصل نیست";
    public const string REWARD_BUTTON = "سکه‌ی دعوت‌ها را بگیر";
    public const string REWARD_TITLE = "پاداش دعوت";
    /// <summary>
    /// Ends with a colon because the plate below it carries the amount, which GetInvideCode.Refresh
    /// fills in.
    /// </summary>
    public const string NO_REWARD_TEXT = "هر دوستی که با کد تو وارد بازی شود، این سکه‌ها را برایت می‌آورد:";

    /// <summary>
    /// Needs the pop-up canvas and the menu dialogs to exist already, since it writes into them.
    /// The exit dialog and the main menu are optional, and their links are skipped when they are
    /// absent.
    /// </summary>
    public static ReferralPanels Build(GameObject canvas, GameServices s, PopUpCanvas popUps, MenuDialogs menus, MainMenuPanel? mainMenu)
    {
        var native = Child(canvas, "NativeRefral").AddComponent<NativeRefral>();
        // Only the concrete manager has the Invite hook and its own IsReachable. With another
        // IReferralManager the hook is left out and reachability comes from the application's
        // network state.
        if (s.ReferralManager is ReferralManager manager) manager.Invite = native.InviteFriend;
        // Kept as a function, not a value, so that each Refresh of the invitation panel asks again
        // and can change between the "connecting" and "no internet" texts.
        var reachable = s.ReferralManager is ReferralManager m ? () => m.IsReachable
            : (Func<bool>)(() => Application.InternetReachability != NetworkReachability.NotReachable);

        var invite = BuildInvideFriend(canvas, s, popUps, native, reachable);
        // The two panels refer to each other: the reward panel takes the invitation object here,
        // and the way back is set on the next line, once the reward panel exists.
        var reward = BuildGetInvideCode(canvas, s, popUps, invite.GameObject);
        invite.RewardPanel = reward.GameObject;
        // A payout clears the waiting friends, so the invitation panel lying open underneath must
        // swap its collect button for the hint. Without this it would go on offering the reward
        // until its next refresh.
        reward.Consumed += invite.Refresh;

        menus.More.InvideFriendPanel = invite.GameObject;
        if (popUps.ExitPanel is { } exit) AddExitInvite(exit, s, invite.GameObject);
        if (mainMenu != null)
        {
            mainMenu._invitePopup = invite.GameObject;
            mainMenu.RefralRewardPanel = reward.GameObject;
        }
        return new ReferralPanels(invite, reward, native);
    }

    /// <summary>The canvas of the sharing's note: over every window, under the black shade.</summary>
    public const int TOAST_SORTING_ORDER = 900;

    /// <summary>The short note the sharing shows, on a canvas of its own over every window (a window that opens
    /// later still moves to the top of its own canvas only).</summary>
    public static Toast BuildToast(World world, GameServices s, ReferralPanels panels)
    {
        var root = new GameObject(world, "ToastCanvas");
        root.AddComponent<Canvas>().SortingOrder = TOAST_SORTING_ORDER;
        var obj = Child(root, "Toast");
        // Both anchors sit at the middle of the bottom edge, so the note keeps its place above
        // that edge whatever the canvas height.
        obj.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        obj.Transform.AnchoredPosition = new Vector2(0, 170);
        obj.Transform.SizeDelta = new Vector2(960, 190);
        var back = obj.AddComponent<Image>();
        back.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#3a1a2a").WithAlpha(0.92f);
        // The note lies over every window, so neither its image, its text nor its group may catch
        // touches meant for the buttons below.
        back.RaycastTarget = false;
        var group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = Child(obj, "Text").AddComponent<RTL>();
        text.Font = s.Fonts.Bold;
        text.FontSize = 44;
        text.LineSpacing = 1.1f;
        text.Color = Color.FromHex("#fff4e0");
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Transform.Stretch();
        // On a stretched transform the size is relative to the parent: 960 by 190 less 80 and 30
        // leaves 880 by 160 for the text.
        text.Transform.SizeDelta = new Vector2(-80, -30);
        var toast = obj.AddComponent(new Toast { text = text, group = group });
        obj.SetActive(false);
        panels.Native.toast = toast;
        return toast;
    }

    private static InvideFriend BuildInvideFriend(GameObject canvas, GameServices s, PopUpCanvas popUps, NativeRefral native, Func<bool> reachable)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "InvideFriend", s, new Vector2(900, 1440));
        HeaderBand(card, s, INVITE_TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        Paragraph(card, s, "Info", INVITE_TEXT, 48, new Vector2(0, 420), new Vector2(780, 220));
        // Captions get their Persian text already converted, whereas Paragraph hands plain text to
        // an RTL component. Passing converted text to Paragraph, or plain text to a caption, would
        // mix up the two ways.
        var caption = Caption(card, "CodeCaption", s.Fonts.Regular, 46, Ink.WithAlpha(0.75f), CPersianConverter.ToPersian(CODE_CAPTION));
        Place(caption.Transform, new Vector2(0.5f), new Vector2(0, 265), new Vector2(600, 70));

        var box = Child(card, "CodeBox");
        Place(box.Transform, new Vector2(0.5f), new Vector2(0, 130), new Vector2(640, 190));
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        // Slicing keeps the 48-unit borders at their size and stretches only the middle, so the
        // 200 by 200 art fills a 640 by 190 box without distorted corners.
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = Sand;
        boxImage.RaycastTarget = false;
        // The code, the connecting text and the offline text share this box. InvideFriend.Refresh
        // shows one of them at a time, so they may overlap here.
        var code = Caption(box, "myID", s.Fonts.Bold, 120, Ink);
        code.Transform.Stretch();
        code.Transform.AnchoredPosition = new Vector2(0, 6);
        var connecting = Caption(box, "_connecting", s.Fonts.Regular, 52, Ink.WithAlpha(0.7f), CPersianConverter.ToPersian(CONNECTING));
        connecting.Transform.Stretch();
        var offline = Caption(box, "_noInternet", s.Fonts.Regular, 52, ColorOf(ButtonTint.Red), CPersianConverter.ToPersian(NO_INTERNET));
        offline.Transform.Stretch();

        var shares = Child(card, "ShareButtons");
        shares.Transform.Stretch();
        // The group covers only the sharing buttons. The collect button below hangs on the card
        // itself, so friends' coins can still be collected while there is no code and the group is
        // dimmed.
        var group = shares.AddComponent<CanvasGroup>();
        var telegram = Ui.Button(shares, s, "TelegramButton", "تلگرام", ButtonTint.Teal, MenuDialogsBuilder.HalfButton, 52);
        var whatsApp = Ui.Button(shares, s, "WhatsAppButton", "واتس‌اپ", ButtonTint.Green, MenuDialogsBuilder.HalfButton, 52);
        var email = Ui.Button(shares, s, "EmailButton", "ایمیل", ButtonTint.Plum, MenuDialogsBuilder.HalfButton, 52);
        var sms = Ui.Button(shares, s, "SmsButton", "پیامک", ButtonTint.Brown, MenuDialogsBuilder.HalfButton, 52);
        Grid(new[] { telegram.GameObject, whatsApp.GameObject, email.GameObject, sms.GameObject }, 2, MenuDialogsBuilder.HalfButton,
            MenuDialogsBuilder.ButtonGap, new Vector2(0, -170));
        var other = Ui.Button(shares, s, "OtherButton", "راه‌های دیگر", ButtonTint.Orange, MenuDialogsBuilder.WideButton, 52);
        Place(other.Transform, new Vector2(0.5f), new Vector2(0, -415), MenuDialogsBuilder.WideButton);

        var collect = Ui.Button(card, s, "RewardButton", REWARD_BUTTON, ButtonTint.Green, new Vector2(640, 140), 54);
        Place(collect.Transform, new Vector2(0.5f), new Vector2(0, -585), new Vector2(640, 140));
        // Takes the same spot as the collect button; Refresh shows the button when friends are
        // waiting and the hint when none are.
        var hint = Caption(card, "RewardHint", s.Fonts.Regular, 46, Ink.WithAlpha(0.8f));
        Place(hint.Transform, new Vector2(0.5f), new Vector2(0, -585), new Vector2(780, 120));
        // The hint contains the reward per friend, which can come from the remote configuration,
        // so its length varies and must be fitted to the box.
        hint.BestFit = true;

        // The references are set before the component is attached, so they are in place by the
        // time its OnEnable calls Refresh, which silently skips those that are null.
        var panel = card.AddComponent(new InvideFriend
        {
            myID = code,
            _connecting = connecting.GameObject,
            _noInternet = offline.GameObject,
            canvasGroup = group,
            RewardButton = collect.GameObject,
            RewardHint = hint,
            Native = native,
            IsReachable = reachable,
        });
        telegram.OnClick += panel.InvideFriendWithTelegram;
        whatsApp.OnClick += panel.InvideFriendWithWhatsUp;
        email.OnClick += panel.InvideFriendEmail;
        sms.OnClick += panel.InvideFriendSMS;
        other.OnClick += panel.InvideFriendWithOther;
        collect.OnClick += panel.OpenReward;
        return panel;
    }

    private static GetInvideCode BuildGetInvideCode(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject invitePanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "GetInvideCode", s, new Vector2(880, 1000));
        HeaderBand(card, s, REWARD_TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        // Two groups fill the same card and GetInvideCode.Refresh activates one of them. With 3
        // friends waiting at 120 coins each, this one shows 3 in the text and 360 on the plate and
        // in the line below it.
        var with = Child(card, "WithReward");
        with.Transform.Stretch();
        var infos = Caption(with, "Infos", s.Fonts.Bold, 52, Ink);
        Place(infos.Transform, new Vector2(0.5f), new Vector2(0, 195), new Vector2(780, 180));
        infos.LineSpacing = 1.2f;
        Plate(with, s, "EarnPlate", new Vector2(0, -10), out var earnedAmount);
        // Plate asks for the same child names each time; renaming the label tells the two amounts
        // of this panel apart in the object tree.
        earnedAmount.GameObject.Name = "_earnCoinLable";
        var coins = Caption(with, "Coins", s.Fonts.Regular, 48, Ink.WithAlpha(0.75f));
        Place(coins.Transform, new Vector2(0.5f), new Vector2(0, -140), new Vector2(600, 70));
        var consume = Ui.Button(with, s, "ConsumeButton", "دریافت پاداش", ButtonTint.Orange, MenuDialogsBuilder.WideButton, 56);
        Place(consume.Transform, new Vector2(0.5f), new Vector2(0, -300), MenuDialogsBuilder.WideButton);

        var without = Child(card, "WithOutReward");
        without.Transform.Stretch();
        Paragraph(without, s, "Info", NO_REWARD_TEXT, 50, new Vector2(0, 180), new Vector2(760, 210));
        Plate(without, s, "RewardPlate", new Vector2(0, -40), out var perFriend);
        perFriend.GameObject.Name = "_rewardCoinLable";
        var invite = Ui.Button(without, s, "InviteButton", INVITE_TITLE, ButtonTint.Teal, MenuDialogsBuilder.WideButton, 52);
        Place(invite.Transform, new Vector2(0.5f), new Vector2(0, -300), MenuDialogsBuilder.WideButton);

        var panel = card.AddComponent(new GetInvideCode
        {
            WithReward = with,
            WithOutReward = without,
            Infos = infos,
            Coins = coins,
            _earnCoinLable = earnedAmount,
            _rewardCoinLable = perFriend,
        });
        consume.OnClick += panel.Consume;
        // Back to the invitation panel: close this one when it was opened from there, else open it.
        invite.OnClick += () =>
        {
            SoundEffect.Instance?.Play(SoundEffectType.Button);
            // If the invitation panel is already active, closing this card is enough to return to
            // it. Otherwise it is activated, its OnEnable refreshes it, and this card is not
            // closed here.
            if (invitePanel.ActiveInHierarchy) popUps.ClosePopUp(card, false);
            else invitePanel.SetActive(true);
        };
        return panel;
    }

    // The exit dialog grows a row for the invitation above its yes and no.
    private static void AddExitInvite(GameObject exit, GameServices s, GameObject invitePanel)
    {
        // Reuses the dialog's script if it has one, so that the invitation target and the click
        // handler belong to the same component.
        var script = exit.GetComponent<Exit_PanelScript>() ?? exit.AddComponent<Exit_PanelScript>();
        script.InvideFriend = invitePanel;
        exit.Transform.SizeDelta = new Vector2(exit.Transform.SizeDelta.X, 820);
        if (exit.Find("Information") is { } question)
        {
            // Relative to the dialog's new height of 820, taking off 620 leaves 200 for the
            // question, and moving it up by 90 clears room for the new row.
            question.Transform.SizeDelta = new Vector2(-120, -620);
            question.Transform.AnchoredPosition = new Vector2(0, 90);
        }
        var button = Ui.Button(exit, s, "InviteButton", INVITE_TITLE, ButtonTint.Plum, new Vector2(670, 140), 56);
        // Anchored to the bottom edge, so the 310 is measured from there and does not depend on
        // the dialog's height.
        button.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        button.Transform.AnchoredPosition = new Vector2(0, 310);
        button.OnClick += script.OnClick_InvideFreinds;
    }

    /// <summary>
    /// The sand-coloured box with a coin and a number, used for both the earned total and the
    /// reward per friend. The amount label comes back without a value; the panel's Refresh writes
    /// it.
    /// </summary>
    private static GameObject Plate(GameObject parent, GameServices s, string name, Vector2 at, out Label amount)
    {
        var plate = Child(parent, name);
        Place(plate.Transform, new Vector2(0.5f), at, new Vector2(460, 170));
        var image = plate.AddComponent<Image>();
        image.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        image.Type = ImageType.Sliced;
        image.Color = Sand;
        image.RaycastTarget = false;
        amount = CoinAmount(plate, s, "CoinImage", "Amount", out _);
        amount.FontSize = 92;
        return plate;
    }

    private static RTL Paragraph(GameObject parent, GameServices s, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var rtl = Child(parent, name).AddComponent<RTL>();
        rtl.Font = s.Fonts.Regular;
        rtl.FontSize = size;
        rtl.LineSpacing = 1.15f;
        rtl.Color = Ink;
        rtl.Alignment = TextAnchor.MiddleCenter;
        rtl.RaycastTarget = false;
        rtl.Text = text;
        Place(rtl.Transform, new Vector2(0.5f), at, box);
        return rtl;
    }
}
