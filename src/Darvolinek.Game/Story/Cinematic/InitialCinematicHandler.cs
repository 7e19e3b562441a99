using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.Timeline;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>
/// The opening cinematic: four sequences (splash, credits, the grandmother's narrative, logo). Every start plays
/// the splash; until the whole film has been seen once ("CastView"), the credits, the narrative and the logo
/// follow, and the film's end gives the player the starting inventory and the main menu. The story board replays
/// the narrative and the logo; the back key closes a replay, and does nothing during the first viewing. A tap
/// anywhere, a second into a sequence, skips that sequence (the credits as their skip button does).
/// </summary>
public sealed class InitialCinematicHandler : Component, IOpeningCinematic
{
    /// <summary>Integer preference: 1 once the whole film has been seen.</summary>
    public const string CAST_KEY = MenuCanvas.CAST_KEY;
    /// <summary>Volume of the narration on the handler's own source.</summary>
    public const float NARRATION_VOLUME = 0.9f;
    /// <summary>A tap skips a sequence only once it has played this long, so the tap that started the film does not.</summary>
    public const double TAP_SKIP_AFTER = 1;

    public TimelinePlayer? _splashCinematic { get; set; }
    public TimelinePlayer? _creditsCinematic { get; set; }
    public TimelinePlayer? _grandmaNarrativeCinematic { get; set; }
    public TimelinePlayer? _logoMotionCinematic { get; set; }
    /// <summary>What stands behind the menus; hidden while the film plays.</summary>
    public GameObject? _backgroundPanle { get; set; }
    public GameObject? _mainMenuPanle { get; set; }
    public AudioClip? _firstPelanAudio { get; set; }
    public AudioClip? _secondPelanAudio { get; set; }
    /// <summary>The handler's own source, for the narration.</summary>
    public AudioSource? Audio { get; set; }
    /// <summary>The credits, whose skip a tap on them takes.</summary>
    public CreditsHandler? Credits { get; set; }
    /// <summary>0 splash, 1 credits, 2 replay from the story board, −1 finished or being closed.</summary>
    public int _playState { get; private set; } = -1;

    /// <summary>The first full viewing is still due.</summary>
    public static bool IsContinueCinematic => !PlayerPrefs.HasKey(CAST_KEY);

    private Action? _onReplayClosed;
    private bool _wired;
    private Tween? _narrationFade;

    /// <inheritdoc />
    protected override void Start()
    {
        if (_playState == 2) return; // a replay over the story board keeps its music and its backdrop
        Music.instance?.Stop();
        _backgroundPanle?.SetActive(false);
        PopUpCanvas.wait = true;
    }

    /// <summary>Starts the film with the splash (and, on the first full viewing, the first narration).</summary>
    public void Initialize()
    {
        Wire();
        GameObject.SetActive(true);
        PopUpCanvas.IsEndOfGame = true;
        Hide(_grandmaNarrativeCinematic);
        Hide(_creditsCinematic);
        Hide(_logoMotionCinematic);
        _mainMenuPanle?.SetActive(false);
        Show(_splashCinematic);
        _splashCinematic?.Rewind();
        _splashCinematic?.Play();
        _playState = 0;
        if (IsContinueCinematic) PlayNarration(_firstPelanAudio);
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (_splashCinematic != null) _splashCinematic.Stopped += _ => ShowCredits();
        if (_creditsCinematic != null) _creditsCinematic.Stopped += _ => CreditsEnd();
        if (_grandmaNarrativeCinematic != null) _grandmaNarrativeCinematic.Stopped += _ => GrandmaNarrativeEnd();
        if (_logoMotionCinematic != null) _logoMotionCinematic.Stopped += _ => LogoMotionEnd();
    }

    /// <summary>The splash has stopped: the credits on the first full viewing, else the main menu.</summary>
    public void ShowCredits()
    {
        Hide(_splashCinematic);
        if (IsContinueCinematic)
        {
            Show(_creditsCinematic);
            _creditsCinematic?.Rewind();
            _creditsCinematic?.Play();
            _playState++;
        }
        else
        {
            _playState = -1;
            ToMainMenu();
        }
    }

    /// <summary>The credits have stopped: the narrative, a second later with its narration.</summary>
    public void CreditsEnd()
    {
        Hide(_creditsCinematic);
        Show(_grandmaNarrativeCinematic);
        _grandmaNarrativeCinematic?.Rewind();
        Timer.Schedule(this, 1, () =>
        {
            PlayNarration(_secondPelanAudio);
            _grandmaNarrativeCinematic?.Play();
        });
    }

    /// <summary>The narrative has stopped: the logo, a moment later.</summary>
    public void GrandmaNarrativeEnd()
    {
        Hide(_grandmaNarrativeCinematic);
        Show(_logoMotionCinematic);
        _logoMotionCinematic?.Rewind();
        Timer.Schedule(this, 1.1f, () => _logoMotionCinematic?.Play());
    }

    /// <summary>The logo has stopped: the end of the first full viewing (the starting inventory, the main
    /// menu), or of a replay (back to the story board).</summary>
    public void LogoMotionEnd()
    {
        var replay = _playState == 2;
        _playState = -1;
        if (replay || !IsContinueCinematic)
        {
            BlackPanel.Instance?.DeepToBackImmediate();
            StopReply();
            return;
        }
        Timer.Schedule(this, 2, () =>
        {
            GiveStartingInventory();
            Hide(_logoMotionCinematic);
            ToMainMenu();
        });
        GameServices.Of(World).Analytics.CompeleteCinemtic();
        PlayerPrefs.SetInt(CAST_KEY, 1);
    }

    // The starting inventory replaces whatever the inventory held, and the only coins a new player can hold by
    // now are those of an invitation code accepted on the welcome screen: they are kept on top of it.
    private static void GiveStartingInventory()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        var invited = manager.GetCoin;
        manager.SetupInitialInventory();
        if (invited > 0) manager.IncreaseCoin(invited);
    }

    // The main menu (whose first showing of the run checks the reward popups) over its backdrop; the film's own
    // objects go away.
    private void ToMainMenu()
    {
        _mainMenuPanle?.SetActive(true);
        _backgroundPanle?.SetActive(true);
        PopUpCanvas.wait = false;
        PopUpCanvas.IsEndOfGame = false;
        GameObject.SetActive(false);
    }

    /// <inheritdoc />
    public void ReplayCinematic(Action onClosed)
    {
        Wire();
        _onReplayClosed = onClosed;
        _playState = 2;
        GameObject.SetActive(true);
        PopUpCanvas.IsEndOfGame = true; // the back key is the replay's
        BlackPanel.Instance?.UnDeep();
        Hide(_creditsCinematic);
        Hide(_logoMotionCinematic);
        Hide(_splashCinematic);
        Show(_grandmaNarrativeCinematic);
        PlayNarration(_secondPelanAudio);
        _grandmaNarrativeCinematic?.Rewind();
        _logoMotionCinematic?.Rewind();
        _grandmaNarrativeCinematic?.Play();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back) && !IsContinueCinematic && _playState > 1)
        {
            _playState = -1;
            var dark = BlackPanel.Instance?.DeepToBack(0);
            if (dark == null) StopReply();
            else dark.OnComplete(StopReply);
            return;
        }
        if (Input.PointerDown) SkipByTap();
    }

    // A tap skips the sequence on screen once it has played a second; a press on a button (the credits' skip) is
    // the button's.
    private void SkipByTap()
    {
        if (_playState == -1) return;
        for (var hit = World.Events.Raycast(Input.PointerPosition); hit != null; hit = hit.Parent)
            if (hit.GetComponent<Engine.UI.Selectable>() != null) return;
        if (_creditsCinematic is { IsPlaying: true, Time: >= TAP_SKIP_AFTER })
        {
            if (Credits != null) Credits.Skip();
            else SkipCredits();
            return;
        }
        foreach (var sequence in new[] { _splashCinematic, _grandmaNarrativeCinematic, _logoMotionCinematic })
            if (sequence is { IsPlaying: true, Time: >= TAP_SKIP_AFTER })
            {
                if (sequence == _grandmaNarrativeCinematic) FadeNarration();
                sequence.SkipToEnd();
                return;
            }
    }

    /// <summary>Closes a replay: the sequence holds, the sound stops, and the story board restores itself.</summary>
    public void StopReply()
    {
        if (_grandmaNarrativeCinematic is { IsPlaying: true }) _grandmaNarrativeCinematic.Pause();
        else if (_logoMotionCinematic is { IsPlaying: true }) _logoMotionCinematic.Pause();
        Audio?.Stop();
        Hide(_grandmaNarrativeCinematic);
        Hide(_logoMotionCinematic);
        PopUpCanvas.IsEndOfGame = false;
        var closed = _onReplayClosed;
        _onReplayClosed = null;
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    public void PauseCreditsCinematic() => _creditsCinematic?.Pause();

    /// <summary>The first narration fades out, and the credits stop (the narrative follows).</summary>
    public void SkipCredits()
    {
        FadeNarration();
        _creditsCinematic?.Stop();
    }

    private void PlayNarration(AudioClip? clip)
    {
        if (Audio == null || clip == null) return;
        _narrationFade?.Kill();
        _narrationFade = null;
        Audio.Clip = clip;
        Audio.Volume = NARRATION_VOLUME;
        Audio.Play();
    }

    private void FadeNarration()
    {
        if (Audio is not { IsPlaying: true } source) return;
        _narrationFade?.Kill();
        _narrationFade = source.GameObject.TweenValue(() => source.Volume, v => source.Volume = v, 0, 1).OnComplete(source.Stop);
    }

    private static void Show(TimelinePlayer? sequence) => sequence?.GameObject.SetActive(true);
    private static void Hide(TimelinePlayer? sequence) => sequence?.GameObject.SetActive(false);
}
