/*
 * Shows one character's challenges and leads from a tap on the list to the board. The open and
 * arrow methods set index first and then call UpdateButten, which redraws everything from that
 * index and rebuilds the buttons through SetChalangeButtons. That rebuild also copies the current
 * challenge's rewards from the manager into two arrays and gives its button a click handler, which
 * opens the start popup with StartAction as its callback. StartAction brings up the board behind
 * the black shade, hands it the reward getters and records the progress. The getters read the
 * arrays when called, so the arrays outlive the click that used them.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// A character's challenge list: one button per challenge, locked, current or played, the arrows to the
/// other characters' lists, and the start of the current challenge. The character's stage decides each
/// button: below it played, at it current, above it locked. A challenge whose text cannot be read stays locked.
/// </summary>
public sealed class ChalangePanel : Component
{
    public const int REWARD_COUNTS = 3;
    public const string NAME_TEXT = "چالش {0}";
    public const string LEVEL_TEXT = "مرحله ";

    public static ChalangePanel? instance { get; private set; }

    /// <summary>0-based index of the character whose list is shown.</summary>
    public int index { get; private set; }
    public charecters? CurrentCharecter => Charecters.ElementAtOrDefault(index);
    public IReadOnlyList<charecters> Charecters => Manager?.Charecters ?? Array.Empty<charecters>();

    /// <summary>Entry k: coins for k + 1 stars of the current challenge, without and with a video.</summary>
    public int[] _defaultChallengeReward { get; } = new int[REWARD_COUNTS];
    public (int Coins, string Caption)[] _byAdChallengeData { get; } = new (int, string)[REWARD_COUNTS];

    public List<ChalangeLevelButton> LevelButtons { get; } = new();
    /// <summary>Makes a list button under the given parent.</summary>
    public Func<GameObject, ChalangeLevelButton>? Template { get; set; }
    public GameObject Root { get; set; } = null!;
    public Label ChalangeName { get; set; } = null!;
    public Label StarsText { get; set; } = null!;
    public Label CoinText { get; set; } = null!;
    public ScrollRect? ScrollRect { get; set; }
    public Button? PrevioscharecterButten { get; set; }
    public Button? LoadNextCharecterButten { get; set; }
    public CanvasGroup? LoadNextCharecterButtenCanvasGroup { get; set; }
    public GameObject? ChalangePlayedPopUp { get; set; }
    public StartChalange? startChalange { get; set; }
    /// <summary>Where the back action goes.</summary>
    public GameObject? PreviosPanel { get; set; }
    /// <summary>The list's scroll position from the last build: 1 the top.</summary>
    public float ScrollPosition { get; private set; } = 1;

    private GameServices Services => GameServices.Of(World);
    /// <summary>
    /// The world's own manager comes first and the static instance is the fallback. Both can be
    /// null, in which case Charecters is empty and the list is built without buttons.
    /// </summary>
    private Inventory.GameManager? Manager => Services.Manager ?? Inventory.GameManager.Instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        PopUpCanvas.Instance?.SetCurrentPanel(GameObject);
        PopUpCanvas.Instance?.SetPreviosPanel(PreviosPanel);
    }

    /// <summary>
    /// Leaves the panel's active state alone, unlike OpenThisChalange.
    /// </summary>
    public void OpenLastChalange()
    {
        Music.instance?.Play(MusicType.Rain, 1, 1);
        // The inner Max keeps the upper bound at 0 for an empty list, since Math.Clamp throws when
        // the maximum is below the minimum. Index 0 then finds no character and CurrentCharecter
        // is null.
        index = Math.Clamp(Manager?.LastChalangePlayed ?? 0, 0, Math.Max(0, Charecters.Count - 1));
        UpdateButten();
    }

    public void OpenThisChalange(int i)
    {
        Music.instance?.Play(MusicType.Rain, 1, 1);
        GameObject.SetActive(true);
        index = Math.Clamp(i, 0, Math.Max(0, Charecters.Count - 1));
        UpdateButten();
    }

    public void LoadNextChalange()
    {
        // Only the end of the list is checked here. Whether the next character is unlocked is
        // expressed by UpdateButten, through the arrow's Interactable.
        if (index >= Charecters.Count - 1) return;
        index++;
        UpdateButten();
    }

    public void LoadPreviosChalange()
    {
        if (index <= 0) return;
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        index--;
        UpdateButten();
    }

    /// <summary>
    /// Only the index changes; the old list stays drawn until the next UpdateButten.
    /// </summary>
    public void BackSeasonsPanel() => index = 0;

    /// <summary>Rebuilds the arrows, the counters and the list for the shown character.</summary>
    public void UpdateButten()
    {
        var manager = Manager;
        var last = index >= Charecters.Count - 1;
        if (LoadNextCharecterButten != null)
        {
            // Testing last first means the manager is asked only about an index inside the list.
            var open = !last && manager?.IsChallengeUnlocked(index + 1) == true;
            LoadNextCharecterButten.Interactable = open;
            // Three looks: invisible at the last character, white when the next one is open, grey
            // when it is locked. The arrow's object must carry an Image, or this line throws.
            LoadNextCharecterButten.GetComponent<Image>()!.Color = last ? Color.Clear : open ? Color.White : Color.FromHex("#9a9a9a");
            if (LoadNextCharecterButtenCanvasGroup != null) LoadNextCharecterButtenCanvasGroup.Alpha = last ? 0 : 1;
        }
        PrevioscharecterButten?.GameObject.SetActive(index > 0);
        CoinText.Text = PersianNumber.Of(manager?.GetCoin ?? 0);
        StarsText.Text = PersianNumber.Of(manager?.ChalangeStars ?? 0);
        ChalangeName.Text = CPersianConverter.ToPersian(string.Format(NAME_TEXT, CurrentCharecter?.HUDName ?? ""));
        SetChalangeButtons();
    }

    private void SetChalangeButtons()
    {
        var manager = Manager;
        var character = CurrentCharecter;
        var stage = manager?.GetLastChalange(index) ?? 0;
        // Click handlers are added only to newly made buttons, so replacing the buttons on each
        // rebuild keeps handlers from piling up.
        foreach (var b in LevelButtons) GameObject.Destroy(b.GameObject);
        LevelButtons.Clear();
        Services.AdController.PreloadInterstitial();
        if (character == null) return;

        for (var i = 0; i < character.Challenges.Count; i++)
        {
            var challenge = character.Challenges[i];
            var button = Template != null ? Template(Root) : new GameObject("ChalangeLevelButton", Root).AddComponent<ChalangeLevelButton>();
            button.GameObject.Name = "ChalangeLevelButton" + (i + 1);
            var s = challenge.StarsGeted();
            var playable = challenge.IsPlayable;
            // Stage is the 1-based number of the current challenge, while i is 0-based. With stage
            // 3 and five challenges, i = 0 and 1 are played, i = 2 is current, and 3 and 4 are
            // locked; stage 0 locks them all. IsPlayable matters only for the current one: if
            // unreadable it is locked too, while earlier ones still count as played.
            if (i >= stage || (i + 1 == stage && !playable))
            {
                if (button.button != null) button.button.Interactable = false;
                s = -1;
            }
            else if (i + 1 == stage)
            {
                // The manager cannot be null here, because without one the stage is 0 and no i + 1
                // equals it. Costs and rewards are asked for with 1-based character and challenge
                // numbers, unlike GetLastChalange, which takes the 0-based index.
                var cost = manager!.GetChallengeCost(challenge.MyCharecter + 1, i + 1);
                for (var k = 1; k <= REWARD_COUNTS; k++)
                {
                    _defaultChallengeReward[k - 1] = manager.GetChallengeReward(challenge.MyCharecter + 1, i + 1, k);
                    _byAdChallengeData[k - 1] = manager.GetChallengeRewardWithAd(challenge.MyCharecter + 1, i + 1, k);
                }
                // The handler runs long after the loop, so it needs copies: index moves with the
                // arrows, and the loop's single i has by then reached the challenge count.
                var c = index;
                var at = i;
                if (button.button != null)
                    button.button.OnClick += () =>
                    {
                        if (startChalange == null) return;
                        startChalange.GameObject.SetActive(true);
                        startChalange.Init(() => StartAction(c, at, cost), character, challenge, cost, GetDefaultChallengeReward);
                    };
                s = 0;
            }
            else
            {
                // Played, whatever the record says: a run whose record is missing shows the empty star row.
                if (s == -1) s = -2;
                if (button.button != null) button.button.OnClick += () => ChalangePlayedPopUp?.SetActive(true);
            }
            LevelButtons.Add(button);
            button.Initialize(s, CPersianConverter.ToPersian(LEVEL_TEXT + challenge.ChalangeNumber));
        }
        var count = LevelButtons.Count;
        // The position runs from 1 at the top to 0 at the bottom: stage 5 of 20 gives 1 - 5/20 =
        // 0.75, and stage 20 of 20 gives 0. Requiring count >= stage keeps the result from going
        // negative and rules out a division by zero. The first two stages stay at the top.
        ScrollPosition = stage >= 3 && count >= stage ? 1 - stage / (float)count : 1;
        if (ScrollRect != null)
        {
            var target = ScrollPosition;
            GameObject.TweenValue(() => 0, _ => { }, 0, 0).OnComplete(() => ScrollRect.VerticalNormalizedPosition = target);
        }
    }

    // Challenge i of character c: into the board behind the black shade; from now on it counts as played.
    private void StartAction(int c, int i, int cost)
    {
        var character = Charecters[c];
        var challenge = character.Challenges[i];
        var isLast = i == character.Challenges.Count - 1;
        if (isLast) GameServices.Of(World).Analytics.CharecterChalangeEnd(c);
        NavigationFlow.BehindBlack(() =>
        {
            StartPanel.Instance?.SetChalangeBackGround(c);
            GameObject.SetActive(false);
            MainController.instance?.StartChalange(challenge, cost, GetDefaultChallengeReward, GetByAdChallengeData, GetVideoAdContext);
        });
        // The progress is written outside the callback above, so it does not depend on when the
        // shade runs it. Starting a list's last challenge also writes an entry for the next
        // character, before this one's own.
        var manager = Manager;
        if (manager == null) return;
        if (isLast) manager.SetLastChalange(c + 1, 0);
        manager.SetLastChalange(c, i + 1);
    }

    /// <summary>
    /// Here k is 0-based, so k = 2 is the reward for three stars; anything outside 0 to 2 gives -2
    /// instead of throwing.
    /// </summary>
    public int GetDefaultChallengeReward(int k) => k is >= 0 and < REWARD_COUNTS ? _defaultChallengeReward[k] : -2;

    public int GetByAdChallengeData(int k) => k is >= 0 and < REWARD_COUNTS ? _byAdChallengeData[k].Coins : -2;

    /// <summary>
    /// Takes the star count itself, 1 to 3, unlike the two getters above: 3 reads entry 2. An entry
    /// not yet filled has a null caption, which becomes an empty string.
    /// </summary>
    public string GetVideoAdContext(int starCount) =>
        starCount is >= 1 and <= REWARD_COUNTS ? _byAdChallengeData[starCount - 1].Caption ?? "" : "";

    public static void ResetStatic() => instance = null;
}
