using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The board controller: lays out the rows of the level being played, restores its progress, judges every
/// released word, and ends the level when every row is found.
/// </summary>
public sealed class WordRegion : Component
{
    public static WordRegion? instance { get; private set; }
    /// <summary>Set while the level is ending.</summary>
    public static bool IsEndGame { get; set; }
    /// <summary>Completion waits for the key tutorial to close.</summary>
    public static bool IsEndOfGameWithKeyTutoriall { get; set; }

    public List<LineWord> lines { get; } = new();
    /// <summary>The answers sorted for the board: longest first, equal lengths in data order.</summary>
    public List<Orange> wordList { get; private set; } = new();
    /// <summary>The level's extra words, shaped.</summary>
    public List<string> validWords { get; private set; } = new();
    public int numWords { get; private set; }
    /// <summary>The four row containers, by number of rows: up to 4, 5-6, 7-8, 9 or more.</summary>
    public RectTransform[] _rectTransform { get; set; } = Array.Empty<RectTransform>();
    public int transformIndex { get; private set; }
    /// <summary>Cell size of each container.</summary>
    public Vector2[] LayoutsSize { get; set; } = { new(100, 100), new(90, 90), new(76, 76), new(55, 55) };
    public Levels? CurrentLevel { get; private set; }
    public CanvasGroup RegionGroup { get; set; } = null!;
    public List<string> TrueAnswer { get; private set; } = new();
    public List<HintBackup> HintBackup { get; private set; } = new();
    /// <summary>A screen-wide blocker shown while the level ends.</summary>
    public GameObject? TouchShield { get; set; }
    public int WrongAnswer { get; set; }
    public int FirstHelpCost { get; private set; }
    public int SecondHelpCost { get; private set; }
    /// <summary>The level's text could not be read: the reason, for the player's message.</summary>
    public string? LoadError { get; private set; }
    /// <summary>The character's empty-cell picture (none: the default look), set at each load.</summary>
    public Sprite? CustomCellSprite { get; set; }
    /// <summary>Finds a character's own empty-cell picture; the builder points it at the art catalogue.</summary>
    public Func<charecters, Sprite?> CellSpriteOf { get; set; } = _ => null;
    /// <summary>Makes a row inside a container.</summary>
    public Func<RectTransform, LineWord> LineTemplate { get; set; } = null!;
    /// <summary>Screen width over height, for the two-column container's fit.</summary>
    public Func<float> ScreenAspect { get; set; } = () => 9f / 16f;

    public GameObject? Hint1Lock { get; set; }
    public GameObject? Hint1UnLock { get; set; }
    public GameObject? Hint2Lock { get; set; }
    public GameObject? Hint2UnLock { get; set; }
    /// <summary>The shuffle button.</summary>
    public Button? ShuffleUnLock { get; set; }
    public ParticleEmitter? hint1ParticleSystem { get; set; }
    public ParticleEmitter? hint2ParticleSystem { get; set; }
    /// <summary>The level's hint prices, fixed at load.</summary>
    public int _yLanternCost { get; private set; }
    public int _bLanternCost { get; private set; }

    /// <summary>The Zoduvere timer is armed.</summary>
    public bool HaveZoduvere { get; private set; }
    /// <summary>Seconds left without a new word until the Zoduvere button turns up.</summary>
    public float ZoduvereTime { get; private set; }
    /// <summary>The gameplay screen's Zoduvere button.</summary>
    public GameObject? ZoduvereButton { get; set; }
    /// <summary>A background view of the gameplay screen is open: the Zoduvere timer waits.</summary>
    public Func<bool> BackGroundIsOpen { get; set; } = () => false;

    public Color TrueColor { get; set; } = Color.FromHex("#f59b3c");
    public Color keyStoreColor { get; set; } = Color.FromHex("#9b5de5");
    public Color ExteraColor { get; set; } = Color.FromHex("#4fb3bf");
    public Color ExistColor { get; set; } = Color.FromHex("#c9b79c");
    public Color Rpead2Color { get; set; } = Color.FromHex("#8aa1b1");
    public Color WrongColor { get; set; } = Color.FromHex("#e5484d");

    /// <summary>A replayed, already won level has ended: its season panel opens.</summary>
    public event Action<Levels>? ReplayEnded;

    /// <summary>The first lantern's attention animation, played by the hint nudge up to level 45.</summary>
    public Animation? hint1Animation { get; set; }
    /// <summary>The second lantern's, from level 46 on.</summary>
    public Animation? hint2Animation { get; set; }
    /// <summary>The compliment display.</summary>
    public Compliment? complimentAnimation { get; set; }

    private GameServices Services => GameServices.Of(World);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Coming back to the board never resumes an old countdown; only a check arms it.
    protected override void OnEnable() => HaveZoduvere = false;

    protected override void Update()
    {
        if (Services.DeveloperShortcuts && Input.GetKeyDown(Key.W) && CurrentLevel != null && !IsEndGame) EndLevelNow();
        if (!HaveZoduvere || IsEndGame || BackGroundIsOpen()) return;
        ZoduvereTime -= Clock.DeltaTime;
        if (ZoduvereTime > 0) return;
        var manager = Inventory.GameManager.Instance;
        if (manager != null && CurrentLevel != null)
            manager.HaveZoduvere[ZoduvereKey(CurrentLevel)] = manager.HaveZoduvere.GetValueOrDefault(ZoduvereKey(CurrentLevel)) + 1;
        ZoduvereButton?.SetActive(true);
        SoundEffect.Instance?.Play(SoundEffectType.ZoduvereButtonIn);
        HaveZoduvere = false;
        Services.Analytics.ZoduvereButtonActived();
    }

    private static string ZoduvereKey(Levels level) => $"{level.charecterID}_{level.SessonID}_{level.levelID}";

    /// <summary>Arms the Zoduvere timer afresh: at level load, after every new answer or extra word, and after
    /// each Zoduvere game. So the button turns up only when the player goes the whole delay without a find.</summary>
    public void CheckZoduvere()
    {
        var manager = Inventory.GameManager.Instance;
        if (manager == null || CurrentLevel == null) { HaveZoduvere = false; return; }
        var counter = manager.HaveZoduvere.GetValueOrDefault(ZoduvereKey(CurrentLevel));
        var delay = manager.GetZoduvereTimer(CurrentLevel.charecterID, counter);
        ZoduvereTime = delay;
        // The prize wheel belongs to the main path's levels; the daily puzzle pays its own reward.
        HaveZoduvere = delay != -1 && !CurrentLevel.GetWin() && CurrentLevel.DailyDay == null;
    }

    /// <summary>Loads a level onto the board, after the wheel has loaded it. False when its text cannot be read
    /// (the board is then empty and <see cref="LoadError"/> says why).</summary>
    public bool Load(Levels level, int firstHelpCost, int secondHelpCost)
    {
        Services.AdController.PreloadInterstitial();
        if (LineDrawer.instance != null) LineDrawer.instance.BackgroundEnable = false;
        PopUpCanvas.IsEndOfGame = false;
        TouchShield?.SetActive(false);
        FirstHelpCost = _yLanternCost = firstHelpCost;
        SecondHelpCost = _bLanternCost = secondHelpCost;
        SetUpLocks(level);
        Services.Tutorials.SetUpLevelTutorialsAndLocks(level, firstHelpCost, secondHelpCost);
        // The beginner's messages are for the path's first levels; the daily puzzle is met after them.
        if (TextPreview.instance != null) TextPreview.instance.HaveMassage = level.LevelName <= 20 && level.DailyDay == null;
        Services.Offers.RefreshLimitedOffer();

        IsEndGame = false;
        IsEndOfGameWithKeyTutoriall = false;
        RegionGroup.Alpha = 0;
        RegionGroup.FadeTo(1, 0.5f);

        if (level.DailyDay == null && level.IsFirsStart())
        {
            Services.Analytics.StartLevel(level.LevelName);
            if (level.levelID == 0) Services.Analytics.StartSeason(level.charecterID, level.SessonID);
        }

        CurrentLevel = level;
        foreach (var line in lines) GameObject.Destroy(line.GameObject);
        lines.Clear();
        var record = level.GetLevel();
        LoadError = record == null ? level.LastError ?? "unreadable level" : null;
        if (record == null)
        {
            wordList = new List<Orange>();
            validWords = new List<string>();
            numWords = 0;
            return false;
        }

        // Longest first; a stable sort keeps equal lengths in data order.
        wordList = record.OrangeList.OrderByDescending(o => o.OrangeWord.Length).ToList();
        WrongAnswer = 0;
        ZoduvereButton?.SetActive(false);
        CheckZoduvere();
        validWords = record.YellowList.Select(CPersianConverter.ToPersian).ToList();
        CustomCellSprite = CellSpriteOf(level.MySeason.MyCharecter);
        PlaceRows();

        if (!level.GetWin())
        {
            // Progress may have been stored against an older version of the level: a found word it no longer
            // has is not shown, and a reveal past its rows or cells is dropped (so it is not written back).
            TrueAnswer = level.GetTrueAnswer();
            foreach (var found in TrueAnswer)
            {
                var row = lines.FirstOrDefault(l => l.answer == found);
                if (row == null) continue;
                row.ShowAnswerInFisrtOfGame();
                row.isShown = true;
            }
            HintBackup = level.GetHintBackUps()
                .Where(h => h.Line >= 0 && h.Line < lines.Count && h.Index >= 0 && h.Index < lines[h.Line].cells.Count)
                .ToList();
            foreach (var h in HintBackup) lines[h.Line].ShowHintBackUp(h.Index);
        }
        else
        {
            TrueAnswer = new List<string>();
            HintBackup = new List<HintBackup>();
        }

        if (level.DailyDay != null) ExtraWord.instance?.InitializeApart(ExtraWord.DAILY_PREFIX + level.GetID);
        else ExtraWord.instance?.Initialize(level.charecterID, level.SessonID, level.levelID);
        GamePlayPanle.Instance?.Refresh(level);
        // A character with music of its own has it ready for the scene view.
        var character = level.MySeason.MyCharecter;
        if (character.MusicClip != MusicType.None) Music.instance?.SetGamePlayMusicClip(character.MusicClip);
        if (level.levelID == 1 && level.charecterID > 0) Services.Challenges.CheckChallengeUnlock(level.charecterID - 1);
        if (!level.GetWin()) CheckGameComplete();
        return true;
    }

    private void SetUpLocks(Levels level)
    {
        var number = level.LevelName;
        if (ShuffleUnLock != null) ShuffleUnLock.Interactable = number > 2 || level.DailyDay != null;
        if (Engine.Platform.PlayerPrefs.HasKey(Tutorials.Hint1Tutorial.DONE_KEY)) ShowUnlocked(Hint1Lock, Hint1UnLock);
        else if (number == 3)
        {
            // The shuffle waits for the level's first answer while the first-hint tutorial is due.
            if (ShuffleUnLock != null) ShuffleUnLock.Interactable = false;
            Services.Tutorials.OpenHintTutorial(1);
            Timer.Schedule(this, 1f, () => PlayUnlock(Hint1Lock, Hint1UnLock));
        }
        else ShowLocked(Hint1Lock);
        if (Engine.Platform.PlayerPrefs.HasKey(Tutorials.Hint2Tutorial.DONE_KEY)) ShowUnlocked(Hint2Lock, Hint2UnLock);
        else if (number == 46)
        {
            Services.Tutorials.OpenHintTutorial(2);
            Timer.Schedule(this, 1f, () => PlayUnlock(Hint2Lock, Hint2UnLock));
        }
        else ShowLocked(Hint2Lock);
    }

    // A lantern whose lesson was left unfinished locks again on the next level: the unlock on its own level only
    // played the padlock away.
    private static void ShowLocked(GameObject? locked)
    {
        if (locked == null) return;
        locked.SetActive(true);
        if (locked.GetComponent<Graphic>() is { } g)
        {
            g.KillTweens();
            g.Alpha = 1;
        }
    }

    private static void ShowUnlocked(GameObject? locked, GameObject? unlocked)
    {
        locked?.SetActive(false);
        unlocked?.SetActive(true);
    }

    // The padlock fades away while the lantern fades in.
    private static void PlayUnlock(GameObject? locked, GameObject? unlocked)
    {
        if (locked == null || unlocked == null) return;
        locked.SetActive(true);
        locked.GetComponent<Graphic>()?.FadeTo(0, 0.5f);
        var group = unlocked.GetComponent<CanvasGroup>() ?? unlocked.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        unlocked.SetActive(true);
        group.FadeTo(1, 0.5f).OnComplete(() =>
        {
            locked.SetActive(false);
            if (locked.GetComponent<Graphic>() is { } g) g.Alpha = 1;
            GameObject.Destroy(group);
        });
    }

    /// <summary>The first hint (yellow lantern): one letter of the unfound row with the fewest hints. A free
    /// hint or the price is taken only when a letter shows.</summary>
    public void HintClick()
    {
        Services.Analytics.OnHint1Clicked("HUD");
        var manager = Inventory.GameManager.Instance;
        var row = lines.Where(l => !l.isShown).OrderBy(l => l.HintCount).FirstOrDefault(); // stable: board order breaks ties
        if (row == null || manager == null || IsEndGame) return;
        var payment = HintRule.HowToPay(manager, 1, _yLanternCost);
        if (payment == HintRule.Payment.Short)
        {
            OpenShop();
            return;
        }
        if (!row.ShowHint()) return;
        HintRule.Pay(manager, Services.Analytics, 1, payment, _yLanternCost);
        CheckGameComplete();
        Hint1Particle();
    }

    /// <summary>The second hint (blue lantern): one random hidden letter in every unfound row.</summary>
    public void Hint2Click()
    {
        Services.Analytics.OnHint2Clicked();
        var manager = Inventory.GameManager.Instance;
        var rows = lines.Where(l => !l.isShown).ToList();
        if (rows.Count == 0 || manager == null || IsEndGame) return;
        var payment = HintRule.HowToPay(manager, 2, _bLanternCost);
        if (!HintRule.Pay(manager, Services.Analytics, 2, payment, _bLanternCost))
        {
            OpenShop();
            return;
        }
        SoundEffect.Instance?.Play(SoundEffectType.Hint2);
        foreach (var row in rows) row.ShowHint2();
        hint2ParticleSystem?.Burst(30);
        CheckGameComplete();
    }

    /// <summary>Records one letter revealed by a hint, so it survives leaving the level.</summary>
    public void AddToHintBackUp(int line, int index)
    {
        HintBackup.Add(new HintBackup(line, index));
        CurrentLevel?.AddHintBackUp(HintBackup);
    }

    public void Hint1Particle() => hint1ParticleSystem?.Burst(24);

    /// <summary>The container for a number of rows.</summary>
    public static int ContainerFor(int rows) => rows <= 4 ? 0 : rows <= 6 ? 1 : rows <= 8 ? 2 : 3;

    private void PlaceRows()
    {
        var n = wordList.Count;
        numWords = n;
        transformIndex = ContainerFor(n);
        for (var k = 0; k < _rectTransform.Length; k++) _rectTransform[k].GameObject.SetActive(k == transformIndex);
        var container = _rectTransform[transformIndex];
        for (var i = 0; i < n; i++)
        {
            var orange = wordList[n - 1 - i];
            var row = LineTemplate(container);
            row.CustomCellSprite = CustomCellSprite;
            row.Grid.CellSize = LayoutsSize[transformIndex];
            row.answer = CPersianConverter.ToPersian(orange.OrangeWord);
            row.View = orange.OrangeWord;
            row.IsNormal = !orange.IsPurple;
            row.Build(n);
            row.LineIndex = i;
            row.RecordHint = AddToHintBackUp;
            row.Transform.LocalScale = Vector2.One;
            lines.Add(row);
        }
        if (transformIndex == 3) ArrangeTwoColumns(container);
        container.GameObject.GetComponent<LayoutGroup>()?.Rebuild();
    }

    // Two columns: the first half of the rows (the shorter words) on the right, each row's cells pushed to the
    // right, and the column gap chosen from the longest word on each side.
    private void ArrangeTwoColumns(RectTransform container)
    {
        var n = lines.Count;
        var half = n / 2;
        foreach (var row in lines) row.Grid.ChildAlignment = TextAnchor.MiddleRight;
        var h = lines.Take(half).Select(r => r.numLetters).DefaultIfEmpty(0).Max();
        var g = lines.Skip(half).Select(r => r.numLetters).DefaultIfEmpty(0).Max();
        var grid = container.GameObject.GetComponent<GridLayoutGroup>()!;
        var d = (h - g) * 58 + 29;
        grid.CellSize = new Vector2(Math.Max(h, g) * 58, grid.CellSize.Y);
        grid.Spacing = new Vector2(d > 0 ? d + 16 : d - 16, grid.Spacing.Y);
        container.LocalScale = new Vector2(ScreenAspect() < 0.5629406f ? 0.92f : 1f);
    }

    /// <summary>The verdict on a released word (its shaped form). Returns the colour the drawn line fades in.</summary>
    public Color CheckAnswer(string checkWord)
    {
        var preview = TextPreview.instance;
        var row = lines.FirstOrDefault(l => l.answer == checkWord);
        if (row != null && row.isShown)
        {
            preview?.SetExistColor();
            WrongAnswer = 0;
            return ExistColor;
        }
        if (row != null)
        {
            WrongAnswer = 0;
            return NewAnswer(row);
        }
        if (checkWord.Length > 0 && validWords.Contains(checkWord))
        {
            var extra = ExtraWord.instance;
            var newInLevel = extra?.ProcessWorld(checkWord) ?? true;
            // A daily puzzle's extra words are its own: the main path's register neither hears of them nor
            // turns them away.
            var apart = CurrentLevel?.DailyDay != null;
            if (newInLevel && (apart || !DuplicatedWords.IsDublicated(checkWord)))
            {
                if (!apart) DuplicatedWords.WriteString(checkWord, CurrentLevel?.charecterID ?? 0);
                preview?.SetValidColor(checkWord);
                CheckZoduvere();
                return ExteraColor;
            }
            if (newInLevel)
            {
                preview?.SetRepead2Color();
                WrongAnswer++;
                return Rpead2Color;
            }
            preview?.SetExistColor();
            if (checkWord.Length >= 3) WrongAnswer++;
            return ExistColor;
        }
        if (checkWord.Length == 0)
        {
            HintNudge();
            return Color.White;
        }
        preview?.SetWrongColor();
        WrongAnswer++;
        HintNudge();
        return WrongColor;
    }

    private Color NewAnswer(LineWord row)
    {
        // What a find costs on disk: one append to the found-word register, then one commit of everything the
        // find stores in this frame (the level's found list, a lesson's flag, any coins it pays), in that order.
        if (CurrentLevel?.DailyDay == null) DuplicatedWords.WriteString(row.answer, CurrentLevel?.charecterID ?? 0);
        using var stored = Engine.Platform.PlayerPrefs.BeginTransaction();
        AddToTrueAnswers(row.answer);
        row.ShowAnswer();
        var preview = TextPreview.instance;
        Color colour;
        if (row.IsNormal)
        {
            SoundEffect.Instance?.Play(SoundEffectType.MainWord, 0.8f);
            preview?.SetAnswerColor();
            colour = TrueColor;
        }
        else
        {
            if (!Engine.Platform.PlayerPrefs.HasKey(KEY_STORY_TUTORIAL_KEY))
            {
                Engine.Platform.PlayerPrefs.SetString(KEY_STORY_TUTORIAL_KEY, "true");
                // The flag goes up before the tutorial opens, so a tutorial that closes at once still ends the level.
                if (lines.All(l => l.isShown)) IsEndOfGameWithKeyTutoriall = true;
                if (!Services.Tutorials.OpenKeyTutorial(row)) IsEndOfGameWithKeyTutoriall = false;
            }
            preview?.SetKeyStoreColor();
            colour = keyStoreColor;
        }
        CheckGameComplete();
        if (row == lines[^1]) ShowCompliment();
        var number = CurrentLevel?.LevelName ?? 0;
        if (number == 1) Engine.Platform.PlayerPrefs.SetInt(Tutorials.GamePlayTutorial.DONE_KEY, 1);
        if (number == 3 && TrueAnswer.Count == 1)
        {
            if (ShuffleUnLock != null) ShuffleUnLock.Interactable = true;
            if (!Engine.Platform.PlayerPrefs.HasKey(SHUFFLE_TUTORIAL_KEY)) Services.Tutorials.OpenShuffleTutorial();
        }
        CheckZoduvere();
        return colour;
    }

    private void HintNudge()
    {
        var number = CurrentLevel?.LevelName ?? 0;
        if (number <= 45 && WrongAnswer >= 20)
        {
            PlayHintNudge(hint1Animation);
            WrongAnswer = 0;
        }
        else if (number >= 46 && WrongAnswer >= 35)
        {
            PlayHintNudge(hint2Animation);
            WrongAnswer = 0;
        }
    }

    // Coins are short for a hint: the screen says so and offers the shop.
    private void OpenShop()
    {
        if (GamePlayPanle.Instance is { } screen) screen.OpenShop();
        else Services.Shop.OpenShop();
    }

    private static void PlayHintNudge(Animation? animation) => animation?.Play(HINT_NUDGE_CLIP);

    private void ShowCompliment() => complimentAnimation?.Show(Services.Random);

    /// <summary>Preference key: the first key word has been found (its lesson is due or done).</summary>
    public const string KEY_STORY_TUTORIAL_KEY = "KeyStoryTutorial";
    /// <summary>Preference key: the shuffle has been taught (stored as level 3 ends).</summary>
    public const string SHUFFLE_TUTORIAL_KEY = "shufT";

    /// <summary>The clip of a lantern's attention animation.</summary>
    public const string HINT_NUDGE_CLIP = "HintNudge";

    /// <summary>Adds a found answer and stores the level's list.</summary>
    public void AddToTrueAnswers(string value)
    {
        TrueAnswer.Add(value);
        CurrentLevel?.AddTrueAnswer(TrueAnswer);
    }

    /// <summary>Ends the level once every row is found.</summary>
    public void CheckGameComplete()
    {
        if (IsEndOfGameWithKeyTutoriall || CurrentLevel == null || lines.Count == 0 || lines.Any(l => !l.isShown)) return;
        if (IsEndGame) return;
        if (CurrentLevel.GetWin())
        {
            BackToSeasonPanel();
            return;
        }
        BeginEnding();
        if (lines.Count >= 6) ShowCompliment();
        Timer.Schedule(this, 1f, () =>
            Timer.Schedule(this, Cell.LastCellIsKeyOfStory ? 2f : 0.5f, FinishEnding));
    }

    private void BeginEnding()
    {
        // The wheel takes no more words: the level is over, and the win dialog or the season panel has the screen
        // until the next level loads.
        if (LineDrawer.instance != null) LineDrawer.instance.BackgroundEnable = true;
        TouchShield?.SetActive(true);
        PopUpCanvas.IsEndOfGame = true;
        IsEndGame = true;
    }

    private void FinishEnding()
    {
        var number = CurrentLevel?.LevelName ?? 0;
        if (number == 8) Engine.Platform.PlayerPrefs.SetInt(Tutorials.ExteraWordTutorial.DONE_KEY, 1);
        else if (number == 3) Engine.Platform.PlayerPrefs.SetInt(SHUFFLE_TUTORIAL_KEY, 1);
        LevelPass();
    }

    /// <summary>The test shortcut: the level ends now, as if completed.</summary>
    private void EndLevelNow()
    {
        BeginEnding();
        if (lines.Count >= 6) ShowCompliment();
        Timer.Schedule(this, 1f, FinishEnding);
    }

    /// <summary>The level is passed: the board fades out and the main controller takes over.</summary>
    public void LevelPass()
    {
        var level = CurrentLevel!;
        RegionGroup.FadeTo(0, 0.5f).OnComplete(() => MainController.instance?.OnComplete(level));
        Pan.instance?.JustMoveInside(0.5f);
        // A daily puzzle is no step of the path: the level pass stays where the path has it.
        if (level.DailyDay == null) Inventory.GameManager.Instance?.SetLevelPass(level.LevelName);
    }

    /// <summary>A replayed level that was already won ends back on its season panel.</summary>
    public void BackToSeasonPanel()
    {
        var level = CurrentLevel!;
        BeginEnding();
        if (LineDrawer.instance != null) LineDrawer.instance.BackgroundEnable = true;
        Timer.Schedule(this, 2.5f, () =>
        {
            RegionGroup.FadeTo(0, 0.5f);
            Pan.instance?.JustMoveInside(0.5f);
            Timer.Schedule(this, 1f, () => ReplayEnded?.Invoke(level));
        });
    }

    /// <summary>The key tutorial closed: a level held open by it may end now.</summary>
    public void EndOfGameWithKeyTutoriall()
    {
        if (!IsEndOfGameWithKeyTutoriall) return;
        TouchShield?.SetActive(true);
        PopUpCanvas.IsEndOfGame = true;
        Cell.LastCellIsKeyOfStory = false;
        IsEndOfGameWithKeyTutoriall = false;
        CheckGameComplete();
    }

    public static void ResetStatic()
    {
        instance = null;
        IsEndGame = false;
        IsEndOfGameWithKeyTutoriall = false;
    }
}
