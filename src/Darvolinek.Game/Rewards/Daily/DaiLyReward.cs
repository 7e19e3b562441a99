using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Daily;

/// <summary>
/// The calendar window: seven papers, one per day, today's the one to tap. The first day is taken from a won
/// level's dialog and cannot be refused; a later day may be closed untaken and then returns at the next check.
/// Nothing is written until the gift is taken.
/// </summary>
public sealed class DaiLyReward : Component
{
    /// <summary>How long the claimed paper stays in view before the window closes.</summary>
    public const float CLOSE_DELAY = 2f;

    private Button? _todayButton;
    private Action? _action;

    /// <summary>The seven papers: day d is <c>Papers[7 - d]</c>.</summary>
    public Button[] Papers { get; set; } = [];
    /// <summary>The seven check marks, day d at d - 1.</summary>
    public GameObject[] MarkImaes { get; set; } = [];
    /// <summary>The seven coin labels, day d at d - 1.</summary>
    public Label[] Lables { get; set; } = [];
    /// <summary>The seven day captions, day d at d - 1.</summary>
    public Label[] DaysText { get; set; } = [];
    /// <summary>The glow each paper gives off when claimed, day d at d - 1.</summary>
    public ParticleEmitter?[] particles { get; set; } = [];
    /// <summary>The window's close cross.</summary>
    public GameObject? BackButton { get; set; }
    /// <summary>Today's caption.</summary>
    public Color GetedColor { get; set; } = Color.FromHex("#e0524a");
    /// <summary>Claimed days' captions.</summary>
    public Color CurrentColor { get; set; } = Color.FromHex("#52b45e");
    /// <summary>The popups' canvas that closes this window.</summary>
    public PopUpCanvas? PopUps { get; set; }

    /// <summary>Runs first when the first day is claimed (the won level's continuation).</summary>
    public Action? FirstAction { get; private set; }
    /// <summary>Today's day, 1 … 7.</summary>
    public int Day { get; private set; }
    /// <summary>Today's coins.</summary>
    public int _rewardTmp { get; private set; }
    /// <summary>Whether today's gift has been taken since the window was prepared.</summary>
    public bool Claimed { get; private set; }

    private GameManager? Manager => GameManager.Instance;

    /// <summary>Prepares day 1, which must be taken; <paramref name="action"/> runs as it is.</summary>
    public void InitFirstDay(Action action, DateTime now)
    {
        Prepare(1, DailyCalendar.FirstDay(now));
        FirstAction = action;
        BackButton?.SetActive(false);
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = false;
        PopUps?.BackPanel?.GetComponent<TapOutside>()?.Forbid(GameObject);
    }

    /// <summary>Prepares day <paramref name="day"/> (1 … 7); <paramref name="action"/> writes the claim.</summary>
    public void Init(int day, Action action)
    {
        Prepare(day, action);
        FirstAction = null;
        BackButton?.SetActive(true);
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = true;
        PopUps?.BackPanel?.GetComponent<TapOutside>()?.Allow(GameObject);
    }

    private void Prepare(int day, Action action)
    {
        day = Math.Clamp(day, 1, DailyCalendar.DAYS);
        if (_todayButton != null)
        {
            _todayButton.OnClick -= GetReward;
            _todayButton.Transform.LocalScale = System.Numerics.Vector2.One;
        }
        Day = day;
        _action = action;
        Claimed = false;
        for (var d = 1; d <= DailyCalendar.DAYS; d++)
        {
            var i = d - 1;
            var earlier = d < day;
            if (i < MarkImaes.Length) MarkImaes[i].SetActive(earlier);
            if (i < DaysText.Length) DaysText[i].Color = d == day ? GetedColor : earlier ? CurrentColor : Darvolinek.Game.Presentation.Ui.Ink;
            if (i < Lables.Length)
            {
                Lables[i].GameObject.SetActive(!earlier);
                Lables[i].Text = PersianNumber.Of(Manager?.GetDailyCoinReward(i) ?? 0);
            }
            if (7 - d < Papers.Length) Papers[7 - d].Interactable = d == day;
        }
        _rewardTmp = Manager?.GetDailyCoinReward(day - 1) ?? 0;
        _todayButton = 7 - day < Papers.Length ? Papers[7 - day] : null;
        if (_todayButton != null) _todayButton.OnClick += GetReward;
    }

    // Today's paper breathes until it is taken, so the eye finds it among the seven.
    protected override void Update()
    {
        if (Claimed || _todayButton == null) return;
        _beat += Clock.DeltaTime;
        _todayButton.Transform.LocalScale = new System.Numerics.Vector2(1 + 0.045f * MathF.Sin(_beat * 4f));
    }

    private float _beat;

    /// <summary>Today's paper was tapped: the coins are paid, the paper is marked, and the window closes.</summary>
    public void GetReward()
    {
        if (Claimed) return;
        Claimed = true;
        var first = FirstAction;
        FirstAction = null;
        first?.Invoke();
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        StartRoutine(CloseDailyPanel());
        Manager?.IncreaseCoin(_rewardTmp);
        var i = Day - 1;
        if (i < DaysText.Length) DaysText[i].Color = CurrentColor;
        if (i < particles.Length) particles[i]?.Burst(40);
        // The taken paper gives a little hop as its mark lands.
        if (7 - Day < Papers.Length && Papers[7 - Day] is { } paper)
        {
            paper.Transform.LocalScale = new System.Numerics.Vector2(1.15f);
            paper.Transform.ScaleTo(1, 0.35f).SetEase(Ease.OutBack);
        }
        if (i < MarkImaes.Length) MarkImaes[i].SetActive(true);
        if (i < Lables.Length) Lables[i].GameObject.SetActive(false);
        GameServices.Of(World).Analytics.CoinReward(_rewardTmp, "dailyreward");
        if (_todayButton != null)
        {
            _todayButton.OnClick -= GetReward;
            _todayButton.Interactable = false;
        }
        _action?.Invoke();
        _action = null;
    }

    /// <summary>Closes the window a moment after the claim, so that the mark is seen.</summary>
    public System.Collections.IEnumerator CloseDailyPanel()
    {
        yield return new WaitForSeconds(CLOSE_DELAY);
        if (PopUps != null) PopUps.ClosePopUp(GameObject, true);
        else GameObject.SetActive(false);
    }
}
