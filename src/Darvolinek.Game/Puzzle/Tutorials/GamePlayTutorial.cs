using System.Globalization;
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// The first level's lesson. Five text steps show the preview, the wheel and the board; then the player drags
/// two answers with a hand showing the way. The row of the longest answer (the board's last row) is held back
/// for the first drag, so the first word found is the one the hand shows; after it the held row takes its
/// answer back and the hand shows that word.
/// </summary>
public sealed class GamePlayTutorial : Tutorial
{
    /// <summary>Stored by the board once level 1's first answer is found.</summary>
    public const string DONE_KEY = "GPT";
    /// <summary>The answer a held-back row has for the moment: no drawn word matches it.</summary>
    public const string DISABLED_ANSWER = "ششش";
    /// <summary>When the first-level lesson began, in the platform's default date format.</summary>
    public const string GAME_START_TIME_KEY = "GameStartTime";

    /// <summary>The hand that shows the first word, and the one that shows the second.</summary>
    public TutorialHand? Hand { get; set; }
    public TutorialHand? Hand2 { get; set; }
    /// <summary>Which hand is shown: 0 none, 1 <see cref="Hand"/>, 2 <see cref="Hand2"/>.</summary>
    public int showHand { get; private set; }
    /// <summary>The preview's layer above the dim layer.</summary>
    public OverrideSorting? preViewCanvas { get; private set; }
    /// <summary>The held-back row and its real answer.</summary>
    public LineWord? lineWordFire { get; private set; }
    public string answerFire { get; private set; } = "";

    /// <summary>The word preview, the wheel (letters, line and preview) and the board's card.</summary>
    public GameObject? PreviewObject { get; set; }
    public GameObject? WheelObject { get; set; }
    public GameObject? BoardObject { get; set; }
    public WordRegion? Board { get; set; }
    public Pan? Pan { get; set; }
    public TextPreview? Preview { get; set; }

    private OverrideSorting? _wheelLayer, _boardLayer;

    public override string AnalyticsName => "Welcome";

    public override void Show()
    {
        PlayerPrefs.SetString(GAME_START_TIME_KEY, GameServices.Of(World).Clock.Now.ToString(CultureInfo.CurrentCulture));
        Report(AnalyticsName, true);
        DragOff(true);
        ShowStep(0);
        CanvasGroup.Alpha = 0;
        Later(1f, FadeIn);
        if (PreviewObject != null) preViewCanvas = Lift(PreviewObject);
    }

    /// <summary>The wheel.</summary>
    public void Step1()
    {
        if (IsClosing) return;
        if (WheelObject != null) _wheelLayer = Lift(WheelObject);
        ShowStep(1);
    }

    /// <summary>The board and its rows.</summary>
    public void Step2()
    {
        if (IsClosing) return;
        Lower(_wheelLayer);
        _wheelLayer = null;
        if (BoardObject != null) _boardLayer = Lift(BoardObject);
        ShowStep(2);
    }

    /// <summary>How a level is won.</summary>
    public void Step3()
    {
        if (IsClosing) return;
        ShowStep(3);
    }

    /// <summary>The player's turn: the wheel again.</summary>
    public void Step4()
    {
        if (IsClosing) return;
        Lower(_boardLayer);
        _boardLayer = null;
        if (WheelObject != null) _wheelLayer = Lift(WheelObject);
        ShowStep(4);
    }

    /// <summary>The first drag: the hand shows a word, the longest answer waits.</summary>
    public void Step5()
    {
        if (IsClosing) return;
        ShowStep(-1);
        if (BoardObject != null) _boardLayer = Lift(BoardObject);
        var open = Board?.lines.Where(l => !l.isShown).ToList() ?? new List<LineWord>();
        if (open.Count >= 2)
        {
            lineWordFire = open[^1];
            answerFire = lineWordFire.answer;
            lineWordFire.answer = DISABLED_ANSWER;
        }
        var shown = open.FirstOrDefault(l => l != lineWordFire);
        if (shown != null) Hand?.Follow(PathOf(shown.View));
        showHand = 1;
        if (Preview != null) Preview.EndTutorial = Step6;
        DragOff(false);
    }

    /// <summary>The first answer is found: a pause, then the held row's word with the second hand.</summary>
    public void Step6()
    {
        if (IsClosing) return;
        DragOff(true);
        if (Preview != null) Preview.EndTutorial = Step7;
        CanvasGroup.Alpha = 0;
        showHand = 0;
        Later(1f, () =>
        {
            var row = lineWordFire;
            GiveAnswerBack();
            if (row != null) Hand2?.Follow(PathOf(row.View));
            showHand = 2;
            FadeIn();
            DragOff(false);
        });
    }

    /// <summary>The second answer is found: the lesson is over.</summary>
    public void Step7()
    {
        if (IsClosing) return;
        Report(AnalyticsName, false);
        Close();
    }

    protected override void Update()
    {
        base.Update();
        // The hand steps aside while the finger is on the screen, and comes back when it is lifted.
        var down = Input.PointerHeld;
        Hand?.GameObject.SetActive(showHand == 1 && !down);
        Hand2?.GameObject.SetActive(showHand == 2 && !down);
    }

    protected override IEnumerable<OverrideSorting?> Layers() =>
        new[] { preViewCanvas, _wheelLayer, _boardLayer, Hand?.GetComponent<OverrideSorting>(), Hand2?.GetComponent<OverrideSorting>() };

    protected override void CleanUp()
    {
        GiveAnswerBack();
        if (Preview != null && Preview.EndTutorial is { } callback && (callback == Step6 || callback == Step7)) Preview.EndTutorial = null;
        Lower(preViewCanvas);
        Lower(_wheelLayer);
        Lower(_boardLayer);
        preViewCanvas = _wheelLayer = _boardLayer = null;
        showHand = 0;
        base.CleanUp();
    }

    private void GiveAnswerBack()
    {
        if (lineWordFire != null && lineWordFire.answer == DISABLED_ANSWER) lineWordFire.answer = answerFire;
        lineWordFire = null;
    }

    // The wheel's slot centres that spell a word, in its reading order.
    private List<Vector3> PathOf(string word)
    {
        var path = new List<Vector3>();
        if (Pan == null) return path;
        var used = new HashSet<int>();
        foreach (var letter in word)
        {
            var slot = Enumerable.Range(0, Pan.panWord.Length).FirstOrDefault(k => Pan.panWord[k] == letter && !used.Contains(k), -1);
            if (slot < 0 || slot >= Pan.letterPositions.Count) continue;
            used.Add(slot);
            path.Add(Pan.letterPositions[slot]);
        }
        return path;
    }
}
