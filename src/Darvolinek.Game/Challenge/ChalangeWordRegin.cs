using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The challenge board: lays the text out as a column of sentence labels and blanks, judges each drawn word
/// against the current blank only, sells hints at the challenge's entrance price, and ends the run once every
/// blank is solved, handing the stars the clock left to the result popup. A run ends once: a word formed again
/// while its blank is still revealing neither reveals it twice nor counts the stars twice.
/// </summary>
public sealed class ChalangeWordRegin : Component
{
    public static ChalangeWordRegin? instance { get; private set; }

    /// <summary>The app was paused or left during the run; the clock takes two stars for it.</summary>
    public static bool GoneOutSide { get; set; }

    public ChalangeWin? WinPopUp { get; set; }
    /// <summary>The column of labels and blanks.</summary>
    public GameObject Root { get; set; } = null!;
    public ChalangeTextPreview? textPreview { get; set; }
    /// <summary>Makes a blank under the given parent.</summary>
    public Func<GameObject, ChalangeButton>? TempleButton { get; set; }
    /// <summary>Makes a sentence label under the given parent.</summary>
    public Func<GameObject, Label>? ChalangeText { get; set; }
    public ChalangeButton? CurrentWord { get; private set; }
    public List<ChalangeButton> chalangeButtons { get; } = new();
    public List<Label> items { get; } = new();
    public ChalangePan? chalangePan { get; set; }
    public Label? HintCounter { get; set; }
    public GameObject? HintCost { get; set; }
    /// <summary>The price on <see cref="HintCost"/>: a paid hint costs the challenge's entrance.</summary>
    public Label? HintPriceLabel { get; set; }
    public Content.Challenge? CurrentLevel { get; private set; }
    public CanvasGroup? ReginCanvasGroup { get; set; }
    public ParticleEmitter? hintParticleSystem { get; set; }
    public Color ValidColor { get; set; } = Color.FromHex("#4caf6a");
    public Color WrongColor { get; set; } = Color.FromHex("#d9534f");
    /// <summary>Run when a word is right (the first tutorial waits for it).</summary>
    public List<Action> TutotrialAction { get; } = new();
    /// <summary>Cell side and label size from the last layout.</summary>
    public float CellSize { get; private set; }
    public int FontSize { get; private set; }
    /// <summary>Most label size: the texts are written to fit the column on one line at this size.</summary>
    public const int MAX_FONT_SIZE = 60;
    /// <summary>Widest a blank may be: seven cells and their gaps in the column.</summary>
    public const float COLUMN_WIDTH = 920;

    private int _challengeCost;
    private Func<int, int> _getDefaultData = _ => 0;
    private Func<int, int> _getByAdReward = _ => 0;
    private Func<int, string> _getVideoAdContext = _ => "";
    private bool _ended;

    private GameServices Services => GameServices.Of(World);
    private Inventory.GameManager? Manager => Services.Manager ?? Inventory.GameManager.Instance;

    /// <summary>The run has ended (every blank solved); nothing it does counts twice.</summary>
    public bool IsEnded => _ended;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Only leaving the app during a run counts; the board's panel is shown exactly then.
    protected override void OnApplicationPause(bool paused)
    {
        if (IsRunning) GoneOutSide = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsRunning) GoneOutSide = true;
    }

    private bool IsRunning => CurrentLevel != null && !_ended && GameObject.ActiveInHierarchy;

    /// <summary>Starts a run of <paramref name="level"/>. False (logged by the challenge) when its text cannot
    /// be read; the board is then left empty.</summary>
    public bool Load(Content.Challenge level, int challengeCost, Func<int, int> getDefaultData, Func<int, int> getByAdReward, Func<int, string> getVideoAdContext)
    {
        Services.AdController.PreloadInterstitial();
        _challengeCost = challengeCost;
        _getDefaultData = getDefaultData;
        _getByAdReward = getByAdReward;
        _getVideoAdContext = getVideoAdContext;
        GoneOutSide = false;
        _ended = false;
        CurrentLevel = level;
        RememberList(level);
        if (chalangePan?.lineDrawer is { } line) line.BackgroundEnable = false;

        var game = ChalangeGame.Instance;
        var header = Chalangeheader.Instance;
        header?.SetLevelName(level.ChalangeNumber);
        header?.SetCoinCanvas(false);
        level.StarSet(-2);

        if (ReginCanvasGroup != null)
        {
            ReginCanvasGroup.Alpha = 0;
            Timer.Schedule(this, 0.3f, () => ReginCanvasGroup.FadeTo(1, 1f));
        }
        Services.Analytics.ChalangeStart(level.MyCharecter, level.ChalangeNumber);
        ShowHintPrice();
        header?.ResetUI();
        foreach (var b in chalangeButtons) GameObject.Destroy(b.GameObject);
        foreach (var l in items) GameObject.Destroy(l.GameObject);
        chalangeButtons.Clear();
        items.Clear();
        CurrentWord = null;
        game?.ResetTheValues();
        TutotrialAction.Clear();
        ChalangeButton.TutorialActionStep2 = null;

        var text = level.Parsed;
        if (text == null) return false;
        foreach (var item in text.Items)
        {
            if (!item.IsBlank)
            {
                var label = ChalangeText != null ? ChalangeText(Root) : new GameObject("ChalangeText", Root).AddComponent<Label>();
                label.Text = CPersianConverter.ToPersian(item.Sentence);
                items.Add(label);
                continue;
            }
            var blank = TempleButton != null ? TempleButton(Root) : new GameObject("ChalangeButton", Root).AddComponent<ChalangeButton>();
            blank.chalangeWordRegin = this;
            blank.Initialize(item.Answer, item.Letters);
            chalangeButtons.Add(blank);
        }
        Layout();

        // The tutorials come after the board is laid out: they point at its blanks.
        if (level.ChalangeNumber == 14) game?.SetChalangeTurorialStep2();
        else if (level.ChalangeNumber == 1) game?.SetChalangeTurorial();

        var first = chalangeButtons[0];
        first.SelectedMe();
        CurrentWord = first;
        chalangePan?.Load(first._panLetters, 0, 0, 0, true);
        return true;
    }

    // The list opened next time is this character's, or, after its last challenge, the next one's when open.
    private void RememberList(Content.Challenge level)
    {
        var manager = Manager;
        if (manager == null) return;
        var count = manager.Charecters.ElementAtOrDefault(level.MyCharecter)?.Challenges.Count ?? 0;
        if (level.ChalangeNumber != count) manager.SetLastChallengePlayed(level.MyCharecter);
        else if (manager.IsChallengeUnlocked(level.MyCharecter + 1)) manager.SetLastChallengePlayed(level.MyCharecter + 1);
    }

    // Sizes follow the number of entries so that a short text fills the card and a long one still fits; the
    // label size never passes the size the texts are written for, nor a blank the column's width.
    private void Layout()
    {
        var count = items.Count + chalangeButtons.Count;
        var height = Root.Transform.Height;
        var d = count <= 4 ? 6.5f : count == 5 ? 7.5f : count == 6 ? 7.8f : 1.2f * count;
        var a = Math.Min(height / d, COLUMN_WIDTH / 7.4f);
        CellSize = a;
        FontSize = Math.Min(8 * (int)a / 15, MAX_FONT_SIZE);
        foreach (var label in items)
        {
            label.FontSize = FontSize;
            if (label.GetComponent<LayoutElement>() is { } e) e.PreferredHeight = FontSize * 1.6f;
        }
        foreach (var blank in chalangeButtons)
        {
            if (blank.GetComponent<LayoutElement>() is { } e) e.PreferredHeight = a;
            foreach (var cell in blank.cells) cell.Transform.SizeDelta = new System.Numerics.Vector2(a * 0.92f, a * 0.92f);
            if (blank.GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = a * 0.08f;
        }
    }

    /// <summary>Makes <paramref name="blank"/> current and brings its letters to the wheel.</summary>
    public void MakeCurrent(ChalangeButton blank, bool destroy)
    {
        CurrentWord = blank;
        chalangePan?.Load(blank._panLetters, 0, 0, 0, destroy);
    }

    /// <summary>The first unsolved blank in text order becomes current, as by a tap.</summary>
    public void SelectFirstUnsolved()
    {
        var next = chalangeButtons.FirstOrDefault(b => !b.IsShown && !b.IsRevealing);
        if (next == null || next == CurrentWord) return;
        next.SelectedMe();
        MakeCurrent(next, false);
    }

    /// <summary>The verdict on a drawn word (its shaped form) against the current blank.</summary>
    public Color CheckAnswer(string checkWord)
    {
        var current = CurrentWord;
        if (current != null && !_ended && checkWord.Length > 0 && checkWord == CPersianConverter.ToPersian(current.answer))
        {
            textPreview?.SetAnswerColor();
            // Formed again while it is still revealing: right, but it has been counted already.
            if (current.IsRevealing || current.IsShown) return ValidColor;
            foreach (var action in TutotrialAction.ToList()) action();
            current.showAnswer(WinCheck);
            SoundEffect.Instance?.Play(SoundEffectType.MainWord, 0.8f);
            return ValidColor;
        }
        if (checkWord.Length > 0) textPreview?.SetWrongColor();
        return WrongColor;
    }

    /// <summary>The hint button: a letter of the blank with fewest hints, free while free hints last, else at
    /// the challenge's entrance price.</summary>
    public void HintClick()
    {
        if (_ended) return;
        Services.Analytics.OnHint1Clicked("ChallengHUD");
        var candidate = chalangeButtons.Where(b => !b.IsShown && !b.IsRevealing).OrderBy(b => b.HintCount).FirstOrDefault();
        if (candidate == null) return;
        var manager = Manager;
        if (manager == null) return;
        if (manager.Help1counter > 0)
        {
            candidate.Hint();
            WinCheck();
            manager.ConsumeFirstHelp();
        }
        else if (manager.GetCoin >= _challengeCost)
        {
            Chalangeheader.Instance?.AddCoinAnimation(-_challengeCost);
            Services.Analytics.DecreaseCoinByHint(_challengeCost);
            candidate.Hint();
            WinCheck();
        }
        else return;
        hintParticleSystem?.Burst(20);
        SoundEffect.Instance?.Play(SoundEffectType.Hint1);
        ShowHintPrice();
    }

    private void ShowHintPrice()
    {
        var free = Manager?.Help1counter ?? 0;
        if (HintCounter != null)
        {
            (HintCounter.GameObject.Parent ?? HintCounter.GameObject).SetActive(free > 0);
            HintCounter.Text = PersianNumber.Of(free);
        }
        HintCost?.SetActive(free <= 0);
        if (HintPriceLabel != null) HintPriceLabel.Text = PersianNumber.Of(_challengeCost);
    }

    /// <summary>Ends the run when every blank is solved; a second call does nothing.</summary>
    public void WinCheck()
    {
        if (_ended || chalangeButtons.Count == 0 || chalangeButtons.Any(b => !b.IsShown)) return;
        _ended = true;
        ChalangeGame.Count = false;
        if (chalangePan?.lineDrawer is { } line) line.BackgroundEnable = true;
        var level = CurrentLevel!;
        Timer.Schedule(this, 2f, () =>
        {
            chalangePan?.EndAnimation(false);
            ReginCanvasGroup?.FadeTo(0, 1f);
            Timer.Schedule(this, 1.5f, () =>
            {
                var stars = 3 - Chalangeheader.index;
                level.StarSet(stars);
                if (Manager is { } manager) manager.ChalangeStars += stars;
                if (WinPopUp == null) return;
                WinPopUp.GameObject.SetActive(true);
                WinPopUp.Init(stars, _getDefaultData, _getByAdReward, _getVideoAdContext);
            });
        });
    }

    /// <summary>Lifts the board above a tutorial's shade, and puts it back.</summary>
    public void SetRootHigher() => Lift(true);
    public void SetRootNormal() => Lift(false);

    private void Lift(bool up)
    {
        // The card behind the column goes up with it, so the text stays on its own ground above the shade.
        var target = Root.Parent ?? Root;
        var sorting = target.GetComponent<OverrideSorting>() ?? target.AddComponent<OverrideSorting>();
        sorting.SortingOrder = ChalangeTutorialBase.LIFTED_ORDER;
        sorting.ReceivesTouches = true;
        sorting.Enabled = up;
    }

    public static void ResetStatic()
    {
        instance = null;
        GoneOutSide = false;
    }
}
