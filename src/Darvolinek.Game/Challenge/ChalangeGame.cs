using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The challenge game panel and its clock: counts the run's time on the engine's clock, burns the header's
/// stars at the challenge's two limits, takes two stars at once when the app was left during the run, and stops
/// at 99 minutes. A tutorial may hold the clock while it explains.
/// </summary>
public sealed class ChalangeGame : Component
{
    public const int MINUTES_CAP = 99;

    public static ChalangeGame? Instance { get; private set; }

    /// <summary>Seconds within the current minute.</summary>
    public static float tick { get; set; }
    /// <summary>Seconds since the run started.</summary>
    public static float tempTick { get; set; }
    public static int sec { get; set; }
    public static int min { get; set; }
    /// <summary>The clock runs.</summary>
    public static bool Count { get; set; }
    /// <summary>The run hit the time cap.</summary>
    public static bool TimeOut { get; set; }
    /// <summary>A tutorial holds the clock.</summary>
    public static bool tutorialStop { get; set; }

    public Label Timer { get; set; } = null!;
    public Color timerOrangeColor { get; set; } = Color.FromHex("#f59b3c");
    public Color timerRedColor { get; set; } = Color.FromHex("#e0403a");
    /// <summary>Stars the clock has taken: 0, 1 or 2.</summary>
    public int starsRemove { get; private set; }
    /// <summary>The popup that offers to leave the challenge.</summary>
    public GameObject? ChalangeExist { get; set; }
    public GameObject? CurrentPanel { get; set; }
    /// <summary>The clock's area, lifted by the first tutorial.</summary>
    public GameObject? TargetTutorialTimer { get; set; }
    /// <summary>Tutorial templates: each makes its overlay under the given parent.</summary>
    public Func<GameObject, Component>? ChalangeTutorial { get; set; }
    public Func<GameObject, Component>? ChalangeTutorialStep2 { get; set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        ShowTime();
        Timer.Color = timerOrangeColor;
        var popUps = PopUpCanvas.Instance;
        popUps?.SetCurrentPanel(CurrentPanel ?? GameObject);
        popUps?.SetPreviosPanel(ChalangeExist);
    }

    /// <summary>A new run: the clock at zero and running, every star in place.</summary>
    public void ResetTheValues()
    {
        min = sec = 0;
        tick = tempTick = 0;
        Count = true;
        TimeOut = false;
        tutorialStop = false; // a tutorial left behind by an abandoned run holds nothing now
        starsRemove = 0;
        ShowTime();
        Timer.Color = timerOrangeColor;
    }

    public void SetChalangeTurorial() => ChalangeTutorial?.Invoke(TutorialParent);

    public void SetChalangeTurorialStep2() => ChalangeTutorialStep2?.Invoke(TutorialParent);

    private GameObject TutorialParent => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : GameObject;

    protected override void Update()
    {
        if (!Count || TimeOut || tutorialStop || starsRemove == 2) return;
        var dt = Clock.DeltaTime;
        tick += dt;
        tempTick += dt;
        sec = (int)tick;
        var level = ChalangeWordRegin.instance?.CurrentLevel;
        var oneStar = level?.OneStar ?? int.MaxValue;
        var twoStar = level?.TwoStar ?? int.MaxValue;
        var header = Chalangeheader.Instance;

        if (ChalangeWordRegin.GoneOutSide)
        {
            // Leaving the app is paid for at once, with both stars the clock could take; the steps below then
            // find the clock past both limits and stop it.
            tempTick = twoStar;
            sec = twoStar;
            header?.RemoveStar();
            header?.RemoveStar();
            Timer.Color = timerRedColor;
        }
        if (sec >= 60)
        {
            min += 1;
            sec = 0;
            tick = 0;
            if (min >= MINUTES_CAP)
            {
                if (ChalangeExist != null)
                {
                    ChalangeExist.SetActive(true);
                    if (ChalangeExist.GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = false;
                }
                TimeOut = true;
            }
        }
        var whole = (int)tempTick;
        if (oneStar < whole && starsRemove == 0)
        {
            starsRemove = 1;
            header?.RemoveStar();
        }
        if (whole >= twoStar && starsRemove == 1)
        {
            starsRemove = 2;
            Timer.Color = timerRedColor;
            header?.RemoveStar();
        }
        ShowTime();
    }

    private void ShowTime() =>
        Timer.Text = Text.PersianNumber.Digits(string.Format(CultureInfo.InvariantCulture, "{1:00}:{0:00}", sec, min));

    public static void ResetStatic()
    {
        Instance = null;
        tick = tempTick = 0;
        sec = min = 0;
        Count = TimeOut = tutorialStop = false;
    }
}
