using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Zoduvere;

/// <summary>
/// The prize wheel that turns up during play. The player starts the six-sector wheel, stops it, and wins what
/// the pointer lands on: coins (sectors 0 to 2; 0 and 1 may be taken bigger for a video), a yellow lantern
/// (sector 3), a lantern bundle that only a video opens (sector 4), or the offer of a special pack (sector 5).
/// The prize is drawn by weight when the stop button is pressed; the wheel only has to land on it. Sector k
/// covers wheel angles (60k, 60(k + 1)], angle 0 counting to sector 0.
/// </summary>
public sealed class Zoduvere : Component
{
    /// <summary>Seconds a taken prize waits before the panel closes.</summary>
    public const float CloseDuration = 0.5f;
    /// <summary>The preference that keeps the wheel's resting angle (whole degrees).</summary>
    public const string OTZ_KEY = "OTZ";
    /// <summary>The analytics source of every prize paid here.</summary>
    public const string SOURCE = "zoduvere";
    /// <summary>What the panel says when a video cannot be shown.</summary>
    public const string VIDEO_UNAVAILABLE = "ویدیو الان در دسترس نیست؛ کمی بعد دوباره امتحان کن.";
    /// <summary>The special pack's caption: "ﯼﻪﺘﺴﺑ\n{0} ﻩﮋﯾﻭ" as stored, with the pack number.</summary>
    public const string PACK_TEXT = "ﯼﻪﺘﺴﺑ\n{0} ﻩﮋﯾﻭ";

    /// <summary>Built-in weights of the six sectors; they add up to 1000.</summary>
    public static readonly int[] DefaultChances = { 266, 217, 67, 84, 249, 117 };

    private Action? _rewardClick, _adRewardClick, _forceClick;
    private bool _wired, _ended;

    // ---- scene parts ----
    public RectTransform? root { get; set; }
    public SpinnerTovan? spinnerTovan { get; set; }
    public Button? StartButton { get; set; }
    public Button? StopButton { get; set; }
    public Button? RewardButton { get; set; }
    public Button? AdRewardButton { get; set; }
    public Button? ForceAdRewardButton { get; set; }
    /// <summary>The window's cross.</summary>
    public GameObject? Exit { get; set; }
    public CanvasGroup? ExitBuutonimage { get; set; }
    /// <summary>The reward and video buttons together: they stop taking clicks and fade out as one.</summary>
    public CanvasGroup? RewardGroup { get; set; }
    public CanvasGroup? ForceAdRewardGroup { get; set; }
    public GameObject? SpinerIcone { get; set; }
    public GameObject? FlasherImageFive { get; set; }
    public GameObject? FlasherImage3 { get; set; }
    public Animation? AdRewardButtonAnimation { get; set; }
    public Label? _coin1Text { get; set; }
    public Label? _coin2Text { get; set; }
    public Label? _coin3Text { get; set; }
    public Label? pack5_reward { get; set; }
    public Label? RewardCaption { get; set; }
    public Label? AdRewardCaption { get; set; }
    public Label? VideoMessage { get; set; }
    /// <summary>The landing's fanfare.</summary>
    public AudioSource? PrizeSource { get; set; }
    public GameObject? Pack5Effect1 { get; set; }
    public GameObject? Pack5Effect2 { get; set; }
    public Image? PackImage { get; set; }
    public Sprite?[] PackSprites { get; set; } = new Sprite?[3];
    public Label? PackText { get; set; }
    public int PackIndex { get; private set; }
    public GameObject? Pack6_1 { get; set; }
    public GameObject? Pack6_2 { get; set; }
    public GameObject? Pack6_3 { get; set; }

    // ---- the prizes of this opening ----
    public int _coinReward1 { get; private set; }
    public int _coinReward2 { get; private set; }
    public int _coinReward3 { get; private set; }
    public int _coinReward1ByAd { get; private set; }
    public int _coinReward2ByAd { get; private set; }
    public int _pack5Reward { get; private set; }
    public int[] _chanceArray { get; private set; } = (int[])DefaultChances.Clone();
    public float[] _rotationValues { get; } = { 0, 60, 120, 180, 240, 300 };

    /// <summary>The sector the last spin landed on, −1 before the first.</summary>
    public int LandedSector { get; private set; } = -1;

    /// <summary>Draws the prize sector from the weights (index of the weights). By default the first sector whose
    /// running weight exceeds a uniform draw below their sum; sector 0 when they add up to nothing.</summary>
    public Func<int[], int>? PrizeDraw { get; set; }

    /// <summary>Shows a rewarded video: the first callback gets (completed, rewarded), the second a state when
    /// no video can be shown. The ad controller cannot show one yet, so by default there is none to show.</summary>
    public Action<Action<bool, bool>, Action<int>>? ShowVideoAd { get; set; }

    // A rewarded video through the game's ad service, unless a hook stands in for it; a failure gets its state.
    private void RequestVideo(Action<bool, bool> done, Action<int> failed)
    {
        if (ShowVideoAd != null)
        {
            ShowVideoAd(done, failed);
            return;
        }
        var state = Services.AdController.ShowVideoAd(done, null);
        if (state != 0) failed(state);
    }

    private GameServices Services => GameServices.Of(World);

    private static int CharacterIndex => WordRegion.instance?.CurrentLevel?.charecterID ?? GameManager.Instance?.CurrentCharecterIndex ?? 0;

    protected override void Awake() => Wire();

    // Each button calls the action it carries now, so a sector's wiring can be swapped or cleared.
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (StartButton != null) StartButton.OnClick += StartRotate;
        if (StopButton != null) StopButton.OnClick += StopRotate;
        if (RewardButton != null) RewardButton.OnClick += () => _rewardClick?.Invoke();
        if (AdRewardButton != null) AdRewardButton.OnClick += () => _adRewardClick?.Invoke();
        if (ForceAdRewardButton != null) ForceAdRewardButton.OnClick += () => _forceClick?.Invoke();
    }

    protected override void OnEnable()
    {
        Wire();
        Prepare();
    }

    // The panel is shown: the prizes of this opening, the wheel where it last stopped, and only start and exit.
    private void Prepare()
    {
        var remote = Services.RemoteConfig;
        FlasherImageFive?.SetActive(false);
        FlasherImage3?.SetActive(false);
        var character = CharacterIndex;
        _coinReward1 = remote.GetZoduvereCoinReward(1, false) ?? 10;
        _coinReward2 = remote.GetZoduvereCoinReward(2, false) ?? 50;
        _coinReward3 = remote.GetZoduvereCoinReward(3, false) ?? 100;
        _coinReward1ByAd = remote.GetZoduvereCoinReward(1, true) ?? 50;
        _coinReward2ByAd = remote.GetZoduvereCoinReward(2, true) ?? 100;
        _pack5Reward = remote.GetZoduvereHintReward(5, character) ?? 1;
        if (_coin1Text != null) _coin1Text.Text = PersianNumber.Of(_coinReward1);
        if (_coin2Text != null) _coin2Text.Text = PersianNumber.Of(_coinReward2);
        if (_coin3Text != null) _coin3Text.Text = PersianNumber.Of(_coinReward3);
        if (pack5_reward != null) pack5_reward.Text = PersianNumber.Of(_pack5Reward);
        Pack5Effect1?.SetActive(character <= 5);
        Pack5Effect2?.SetActive(character > 5);

        PackIndex = character < 3 ? 0 : character < 6 ? 1 : 2;
        if (PackText != null) PackText.Text = string.Format(PACK_TEXT, PersianNumber.Of(PackIndex + 1));
        if (PackImage != null && PackSprites[PackIndex] is { } sprite) PackImage.Sprite = sprite;

        if (RewardGroup != null) { RewardGroup.Interactable = true; RewardGroup.Alpha = 1; }
        Services.Analytics.OnSpinnerClicked();
        if (spinnerTovan != null) spinnerTovan.Angle = PlayerPrefs.GetInt(OTZ_KEY, 0);
        LandedSector = -1;
        _ended = false;

        StartButton?.GameObject.SetActive(true);
        StopButton?.GameObject.SetActive(false);
        if (StopButton != null) StopButton.Interactable = true;
        RewardButton?.GameObject.SetActive(false);
        AdRewardButton?.GameObject.SetActive(false);
        ForceAdRewardButton?.GameObject.SetActive(false);
        VideoMessage?.GameObject.SetActive(false);
        SpinerIcone?.SetActive(true);
        Exit?.SetActive(true);
        if (ExitBuutonimage != null) { ExitBuutonimage.Alpha = 1; ExitBuutonimage.Interactable = true; }
        AllowLeaving(true);
    }

    /// <summary>The start button: the wheel spins up; the stop button comes once it is at full speed, and the way
    /// out goes away until the prize is decided.</summary>
    public void StartRotate()
    {
        if (spinnerTovan == null || spinnerTovan.State != SpinnerTovan.STOPPED) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        spinnerTovan.Initialization(() => StopButton?.GameObject.SetActive(true), OnStop);
        StartButton?.GameObject.SetActive(false);
        if (ExitBuutonimage != null) ExitBuutonimage.Interactable = false;
        if (ExitBuutonimage != null) ExitBuutonimage.FadeTo(0, 0.25f).OnComplete(() =>
        {
            AllowLeaving(false);
            Exit?.SetActive(false);
        });
        else { AllowLeaving(false); Exit?.SetActive(false); }
    }

    /// <summary>The stop button: draws the prize and brakes the wheel onto it, at least 15° inside its sector.</summary>
    public void StopRotate()
    {
        if (spinnerTovan == null) return;
        StopButton?.GameObject.SetActive(false);
        var weights = (int[])DefaultChances.Clone();
        Services.RemoteConfig.GetZoduvereTotalWieght(ref weights);
        _chanceArray = weights;
        var k = Math.Clamp((PrizeDraw ?? WeightedDraw)(weights), 0, 5);
        var offset = Services.Random.Next(15, 45);
        spinnerTovan.StopRotaionAt(offset + _rotationValues[k]);
    }

    private int WeightedDraw(int[] weights) => DrawSector(weights, Services.Random);

    /// <summary>The weighted draw: r uniform in 0 … sum − 1, and the first sector whose running weight sum exceeds
    /// it. A negative weight counts as 0; sector 0 when the weights add up to nothing.</summary>
    public static int DrawSector(int[] weights, Random random)
    {
        var total = weights.Sum(w => (long)Math.Max(0, w));
        if (total <= 0) return 0;
        var r = random.NextInt64(total);
        long sum = 0;
        for (var k = 0; k < weights.Length; k++)
        {
            sum += Math.Max(0, weights[k]);
            if (sum > r) return k;
        }
        return 0;
    }

    /// <summary>The sector under the pointer for a wheel angle.</summary>
    public static int GetIndex(float angle) =>
        angle <= 60 ? 0 : angle <= 120 ? 1 : angle <= 180 ? 2 : angle <= 240 ? 3 : angle <= 300 ? 4 : 5;

    /// <summary>The wheel has stopped: the prize of the sector under the pointer is offered.</summary>
    public void OnStop()
    {
        var angle = spinnerTovan?.Angle ?? 0;
        PlayerPrefs.SetInt(OTZ_KEY, (int)angle);
        StartButton?.GameObject.SetActive(false);
        StopButton?.GameObject.SetActive(false);
        var k = LandedSector = GetIndex(angle);
        if (PrizeSource != null && (SoundEffect.Instance?.IsEnabled ?? true)) PrizeSource.Play();
        _rewardClick = _adRewardClick = _forceClick = null;
        if (RewardButton != null) RewardButton.Interactable = true;
        if (AdRewardButton != null) AdRewardButton.Interactable = true;
        switch (k)
        {
            case 0:
            case 1:
                (k == 0 ? FlasherImageFive : FlasherImage3)?.SetActive(true);
                var plain = k == 0 ? _coinReward1 : _coinReward2;
                var byAd = k == 0 ? _coinReward1ByAd : _coinReward2ByAd;
                OfferReward(plain, () => TakeCoins(plain, true));
                if (AdRewardCaption != null) AdRewardCaption.Text = PersianNumber.Of(byAd);
                _adRewardClick = () => WatchForCoins(k, byAd);
                AdRewardButton?.GameObject.SetActive(true);
                AdRewardButtonAnimation?.Play(WinDialog.DOBBLE_SHOW_CLIP);
                SoundEffect.Instance?.Play(SoundEffectType.OpenKhodnama);
                break;
            case 2:
                OfferReward(_coinReward3, () => TakeCoins(_coinReward3, false));
                break;
            case 3:
                OfferReward(Services.RemoteConfig.GetZoduvereHintReward(4, 0) ?? 1, TakeHint);
                break;
            case 4:
                Exit?.SetActive(true);
                if (ExitBuutonimage != null)
                {
                    // The cross takes a touch only once it may really close the window.
                    ExitBuutonimage.Interactable = false;
                    ExitBuutonimage.FadeTo(1, 0.25f).OnComplete(() =>
                    {
                        AllowLeaving(true);
                        ExitBuutonimage.Interactable = true;
                    });
                }
                else AllowLeaving(true);
                if (ForceAdRewardButton != null)
                {
                    ForceAdRewardButton.Interactable = false;
                    ForceAdRewardButton.GameObject.SetActive(true);
                    if (ForceAdRewardGroup != null)
                    {
                        ForceAdRewardGroup.Alpha = 0;
                        ForceAdRewardGroup.FadeTo(1, 0.5f).OnComplete(() => ForceAdRewardButton.Interactable = true);
                    }
                    else ForceAdRewardButton.Interactable = true;
                }
                _forceClick = WatchForBundle;
                break;
            default:
                Timer.Schedule(this, 0.2f, OpenSpecialPack);
                break;
        }
    }

    private void OfferReward(int amount, Action take)
    {
        if (RewardCaption != null) RewardCaption.Text = PersianNumber.Of(amount);
        _rewardClick = take;
        RewardButton?.GameObject.SetActive(true);
    }

    // ---- paying ----

    private void TakeCoins(int amount, bool hasVideo)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        Services.Analytics.CoinReward(amount, SOURCE);
        Services.GameplayScreen.AddCoinAnimation(amount);
        OnDone();
        FadeRewardGroupOut();
        if (hasVideo && AdRewardButton != null && AdRewardButton.GameObject.ActiveInHierarchy)
            AdRewardButtonAnimation?.Play(WinDialog.DOBBLE_HIDE_CLIP);
        CloseSoon();
    }

    private void TakeHint()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        FadeRewardGroupOut();
        var amount = Services.RemoteConfig.GetZoduvereHintReward(4, 0) ?? 1;
        GameManager.Instance?.IncreaseFirstHelp(amount);
        Services.Analytics.IncreasMainHint(amount, SOURCE);
        Services.GameplayScreen.RefreshCounters();
        OnDone();
        CloseSoon();
    }

    private void WatchForCoins(int sector, int amount)
    {
        if (RewardButton != null) RewardButton.Interactable = false;
        if (AdRewardButton != null) AdRewardButton.Interactable = false;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        RequestVideo((completed, rewarded) =>
        {
            Timer.Schedule(this, 0.26f, () => AdRewardButton?.GameObject.SetActive(false));
            AdRewardButtonAnimation?.Play(WinDialog.DOBBLE_HIDE_CLIP);
            // The smaller prize needs a video that also said it rewards; the bigger one a watched video.
            var pays = sector == 0 ? completed && rewarded : completed;
            if (!pays)
            {
                if (RewardButton != null) RewardButton.Interactable = true;
                return;
            }
            Services.Analytics.OnWatchVideoAd(sector == 0 ? "1ZoduvereWi" : "2ZoduvereWi");
            Services.Analytics.CoinReward(amount, SOURCE);
            Services.GameplayScreen.AddCoinAnimation(amount);
            OnDone();
            SoundEffect.Instance?.Play(SoundEffectType.Reward);
            FadeRewardGroupOut();
            CloseSoon();
        }, state =>
        {
            VideoUnavailable(state);
            Timer.Schedule(this, 0.26f, () => AdRewardButton?.GameObject.SetActive(false));
            AdRewardButtonAnimation?.Play(WinDialog.DOBBLE_HIDE_CLIP);
            if (RewardButton != null) RewardButton.Interactable = true;
        });
    }

    private void WatchForBundle()
    {
        if (ForceAdRewardButton != null) ForceAdRewardButton.Interactable = false;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.Analytics.OnSpinnerHintByAdClicked();
        RequestVideo((completed, _) =>
        {
            if (!completed) { ForfeitBundle(); return; }
            Services.Analytics.OnWatchVideoAd("5ZoduvereWi");
            SoundEffect.Instance?.Play(SoundEffectType.Reward);
            var manager = GameManager.Instance;
            if (CharacterIndex > 5)
            {
                manager?.IncreaseSecondHelp(_pack5Reward);
                Services.Analytics.IncreasMagicOrb(_pack5Reward, SOURCE);
            }
            else
            {
                manager?.IncreaseFirstHelp(_pack5Reward);
                Services.Analytics.IncreasMainHint(_pack5Reward, SOURCE);
            }
            Services.GameplayScreen.RefreshCounters();
            OnDone();
            AllowLeaving(true);
            FadeForceOut();
            CloseSoon();
        }, state =>
        {
            VideoUnavailable(state);
            ForfeitBundle();
        });
    }

    // A bundle whose video was not watched is gone: the game ends without its prize.
    private void ForfeitBundle()
    {
        FadeForceOut();
        AllowLeaving(true);
        EndAppearance();
        CloseSoon();
    }

    private void VideoUnavailable(int state)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Erorr);
        if (VideoMessage != null)
        {
            VideoMessage.Text = CPersianConverter.ToPersian(VIDEO_UNAVAILABLE);
            VideoMessage.GameObject.SetActive(true);
        }
        ErrorLog.Info($"zoduvere: no video to show (state {state})");
    }

    private void OpenSpecialPack()
    {
        OnDone();
        RewardButton?.GameObject.SetActive(false);
        AdRewardButton?.GameObject.SetActive(false);
        AllowLeaving(true);
        Close();
        var pack = PackIndex switch { 0 => Pack6_1, 1 => Pack6_2, _ => Pack6_3 };
        // The popup shows after the wheel has gone, on the canvas, so it outlives the wheel's own routines.
        if (pack == null) return;
        var host = PopUpCanvas.Instance as Component ?? this;
        Timer.Schedule(host, 0.5f, () =>
        {
            GameManager.Instance?.CheckSpinnerPack(pack); // shown whether or not the store calls it active
            pack.SetActive(true);
        });
    }

    /// <summary>Ends the game of this appearance: the icon and the gameplay button go, the buttons forget their
    /// prizes, and the board arms the timer for the next appearance.</summary>
    public void OnDone(Button? rewardButton = null, Button? adRewardButton = null)
    {
        SpinerIcone?.SetActive(false);
        _rewardClick = _adRewardClick = null;
        EndAppearance();
    }

    // Leaving a landed wheel by its cross (only the bundle's sector allows it) forgoes the prize: the game of
    // this appearance is over, so the same appearance cannot be spun again.
    protected override void OnDisable()
    {
        if (LandedSector >= 0 && !_ended) EndAppearance();
    }

    private void EndAppearance()
    {
        _ended = true;
        var board = WordRegion.instance;
        board?.ZoduvereButton?.SetActive(false);
        board?.CheckZoduvere();
    }

    private void FadeRewardGroupOut()
    {
        if (RewardGroup == null) return;
        RewardGroup.Interactable = false;
        RewardGroup.FadeTo(0, 0.5f).OnComplete(() =>
        {
            RewardButton?.GameObject.SetActive(false);
            AdRewardButton?.GameObject.SetActive(false);
        });
    }

    private void FadeForceOut()
    {
        if (ForceAdRewardButton != null) ForceAdRewardButton.Interactable = false;
        ForceAdRewardGroup?.FadeTo(0, 0.5f);
    }

    private void CloseSoon() => Timer.Schedule(this, CloseDuration, Close);

    private void Close() => PopUpCanvas.Instance?.ClosePopUp(GameObject, true);

    // While the wheel decides, neither the back key nor a tap beside the window leaves it.
    private void AllowLeaving(bool allowed)
    {
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = allowed;
        if (PopUpCanvas.Instance?.BackPanel?.GetComponent<TapOutside>() is { } outside)
        {
            if (allowed) outside.Allow(GameObject);
            else outside.Forbid(GameObject);
        }
    }
}
