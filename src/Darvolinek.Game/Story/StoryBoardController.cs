using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Story;

/// <summary>
/// The story board: owns the episode list, unlocks the next episode when its level is won, lifts the view from the
/// game to the board (where the story player plays the episode) and back, replays the opening as episode 0, and
/// opens the player on its own from the menus. At start it attaches every episode pack already downloaded.
/// </summary>
public sealed class StoryBoardController : Component, IStory
{
    /// <summary>The title clip's name; its own default clip shows the title.</summary>
    public const string HIDE_STORY_TITLE = "HideStoryTitle";
    public const string SHOW_STORY_TITLE = "ShowStoryTitle";
    /// <summary>Seconds the dark panel takes to clear after the story is left.</summary>
    public const float UNDEEP_TIME = 0.75f;
    /// <summary>Share of the camera clip after which the title goes away on the way back.</summary>
    public const float HIDE_TITLE_AT = 0.6f;
    /// <summary>The most pictures an episode shows.</summary>
    public const int MAX_PICTURES = 12;

    public static StoryBoardController? Instance { get; private set; }

    public float _waitAfterShowTitle { get; set; } = 3;
    /// <summary>How far above the screen the board waits, in canvas units.</summary>
    public float _storyBoardY { get; set; } = 1920;
    /// <summary>The board's main figure, the grandmother who tells the story.</summary>
    public GameObject? _grandMaTransform { get; set; }
    public StoryPlayer? _storyPlayer { get; set; }
    public StoryCamera? _mainCameraAnimation { get; set; }
    public Animation? _storyTitleAnimation { get; set; }
    public StoryHeadSection? _storyHeadSection { get; set; }
    /// <summary>Hidden while the story is shown.</summary>
    public List<GameObject> _annoyingObjects { get; } = new();
    public StoryStepsData? _storyStepsData { get; set; }
    /// <summary>The board (the backdrop, the pictures, the figure and the player), whose root the camera moves.</summary>
    public GameObject? Board { get; set; }
    /// <summary>Where the dark panel stood before the opening's replay moved it.</summary>
    public Vector2 _lastBlackPanelPos { get; private set; }
    /// <summary>Whether a level (by its overall number) has been won; the story step never runs ahead of it.</summary>
    public Func<int, bool> LevelWon { get; set; } = DefaultLevelWon;

    private Action? _onTransitionDone;
    private bool _isTransitionAvailable;
    private GameObject? _plainFrom;

    /// <inheritdoc />
    public bool IsTransitionAvailable => _isTransitionAvailable;

    /// <summary>True while the story is shown, by a transition or as a plain player.</summary>
    public bool IsShown => Board is { ActiveSelf: true };

    /// <summary>True while the board is shown as a plain player opened from a menu.</summary>
    public bool IsPlainPlayer => IsShown && _plainOpen;
    private bool _plainOpen;

    private GameServices Services => GameServices.Of(World);

    protected override void Awake()
    {
        Instance = this;
        _storyTitleAnimation?.GameObject.SetActive(false);
        _storyStepsData ??= StoryStepsData.Load();
        if (_storyStepsData.Length == 0) return;
        var downloads = Services.DownloadContentManager;
        var content = Services.ContentManager;
        foreach (var step in _storyStepsData.StorySteps)
        {
            if (!step.IsDownloaded || string.IsNullOrEmpty(step.BundleName)) continue;
            // Asking opens a finished pack; it also restarts a pack left downloading and queues a pending one.
            downloads.GetCachBundleAsync(step.BundleName, pack => content.AttachAssetBoundle(pack));
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- unlocking ----

    /// <inheritdoc />
    public void CheckTransitionState(int levelId)
    {
        var data = _storyStepsData;
        if (data == null) return;
        var nextNumber = PlayerProfile.StoryStep + 1;
        var next = data.GetStoryStep(nextNumber);
        if (next != null && next.ActiveLevel < levelId)
        {
            nextNumber = FixStoryStep(levelId);
            next = data.GetStoryStep(nextNumber);
        }
        if (next != null && next.ActiveLevel == levelId)
        {
            PlayerProfile.AddStoryStep();
            _isTransitionAvailable = true;
        }
    }

    /// <summary>
    /// Moves a story step left behind the player's progress forward: to the latest episode whose level lies before
    /// <paramref name="levelId"/> and has been won, so that no episode opens before its level is won. Gives the
    /// number of the step after it, which the caller unlocks when its level is the one just won.
    /// </summary>
    public int FixStoryStep(int levelId)
    {
        var data = _storyStepsData!;
        var reached = PlayerProfile.StoryStep;
        for (var n = reached + 1; n < data.Length; n++)
        {
            var step = data.GetStoryStep(n)!;
            if (step.ActiveLevel >= levelId) break;
            if (LevelWon(step.ActiveLevel)) reached = n;
        }
        if (reached != PlayerProfile.StoryStep) PlayerProfile.SetStoryStep(reached);
        return reached + 1;
    }

    private static bool DefaultLevelWon(int level) =>
        GameManager.Instance?.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .FirstOrDefault(l => l.LevelName == level)?.GetWin() == true;

    // ---- the transition ----

    /// <inheritdoc />
    public void ShowCharacterStoryByTransition(Action onTransitionDone)
    {
        if (!_isTransitionAvailable) return;
        Music.instance?.Play(MusicType.Rain, 1, 1);
        _onTransitionDone = onTransitionDone;
        _isTransitionAvailable = false;
        var step = _storyStepsData?.GetStoryStep(PlayerProfile.StoryStep);

        if (Board?.Transform is { } board) board.AnchoredPosition = new Vector2(0, _storyBoardY);
        Board?.SetActive(true);
        foreach (var o in _annoyingObjects) o.SetActive(false);

        void AfterDark()
        {
            if (_storyTitleAnimation == null) return;
            _storyTitleAnimation.GameObject.SetActive(true);
            _storyTitleAnimation.Play(SHOW_STORY_TITLE);
            ActAfter(ClipLength(SHOW_STORY_TITLE) + _waitAfterShowTitle, () =>
            {
                _mainCameraAnimation?.Play(StoryCamera.MOVE_TO_STORY);
                ActAfter(_mainCameraAnimation?.Length(StoryCamera.MOVE_TO_STORY) ?? 0, () => _storyPlayer?.SetContinueButtonState(true));
            });
        }
        if (BlackPanel.Instance is { } black) black.HalfBlack().OnComplete(AfterDark);
        else AfterDark();

        _grandMaTransform?.SetActive(true);
        _storyPlayer?.SetActivation(true, false);
        _storyPlayer?.SetContinueButtonState(false);
        _storyHeadSection?.SetTextsState(true);
        _storyHeadSection?.SetTextsValue("", "", step?.EpisodeTile ?? "", step?.EpisodeNumber ?? "");
        PopUpCanvas.wait = true;
    }

    /// <summary>Leaves the story for the game: the camera goes back down, the title goes, the dark panel clears and
    /// the callback of the transition runs.</summary>
    public void HideCharacterStory()
    {
        _storyHeadSection?.SetTextsState(false);
        _mainCameraAnimation?.Play(StoryCamera.MOVE_TO_GAMEPLAY);
        var cameraLength = _mainCameraAnimation?.Length(StoryCamera.MOVE_TO_GAMEPLAY) ?? 0;
        ActAfter(HIDE_TITLE_AT * cameraLength, () =>
        {
            if (_storyTitleAnimation is { } title && title.GameObject.ActiveSelf) title.Play(HIDE_STORY_TITLE);
            Music.instance?.Play(MusicType.Game, 1, 1);
            ActAfter(Math.Max(ClipLength(HIDE_STORY_TITLE), (1 - HIDE_TITLE_AT) * cameraLength), () =>
            {
                _grandMaTransform?.SetActive(false);
                _storyPlayer?.SetContinueButtonState(false);
                _storyPlayer?.SetActivation(false, true);
                _storyTitleAnimation?.GameObject.SetActive(false);
                Board?.SetActive(false);
                foreach (var o in _annoyingObjects) o.SetActive(true);
                var done = _onTransitionDone;
                _onTransitionDone = null;
                if (BlackPanel.Instance is { } black) black.UnDeep(UNDEEP_TIME, done);
                else
                {
                    PopUpCanvas.wait = false;
                    done?.Invoke();
                }
            });
        });
    }

    // ---- the plain player, from the menus ----

    /// <inheritdoc />
    public void OpenStoryPlayer()
    {
        if (IsShown) return;
        var canvas = PopUpCanvas.Instance;
        var from = canvas?.GetCurrentPanel() is { IsDestroyed: false, ActiveInHierarchy: true } panel ? panel : null;
        void Open()
        {
            from?.SetActive(false);
            _plainFrom = from;
            _plainOpen = true;
            if (Board?.Transform is { } board) board.AnchoredPosition = Vector2.Zero;
            _grandMaTransform?.SetActive(true);
            _storyTitleAnimation?.GameObject.SetActive(false);
            Board?.SetActive(true);
            _storyPlayer?.SetActivation(true, true);
            if (canvas != null && Board != null)
            {
                canvas.SetCurrentPanel(Board);
                if (from != null) canvas.SetPreviosPanel(from);
            }
        }
        if (BlackPanel.Instance is { } black) black.DeepToBack(0).OnComplete(() => { Open(); black.UnDeep(); });
        else Open();
    }

    /// <summary>The plain player's way back (its back button, the back key): to the panel it was opened from.</summary>
    public void ClosePlainPlayer()
    {
        if (!_plainOpen) return;
        _plainOpen = false;
        var from = _plainFrom;
        _plainFrom = null;
        void Close()
        {
            _storyPlayer?.SetActivation(false, true);
            Board?.SetActive(false);
            Music.instance?.Play(MusicType.Menu, 1, 1);
            if (from is { IsDestroyed: false })
            {
                from.SetActive(true);
                PopUpCanvas.Instance?.SetCurrentPanel(from);
            }
        }
        if (BlackPanel.Instance is { } black) black.DeepToBack(0).OnComplete(() => { Close(); black.UnDeep(); });
        else Close();
    }

    // ---- episode data for the player ----

    /// <summary>The step's title, number and narration: from the shipped packs first, then from its download;
    /// (empty, empty, null) for a step that does not exist.</summary>
    public (string Title, string Number, AudioClip? Clip) GetStoryStepData(int storyStep)
    {
        var step = _storyStepsData?.GetStoryStep(storyStep);
        if (step == null) return ("", "", null);
        return (step.EpisodeTile, step.EpisodeNumber, ClipOf(step));
    }

    /// <summary>The step's pack name and size in megabytes; (null, 0) for a step that does not exist.</summary>
    public (string? BundleName, float ContentSize) GetStoryStepBoundleData(int storyStep)
    {
        var step = _storyStepsData?.GetStoryStep(storyStep);
        return step == null ? (null, 0) : (step.BundleName, step.ContentSize);
    }

    /// <summary>The step itself, or null.</summary>
    public StoryStep? GetStep(int storyStep) => _storyStepsData?.GetStoryStep(storyStep);

    private readonly Dictionary<string, AudioClip> _shippedClips = new();

    private AudioClip? ClipOf(StoryStep step)
    {
        if (string.IsNullOrEmpty(step.BundleName) || string.IsNullOrEmpty(step.ClipName)) return null;
        var clip = Services.ContentManager.GetContent<AudioClip>(step.BundleName, step.ClipName)
            ?? Services.DownloadContentManager.GetBundleAsset<AudioClip>(step.BundleName, step.ClipName);
        if (clip != null || step.IsDownloaded || step.ShippedClip == null) return clip;
        // A world whose content manager holds no shipped packs still has the shipped episodes' files.
        if (_shippedClips.TryGetValue(step.ShippedClip, out var known)) return known;
        var path = ContentPaths.Of(step.ShippedClip);
        clip = File.Exists(path) ? OggFile.Load(path) : null; // a build may carry the episodes in their packs only
        if (clip != null) _shippedClips[step.ShippedClip] = clip;
        return clip;
    }

    /// <summary>The step's pictures as SVG texts, in order: from its pack, or for a shipped episode from its files;
    /// empty when it has none yet.</summary>
    public IReadOnlyList<byte[]> GetStoryStepPictures(int storyStep)
    {
        var step = _storyStepsData?.GetStoryStep(storyStep);
        if (step == null || string.IsNullOrEmpty(step.BundleName)) return Array.Empty<byte[]>();
        var pictures = new List<byte[]>();
        // A pack names its pictures picture1, picture2 ... with no gap; the listing may not know them yet.
        for (var n = 1; n <= MAX_PICTURES; n++)
        {
            var name = StoryStepsData.PictureAsset(n);
            var bytes = Services.ContentManager.GetContent<byte[]>(step.BundleName, name)
                ?? (step.IsDownloaded ? Services.DownloadContentManager.GetBundleAsset<byte[]>(step.BundleName, name) : null);
            if (bytes == null && n <= step.ShippedPictures.Count)
            {
                var path = ContentPaths.Of(step.ShippedPictures[n - 1]);
                if (File.Exists(path)) bytes = File.ReadAllBytes(path);
            }
            if (bytes == null) break;
            pictures.Add(bytes);
        }
        return pictures;
    }

    // ---- the opening, replayed as episode 0 ----

    /// <summary>Replays the opening cinematic over the darkened board; <see cref="SetupStoryPanel"/> restores the
    /// board when it ends.</summary>
    public void PlayInitialCinematic()
    {
        var black = BlackPanel.Instance;
        var shade = black?.blackImage?.Transform;
        _lastBlackPanelPos = shade?.AnchoredPosition ?? Vector2.Zero;
        if (shade != null) shade.AnchoredPosition = Vector2.Zero; // over the board, where the view stands
        Music.instance?.Stop();
        _storyPlayer?.StopNarration();
        void Replay()
        {
            Board?.SetActive(false);
            _storyTitleAnimation?.GameObject.SetActive(false);
            Services.Cinematic.ReplayCinematic(SetupStoryPanel);
        }
        if (black != null) black.DeepToBack(0).OnComplete(Replay);
        else Replay();
    }

    /// <summary>Brings the board back after the opening's replay.</summary>
    public void SetupStoryPanel()
    {
        Music.instance?.Play(MusicType.Rain, 1, 1);
        Board?.SetActive(true);
        if (_mainCameraAnimation is { OnStory: true }) _storyTitleAnimation?.GameObject.SetActive(true);
        var black = BlackPanel.Instance;
        var shade = black?.blackImage?.Transform;
        var back = _lastBlackPanelPos;
        if (black == null) return;
        // Cleared where the view stands, then put back over the game it darkened; a story transition keeps
        // holding the back key.
        var transition = _mainCameraAnimation is { OnStory: true };
        black.UnDeep(black.FadeInTime, () =>
        {
            if (shade != null) shade.AnchoredPosition = back;
            if (transition) PopUpCanvas.wait = true;
        });
    }

    private float ClipLength(string name) => _storyTitleAnimation?[name]?.Length ?? 0;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>, as a routine of the board.</summary>
    private void ActAfter(float seconds, Action action) => Timer.Schedule(this, seconds, action);

    public static void ResetStatic() => Instance = null;
}
