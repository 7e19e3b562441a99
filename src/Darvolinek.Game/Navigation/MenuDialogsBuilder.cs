using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Builds the in-game menu, the "More" panel and the character-completed dialog, loads the gift codes, puts the
/// menu button into the gameplay header and hands the character reward to the win dialog. Build it after the
/// panel kit, so that its popups draw above every panel.
/// </summary>
public static class MenuDialogsBuilder
{
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Orange = Color.FromHex("#f59b3c");
    private static readonly Color Plum = Color.FromHex("#8e4fd6");

    /// <summary>Where the gameplay header is, under the canvas.</summary>
    public const string HEADER_PATH = "GamePanel/Controls/Header";

    public const string MENU_TITLE = "منو";
    public const string MORE_TITLE = "تنظیمات";
    public const string MUSIC_CAPTION = "موسیقی";
    public const string EFFECT_CAPTION = "صداها";
    public const string CODE_PLACEHOLDER = "کد هدیه";

    /// <summary>Most characters the gift-code box takes; anything past <see cref="GiftCodes.MAX_CODE_LENGTH"/>
    /// is refused with a message, this only keeps a pasted page out of the box.</summary>
    public const int CODE_BOX_LIMIT = 256;

    public static MenuDialogs Build(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        if (GameManager.Instance is { } manager) GiftCodes.Load(manager.RewardCode);

        var gamePanel = canvas.Find("GamePanel");
        var header = canvas.Find(HEADER_PATH);
        var exit = popUps.ExitPanel;
        if (exit != null && exit.GetComponent<Exit_PanelScript>() == null) exit.AddComponent<Exit_PanelScript>();

        var menu = BuildMenu(canvas, s, popUps, gamePanel, exit);
        var more = BuildMore(canvas, s, popUps);
        var reward = BuildCharecterReward(canvas, s, gamePanel);

        Button? menuButton = null;
        if (header != null)
        {
            menuButton = MenuButton(header, s);
            menuButton.OnClick += () =>
            {
                if (menu.GameObject.ActiveSelf || PopUpCanvas.wait) return;
                SoundEffect.Instance?.Play(SoundEffectType.Button);
                menu.GameObject.SetActive(true);
            };
        }

        return new MenuDialogs(menu, more, reward, menuButton);
    }

    /// <summary>The header's menu button, at its right beside the scene-view eye. The caller wires the click.</summary>
    public static Button MenuButton(GameObject headerParent, GameServices s)
    {
        var obj = Child(headerParent, "MenuButton");
        obj.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        obj.Transform.Pivot = new Vector2(1, 0.5f);
        obj.Transform.AnchoredPosition = new Vector2(-150, 8);
        obj.Transform.SizeDelta = new Vector2(110, 96);
        var image = Presentation.Ui.Card(obj, s);
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.9f;
        var caption = Caption(obj, "Caption", s.Fonts.Bold, 40, Ink, CPersianConverter.ToPersian(MENU_TITLE));
        caption.Transform.Stretch();
        caption.Transform.AnchoredPosition = new Vector2(0, 4);
        return button;
    }

    /// <summary>Forgets the instances of these screens, for a fresh start in the same process.</summary>
    public static void ResetStatics() => CharecterReward.ResetStatic();

    private static InternalMenu BuildMenu(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject? gamePanel, GameObject? exit)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "InternalMenu", s, new Vector2(820, 1000));
        Title(card, s, MENU_TITLE);
        var music = Switch(card, s, "MusicToggle", MUSIC_CAPTION, 200);
        var sound = Switch(card, s, "SoundToggle", EFFECT_CAPTION, 75);
        var back = MakeButton(card, s, "BackButton", "ادامه‌ی بازی", ButtonTint.Orange);
        var mainMenu = MakeButton(card, s, "MainMenuButton", "منوی اصلی", ButtonTint.Teal);
        var help = MakeButton(card, s, "HelpButton", "کمک از دوست", ButtonTint.Plum);
        var exitButton = MakeButton(card, s, "ExitButton", "خروج از بازی", ButtonTint.Red);
        Grid(new[] { back.GameObject, mainMenu.GameObject, help.GameObject, exitButton.GameObject }, 2, HalfButton, ButtonGap,
            new Vector2(0, -225));
        help.GameObject.AddComponent<CanvasGroup>();

        var component = card.AddComponent(new InternalMenu
        {
            ExitPanel = exit,
            GamePanel = gamePanel,
            BackPanel = popUps.BackPanel,
            MainCanvase = canvas,
            MainMenuButton = mainMenu.GameObject.AddComponent<CanvasGroup>(),
            helpButton = help,
            MusicToggle = music,
            SoundToggle = sound,
        });
        back.OnClick += component.Back;
        mainMenu.OnClick += component.BackToMainMenu;
        if (gamePanel?.GetComponent<GamePlayPanle>() is { } screen) screen.InternalMenu = card;
        help.OnClick += component.SendToFriend;
        exitButton.OnClick += component.OpenExitPanel;
        return component;
    }

    /// <summary>The update notice's title and its button.</summary>
    public const string UPDATE_TITLE = "نسخه‌ی تازه";
    public const string UPDATE_BUTTON = "به‌روزرسانی";

    /// <summary>The update notice (<see cref="ForceUpdate"/>): the back end's message, the button to the update's
    /// page, and a cross for an update that may wait.</summary>
    public static ForceUpdate BuildForceUpdate(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "ForceUpdate", s, new Vector2(860, 800));
        Title(card, s, UPDATE_TITLE);
        var close = CloseCross(card, s, popUps, "ExitButton");
        var text = Caption(card, "Text", s.Fonts.Regular, 50, Ink, "");
        text.Alignment = TextAnchor.MiddleCenter;
        text.BestFit = true;
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, 20), new Vector2(720, 300)); // between the band and the button
        var update = MakeButton(card, s, "UpdateButton", UPDATE_BUTTON, ButtonTint.Orange);
        Grid(new[] { update.GameObject }, 1, WideButton, ButtonGap, new Vector2(0, -270));
        return card.AddComponent(new ForceUpdate { exitButton = close.GameObject, text = text, button = update });
    }

    /// <summary>"پایان سفر": shown when the player has come to the end of every character's story.</summary>
    public const string END_GAME_TITLE = "پایان سفر";
    /// <summary>The end-of-game message, as one paragraph.</summary>
    public const string END_GAME_TEXT = "همه‌ی سفرها را به پایان رساندی! شخصیت‌ها و داستان‌های تازه به‌زودی از راه می‌رسند.";

    /// <summary>The end of the path: a window that says every story is done and new ones are on their way.</summary>
    public static GameObject BuildEndGamePanel(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "EndGamePanel", s, new Vector2(860, 760));
        Title(card, s, END_GAME_TITLE);
        var text = Child(card, "Text").AddComponent<RTL>();
        text.Font = s.Fonts.Regular;
        text.FontSize = 50;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Text = END_GAME_TEXT;
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, 0), new Vector2(720, 260)); // between the band and the button
        var ok = MakeButton(card, s, "OkButton", "باشه", ButtonTint.Orange);
        Grid(new[] { ok.GameObject }, 1, WideButton, ButtonGap, new Vector2(0, -250));
        ok.OnClick += () => popUps.ClosePopUp(card, false);
        return card;
    }

    private static More BuildMore(GameObject canvas, GameServices s, PopUpCanvas popUps)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "More", s, new Vector2(820, 1200));
        Title(card, s, MORE_TITLE);
        // It closes with its cross, with the back key, or with a tap on the shade outside it.
        CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        var music = Switch(card, s, "MusicToggle", MUSIC_CAPTION, 450);
        var sound = Switch(card, s, "SoundEffectToggle", EFFECT_CAPTION, 345);
        BuildLetterInputChoice(card, s, 240);
        BuildTextSizeChoice(card, s, 135);
        // Side by side, so that the settings keep clear of the menu's round buttons with every row they hold.
        var rate = Ui.Button(card, s, "RateUsButton", "امتیاز به بازی", ButtonTint.Plum, HalfButton, 46);
        var invite = Ui.Button(card, s, "InviteButton", "دعوت از دوستان", ButtonTint.Teal, HalfButton, 46);
        // Below the backup row, which its builder puts at y 35.
        Grid(new[] { rate.GameObject, invite.GameObject }, 2, HalfButton, ButtonGap, new Vector2(0, -85));
        var field = TextBox(card, s, "CodeBox", new Vector2(0, -235), new Vector2(620, 110), CODE_PLACEHOLDER, 50, 46, CODE_BOX_LIMIT);
        var submit = MakeButton(card, s, "CheckCodeButton", "ثبت کد", ButtonTint.Orange);
        Grid(new[] { submit.GameObject }, 1, WideButton, ButtonGap, new Vector2(0, -385));

        var sparks = Child(card, "KodeParticle").AddComponent<ParticleEmitter>();
        sparks.Transform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        sparks.Transform.AnchoredPosition = new Vector2(0, -235);
        sparks.Sprite = s.Art.Get("coin", 100, 100) ?? Art.SoftDot.Sprite;
        sparks.RatePerSecond = 0;
        sparks.Spread = 360;
        sparks.StartSpeedMin = 200;
        sparks.StartSpeedMax = 600;
        sparks.Lifetime = 1f;
        sparks.StartSize = 40;
        sparks.EndSize = 10;
        sparks.Gravity = new Vector2(0, -600);

        var more = card.AddComponent(new More
        {
            inputField = field,
            MusicToggle = music,
            SoundEffectToggle = sound,
            KodeParticle = sparks,
        });
        rate.OnClick += more.RateUs;
        invite.OnClick += more.InvideFriend;
        submit.OnClick += more.CheckCode;
        return more;
    }

    private static CharecterReward BuildCharecterReward(GameObject canvas, GameServices s, GameObject? gamePanel)
    {
        var root = Child(canvas, "CharecterReward");
        root.Transform.Stretch();
        root.SetActive(false);
        var shade = Child(root, "Shade");
        shade.Transform.Stretch();
        shade.AddComponent<Image>().Color = new Color(0.09f, 0.02f, 0.07f, 0.78f);

        var card = Child(root, "Card");
        Place(card.Transform, new Vector2(0.5f), new Vector2(0, 0), new Vector2(920, 1240));
        var cardImage = Presentation.Ui.Card(card, s);
        var title = Title(card, s, "");
        title.BestFit = true; // the title names the character, and names differ in length

        // The finished character itself, standing over its reward.
        var info = Child(card, "InfoImage");
        Place(info.Transform, new Vector2(0.5f), new Vector2(0, 190), new Vector2(330, 440));
        var infoImage = info.AddComponent<Image>();
        infoImage.Color = Color.Clear; // nothing drawn until the character's figure is there
        infoImage.RaycastTarget = false;
        infoImage.PreserveAspect = true;

        var plate = Child(card, "RewardPlate");
        Place(plate.Transform, new Vector2(0.5f), new Vector2(0, -110), new Vector2(420, 150));
        var amount = CoinAmount(plate, s, "CoinImage", "Reward", out var coin);

        var take = MakeButton(card, s, "RewardButton", "دریافت پاداش", ButtonTint.Orange);
        var story = MakeButton(card, s, "StoryButton", "ادامه‌ی داستان", ButtonTint.Plum);
        story.DisabledColor = Color.White;
        var back = MakeButton(card, s, "BackButton", "منوی اصلی", ButtonTint.Brown);
        // The reward and the story take turns in the first row; the way to the menu is the second.
        Grid(new[] { take.GameObject, back.GameObject }, 1, WideButton, ButtonGap, new Vector2(0, -375));
        Grid(new[] { story.GameObject, back.GameObject }, 1, WideButton, ButtonGap, new Vector2(0, -375));

        var magic = Child(plate, "MagicalParticle").AddComponent<ParticleEmitter>();
        magic.Sprite = Art.SoftDot.Sprite;
        magic.RatePerSecond = 0;
        magic.Spread = 360;
        magic.StartColor = Color.FromHex("#fff1c9");
        magic.EndColor = Color.FromHex("#ffb347").WithAlpha(0);
        magic.StartSpeedMin = 200;
        magic.StartSpeedMax = 700;
        magic.Lifetime = 1.1f;
        magic.StartSize = 34;
        magic.Gravity = new Vector2(0, -500);

        var coins = canvas.Find(HEADER_PATH + "/Coins");
        var dialog = root.AddComponent(new CharecterReward
        {
            magicalParticle = magic,
            RewardButton = take,
            StoryButton = story,
            BackPanel = canvas.Find("WinBackPanel"),
            MainCanvase = canvas,
            GamePanel = gamePanel,
            infoImage = infoImage,
            Title = title,
            Reward = amount,
            CoinCanvas = coins,
            CoinButton = coins?.GetComponent<Button>(),
            CoinImage = coin,
            GameBlackPanel = canvas.Find("GamePanel/GameBlackPanel")?.GetComponent<Image>(),
        });
        back.OnClick += dialog.BackToMainMenu;
        // The completed character's own figure closes its story.
        var finished = new Art.PictureSlot(); // one finished character's picture at a time
        dialog.CharacterFinishSpriteText = c =>
        {
            var index = GameManager.Instance?.Charecters.ToList().IndexOf(c) ?? -1;
            var sprite = index < 0 ? null : finished.Show(s.Art.Get($"characters/portrait-{index + 1}", 330, 440));
            infoImage.Color = sprite == null && infoImage.Sprite == null ? Color.Clear : Color.White;
            return sprite;
        };
        return dialog;
    }

    private static Label Title(GameObject card, GameServices s, string text) => HeaderBand(card, s, text);

    /// <summary>The windows' buttons: a wide one alone on its row, or two side by side.</summary>
    public static readonly Vector2 WideButton = new(560, 130), HalfButton = new(340, 130), ButtonGap = new(30, 30);

    // A window's close button: a red round cross in its top-left corner that closes it as the back key does.
    internal static Button CloseCross(GameObject card, GameServices s, PopUpCanvas popUps, string name)
    {
        var close = Ui.RoundButton(card, s, name, ButtonTint.Red, 96, icon: CrossSprite);
        Place(close.Transform, new Vector2(0, 1), new Vector2(80, -80), new Vector2(96, 96));
        close.OnClick += () => popUps.ClosePopUp(card, false);
        return close;
    }

    // The cross of a window's close button.
    internal static Sprite CrossSprite => new(Art.SvgArt.FromText(
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        "<path d='M18 18 L46 46 M46 18 L18 46' stroke='#ffffff' stroke-width='10' stroke-linecap='round'/></svg>", 64, 64, "cross"), name: "cross");

    // A row with its caption on the right and the switch on the left; the switch's knob shows while it is on.
    // The text size: a caption and a button that names the size and switches it.
    private static TextSizeChoice BuildTextSizeChoice(GameObject card, GameServices s, float y)
    {
        var label = Caption(card, "TextSizeCaption", s.Fonts.Bold, 58, Ink, CPersianConverter.ToPersian("نوشته‌ها"));
        Place(label.Transform, new Vector2(0.5f), new Vector2(200, y), new Vector2(260, 100));
        label.BestFit = true;
        var button = Ui.Button(card, s, "TextSizeButton", TextSizeChoice.NORMAL, ButtonTint.Cream, new Vector2(400, 90), 44);
        Place(button.Transform, new Vector2(0.5f), new Vector2(-110, y), new Vector2(400, 90));
        return card.AddComponent(new TextSizeChoice { Button = button, Caption = button.GameObject.Find("Caption")!.GetComponent<Label>()! });
    }

    // How the wheel takes letters: a caption like the switches' and a button that names the way and moves on.
    private static LetterInputChoice BuildLetterInputChoice(GameObject card, GameServices s, float y)
    {
        var label = Caption(card, "LetterInputCaption", s.Fonts.Bold, 58, Ink, CPersianConverter.ToPersian("حروف"));
        Place(label.Transform, new Vector2(0.5f), new Vector2(200, y), new Vector2(260, 100));
        label.BestFit = true;
        var button = Ui.Button(card, s, "LetterInputButton", LetterInputChoice.Captions[ELetterInput.Both], ButtonTint.Cream,
            new Vector2(400, 90), 44);
        Place(button.Transform, new Vector2(0.5f), new Vector2(-110, y), new Vector2(400, 90));
        return card.AddComponent(new LetterInputChoice { Button = button, Caption = button.GameObject.Find("Caption")!.GetComponent<Label>()! });
    }

    private static Toggle Switch(GameObject card, GameServices s, string name, string caption, float y)
    {
        var label = Caption(card, name + "Caption", s.Fonts.Bold, 58, Ink, CPersianConverter.ToPersian(caption));
        Place(label.Transform, new Vector2(0.5f), new Vector2(150, y), new Vector2(360, 120));

        var obj = Child(card, name);
        Place(obj.Transform, new Vector2(0.5f), new Vector2(-170, y), new Vector2(200, 100));
        var track = obj.AddComponent<Image>();
        track.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        track.Type = ImageType.Sliced;
        track.Color = Ink.WithAlpha(0.35f);
        var knob = Child(obj, "On");
        knob.Transform.Stretch();
        knob.Transform.SizeDelta = new Vector2(-16, -16);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14));
        knobImage.Type = ImageType.Sliced;
        knobImage.Color = knobImage.Sprite == null ? Orange : Color.White;
        knobImage.RaycastTarget = false;
        var toggle = obj.AddComponent<Toggle>();
        toggle.PressScale = 0.94f;
        toggle.SetIsOnWithoutNotify(true);
        toggle.Graphic = knobImage;
        return toggle;
    }

    private static Button MakeButton(GameObject card, GameServices s, string name, string caption, ButtonTint tint) =>
        Ui.Button(card, s, name, caption, tint, WideButton, 52);
}
