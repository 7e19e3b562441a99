/*
 * Creates the challenge mode's object trees in code and connects their components. BuildPanels
 * runs first and returns a ChallengeScreens record; BuildPopUps then takes that record, because
 * the popups need the list, the game panel and the board it holds. The builders mainly fill public
 * properties, and the running is done by the components themselves, such as ChalangeWordRegin and
 * ChalangeWin. Blanks, sentence labels, wheel letters and list buttons are handed over as factory
 * callbacks, to be made when a component asks for them. The class keeps no reference to the
 * objects it builds, so later control passes through the click handlers and callbacks set here.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Challenge;

/// <summary>The challenge mode's screens, as the builders made them.</summary>
public sealed record ChallengeScreens(ChalangePanel List, ChalangeGame Game, ChalangeWordRegin Board, ChalangePan Pan, Chalangeheader Header);

/// <summary>
/// Builds the challenge mode: the list panel and the game panel (header with clock and stars, the board's
/// column, the wheel made of the main wheel's parts) among the panels, and its popups (start, already played,
/// more coins, unlocked, leave, result) over them. Sizes are canvas units (1080 x 1920).
/// </summary>
public static class ChallengeBuilder
{
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Ui.Ink;
    /// <summary>
    /// Besides the particle colour, this is the tint for coin and lantern images whose art is
    /// missing. When the sprite is found the tint is white instead, which leaves the picture's own
    /// colours unchanged.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#f7c948");

    public const string LIST_TITLE = "چالش‌ها";
    /// <summary>
    /// Kept as plain, unshaped text: InfoPopUp passes it to Paragraph, whose RTL label receives it
    /// without a call to CPersianConverter.
    /// </summary>
    public const string PLAYED_TEXT = "این چالش را بازی کرده‌ای؛ هر چالش فقط یک بار بازی می‌شود.";
    public const string MORE_COIN_TEXT = "سکه‌هایت برای ورود به این چالش کافی نیست.";
    public const string EXIT_TEXT = "از چالش بیرون می‌روی؟ ورودی‌ات پس داده نمی‌شود.";
    /// <summary>
    /// Goes to an ordinary Caption label in BuildWin, so it is run through CPersianConverter there,
    /// unlike the texts above that end up in Paragraph.
    /// </summary>
    public const string DONT_GO_OUTSIDE_TEXT = "از بازی بیرون رفتی و دو ستاره سوخت!";
    /// <summary>
    /// The order matters: entry i belongs to i + 1 stars, because ChalangeWin.Init shows
    /// TextReward[starCount - 1]. Two stars, for example, pick index 1, the second text.
    /// </summary>
    public static readonly string[] REWARD_TEXTS = { "یک ستاره؛ این بار نشد!", "دو ستاره؛ خوب بود!", "سه ستاره؛ عالی بود!" };

    /// <summary>Builds the two panels; call it among the other panels (before the panel kit).</summary>
    public static ChallengeScreens BuildPanels(GameObject canvas, GameServices s, IReadOnlyList<charecters> tree, Gameplay gameplay, S_CharecterPanel charecterPanel)
    {
        // Answers null for an index below zero or past the end, so a caller can ask about the
        // character after the last one without an exception. With five characters, 4 gives tree[4]
        // and 5 gives null.
        if (s.Manager != null) s.Manager.ChallengeDefaults = c => c >= 0 && c < tree.Count ? tree[c] : null;
        var game = BuildGame(canvas, s);
        var list = BuildList(canvas, s);
        // The main menu and the character panel are built elsewhere and receive their links to the
        // two new panels here, so both panels have to exist by this point.
        gameplay.Main.ChalangePanel = game.Game.GameObject;
        charecterPanel.chalangePanel = list.GameObject;
        // From the main menu or the character panel: the list of that character, and back to where it came from.
        charecterPanel.OpenChalangeList = i =>
        {
            // The origin is read before the black transition begins, while the old panel is still
            // the current one. The challenge panels do not count as an origin: if the list were
            // stored as its own PreviosPanel, going back would lead to itself. In that case, and
            // when there is no current panel or it is destroyed, the character panel is used.
            var from = PopUpCanvas.Instance?.GetCurrentPanel();
            if (from == list.GameObject || from == game.Game.GameObject) from = null;
            list.PreviosPanel = from is { IsDestroyed: false } ? from : charecterPanel.GameObject;
            NavigationFlow.BehindBlack(() =>
            {
                // The character panel is hidden separately because the origin may be null or
                // another panel, such as the main menu. When both are the same object, the second
                // call changes nothing.
                from?.SetActive(false);
                charecterPanel.GameObject.SetActive(false);
                list.OpenThisChalange(i);
            });
        };
        // BuildGame leaves List null in its record; this copy fills it, so callers outside receive
        // a complete set of screens.
        return game with { List = list };
    }

    // ---- the game panel ----

    private static ChallengeScreens BuildGame(GameObject canvas, GameServices s)
    {
        var panel = new GameObject("ChalangeGamePanel", canvas);
        panel.SetActive(false); // hidden before its components wake: their show handlers are for a run
        panel.Transform.Stretch();
        var content = Child(panel, "Content"); // the tutorials are made under the panel's first child
        content.Transform.Stretch();
        Backdrop(content, s, "Background");

        // The header creates the clock's label and area, but ChalangeGame uses them, so they come
        // back as out values and are assigned once that component exists.
        var header = BuildHeader(content, s, out var timer, out var timerArea);

        var boardArea = Child(content, "Board");
        // On a 1080 x 1920 canvas these anchors give a card of about 1015 x 797 units. Taking 60
        // off each dimension for Root leaves about 955 x 737, which is wider than the board's
        // COLUMN_WIDTH of 920. Changing the anchors changes Root's height, and with it the cell
        // and text sizes that Layout works out.
        boardArea.Transform.SetAnchors(new Vector2(0.03f, 0.47f), new Vector2(0.97f, 0.885f));
        boardArea.Transform.SizeDelta = Vector2.Zero;
        var card = boardArea.AddComponent<Image>();
        card.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        card.Type = ImageType.Sliced;
        card.Color = new Color(1, 1, 1, 0.86f);
        card.RaycastTarget = false;
        // The group sits on the card and not on Root, so the fade in at the start of a run and the
        // fade out after the last blank take the card and its text together.
        var group = boardArea.AddComponent<CanvasGroup>();
        var root = Child(boardArea, "Root");
        root.Transform.Stretch();
        root.Transform.SizeDelta = new Vector2(-60, -60);
        // The column takes its entries' heights from the LayoutElement values that the board's
        // Layout writes, so height is controlled but not expanded: short texts stay centred
        // instead of being pulled apart. With four blanks and a Root height of 737, a cell is 737
        // / 6.5, about 113 units, and the column needs 4 x 113 + 3 x 18 = 506.
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.Spacing = 18;

        // The wheel's parts come first because the challenge's own pan, line drawer and preview
        // are added onto their objects. Wire then connects the drawer and the preview, and the
        // remaining links are set by hand below.
        var parts = WheelBuilder.BuildParts(content, s);
        var pan = parts.Root.AddComponent<ChalangePan>();
        var drawer = parts.Line.GameObject.AddComponent<ChalangeLineDrawer>();
        var preview = parts.Preview.AddComponent<ChalangeTextPreview>();
        WheelBuilder.Wire(parts, drawer, preview, s);
        pan.centerPoint = parts.CenterPoint;
        pan.lineDrawer = drawer;
        pan.textPreview = preview;
        pan.SpriteDic = s.Letters;
        pan.LetterTemplate = p => WheelBuilder.MakeLetter(p, s);
        drawer.letterPositions = pan.letterPositions;

        // The board sits on the panel itself because its IsRunning test reads
        // GameObject.ActiveInHierarchy. While the panel is hidden, pausing the app or losing focus
        // is therefore not counted as leaving a run.
        var board = panel.AddComponent<ChalangeWordRegin>();
        // This is the path of a drawn word: the drawer passes it to CheckAnswer, which compares it
        // with the current blank, starts the reveal when it is right and returns the colour to
        // show.
        drawer.Verdict = board.CheckAnswer;
        board.Root = root;
        board.ReginCanvasGroup = group;
        board.textPreview = preview;
        board.chalangePan = pan;
        var selected = s.Art.Get("cell-empty", 120, 120);
        // Load calls these two factories for each entry of the text, with Root as parent. If they
        // were not set, Load would create bare components without the fonts, layout elements and
        // sprites added here.
        board.ChalangeText = p => SentenceLabel(p, s);
        board.TempleButton = p => Blank(p, s, selected);

        var shuffle = Child(content, "ChalangeShuffle");
        // Both anchor corners are the same point, so the button keeps its fixed 130 x 130 size and
        // stays at the wheel's centre height on any canvas shape.
        shuffle.Transform.SetAnchors(new Vector2(0.5f, WheelBuilder.CenterHeight), new Vector2(0.5f, WheelBuilder.CenterHeight));
        shuffle.Transform.SizeDelta = new Vector2(130, 130);
        var shuffleImage = shuffle.AddComponent<Image>();
        shuffleImage.Sprite = s.Art.Get("shuffle", 130, 130);
        shuffleImage.Color = shuffleImage.Sprite == null ? Cream : Color.White;
        var shuffleButton = shuffle.AddComponent<Button>();
        shuffleButton.PressScale = 0.9f;
        shuffleButton.OnClick += pan.Shuffle;
        pan.ShuffleButton = shuffleButton;

        BuildHint(content, s, board);

        var chalangeGame = panel.AddComponent<ChalangeGame>();
        chalangeGame.Timer = timer;
        chalangeGame.TargetTutorialTimer = timerArea;
        chalangeGame.CurrentPanel = panel;
        panel.SetActive(false);
        // The list is not built yet, hence the null. BuildPanels replaces it before the record
        // leaves this class, so code added in between must not read List.
        return new ChallengeScreens(null!, chalangeGame, board, pan, header);
    }

    /// <summary>
    /// Builds the bar at the top of the game panel and fills the Chalangeheader on it. The labels
    /// start without real content: SetLevelName and UdpateCoin write the level and the coins when
    /// the board loads a challenge.
    /// </summary>
    private static Chalangeheader BuildHeader(GameObject parent, GameServices s, out Label timer, out GameObject timerArea)
    {
        var obj = Child(parent, "ChalangeHeader");
        obj.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        obj.Transform.Pivot = new Vector2(0.5f, 1);
        obj.Transform.SizeDelta = new Vector2(0, 250);
        var bar = obj.AddComponent<Image>();
        bar.Color = new Color(0.16f, 0.06f, 0.13f, 0.55f);
        bar.RaycastTarget = false;

        var level = Caption(obj, "Level", s.Fonts.Bold, 58, Cream);
        Place(level.Transform, new Vector2(1, 0.5f), new Vector2(-170, 40), new Vector2(300, 90));

        var stars = Child(obj, "Stars");
        Place(stars.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 48), new Vector2(330, 110));
        var images = new Image[3];
        // The loop places stars from right to left, at x = 110, 0 and -110, with the middle one
        // raised by 8. After the array is reversed below, images[0] is the star at -110, the first
        // one that RemoveStar switches off.
        for (var k = 0; k < 3; k++)
        {
            var hole = Child(stars, "Hole" + (k + 1)).AddComponent<Image>();
            Place(hole.Transform, new Vector2(0.5f), new Vector2(110 - k * 110, k == 1 ? 8 : 0), new Vector2(100, 100));
            hole.Sprite = StarSprite(false);
            hole.RaycastTarget = false;
            // The gold star is a child that fills its hole. RemoveStar disables only this Image,
            // so the dark hole stays visible in the place of a burnt star.
            var star = Child(hole.GameObject, "Star").AddComponent<Image>();
            star.Transform.Stretch();
            star.Sprite = StarSprite(true);
            star.RaycastTarget = false;
            images[k] = star;
        }
        // The star that burns first is the leftmost: the row empties from its end, as the eye reads it.
        Array.Reverse(images);

        timerArea = Child(obj, "TimerArea");
        Place(timerArea.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -68), new Vector2(260, 86));
        var timerBack = timerArea.AddComponent<Image>();
        timerBack.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        timerBack.Type = ImageType.Sliced;
        timerBack.Color = new Color(0.1f, 0.03f, 0.08f, 0.6f);
        timerBack.RaycastTarget = false;
        timer = Caption(timerArea, "Timer", s.Fonts.Bold, 60, Color.FromHex("#f59b3c"), "");
        timer.Transform.Stretch();
        timer.Transform.AnchoredPosition = new Vector2(0, 4);

        var pill = Child(obj, "Coins");
        Place(pill.Transform, new Vector2(0, 0.5f), new Vector2(190, 40), new Vector2(260, 90));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        pillImage.Type = ImageType.Sliced;
        pillImage.Color = new Color(1, 1, 1, 0.92f);
        pillImage.RaycastTarget = false;
        var coin = Child(pill, "Icon");
        Place(coin.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(96, 96));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = s.Art.Get("coin", 100, 100);
        coinImage.Color = coinImage.Sprite == null ? Gold : Color.White;
        coinImage.RaycastTarget = false;
        var coins = Caption(pill, "Count", s.Fonts.Bold, 50, Ink);
        coins.Transform.Stretch();
        coins.Transform.SizeDelta = new Vector2(-90, 0);
        coins.Transform.AnchoredPosition = new Vector2(-40, 4);
        // Created switched off. SetCoinCanvas turns it on when ChalangeWin.Init opens the result,
        // so that coins being added can be seen above the popup, and off again on the way back to
        // the list and when a run loads.
        var sorting = pill.AddComponent<OverrideSorting>();
        sorting.SortingOrder = 1100;
        sorting.Enabled = false;

        var tutorialImage = Child(obj, "TutorialImage").AddComponent<Image>();
        tutorialImage.Transform.Stretch();
        tutorialImage.Color = new Color(1, 0.85f, 0.5f, 0.25f);
        tutorialImage.RaycastTarget = false;
        // Fully transparent rather than inactive: the object is there for the first tutorial to
        // use, but nothing shows until its alpha is raised.
        tutorialImage.Alpha = 0;
        var dark = Child(obj, "Dark").AddComponent<Image>();
        dark.Transform.Stretch();
        dark.Color = new Color(0, 0, 0, 0.6f);
        dark.RaycastTarget = false;
        dark.GameObject.SetActive(false);

        var header = obj.AddComponent<Chalangeheader>();
        header.images = images;
        header.Level = level;
        header.Coin = coins;
        header.canvas = sorting;
        // The two sprays differ only in direction. AddCoinAnimation bursts the first for a change
        // above 1 and the second for a negative change, so a change of 0 or 1 updates the label
        // without particles.
        header.increaseCoin = Spray(pill, Gold, 90);
        header.decreaseCoin = Spray(pill, Gold, -90);
        header.StarsArea = stars;
        header.TutorialImage = tutorialImage;
        header.darks = new[] { dark.GameObject };
        return header;
    }

    /// <summary>
    /// Makes the hint button with its two alternative signs, the count of free hints and the price.
    /// ShowHintPrice switches them so that one shows at a time: with 3 free hints the badge reads 3
    /// and the price is hidden, and with none left the badge goes and the entrance price appears.
    /// </summary>
    private static void BuildHint(GameObject parent, GameServices s, ChalangeWordRegin board)
    {
        var obj = Child(parent, "ChalangeHint");
        Place(obj.Transform, new Vector2(1, 0), new Vector2(-120, 150), new Vector2(150, 150));
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("lantern-yellow", 150, 150);
        image.PreserveAspect = true;
        image.Color = image.Sprite == null ? Gold : Color.White;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.9f;
        button.OnClick += board.HintClick;
        var badge = Child(obj, "HintCounter");
        Place(badge.Transform, new Vector2(0.15f, 0.85f), Vector2.Zero, new Vector2(70, 70));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = s.Art.Get("round-button", 70, 70);
        badgeImage.Color = Color.FromHex("#e0524a");
        badgeImage.RaycastTarget = false;
        // The count must remain a direct child of the badge. ShowHintPrice hides the parent of
        // HintCounter, so another object in between would be hidden instead and leave an empty
        // badge on screen.
        var counter = Caption(badge, "Count", s.Fonts.Bold, 44, Color.White);
        counter.Transform.Stretch();
        counter.Transform.AnchoredPosition = new Vector2(0, 3);
        var cost = Child(obj, "HintCost");
        Place(cost.Transform, new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(150, 56));
        var costBack = cost.AddComponent<Image>();
        costBack.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        costBack.Type = ImageType.Sliced;
        costBack.RaycastTarget = false;
        var costLabel = Caption(cost, "Price", s.Fonts.Bold, 36, Ink, "");
        costLabel.Transform.Stretch();
        board.HintCounter = counter;
        board.HintCost = cost;
        board.HintPriceLabel = costLabel;
        board.hintParticleSystem = Spray(obj, Gold, 90);
    }

    // A sentence of the text on one line, in the column's width.
    private static Label SentenceLabel(GameObject parent, GameServices s)
    {
        // Starts at the largest size allowed; the board's Layout lowers it when there are many
        // entries.
        var label = Caption(parent, "ChalangeText", s.Fonts.Regular, ChalangeWordRegin.MAX_FONT_SIZE, Ink);
        // Layout stores the line height in this element, 1.6 times the font size, so 96 units at
        // size 60. Without the element Layout skips the height for that label.
        label.GameObject.AddComponent<LayoutElement>();
        return label;
    }

    // A blank: a row of the board's cells with a transparent tap target behind them.
    private static ChalangeButton Blank(GameObject parent, GameServices s, Sprite? selected)
    {
        var obj = Child(parent, "ChalangeButton");
        obj.AddComponent<LayoutElement>();
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The row does not size its children, because Layout sets the cells itself: 0.92 of the
        // cell side each, with 0.08 between them. Seven cells take 7 x 0.92 + 6 x 0.08 = 6.92
        // sides, about 860 units at the widest side of 920 / 7.4, so they stay inside the column.
        var row = obj.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.97f;
        // The board calls Initialize as soon as this factory returns, so the button, the cell
        // factory and both sprites have to be set here and not later.
        var blank = obj.AddComponent<ChalangeButton>();
        blank.button = button;
        blank.cellTemplate = p => GameplayBuilder.MakeCell(p, s);
        blank.EmptySprite = s.Art.Get("cell-empty", 120, 120);
        blank.SelectedSprite = selected;
        return blank;
    }

    // ---- the list panel ----

    private static ChalangePanel BuildList(GameObject canvas, GameServices s)
    {
        // Builds the list as a grid that starts empty; its buttons come from the Template
        // callback. The root is hidden at once, before any component is added, as with the game
        // panel.
        var root = new GameObject("ChalangePanel", canvas);
        root.SetActive(false);
        root.Transform.Stretch();
        Backdrop(root, s, "Background");
        var title = Caption(root, "ChalangeName", s.Fonts.Bold, 84, Cream);
        Place(title.Transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(760, 130));
        title.Outline = Color.FromHex("#3a1626");
        title.OutlineWidth = 5;
        var back = RoundButton(root, s, "BackButton", ButtonTint.Cream, 130, icon: Arrow(true, "#8e3b2a"));
        Place(back.Transform, new Vector2(1, 1), new Vector2(-100, -150), new Vector2(130, 130));
        back.OnClick += () => PopUpCanvas.Instance?.Back();

        // Coins and stars on two plates under the title.
        var coinPlate = Plate(root, s, "CoinPlate", new Vector2(200, -290));
        var coinText = CoinAmount(coinPlate, s, "Coin", "CoinText", out _);
        coinText.FontSize = 56;
        var starPlate = Plate(root, s, "StarPlate", new Vector2(-200, -290));
        var starIcon = Child(starPlate, "Star").AddComponent<Image>();
        Place(starIcon.Transform, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(90, 90));
        starIcon.Sprite = StarSprite(true);
        starIcon.RaycastTarget = false;
        var starsText = Caption(starPlate, "StarsText", s.Fonts.Bold, 56, Ink);
        starsText.Transform.Stretch();
        starsText.Transform.SizeDelta = new Vector2(-130, 0);
        starsText.Transform.AnchoredPosition = new Vector2(-50, 4);

        var area = Child(root, "Root");
        area.Transform.SetAnchors(new Vector2(0.05f, 0.08f), new Vector2(0.95f, 0.78f));
        area.Transform.SizeDelta = Vector2.Zero;
        // Four columns of 220 with three gaps of 20 need 940 units, inside the 972 that the area
        // has on a 1080 wide canvas. Its height of 1344 holds four rows, 4 x 250 + 3 x 40 = 1120,
        // but not a fifth. Filling starts at the upper right, to match right-to-left reading.
        var grid = area.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.CellSize = new Vector2(220, 250);
        grid.Spacing = new Vector2(20, 40);
        grid.StartCorner = GridCorner.UpperRight;
        grid.ChildAlignment = TextAnchor.UpperCenter;

        // Next is on the left edge with a left arrow and previous on the right, following the same
        // right-to-left order as the grid. Next also gets a CanvasGroup of its own, which the
        // panel receives beside the button.
        var next = RoundButton(root, s, "LoadNextCharecterButten", ButtonTint.Orange, 120, icon: Arrow(false));
        Place(next.Transform, new Vector2(0, 0.5f), new Vector2(75, -60), new Vector2(120, 120));
        var nextGroup = next.GameObject.AddComponent<CanvasGroup>();
        var previous = RoundButton(root, s, "PrevioscharecterButten", ButtonTint.Orange, 120, icon: Arrow(true));
        Place(previous.Transform, new Vector2(1, 0.5f), new Vector2(-75, -60), new Vector2(120, 120));

        root.AddComponent<CanvasGroup>();
        root.AddComponent<TweenFade>().HaveBlackPaenl = true;
        var panel = root.AddComponent<ChalangePanel>();
        panel.Root = area;
        panel.ChalangeName = title;
        panel.CoinText = coinText;
        panel.StarsText = starsText;
        panel.LoadNextCharecterButten = next;
        panel.LoadNextCharecterButtenCanvasGroup = nextGroup;
        panel.PrevioscharecterButten = previous;
        panel.Template = p => ListButton(p, s);
        next.OnClick += panel.LoadNextChalange;
        previous.OnClick += panel.LoadPreviosChalange;
        root.SetActive(false);
        return panel;
    }

    private static GameObject Plate(GameObject parent, GameServices s, string name, Vector2 position)
    {
        var plate = Child(parent, name);
        Place(plate.Transform, new Vector2(0.5f, 1), position, new Vector2(340, 120));
        Ui.Card(plate, s).RaycastTarget = false;
        return plate;
    }

    /// <summary>
    /// Makes one entry of the list grid. It sets no position or size on the button itself, since
    /// the grid's cell size decides those, and leaves the name and state to the ChalangeLevelButton
    /// component.
    /// </summary>
    private static ChalangeLevelButton ListButton(GameObject parent, GameServices s)
    {
        var obj = Child(parent, "ChalangeLevelButton");
        var image = Ui.Card(obj, s);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressScale = 0.93f;
        var label = Caption(obj, "LevelName", s.Fonts.Regular, 46, Ink);
        Place(label.Transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(200, 70));

        // The play mark, the padlock and the star row share one spot, 75 units above the bottom
        // edge. They stand for different states of a challenge and would cover each other if shown
        // together.
        var current = Child(obj, "Current");
        Place(current.Transform, new Vector2(0.5f, 0), new Vector2(0, 75), new Vector2(110, 110));
        var play = current.AddComponent<Image>();
        play.Sprite = s.Art.Get("round-button", 110, 110);
        play.Color = ColorOf(ButtonTint.Orange);
        play.RaycastTarget = false;
        var playMark = Child(current, "Mark").AddComponent<Image>();
        Place(playMark.Transform, new Vector2(0.5f), new Vector2(-4, 4), new Vector2(60, 60));
        playMark.Sprite = Arrow(false);
        playMark.RaycastTarget = false;

        var luck = Child(obj, "Luck");
        Place(luck.Transform, new Vector2(0.5f, 0), new Vector2(0, 75), new Vector2(100, 100));
        var padlock = luck.AddComponent<Image>();
        padlock.Sprite = s.Art.Get("padlock", 100, 100);
        padlock.PreserveAspect = true;
        padlock.Color = padlock.Sprite == null ? Ink.WithAlpha(0.5f) : Color.White;
        padlock.RaycastTarget = false;

        var stars = Child(obj, "Stars");
        Place(stars.Transform, new Vector2(0.5f, 0), new Vector2(0, 75), new Vector2(200, 70));
        var starImages = new GameObject[3];
        var holes = new GameObject[3];
        for (var k = 0; k < 3; k++)
        {
            // Read from the right: the first star is the rightmost.
            var position = new Vector2(62 - k * 62, k == 1 ? 10 : 0);
            var hole = Child(stars, "Hole" + (k + 1)).AddComponent<Image>();
            Place(hole.Transform, new Vector2(0.5f), position, new Vector2(60, 60));
            hole.Sprite = StarSprite(false);
            hole.RaycastTarget = false;
            // Unlike in the header, star and hole are siblings here, not parent and child. Each
            // can be shown or hidden without affecting the other, which is why the component gets
            // both arrays, in matching order.
            var star = Child(stars, "StarImage" + (k + 1)).AddComponent<Image>();
            Place(star.Transform, new Vector2(0.5f), position, new Vector2(60, 60));
            star.Sprite = StarSprite(true);
            star.RaycastTarget = false;
            holes[k] = hole.GameObject;
            starImages[k] = star.GameObject;
        }

        var level = obj.AddComponent<ChalangeLevelButton>();
        level.LevelName = label;
        level.Current = current;
        level.Luck = luck;
        level.Stars = stars;
        level.StarsImage = starImages;
        level.Holes = holes;
        level.button = button;
        level.BoldFont = s.Fonts.Bold;
        return level;
    }

    // ---- the popups, over the panels ----

    /// <summary>Builds the popups over every panel; call it after the panel kit.</summary>
    public static void BuildPopUps(GameObject canvas, GameServices s, PopUpCanvas popUps, ChallengeScreens screens, ChallengeMode mode, GameObject gamePanel)
    {
        // The popups are built in order of need: the one for too few coins comes before the start
        // popup, which holds a reference to it. Each finished popup is then stored on the
        // component that opens it.
        var list = screens.List;
        list.ChalangePlayedPopUp = InfoPopUp(canvas, s, popUps, "ChalangePlayedPopUp", "بازی شده", PLAYED_TEXT, null);
        var moreCoin = InfoPopUp(canvas, s, popUps, "MoreCoinNeed", "سکه کم است", MORE_COIN_TEXT, "فروشگاه");
        // The lookup relies on the name OkButton and on the button text passed just above, because
        // InfoPopUp makes no such button when that text is null. The popup closes before the shop
        // opens.
        moreCoin.Find("OkButton")!.GetComponent<Button>()!.OnClick += () =>
        {
            popUps.ClosePopUp(moreCoin, true);
            s.Shop.OpenShop();
        };
        list.startChalange = BuildStart(canvas, s, popUps, moreCoin);
        screens.Game.ChalangeExist = BuildExit(canvas, s, popUps, screens);
        mode.Popup = BuildUnlocked(canvas, s, popUps, gamePanel);
        mode.Popup.List = list;
        screens.Board.WinPopUp = BuildWin(canvas, s, popUps, screens);
        ChallengeTutorialsBuilder.Connect(screens, s);
    }

    /// <summary>
    /// Makes a message popup in two shapes. Without a button text the message sits at -60 and the
    /// cross is the way to close it; with one, the message moves up to 20 to leave room for the
    /// button at -220. The button gets no handler here, so the caller must add one.
    /// </summary>
    private static GameObject InfoPopUp(GameObject canvas, GameServices s, PopUpCanvas popUps, string name, string title, string text, string? ok)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, name, s, new Vector2(860, 700));
        HeaderBand(card, s, title);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        var label = Paragraph(card, s, "Text", text, 52);
        Place(label.Transform, new Vector2(0.5f), new Vector2(0, ok == null ? -60 : 20), new Vector2(720, 280));
        if (ok != null)
        {
            var button = Ui.Button(card, s, "OkButton", ok, ButtonTint.Orange, MenuDialogsBuilder.WideButton, 52);
            Place(button.Transform, new Vector2(0.5f), new Vector2(0, -220), MenuDialogsBuilder.WideButton);
        }
        return card;
    }

    private static StartChalange BuildStart(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject moreCoin)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "StartChalange", s, new Vector2(900, 980));
        HeaderBand(card, s, "شروع چالش");
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");

        // The main page and the reward page below both fill the card, one on top of the other.
        // Each has its own CanvasGroup, which the StartChalange component receives for switching
        // between them through ChangeToReward and ChangeToMain.
        var main = Child(card, "MainPage");
        main.Transform.Stretch();
        var mainGroup = main.AddComponent<CanvasGroup>();
        var info = Caption(main, "Info", s.Fonts.Bold, 58, Ink);
        Place(info.Transform, new Vector2(0.5f), new Vector2(0, 190), new Vector2(780, 100));
        var enter = Row(main, s, "ورودی", new Vector2(0, 50), out var enterCoin);
        var reward = Row(main, s, "جایزه‌ی سه ستاره", new Vector2(0, -100), out var rewardCoin);
        var help = Ui.Button(main, s, "HelpButton", "جایزه‌ها", ButtonTint.Teal, MenuDialogsBuilder.HalfButton, 50);
        var start = Ui.Button(main, s, "StartChalangeButton", "شروع", ButtonTint.Orange, MenuDialogsBuilder.HalfButton, 56);
        Grid(new[] { start.GameObject, help.GameObject }, 2, MenuDialogsBuilder.HalfButton, MenuDialogsBuilder.ButtonGap, new Vector2(0, -310));
        // Only the amount labels are needed from the two rows; these discards mark the row objects
        // themselves as deliberately unused.
        _ = enter;
        _ = reward;

        var rewardPage = Child(card, "RewardPage");
        rewardPage.Transform.Stretch();
        var rewardGroup = rewardPage.AddComponent<CanvasGroup>();
        var helpText = Paragraph(rewardPage, s, "HelpText", "", 46);
        Place(helpText.Transform, new Vector2(0.5f), new Vector2(0, -20), new Vector2(780, 480));
        var backToMain = Ui.Button(rewardPage, s, "BackToMainButton", "بازگشت", ButtonTint.Teal, MenuDialogsBuilder.WideButton, 52);
        Place(backToMain.Transform, new Vector2(0.5f), new Vector2(0, -340), MenuDialogsBuilder.WideButton);

        var chalangeHelp = rewardPage.AddComponent(new ChalangeHelp { Text = helpText });
        // The object initializer runs before AddComponent is called, so the component already has
        // its references when it is attached.
        var popup = card.AddComponent(new StartChalange
        {
            ChalangeHelp = chalangeHelp, MainPage = mainGroup, RewardPage = rewardGroup, Info = info,
            EnterCoin = enterCoin, RewardCoin = rewardCoin, StartButton = start, MoreCoinNeed = moreCoin,
        });
        help.OnClick += popup.ChangeToReward;
        backToMain.OnClick += popup.ChangeToMain;
        return popup;
    }

    // A plate with its caption on the right and a coin amount on the left.
    private static GameObject Row(GameObject parent, GameServices s, string caption, Vector2 position, out Label amount)
    {
        var row = Child(parent, "Row " + caption);
        Place(row.Transform, new Vector2(0.5f), position, new Vector2(760, 120));
        var back = row.AddComponent<Image>();
        back.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.96f, 0.6f, 0.24f, 0.2f);
        back.RaycastTarget = false;
        // This label gets text already shaped by CPersianConverter, whereas the object name above
        // uses the caption as it was passed in.
        var label = Caption(row, "Caption", s.Fonts.Bold, 50, Ink, CPersianConverter.ToPersian(caption));
        Place(label.Transform, new Vector2(1, 0.5f), new Vector2(-200, 4), new Vector2(380, 100));
        var coin = Child(row, "Coin").AddComponent<Image>();
        Place(coin.Transform, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        coin.Sprite = s.Art.Get("coin", 90, 90);
        coin.Color = coin.Sprite == null ? Gold : Color.White;
        coin.RaycastTarget = false;
        amount = Caption(row, "Amount", s.Fonts.Bold, 56, Ink);
        Place(amount.Transform, new Vector2(0, 0.5f), new Vector2(220, 4), new Vector2(180, 100));
        return row;
    }

    private static GameObject BuildExit(GameObject canvas, GameServices s, PopUpCanvas popUps, ChallengeScreens screens)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "ChalangeExist", s, new Vector2(860, 700));
        HeaderBand(card, s, "خروج از چالش");
        var text = Paragraph(card, s, "Text", EXIT_TEXT, 52);
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 260));
        var leave = Ui.Button(card, s, "LeaveButton", "خروج", ButtonTint.Red, MenuDialogsBuilder.HalfButton, 52);
        var stay = Ui.Button(card, s, "StayButton", "ادامه", ButtonTint.Orange, MenuDialogsBuilder.HalfButton, 52);
        Grid(new[] { stay.GameObject, leave.GameObject }, 2, MenuDialogsBuilder.HalfButton, MenuDialogsBuilder.ButtonGap, new Vector2(0, -220));
        stay.OnClick += () => popUps.ClosePopUp(card, true);
        // Leaving abandons the run: its stars stay "entered, not finished".
        leave.OnClick += () =>
        {
            // The number comes from the board's current challenge, which is still set at this
            // point; 0 is reported when there is no board or no challenge loaded.
            s.Analytics.ExitChalange(ChalangeWordRegin.instance?.CurrentLevel?.ChalangeNumber ?? 0);
            popUps.ClosePopUp(card, true);
            // Clears the same static flag that WinCheck clears at the end of a run. The value -2
            // that Load gave to StarSet remains, because the real star count is stored only in
            // WinCheck's delayed steps.
            ChalangeGame.Count = false;
            // The panels are exchanged inside the callback, so the player does not see the game
            // panel vanish before the list is there.
            NavigationFlow.BehindBlack(() =>
            {
                screens.Game.GameObject.SetActive(false);
                screens.List.GameObject.SetActive(true);
                screens.List.OpenLastChalange();
            });
        };
        return card;
    }

    private static chalangeUnlocked BuildUnlocked(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject gamePanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "chalangeUnlocked", s, new Vector2(860, 760));
        HeaderBand(card, s, "چالش تازه");
        var star = Child(card, "Star").AddComponent<Image>();
        Place(star.Transform, new Vector2(0.5f), new Vector2(0, 140), new Vector2(180, 180));
        star.Sprite = StarSprite(true);
        star.RaycastTarget = false;
        var info = Caption(card, "Info", s.Fonts.Bold, 56, Ink);
        Place(info.Transform, new Vector2(0.5f), new Vector2(0, -30), new Vector2(760, 100));
        var go = Ui.Button(card, s, "GoButton", "برو به چالش‌ها", ButtonTint.Orange, MenuDialogsBuilder.WideButton, 52);
        Place(go.Transform, new Vector2(0.5f), new Vector2(0, -230), MenuDialogsBuilder.WideButton);
        // No click handler is added to the button here; the component receives the button together
        // with the panels it works with. Its List is assigned afterwards in BuildPopUps.
        return card.AddComponent(new chalangeUnlocked { Info = info, button = go, BackPanel = popUps.BackPanel, Game = gamePanel, sparkle = Spray(card, Gold, 90) });
    }

    private static ChalangeWin BuildWin(GameObject canvas, GameServices s, PopUpCanvas popUps, ChallengeScreens screens)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "ChalangeWin ", s, new Vector2(900, 920));
        HeaderBand(card, s, "پایان چالش");
        var stars = Child(card, "Stars");
        Place(stars.Transform, new Vector2(0.5f), new Vector2(0, 170), new Vector2(600, 200));
        var starObjects = new Image[3];
        // Star 1 is the rightmost, at x = 190, star 2 is in the middle and raised by 30, and star
        // 3 is at -190. The holes stay visible while ChalangeWin hides the gold stars and brings
        // them in one by one.
        for (var k = 0; k < 3; k++)
        {
            var position = new Vector2(190 - k * 190, k == 1 ? 30 : 0);
            var hole = Child(stars, "Hole" + (k + 1)).AddComponent<Image>();
            Place(hole.Transform, new Vector2(0.5f), position, new Vector2(170, 170));
            hole.Sprite = StarSprite(false);
            hole.RaycastTarget = false;
            var star = Child(stars, "Star" + (k + 1)).AddComponent<Image>();
            Place(star.Transform, new Vector2(0.5f), position, new Vector2(170, 170));
            star.Sprite = StarSprite(true);
            star.RaycastTarget = false;
            starObjects[k] = star;
        }
        // The three result texts and the warning below are all placed at the same point. This
        // works because Init first hides the three, then shows either the one for the star count
        // or the warning.
        var texts = REWARD_TEXTS.Select((t, i) =>
        {
            var label = Caption(card, "TextReward" + (i + 1), s.Fonts.Bold, 56, Ink, CPersianConverter.ToPersian(t));
            Place(label.Transform, new Vector2(0.5f), new Vector2(0, 10), new Vector2(800, 90));
            return label.GameObject;
        }).ToArray();
        var outside = Caption(card, "DontGoOutSide", s.Fonts.Bold, 48, Color.FromHex("#c0392b"), CPersianConverter.ToPersian(DONT_GO_OUTSIDE_TEXT));
        Place(outside.Transform, new Vector2(0.5f), new Vector2(0, 10), new Vector2(800, 90));

        var rewardPlate = Child(card, "RewardCoins");
        Place(rewardPlate.Transform, new Vector2(0.5f), new Vector2(0, -125), new Vector2(420, 140));
        var rewardBack = rewardPlate.AddComponent<Image>();
        rewardBack.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        rewardBack.Type = ImageType.Sliced;
        rewardBack.Color = new Color(0.96f, 0.6f, 0.24f, 0.25f);
        rewardBack.RaycastTarget = false;
        // The result hides this plate through the group's alpha, while the text for the one-star
        // case is switched on and off as an object. Both occupy the same area, and ChalangeWin
        // shows the plate for two or three stars and the text for one.
        var rewardGroup = rewardPlate.AddComponent<CanvasGroup>();
        var reward = CoinAmount(rewardPlate, s, "Coin", "Reward", out _);
        var haventReward = Paragraph(card, s, "HaventReward", "با یک ستاره جایزه‌ای نیست؛ با دیدن یک ویدیو ورودی‌ات را پس بگیر.", 46);
        Place(haventReward.Transform, new Vector2(0.5f), new Vector2(0, -130), new Vector2(760, 160));

        var take = Ui.Button(card, s, "Rewad", "بگیر", ButtonTint.Orange, MenuDialogsBuilder.HalfButton, 56);
        var video = Ui.Button(card, s, "ShowAdButton", "", ButtonTint.Plum, MenuDialogsBuilder.HalfButton, 40);
        // The button is created with an empty caption, and Init writes the video offer into this
        // label for the star count reached.
        var videoCaption = CaptionOf(video);
        var close = Ui.Button(card, s, "bilakh", "بی‌خیال", ButtonTint.Teal, MenuDialogsBuilder.HalfButton, 52);
        Grid(new[] { take.GameObject, video.GameObject }, 2, MenuDialogsBuilder.HalfButton, MenuDialogsBuilder.ButtonGap, new Vector2(0, -320));
        // Placed by hand in the same row as the other two rather than in their grid. It never
        // appears together with the take button: a one-star result hides that one, and a better
        // result hides this one.
        Place(close.Transform, new Vector2(0.5f), new Vector2(185, -320), MenuDialogsBuilder.HalfButton);
        // Init hides the cross, and only the one-star result shows it again, in the same step that
        // allows closing. With two or three stars the player leaves through the reward or the
        // video.
        var backPanelButton = MenuDialogsBuilder.CloseCross(card, s, popUps, "BackPanelButtton");
        // A steady sparkle of 6 particles a second, separate from the emitter used for the reward
        // burst. It is off here because ChalangeWin starts it in OnEnable and stops it in
        // OnDisable.
        var sparkle = Spray(card, Gold, 90);
        sparkle.Emitting = false;
        sparkle.RatePerSecond = 6;

        // The references must be set before the component is attached, since its Awake subscribes
        // to the three buttons and would fail on a null one. Star 1 is passed as an object because
        // it is only switched on, while stars 2 and 3 are passed as images because they fade in.
        var win = card.AddComponent(new ChalangeWin
        {
            Star1 = starObjects[0].GameObject, images = new[] { starObjects[1], starObjects[2] }, TextReward = texts,
            DontGoOutSide = outside.GameObject, RewardCoinsCanvasGroup = rewardGroup, Reward = reward, Rewad = take,
            HaventReward = haventReward.GameObject, _showAdButton = video, _adContext = videoCaption, bilakh = close,
            BackPanelButtton = backPanelButton.GameObject, magiaclParticle = Spray(card, Gold, 90), particleManager = sparkle,
            BackPanel = popUps.BackPanel, ChalangeGame = screens.Game.GameObject, ChalnagePanel = screens.List.GameObject, List = screens.List,
        });
        backPanelButton.OnClick += win.BTM; // the cross closes a one-star result as the back key does
        return win;
    }

    /// <summary>
    /// Makes a centred text that wraps within the size its caller gives it. The text is handed over
    /// unshaped, so callers must not convert it first as they do for Caption.
    /// </summary>
    private static RTL Paragraph(GameObject parent, GameServices s, string name, string text, float size)
    {
        var label = Child(parent, name).AddComponent<RTL>();
        label.Font = s.Fonts.Bold;
        label.FontSize = size;
        label.LineSpacing = 1.2f;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WrapMode = TextWrapMode.Wrap;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>A gold star, or the dark hole it sits in.</summary>
    public static Sprite StarSprite(bool filled) => filled ? FilledStar : HoleStar;

    /// <summary>
    /// The two star sprites are made once, when the class is initialised, and shared by the header,
    /// the list buttons and the popups. Changing either one changes all those places.
    /// </summary>
    private static readonly Sprite FilledStar = Star("#f7c948", "#b8741a", "star");
    private static readonly Sprite HoleStar = Star("#5a3244", "#3a1626", "star-hole");

    /// <summary>
    /// The path lists ten points that alternate between outer tips and inner corners. The tips keep
    /// at least 5 units from the edge of the 64 unit box, so the 4 wide stroke, 2 units to each
    /// side, is not cut off.
    /// </summary>
    private static Sprite Star(string fill, string stroke, string name) => new(Art.SvgArt.FromText(
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        $"<path d='M32 5 L40 23 L59 24 L44 37 L49 57 L32 46 L15 57 L20 37 L5 24 L24 23 Z' fill='{fill}' stroke='{stroke}' stroke-width='4' stroke-linejoin='round'/></svg>",
        96, 96, name), name: name);

    /// <summary>
    /// The tip is at x = 44 for a right arrow and at x = 20 for a left one. A new sprite is made on
    /// each call, unlike the shared stars, since the colour can vary.
    /// </summary>
    private static Sprite Arrow(bool right, string colour = "#ffffff") => new(Art.SvgArt.FromText(
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        (right ? "<path d='M24 14 L44 32 L24 50' " : "<path d='M40 14 L20 32 L40 50' ") +
        $"fill='none' stroke='{colour}' stroke-width='10' stroke-linecap='round' stroke-linejoin='round'/></svg>", 72, 72, right ? "arrow-right" : "arrow-left"),
        name: right ? "arrow-right" : "arrow-left");

    /// <summary>
    /// Makes an emitter that stays idle until its owner calls Burst or turns Emitting on. At 120 to
    /// 320 units a second for 0.8 seconds, a particle covers roughly 96 to 256 units. It fades to
    /// the same colour with zero alpha, so the hue does not shift on the way.
    /// </summary>
    private static ParticleEmitter Spray(GameObject parent, Color colour, float angle)
    {
        var obj = Child(parent, "Spray");
        obj.Transform.Stretch();
        var e = obj.AddComponent<ParticleEmitter>();
        e.Sprite = Art.SoftDot.Sprite;
        e.Emitting = false;
        e.Lifetime = 0.8f;
        e.Angle = angle;
        e.Spread = 60;
        e.StartSpeedMin = 120;
        e.StartSpeedMax = 320;
        e.StartSize = 26;
        e.EndSize = 6;
        e.StartColor = colour;
        e.EndColor = colour.WithAlpha(0);
        return e;
    }
}
