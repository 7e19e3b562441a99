using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The result of a challenge run: the stars come one by one with their sounds, then the player takes the coin
/// reward or watches a video for the larger one. One star pays nothing; a video then refunds the entrance, or
/// the player closes. Every choice goes back to the challenge list, and nothing can be chosen twice.
/// </summary>
public sealed class ChalangeWin : Component
{
    public const string VIDEO_HIDE_CLIP = "Khodnama_Video_Hid_01";

    public GameObject Star1 { get; set; } = null!;
    /// <summary>The images of stars 2 and 3.</summary>
    public Image[] images { get; set; } = Array.Empty<Image>();
    /// <summary>One text per star count.</summary>
    public GameObject[] TextReward { get; set; } = Array.Empty<GameObject>();
    /// <summary>Shown instead when the app was left during the run.</summary>
    public GameObject? DontGoOutSide { get; set; }
    public CanvasGroup RewardCoinsCanvasGroup { get; set; } = null!;
    public Label Reward { get; set; } = null!;
    /// <summary>The take-reward button.</summary>
    public Button Rewad { get; set; } = null!;
    public GameObject? HaventReward { get; set; }
    public Button _showAdButton { get; set; } = null!;
    public Label _adContext { get; set; } = null!;
    /// <summary>The close-without-video button of the one-star result.</summary>
    public Button bilakh { get; set; } = null!;
    public GameObject? BackPanelButtton { get; set; }
    public ParticleEmitter? magiaclParticle { get; set; }
    public ParticleEmitter? particleManager { get; set; }
    public GameObject? BackPanel { get; set; }
    /// <summary>The challenge game panel and the challenge list panel.</summary>
    public GameObject? ChalangeGame { get; set; }
    public GameObject? ChalnagePanel { get; set; }
    /// <summary>The list component on <see cref="ChalnagePanel"/> (its static is only set once it has been shown).</summary>
    public ChalangePanel? List { get; set; }

    /// <summary>Asks for a rewarded video: the first callback gets (completed, rewarded), the second runs when
    /// none can be shown. The ad controller has no rewarded videos yet, so by default it asks for one to load
    /// and reports none at once.</summary>
    public Action<Action<bool, bool>, Action>? ShowVideoAd { get; set; }

    private Func<int, int> _getbyAdsData = _ => 0;
    private Func<int, int> _defaulReward = _ => 0;
    private int _starCount;
    private bool _canClose;
    private Action? _rewardAction, _videoAction, _closeAction;

    public int StarCount => _starCount;
    /// <summary>The back key may close it now.</summary>
    public bool CanClose => _canClose;

    private GameServices Services => GameServices.Of(World);

    protected override void Awake()
    {
        Rewad.OnClick += () => _rewardAction?.Invoke();
        _showAdButton.OnClick += () => _videoAction?.Invoke();
        bilakh.OnClick += () => _closeAction?.Invoke();
    }

    protected override void OnEnable()
    {
        if (particleManager != null) particleManager.Emitting = true;
    }

    protected override void OnDisable()
    {
        if (particleManager != null) particleManager.Emitting = false;
        Services.AdController.ShowInterstitial();
    }

    protected override void Update()
    {
        if (_canClose && Input.GetKeyDown(Key.Back)) BTM();
    }

    /// <summary>Opens the result for <paramref name="starCount"/> stars (1 to 3).</summary>
    public void Init(int starCount, Func<int, int> defaulReward, Func<int, int> byAdsReward, Func<int, string> videoRewardContext)
    {
        _starCount = starCount;
        _defaulReward = defaulReward;
        _getbyAdsData = byAdsReward;
        _canClose = false;
        _rewardAction = _videoAction = _closeAction = null;
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = false; // the back key is ours
        Star1.SetActive(false);
        Timer.Schedule(this, 0.25f, () =>
        {
            Star1.SetActive(true);
            Timer.Schedule(this, 0.4f, () => Play(SoundEffectType.star1));
        });
        BackPanelButtton?.SetActive(false);
        _showAdButton.GameObject.SetActive(false);
        _showAdButton.Interactable = true;
        Rewad.Interactable = false;
        Chalangeheader.Instance?.SetCoinCanvas(true);
        if (ChalangeWordRegin.instance?.CurrentLevel is { } played) Services.Analytics.ChalangeEnd(played.MyCharecter, played.ChalangeNumber, starCount);
        _adContext.Text = CPersianConverter.ToPersian(videoRewardContext(starCount));

        foreach (var image in images) image.GameObject.SetActive(false);
        foreach (var text in TextReward) text.SetActive(false);
        if (!ChalangeWordRegin.GoneOutSide)
        {
            if (starCount - 1 < TextReward.Length) TextReward[starCount - 1].SetActive(true);
            DontGoOutSide?.SetActive(false);
        }
        else DontGoOutSide?.SetActive(true);

        Transform.LocalScale = new System.Numerics.Vector2(0.85f);
        if (starCount <= 1) OneStar();
        else ManyStars(starCount);
    }

    // The number of the challenge on the board, as the result names it to analytics.
    private static int ChallengeNumber => ChalangeWordRegin.instance?.CurrentLevel?.ChalangeNumber ?? 0;

    private void OneStar()
    {
        RewardCoinsCanvasGroup.Alpha = 0;
        _videoAction = BackMyMoneyVideo;
        bilakh.GameObject.SetActive(true);
        bilakh.Interactable = false;
        var bilakhGroup = Group(bilakh.GameObject);
        bilakhGroup.Alpha = 0;
        HaventReward?.SetActive(true);
        Rewad.GameObject.SetActive(false);
        _closeAction = Close;
        Timer.Schedule(this, 2f, () => Transform.ScaleTo(1, 0.5f).OnComplete(() =>
        {
            bilakhGroup.FadeTo(1, 0.25f).OnComplete(() => bilakh.Interactable = true);
            _showAdButton.GameObject.SetActive(true);
            Play(SoundEffectType.OpenKhodnama);
            _canClose = true;
            BackPanelButtton?.SetActive(true);
        }));
    }

    private void ManyStars(int stars)
    {
        bilakh.GameObject.SetActive(false);
        HaventReward?.SetActive(false);
        RewardCoinsCanvasGroup.Alpha = 1;
        foreach (var image in images) image.Alpha = 1;
        Rewad.GameObject.SetActive(false);
        Reward.Text = PersianNumber.Of(_defaulReward(stars - 1));
        _rewardAction = TakeReward;
        _videoAction = WatchVideo;
        if (stars == 2)
        {
            Timer.Schedule(this, 0.75f, () => Transform.ScaleTo(1, 0.5f).OnComplete(() =>
                RevealStar(0, SoundEffectType.star2, 0.5f, ShowChoices)));
            return;
        }
        Timer.Schedule(this, 0.65f, () => Timer.Schedule(this, 0.01f, () =>
            RevealStar(0, SoundEffectType.star2, 0.4f, () =>
                RevealStar(1, SoundEffectType.star3, 0.5f, () =>
                    Transform.ScaleTo(1, 0.5f).OnComplete(ShowChoices)))));
    }

    // A star image comes in and fades to full, its sound half a second after it shows.
    private void RevealStar(int i, SoundEffectType sound, float fade, Action then)
    {
        if (i >= images.Length)
        {
            then();
            return;
        }
        var image = images[i];
        image.GameObject.SetActive(true);
        image.Alpha = 0;
        Timer.Schedule(this, 0.5f, () => Play(sound));
        image.FadeTo(1, fade).OnComplete(then);
    }

    private void ShowChoices()
    {
        Rewad.Interactable = true;
        Rewad.GameObject.SetActive(true);
        _showAdButton.GameObject.SetActive(true);
        Play(SoundEffectType.OpenKhodnama);
    }

    private void TakeReward()
    {
        HideVideoButton();
        RewardCoinsCanvasGroup.Alpha = 0;
        magiaclParticle?.Burst(40);
        Rewad.Interactable = false;
        _showAdButton.Interactable = false;
        var reward = _defaulReward(_starCount - 1);
        Chalangeheader.Instance?.AddCoinAnimation(reward);
        Services.Analytics.ChalangeRewardErned(reward);
        StartCoroutineBack(2f);
    }

    private void WatchVideo()
    {
        Services.Analytics.ChalangeDoubleReward(ChallengeNumber, _starCount);
        Rewad.Interactable = false;
        _showAdButton.Interactable = false;
        Timer.Schedule(this, 0.26f, () => _showAdButton.GameObject.SetActive(false));
        RequestVideo((completed, _) =>
        {
            if (!completed)
            {
                ResetShowAdButton();
                return;
            }
            var reward = _getbyAdsData(_starCount - 1);
            Services.Analytics.OnWatchVideoAd(_starCount == 2 ? "TwoStar" : "ThreeStar");
            Chalangeheader.Instance?.AddCoinAnimation(reward);
            Services.Analytics.ChalangeRewardErned(reward);
            RewardCoinsCanvasGroup.Alpha = 0;
            magiaclParticle?.Burst(40);
            StartCoroutineBack(2f);
        }, ResetShowAdButton);
    }

    /// <summary>The one-star video: the entrance back when it is watched to the end.</summary>
    public void BackMyMoneyVideo()
    {
        Play(SoundEffectType.Button);
        bilakh.Interactable = false;
        _showAdButton.Interactable = false;
        Timer.Schedule(this, 0.26f, () => _showAdButton.GameObject.SetActive(false));
        RequestVideo((completed, _) =>
        {
            if (!completed)
            {
                HideVideoButton();
                bilakh.Interactable = true;
                return;
            }
            var reward = _getbyAdsData(0);
            Chalangeheader.Instance?.AddCoinAnimation(reward);
            Services.Analytics.ChalangeRewardErned(reward);
            Services.Analytics.ChalangeDoubleReward(ChallengeNumber, 1);
            Services.Analytics.OnWatchVideoAd("OneStar");
            StartCoroutineBack(2f);
            Timer.Schedule(this, 2f, HideVideoButton);
        }, () =>
        {
            bilakh.Interactable = true;
            HideVideoButton();
        });
    }

    /// <summary>After a video that failed or was skipped: the coin reward may still be taken.</summary>
    public void ResetShowAdButton()
    {
        Rewad.Interactable = true;
        HideVideoButton();
    }

    private void Close()
    {
        Play(SoundEffectType.Button);
        bilakh.Interactable = false;
        _showAdButton.Interactable = false;
        HideVideoButton();
        StartCoroutineBack(1.5f);
    }

    /// <summary>Closes the one-star result like the back key: nothing is paid.</summary>
    public void BTM()
    {
        if (!_canClose) return;
        Timer.Schedule(this, 1f, HideVideoButton);
        StartCoroutineBack(1.5f);
    }

    private void StartCoroutineBack(float time) => BackToMenu(time);

    /// <summary>Back to the challenge list after <paramref name="time"/> seconds.</summary>
    public void BackToMenu(float time)
    {
        Services.AdController.PreloadInterstitial();
        _canClose = false;
        Timer.Schedule(this, time, () =>
        {
            (List ?? ChalangePanel.instance)?.OpenLastChalange();
            Navigation.StartPanel.Instance?.SetMaterials();
            Chalangeheader.Instance?.SetCoinCanvas(false);
            PopUpCanvas.Instance?.ClosePopUp(GameObject, true);
            BackPanel?.SetActive(false);
            ChalangeGame?.SetActive(false);
            ChalnagePanel?.SetActive(true);
        });
    }

    private void RequestVideo(Action<bool, bool> done, Action failed)
    {
        if (ShowVideoAd != null)
        {
            ShowVideoAd(done, failed);
            return;
        }
        Services.AdController.ShowVideoAd(done, failed);
    }

    private void HideVideoButton()
    {
        if (_showAdButton.GameObject.ActiveInHierarchy && _showAdButton.GetComponent<Animation>() is { } a && a[VIDEO_HIDE_CLIP] != null)
            a.Play(VIDEO_HIDE_CLIP);
        else _showAdButton.GameObject.SetActive(false);
    }

    private static CanvasGroup Group(GameObject obj) => obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();

    private static void Play(SoundEffectType type) => SoundEffect.Instance?.Play(type);
}
