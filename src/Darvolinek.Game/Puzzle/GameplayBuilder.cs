/*
 * Assembles the gameplay screen in code under a given canvas and returns its panel and main
 * components as one Gameplay record. Build makes the panel and its GamePlayPanle first, then runs
 * a helper per region; each helper creates objects and stores the references in the screen or the
 * board that will drive them. The order matters: later helpers look up earlier objects by name or
 * sibling position, and BuildSceneView regroups what was made before it under a Controls object,
 * the path by which the portrait is then found. Rows and cells are left as factory delegates on
 * the board, holding the sprites Build has already fetched. The last step joins the events of the
 * controller, the word preview and the meter to the screen's methods.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// Builds the gameplay screen: background, header, the board with its four row containers, the wheel, the touch
/// shield and the message shown when a level cannot be read; and the templates of rows and cells.
/// </summary>
public static class GameplayBuilder
{
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Ui.Ink;

    /// <summary>Board units are scaled by this into canvas units: the row rules are written for a board 860 wide.</summary>
    public const float BoardScale = 1.25f;

    /// <summary>
    /// The services in s must be ready before the call: sprites and fonts are read at once, while
    /// closures keep s for later picture loads, analytics and reward games. A null sprite does not
    /// stop the build, since the images that check for it fall back to a flat colour. The tree is
    /// only passed on to the MainController.
    /// </summary>
    public static Gameplay Build(GameObject canvas, GameServices s, IReadOnlyList<charecters> tree)
    {
        var panel = new GameObject("GamePanel", canvas);
        panel.Transform.Stretch();

        // The scene in two pictures, the sky and far land behind the board over the near ground behind the wheel.
        // Until a level names its character's pair, both show the matching part of the one shared background.
        var shared = s.Art.Get("background", 1080, 1920);
        // Anchors count from the bottom of the screen but picture bands count from the top, hence
        // the crossed shares. With BottomShare 0.40 the sky covers screen heights 0.40 to 1 and
        // shows the picture's top 60 percent; the ground covers 0 to 0.40 and shows the rest, so
        // the two meet without a seam.
        var sky = Scenery(panel, "WordsBoardBack", new Vector2(0, BottomShare), Vector2.One, shared, 0, 1 - BottomShare);
        var ground = Scenery(panel, "GameBottomBack", Vector2.Zero, new Vector2(1, BottomShare), shared, 1 - BottomShare, 1);

        var screen = panel.AddComponent<GamePlayPanle>();
        screen._wordsBoard = sky;
        screen._gameBottomBack = ground;
        // Replaces the default loader, which returns null for every name. Refresh loads the
        // character's pictures through this, so it has to be set before the first level is shown.
        screen.LoadArt = (name, width, height) => s.Art.Get(name, width, height);
        BuildHeader(panel, s, screen);

        // The board: a soft card in the upper half, the rows inside at board scale.
        var boardArea = Child(panel, "Board");
        boardArea.Transform.SetAnchors(new Vector2(0.03f, 0.47f), new Vector2(0.97f, 0.895f));
        // The anchors alone give the size here, 94 percent of the panel's width and 42.5 percent
        // of its height; any other SizeDelta would be added on top of that.
        boardArea.Transform.SizeDelta = Vector2.Zero;
        var card = boardArea.AddComponent<Image>();
        card.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        card.Type = ImageType.Sliced;
        card.Color = new Color(1, 1, 1, 0.18f);
        card.RaycastTarget = false;
        var group = boardArea.AddComponent<CanvasGroup>();
        var scaled = Child(boardArea, "Rows");
        // Dividing by the scale and then scaling up cancels out: the rows are laid out in 1000 /
        // 1.25 = 800 by 800 / 1.25 = 640 board units and appear as 1000 by 800 canvas units.
        // Changing BoardScale therefore changes how much fits, not how large the area looks.
        scaled.Transform.SizeDelta = new Vector2(1000 / BoardScale, 800 / BoardScale);
        scaled.Transform.LocalScale = new Vector2(BoardScale);

        var board = panel.AddComponent<WordRegion>();
        board.RegionGroup = group;
        board._rectTransform = Enumerable.Range(0, 4).Select(i => Container(scaled, i)).ToArray();
        // Entry i belongs to container i, and its height repeats the row height set in Container
        // (110, 84, 72, 55). Change both lists together, or the cells will no longer match their
        // rows.
        board.LayoutsSize = new[] { new Vector2(110, 110), new Vector2(84, 84), new Vector2(72, 72), new Vector2(55, 55) };
        var empty = s.Art.Get("cell-empty", 120, 120);
        var filled = s.Art.Get("cell-filled", 120, 120);
        var key = s.Art.Get("cell-key", 120, 120);
        // The three sprites are fetched once above and captured, so the rows made later share them
        // instead of asking for the art each time.
        board.LineTemplate = container => MakeRow(container, board, empty, filled, key, s);
        board.complimentAnimation = BuildCompliment(boardArea, s);
        // Null means the character has no cell picture of its own, so whoever calls this has to
        // accept null and keep the usual sprite.
        board.CellSpriteOf = c => string.IsNullOrEmpty(c.CustomCellSprite) ? null : s.Art.Get(c.CustomCellSprite, 120, 120);

        var wheel = WheelBuilder.Build(panel, s);
        BuildLanterns(panel, s, screen, board);
        BuildVaze(panel, s, screen);
        // Needs the finished wheel, because the button's click is bound to the wheel's Pan.
        board.ShuffleUnLock = ShuffleButton(panel, s, wheel);
        board.ZoduvereButton = ZoduvereButton(panel, s);

        // Has to be added before the meter events are joined below, where GetComponent is taken as
        // never null.
        panel.AddComponent<ExtraWord>();

        // A clear image draws nothing but still takes touches, as its raycast target is left
        // alone. Being a later child than the board, wheel and buttons, it lies over them when the
        // board switches it on.
        var shield = Child(panel, "TouchShield");
        shield.Transform.Stretch();
        shield.AddComponent<Image>().Color = Color.Clear;
        shield.SetActive(false);
        board.TouchShield = shield;

        BuildErrorPanel(panel, s, screen);
        // Runs after the other builders because it moves the panel's existing children into the
        // group that the scene view hides. An object added to the panel after this call would stay
        // visible over the scene.
        BuildSceneView(panel, s, screen, board);

        var main = panel.AddComponent<MainController>();
        // The header's portrait follows the character whose level is played.
        var avatar = panel.Find("Controls/Header/Avatar/Figure")!.GetComponent<Image>()!;
        // One slot is kept across level starts, so each new portrait passes through the same slot
        // as the one before it and can take its place.
        var avatarSlot = new Art.PictureSlot();
        main.LevelStarted += level =>
        {
            // Portrait files count from 1 while character ids count from 0, so id 0 loads
            // portrait-1. When no picture comes back the previous sprite stays; if there has never
            // been one, the image is made clear so that no plain block shows on the plate.
            avatar.Sprite = avatarSlot.Show(s.Art.Get($"characters/portrait-{level.charecterID + 1}", 96, 128)) ?? avatar.Sprite;
            avatar.Color = avatar.Sprite == null ? Color.Clear : Color.White;
        };
        main.GamePanel = panel;
        main.Charecters = tree;
        // The screen hears what the board, the preview and the meter tell.
        wheel.TextPreview.OnExtraWord += screen.SetVazeColor;
        main.LevelFailedToLoad += screen.ShowLevelError;
        // An extra word goes from the preview to SetVazeColor, which passes it to this meter 0.8
        // seconds later. The meter's events then come back to the screen: Changed refreshes the
        // counters, and MeterFull also starts the glow.
        var meter = panel.GetComponent<ExtraWord>()!;
        meter.MeterFull += screen.OnMeterFull;
        meter.Changed += screen.UpdateUI;
        return new Gameplay(panel, main, board, wheel, screen);
    }

    /// <summary>The share of the screen's height, from the bottom, that the picture behind the wheel covers.</summary>
    public const float BottomShare = 0.40f;

    // A stretched picture between the two anchors, showing the band of the fallback picture between the two
    // shares of its height (measured from its top) until a character's own picture replaces it.
    private static Image Scenery(GameObject panel, string name, Vector2 anchorMin, Vector2 anchorMax, Sprite? fallback, float fromTop, float toTop)
    {
        var obj = Child(panel, name);
        obj.Transform.SetAnchors(anchorMin, anchorMax);
        obj.Transform.SizeDelta = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        // The band is cut in the picture's own pixels, measured down from its top. For a picture
        // 1920 high and shares 0.6 to 1, the cut starts at 1152 and is 768 high. The texture
        // itself is shared, not copied.
        image.Sprite = fallback == null ? null : new Sprite(fallback.Texture,
            new RectF(0, fallback.Height * fromTop, fallback.Width, fallback.Height * (toTop - fromTop)), name: fallback.Name);
        // A flat colour stands in when there is no picture. It would tint a sprite set later,
        // which is why SetBottomBackgrounds puts the colour back to white along with the sprite.
        image.Color = fallback == null ? Color.FromHex("#8a3b52") : Color.White;
        image.RaycastTarget = false;
        return image;
    }

    // Everything but the two scene pictures goes into one group that the scene view fades away; a shade over the
    // scene and one over the whole screen cover the switch; an eye in the header opens the view, a button at the
    // bottom closes it.
    private static void BuildSceneView(GameObject panel, GameServices s, GamePlayPanle screen, WordRegion board)
    {
        var controls = Child(panel, "Controls");
        controls.Transform.Stretch();
        // Loops over a copy, because SetParent takes children out of the very list being walked.
        // The group itself and the two scene pictures are skipped; the header, board, wheel,
        // buttons, shield and error message all move in and keep their order.
        foreach (var child in panel.Transform.Children.ToArray())
        {
            var o = child.GameObject;
            if (o == controls || o.Name is "WordsBoardBack" or "GameBottomBack") continue;
            child.SetParent(controls.Transform);
        }
        // The two scene pictures hold places 0 and 1, so the controls come directly after them and
        // draw over both.
        controls.Transform.SetSiblingIndex(2);
        screen.Gamecanvas = controls.AddComponent<CanvasGroup>();
        // Helps and Gamecanvas are the same object. The scene view hides it through the group's
        // alpha and never deactivates it, so the SetActive(true) on closing changes nothing unless
        // something else has switched the object off.
        screen.Helps = controls;

        var sceneShade = Child(panel, "BackGroundBlackPanel");
        sceneShade.Transform.Stretch();
        // Taking place 2 pushes the controls to 3. The shade then darkens the scene pictures but
        // lies under the controls and the closing button, which can be used while the shade is
        // still lifting.
        sceneShade.Transform.SetSiblingIndex(2);
        var sceneShadeImage = sceneShade.AddComponent<Image>();
        sceneShadeImage.Color = Color.Black.WithAlpha(0);
        sceneShadeImage.RaycastTarget = false;
        sceneShade.SetActive(false);
        screen.BackGroundBlackPanel = sceneShadeImage;

        var close = Child(panel, "CloseSceneView");
        close.Transform.SetAnchors(new Vector2(0.5f, 0.08f), new Vector2(0.5f, 0.08f));
        close.Transform.SizeDelta = new Vector2(420, 130);
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14));
        closeImage.Type = ImageType.Sliced;
        closeImage.Color = closeImage.Sprite == null ? Color.FromHex("#f59b3c") : Color.White;
        var closeButton = close.AddComponent<Button>();
        closeButton.PressScale = 0.94f;
        // Starts inactive and not interactable, with no click handler. ShowBackGround switches all
        // three on once the screen is black, and HideBackGround undoes them, so a handler added
        // here as well would run next to that one.
        closeButton.Interactable = false;
        var caption = Caption(close, "Caption", s.Fonts.Bold, 52, Color.White, CPersianConverter.ToPersian("بازگشت به بازی"));
        caption.Transform.Stretch();
        caption.Transform.AnchoredPosition = new Vector2(0, 6);
        close.SetActive(false);
        // With one inactive button in the list, ShowBackGround finds no visible one and takes its
        // fallback, the first entry, which is this button.
        screen.BackGroundButton.Add(closeButton);

        // Made last, so it covers the controls, the scene shade and the closing button alike.
        // Unlike the scene shade it keeps its raycast target, so touches do not reach the buttons
        // while the view switches. Alpha 0 lets the first fade to black start from transparent.
        var shade = Child(panel, "GameBlackPanel");
        shade.Transform.Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = Color.Black.WithAlpha(0);
        shade.SetActive(false);
        screen.GameBlackPanel = shadeImage;

        // The header is looked up under the controls because the loop above has already moved it
        // there. As part of that group, the eye disappears with the rest while the scene is shown.
        var eye = Child(controls.Find("Header")!, "SceneViewButton");
        eye.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        eye.Transform.Pivot = new Vector2(1, 0.5f);
        eye.Transform.AnchoredPosition = new Vector2(-36, 8);
        eye.Transform.SizeDelta = new Vector2(96, 96);
        var eyeImage = eye.AddComponent<Image>();
        eyeImage.Sprite = s.Art.Get("eye", 96, 96);
        eyeImage.Color = eyeImage.Sprite == null ? Cream : Color.White;
        var eyeButton = eye.AddComponent<Button>();
        eyeButton.PressScale = 0.9f;
        eyeButton.OnClick += screen.ShowBackGround;
        // The board gets a function rather than a value, so it reads the state at the moment it
        // asks and not the false of build time.
        board.BackGroundIsOpen = () => screen.BackGroundIsOpen;
    }

    /// <summary>
    /// The header spans the panel's width at its top edge, and the pivot at the top makes its 170
    /// units hang downwards. The names Header, Avatar and Figure are a path that Build and
    /// BuildSceneView look up, so renaming one of them breaks the build.
    /// </summary>
    private static void BuildHeader(GameObject panel, GameServices s, GamePlayPanle screen)
    {
        var header = Child(panel, "Header");
        header.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Transform.Pivot = new Vector2(0.5f, 1);
        header.Transform.SizeDelta = new Vector2(0, 170);
        var bar = header.AddComponent<Image>();
        bar.Color = new Color(0.16f, 0.06f, 0.13f, 0.45f);
        bar.RaycastTarget = false;
        screen.LevelLabel = Caption(header, "LevelLabel", s.Fonts.Bold, 66, Cream);
        screen.LevelLabel.Transform.Stretch();
        screen.LevelLabel.Transform.AnchoredPosition = new Vector2(0, 18);
        // The character on a round cream plate between the level's title and the menu (the coins are on the left).
        var plate = Child(header, "Avatar");
        Place(plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(212, 8), new Vector2(112, 112));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = s.Art.Get("round-button", 112, 112);
        plateImage.Color = plateImage.Sprite == null ? Color.Clear : Color.FromHex("#fff4e0");
        plateImage.RaycastTarget = false;
        // Clear until the first LevelStarted gives it a sprite; an image without one would show as
        // a plain rectangle on the plate.
        var figure = Child(plate, "Figure").AddComponent<Image>();
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        figure.Color = Color.Clear;
        Place(figure.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(84, 112));
        screen.CharacterLabel = Caption(header, "CharacterLabel", s.Fonts.Regular, 36, Cream.WithAlpha(0.75f));
        screen.CharacterLabel.Transform.Stretch();
        screen.CharacterLabel.Transform.AnchoredPosition = new Vector2(0, -48);

        // Coins at the top left, as a pill with the coin on its right (read from the right: coin, then count).
        var pill = Child(header, "Coins");
        pill.Transform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        pill.Transform.Pivot = new Vector2(0, 0.5f);
        pill.Transform.AnchoredPosition = new Vector2(86, 8);
        pill.Transform.SizeDelta = new Vector2(250, 84);
        var pillImage = pill.AddComponent<Image>();
        pillImage.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        pillImage.Type = ImageType.Sliced;
        pillImage.Color = new Color(1, 1, 1, 0.9f);
        pillImage.RaycastTarget = false;
        var coin = Child(pill, "Icon");
        coin.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        coin.Transform.SizeDelta = new Vector2(96, 96);
        coin.Transform.AnchoredPosition = new Vector2(-10, 0);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = s.Art.Get("coin", 100, 100);
        coinImage.Color = coinImage.Sprite == null ? Color.FromHex("#f7c948") : Color.White;
        coinImage.RaycastTarget = false;
        screen.InceaseCoinParticle = CoinSpray(pill, s, up: true);
        screen.DecreaseCoinParticle = CoinSpray(pill, s, up: false);
        // Makes a new coin at each call and keeps no reference to it. AdOneCoin owns the result:
        // it lifts the coin 120 units, fades it and destroys it after 0.65 seconds.
        screen.coinPArticlePrePabe = () =>
        {
            var one = Child(pill, "OneCoin");
            one.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            one.Transform.SizeDelta = new Vector2(64, 64);
            one.Transform.AnchoredPosition = new Vector2(-10, 0);
            var image = one.AddComponent<Image>();
            image.Sprite = s.Art.Get("coin", 100, 100);
            image.RaycastTarget = false;
            return one;
        };
        screen.CoinText = Caption(pill, "Count", s.Fonts.Bold, 50, Ink);
        screen.CoinText.Transform.Stretch();
        // Leaves 250 - 80 = 170 units for the number; the shift to the left below keeps it clear
        // of the coin at the pill's right end.
        screen.CoinText.Transform.SizeDelta = new Vector2(-80, 0);
        screen.CoinText.Transform.AnchoredPosition = new Vector2(-34, 4);

        // The plus at the pill's left end opens the shop; the friend-help button hangs below the header's right end.
        screen.ShopButton = IconButton(pill, s, "ShopButton", "plus", new Vector2(0, 0.5f), new Vector2(-10, 0), 76);
        screen.ShopButton.OnClick += screen.OpenShopForce;
        screen.helpButton = IconButton(header, s, "HeaderHelpButton", "friend-help", new Vector2(1, 0), new Vector2(-84, -64), 100);
        screen.helpButton.OnClick += screen.HelpButtonClicked;
        screen.helpButton.GameObject.SetActive(false);
    }

    /// <summary>
    /// The one size sets both the square on screen and the resolution asked of the art, with any
    /// fraction cut off for the latter. A missing icon leaves a cream square that can still be
    /// pressed.
    /// </summary>
    private static Button IconButton(GameObject parent, GameServices s, string name, string art, Vector2 anchor, Vector2 position, float size)
    {
        var obj = Child(parent, name);
        Place(obj.Transform, anchor, position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get(art, (int)size, (int)size);
        image.Color = image.Sprite == null ? Cream : Color.White;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.9f;
        return button;
    }

    // Small coins thrown up from the balance (coins arriving) or dropping from it (coins spent).
    private static ParticleEmitter CoinSpray(GameObject pill, GameServices s, bool up)
    {
        var obj = Child(pill, up ? "InceaseCoinParticle" : "DecreaseCoinParticle");
        obj.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        obj.Transform.AnchoredPosition = new Vector2(-10, 0);
        var e = obj.AddComponent<ParticleEmitter>();
        e.Sprite = s.Art.Get("coin", 100, 100) ?? Art.SoftDot.Sprite;
        // Nothing comes out by itself. The screen calls Burst: 14 coins when some are spent, and
        // for arrivals 6 plus a fifth of the amount, at most 24, so 50 coins give 16.
        e.RatePerSecond = 0;
        e.Lifetime = 0.8f;
        e.StartSpeedMin = 150;
        e.StartSpeedMax = 320;
        e.Angle = up ? 90 : -90;
        e.Spread = 70;
        // Thrown coins need the stronger pull to turn back within their 0.8 seconds: one going
        // straight up at 320 slows to a stop after 320 / 700, about 0.46 seconds, some 73 units
        // up. Spent coins already head down, so a weaker pull is enough.
        e.Gravity = new Vector2(0, up ? -700 : -300);
        e.StartSize = 34;
        e.EndSize = 18;
        e.StartColor = Color.White;
        e.EndColor = Color.White.WithAlpha(0);
        return e;
    }

    /// <summary>The two lanterns beside the wheel, each with its count (or price) on a badge and a padlock
    /// over it until it unlocks; the shuffle button in the wheel's middle.</summary>
    private static void BuildLanterns(GameObject panel, GameServices s, GamePlayPanle screen, WordRegion board)
    {
        var first = Lantern(panel, s, "FirstHint", "lantern-yellow", new Vector2(0.89f, 0.13f));
        var second = Lantern(panel, s, "SecondHint", "lantern-blue", new Vector2(0.11f, 0.13f));
        screen.Help1conterText = first.Count;
        screen.Help2conterText = second.Count;
        screen.Help1Price = first.Price;
        screen.Help2Price = second.Price;
        screen._yLanternCostLable = first.PriceLabel;
        screen._bLanternCostLable = second.PriceLabel;
        first.Button.OnClick += board.HintClick;
        second.Button.OnClick += board.Hint2Click;
        // The real lantern and the padlock laid over it go to the board as a pair, so that it can
        // show one state or the other.
        board.Hint1UnLock = first.Button.GameObject;
        board.Hint2UnLock = second.Button.GameObject;
        // Padlock copies the lantern's name, anchors and size, so the lantern must be finished
        // first. Moving a lantern later would leave its padlock behind.
        board.Hint1Lock = Padlock(panel, s, first.Button.GameObject);
        board.Hint2Lock = Padlock(panel, s, second.Button.GameObject);
        board.hint1ParticleSystem = Glow(first.Button.GameObject, Color.FromHex("#ffd24d"));
        board.hint2ParticleSystem = Glow(second.Button.GameObject, Color.FromHex("#63b6ff"));
        board.hint1Animation = Nudge(first.Button.GameObject);
        board.hint2Animation = Nudge(second.Button.GameObject);
    }

    // The lantern bobs and swells three times to say "I can help".
    private static Animation Nudge(GameObject lantern)
    {
        var animation = lantern.AddComponent<Animation>();
        // The nudge waits for a Play call instead of running whenever the lantern appears. Both
        // tracks end at rest, scale 1 and angle 0, so the lantern is not left swollen or tilted.
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip(WordRegion.HINT_NUDGE_CLIP)
            .AddScale("", (0f, 1f), (0.2f, 1.18f), (0.4f, 1f), (0.6f, 1.18f), (0.8f, 1f), (1f, 1.18f), (1.2f, 1f))
            .AddRotation("", (0f, 0f), (0.1f, 8f), (0.3f, -8f), (0.5f, 6f), (0.7f, -6f), (0.9f, 3f), (1.2f, 0f)));
        return animation;
    }

    // A word of praise over the middle of the board, hidden until a compliment is due.
    private static Compliment BuildCompliment(GameObject boardArea, GameServices s)
    {
        var obj = Child(boardArea, "Compliment");
        obj.Transform.Stretch();
        var group = obj.AddComponent<CanvasGroup>();
        // The praise stretches over the whole board, so it must let touches through to what lies
        // beneath.
        group.BlocksRaycasts = false;
        var text = Caption(obj, "Text", s.Fonts.Bold, 150, Color.FromHex("#ffd24d"));
        text.Transform.Stretch();
        text.Outline = Color.FromHex("#6b2a12");
        text.RaycastTarget = false;
        // Only the text is hidden. The object carrying the Compliment component stays active, so
        // the component is not disabled along with its text.
        text.GameObject.SetActive(false);
        var compliment = obj.AddComponent<Compliment>();
        compliment.Text = text;
        compliment.Group = group;
        return compliment;
    }

    /// <summary>
    /// The end colour is the same colour at alpha 0, so the dots fade out without changing hue.
    /// They shrink from 30 to 4 over 0.8 seconds.
    /// </summary>
    private static ParticleEmitter Glow(GameObject lantern, Color colour) =>
        Sparkle(lantern, "Glow", 0.8f, 80, 220, 30, 4, colour, colour.WithAlpha(0));

    /// <summary>A burst-only emitter of soft dots flying out in every direction, fading from one colour to another.</summary>
    private static ParticleEmitter Sparkle(GameObject parent, string name, float lifetime, float speedMin, float speedMax,
        float size, float endSize, Color start, Color end)
    {
        var e = new GameObject(name, parent).AddComponent<ParticleEmitter>();
        e.Sprite = Art.SoftDot.Sprite;
        e.RatePerSecond = 0;
        e.Lifetime = lifetime;
        e.StartSpeedMin = speedMin;
        e.StartSpeedMax = speedMax;
        e.Spread = 360;
        e.StartSize = size;
        e.EndSize = endSize;
        e.StartColor = start;
        e.EndColor = end;
        return e;
    }

    // A dimmed lantern with a padlock, laid over the real one while it is locked; it takes the touches.
    private static GameObject Padlock(GameObject panel, GameServices s, GameObject lantern)
    {
        // The image keeps its raycast target, so it catches presses meant for the lantern below,
        // whose click handler is connected from the start.
        var obj = Child(panel, lantern.Name + "Lock");
        obj.Transform.SetAnchors(lantern.Transform.AnchorMin, lantern.Transform.AnchorMax);
        obj.Transform.SizeDelta = lantern.Transform.SizeDelta;
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("padlock", 150, 180);
        image.Color = image.Sprite == null ? new Color(0.2f, 0.1f, 0.15f, 0.8f) : Color.White;
        return obj;
    }

    private sealed record LanternParts(Button Button, Label Count, GameObject Price, Label PriceLabel);

    /// <summary>
    /// Price and badge are both created visible, and UpdateUI then leaves just one of them: with no
    /// free uses the price shows, with 2 the badge shows the number 2. The click handler is added
    /// by BuildLanterns, which knows which hint the lantern gives.
    /// </summary>
    private static LanternParts Lantern(GameObject panel, GameServices s, string name, string art, Vector2 anchor)
    {
        var obj = Child(panel, name);
        obj.Transform.SetAnchors(anchor, anchor);
        obj.Transform.SizeDelta = new Vector2(150, 180);
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get(art, 150, 180);
        image.Color = image.Sprite == null ? Color.FromHex("#ffd24d") : Color.White;
        obj.AddComponent<Button>().PressScale = 0.93f;
        // The price under the lantern: a cream badge with the coin on its right.
        var price = Child(obj, "Price");
        price.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        price.Transform.SizeDelta = new Vector2(130, 58);
        price.Transform.AnchoredPosition = new Vector2(0, -20);
        var priceImage = price.AddComponent<Image>();
        priceImage.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        priceImage.Type = ImageType.Sliced;
        priceImage.Color = new Color(1, 1, 1, 0.95f);
        priceImage.RaycastTarget = false;
        var priceLabel = Caption(price, "Label", s.Fonts.Bold, 38, Ink);
        priceLabel.Transform.Stretch();
        priceLabel.Transform.SizeDelta = new Vector2(-44, 0);
        priceLabel.Transform.AnchoredPosition = new Vector2(-18, 3);
        var coin = Child(price, "Coin");
        coin.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        coin.Transform.SizeDelta = new Vector2(46, 46);
        coin.Transform.AnchoredPosition = new Vector2(-28, 0);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = s.Art.Get("coin", 100, 100);
        coinImage.RaycastTarget = false;

        // Free uses: a round counter on the lantern's shoulder, hidden at none.
        var badge = Child(obj, "Badge");
        badge.Transform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        badge.Transform.SizeDelta = new Vector2(62, 62);
        badge.Transform.AnchoredPosition = new Vector2(-14, -22);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Art.SoftDot.Sprite;
        badgeImage.Color = Color.FromHex("#e5484d");
        badgeImage.RaycastTarget = false;
        // The count sits on the badge object itself, so hiding the count hides the badge.
        var label = badge.AddComponent<Label>();
        label.Font = s.Fonts.Bold;
        label.FontSize = 38;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        // A count too wide for the 62-unit badge runs over its edge rather than breaking into two
        // lines.
        label.WrapMode = TextWrapMode.Overflow;
        label.RaycastTarget = false;
        return new LanternParts(obj.GetComponent<Button>()!, label, price, priceLabel);
    }

    // The Vaze button: a vase that fills with extra words, its meter beneath, a glow while it is full.
    private static void BuildVaze(GameObject panel, GameServices s, GamePlayPanle screen)
    {
        var obj = Child(panel, "VazeButton");
        obj.Transform.SetAnchors(new Vector2(0.11f, 0.31f), new Vector2(0.11f, 0.31f));
        obj.Transform.SizeDelta = new Vector2(140, 150);
        var under = Child(obj, "UnderBlink");
        under.Transform.Stretch();
        // Added to the stretched size of the 140 by 150 button, this makes a glow of 220 by 230
        // that reaches 40 units past the vase on each side. Created before the vase picture, it
        // lies behind it.
        under.Transform.SizeDelta = new Vector2(80, 80);
        var underImage = under.AddComponent<Image>();
        underImage.Sprite = Art.SoftDot.Sprite;
        underImage.Color = Color.FromHex("#ffe08a").WithAlpha(0.7f);
        underImage.RaycastTarget = false;
        under.SetActive(false);
        var image = Child(obj, "Image").AddComponent<Image>();
        image.Transform.Stretch();
        // UpdateUI chooses between these two: at 4 of 5 words it shows VazeLuck, at 5 of 5
        // VazeUnLuck. It also replaces the sprite given to the image below.
        screen.VazeLuck = s.Art.Get("vaze", 140, 150);
        screen.VazeUnLuck = s.Art.Get("vaze-full", 140, 150);
        image.Sprite = screen.VazeLuck;
        image.RaycastTarget = false;
        var blink = Child(obj, "Blink").AddComponent<Image>();
        blink.Transform.Stretch();
        blink.Transform.SizeDelta = new Vector2(30, 30);
        blink.Sprite = Art.SoftDot.Sprite;
        blink.RaycastTarget = false;
        var pulse = blink.GameObject.AddComponent<Animation>();
        pulse.AddClip(new AnimationClip("VazeBlink", 1.2f, loop: true).AddScale("", (0f, 1f), (0.6f, 1.15f), (1.2f, 1f)));
        // VazeBlicnk calls Play without a name, so the clip must also be set as the default. It
        // begins and ends at scale 1, so the loop repeats without a jump.
        pulse.Clip = pulse["VazeBlink"];
        blink.GameObject.SetActive(false);
        // The pictures inside the button ignore touches, so this invisible image gives the whole
        // 140 by 150 area something to press.
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.92f;
        button.OnClick += () =>
        {
            s.Analytics.OnVazeClicked();
            s.RewardGames.OpenVaze();
        };
        var meter = Caption(obj, "Meter", s.Fonts.Bold, 40, Cream);
        meter.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        meter.Transform.SizeDelta = new Vector2(160, 60);
        meter.Transform.AnchoredPosition = new Vector2(0, -22);
        screen.VazeButton = button;
        screen.VazeImage = image;
        screen.VazeText = meter;
        screen._vazeBlink = blink;
        screen._vazeUnderBlink = under;
    }

    // Turns up on the board's corner when the player has gone a while without a new word.
    private static GameObject ZoduvereButton(GameObject panel, GameServices s)
    {
        var obj = Child(panel, "ZoduvereButton");
        obj.Transform.SetAnchors(new Vector2(0.88f, 0.86f), new Vector2(0.88f, 0.86f));
        obj.Transform.SizeDelta = new Vector2(150, 150);
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("zoduvere/button", 150, 150);
        image.Color = image.Sprite == null ? Color.FromHex("#f7c948") : Color.White;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.9f;
        var popIn = obj.AddComponent<Animation>(); // each appearance springs in
        // Overshoots to 1.15 and settles at exactly 1, the size the button then keeps while it
        // stays on screen.
        popIn.Clip = new AnimationClip("ZoduvereButtonIn").AddScale("", (0f, 0.2f), (0.22f, 1.15f), (0.36f, 1f));
        // The button stays while the wheel is open: only a finished game takes it away, so a player who
        // closes the wheel unspun can come back to it.
        button.OnClick += () => s.RewardGames.OpenZoduvere();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Placed against the panel, not the wheel, so moving the wheel means moving this anchor too.
    /// The handler is bound to the Pan the wheel has now; a Pan assigned later would not receive
    /// the clicks.
    /// </summary>
    private static Button ShuffleButton(GameObject panel, GameServices s, Wheel wheel)
    {
        var obj = Child(panel, "Shuffle");
        obj.Transform.SetAnchors(new Vector2(0.5f, 0.235f), new Vector2(0.5f, 0.235f));
        obj.Transform.SizeDelta = new Vector2(130, 130);
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("shuffle", 130, 130);
        image.Color = image.Sprite == null ? Cream : Color.White;
        var button = obj.AddComponent<Button>();
        button.PressScale = 0.9f;
        button.OnClick += wheel.Pan.Shuffle;
        return button;
    }

    private static void BuildErrorPanel(GameObject panel, GameServices s, GamePlayPanle screen)
    {
        var box = Child(panel, "LevelError");
        box.Transform.SetAnchors(new Vector2(0.5f, 0.68f), new Vector2(0.5f, 0.68f));
        box.Transform.SizeDelta = new Vector2(900, 420);
        var image = Presentation.Ui.Card(box, s);
        // ShowLevelError writes plain Persian text here without passing it through
        // CPersianConverter, unlike the converted captions elsewhere, so this label has to remain
        // an RTL.
        var label = Child(box, "Message").AddComponent<RTL>();
        label.Transform.Stretch();
        label.Transform.SizeDelta = new Vector2(-120, -100);
        label.Font = s.Fonts.Bold;
        label.FontSize = 50;
        label.LineSpacing = 1.2f;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        screen.ErrorPanel = box;
        screen.ErrorLabel = label;
        // Stays hidden until ShowLevelError fills in the message and shows it; the next Refresh
        // hides it again.
        box.SetActive(false);
    }

    // Containers 0 to 2 stack rows in one centred column; container 3 holds two columns, the first half of the
    // rows on the right.
    private static RectTransform Container(GameObject parent, int index)
    {
        // Index must be 0 to 3, as the arrays below have four entries. The 640 units of board
        // height hold up to 5, 6 and 8 rows in containers 0 to 2 (8 rows: 8 × 72 + 7 × 9 = 639),
        // and 10 in each column of container 3 (10 × 55 + 9 × 10 = 640). A larger row height or
        // gap lowers these limits.
        var c = Child(parent, "Container" + index);
        c.Transform.Stretch();
        var grid = c.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = index == 3 ? 2 : 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var rowHeight = new[] { 110f, 84f, 72f, 55f }[index];
        // Two columns of 400 fill the 800-unit width of the board exactly, so container 3 has no
        // room for a gap between them.
        grid.CellSize = new Vector2(index == 3 ? 400 : 780, rowHeight);
        grid.Spacing = new Vector2(0, new[] { 16f, 12f, 9f, 10f }[index]);
        if (index == 3)
        {
            grid.StartCorner = GridCorner.UpperRight;
            // Filling downwards from the upper right keeps neighbouring rows in one column: of 14
            // rows, the first 7 go down the right side and the other 7 down the left.
            grid.StartAxis = GridAxis.Vertical;
        }
        // All four containers stretch over the same area, so they start hidden and only the one in
        // use should be active.
        c.SetActive(false);
        return c.Transform;
    }

    /// <summary>
    /// A row is a single line of centred cells, 6 units apart. It makes its cells through
    /// CellTemplate, which passes the row itself as parent, so they land in the row's own grid.
    /// </summary>
    private static LineWord MakeRow(RectTransform container, WordRegion board, Sprite? empty, Sprite? filled, Sprite? key, GameServices s)
    {
        var rowObj = new GameObject("Row", container.GameObject);
        var grid = rowObj.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.Spacing = new Vector2(6, 0);
        var row = rowObj.AddComponent<LineWord>();
        row.Grid = grid;
        row.CellTemplate = line => MakeCell(line, empty, filled, key, s);
        return row;
    }

    /// <summary>A board cell under <paramref name="parent"/>, with the board's pictures (the challenge's blanks
    /// are rows of these too).</summary>
    public static Cell MakeCell(GameObject parent, GameServices s) =>
        MakeCell(parent, s.Art.Get("cell-empty", 120, 120), s.Art.Get("cell-filled", 120, 120), s.Art.Get("cell-key", 120, 120), s);

    private static Cell MakeCell(LineWord row, Sprite? empty, Sprite? filled, Sprite? key, GameServices s) =>
        MakeCell(row.GameObject, empty, filled, key, s);

    /// <summary>
    /// Both overloads end here, so board cells and challenge blanks are built alike. The Cell
    /// component is added last, when the images and emitters it refers to already exist.
    /// </summary>
    private static Cell MakeCell(GameObject parent, Sprite? empty, Sprite? filled, Sprite? key, GameServices s)
    {
        var obj = new GameObject("Cell", parent);
        var image = obj.AddComponent<Image>();
        image.Sprite = empty;
        image.Color = empty == null ? Cream : Color.White;
        image.RaycastTarget = false;
        var letterObj = new GameObject("Letter", obj);
        letterObj.Transform.Stretch();
        // Leaves a margin of 7 units on each side, so the letter stays inside the cell's border.
        letterObj.Transform.SizeDelta = new Vector2(-14, -14);
        var letter = letterObj.AddComponent<Image>();
        letter.RaycastTarget = false;
        // There is no letter picture yet, and an enabled image without a sprite would cover the
        // cell with a plain block.
        letter.Enabled = false;
        var sparks = Sparkle(obj, "Sparks", 0.6f, 60, 160, 22, 2, Color.FromHex("#fff1c9"), Color.FromHex("#f59b3c").WithAlpha(0));
        var keySparks = Sparkle(obj, "KeySparks", 0.9f, 80, 200, 28, 3, Color.FromHex("#ffe08a"), Color.FromHex("#9b5de5").WithAlpha(0));
        var cell = obj.AddComponent<Cell>();
        cell.CellImage = image;
        cell.letterText = letter;
        // The cell holds a sprite for each of its states, so it can change its look without going
        // back to the art service.
        cell.CellNotFieldSpriteNormal = empty;
        cell.CellFieldSpriteNormal = filled;
        cell.CellFieldSpriteSpetioal = key;
        cell.CellHintedSprite = s.Art.Get("cell-hinted", 120, 120);
        cell.ParticleSystemNormal = sparks;
        cell.ParticleSystemSpetial = keySparks;
        cell.LetterImages = s.Letters.Get;
        // Makes a new flash for each call instead of keeping one in every cell.
        cell.TounderblotFactory = (c, blue) => Flash(c, blue);
        return cell;
    }

    // A short bright ring on a cell a hint has just revealed.
    private static GameObject Flash(Cell cell, bool blue)
    {
        var obj = new GameObject(blue ? "TounderblotBlue" : "TounderblotOrange", cell.GameObject);
        obj.Transform.Stretch();
        obj.Transform.SizeDelta = new Vector2(40, 40);
        var image = obj.AddComponent<Image>();
        image.Sprite = Art.SoftDot.Sprite;
        image.Color = blue ? Color.FromHex("#9fd4ff") : Color.FromHex("#ffd27a");
        image.RaycastTarget = false;
        // Growth and fade both last 0.6 seconds, so the ring is at its largest when it vanishes.
        // Flash does not destroy the object; it returns it, and the caller decides how long it
        // lives.
        obj.Transform.ScaleTo(1.6f, 0.6f).SetEase(Ease.OutCubic);
        image.FadeTo(0, 0.6f);
        return obj;
    }
}
