/*
 * Assembles the story screens in code and hands back one controller with its parts already
 * connected. Build makes the root, then the helper methods make the picture frame, download
 * question, error banners, player and title, and what each returns is passed into the component
 * that will run it. The order of calls matters twice: later siblings draw over earlier ones, and
 * the player needs the popup, back button, pictures and banners to exist before it. The controller
 * comes last, and is then written back into the player. Nothing is remembered between calls;
 * pictures come from the art service or from SVG text that Icon rasterises.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Story;

/// <summary>
/// Builds the story board on the game's canvas: the board one screen above the game (its night-time room, the
/// episode's picture in a frame, the grandmother who tells the story and the story player before her), the
/// episode's title that shows over the darkened game, and the download question. Everything starts hidden.
/// </summary>
public static class StoryBoardBuilder
{
    /// <summary>"ادامه": the continue button back to the game.</summary>
    public const string CONTINUE_CAPTION = "ادامه";
    /// <summary>"قسمت تازه‌ی قصه": the download question's title.</summary>
    public const string DOWNLOAD_TITLE = "قسمت تازه‌ی قصه";
    /// <summary>"این قسمت را دریافت کنیم؟": the download question.</summary>
    public const string DOWNLOAD_QUESTION = "این قسمت را دریافت کنیم؟";
    /// <summary>"دریافت": the download question's button.</summary>
    public const string DOWNLOAD_CAPTION = "دریافت";
    /// <summary>"اینترنت وصل نیست": no network.</summary>
    public const string NO_NETWORK = "اینترنت وصل نیست";
    /// <summary>"دریافت نشد؛ دوباره امتحان کن": the download failed.</summary>
    public const string SERVER_PROBLEM = "دریافت نشد؛ دوباره امتحان کن";

    /// <summary>Where the error banners show: over the question's top, and over the player's picture.</summary>
    private const float ERROR_Y = 400;

    /// <summary>Where the player stands on the board (just above the grandmother).</summary>
    public static readonly Vector2 PLAYER_POSITION = new(0, -235);

    /// <summary>
    /// Used for the banner text and the episode's name. The SVG drawings below spell out the same
    /// hex value themselves, so a change here does not reach them.
    /// </summary>
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Shadow = Color.FromHex("#3a1626");

    /// <summary>Builds the board under <paramref name="canvas"/>; the dark panel moves with the game under it.</summary>
    public static StoryBoardController Build(GameObject canvas, GameServices s)
    {
        // The root stays active while its children are hidden one by one, so the controller added
        // to it below is not switched off together with the board.
        var root = new GameObject("Story", canvas);
        root.Transform.Stretch();

        var board = Child(root, "StoryBoard");
        board.Transform.Stretch();
        var backdrop = board.AddComponent<Image>();
        backdrop.Sprite = s.Art.Get("story/room", 1080, 1920);
        // White leaves the picture untinted. Without a picture the image stays visible as a flat
        // dark colour, so the board still covers what is behind it.
        backdrop.Color = backdrop.Sprite == null ? Color.FromHex("#2a1224") : Color.White; // takes the touches meant for what lies under

        // Built before the grandmother so that the frame lies under her in sibling order.
        var pictures = BuildPictures(board, s);
        var grandma = Child(board, "GrandMa");
        // Anchored to the bottom edge. With centre pivots her top is at 270 + 268 = 538, and on a
        // 1920-high canvas the player's lower edge is at 960 - 235 - 190 = 535, so moving or
        // resizing either one changes how they meet.
        Place(grandma.Transform, new Vector2(0.5f, 0), new Vector2(-250, 270), new Vector2(450, 536));
        var figure = grandma.AddComponent<Image>();
        figure.Sprite = s.Art.Get("story/grandma", 450, 536);
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        // With no picture she is made fully transparent, because an untextured image would show as
        // a 450 by 536 block. The backdrop does the opposite and keeps a colour.
        if (figure.Sprite == null) figure.Color = Color.Clear;

        // Created on the board but given no click handler here; it is passed to the player as its
        // _backButton.
        var back = RoundButton(board, s, "StoryBackButton", ButtonTint.Cream, 130, icon: Icon(s, ArrowSvg(back: true), 76));
        Place(back.Transform, new Vector2(1, 1), new Vector2(-100, -100), new Vector2(130, 130));

        // A child of the root and not of the board, so it neither moves nor hides with the board.
        // It must exist before BuildPlayer, which stores it in the player.
        var popup = BuildDownloadPopup(root, s);
        // Over the question too: without network the question stays open while the error shows.
        var errors = (ErrorBanner(root, s, "DownloadEror", NO_NETWORK), ErrorBanner(root, s, "ServerProblem", SERVER_PROBLEM));
        var player = BuildPlayer(board, s, popup, back, pictures, errors);
        var (title, head) = BuildTitle(root, s);

        // AlsoMoved is evaluated when the camera calls it, not now, so the dark panel may be
        // created after this method has run. If there is no panel or no image on it, the camera
        // gets an empty array and moves the board without it.
        var camera = new StoryCamera
        {
            Canvas = canvas,
            Board = board.Transform,
            AlsoMoved = () => BlackPanel.Instance?.blackImage?.Transform is { } shade ? new[] { shade } : Array.Empty<RectTransform>(),
        };

        // The player has its own switch besides the board's: activating the board alone shows the
        // room, frame and grandmother while the player's panel stays hidden.
        player.GameObject.SetActive(false);
        board.SetActive(false);

        var controller = root.AddComponent(new StoryBoardController
        {
            _grandMaTransform = grandma,
            _storyPlayer = player,
            _mainCameraAnimation = camera,
            _storyTitleAnimation = title,
            _storyHeadSection = head,
            Board = board,
        });
        // Closes the circle between the two: the controller needs the finished player, so the
        // player cannot receive the controller in its own initializer. This has to happen before
        // the controller is returned for use.
        player.Board = controller;
        // Placed on the board, not the root, so the handler is inactive whenever the board is
        // hidden.
        board.AddComponent(new StoryBoardBackKey { Controller = controller });
        return controller;
    }

    /// <summary>
    /// Makes a card with a clipped window inside it and two stacked image layers, which
    /// StoryPictures receives as Behind and Front.
    /// </summary>
    private static StoryPictures BuildPictures(GameObject board, GameServices s)
    {
        var frame = Child(board, "PictureFrame");
        Place(frame.Transform, new Vector2(0.5f), new Vector2(0, 290), new Vector2(900, 640));
        var frameImage = Card(frame, s);
        frameImage.RaycastTarget = false;
        var window = Child(frame, "Pictures");
        // 844 by 584 inside a 900 by 640 card leaves a 28-unit border on each side. The mask cuts
        // off whatever a layer draws beyond the window.
        Place(window.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(844, 584));
        window.AddComponent<RectMask>();
        // Layers start at alpha 0 because they have no sprite yet and would otherwise show as
        // blank rectangles.
        Image Layer(string name)
        {
            var image = Child(window, name).AddComponent<Image>();
            image.Transform.Stretch();
            image.RaycastTarget = false;
            image.Alpha = 0;
            return image;
        }
        // Must be created before Front: sibling order decides which of the two covers the other.
        var behind = Layer("Behind");
        var front = Layer("Front");
        // Width and Height repeat the window's size, and PlaceOf asks for art of the same 844
        // width, so all of these change together. PlaceOf looks the picture up when it is called,
        // not while the board is being built.
        return window.AddComponent(new StoryPictures
        {
            Behind = behind,
            Front = front,
            Width = 844,
            Height = 584,
            PlaceOf = c => s.Art.Get($"characters/board-{c}", 844, 0),
        });
    }

    /// <summary>
    /// Lays the controls out from top to bottom on a 960 by 380 card, then hands them to one
    /// StoryPlayer. Heights are measured from the card's centre, so the usable range is -190 to
    /// 190; the large buttons at -108 reach down to -183, which leaves 7 units below them.
    /// </summary>
    private static StoryPlayer BuildPlayer(GameObject board, GameServices s, DownLoadAsset popup, Button back, StoryPictures pictures,
        ((Animation, Image) Network, (Animation, Image) Server) errors)
    {
        var panel = Child(board, "StoryPlayer");
        Place(panel.Transform, new Vector2(0.5f), PLAYER_POSITION, new Vector2(960, 380));
        var card = Card(panel, s);
        // The card takes touches too, so a press between the controls does not fall through to
        // what lies behind.
        card.RaycastTarget = true;

        var number = Caption(panel, "EpisodeNumber", s.Fonts.Bold, 44, Color.FromHex("#b4521f"));
        Place(number.Transform, new Vector2(0.5f), new Vector2(0, 138), new Vector2(820, 60));
        var title = Caption(panel, "EpisodeTitle", s.Fonts.Bold, 62, Ink);
        Place(title.Transform, new Vector2(0.5f), new Vector2(0, 80), new Vector2(860, 80));

        // The bar: a groove, the fill over it and the knob, dragged as one.
        var bar = Child(panel, "ProgressBar");
        Place(bar.Transform, new Vector2(0.5f), new Vector2(0, 14), new Vector2(760, 44));
        var hit = bar.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole strip takes the finger, not only the thin groove
        var groove = Child(bar, "Groove").AddComponent<Image>();
        Place(groove.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(760, 16));
        groove.Sprite = Icon(s, PillSvg("#d9c4a3"), 760, 16);
        groove.RaycastTarget = false;
        var fill = Child(bar, "Fill").AddComponent<Image>();
        // Same place and size as the groove, so it covers it exactly. Filling runs from the left:
        // an amount of 0.25 would show the first 190 of the 760 units.
        Place(fill.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(760, 16));
        fill.Sprite = Icon(s, PillSvg("#f59b3c"), 760, 16);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var knob = Child(bar, "Knob");
        // Both anchors sit at the middle of the bar's left end, so the knob's x is a distance
        // along the bar: 0 is the start, 380 the middle and 760 the end. The fill grows from the
        // same end.
        knob.Transform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        knob.Transform.SizeDelta = new Vector2(40, 40);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = Icon(s, KnobSvg, 40);
        // The knob ignores touches so that a drag starting on it reaches the bar, where the
        // progress component sits.
        knobImage.RaycastTarget = false;
        var scrollbar = bar.AddComponent<StoryProgressBar>();

        var elapsed = Caption(panel, "Timer", s.Fonts.Bold, 38, Ink);
        Place(elapsed.Transform, new Vector2(0.5f), new Vector2(-320, -30), new Vector2(160, 44));
        var total = Caption(panel, "Time", s.Fonts.Bold, 38, Ink);
        Place(total.Transform, new Vector2(0.5f), new Vector2(320, -30), new Vector2(160, 44));

        var play = Child(panel, "PlayPause");
        Place(play.Transform, new Vector2(0.5f), new Vector2(0, -108), new Vector2(150, 150));
        var playImage = play.AddComponent<Image>();
        // Kept in a variable because the image and the player's PlaySprite share it; a second Icon
        // call would rasterise the same drawing again.
        var playSprite = Icon(s, PlaySvg(gold: false, pause: false), 150);
        playImage.Sprite = playSprite;
        var playButton = play.AddComponent<Button>();
        playButton.TargetGraphic = playImage;
        playButton.PressScale = 0.92f;
        var attention = play.AddComponent<Animation>();
        attention.PlayAutomatically = false;
        // The scale goes from 1 to 1.08 at 0.6 s and back to 1 at 1.2 s. First and last keys are
        // equal, so the loop has no visible jump.
        attention.Clip = new AnimationClip("PlayAttention", loop: true).AddScale("", (0f, 1f), (0.6f, 1.08f), (1.2f, 1f));

        // In reading order the earlier episode is on the right.
        var previous = RoundButton(panel, s, "StoryPreviosButton", ButtonTint.Cream, 110, icon: Icon(s, ArrowSvg(back: true), 64));
        Place(previous.Transform, new Vector2(0.5f), new Vector2(250, -108), new Vector2(110, 110));
        var next = RoundButton(panel, s, "StoryNextButton", ButtonTint.Cream, 110, icon: Icon(s, ArrowSvg(back: false), 64));
        Place(next.Transform, new Vector2(0.5f), new Vector2(-250, -108), new Vector2(110, 110));
        // White means no tint, so a disabled next button keeps its full colour, unlike the
        // continue button below, which turns partly transparent.
        next.DisabledColor = Color.White;
        var nextImage = next.GetComponent<Image>();

        var download = RoundButton(panel, s, "DownloadButton", ButtonTint.Teal, 150, icon: Icon(s, DownloadSvg, 90));
        // Takes exactly the spot and size of the play button. Both are left active here, so which
        // of them shows is for the player to decide.
        Place(download.Transform, new Vector2(0.5f), new Vector2(0, -108), new Vector2(150, 150));
        // Finds the picture inside the button by name, so the animation moves the icon while the
        // button stays still. First throws if no child is called "Icon", so renaming it in
        // RoundButton would stop the board from being built.
        var arrow = download.Transform.Children.First(c => c.GameObject.Name == "Icon");
        var spin = arrow.GameObject.AddComponent<Animation>();
        spin.PlayAutomatically = false;
        // The keys are absolute positions, not offsets: the icon goes from -5 down to -22 and
        // returns within 0.9 s, ending where it began so that it loops smoothly.
        spin.Clip = new AnimationClip("Downloading", loop: true)
            .AddAnchoredPosition("", (0f, new Vector2(0, -5)), (0.45f, new Vector2(0, -22)), (0.9f, new Vector2(0, -5)));
        var percent = Caption(panel, "DownloadPersent", s.Fonts.Bold, 54, Color.FromHex("#2f7f8a"));
        Place(percent.Transform, new Vector2(0.5f), new Vector2(150, -108), new Vector2(160, 60));

        var ((netError, netImage), (serverError, serverImage)) = errors;

        // A child of the board, so hiding the player's panel does not hide it. It spans x from 60
        // to 440 and so clears the grandmother, whose right edge is at -25.
        var continueButton = Ui.Button(board, s, "StoryContinueButton", CONTINUE_CAPTION, ButtonTint.Orange, new Vector2(380, 140), 60);
        Place(continueButton.Transform, new Vector2(0.5f, 0), new Vector2(250, 220), new Vector2(380, 140));
        continueButton.DisabledColor = new Color(1, 1, 1, 0.55f);

        var source = Child(panel, "Narration").AddComponent<AudioSource>();

        // The initializer runs before AddComponent is entered, so the references are in place
        // before the component is attached and any of its start-up code can run. The exception is
        // Board, which Build sets afterwards.
        return panel.AddComponent(new StoryPlayer
        {
            DownloadAnimation = spin,
            DownloadAnimationRect = arrow,
            DownloadErorAnimation = netError,
            DownloadErorImage = netImage,
            ServerProblemAnimation = serverError,
            ServerProblemImage = serverImage,
            _downloadButton = download,
            _downloadPersent = percent,
            PlayButtonAnimation = attention,
            _episodeTitleText = title,
            _episodeNumberText = number,
            source = source,
            scrollbar = scrollbar,
            Fill = fill,
            Handleler = knob.Transform,
            transfor = bar.Transform,
            Timer = elapsed,
            Time = total,
            PlayPause = playButton,
            PlayPauseImage = playImage,
            PlaySprite = playSprite,
            PauseSprite = Icon(s, PlaySvg(gold: false, pause: true), 150),
            PlaySpriteGold = Icon(s, PlaySvg(gold: true, pause: false), 150),
            PauseSpriteGold = Icon(s, PlaySvg(gold: true, pause: true), 150),
            PreviosButton = previous,
            NextButton = next,
            NextImage = nextImage,
            _downLoadAsset = popup,
            _backButton = back,
            _continueButton = continueButton,
            Pictures = pictures,
        });
    }

    // A banner over the question's top that says what went wrong, then fades.
    private static (Animation, Image) ErrorBanner(GameObject root, GameServices s, string name, string text)
    {
        // The name is the stem for both the object and its clip: "DownloadEror" gives
        // "DownloadErorImage" and "DownloadErorAnimation".
        var banner = Child(root, name + "Image");
        Place(banner.Transform, new Vector2(0.5f), new Vector2(0, ERROR_Y), new Vector2(720, 110));
        var image = banner.AddComponent<Image>();
        image.Sprite = Icon(s, PillSvg("#c8433c"), 720, 110);
        image.RaycastTarget = false;
        var label = Caption(banner, "Text", s.Fonts.Bold, 46, Cream, CPersianConverter.ToPersian(text));
        label.Transform.Stretch();
        label.Outline = Color.FromHex("#7a1f1c");
        label.OutlineWidth = 3;
        var animation = banner.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        // Shakes sideways for 0.24 s, stays readable until 2 s, fades by 2.6 s and then switches
        // the banner off. The keys at time 0 restore alpha and the active state, so the clip can
        // be played again after a fade. Positions are absolute, so each key repeats ERROR_Y to
        // hold the height.
        animation.Clip = new AnimationClip(name + "Animation")
            .AddAnchoredPosition("", (0f, new Vector2(0, ERROR_Y)), (0.06f, new Vector2(-18, ERROR_Y)), (0.12f, new Vector2(18, ERROR_Y)),
                (0.18f, new Vector2(-10, ERROR_Y)), (0.24f, new Vector2(0, ERROR_Y)))
            .AddAlpha("", (0f, 1f), (2f, 1f), (2.6f, 0f))
            .AddActive("", (0f, true), (2.6f, false));
        banner.SetActive(false);
        return (animation, image);
    }

    /// <summary>
    /// Returns the animation and the two captions separately: the controller receives the first to
    /// show and hide the title and the second to reach its texts. The captions are created without
    /// text.
    /// </summary>
    private static (Animation, StoryHeadSection) BuildTitle(GameObject root, GameServices s)
    {
        var title = Child(root, "StoryTitle");
        title.Transform.Stretch();
        // Over the dark panel that dims the game while the title shows.
        title.AddComponent(new OverrideSorting { SortingOrder = PresentationBuilder.BLACK_PANEL_SORTING_ORDER + 1 });
        // One group lets a single alpha track fade both captions. With raycasts off, the
        // full-screen title does not swallow touches meant for what is under it.
        var group = title.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var number = Caption(title, "EpisodeNumberText", s.Fonts.Bold, 54, Color.FromHex("#ffd58a"));
        Place(number.Transform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 80));
        number.Outline = Shadow;
        var name = Caption(title, "EpisodeTileText", s.Fonts.Bold, 92, Cream);
        Place(name.Transform, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 120));
        name.Outline = Shadow;
        name.OutlineWidth = 6;
        var animation = title.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        // Clips are registered under the controller's constants, which are the names it can ask
        // for. The scale track finds its target by the child's name, so "EpisodeTileText" must
        // stay spelled exactly as in the Caption call above.
        animation.AddClip(new AnimationClip(StoryBoardController.SHOW_STORY_TITLE)
            .AddAlpha("", (0f, 0f), (1.2f, 1f))
            .AddScale("EpisodeTileText", (0f, 0.85f), (1.2f, 1f)));
        animation.AddClip(new AnimationClip(StoryBoardController.HIDE_STORY_TITLE).AddAlpha("", (0f, 1f), (0.6f, 0f)));
        title.SetActive(false);
        return (animation, new StoryHeadSection { _episodeTileText = name, _episodeNumberText = number });
    }

    /// <summary>
    /// Builds the question as a full-screen shade with a card on it. The fade group sits on the
    /// outer object, so opening and closing fade shade and card together.
    /// </summary>
    private static DownLoadAsset BuildDownloadPopup(GameObject root, GameServices s)
    {
        var popup = Child(root, "DownLoadAsset");
        popup.Transform.Stretch();
        var group = popup.AddComponent<CanvasGroup>();
        var shade = popup.AddComponent<Image>();
        shade.Color = new Color(0.09f, 0.02f, 0.07f, 0.7f);

        var card = Child(popup, "Card");
        Place(card.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(820, 640));
        Card(card, s).RaycastTarget = true;
        HeaderBand(card, s, DOWNLOAD_TITLE, 70);
        var question = Caption(card, "Question", s.Fonts.Bold, 52, Ink, CPersianConverter.ToPersian(DOWNLOAD_QUESTION));
        Place(question.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 80));
        // Left without text: DownLoadAsset.Initialize writes the size each time the question is
        // opened.
        var size = Caption(card, "SizeText", s.Fonts.Regular, 46, Ink);
        Place(size.Transform, new Vector2(0.5f), new Vector2(0, -50), new Vector2(720, 70));
        var button = Ui.Button(card, s, "DownloadBtn", DOWNLOAD_CAPTION, ButtonTint.Teal, new Vector2(400, 140), 60);
        Place(button.Transform, new Vector2(0.5f), new Vector2(0, -190), new Vector2(400, 140));
        var close = RoundButton(card, s, "DownLoadAssetClose", ButtonTint.Red, 100, icon: Icon(s, CrossSvg, 56));
        Place(close.Transform, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));

        // The button has to be set before the component is attached, because DownLoadAsset.Awake
        // hooks its click and skips a missing button.
        var asset = popup.AddComponent(new DownLoadAsset { DownloadBtn = button, _sizeText = size, Group = group });
        // Connected here because the component has no property for a close button. Back ignores
        // repeated calls, so a second tap during the closing fade does nothing.
        close.OnClick += asset.Back;
        // Hidden until Initialize switches the object on again.
        popup.SetActive(false);
        return asset;
    }

    // ---- the controls' drawings ----

    private static Sprite Icon(GameServices s, string svg, int size) => Icon(s, svg, size, size);

    private static Sprite Icon(GameServices s, string svg, int width, int height)
    {
        // Drawings are rasterised at the art scale but never below their nominal size: a 150-unit
        // icon becomes 225 pixels at scale 1.5 and stays 150 at scale 0.5. Fractions of a pixel
        // are cut off. Each call makes a new sprite.
        var scale = Math.Max(1f, s.Art.Scale);
        return new Sprite(SvgArt.FromText(svg, (int)(width * scale), (int)(height * scale), "story control"), name: "story control");
    }

    private static string PlaySvg(bool gold, bool pause)
    {
        // Gold swaps the flat face for the radial gradient with id "g" defined below, so the two
        // ids must match.
        var (rim, face, mark) = gold ? ("#b8791c", "url(#g)", "#6b3a10") : ("#e0b98a", "#fff4e0", "#e0702a");
        // Both marks are centred at height 70, just above the disc's centre at 72, so switching
        // between play and pause does not make the symbol jump.
        var symbol = pause
            ? $"<rect x='44' y='38' width='20' height='64' rx='6' fill='{mark}'/><rect x='86' y='38' width='20' height='64' rx='6' fill='{mark}'/>"
            : $"<path d='M56 36 L108 70 L56 104 Z' fill='{mark}' stroke='{mark}' stroke-width='8' stroke-linejoin='round'/>";
        return "<svg xmlns='http://www.w3.org/2000/svg' width='150' height='150' viewBox='0 0 150 150'>" +
               "<defs><radialGradient id='g' cx='0.4' cy='0.35' r='0.7'><stop offset='0' stop-color='#fff1a8'/>" +
               "<stop offset='0.55' stop-color='#f7c948'/><stop offset='1' stop-color='#d99a22'/></radialGradient></defs>" +
               $"<circle cx='75' cy='78' r='68' fill='#000' opacity='0.18'/><circle cx='75' cy='72' r='68' fill='{rim}'/>" +
               $"<circle cx='75' cy='72' r='60' fill='{face}'/>{symbol}</svg>";
    }

    /// <summary>
    /// The tip is at x 44 for back, so it points right, and at x 20 otherwise, so it points left.
    /// This follows right-to-left reading, where the earlier episode is on the right.
    /// </summary>
    private static string ArrowSvg(bool back) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        $"<path d='{(back ? "M24 14 L44 32 L24 50" : "M40 14 L20 32 L40 50")}' fill='none' stroke='#b4521f' stroke-width='9' " +
        "stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>
    /// Arrow and tray are one picture, so the "Downloading" clip moves them together.
    /// </summary>
    private const string DownloadSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='90' height='90' viewBox='0 0 90 90'>" +
        "<path d='M45 12 L45 54 M27 38 L45 56 L63 38' fill='none' stroke='#fff4e0' stroke-width='10' stroke-linecap='round' stroke-linejoin='round'/>" +
        "<path d='M16 62 L16 74 L74 74 L74 62' fill='none' stroke='#fff4e0' stroke-width='9' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    private const string CrossSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='56' height='56' viewBox='0 0 56 56'>" +
        "<path d='M16 16 L40 40 M40 16 L16 40' stroke='#fff4e0' stroke-width='9' stroke-linecap='round'/></svg>";

    /// <summary>
    /// The rim reaches 16 + 2.5 = 18.5 from a centre at 19, leaving half a unit at the top; a
    /// thicker stroke or larger radius would be cut off.
    /// </summary>
    private const string KnobSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40' viewBox='0 0 40 40'>" +
        "<circle cx='20' cy='21' r='16' fill='#000' opacity='0.2'/><circle cx='20' cy='19' r='16' fill='#fff4e0' stroke='#e0702a' stroke-width='5'/></svg>";

    /// <summary>
    /// With preserveAspectRatio off, the drawing stretches to any size and its corners stretch with
    /// it. At 760 by 16 the radius of 10 becomes 76 across and 8 high, giving long tapered ends; at
    /// 720 by 110 it becomes 72 by 55.
    /// </summary>
    private static string PillSvg(string colour) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='20' viewBox='0 0 100 20' preserveAspectRatio='none'>" +
        $"<rect x='0' y='0' width='100' height='20' rx='10' ry='10' fill='{colour}'/></svg>";
}
