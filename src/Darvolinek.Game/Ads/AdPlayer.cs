using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Ads;

/// <summary>How a creative is shown: whether the back key closes it, whether closing early asks first, and after
/// how many seconds it may be skipped (0: no skip button, only the close button).</summary>
public sealed record AdShowOptions(bool BackButtonAllowed, bool CloseConfirmation, float SkipAfter);

/// <summary>
/// The full-screen ad: one of the game's own animated cards (a character, the prize wheel, the chance machine,
/// the challenges, the story) drawn over everything on a canvas of its own, with a countdown, a bar that fills
/// for the ad's length, a close button (which asks first when the options say so) or a skip button that appears
/// after some seconds. Everything under it is out of reach while it plays. Its time is the engine's clock.
/// </summary>
public sealed class AdPlayer : Component
{
    /// <summary>The ad canvas draws over every other, the black shade included.</summary>
    public const int SORTING_ORDER = 2000;

    public const string AD_TAG = "آگهی";
    public const string CONFIRM_CLOSE = "اگر ویدیو را نیمه‌کاره ببندی، جایزه‌ای نمی‌گیری. ببندی؟";
    public const string CONFIRM_YES = "ببند";
    public const string CONFIRM_NO = "ادامه بده";
    public const string SKIP = "رد شو";
    public const string SHOW_FAILED = "نمایش آگهی ممکن نشد.";

    /// <summary>How long the show-error message stays before the player closes.</summary>
    public const float FAILED_MESSAGE_SECONDS = 1.5f;

    private AdCreative? _creative;
    private AdShowOptions _options = new(true, true, 0);
    private Action<bool, bool>? _onEnd;
    private float _elapsed;
    private bool _paused;
    private float _failedFor = -1;

    public GameServices Services { get; set; } = null!;
    public GameObject Screen { get; set; } = null!;
    public Image Backdrop { get; set; } = null!;
    public Image Picture { get; set; } = null!;
    public Label Title { get; set; } = null!;
    public RTL Line { get; set; } = null!;
    public Label Countdown { get; set; } = null!;
    public RectTransform Bar { get; set; } = null!;
    public Button CloseButton { get; set; } = null!;
    public Button SkipButton { get; set; } = null!;
    public GameObject ConfirmPanel { get; set; } = null!;
    public Label Message { get; set; } = null!;

    /// <summary>The creative on screen, or null.</summary>
    public AdCreative? Playing => _creative;

    /// <summary>Whether an ad is on screen.</summary>
    public bool IsPlaying => _creative != null;

    /// <summary>Seconds the ad has played.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Plays <paramref name="creative"/>; <paramref name="onEnd"/> gets (completed, failed) once it is
    /// over: completed when it ran its whole length, failed when the network refused to show it (then the player
    /// shows a short message first).</summary>
    public void Play(AdCreative creative, AdShowOptions options, Action<bool, bool> onEnd)
    {
        if (_creative != null) Finish(false, false);
        _creative = creative;
        _options = options;
        _onEnd = onEnd;
        _elapsed = 0;
        _paused = false;
        _failedFor = -1;
        Draw(creative);
        Screen.SetActive(true);
        ConfirmPanel.SetActive(false);
        Message.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(options.SkipAfter <= 0);
        SkipButton.GameObject.SetActive(false);
        PopUpCanvas.wait = true; // the back key is the ad's while it plays
        SoundEffect.Instance?.Play(JingleOf(creative.Card));
        UpdateView();
    }

    /// <summary>The network refused the impression: the ad stops with a short message and counts as failed.</summary>
    public void ShowFailed()
    {
        if (_creative == null || _failedFor >= 0) return;
        _failedFor = 0;
        ConfirmPanel.SetActive(false);
        CloseButton.GameObject.SetActive(false);
        SkipButton.GameObject.SetActive(false);
        Message.Text = CPersianConverter.ToPersian(SHOW_FAILED);
        Message.GameObject.SetActive(true);
        SoundEffect.Instance?.Play(SoundEffectType.Erorr);
    }

    /// <summary>The close button: asks first when the options say so, else closes at once (not completed).</summary>
    public void Close()
    {
        if (_creative == null || _failedFor >= 0) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (_options.CloseConfirmation)
        {
            _paused = true;
            ConfirmPanel.SetActive(true);
        }
        else
        {
            Finish(false, false);
        }
    }

    /// <summary>The confirmation's yes: the ad closes before its end.</summary>
    public void ConfirmClose()
    {
        if (_creative == null) return;
        Finish(false, false);
    }

    /// <summary>The confirmation's no: the ad goes on.</summary>
    public void KeepWatching()
    {
        _paused = false;
        ConfirmPanel.SetActive(false);
    }

    /// <summary>The skip button, once it is shown.</summary>
    public void Skip()
    {
        if (_creative == null || !SkipButton.GameObject.ActiveSelf) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Finish(false, false);
    }

    protected override void Update()
    {
        if (_creative == null) return;
        PopUpCanvas.wait = true;
        var dt = Clock.DeltaTime;
        if (_failedFor >= 0)
        {
            _failedFor += dt;
            if (_failedFor >= FAILED_MESSAGE_SECONDS) Finish(false, true);
            return;
        }
        if (Input.GetKeyDown(Key.Back) && _options.BackButtonAllowed)
        {
            if (ConfirmPanel.ActiveSelf) KeepWatching();
            else if (CloseButton.GameObject.ActiveSelf) Close();
            else Skip();
            return;
        }
        if (_paused) return;
        _elapsed += dt;
        if (_elapsed >= _creative.Seconds)
        {
            Finish(true, false);
            return;
        }
        UpdateView();
    }

    private void UpdateView()
    {
        var creative = _creative!;
        var left = Math.Max(0, (int)MathF.Ceiling(creative.Seconds - _elapsed));
        Countdown.Text = PersianNumber.Of(left);
        Bar.SetAnchors(Vector2.Zero, new Vector2(Math.Clamp(_elapsed / creative.Seconds, 0, 1), 1));
        Bar.SizeDelta = Vector2.Zero;
        if (_options.SkipAfter > 0 && _elapsed >= _options.SkipAfter) SkipButton.GameObject.SetActive(true);
        // The card breathes and its title slides in from the right during the first second.
        Picture.Transform.LocalScale = new Vector2(1 + 0.06f * MathF.Sin(_elapsed * MathF.PI * 1.25f));
        Picture.Transform.LocalRotation = 4 * MathF.Sin(_elapsed * MathF.PI * 0.6f);
        var slide = Math.Clamp(_elapsed / 0.8f, 0, 1);
        var eased = 1 - (1 - slide) * (1 - slide);
        Title.Transform.AnchoredPosition = new Vector2(900 * (1 - eased), -250);
        Line.Color = Line.Color.WithAlpha(Math.Clamp((_elapsed - 0.6f) / 0.8f, 0, 1));
    }

    private void Finish(bool completed, bool failed)
    {
        var onEnd = _onEnd;
        var creative = _creative;
        _creative = null;
        _onEnd = null;
        Screen.SetActive(false);
        PopUpCanvas.wait = false;
        if (completed && creative is { Rewarded: true }) SoundEffect.Instance?.Play(SoundEffectType.Reward);
        onEnd?.Invoke(completed, failed);
    }

    // ---- the cards ----

    /// <summary>The title and line of a card (unshaped).</summary>
    public static (string Title, string Line) TextsOf(string card, string? characterName) => card switch
    {
        "character" => (characterName ?? "شخصیت‌های دارولینک", $"با {characterName ?? "شخصیت‌ها"} در دل قصه سفر کن و واژه‌ها را پیدا کن!"),
        "zoduvere" => ("چرخ جایزه", "هر روز بچرخان و سکه و فانوس ببر!"),
        "vaze" => ("گلدان شانس", "واژه‌های اضافه را جمع کن و گلدان را بشکن!"),
        "challenge" => ("چالش‌ها", "با زمان مسابقه بده و سه ستاره بگیر!"),
        _ => ("داستان دارولینک", "هر فصل، تکه‌ای تازه از قصه باز می‌شود."),
    };

    private static SoundEffectType JingleOf(string card) => card switch
    {
        "character" => SoundEffectType.Welcome,
        "zoduvere" => SoundEffectType.ZoduvereButtonIn,
        "vaze" => SoundEffectType.VazeCanOpen,
        "challenge" => SoundEffectType.StarBackgroundCome,
        _ => SoundEffectType.Story_Key_Word_Effect_01,
    };

    private static Color BackdropOf(string card) => card switch
    {
        "character" => Color.FromHex("#3b6e8f"),
        "zoduvere" => Color.FromHex("#8a3b52"),
        "vaze" => Color.FromHex("#2f7d6a"),
        "challenge" => Color.FromHex("#6a3f8f"),
        _ => Color.FromHex("#9a5b2e"),
    };

    private void Draw(AdCreative creative)
    {
        var characters = Inventory.GameManager.Instance?.Charecters;
        var index = creative.Character - 1;
        var name = creative.Card == "character" && characters != null && index >= 0 && index < characters.Count ? characters[index].Name : null;
        var (title, line) = TextsOf(creative.Card, name);
        Backdrop.Color = BackdropOf(creative.Card);
        Picture.Sprite = creative.Card switch
        {
            "character" => Services.Art.Get($"characters/portrait-{Math.Clamp(creative.Character, 1, 8)}", 640, 640),
            "zoduvere" => Services.Art.Get("zoduvere/wheel", 640, 640),
            "vaze" => Services.Art.Get("vaze-full", 640, 640),
            "challenge" => Services.Art.Get("icon-challenge", 560, 560),
            _ => Services.Art.Get("icon-story", 560, 560),
        };
        Picture.GameObject.SetActive(Picture.Sprite != null);
        Title.Text = CPersianConverter.ToPersian(title);
        Line.Text = line; // a paragraph: shaped line by line as it wraps
    }
}
