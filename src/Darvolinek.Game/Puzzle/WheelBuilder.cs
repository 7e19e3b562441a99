using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// Builds the lower part of the gameplay screen: the wheel's backing, the letters' centre, the drag line under
/// the letters, the word preview above the wheel, the three messages in the wheel's hollow and the flying copy
/// of an extra word. Sizes are canvas units (1080 x 1920); the board has the screen above 0.42 of its height.
/// </summary>
public static class WheelBuilder
{
    /// <summary>Height of the wheel's centre, as a fraction of the parent's height.</summary>
    public const float CenterHeight = 0.235f;
    /// <summary>Diameter of the wheel's backing.</summary>
    public const float WheelDiameter = 700;
    /// <summary>Scale of <see cref="Pan.centerPoint"/>: letters at local radius 80 land 264 canvas units out
    /// (284 for six letters or more), which leaves a tile's half-width inside the backing's rim.</summary>
    public const float CenterScale = 3.3f;
    /// <summary>Side of a letter tile in the centre point's local units (about 150 canvas units).</summary>
    public const float TileSize = 46;
    /// <summary>The preview's centre above the wheel's centre.</summary>
    public const float PreviewOffset = 410;
    /// <summary>Height of the preview's backing.</summary>
    public const float PreviewHeight = 100;
    /// <summary>The verdict messages' centre above the wheel's centre, and their widest.</summary>
    public const float MassageOffset = 132, MassageMaxWidth = 340;
    /// <summary>Thickness of the drag line in world units (about 17 canvas units).</summary>
    public const float LineWidth = 0.09f;

    /// <summary>The three messages' captions, in shaping order: already found, wrong, found in an earlier level.</summary>
    public static readonly string[] MassageTexts = { "قبلاً پیدا شده", "اشتباه", "در مراحل قبل پیدا شده" };

    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Presentation.Ui.Ink;
    private static readonly Color Orange = Color.FromHex("#f59b3c");

    /// <summary>Builds the wheel under <paramref name="parent"/> (a canvas or a panel that covers it) and wires
    /// its three components to each other. Load a level with <see cref="Pan.Load"/>.</summary>
    public static Wheel Build(GameObject parent, GameServices services)
    {
        var parts = BuildParts(parent, services);
        var pan = parts.Root.AddComponent<Pan>();
        var drawer = parts.Line.GameObject.AddComponent<LineDrawer>();
        var preview = parts.Preview.AddComponent<TextPreview>();
        parts.Root.AddComponent(new LetterLight { Pan = pan, Drawer = drawer });

        pan.centerPoint = parts.CenterPoint;
        pan.lineDrawer = drawer;
        pan.textPreview = preview;
        pan.SpriteDic = services.Letters;
        pan.LetterTemplate = p => MakeLetter(p, services);
        Wire(parts, drawer, preview, services);
        return new Wheel(parts.Root, pan, drawer, preview);
    }

    /// <summary>The wheel's objects without its components: the challenge's twin puts its own on them.</summary>
    public sealed record Parts(GameObject Root, RectTransform CenterPoint, LineRenderer Line, GameObject Preview,
        GameObject Content, CanvasGroup Group, Image Backing, Label Label, GameObject FlyRoot,
        (Image Image, Animation Animation)[] Massages, Image VerdictIcon, GameObject VerdictPill, Label VerdictWord);

    /// <summary>Joins a drag line and a preview (of either game) to the wheel's objects.</summary>
    public static void Wire(Parts parts, LineDrawer drawer, TextPreview preview, GameServices services)
    {
        drawer.lineRenderer = parts.Line;
        drawer.textPreview = preview;
        preview.text = parts.Label;
        preview.content = parts.Content;
        preview.BackgroundImage = parts.Backing;
        preview.backgroundRT = parts.Backing.Transform;
        preview.canvasGroup = parts.Group;
        preview.lineDrawer = drawer;
        preview.VerdictIcon = parts.VerdictIcon;
        preview.VerdictWordPill = parts.VerdictPill;
        preview.VerdictWord = parts.VerdictWord;
        preview.VerdictSprites = verdict => services.Art.Get(verdict switch
        {
            EVerdict.Right => "verdict-right",
            EVerdict.Found => "verdict-found",
            EVerdict.Extra => "verdict-extra",
            _ => "verdict-wrong",
        }, (int)VerdictIconSize, (int)VerdictIconSize);
        preview.Massage1Image = parts.Massages[0].Image;
        preview.Massage2Image = parts.Massages[1].Image;
        preview.Massage3Image = parts.Massages[2].Image;
        preview.Massage1Animation = parts.Massages[0].Animation;
        preview.Massage2Animation = parts.Massages[1].Animation;
        preview.Massage3Animation = parts.Massages[2].Animation;
        preview.Fly = p => MakeFly(p, services, preview.validColor);
        preview.FlyRoot = parts.FlyRoot;
        parts.Backing.Color = preview.defaultColor;
        parts.Content.SetActive(false);
    }

    /// <summary>Builds the wheel's objects under <paramref name="parent"/>.</summary>
    public static Parts BuildParts(GameObject parent, GameServices services)
    {
        var root = new GameObject("Wheel", parent);
        root.Transform.Stretch();
        var centre = new Vector2(0.5f, CenterHeight);

        var back = Child(root, "WheelBack");
        Place(back.Transform, centre, Vector2.Zero, new Vector2(WheelDiameter));
        var backImage = back.AddComponent<Image>();
        backImage.Sprite = services.Art.Get("wheel", 720, 720);
        backImage.Color = backImage.Sprite == null ? Ink.WithAlpha(0.85f) : Color.White;
        backImage.RaycastTarget = false;

        // Under the letters, so that the tiles stay readable where the line crosses them.
        var lineObject = Child(root, "Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.RoundCaps = true;
        line.CapSegments = 10;
        line.Color = Color.White.WithAlpha(0);

        var centerPoint = Child(root, "CenterPoint");
        Place(centerPoint.Transform, centre, Vector2.Zero, Vector2.Zero);
        centerPoint.Transform.LocalScale = new Vector2(CenterScale);

        // The verdicts sit in the hollow above the shuffle button, under the top letter, clear of every button.
        var messages = Child(root, "Massages");
        Place(messages.Transform, centre, new Vector2(0, MassageOffset), Vector2.Zero);
        var massages = MassageTexts.Select((t, i) => MakeMassage(messages, $"Massage{i + 1}", t, services)).ToArray();

        var previewObject = Child(root, "Preview");
        Place(previewObject.Transform, centre, new Vector2(0, PreviewOffset), new Vector2(1000, PreviewHeight));
        var content = Child(previewObject, "Content");
        content.Transform.Stretch();
        var group = content.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var backing = Child(content, "Background");
        Place(backing.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(BackingWidth(0), PreviewHeight));
        var backingImage = backing.AddComponent<Image>();
        backingImage.Sprite = Pill(services, PreviewHeight);
        backingImage.Type = ImageType.Sliced;
        backingImage.RaycastTarget = false;
        var label = Caption(backing, "Text", services.Fonts.Bold, 62, Color.White, "");
        label.Transform.Stretch();
        label.Transform.AnchoredPosition = new Vector2(0, 4);

        var (icon, pill, word) = MakeVerdictBadge(backing, services);

        var flyRoot = Child(root, "FlyRoot");
        flyRoot.Transform.Stretch();

        return new Parts(root, centerPoint.Transform, line, previewObject, content, group, backingImage, label, flyRoot, massages,
            icon, pill, word);
    }

    /// <summary>A wheel letter: a light round tile with the letter's picture, tinted dark, in a child named
    /// <see cref="Pan.LetterImageName"/> (the wheel puts the picture in).</summary>
    public static GameObject MakeLetter(GameObject parent, GameServices services)
    {
        var tile = Child(parent, "WheelLetter");
        Place(tile.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(TileSize));
        var tileImage = tile.AddComponent<Image>();
        tileImage.Sprite = services.Art.Get("wheel-letter", 160, 160);
        tileImage.Color = Cream;
        tileImage.RaycastTarget = false;
        var letter = Child(tile, Pan.LetterImageName);
        Place(letter.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(TileSize * 0.78f));
        var letterImage = letter.AddComponent<Image>();
        letterImage.Color = Ink;
        letterImage.PreserveAspect = true;
        letterImage.RaycastTarget = false;
        return tile;
    }

    /// <summary>The verdict icon's side, in reference pixels.</summary>
    public const float VerdictIconSize = 84;

    // The verdict's icon, overlapping the preview's end where the word's reading starts (its right), and its short
    // word in a cream pill off the other end. Both hidden until a verdict.
    private static (Image Icon, GameObject Pill, Label Word) MakeVerdictBadge(GameObject backing, GameServices s)
    {
        var iconObject = Child(backing, "VerdictIcon");
        Place(iconObject.Transform, new Vector2(1, 0.5f), new Vector2(6, 0), new Vector2(VerdictIconSize));
        var icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        iconObject.SetActive(false);

        var pill = Child(backing, "VerdictWord");
        pill.Transform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        pill.Transform.Pivot = new Vector2(1, 0.5f);
        pill.Transform.AnchoredPosition = new Vector2(-14, 0);
        pill.Transform.SizeDelta = new Vector2(160, 70);
        var pillImage = pill.AddComponent<Image>();
        pillImage.Sprite = Pill(s, 70);
        pillImage.Type = ImageType.Sliced;
        pillImage.Color = Cream;
        pillImage.RaycastTarget = false;
        var word = Caption(pill, "Text", s.Fonts.Bold, 38, Ink, "");
        word.Transform.Stretch();
        word.Transform.AnchoredPosition = new Vector2(0, 3);
        pill.SetActive(false);
        return (icon, pill, word);
    }

    /// <summary>The preview backing's width for a label of the given preferred width.</summary>
    public static float BackingWidth(float labelWidth) => labelWidth + TextPreview.BackingPadding;

    // A message: a small cream pill with a short caption, popping in and fading out on its own.
    private static (Image Image, Animation Animation) MakeMassage(GameObject parent, string name, string caption, GameServices s)
    {
        const float height = 86;
        var obj = Child(parent, name);
        var label = Caption(obj, "Text", s.Fonts.Bold, 42, Ink, CPersianConverter.ToPersian(caption));
        label.Transform.Stretch();
        label.Transform.AnchoredPosition = new Vector2(0, 3);
        Place(obj.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(Math.Min(label.PreferredWidth + 64, MassageMaxWidth), height));
        obj.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var image = obj.AddComponent<Image>();
        image.Sprite = Pill(s, height);
        image.Type = ImageType.Sliced;
        image.Color = Cream;
        image.RaycastTarget = false;
        var animation = obj.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.Clip = new AnimationClip("Massage")
            .AddScale("", (0f, 0.6f), (0.15f, 1.08f), (0.25f, 1f))
            .AddAlpha("", (0f, 0f), (0.12f, 1f), (1.5f, 1f), (1.9f, 0f))
            .AddActive("", (0f, true), (1.9f, false));
        obj.SetActive(false);
        return (image, animation);
    }

    // The flying copy of an extra word: rises a little, then shrinks away towards the lower left, where the
    // gameplay screen keeps its extra-word button.
    private static GameObject MakeFly(GameObject parent, GameServices s, Color tint)
    {
        var fly = Child(parent, "FlyWord");
        Place(fly.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(BackingWidth(0), PreviewHeight));
        var body = Child(fly, "Body");
        body.Transform.Stretch();
        body.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var image = body.AddComponent<Image>();
        image.Sprite = Pill(s, PreviewHeight);
        image.Type = ImageType.Sliced;
        image.Color = tint;
        image.RaycastTarget = false;
        var label = Caption(body, "Text", s.Fonts.Bold, 62, Color.White, "");
        label.Transform.Stretch();
        label.Transform.AnchoredPosition = new Vector2(0, 4);
        // The flying word keeps the extra word's star, so the verdict reads without its colour.
        var icon = Child(body, "VerdictIcon");
        Place(icon.Transform, new Vector2(1, 0.5f), new Vector2(6, 0), new Vector2(VerdictIconSize));
        var iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        iconImage.PreserveAspect = true;
        var animation = fly.AddComponent<Animation>();
        animation.Clip = new AnimationClip("Fly")
            .AddAnchoredPosition("Body", (0f, Vector2.Zero), (0.2f, new Vector2(0, 40)), (0.9f, new Vector2(-330, -640)))
            .AddScale("Body", (0f, 1f), (0.2f, 1.1f), (0.9f, 0.35f))
            .AddAlpha("Body", (0f, 1f), (0.6f, 1f), (0.95f, 0f));
        animation.Play();
        return fly;
    }

    // A round tile stretched into a pill: its borders are the circle's halves.
    private static Sprite? Pill(GameServices s, float height)
    {
        var px = (int)height;
        return s.Art.Get("wheel-letter", px, px, Border.All(px / 2f - 1));
    }
}
