using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>
/// The chance machine that pays out the extra-word meter. While the meter is full the player starts its three
/// reels, stops them, and the machine lands on a prize row drawn by weight; the row is saved at once, so a prize
/// shown and not taken is offered again after a restart. Once per opening the player may watch a video to spin
/// again instead of taking it.
/// </summary>
/// <remarks>Ready (start shown) → running (speeding up, then stop shown) → stopping (steps slow down) → result
/// (saved) → taken (meter emptied by one target; the panel closes or is ready again) or re-spun by video.</remarks>
public sealed class Vaze : Component
{
    /// <summary>"از واژه‌های اضافه:"</summary>
    public const string METER_CAPTION = "واژه‌های اضافه";
    /// <summary>Shown while the meter is not full.</summary>
    public const string NOT_FULL = "گلدان هنوز پر نشده؛ با پیدا کردن واژه‌های اضافه پرش کن.";
    /// <summary>Said when no video can be played; the prize shown stays takeable.</summary>
    public const string VIDEO_UNAVAILABLE = "الان ویدیویی برای پخش نیست. جایزه‌ات سر جایش است؛ بگیرش.";

    /// <summary>Seconds per reel step at full speed.</summary>
    public float Interval { get; set; } = 0.07f;
    /// <summary>The step time at which stopping reels come to rest.</summary>
    public const float REST_INTERVAL = 2f;

    public static readonly Color Orange = Color.FromHex("#f59b3c");
    public static readonly Color keremi = Color.FromHex("#fff4e0");
    public static readonly Color Green = Color.FromHex("#7fe08a");

    public GameServices Services { get; set; } = null!;
    /// <summary>The three reel pictures and their amount labels.</summary>
    public Image[] vazeFields { get; set; } = [];
    public Label[] vazeText { get; set; } = [];
    /// <summary>The reel picture while the meter is not full.</summary>
    public Sprite? EmptySprites { get; set; }
    /// <summary>Pictures by art name.</summary>
    public Func<string, Sprite?> Picture { get; set; } = _ => null;
    public GameObject? AzRalm { get; set; }
    public Label? vazeCounter { get; set; }
    public Label? vazeCount { get; set; }
    public GameObject? NotFillYet { get; set; }
    public GameObject? StartButton { get; set; }
    public GameObject? StopButton { get; set; }
    public GameObject? ExitButton { get; set; }
    public GameObject? VideoButton { get; set; }
    public Button? GetRewardButton { get; set; }
    /// <summary>The machine's page and the page that lists the ten rows, and the button between them.</summary>
    public CanvasGroup? MainCanvasGroup { get; set; }
    public CanvasGroup? RewardsCanvasGroup { get; set; }
    public GameObject? RewardsButton { get; set; }
    /// <summary>Seconds the pages take to fade into each other.</summary>
    public const float PAGE_FADE = 0.3f;
    /// <summary>Plays a rewarded video and reports (completed, rewarded); false when none can be played. The ad
    /// controller plays none yet, so by default there is none.</summary>
    public Func<Action<bool, bool>, bool>? ShowVideo { get; set; }
    /// <summary>The reels' step, a reel's latch and the prize (none in a world without sound).</summary>
    public AudioClip? ReelClip { get; set; }
    public AudioClip? ClackClip { get; set; }
    public AudioClip? PrizeClip { get; set; }
    /// <summary>Says something to the player (the message popup by default).</summary>
    public Action<string> Say { get; set; } = ComingSoon.Show;

    private float CurrentInterval;
    private float currentTime;
    private float time;
    private bool StartVaze;
    private bool endOfVaze;
    private bool stop;
    private int index;

    /// <summary>The row on the reels (0-based).</summary>
    public int numberOfVaze { get; private set; }
    /// <summary>The video re-spin of this opening is used up.</summary>
    public bool Watched { get; private set; }
    /// <summary>Showing a prize restored from an earlier run.</summary>
    public bool isSaved { get; private set; }
    /// <summary>The reels are turning.</summary>
    public bool IsRunning => StartVaze && !stop;
    /// <summary>A drawn prize waits to be taken.</summary>
    public bool HasResult { get; private set; }
    /// <summary>Raised after a prize was paid.</summary>
    public event Action<int>? Paid;

    private TweenFade? Fade => GameObject.GetComponent<TweenFade>();

    /// <summary>Opens the panel ready for a spin (or showing why it cannot spin).</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        Watched = false;
        if (VazePrize.Saved is var row and >= 0) GetRewardSaved(row);
        else InitVaze();
    }

    /// <summary>Prepares the machine: start only while the meter is full, reels on the last row shown.</summary>
    public void InitVaze()
    {
        ShowPage(main: true);
        RewardsButton?.SetActive(true);
        var (progress, target) = VazePrize.Meter;
        var full = VazePrize.IsFull;
        AzRalm?.SetActive(true);
        StartButton?.SetActive(full);
        NotFillYet?.SetActive(!full);
        if (vazeCounter != null) vazeCounter.Text = PersianNumber.Of(progress);
        if (vazeCount != null)
        {
            vazeCount.Text = PersianNumber.Of(target);
            vazeCount.Color = full ? Orange : keremi;
        }
        if (GetRewardButton != null)
        {
            GetRewardButton.Interactable = true;
            GetRewardButton.GameObject.SetActive(false);
        }
        StopButton?.SetActive(false);
        VideoButton?.SetActive(false);
        ExitButton?.SetActive(true);
        SetLeaving(true);
        CurrentInterval = Interval;
        StartVaze = endOfVaze = stop = false;
        HasResult = false;
        isSaved = false;
        time = 0;
        currentTime = 0;
        var last = VazePrize.LastIndex;
        numberOfVaze = last;
        for (var i = 0; i < vazeFields.Length; i++)
        {
            vazeFields[i].Sprite = full ? Picture(VazeRows.vazeRewards[last]._vazeReward[i].sprite) : EmptySprites;
            vazeFields[i].Color = full ? Color.White : Color.White.WithAlpha(0.35f);
        }
        foreach (var label in vazeText) label.Text = "";
    }

    /// <summary>Starts the reels.</summary>
    public void StartRamll()
    {
        if (StartVaze || !VazePrize.IsFull) return;
        AzRalm?.SetActive(false);
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        RewardsButton?.SetActive(false);
        ExitButton?.SetActive(false);
        StartButton?.SetActive(false);
        StopButton?.SetActive(false);
        SetLeaving(false);
        StartVaze = true;
        stop = false;
        endOfVaze = false;
        time = 0.1f;
        currentTime = 0;
        CurrentInterval = Interval;
    }

    /// <summary>Starts the reels' slowing down; they rest when a step takes two seconds.</summary>
    public void Stop()
    {
        if (!IsRunning || endOfVaze) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        SoundEffect.Instance?.Play(SoundEffectType.VazeStop, 0.8f);
        StopButton?.SetActive(false);
        endOfVaze = true;
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        if (currentTime > CurrentInterval)
        {
            index++;
            ShowRow(index % VazeRows.vazeRewards.Count, amounts: false);
            Sound(ref _reel, ReelClip, 0.6f);
            currentTime = 0;
        }
        else
        {
            currentTime += Clock.DeltaTime * time;
            if (time < 1) time = Math.Min(1, time + 0.015f);
            else if (!endOfVaze) StopButton?.SetActive(true);
        }
        if (!endOfVaze) return;
        CurrentInterval *= 1.05f;
        if (CurrentInterval < REST_INTERVAL) return;
        stop = true;
        OnStoped();
    }

    /// <summary>The reels are at rest: the prize is drawn, shown and saved.</summary>
    public void OnStoped()
    {
        StopButton?.SetActive(false);
        var row = VazeRows.Draw(VazeRows.Weights(Services.RemoteConfig), Services.Random);
        PlayerPrefs.SetInt(VazePrize.VAZE_SAVE_KEY, row);
        // Each reel latches in turn, then the prize rings out.
        for (var i = 0; i < 3; i++)
        {
            var which = i;
            Timer.Schedule(this, 0.12f * i, () => Sound(ref _clacks[which], ClackClip, 0.9f, 1f - 0.08f * which));
        }
        Timer.Schedule(this, 0.4f, () => Sound(ref _prize, PrizeClip, 1f));
        ShowRow(row, amounts: true);
        HasResult = true;
        GetRewardButton?.GameObject.SetActive(true);
        if (!Watched)
        {
            VideoButton?.SetActive(true);
            Timer.Schedule(this, 0.3f, () => SoundEffect.Instance?.Play(SoundEffectType.OpenKhodnama));
        }
    }

    /// <summary>Spins again for a video, once per opening. Without a video the player is told and the prize
    /// shown stays takeable (the re-spin is not spent).</summary>
    public void WatchVideo()
    {
        if (!HasResult || Watched) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.Analytics.OnTryAnotherVazeClicked();
        Watched = true;
        if (GetRewardButton != null) GetRewardButton.Interactable = false;
        Action<bool, bool> watched = (completed, _) =>
        {
            if (GetRewardButton != null) GetRewardButton.Interactable = true;
            if (!completed) return;
            Services.Analytics.OnWatchVideoAd("VazeWi");
            // The saved prize stays saved until the new spin replaces it: leaving now still pays it later.
            InitVaze();
            Watched = true;
            VideoButton?.SetActive(false);
        };
        var asked = ShowVideo?.Invoke(watched) ?? Services.AdController.ShowVideoAd(watched, null) == 0;
        if (asked) return;
        Watched = false;
        if (GetRewardButton != null) GetRewardButton.Interactable = true;
        Say(VIDEO_UNAVAILABLE);
    }

    /// <summary>Takes the prize shown: pays it, then closes the panel or, while the meter is still full, gets it
    /// ready for the next spin.</summary>
    public void GetReward()
    {
        if (!HasResult || GetRewardButton is { Interactable: false }) return;
        SoundEffect.Instance?.Play(SoundEffectType.Reward);
        HasResult = false;
        Watched = true;
        isSaved = false;
        VideoButton?.SetActive(false);
        if (GetRewardButton != null) GetRewardButton.Interactable = false;
        SetLeaving(true);
        var row = numberOfVaze;
        if (!VazePrize.Pay(Services, row)) ErrorLog.Error($"the chance machine's prize of row {row + 1} did not reach the disk");
        Services.GameplayScreen.RefreshCounters();
        Paid?.Invoke(row);
        if (!VazePrize.IsFull)
        {
            ExitButton?.SetActive(false);
            Timer.Schedule(this, 0.5f, Close);
            return;
        }
        InitVaze();
    }

    /// <summary>Shows a prize spun in an earlier run, to be taken; no re-spin is offered for it.</summary>
    public void GetRewardSaved(int row)
    {
        AzRalm?.SetActive(false);
        NotFillYet?.SetActive(false);
        isSaved = true;
        Watched = true;
        ShowPage(main: true);
        RewardsButton?.SetActive(false);
        StartVaze = endOfVaze = false;
        stop = true;
        StartButton?.SetActive(false);
        StopButton?.SetActive(false);
        VideoButton?.SetActive(false);
        ExitButton?.SetActive(false);
        SetLeaving(false);
        PlayerPrefs.SetInt(VazePrize.VAZE_LAST_INDEX_KEY, row);
        ShowRow(row, amounts: true);
        HasResult = true;
        if (GetRewardButton != null)
        {
            GetRewardButton.Interactable = true;
            GetRewardButton.GameObject.SetActive(true);
        }
    }

    /// <summary>Shows the list of the ten rows in place of the machine.</summary>
    public void SetRewardCanvasGroup()
    {
        if (StartVaze && !stop) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        FadePages(RewardsCanvasGroup, MainCanvasGroup);
    }

    /// <summary>Back from the list to the machine.</summary>
    public void SetVazeCanvasGroup()
    {
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        FadePages(MainCanvasGroup, RewardsCanvasGroup);
    }

    private static void FadePages(CanvasGroup? shown, CanvasGroup? hidden)
    {
        if (hidden != null)
        {
            hidden.Interactable = hidden.BlocksRaycasts = false;
            hidden.FadeTo(0, PAGE_FADE).OnComplete(() => hidden.GameObject.SetActive(false));
        }
        if (shown != null)
        {
            shown.GameObject.SetActive(true);
            shown.Alpha = 0;
            shown.Interactable = shown.BlocksRaycasts = true;
            shown.FadeTo(1, PAGE_FADE);
        }
    }

    private void ShowPage(bool main)
    {
        if (MainCanvasGroup != null)
        {
            MainCanvasGroup.GameObject.SetActive(main);
            MainCanvasGroup.Alpha = main ? 1 : 0;
            MainCanvasGroup.Interactable = MainCanvasGroup.BlocksRaycasts = main;
        }
        if (RewardsCanvasGroup != null)
        {
            RewardsCanvasGroup.GameObject.SetActive(!main);
            RewardsCanvasGroup.Alpha = main ? 0 : 1;
            RewardsCanvasGroup.Interactable = RewardsCanvasGroup.BlocksRaycasts = !main;
        }
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        if (PopUpCanvas.Instance is { } popUps) popUps.ClosePopUp(GameObject, force: true);
        else GameObject.SetActive(false);
    }

    private void ShowRow(int row, bool amounts)
    {
        numberOfVaze = row;
        var items = VazeRows.vazeRewards[row]._vazeReward;
        for (var i = 0; i < vazeFields.Length && i < items.Length; i++)
        {
            vazeFields[i].Sprite = Picture(items[i].sprite);
            vazeFields[i].Color = Color.White;
        }
        for (var i = 0; i < vazeText.Length && i < items.Length; i++)
        {
            vazeText[i].Text = amounts ? PersianNumber.Of(VazeRows.Amount(Services.RemoteConfig, row, items[i])) : "";
            vazeText[i].Color = items[i].vazeReward == EVazeReward.Coin ? keremi : Green;
        }
    }

    private AudioSource? _reel, _prize;
    private readonly AudioSource?[] _clacks = new AudioSource?[3];

    // Sounds of the machine's own, obeying the effects setting as every effect does.
    private void Sound(ref AudioSource? player, AudioClip? clip, float volume, float pitch = 1f)
    {
        if (clip == null || SoundEffect.Instance is { IsEnabled: false }) return;
        player ??= new GameObject(clip.Name, GameObject).AddComponent<AudioSource>();
        player.Clip = clip;
        player.Volume = volume;
        player.Pitch = pitch;
        player.Play();
    }

    private void SetLeaving(bool allowed)
    {
        if (Fade is { } fade) fade.CanBackWithBackPanel = allowed;
    }
}
