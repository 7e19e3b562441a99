/*
 * Puts together the object trees of the character, season and level panels in code and connects
 * them to each other and to the game's services. Build is the only entry: the two root methods
 * create the visible parts first and hand back a delegate that later gives those parts to the
 * panel component and subscribes its buttons. Build then adds the components, runs the delegates
 * and sets the links between panels, such as where the back key leads. The remaining methods are
 * small factories for cards, arrows, icons and locked buttons. Pictures are passed on as
 * functions, so character art is requested when a card is shown and not while building.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Builds the character panel and the season panel (which holds the level panel) as full-screen panels under the
/// canvas, both hidden, and points the gameplay's return from a replayed level at the season panel.
/// </summary>
public static class NavigationPanelsBuilder
{
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    /// <summary>
    /// Used as the face of a level button when the button art can't be had; otherwise the art keeps
    /// its own colours.
    /// </summary>
    private static readonly Color Orange = Color.FromHex("#f59b3c");

    /// <summary>Width of the panels' cards; the paging arrows sit clear of them and of the screen's edges.</summary>
    public const float CARD_WIDTH = 760, ARROW_SIZE = 120, ARROW_X = 462;

    // Small marks for the level buttons: replay (a turning arrow) and play (a triangle).
    private const string ReplaySvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        "<path d='M50 34 A18 18 0 1 1 40 17' fill='none' stroke='#b4521f' stroke-width='7' stroke-linecap='round'/>" +
        "<path d='M34 6 L50 16 L35 27 Z' fill='#b4521f'/></svg>";
    private const string PlaySvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        "<circle cx='32' cy='32' r='29' fill='#fff4e0'/><path d='M25 17 L48 32 L25 47 Z' fill='#e0702a'/></svg>";

    /// <summary>
    /// Call once per gameplay, since each call adds another ReplayEnded handler and another pair of
    /// panels. The tree's order matters: a character's position in it picks its art and is compared
    /// with the player's progress.
    /// </summary>
    public static NavigationPanels Build(GameObject canvas, GameServices s, IReadOnlyList<charecters> tree, Gameplay gameplay)
    {
        var levels = BuildSeasonsRoot(canvas, s, out var seasonsRoot, out var seasonParts);
        var charecterRoot = BuildCharecterRoot(canvas, s, tree, out var charecterParts);

        // The components go on last: each hides its panel as it is created.
        var seasons = seasonsRoot.AddComponent<SeasonsPanel>();
        // Runs after AddComponent, so a panel's Awake can't count on its labels and buttons being
        // set. For the character panel this is harmless: its Open returns early while the
        // character list is empty.
        seasonParts(seasons);
        var charecters = charecterRoot.AddComponent<S_CharecterPanel>();
        charecterParts(charecters);
        charecters._charecters = tree;
        charecters.Seasons = seasons;
        // Found by name among the canvas's direct children, so the first screen must already be
        // there under exactly this name; otherwise the link stays null. The panel hands it to
        // PopUpCanvas each time it is enabled.
        charecters.PreviosPanel = canvas.Transform.Children.Select(c => c.GameObject).FirstOrDefault(o => o.Name == "FirstScreen");
        seasons.PreviosPanel = charecterRoot;
        seasons.CharecterPanel = charecters;
        seasons.Levels = levels;
        levels.SeasonPanel = seasonsRoot;

        // The story button opens the story player; until the challenges exist, their button says so.
        charecters.OpenStoryBoard = () => s.Story.OpenStoryPlayer();
        charecters.OpenChalangeList = _ => Say("چالش‌ها به‌زودی از راه می‌رسند.");

        // The swap from gameplay to the season panel happens while the shade covers the screen, or
        // at once when the scene has no shade. The gameplay panel is hidden and the end-of-game
        // flag cleared before the season panel opens on the replayed level.
        gameplay.Board.ReplayEnded += level => NavigationFlow.BehindBlack(() =>
        {
            gameplay.Panel.SetActive(false);
            PopUpCanvas.IsEndOfGame = false; // the level is over; the back key belongs to the panels again
            seasons.OnOpenLastSeasonOpened(level);
        });
        return new NavigationPanels(charecters, seasons, levels);
    }

    /// <summary>
    /// Without a popup manager the message is dropped silently.
    /// </summary>
    private static void Say(string text) => PopUpManager.Instance?.SetupPopUp(text, null, null, EPopUpType.JustInfo);

    /// <summary>
    /// The frame both full-screen panels share. Callers add their own content after it, and the
    /// season panel looks up the label by the name "Title", so renaming that child makes its First
    /// call throw.
    /// </summary>
    private static GameObject Panel(GameObject canvas, GameServices s, string name, string title)
    {
        var root = new GameObject(name, canvas);
        root.Transform.Stretch();
        var bg = Child(root, "Background");
        bg.Transform.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = s.Art.Get("background", 1080, 1920);
        // The colour tints the sprite, so white leaves the art as drawn; the plum tone only fills
        // the screen when there is no art.
        bgImage.Color = bgImage.Sprite == null ? Color.FromHex("#8a3b52") : Color.White;
        var t = Caption(root, "Title", s.Fonts.Bold, 84, Cream, CPersianConverter.ToPersian(title));
        Place(t.Transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(760, 130));
        t.Outline = Color.FromHex("#3a1626");
        t.OutlineWidth = 5;
        // Back is a cream button with a turning arrow, nothing like the orange paging arrows.
        var back = Ui.RoundButton(root, s, "BackButton", ButtonTint.Cream, 130, icon: Sprite(BackSvg, "back"));
        Place(back.Transform, new Vector2(1, 1), new Vector2(-100, -150), new Vector2(130, 130));
        // The canvas is looked up at each press, not at build time, so it may be created after
        // this panel.
        back.OnClick += () => PopUpCanvas.Instance?.Back();
        // A full panel: shown opaque, and going back from it passes behind the black shade.
        root.AddComponent<CanvasGroup>();
        root.AddComponent<TweenFade>().HaveBlackPaenl = true;
        return root;
    }

    // The way back: an arrow that turns round towards the right, where reading starts.
    private const string BackSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'>" +
        "<path d='M18 40 C 18 22 30 14 42 16 C 52 18 56 28 52 36' fill='none' stroke='#8e3b2a' stroke-width='8' stroke-linecap='round'/>" +
        "<path d='M6 32 L 18 50 L 30 32 Z' fill='#8e3b2a' transform='rotate(0)'/></svg>";

    private static Image Card(GameObject parent, GameServices s, string name, Vector2 position, Vector2 size)
    {
        // The helper below is called by its qualified name because a bare Card would bind to this
        // method, which hides the one brought in by the static using.
        var card = Child(parent, name);
        Place(card.Transform, new Vector2(0.5f, 0.5f), position, size);
        var image = Presentation.Ui.Card(card, s);
        return image;
    }

    /// <summary>
    /// The Ui prefix is essential: without it the call has this method's own signature and would
    /// recurse without end.
    /// </summary>
    private static Button OrangeButton(GameObject parent, GameServices s, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, out Label caption) =>
        Ui.OrangeButton(parent, s, name, text, anchor, position, size, fontSize, out caption);

    // An arrow drawn rather than written, so no text direction turns it round: "‹" points left, "›" right.
    private static Button RoundButton(GameObject parent, GameServices s, string name, string mark, Vector2 anchor, Vector2 position, float size)
    {
        var button = OrangeButton(parent, s, name, "", anchor, position, new Vector2(size, size), size * 0.6f, out _);
        // Any mark other than "‹" gives the right-pointing arrow. The tip is the middle point: x
        // runs 40, 20, 40 for left and 24, 44, 24 for right, in a 64-wide box.
        var path = mark == "‹" ? "M40 12 L20 32 L40 52" : "M24 12 L44 32 L24 52";
        var svg = "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64' viewBox='0 0 64 64'><path d='" + path +
                  "' fill='none' stroke='#ffffff' stroke-width='9' stroke-linecap='round' stroke-linejoin='round'/></svg>";
        var arrow = Child(button.GameObject, "Arrow");
        Place(arrow.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size * 0.5f, size * 0.5f));
        var image = arrow.AddComponent<Image>();
        image.Sprite = Sprite(svg, "arrow");
        // Keeps the arrow out of hit testing, so a press on it reaches the button underneath.
        image.RaycastTarget = false;
        return button;
    }

    private static GameObject Icon(GameObject parent, GameServices s, string name, string art, Vector2 anchor, Vector2 position, float size)
    {
        var obj = Child(parent, name);
        Place(obj.Transform, anchor, position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        // The art is requested at the icon's own size; the cast drops any fraction, so pass whole
        // sizes such as 220, 90 or 72.
        image.Sprite = s.Art.Get(art, (int)size, (int)size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return obj;
    }

    // The character panel: a card with the character's scene, name, teaser and progress, the next and previous
    // buttons beside it, the story board and challenge buttons and the continue button below.
    private static GameObject BuildCharecterRoot(GameObject canvas, GameServices s, IReadOnlyList<charecters> tree, out Action<S_CharecterPanel> wire)
    {
        var root = Panel(canvas, s, "CharecterPanel", "شخصیت‌ها");
        Card(root, s, "Card", new Vector2(0, 190), new Vector2(CARD_WIDTH, 1060));
        // Card returns only the image, so its object is taken as the root's newest child. This
        // line must directly follow the Card call: a child added in between would be taken for the
        // card.
        var card = root.Transform.Children[^1].GameObject;

        // The character's scene in a frame, the character standing in front of it.
        var pictureObj = Child(card, "Picture");
        Place(pictureObj.Transform, new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(560, 600));
        var picture = pictureObj.AddComponent<Image>();
        picture.PreserveAspect = true;
        var pictureButton = pictureObj.AddComponent<Button>();
        pictureButton.PressScale = 0.97f;
        var figure = Child(card, "Figure").AddComponent<Image>();
        figure.PreserveAspect = true;
        // The figure overlaps the picture, which is itself a button; leaving the figure out of hit
        // testing lets presses through to it.
        figure.RaycastTarget = false;
        // The figure stands on the picture's lower edge: 400 + 500/2 and 350 + 600/2 both come to
        // 650 below the card's top. Change one height or offset and the other must follow.
        Place(figure.Transform, new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(375, 500));
        var padlock = Icon(card, s, "Padlock", "padlock", new Vector2(0.5f, 1), new Vector2(0, -370), 220);

        var name = Caption(card, "Name", s.Fonts.Bold, 70, Ink);
        Place(name.Transform, new Vector2(0.5f, 1), new Vector2(0, -730), new Vector2(CARD_WIDTH - 80, 100));
        // The label sits in a row object of its own because the panel hides and shows the row as
        // DisableObjects2, while ShowCard goes on writing the label's text.
        var progressRow = Child(card, "ProgressRow");
        Place(progressRow.Transform, new Vector2(0.5f, 1), new Vector2(0, -805), new Vector2(400, 70));
        var progress = Caption(progressRow, "Progress", s.Fonts.Bold, 50, Ink.WithAlpha(0.8f));
        progress.Transform.Stretch();
        var info = Caption(card, "CharecterInfo", s.Fonts.Regular, 40, Ink.WithAlpha(0.75f));
        Place(info.Transform, new Vector2(0.5f, 1), new Vector2(0, -865), new Vector2(CARD_WIDTH - 80, 60));

        // What only a reached character offers: its seasons.
        var reached = Child(card, "DisableObjects");
        // UpdateButten switches this object off for a character not reached yet, and the seasons
        // button goes with it.
        reached.Transform.Stretch();
        var seasonsButton = OrangeButton(reached, s, "SeasonsButton", "فصل‌ها", new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(420, 120), 56, out _);

        // Reading runs from the right: the next character is to the left.
        var next = RoundButton(root, s, "NextButton", "‹", new Vector2(0.5f, 0.5f), new Vector2(-ARROW_X, 190), ARROW_SIZE);
        var previos = RoundButton(root, s, "PreviosButton", "›", new Vector2(0.5f, 0.5f), new Vector2(ARROW_X, 190), ARROW_SIZE);

        var (story, storyLock, storyUnlock, storyMessage) = LockedButton(root, s, "DAStory", "داستان", "پس از نخستین فصل", new Vector2(220, 470), ButtonTint.Brown);
        var (chalange, chalangeLock, chalangeUnlock, chalangeMessage) = LockedButton(root, s, "Chalange", "چالش", "پس از نخستین شخصیت", new Vector2(-220, 470), ButtonTint.Plum);

        // A holder the size of the button, so Open can hide the whole button when there is no next
        // level.
        var cont = Child(root, "Continue");
        Place(cont.Transform, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(560, 170));
        var play = OrangeButton(cont, s, "PlayButton", "ادامه", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 170), 68, out var playLabel);

        // One empty slot per character. A slot is filled the first time its card is shown; while
        // the art is missing it stays null and is asked for again at the next showing.
        var sprites = tree.Select((_, i) => (Sprite?)null).ToArray();
        var cardPicture = new PictureSlot(); // browsing to another character unloads the card before
        Sprite? PictureOf(int i)
        {
            if (i < 0 || i >= sprites.Length) return null;
            // Positions count from 0 but art names from 1: index 0 loads "characters/board-1".
            return cardPicture.Show(sprites[i] ??= s.Art.Get($"characters/board-{i + 1}", 560, 600));
        }
        var cardFigure = new PictureSlot();
        Sprite? FigureOf(int i) =>
            i < 0 || i >= sprites.Length ? null : cardFigure.Show(s.Art.Get($"characters/portrait-{i + 1}", 375, 500));

        // Run once per panel: the assignments could be repeated, but a second run would subscribe
        // the buttons again and one press would page two characters.
        wire = panel =>
        {
            panel.Picture = picture;
            panel.PictureOf = PictureOf;
            panel.Figure = figure;
            panel.FigureOf = FigureOf;
            panel.Padlock = padlock;
            panel.CharecterName = name;
            panel.Progress = progress;
            panel.CharecterInfo = info;
            panel.DisableObjects = reached;
            panel.DisableObjects2 = progressRow;
            panel.NextButton = next;
            panel.PreviosButton = previos;
            // Takes the caption and not the button, because Open rewrites the text to start or
            // continue.
            panel.PlayButton = playLabel;
            panel.Continue = cont;
            panel.DAStoryButton = story;
            panel.DAStoryLock = storyLock;
            panel.DAStoryLockUnlock = storyUnlock;
            panel.DASMassage = storyMessage;
            panel.ChalangeButton = chalange;
            panel.ChalangeLock = chalangeLock;
            panel.ChalangeLockUnlock = chalangeUnlock;
            panel.ChalangeMassage = chalangeMessage;
            next.OnClick += panel.LoadNextCharecter;
            previos.OnClick += panel.Previoscharecter;
            play.OnClick += panel.OnContinue;
            // The lambda reads OpenStoryBoard at the press. Build sets that property only after
            // this delegate has run, so subscribing its value here would add null.
            story.OnClick += () => panel.OpenStoryBoard?.Invoke();
            chalange.OnClick += panel.OpenChalange;
            void OpenSeasons()
            {
                // The picture stays pressable on a locked character, so the reach check is made
                // here: with LastCharecter 2, a press at index 3 does nothing.
                if (panel.index <= panel.LastCharecter && panel.Seasons != null) panel.OpeanSeasonPanel(panel.Seasons);
            }
            seasonsButton.OnClick += OpenSeasons;
            pictureButton.OnClick += OpenSeasons;
        };
        return root;
    }

    // A small button with a lock (shown while locked), an unlocked look, and a line saying when it opens.
    private static (Button, GameObject, GameObject, GameObject) LockedButton(GameObject root, GameServices s, string name, string text, string message, Vector2 position, ButtonTint tint)
    {
        var button = Ui.Button(root, s, name + "Button", text, tint, new Vector2(340, 120), 50);
        Place(button.Transform, new Vector2(0.5f, 0), position, new Vector2(340, 120));
        var caption = CaptionOf(button);
        // The caption's own object serves as the unlocked look, so the panel shows either the text
        // or the padlock.
        var unlock = caption.GameObject;
        var locked = Icon(button.GameObject, s, name + "Lock", "padlock", new Vector2(0.5f, 0.5f), new Vector2(0, 4), 90);
        var note = Caption(root, name + "Massage", s.Fonts.Regular, 34, Cream, CPersianConverter.ToPersian(message));
        Place(note.Transform, new Vector2(0.5f, 0), position + new Vector2(0, -95), new Vector2(420, 50));
        // The last three values share a type, so the order lock, unlocked look, note must match
        // the callers' deconstruction; the compiler won't catch a swap.
        return (button, locked, unlock, note.GameObject);
    }

    // The season panel: the header, a card with the season's progress and its level buttons (the level
    // panel), and the next and previous season buttons beside it.
    private static LevelsPanel BuildSeasonsRoot(GameObject canvas, GameServices s, out GameObject root, out Action<SeasonsPanel> wire)
    {
        root = Panel(canvas, s, "SeasonsPanel", "");
        // The title is built empty and reused as the panel's SeasonInfo label.
        var header = root.Transform.Children.First(c => c.GameObject.Name == "Title").GameObject.GetComponent<Label>()!;
        var card = Card(root, s, "Card", new Vector2(0, 40), new Vector2(CARD_WIDTH, 1260)).GameObject;
        var progress = Caption(card, "SeasonProgress", s.Fonts.Bold, 56, Ink);
        Place(progress.Transform, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(600, 90));

        var grid = Child(card, "Levels");
        Place(grid.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(720, 1040));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Two columns take 2 × 340 + 30 = 710 of the grid's 720 width, and four rows take 4 × 220
        // + 3 × 30 = 970 of its 1040 height; a fifth row would need 1220.
        layout.CellSize = new Vector2(340, 220);
        layout.Spacing = new Vector2(30, 30);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.StartCorner = GridCorner.UpperRight; // level 1 where reading starts
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var levels = grid.AddComponent<LevelsPanel>();
        levels.Root = grid;
        levels.CurrentColor = Ink;
        levels.ResetGameSprite = Sprite(ReplaySvg, "replay");
        levels.PlaySprite = Sprite(PlaySvg, "play");
        levels.LockedSprite = s.Art.Get("padlock", 72, 72);
        // Handed over as a factory, so no level button exists until the level panel asks for one
        // under a parent of its choice.
        levels.Template = parent => LevelButton(parent, s);

        var next = RoundButton(root, s, "NextSeasonButton", "‹", new Vector2(0.5f, 0.5f), new Vector2(-ARROW_X, 40), ARROW_SIZE);
        var nextGroup = next.GameObject.AddComponent<CanvasGroup>();
        var previos = RoundButton(root, s, "PreviosSeasonButton", "›", new Vector2(0.5f, 0.5f), new Vector2(ARROW_X, 40), ARROW_SIZE);

        wire = panel =>
        {
            panel.SeasonInfo = header;
            panel.SeasonProgress = progress;
            panel.NextButton = next;
            panel.LoadNextCharecterCanvasGroup = nextGroup;
            panel.PreviosButton = previos;
            next.OnClick += panel.LoadNextSeason;
            previos.OnClick += panel.PreviosSeason;
        };
        return levels;
    }

    /// <summary>
    /// Shared by the inline marks: each has a 64-unit view box and is drawn at 72 by 72, the size
    /// of a level button's mark.
    /// </summary>
    private static Sprite? Sprite(string svg, string name) => new(SvgArt.FromText(svg, 72, 72, name), name: name);

    // A level button: child 0 the label, child 1 the mark (replay, play or lock).
    private static GameObject LevelButton(GameObject parent, GameServices s)
    {
        var obj = Child(parent, "Level");
        // Same as the grid's CellSize; change both together.
        obj.Transform.SizeDelta = new Vector2(340, 220);
        var face = obj.AddComponent<Image>();
        face.Sprite = s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14));
        // Slicing stretches the 240 by 120 art over the larger button while its bordered corners
        // keep their shape.
        face.Type = ImageType.Sliced;
        face.Color = face.Sprite == null ? Orange : Color.White;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressScale = 0.94f;
        var label = Caption(obj, "Label", s.Fonts.Bold, 58, Color.White);
        Place(label.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(320, 90));
        // Must be added after the label to stay child 1. The padlock is only the starting picture.
        // The mark ends 9 below the centre and the label 5 below, so the two don't overlap by more
        // than a sliver of empty line height.
        Icon(obj, s, "Mark", "padlock", new Vector2(0.5f, 0.5f), new Vector2(0, -45), 72);
        return obj;
    }
}
