using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Challenge;

/// <summary>What both challenge tutorials share: the overlay's parts, lifting elements above its shade, and the
/// pages the player steps through.</summary>
public abstract class ChalangeTutorialBase : Component
{
    /// <summary>Drawing orders: the overlay, elements lifted above its shade, the wheel above them all.</summary>
    public const int OVERLAY_ORDER = 1002, LIFTED_ORDER = 1003, WHEEL_ORDER = 1004;

    /// <summary>The step pages, shown one at a time.</summary>
    public List<GameObject> Steps1 { get; } = new();
    public Image Background { get; set; } = null!;
    public CanvasGroup CanvasGroup { get; set; } = null!;
    public GameObject Hand { get; set; } = null!;
    public bool showHand { get; protected set; }

    protected ChalangeWordRegin? Board => ChalangeWordRegin.instance;
    protected Chalangeheader? Header => Chalangeheader.Instance;
    protected ChalangePan? Wheel => ChalangePan.instance;
    protected GameServices Services => GameServices.Of(World);

    private int _page = -1;

    /// <summary>The analytics name of the tutorial.</summary>
    protected abstract string Name { get; }

    /// <summary>Shows the next page, hiding the others.</summary>
    public void NextPage()
    {
        _page++;
        for (var i = 0; i < Steps1.Count; i++) Steps1[i].SetActive(i == _page);
    }

    public int Page => _page;

    /// <summary>Fades the overlay in a second after it is shown, then its first page.</summary>
    protected void FadeIn()
    {
        CanvasGroup.Alpha = 0;
        foreach (var step in Steps1) step.SetActive(false);
        Timer.Schedule(this, 1f, () =>
        {
            CanvasGroup.FadeTo(1, 0.5f).OnComplete(NextPage);
            if (Header?.TutorialImage is { } image) image.FadeTo(1, 0.5f);
        });
    }

    protected static void Lift(GameObject? target, int order, bool touches)
    {
        if (target == null) return;
        var sorting = target.GetComponent<OverrideSorting>() ?? target.AddComponent<OverrideSorting>();
        sorting.SortingOrder = order;
        sorting.ReceivesTouches = touches;
        sorting.Enabled = true;
    }

    protected static void Drop(GameObject? target)
    {
        if (target?.GetComponent<OverrideSorting>() is { } sorting) sorting.Enabled = false;
    }

    /// <summary>The board over the shade, the shade dark, the header shaded.</summary>
    public void SetHigher()
    {
        Board?.SetRootHigher();
        Background.Alpha = 0.75f;
        Header?.SetDark(true);
    }

    public void Sound() => Presentation.SoundEffect.Instance?.Play(Presentation.SoundEffectType.Button);

    protected void SetDrawing(bool on)
    {
        if (Wheel?.lineDrawer is { } line) line.BackgroundEnable = !on;
    }

    protected void Finish()
    {
        Header?.SetDark(false);
        Services.Analytics.CompleteTutorial(Name);
        GameObject.Destroy(GameObject);
    }

    // The hand follows no finger: it hides while the player presses and comes back when they let go.
    protected override void Update()
    {
        if (!showHand) return;
        if (Input.PointerDown) Hand.SetActive(false);
        else if (Input.PointerUp) Hand.SetActive(true);
    }

    protected void PointHandAt(Vector3 world)
    {
        Hand.SetActive(true);
        showHand = true;
        Hand.Transform.Position = new Vector3(world.X, world.Y, Hand.Transform.Position.Z);
    }
}

/// <summary>The first challenge's tutorial: the board, the clock and the stars explained while the clock is
/// held, then the first word formed with a hand on the wheel.</summary>
public sealed class ChalangeTurorial : ChalangeTutorialBase
{
    public const string NAME = "Challeng1";

    protected override string Name => NAME;

    protected override void OnEnable()
    {
        Services.Analytics.StartTutorial(NAME);
        ChalangeGame.tutorialStop = true;
        SetDrawing(false);
        FadeIn();
    }

    public void SetTimer()
    {
        Header?.SetDark(false);
        Board?.SetRootNormal();
        Background.Alpha = 0.75f;
        Lift(ChalangeGame.Instance?.TargetTutorialTimer, LIFTED_ORDER, false);
    }

    public void SetStars()
    {
        Lift(Header?.StarsArea, LIFTED_ORDER, false);
        Drop(ChalangeGame.Instance?.TargetTutorialTimer);
    }

    public void DestroyStarCanvas() => Drop(Header?.StarsArea);

    /// <summary>The player's turn: the wheel over the shade and drawing on, the clock released, a hand on the
    /// answer's first letter.</summary>
    public void CreateWord()
    {
        if (Header?.TutorialImage is { } image) image.FadeTo(0, 0.5f);
        SetDrawing(true);
        Background.RaycastTarget = false;
        if (Wheel is { } wheel)
        {
            Lift(wheel.GameObject, WHEEL_ORDER, true);
            var answer = Board?.CurrentWord?.answer ?? "";
            var slot = answer.Length > 0 ? wheel.panWord.IndexOf(answer[0]) : -1;
            if (slot >= 0 && slot < wheel.letterPositions.Count) PointHandAt(wheel.letterPositions[slot]);
        }
        Board?.TutotrialAction.Add(end);
        ChalangeGame.tutorialStop = false;
    }

    /// <summary>The first right word: the overlay goes and everything returns to its place.</summary>
    public void end()
    {
        Board?.TutotrialAction.Remove(end);
        Drop(Wheel?.GameObject);
        Finish();
    }
}

/// <summary>The fourteenth challenge's tutorial: switching blanks by tapping another one, while the clock is held.</summary>
public sealed class ChalangeTurorialStep2 : ChalangeTutorialBase
{
    public const string NAME = "Challeng14";

    protected override string Name => NAME;

    protected override void OnEnable()
    {
        SetHigher();
        ChalangeGame.tutorialStop = true;
        SetDrawing(false);
        Services.Analytics.StartTutorial(NAME);
        FadeIn();
    }

    /// <summary>The hand on the next blank; a tap on any other blank ends the tutorial. A text with one blank
    /// has nothing to switch to and ends it at once.</summary>
    public void SetHandEnable()
    {
        Background.RaycastTarget = false;
        var other = Board?.chalangeButtons.FirstOrDefault(b => b != Board.CurrentWord && !b.IsShown);
        if (other == null)
        {
            end();
            return;
        }
        PointHandAt(other.Transform.Position);
        ChalangeButton.TutorialActionStep2 += end;
    }

    public void end()
    {
        ChalangeGame.tutorialStop = false;
        ChalangeButton.TutorialActionStep2 -= end;
        Board?.SetRootNormal();
        SetDrawing(true);
        Finish();
    }
}
