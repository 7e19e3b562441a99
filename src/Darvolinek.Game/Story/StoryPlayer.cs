using System.Globalization;
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Story;

/// <summary>
/// The story board's audio player: one episode at a time with its title and number, its narration with a progress
/// bar the player may drag and a time read-out, the arrows through the unlocked episodes, the heard marks, and for
/// an episode whose pack is not on the device the download offer with its progress and its failure looks. Shown
/// with the board after an unlock (a continue button back to the game) or on its own from the menus (a back
/// button).
/// </summary>
public sealed class StoryPlayer : Component
{
    /// <summary>"storyState{0}": 2 once the episode of that step has been started or heard to its end.</summary>
    public const string STORY_STATE_KEY = "storyState{0}";
    public const int HEARD = 2;
    /// <summary>The character last given to <see cref="UnLockThisCharecter"/>.</summary>
    public const string LAST_CHARECTER_PLAYED_SOUND = "LastCharecterPlayedSound";
    /// <summary>"{0}%": the download's progress.</summary>
    public const string PERCENT_FORMAT = "{0}%";
    /// <summary>"{0} : {1}": minutes and seconds, two digits each.</summary>
    public const string TIME_FORMAT = "{0} : {1}";
    /// <summary>The music's volume while a narration plays.</summary>
    public const float MUSIC_UNDER_NARRATION = 0.2f;
    /// <summary>Share of the bar the knob stands back from the value, so that it sits on the fill's end.</summary>
    public const float KNOB_BACK = 0.015f;
    /// <summary>Where the download indicator rests when no download is followed.</summary>
    public static readonly Vector2 DOWNLOAD_INDICATOR_REST = new(0, -5);

    // ---- scene references ----
    public Animation? DownloadAnimation { get; set; }
    public RectTransform? DownloadAnimationRect { get; set; }
    public Animation? DownloadErorAnimation { get; set; }
    public Image? DownloadErorImage { get; set; }
    public Animation? ServerProblemAnimation { get; set; }
    public Image? ServerProblemImage { get; set; }
    public DownLoadAsset? _downLoadAsset { get; set; }
    public Button? _downloadButton { get; set; }
    public Label? _downloadPersent { get; set; }
    public Button? _continueButton { get; set; }
    public Button? _backButton { get; set; }
    public Animation? PlayButtonAnimation { get; set; }
    public Label? _episodeTitleText { get; set; }
    public Label? _episodeNumberText { get; set; }
    public Color _episodeTitleColor { get; set; } = Ui.Ink;
    public Color _episodeNumberColor { get; set; } = Color.FromHex("#b4521f");
    public Color _cinematicTextColor { get; set; } = Color.FromHex("#7a3fa0");
    public AudioSource? source { get; set; }
    public StoryProgressBar? scrollbar { get; set; }
    public Image? Fill { get; set; }
    public RectTransform? Handleler { get; set; }
    public RectTransform? transfor { get; set; }
    public Label? Timer { get; set; }
    public Label? Time { get; set; }
    public Button? PlayPause { get; set; }
    public Image? PlayPauseImage { get; set; }
    public Sprite? PlaySprite { get; set; }
    public Sprite? PauseSprite { get; set; }
    public Sprite? PlaySpriteGold { get; set; }
    public Sprite? PauseSpriteGold { get; set; }
    public Button? PreviosButton { get; set; }
    public Button? NextButton { get; set; }
    public Image? NextImage { get; set; }
    /// <summary>The episode's pictures, shown in turn as the narration goes on.</summary>
    public StoryPictures? Pictures { get; set; }
    /// <summary>The story board this player belongs to.</summary>
    public StoryBoardController? Board { get; set; }
    /// <summary>Whether the device reports any network; the desktop asks its interfaces.</summary>
    public Func<bool> IsReachable { get; set; } = () => Application.InternetReachability != NetworkReachability.NotReachable;

    // ---- state ----
    public int _stepCounter { get; private set; }
    public bool IsGold { get; private set; }
    public bool _isSet { get; private set; } = true;
    public bool _canPlay { get; private set; } = true;
    public bool _isDownloading { get; private set; }
    public string? _contentBoundleName { get; private set; }
    public bool failEnable { get; private set; }

    private bool _isPlay;
    private AudioClip? _clip;
    private float _offset; // where the clip the source holds begins in the narration (a seek starts a new one)
    private Action? _downloadClick;
    private bool _barShown;

    /// <summary>Playing; setting it also draws the play button and ducks the music.</summary>
    public bool IsPlay
    {
        get => _isPlay;
        set
        {
            _isPlay = value;
            if (value)
            {
                PlayButtonAnimation?.Stop();
                if (PlayPauseImage != null) PlayPauseImage.Sprite = IsGold ? PauseSpriteGold : PauseSprite;
                GameServices.Of(World).Analytics.StoryFirstTouch(_stepCounter);
                Music.instance?.SetVolume(MUSIC_UNDER_NARRATION);
            }
            else
            {
                if (PlayButtonAnimation != null)
                {
                    if (IsGold) PlayButtonAnimation.Play();
                    else
                    {
                        PlayButtonAnimation.Stop();
                        PlayButtonAnimation.Transform.LocalScale = Vector2.One;
                    }
                }
                if (PlayPauseImage != null) PlayPauseImage.Sprite = IsGold ? PlaySpriteGold : PlaySprite;
                Music.instance?.SetVolume(1);
            }
        }
    }

    /// <summary>The narration loaded for the episode shown, or null.</summary>
    public AudioClip? Clip => _clip;

    /// <summary>Seconds into the narration.</summary>
    public float Position => _clip == null ? 0 : _offset + (source?.Time ?? 0);

    /// <summary>Whether the progress bar (with its knob and read-out) is shown.</summary>
    public bool IsBarShown => _barShown;

    /// <summary>The heard mark's key for a step.</summary>
    public static string StateKey(int step) => string.Format(CultureInfo.InvariantCulture, STORY_STATE_KEY, step);

    /// <summary>Whether the step's episode has been started or heard.</summary>
    public static bool IsHeard(int step) => PlayerPrefs.GetInt(StateKey(step), 0) == HEARD;

    protected override void Awake()
    {
        var downloads = GameServices.Of(World).DownloadContentManager;
        // Only the episode shown is refreshed: another pack finishing must not cut off the narration playing.
        downloads.RegisterForCallbacks(null, OnDownloadComplete, OnDownloadFailed);
        PlayerPrefs.SetInt(StateKey(0), HEARD);
        ShowBar(false);
        if (_continueButton != null) _continueButton.OnClick += Leave;
        if (_backButton != null) _backButton.OnClick += () => Board?.ClosePlainPlayer();
        if (_downloadButton != null) _downloadButton.OnClick += () => _downloadClick?.Invoke();
        if (PlayPause != null) PlayPause.OnClick += Play;
        if (PreviosButton != null) PreviosButton.OnClick += Previos;
        if (NextButton != null) NextButton.OnClick += Next;
        if (scrollbar != null) scrollbar.OnDoEnable = DoEnable;
    }

    private void OnDownloadComplete(string pack)
    {
        if (Board?.GetStoryStepBoundleData(_stepCounter).BundleName == pack) CheckReady();
    }

    private void OnDownloadFailed(string pack)
    {
        if (failEnable)
        {
            SoundEffect.Instance?.Play(SoundEffectType.Erorr);
            PlayError(ServerProblemAnimation, ServerProblemImage);
            failEnable = false;
            _isDownloading = false;
        }
        if (_downloadButton != null) _downloadButton.Interactable = true;
    }

    // The continue button: back to the game.
    private void Leave()
    {
        if (_continueButton != null) _continueButton.Interactable = false;
        _isSet = false;
        StopNarration();
        Music.instance?.SetVolume(1);
        Board?.HideCharacterStory();
    }

    protected override void OnEnable()
    {
        if (Board == null) return; // being built: nothing to show, and the music is not the player's yet
        if (_isSet)
        {
            Music.instance?.Play(MusicType.Rain, 1, 1);
            _backButton?.GameObject.SetActive(true);
            _continueButton?.GameObject.SetActive(false);
        }
        _stepCounter = PlayerProfile.StoryStep;
        CheckReady();
        _isSet = true;
        IsPlay = false;
        failEnable = false;
        if (_downloadPersent != null) _downloadPersent.Text = "";
    }

    protected override void OnDisable()
    {
        if (Board == null) return;
        HideAtOnce(DownloadErorImage);
        HideAtOnce(ServerProblemImage);
        if (_downLoadAsset is { GameObject.ActiveSelf: true } popup) popup.Back();
        _isSet = true;
        Music.instance?.SetVolume(1);
    }

    /// <summary>Stops the narration where it is and rewinds it (the board's leave, the opening's replay).</summary>
    public void StopNarration()
    {
        source?.Stop();
        if (_clip != null && _offset != 0) Rewind();
        if (_isPlay) IsPlay = false;
    }

    // ---- the episode shown ----

    /// <summary>Shows the episode of <see cref="_stepCounter"/>: its narration when it is on the device (or the
    /// opening, which needs none), else the download offer.</summary>
    public void CheckReady()
    {
        if (Board == null) return;
        if (_downloadPersent != null) _downloadPersent.Text = "";
        var (title, number, clip) = Board.GetStoryStepData(_stepCounter);
        SetStoryState(_stepCounter, PlayerProfile.StoryStep, title, number, clip);
        Pictures?.Show(Board.GetStep(_stepCounter), Board.GetStoryStepPictures(_stepCounter));

        if (clip != null || _stepCounter == 0)
        {
            PlayPause?.GameObject.SetActive(true);
            _downloadButton?.GameObject.SetActive(false);
            _isDownloading = false; // a finished download is followed no further (it would stand at 100% beside the play button)
            return;
        }
        if (string.IsNullOrEmpty(title)) return;

        var (pack, size) = Board.GetStoryStepBoundleData(_stepCounter);
        PlayPause?.GameObject.SetActive(false);
        _downloadButton?.GameObject.SetActive(true);
        _downloadClick = () => _downLoadAsset?.Initialize(size, () => DownloadContent(pack!));
        _isDownloading = false;
        if (_downloadButton != null) _downloadButton.Interactable = true;
        if (pack != null && IsReachable())
        {
            var state = GameServices.Of(World).DownloadContentManager.CheckContentState(pack);
            if (state is EContentState.Pending or EContentState.Downloading)
            {
                _isDownloading = true;
                _contentBoundleName = pack;
            }
        }
    }

    // The popup's download button.
    private void DownloadContent(string pack)
    {
        if (IsReachable())
        {
            if (_downloadButton != null) _downloadButton.Interactable = false;
            var downloads = GameServices.Of(World).DownloadContentManager;
            if (downloads.CheckContentState(pack) != EContentState.Complete)
            {
                downloads.StartDownload(pack);
                _isDownloading = true;
                _contentBoundleName = pack;
            }
            failEnable = true;
            _downLoadAsset?.Back();
        }
        else
        {
            PlayError(DownloadErorAnimation, DownloadErorImage);
            SoundEffect.Instance?.Play(SoundEffectType.Erorr);
            _isDownloading = false;
        }
    }

    protected override void Update()
    {
        // 1. the download followed
        if (_isDownloading && _contentBoundleName != null)
        {
            if (DownloadAnimation is { IsPlaying: false } spin) spin.Play();
            var progress = GameServices.Of(World).DownloadContentManager.GetDownloadProgress(_contentBoundleName);
            if (progress > 0)
            {
                if (_downloadPersent != null)
                    _downloadPersent.Text = string.Format(CultureInfo.InvariantCulture, PERCENT_FORMAT, PersianNumber.Of((int)(progress * 100)));
                if (_downloadButton != null) _downloadButton.Interactable = false;
            }
        }
        else if (DownloadAnimation is { } spin)
        {
            if (spin.IsPlaying) spin.Stop();
            if (DownloadAnimationRect != null)
            {
                DownloadAnimationRect.AnchoredPosition = DOWNLOAD_INDICATOR_REST;
                DownloadAnimationRect.LocalScale = Vector2.One;
                DownloadAnimationRect.LocalRotation = 0;
            }
        }

        // 2. the narration's progress
        if (_clip != null && _canPlay && scrollbar != null)
        {
            // A narration that has played out stands at its end (the source rewinds itself when it stops).
            var ended = _isPlay && source is { IsPlaying: false };
            scrollbar.value = ended ? 1 : Position / _clip.Length;
            if (scrollbar.value >= 1) Ended();
        }

        // 3. the bar's knob, read-out and fill
        if (_barShown && scrollbar != null)
        {
            if (Handleler != null && transfor != null)
                Handleler.AnchoredPosition = new Vector2(transfor.Rect.Width * (scrollbar.value - KNOB_BACK), Handleler.AnchoredPosition.Y);
            var elapsed = _clip == null ? 0 : scrollbar.value * _clip.Length;
            if (Timer != null) Timer.Text = ClockText(elapsed);
            if (Fill != null) Fill.FillAmount = scrollbar.value;
        }
        Pictures?.Follow(_clip == null || scrollbar == null ? 0 : scrollbar.value);
    }

    private void Ended()
    {
        PlayerPrefs.SetInt(StateKey(_stepCounter), HEARD);
        IsGold = false;
        IsPlay = false;
        source?.Stop();
        ShowBar(false);
        Rewind();
        if (scrollbar != null) scrollbar.value = 0;
        GameServices.Of(World).Analytics.CharacterStoryEnded(_stepCounter);
    }

    /// <summary>The play button: the opening is replayed by the board; an episode starts, pauses or resumes.</summary>
    public void Play()
    {
        if (_stepCounter <= 0)
        {
            Board?.PlayInitialCinematic();
            return;
        }
        if (source == null || _clip == null) return;
        if (Position != 0 || _isPlay)
        {
            if (_isPlay)
            {
                source.Pause();
                IsPlay = false;
                _canPlay = true;
                return;
            }
            IsPlay = true;
            source.Play();
        }
        else
        {
            ShowBar(true);
            source.Play();
            IsPlay = true;
            PlayerPrefs.SetInt(StateKey(_stepCounter), HEARD);
            if (Time != null) Time.Text = ClockText(_clip.Length);
        }
        PlayButtonAnimation?.Transform.LocalScale = Vector2.One;
        _canPlay = true;
    }

    /// <summary>The previous arrow.</summary>
    public void Previos()
    {
        StopNarration();
        _stepCounter--;
        CheckReady();
    }

    /// <summary>The next arrow.</summary>
    public void Next()
    {
        StopNarration();
        _stepCounter++;
        CheckReady();
    }

    /// <summary>Applies an episode's texts and clip to the panel; <paramref name="unlockStep"/> is the latest
    /// episode the next arrow may reach.</summary>
    public void SetStoryState(int currentStep, int unlockStep, string title, string number, AudioClip? clip)
    {
        if (_episodeTitleText != null) _episodeTitleText.Text = CPersianConverter.ToPersian(title);
        if (_episodeNumberText != null) _episodeNumberText.Text = CPersianConverter.ToPersian(number);
        PlayButtonAnimation?.Transform.LocalScale = Vector2.One;

        if (_episodeTitleText != null) _episodeTitleText.Color = currentStep == 0 ? _cinematicTextColor : _episodeTitleColor;
        if (_episodeNumberText != null) _episodeNumberText.Color = currentStep == 0 ? _cinematicTextColor : _episodeNumberColor;

        PreviosButton?.GameObject.SetActive(currentStep > 0);
        var canGoOn = currentStep < unlockStep;
        if (NextButton != null) NextButton.Interactable = canGoOn;
        if (NextImage != null)
        {
            var alpha = canGoOn ? 1f : 0.5f;
            NextImage.Color = NextImage.Color.WithAlpha(alpha);
            // the arrow on its face dims with it
            foreach (var child in NextImage.Transform.Children)
                if (child.GameObject.GetComponent<Image>() is { } face) face.Color = face.Color.WithAlpha(alpha);
        }

        IsGold = !IsHeard(currentStep);
        IsPlay = false;
        _canPlay = false;
        source?.Stop();
        _clip = clip;
        Rewind();
        if (scrollbar != null) scrollbar.value = 0;
        ShowBar(false);
    }

    /// <summary>The progress bar's drag: false as it starts, true as it ends (a seek to where it was let go).</summary>
    public void DoEnable(bool value)
    {
        _canPlay = value;
        if (!value || _clip == null || scrollbar == null || source == null) return;
        var length = _clip.Length;
        var target = scrollbar.value * length;
        if (length > target)
        {
            SeekTo(target);
            return;
        }
        IsPlay = false;
        source.Stop();
        ShowBar(false);
        Rewind();
        scrollbar.value = 0;
    }

    // The source plays from the start of its clip only, so a seek hands it the narration from that point on.
    private void SeekTo(float seconds)
    {
        if (source == null || _clip == null) return;
        var wasPlaying = source.IsPlaying;
        source.Stop();
        source.Clip = seconds <= 0 ? _clip : Tail(_clip, seconds);
        _offset = seconds <= 0 ? 0 : seconds;
        if (wasPlaying) source.Play();
    }

    private void Rewind()
    {
        _offset = 0;
        if (source != null)
        {
            source.Stop();
            source.Clip = _clip;
        }
    }

    private static AudioClip Tail(AudioClip clip, float seconds)
    {
        var start = Math.Min(clip.SampleCount, (int)(seconds * clip.SampleRate) * clip.Channels);
        return new AudioClip(clip.Name, clip.SampleCount - start, clip.SampleRate, clip.Channels, () => clip.Samples[start..]);
    }

    // ---- called by the story board ----

    /// <summary>Moves the panel and the download popup together.</summary>
    public void SetPosition(Vector2 position)
    {
        Transform.AnchoredPosition = position;
        if (_downLoadAsset != null) _downLoadAsset.Transform.AnchoredPosition = position;
    }

    /// <summary>Shows or hides the panel, with the back button (a plain player) or the continue button.</summary>
    public void SetActivation(bool objectState, bool backButtonState)
    {
        _backButton?.GameObject.SetActive(backButtonState);
        _continueButton?.GameObject.SetActive(!backButtonState);
        _isSet = backButtonState;
        GameObject.SetActive(objectState);
    }

    /// <summary>Whether the continue button takes a tap.</summary>
    public void SetContinueButtonState(bool state)
    {
        if (_continueButton != null) _continueButton.Interactable = state;
    }

    /// <summary>Remembers the character whose story the player is listening to.</summary>
    public void UnLockThisCharecter(int charecter)
    {
        _isSet = true;
        PlayerPrefs.SetInt(LAST_CHARECTER_PLAYED_SOUND, charecter);
    }

    // ---- looks ----

    private void ShowBar(bool shown)
    {
        _barShown = shown;
        scrollbar?.GameObject.SetActive(shown);
        Timer?.GameObject.SetActive(shown);
        Time?.GameObject.SetActive(shown);
    }

    private static string ClockText(float seconds)
    {
        var whole = Math.Max(0, (int)seconds);
        return string.Format(CultureInfo.InvariantCulture, TIME_FORMAT,
            PersianNumber.Digits((whole / 60).ToString("00", CultureInfo.InvariantCulture)),
            PersianNumber.Digits((whole % 60).ToString("00", CultureInfo.InvariantCulture)));
    }

    private static void PlayError(Animation? animation, Image? image)
    {
        if (image != null)
        {
            image.KillTweens();
            image.GameObject.SetActive(true);
            image.Alpha = 1;
        }
        animation?.Play();
    }

    private static void HideAtOnce(Image? image)
    {
        if (image == null) return;
        image.KillTweens();
        image.Alpha = 0;
        image.GameObject.SetActive(false);
    }
}
