using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Builds the start panel (hidden, with the character scenes and the default figure), the character
/// introduction with its continue button, and turns the first screen into the main menu: the first-play text,
/// the white panel, the welcome-back panel and the shop button.
/// </summary>
public static class MainMenuBuilder
{
    public const string FIRST_PLAY_TEXT = "روزی روزگاری، در شبی بارانی، مادربزرگ قصه‌ای تازه آغاز کرد…";
    public const string WELCOME_BACK_TEXT = "خوش برگشتی! قصه منتظر توست.";

    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>The start panel; build it before the character panel, which returns to it.</summary>
    public static StartPanel BuildStartPanel(GameObject canvas, GameServices s, int charecterCount)
    {
        var root = new GameObject("StartPanel", canvas);
        root.Transform.Stretch();
        var grandMa = Backdrop(root, s, "GrandMa").GameObject;
        var backGrounds = new List<Image>();
        for (var i = 0; i < charecterCount; i++)
        {
            var bg = Child(root, "BackGround" + (i + 1)).AddComponent<Image>();
            bg.Transform.Stretch();
            bg.RaycastTarget = false;
            bg.GameObject.SetActive(false);
            backGrounds.Add(bg);
        }
        // The lower half darkens under the buttons, so that they read on every character's scene.
        var fade = Child(root, "Fade").AddComponent<Image>();
        fade.Sprite = s.Art.Get("scene-fade", 64, 256);
        fade.Color = fade.Sprite == null ? Color.Clear : Color.White.WithAlpha(0.85f);
        fade.RaycastTarget = false;
        fade.Transform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        fade.Transform.Pivot = new Vector2(0.5f, 0);
        fade.Transform.SizeDelta = new Vector2(0, 1100);
        var plate = Child(root, "TitlePlate").AddComponent<Image>();
        plate.Sprite = s.Art.Get("title-plate", 700, 296);
        plate.Color = plate.Sprite == null ? Color.Clear : Color.White;
        plate.RaycastTarget = false;
        Place(plate.Transform, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(700, 296));
        var title = Caption(plate.GameObject, "Title", s.Fonts.Bold, 120, Color.FromHex("#fff1c9"), CPersianConverter.ToPersian("دارولینک"));
        Place(title.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 180));
        title.Outline = Color.FromHex("#3a1626");
        title.OutlineWidth = 6;
        var cont = Ui.Button(root, s, "Continue", "ادامه", ButtonTint.Orange, new Vector2(620, 190), 76);
        Place(cont.Transform, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(620, 190));
        var chars = Ui.Button(root, s, "CharactersButton", "شخصیت‌ها", ButtonTint.Teal, new Vector2(520, 150), 58);
        Place(chars.Transform, new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(520, 150));

        var panel = root.AddComponent<StartPanel>();
        panel.GrandMa = grandMa;
        panel.BackGrounds = backGrounds;
        panel.SceneOf = i => s.Art.Get($"characters/board-{i + 1}", 1080, 1920);
        cont.OnClick += panel.OnContinue;
        chars.OnClick += panel.OnCharactersButtonClicked;
        return panel;
    }

    /// <summary>The introduction with its continue button, and the main menu on <paramref name="firstScreen"/>.</summary>
    public static MainMenu Build(GameObject canvas, GameServices s, FirstScreen firstScreen, StartPanel startPanel,
        IReadOnlyList<Levels> firstSeason)
    {
        var intro = StartCharecterBuilder.Build(canvas, s);
        var introContinue = Ui.Button(intro.GameObject, s, "ContinuOFStartCharecterButton", "ادامه", ButtonTint.Orange, new Vector2(460, 150));
        Place(introContinue.Transform, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(460, 150));
        introContinue.OnClick += startPanel.ContinueIntroduction;
        startPanel.StartCharecterPanel = intro;
        startPanel.ContinuOFStartCharecterButton = introContinue;

        var root = firstScreen.GameObject;
        // Bold, ringed in the dusk's darkest colour, over the character's feet: it reads on the glow as well.
        var firstText = Child(root, "FirstPalyInfo").AddComponent<RTL>();
        firstText.Font = s.Fonts.Bold;
        firstText.FontSize = 50;
        firstText.Color = Cream;
        firstText.Outline = Color.FromHex("#2a1224").WithAlpha(0.9f);
        firstText.OutlineWidth = 5;
        firstText.Alignment = TextAnchor.MiddleCenter;
        firstText.RaycastTarget = false;
        firstText.Text = FIRST_PLAY_TEXT;
        Place(firstText.Transform, new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(960, 150)); // above the play button
        firstText.GameObject.SetActive(false);

        // The welcome-back window over a shade; the menu under it stays at hand (its start button goes on too).
        var second = Child(root, "SecondPlayInfo");
        second.Transform.Stretch();
        var secondShade = second.AddComponent<Image>();
        secondShade.Color = new Color(0.09f, 0.02f, 0.07f, 0.6f);
        secondShade.RaycastTarget = false;
        var card = Child(second, "Card");
        Place(card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(860, 640));
        Presentation.Ui.Card(card, s);
        Presentation.Ui.HeaderBand(card, s, "");
        var figure = Child(card, "Figure").AddComponent<Image>();
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        Place(figure.Transform, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(170, 226));
        var welcome = Caption(card, "Text", s.Fonts.Bold, 60, Ink, CPersianConverter.ToPersian(WELCOME_BACK_TEXT));
        Place(welcome.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(780, 140));
        var close = Ui.Button(card, s, "CloseSecendTimePanel", "بزن بریم", ButtonTint.Orange, new Vector2(440, 150));
        Place(close.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(440, 150));
        second.SetActive(false);
        var figureSlot = new Art.PictureSlot();
        // The start panel's default scene has the player's character standing in it, above its buttons.
        var standing = Child(startPanel.GrandMa!, "Figure").AddComponent<Image>();
        standing.PreserveAspect = true;
        standing.RaycastTarget = false;
        Place(standing.Transform, new Vector2(0.5f, 0), new Vector2(0, 600 + 400), new Vector2(600, 800));
        var standingSlot = new Art.PictureSlot();
        firstScreen.Refreshed += charecter =>
        {
            figure.Sprite = figureSlot.Show(s.Art.Get($"characters/portrait-{charecter + 1}", 170, 226)) ?? figure.Sprite;
            figure.Color = figure.Sprite == null ? Color.Clear : Color.White;
            standing.Sprite = standingSlot.Show(s.Art.Get($"characters/portrait-{charecter + 1}", 600, 800)) ?? standing.Sprite;
            standing.Color = standing.Sprite == null ? Color.Clear : Color.White;
        };
        firstScreen.Refresh();

        // The shop's round button is the first screen's; it shows once the shop exists.
        var shop = root.Find("MenuButtons/ShopButton")!.GetComponent<Button>()!;

        var secondBlack = Child(root, "secondBlackPanel").AddComponent<Image>();
        secondBlack.Transform.Stretch();
        secondBlack.Color = Color.Black;
        secondBlack.RaycastTarget = false;
        secondBlack.GameObject.SetActive(false);
        var white = Child(canvas, "WhitePanel").AddComponent<Image>(); // over the introduction that it uncovers
        white.Transform.Stretch();
        white.Color = Color.White.WithAlpha(0);
        white.RaycastTarget = false;
        white.GameObject.SetActive(false);

        var menuCanvas = canvas.AddComponent<MenuCanvas>();
        menuCanvas._MainMenuPanel = root;

        // Filled before it is added: its enable handler runs as it joins the active first screen.
        var panel = root.AddComponent(new MainMenuPanel
        {
            FirstPalyInfo = firstText,
            SecondPlayInfo = second,
            secondBlackPanel = secondBlack,
            WhitePanel = white,
            ShopButton = shop,
            StartPanelGameObgect = startPanel.GameObject,
            MainMenuCanvas = root,
            CharecterStartPanel = intro,
            levels = firstSeason,
        });
        close.OnClick += panel.CloseSecendTimePanel;
        // The round buttons lead into their features; each shows only once its feature is more than a stand-in.
        shop.OnClick += () =>
        {
            s.Analytics.OnShopClicked("ShopButton:MmPa:Touched");
            s.Shop.OpenShop();
        };
        Button Round(string name) => root.Find("MenuButtons/" + name)!.GetComponent<Button>()!;
        Round("FreeCoinButton").OnClick += panel.FreeCoinButtonClicked;
        Round("DailyRewardButton").OnClick += () => s.Offers.OpenDailyCalendar();
        Round("StoryButton").OnClick += () => S_CharecterPanel.Instance?.OpenStoryBoard?.Invoke();
        Round("ChalangesButton").OnClick += () => S_CharecterPanel.Instance?.OpenChalangeList?.Invoke(GameManager.Instance?.CurrentCharecterIndex ?? 0);
        firstScreen.Started += panel.StartButtonClicked;
        startPanel.PreviosPanel = root;
        return new MainMenu(menuCanvas, panel, startPanel, intro);
    }

}
