using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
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

    private static readonly Color Ink = Color.FromHex("#4a2333");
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
        var title = Caption(root, "Title", s.Fonts.Bold, 120, Cream, CPersianConverter.ToPersian("دارولینک"));
        Place(title.Transform, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 200));
        var cont = OrangeButton(root, s, "Continue", "ادامه", new Vector2(0, -40));
        var chars = OrangeButton(root, s, "CharactersButton", "شخصیت‌ها", new Vector2(0, -260));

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
        var introContinue = OrangeButton(intro.GameObject, s, "ContinuOFStartCharecterButton", "ادامه", Vector2.Zero);
        Place(introContinue.Transform, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(460, 150));
        introContinue.OnClick += startPanel.ContinueIntroduction;
        startPanel.StartCharecterPanel = intro;
        startPanel.ContinuOFStartCharecterButton = introContinue;

        var root = firstScreen.GameObject;
        var firstText = Child(root, "FirstPalyInfo").AddComponent<RTL>();
        firstText.Font = s.Fonts.Regular;
        firstText.FontSize = 44;
        firstText.Color = Cream;
        firstText.Alignment = TextAnchor.MiddleCenter;
        firstText.RaycastTarget = false;
        firstText.Text = FIRST_PLAY_TEXT;
        Place(firstText.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -378), new Vector2(960, 150)); // between the card and the start button
        firstText.GameObject.SetActive(false);

        // The welcome-back card sits where the first screen's card is, clear of the start button.
        var second = Child(root, "SecondPlayInfo");
        Place(second.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 520));
        var card = Presentation.Ui.Card(second, s);
        var welcome = Caption(second, "Text", s.Fonts.Bold, 60, Ink, CPersianConverter.ToPersian(WELCOME_BACK_TEXT));
        Place(welcome.Transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(820, 160));
        var close = OrangeButton(second, s, "CloseSecendTimePanel", "بزن بریم", Vector2.Zero);
        Place(close.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 140));
        second.SetActive(false);

        var shop = OrangeButton(root, s, "ShopButton", "فروشگاه", Vector2.Zero, out var shopText);
        Place(shop.Transform, new Vector2(0, 1), new Vector2(190, -100), new Vector2(300, 120));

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
        menuCanvas.forceUpdate = canvas.AddComponent<UpdateNotice>();
        menuCanvas._MainMenuPanel = root;

        // Filled before it is added: its enable handler runs as it joins the active first screen.
        var panel = root.AddComponent(new MainMenuPanel
        {
            FirstPalyInfo = firstText,
            SecondPlayInfo = second,
            secondBlackPanel = secondBlack,
            WhitePanel = white,
            ShopButton = shop,
            shopText = shopText,
            StartPanelGameObgect = startPanel.GameObject,
            MainMenuCanvas = root,
            CharecterStartPanel = intro,
            levels = firstSeason,
        });
        close.OnClick += panel.CloseSecendTimePanel;
        shop.OnClick += panel.OnShopPanelClicked;
        firstScreen.Started += panel.StartButtonClicked;
        startPanel.PreviosPanel = root;
        return new MainMenu(menuCanvas, panel, startPanel, intro);
    }

    private static Button OrangeButton(GameObject parent, GameServices s, string name, string text, Vector2 position) =>
        OrangeButton(parent, s, name, text, position, out _);

    private static Button OrangeButton(GameObject parent, GameServices s, string name, string text, Vector2 position, out Label caption) =>
        Ui.OrangeButton(parent, s, name, text, new Vector2(0.5f, 0.5f), position, new Vector2(560, 170), 60, out caption);
}
