/*
 * Wires device features into an already built scene and adds the rating, support and contact
 * windows. The work starts in Build, which makes the tools object first, then the three windows,
 * and only then hands their game objects to the dialogs and menus that open them. Both contact
 * windows come from the same card and button-layout helpers and differ in texts, height, button
 * list and the component that answers the clicks. Nothing is kept in static state: what later code
 * needs is returned in DeviceParts or written into the objects passed in, so each call to Build
 * creates a fresh set.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Device;

/// <summary>What the device builder made.</summary>
public sealed record DeviceParts(DeviceTools Tools, Notifications? Notifications, RateUs RateUs, Support Support, ContactWithUS ContactWithUS);

/// <summary>
/// Builds the device services into the game: the native tools, the reminders on the game manager's object (unless
/// the services were handed other reminders), the invitation picture for the sharing object, and the rate-us,
/// support and contact windows with the ways to them (the settings' new row, the exit dialog's and the main
/// menu's rating request). Build it after the other windows, so that these open over whatever opened them.
/// </summary>
public static class DeviceBuilder
{
    public const string RATE_TITLE = "امتیاز به دارولینک";
    public const string RATE_TEXT = "از دارولینک لذت می‌بری؟ با پنج ستاره در فروشگاه به ما دلگرمی بده تا داستان را زودتر ادامه دهیم.";
    public const string RATE_BUTTON = "امتیاز می‌دهم";
    public const string LATER_BUTTON = "بعداً";
    /// <summary>
    /// Used twice, as the window's title and as the caption of the settings button that opens it,
    /// so a new text has to fit a half-width button as well as the header. CONTACT_TITLE serves the
    /// same two places.
    /// </summary>
    public const string SUPPORT_TITLE = "پشتیبانی";
    public const string SUPPORT_TEXT = "سؤالی داری یا به مشکلی خوردی؟ از یکی از این راه‌ها به ما بگو؛ زود جواب می‌دهیم.";
    public const string CONTACT_TITLE = "تماس با ما";
    public const string CONTACT_TEXT = "دوست داریم نظرت را درباره‌ی دارولینک بدانیم. از هر راهی که دوست داری با ما حرف بزن.";

    /// <summary>How much taller the settings grow for their new row.</summary>
    public const float SETTINGS_GROWTH = 200;

    /// <summary>
    /// Expects the settings dialog in menus and the referral panels to exist already, since it
    /// writes into both. The main menu and the exit panel are optional, and without them their
    /// rating link is skipped. Notifications in the result is null when s.Notifications was not a
    /// StandInServices, so callers must check it.
    /// </summary>
    public static DeviceParts Build(GameObject canvas, GameObject managerObject, GameServices s, PopUpCanvas popUps,
        MenuDialogs menus, MainMenuPanel? mainMenu, ReferralPanels referral)
    {
        var tools = new GameObject(managerObject.World, "NativeTools").AddComponent<DeviceTools>();
        Notifications? notifications = null;
        if (s.Notifications is StandInServices)
        {
            notifications = managerObject.AddComponent(new Notifications { MakeNativeTools = () => tools.Tools });
            s.Notifications = notifications;
        }
        // Also a deferred read: the picture is taken from the tools at each call, so one that is
        // set after Build is still found.
        referral.Native.t = () => tools.InvitationPicture;

        var rate = BuildRateUs(canvas, s, popUps);
        var support = BuildSupport(canvas, s, popUps);
        var contact = BuildContactWithUS(canvas, s, popUps);
        menus.More.RateUsPanel = rate.GameObject;
        // Has to follow the building of both windows, because the new buttons capture their game
        // objects.
        AddSettingsRow(menus.More.GameObject, s, support.GameObject, contact.GameObject);
        if (popUps.ExitPanel?.GetComponent<Exit_PanelScript>() is { } exit) exit.RateUsPanel = rate.GameObject;
        if (mainMenu != null) mainMenu._rateUs = rate.GameObject;
        return new DeviceParts(tools, notifications, rate, support, contact);
    }

    /// <summary>
    /// Builds the rating card from top to bottom and adds the RateUs component near the end,
    /// because that component is given the finished emitter and the card's animation. The button
    /// handlers come after it, as they are bound to that instance.
    /// </summary>
    private static RateUs BuildRateUs(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "RateUs", s, new Vector2(860, 1020));
        HeaderBand(card, s, RATE_TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        // Five lanterns' worth of praise: coins in a row over a soft glow of sparks.
        var row = Child(card, "Stars");
        Place(row.Transform, new Vector2(0.5f), new Vector2(0, 230), new Vector2(700, 130));
        for (var i = 0; i < 5; i++)
        {
            var star = Child(row, "Star" + (i + 1)).AddComponent<Image>();
            star.Sprite = s.Art.Get("coin", 110, 110);
            star.RaycastTarget = false;
            // Lays the coins out as a shallow arch, 130 units apart around the middle one: x runs
            // -260, -130, 0, 130, 260 and y runs -10, 4, 14, 4, -10. With coins 110 wide the outer
            // edges lie at 315 on either side, inside the row's half width of 350.
            Place(star.Transform, new Vector2(0.5f), new Vector2((i - 2) * 130, i is 0 or 4 ? -10 : i == 2 ? 14 : 4), new Vector2(110, 110));
        }
        var sparks = Child(card, "Sparks").AddComponent<ParticleEmitter>();
        Place(sparks.Transform, new Vector2(0.5f), new Vector2(0, 230), new Vector2(640, 120));
        sparks.Sprite = Art.SoftDot.Sprite;
        sparks.RatePerSecond = 14;
        sparks.Spread = 360;
        sparks.StartSpeedMin = 40;
        sparks.StartSpeedMax = 160;
        sparks.Lifetime = 1.2f;
        sparks.StartSize = 26;
        sparks.EndSize = 4;
        sparks.StartColor = Color.FromHex("#fff1c9");
        // The same colour family at zero alpha lets each spark fade away over its lifetime instead
        // of vanishing at full strength.
        sparks.EndColor = Color.FromHex("#ffb347").WithAlpha(0);
        // Starts switched off; the emitter is handed to RateUs below, and nothing in this builder
        // turns it on.
        sparks.Emitting = false;

        var text = Child(card, "Info").AddComponent<RTL>();
        text.Font = s.Fonts.Regular;
        text.FontSize = 50;
        text.LineSpacing = 1.15f;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Text = RATE_TEXT;
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, 20), new Vector2(740, 240));

        var rateButton = Ui.Button(card, s, "RateButton", RATE_BUTTON, ButtonTint.Orange, MenuDialogsBuilder.WideButton, 56);
        var later = Ui.Button(card, s, "LaterButton", LATER_BUTTON, ButtonTint.Brown, MenuDialogsBuilder.WideButton, 52);
        Grid(new[] { rateButton.GameObject, later.GameObject }, 1, MenuDialogsBuilder.WideButton, MenuDialogsBuilder.ButtonGap, new Vector2(0, -300));

        var animation = card.GetComponent<Animation>();
        // Registered under the name RateUs declares, so the two must stay in step. Both tracks run
        // 0.32 long and end at their starting values, rotation 0 and scale 1, which leaves the
        // card straight and at its normal size after playing. A card without an Animation gets no
        // clip, and RateUs then receives null.
        animation?.AddClip(new AnimationClip(RateUs.USED_CLIP)
            .AddRotation("", (0f, 0f), (0.08f, -4f), (0.16f, 4f), (0.24f, -2f), (0.32f, 0f))
            .AddScale("", (0f, 1f), (0.16f, 1.05f), (0.32f, 1f)));
        var rate = card.AddComponent(new RateUs { Sparks = sparks, animation = animation });
        // The tap is reported, the store's page opens, and the request is not made again.
        rateButton.OnClick += rate.OnClick_RateUS;
        // Handlers run in the order they are added, so an exception from this one would keep
        // SetRateUsUsed from running.
        rateButton.OnClick += rate.OpenStorePage;
        rateButton.OnClick += rate.SetRateUsUsed;
        // Only closes the card. SetRateUsUsed is not called here, so putting the request off does
        // not mark it as used.
        later.OnClick += () => popUps.ClosePopUp(card, false);
        return rate;
    }

    private static Support BuildSupport(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = ContactCard(canvas, s, popUps, "Support", SUPPORT_TITLE, SUPPORT_TEXT, 1220);
        var panel = card.AddComponent<Support>();
        // Seven entries make three rows of two, and the last one, the mail button, takes the wide
        // row beneath. The order of the list therefore decides which button is wide.
        Buttons(card, s, -80,
            ("TelegramChanalButton", "گروه تلگرام", ButtonTint.Teal, panel.OnClick_TelegramChanal),
            ("TelegramButton", "پشتیبان تلگرام", ButtonTint.Teal, panel.OnClick_Telegram),
            ("InstagramButton", "اینستاگرام", ButtonTint.Plum, panel.OnClick_Instagram),
            ("FacebookButton", "فیس‌بوک", ButtonTint.Plum, panel.OnClick_Facebook),
            ("TweeterButton", "توییتر", ButtonTint.Brown, panel.OnClick_Tweeter),
            ("WebButton", "وب‌سایت", ButtonTint.Brown, panel.OnClick_Web),
            ("MailButton", "ایمیل به پشتیبانی", ButtonTint.Orange, panel.OnClick_Mail));
        return panel;
    }

    private static ContactWithUS BuildContactWithUS(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = ContactCard(canvas, s, popUps, "ContactWithUS", CONTACT_TITLE, CONTACT_TEXT, 1000);
        var panel = card.AddComponent<ContactWithUS>();
        // Six entries fill three rows of two with no wide button, which is why this card manages
        // with 1000 units of height where the support card has 1220.
        Buttons(card, s, -150,
            ("TelegramChanalButton", "گروه تلگرام", ButtonTint.Teal, panel.OnClick_TelegramChanal),
            ("InstagramButton", "اینستاگرام", ButtonTint.Plum, panel.OnClick_Instagram),
            ("FacebookButton", "فیس‌بوک", ButtonTint.Plum, panel.OnClick_Facebook),
            ("TweeterButton", "توییتر", ButtonTint.Brown, panel.OnClick_Tweeter),
            ("WebButton", "وب‌سایت", ButtonTint.Brown, panel.OnClick_Web),
            ("MailButton", "ایمیل", ButtonTint.Orange, panel.OnClick_Mail));
        return panel;
    }

    /// <summary>
    /// Makes the part the two contact windows share: card, header, close cross and introduction.
    /// The caller adds its own panel component and buttons.
    /// </summary>
    private static GameObject ContactCard(GameObject canvas, GameServices s, PopUpCanvas popUps, string name, string title, string info, float height)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, name, s, new Vector2(880, height));
        HeaderBand(card, s, title);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        var text = Child(card, "Info").AddComponent<RTL>();
        text.Font = s.Fonts.Regular;
        text.FontSize = 48;
        text.LineSpacing = 1.15f;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Text = info;
        // Measured from the top edge, so the text keeps its distance to the header whatever the
        // height: 610 - 330 = 280 on the 1220 card, 500 - 330 = 170 on the 1000 one.
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, height / 2 - 330), new Vector2(760, 200));
        return card;
    }

    // The channels two by two, read from the right; an odd last one gets a row of its own, wide.
    private static void Buttons(GameObject card, GameServices s, float centreY, params (string Name, string Caption, ButtonTint Tint, Action OnClick)[] buttons)
    {
        // Integer division rounds down to an even count: 7 gives 6, 6 stays 6. At most one button
        // is left over.
        var pairs = buttons.Length / 2 * 2;
        var made = new List<GameObject>();
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, tint, onClick) = buttons[i];
            var wide = i >= pairs;
            var button = Ui.Button(card, s, name, caption, tint, wide ? MenuDialogsBuilder.WideButton : MenuDialogsBuilder.HalfButton, 48);
            button.OnClick += onClick;
            if (wide)
            {
                var rows = pairs / 2;
                // Half the grid's height below its centre. Seven buttons give rows = 3, so the
                // height is three buttons and two gaps. This repeats the geometry Grid is given
                // below, so a change to the button size, gap or centre there must be made here
                // too, or the wide button will overlap the grid or drift from it.
                var gridBottom = centreY - (rows * MenuDialogsBuilder.HalfButton.Y + (rows - 1) * MenuDialogsBuilder.ButtonGap.Y) / 2;
                var y = gridBottom - MenuDialogsBuilder.ButtonGap.Y - MenuDialogsBuilder.WideButton.Y / 2;
                Place(button.Transform, new Vector2(0.5f), new Vector2(0, y), MenuDialogsBuilder.WideButton);
            }
            else made.Add(button.GameObject);
        }
        Grid(made, 2, MenuDialogsBuilder.HalfButton, MenuDialogsBuilder.ButtonGap, new Vector2(0, centreY));
    }

    // The settings grow a row at their foot: support on the right, contact on the left.
    private static void AddSettingsRow(GameObject more, GameServices s, GameObject support, GameObject contact)
    {
        more.Transform.SizeDelta += new Vector2(0, SETTINGS_GROWTH);
        // Read after the growth on purpose: with the old height the row would sit 100 units
        // higher, half of SETTINGS_GROWTH.
        var height = more.Transform.SizeDelta.Y;
        var supportButton = Ui.Button(more, s, "SupportButton", SUPPORT_TITLE, ButtonTint.Brown, MenuDialogsBuilder.HalfButton, 50);
        var contactButton = Ui.Button(more, s, "ContactButton", CONTACT_TITLE, ButtonTint.Brown, MenuDialogsBuilder.HalfButton, 50);
        // The centre is worked out from the foot of the dialog: 60 units of margin, then half a
        // button's height.
        Grid(new[] { supportButton.GameObject, contactButton.GameObject }, 2, MenuDialogsBuilder.HalfButton, MenuDialogsBuilder.ButtonGap,
            new Vector2(0, -height / 2 + 60 + MenuDialogsBuilder.HalfButton.Y / 2));
        supportButton.OnClick += () => Open(support);
        contactButton.OnClick += () => Open(contact);
    }

    private static void Open(GameObject panel)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        panel.SetActive(true);
    }
}
