using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Pages through the story characters. A character the player has reached shows its picture and opens its
/// seasons; the one just beyond can be looked at, grey and locked. The continue button goes on with the
/// player's level, and the story board and challenge buttons open once they are unlocked.
/// </summary>
public sealed class S_CharecterPanel : Component
{
    /// <summary>Preference key: the character whose new-character animation on the next button is due.</summary>
    public const string LAST_CARECTER_ANIMATION_PLAYED_KEY = "LastCarecterAnimationPlayed";
    public const string START_TEXT = "شروع";
    public const string CONTINUE_TEXT = "ادامه";

    /// <summary>The character panel of the scene.</summary>
    public static S_CharecterPanel? Instance { get; private set; }

    /// <summary>The characters, in the game manager's order.</summary>
    public IReadOnlyList<charecters> _charecters { get; set; } = Array.Empty<charecters>();
    /// <summary>The shown character's position.</summary>
    public int index { get; set; }
    public charecters? currentcharecter { get; private set; }
    /// <summary>The player's current character, season and 1-based level, read when the panel opens.</summary>
    public int LastCharecter { get; private set; }
    public int CurrentSeason { get; private set; }
    public int Currentlevel { get; private set; }
    /// <summary>The shown character is the player's current one.</summary>
    public bool IsLastCharecter { get; private set; }
    /// <summary>The character shown when the panel was last left; −1 once a level starts.</summary>
    public int lastIndexPlayed { get; set; } = -1;

    public Button? NextButton { get; set; }
    public Button? PreviosButton { get; set; }
    /// <summary>The continue button's label.</summary>
    public Label? PlayButton { get; set; }
    /// <summary>The character's one-line teaser.</summary>
    public Label? CharecterInfo { get; set; }
    public Button? DAStoryButton { get; set; }
    public GameObject? DAStoryLock { get; set; }
    public GameObject? DAStoryLockUnlock { get; set; }
    public GameObject? DASMassage { get; set; }
    public Button? ChalangeButton { get; set; }
    public GameObject? ChalangeLock { get; set; }
    public GameObject? ChalangeLockUnlock { get; set; }
    public GameObject? ChalangeMassage { get; set; }
    public GameObject? chalangePanel { get; set; }
    public GameObject? EndGamePanel { get; set; }
    /// <summary>The object that holds the continue button.</summary>
    public GameObject? Continue { get; set; }
    /// <summary>Shown only for a character the player has reached.</summary>
    public GameObject? DisableObjects { get; set; }
    /// <summary>Hidden while the next button plays its new-character animation.</summary>
    public GameObject? DisableObjects2 { get; set; }
    public Animation? nextButtonAnimation { get; set; }
    /// <summary>The panel the back key returns to.</summary>
    public GameObject? PreviosPanel { get; set; }
    /// <summary>The season panel that <see cref="OpeanSeasonPanel"/> opens.</summary>
    public SeasonsPanel? Seasons { get; set; }

    /// <summary>The character's picture on the card, its name, its progress and the lock over a character
    /// not reached yet.</summary>
    public Image? Picture { get; set; }
    public Func<int, Sprite?> PictureOf { get; set; } = _ => null;
    public Label? CharecterName { get; set; }
    public Label? Progress { get; set; }
    /// <summary>The character standing in front of its scene; a character not reached yet is its shadow.</summary>
    public Image? Figure { get; set; }
    public Func<int, Sprite?> FigureOf { get; set; } = _ => null;
    public GameObject? Padlock { get; set; }

    /// <summary>Plays a character's introduction before its first level and then starts it, hiding the given
    /// panel. Until the introduction exists the level starts at once.</summary>
    public Action<Levels, GameObject>? ShowIntroduction { get; set; }
    /// <summary>Opens the story board; opens the challenge list of a character.</summary>
    public Action? OpenStoryBoard { get; set; }
    public Action<int>? OpenChalangeList { get; set; }
    /// <summary>A character's teaser line, in display form.</summary>
    public Func<charecters, string> StoryInfoOf { get; set; } = c => CPersianConverter.ToPersian(c.StoryInfo);

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        PopUpCanvas.Instance?.SetCurrentPanel(GameObject);
        PopUpCanvas.Instance?.SetPreviosPanel(PreviosPanel);
        Open();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static GameManager? Manager => GameManager.Instance;

    private void Open()
    {
        if (_charecters.Count == 0) return;
        LastCharecter = Manager?.CurrentCharecterIndex ?? 0;
        Currentlevel = Manager?.CurrentLevelIndex ?? 1;
        CurrentSeason = Manager?.CurrentSeasonIndex ?? 0;
        if (PlayButton != null)
            PlayButton.Text = CPersianConverter.ToPersian(CurrentSeason == 0 && Currentlevel == 1 ? START_TEXT : CONTINUE_TEXT);

        index = lastIndexPlayed >= 0 ? lastIndexPlayed : Engine.Platform.PlayerPrefs.GetInt(LAST_CARECTER_ANIMATION_PLAYED_KEY, 0);
        index = Math.Clamp(index, 0, _charecters.Count - 1);
        currentcharecter = _charecters[index];
        UpdateButten(true);
        if (ChalangeButton != null) ChalangeButton.Transform.LocalScale = System.Numerics.Vector2.One;

        var storyLocked = PlayerProfile.StoryStep <= 0;
        DASMassage?.SetActive(storyLocked);
        DAStoryLock?.SetActive(storyLocked);
        DAStoryLockUnlock?.SetActive(!storyLocked);
        if (DAStoryButton != null) DAStoryButton.Interactable = !storyLocked;

        var chalangeUnlocked = Manager?.IsChallengeUnlocked(0) == true;
        ChalangeLockUnlock?.SetActive(chalangeUnlocked);
        ChalangeMassage?.SetActive(!chalangeUnlocked);
        ChalangeLock?.SetActive(!chalangeUnlocked);
        if (ChalangeButton != null) ChalangeButton.Interactable = chalangeUnlocked;

        Continue?.SetActive(Manager?.GetNextLevel() != null);
    }

    /// <summary>Shows character <see cref="index"/>: its picture (grey when not reached), the next and previous
    /// buttons, and its music.</summary>
    public void UpdateButten(bool first)
    {
        nextButtonAnimation?.Play("NextButtonIdel");
        currentcharecter = _charecters[index];
        var shown = index;
        var c = currentcharecter;
        if (index <= LastCharecter)
        {
            void Middle()
            {
                ShowCard(shown, false);
                DisableObjects?.SetActive(true);
                var key = LAST_CARECTER_ANIMATION_PLAYED_KEY;
                if (shown != LastCharecter && shown != _charecters.Count - 1 && Engine.Platform.PlayerPrefs.GetInt(key, 0) == shown)
                {
                    nextButtonAnimation?.Play();
                    Engine.Platform.PlayerPrefs.SetInt(key, shown + 1);
                    DisableObjects2?.SetActive(false);
                }
                else DisableObjects2?.SetActive(true);
                if (CharecterInfo != null) CharecterInfo.Text = StoryInfoOf(c);
                lastIndexPlayed = shown;
            }
            if (BackgroundBlackPanel.Instance is { IsDestroyed: false } dip) dip.DipUnDip(index, first, Middle);
            else Middle();
        }
        else
        {
            void Middle()
            {
                ShowCard(shown, true);
                DisableObjects?.SetActive(false);
                if (CharecterInfo != null) CharecterInfo.Text = StoryInfoOf(c);
            }
            if (BackgroundBlackPanel.Instance is { IsDestroyed: false } dip) dip.DipUnDipGray(index, Middle);
            else Middle();
        }

        IsLastCharecter = index == LastCharecter;
        if (NextButton != null)
        {
            var open = index <= LastCharecter;
            NextButton.Interactable = open;
            if (NextButton.TargetGraphic != null) NextButton.TargetGraphic.Color = open ? Color.White : new Color(0.6f, 0.6f, 0.6f);
        }
        PreviosButton?.GameObject.SetActive(index > 0);
        PlayCharecterMusic(c);
    }

    // The card: the character's scene, its name and how far the player has come with it.
    private void ShowCard(int i, bool gray)
    {
        var c = _charecters[i];
        if (Picture != null)
        {
            Picture.Sprite = PictureOf(i);
            Picture.Color = gray ? new Color(0.45f, 0.45f, 0.45f) : Color.White;
        }
        if (Figure != null)
        {
            Figure.Sprite = FigureOf(i) ?? Figure.Sprite;
            Figure.Color = Figure.Sprite == null ? Color.Clear : gray ? new Color(0.16f, 0.08f, 0.14f, 0.92f) : Color.White;
        }
        Padlock?.SetActive(gray);
        if (CharecterName != null) CharecterName.Text = CPersianConverter.ToPersian(c.Name);
        if (Progress != null)
        {
            var total = c.Seasons.Sum(s => s.level.Count);
            var perSeason = c.Seasons.FirstOrDefault()?.level.Count ?? 0;
            var played = i < LastCharecter ? total : i > LastCharecter ? 0 : Math.Clamp(CurrentSeason * perSeason + Currentlevel - 1, 0, total);
            Progress.Text = PersianNumber.Of(played) + "/" + PersianNumber.Of(total);
        }
    }

    /// <summary>The character's music at its pitch and volume; the menu music for a character without one.</summary>
    public void PlayCharecterMusic(charecters c)
    {
        if (c.MusicClip == MusicType.None) Music.instance?.Play(MusicType.Menu, 1, 1);
        else Music.instance?.Play(c.MusicClip, c.MusicPitch, c.Volume);
    }

    public void LoadNextCharecter()
    {
        if (index >= _charecters.Count - 1)
        {
            EndGamePanel?.SetActive(true);
            return;
        }
        index++;
        UpdateButten(false);
    }

    public void Previoscharecter()
    {
        if (index > 0)
        {
            index--;
            SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        }
        UpdateButten(false);
    }

    /// <summary>Behind the black shade: the season panel replaces this one, on the shown character.</summary>
    public void OpeanSeasonPanel(SeasonsPanel seasonPanel)
    {
        var c = currentcharecter;
        if (c == null) return;
        var isLast = IsLastCharecter;
        NavigationFlow.BehindBlack(() =>
        {
            PopUpCanvas.wait = true;
            seasonPanel.GameObject.SetActive(true);
            GameObject.SetActive(false);
            seasonPanel.OnOpen(c, isLast);
        });
    }

    /// <summary>After a moment shows <paramref name="target"/> (the challenge panel) and hides this one.</summary>
    public void OpenChalangePanel(GameObject target) =>
        Timer.Schedule(this, 0.15f, () =>
        {
            target.SetActive(true);
            GameObject.SetActive(false);
        });

    /// <summary>Opens the shown character's challenges.</summary>
    public void OpenChalange()
    {
        if (OpenChalangeList == null) return;
        GameObject.SetActive(false);
        OpenChalangeList(index);
    }

    /// <summary>The continue button: on with the player's level, through the character's introduction when
    /// it is the character's first.</summary>
    public void OnContinue()
    {
        var level = Manager?.GetNextLevel();
        if (level == null)
        {
            EndGamePanel?.SetActive(true);
            return;
        }
        lastIndexPlayed = -1;
        if (Currentlevel != 1 || CurrentSeason != 0 || Manager?.IsCharecterStart(LastCharecter) != false || ShowIntroduction == null)
            NavigationFlow.PlayLevel(level, GameObject);
        else ShowIntroduction(level, GameObject);
    }
}
