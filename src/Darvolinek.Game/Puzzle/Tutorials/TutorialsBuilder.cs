using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// Makes the gameplay tutorials' objects when one is due: a dim layer over the whole gameplay screen, placed
/// after the board's own objects inside the board's grandparent, the text steps as cream cards with an orange
/// button, and the hands of the first level. <see cref="Connect"/> also puts the tutorial pointers on the
/// gameplay screen and joins the controller to the board.
/// </summary>
public sealed class TutorialsBuilder
{
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Presentation.Ui.Ink;
    /// <summary>How dark the dim layer is.</summary>
    public const float DIM_ALPHA = 0.62f;

    /// <summary>Where a step's card sits, as a share of the screen's height: over the board or over the wheel.</summary>
    private const float OverBoard = 0.70f, OverWheel = 0.23f, OverLanterns = 0.42f, AboveWheel = 0.57f;

    // The first-level lesson: drag, rows, winning, the first word.
    internal static readonly (string Text, string Button, float At)[] GamePlaySteps =
    {
        ("سلام! به درولینک خوش آمدی.\nبیا با هم ببینیم بازی چطور است.", "بریم", OverBoard),
        ("این چرخ حرف‌هاست. انگشتت را روی حرف‌ها بکش تا واژه بسازی.", "بعدی", OverBoard),
        ("هر واژه‌ی درستی که بسازی، یکی از ردیف‌های جدول را پر می‌کند.", "بعدی", OverWheel),
        ("همه‌ی ردیف‌ها که پر شوند، مرحله را برده‌ای!", "بعدی", OverWheel),
        ("حالا نوبت توست! دست را دنبال کن و اولین واژه را بساز.", "باشه", OverBoard),
    };

    internal static readonly (string Text, string Button, float At)[] Hint1Steps =
    {
        ("این فانوس زرد است. هر بار که روشنش کنی، یک حرف از جدول پیدا می‌شود.", "بعدی", OverLanterns),
        ("هر وقت گیر کردی سراغش بیا. حالا خودت فانوس را بزن!", "باشه", OverLanterns),
    };

    internal static readonly (string Text, string Button, float At)[] Hint2Steps =
    {
        ("این فانوس آبی است. با آن در هر ردیف خالی یک حرف پیدا می‌شود.", "بعدی", OverLanterns),
        ("وقتی چند ردیف مانده، کمک بزرگی است. حالا فانوس آبی را بزن!", "باشه", OverLanterns),
    };

    internal static readonly (string Text, string Button, float At)[] ShuffleSteps =
    {
        ("حرف‌ها را جابه‌جا کن تا واژه‌های تازه به چشمت بیاید. این کار رایگان است!", "امتحان کنم", AboveWheel),
    };

    internal static readonly (string Text, string Button, float At)[] ExtraWordSteps =
    {
        ("بعضی واژه‌های درست در جدول جا ندارند؛ به آن‌ها واژه‌ی اضافه می‌گوییم.", "بعدی", OverBoard),
        ("هر واژه‌ی اضافه‌ی تازه گلدان را کمی پر می‌کند. گلدان که پر شود، جایزه دارد!", "باشه", OverBoard),
    };

    internal static readonly (string Text, string Button, float At)[] ExtraWord2Steps =
    {
        ("آفرین! گلدان پر شد. آن را بزن تا جایزه‌ات را بگیری.", "باشه", OverBoard),
    };

    internal static readonly (string Text, string Button, float At)[] KeySteps =
    {
        ("این یک واژه‌ی کلیدی داستان بود! هر حرفش یک سکه می‌دهد و داستان را جلو می‌برد.", "عالی", OverWheel),
    };

    private readonly Gameplay _gameplay;
    private readonly GameServices _s;

    public TutorialsBuilder(Gameplay gameplay, GameServices services)
    {
        _gameplay = gameplay;
        _s = services;
    }

    /// <summary>Puts the pointers on the gameplay screen (those it has not got yet), adds the controller to it
    /// and joins the controller to the board, the extra-word meter and the level starts.</summary>
    public static GameplayTutorials Connect(Gameplay gameplay, GameServices services)
    {
        var screen = gameplay.Screen;
        var board = gameplay.Board;
        var controls = board.RegionGroup.GameObject.Parent ?? gameplay.Panel;
        screen.Hint1Finger ??= Pointer(controls, services, "Hint1Finger", board.Hint1UnLock);
        screen.Hint2Finger ??= Pointer(controls, services, "Hint2Finger", board.Hint2UnLock);
        screen.ShuffleFinger ??= Pointer(controls, services, "ShuffleFinger", board.ShuffleUnLock?.GameObject);
        screen.VazeFinger ??= Pointer(controls, services, "VazeFinger", screen.VazeButton?.GameObject);

        var tutorials = gameplay.Panel.AddComponent<GameplayTutorials>();
        tutorials.Builder = new TutorialsBuilder(gameplay, services);
        tutorials.VazeShown = () => screen.VazeButton is { } b && b.GameObject.ActiveInHierarchy && b.Interactable;
        var analytics = services.Analytics;
        tutorials.Report = (name, starting) =>
        {
            if (starting) analytics.StartTutorial(name);
            else analytics.CompleteTutorial(name);
        };
        services.Tutorials = tutorials;
        gameplay.Panel.GetComponent<ExtraWord>()!.MeterFull += tutorials.MeterFull;
        gameplay.Main.LevelStarted += tutorials.LevelStarting;
        return tutorials;
    }

    public GamePlayTutorial GamePlay()
    {
        var wheel = _gameplay.Wheel;
        var t = Shell<GamePlayTutorial>("GamePlayTutorial");
        t.PreviewObject = wheel.TextPreview.GameObject;
        t.WheelObject = wheel.Root;
        t.BoardObject = _gameplay.Board.RegionGroup.GameObject;
        t.Board = _gameplay.Board;
        t.Pan = wheel.Pan;
        t.Preview = wheel.TextPreview;
        t.Steps = Steps(t, GamePlaySteps, t.Step1, t.Step2, t.Step3, t.Step4, t.Step5);
        t.Hand = Hand(t.GameObject, "Hand");
        t.Hand2 = Hand(t.GameObject, "Hand2");
        return t;
    }

    public HintTutorial Hint1() => Hint<Hint1Tutorial>("Hint1Tutorial", Hint1Steps, _gameplay.Board.Hint1UnLock, _gameplay.Screen.SetHint1Finger);

    public HintTutorial Hint2() => Hint<Hint2Tutorial>("Hint2Tutorial", Hint2Steps, _gameplay.Board.Hint2UnLock, _gameplay.Screen.SetHint2Finger);

    private T Hint<T>(string name, (string, string, float)[] steps, GameObject? lantern, Action<bool> finger) where T : HintTutorial, new()
    {
        var t = Shell<T>(name);
        t.button = lantern;
        t.SetFinger = finger;
        t.Steps = Steps(t, steps, t.Next, t.NextNExt);
        return t;
    }

    public ShuffleTutorial Shuffle()
    {
        var t = Shell<ShuffleTutorial>("ShuffleTutorial");
        t.button = _gameplay.Board.ShuffleUnLock?.GameObject;
        t.SetFinger = _gameplay.Screen.SetShuffleFinger;
        t.ShopUnlock = _gameplay.Screen.ShopUnlock;
        t.Steps = Steps(t, ShuffleSteps, t.NextStep);
        return t;
    }

    public ExteraWordTutorial ExtraWord()
    {
        var t = Shell<ExteraWordTutorial>("ExteraWordTutorial");
        t.button = _gameplay.Screen.VazeButton?.GameObject;
        t.SetFinger = _gameplay.Screen.SetVazeFinger;
        t.Steps = Steps(t, ExtraWordSteps, t.Next, t.NextNext);
        return t;
    }

    public ExteraWordTutorial2 ExtraWord2()
    {
        var t = Shell<ExteraWordTutorial2>("ExteraWordTutorial2");
        t.button = _gameplay.Screen.VazeButton?.GameObject;
        t.SetFinger = _gameplay.Screen.SetVazeFinger;
        t.Steps = Steps(t, ExtraWord2Steps, t.NextStep);
        return t;
    }

    public KeyTutorial Key(LineWord row)
    {
        var t = Shell<KeyTutorial>("KeyTutorial");
        t.KeyWord = row;
        t.Board = _gameplay.Board;
        // Its button sound is the lesson's own.
        t.Steps = Steps(t, KeySteps, withSound: false, t.EndOfTutorial);
        return t;
    }

    // The tutorial's root: the dim layer over the whole screen, taking every touch, faded as one group; it goes
    // after everything else of the board's grandparent, so it covers the board, the wheel and the buttons.
    private T Shell<T>(string name) where T : Tutorial, new()
    {
        var parent = _gameplay.Board.RegionGroup.GameObject.Parent?.Parent ?? _gameplay.Panel;
        var root = Child(parent, name);
        root.Transform.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(DIM_ALPHA);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var t = root.AddComponent<T>();
        t.CanvasGroup = group;
        t.Drawer = _gameplay.Wheel.LineDrawer;
        return t;
    }

    private GameObject[] Steps(Tutorial t, (string Text, string Button, float At)[] steps, params Action[] next) =>
        Steps(t, steps, withSound: true, next);

    private GameObject[] Steps(Tutorial t, (string Text, string Button, float At)[] steps, bool withSound, params Action[] next)
    {
        var made = new GameObject[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            var (text, caption, at) = steps[i];
            var card = Child(t.GameObject, "Step" + i);
            Place(card.Transform, new Vector2(0.5f, at), Vector2.Zero, new Vector2(920, 410));
            var image = Presentation.Ui.Card(card, _s);
            var label = Child(card, "Text").AddComponent<RTL>();
            label.Transform.Stretch();
            label.Transform.SizeDelta = new Vector2(-110, -190);
            label.Transform.AnchoredPosition = new Vector2(0, 62);
            label.Font = _s.Fonts.Bold;
            label.FontSize = 50;
            label.LineSpacing = 1.25f;
            label.Color = Ink;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
            label.Text = text;
            var button = OrangeButton(card, _s, "TutorialNext" + i, caption, new Vector2(0.5f, 0), new Vector2(0, 88),
                new Vector2(360, 124), 52, out _);
            if (withSound) button.OnClick += t.ButtonSound;
            button.OnClick += next[i];
            card.SetActive(false);
            made[i] = card;
        }
        return made;
    }

    // A hand that shows a drag on the wheel, with its fingertip on the point it follows; above the lifted wheel.
    private TutorialHand Hand(GameObject tutorial, string name)
    {
        var obj = Child(tutorial, name);
        obj.Transform.SizeDelta = new Vector2(150, 195);
        obj.Transform.Pivot = HandTip;
        obj.AddComponent<OverrideSorting>().SortingOrder = Tutorial.POINTER_ORDER;
        var image = obj.AddComponent<Image>();
        image.Sprite = _s.Art.Get("hand", 150, 195);
        image.Color = image.Sprite == null ? Cream : Color.White;
        image.RaycastTarget = false;
        var hand = obj.AddComponent<TutorialHand>();
        obj.SetActive(false);
        return hand;
    }

    /// <summary>Where the fingertip is on the hand's picture, from its lower-left corner.</summary>
    public static readonly Vector2 HandTip = new(0.44f, 0.955f);

    // A pointer over a control: the hand upside down, its fingertip just above the control, bobbing towards it.
    // It draws above lifted controls and takes no touches; it is hidden until a tutorial shows it.
    private static GameObject? Pointer(GameObject parent, GameServices s, string name, GameObject? target)
    {
        if (target == null) return null;
        var t = target.Transform;
        var obj = Child(parent, name);
        obj.Transform.SetAnchors(t.AnchorMin, t.AnchorMax);
        obj.Transform.SizeDelta = new Vector2(120, 156);
        obj.Transform.AnchoredPosition = t.AnchoredPosition + new Vector2(0, t.Size.Y / 2 + 70);
        obj.AddComponent<OverrideSorting>().SortingOrder = Tutorial.POINTER_ORDER;
        var hand = Child(obj, "Hand");
        hand.Transform.Stretch();
        hand.Transform.LocalRotation = 180;
        var image = hand.AddComponent<Image>();
        image.Sprite = s.Art.Get("hand", 120, 156);
        image.Color = image.Sprite == null ? Cream : Color.White;
        image.RaycastTarget = false;
        var bob = obj.AddComponent<Animation>();
        bob.Clip = new AnimationClip("Point", 0.9f, loop: true)
            .AddAnchoredPosition("Hand", (0f, new Vector2(0, 24)), (0.45f, Vector2.Zero), (0.9f, new Vector2(0, 24)));
        obj.SetActive(false);
        return obj;
    }
}
