using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Device;

/// <summary>
/// The reminders a player gets while away: come back after a day to three months, the shop's free video, the
/// limited offer running out, the invitation reward and the challenge mode. Leaving the game (the window losing
/// focus, a pause, quitting) schedules them anew from the profile; coming back withdraws them all. None lands in
/// the quiet hours (23:00 to 09:59), except the offer's last call, which is dropped rather than moved. On the
/// desktop they come while the game runs in the background: each frame there hands the ones come due to the
/// desktop's notification service.
/// </summary>
public sealed class Notifications : Component, INotifications
{
    /// <summary>The general parameter naming the newest app version that schedules reminders.</summary>
    public const string NOTIFICATION_VERSION_KEY = "Notification_Version";
    /// <summary>The title of every reminder.</summary>
    public const string TITLE = "Darvolinek";
    /// <summary>Logged when a second scheduling pass comes in the same frame.</summary>
    public const string LOST_FRAME = "lost frame";

    /// <summary>A reminder: its preference key (which keeps its id), its data tag and its text.</summary>
    public sealed record Reminder(string Key, string Data, string Text);

    /// <summary>Every reminder, in the order they are withdrawn.</summary>
    public static readonly IReadOnlyList<Reminder> All =
    [
        new("Day1", "2", "درود، کجایی؟ مادربزرگ سراغتو میگیره! دست تنهاست!"),
        new("Day7", "3", "درود، نیستی؟ باید به مادربزرگ کمک کنی! بیا!"),
        new("Day14", "4", "درود بر تو! معلومه حسابی مشغولیا، بیا یکم هم بازی کن!"),
        new("Day21", "5", "درود بر ارباب کلمات! نظرت چیه امروز بازی کنی؟"),
        new("Day28", "6", "درود، نمیخوای یکم هم بازی کنی؟"),
        new("Day90", "7", "بازم درود، میدونم مشغله داری اما بازی بهت آرامش میده! بیا!"),
        new("ShopVideo", "8", "تلوزیون الآن تبلیغ کوتاه داره، همین الآن ببین و سکه بگیر!"),
        new("LOT1", "9", "تخفیف موقت فقط 5 روز دیگه فعاله! اصلا دیدیش؟"),
        new("LOT2", "10", "تخفیف موقت فقط 3 روز دیگه فعاله! یک نگاهی بهش بنداز"),
        new("LOT3", "11", "تخفیف موقت فقط 24 ساعت دیگه فعاله! از دستت میره ها"),
        new("LOT4", "12", "تخفیف موقت فقط 2 ساعت دیگه فعاله! این خرید خیلی به صرفست!!!"),
        new("InviteCode1", "15", "هر نفر که با کد دعوت به بازی بیاری، 120 سکه پاداش میگیری!!!"),
        new("InviteCode2", "16", "یادت باشه 120 سکه پاداش به ازای هر نفر که به بازی دعوت کنی میگیری!!!"),
        new("InviteCode3", "17", "هر کسی رو که به بازی بیاری، هر کدومتون 120 سکه پاداش میگیرید!!!"),
        new("ChallengeNotif1", "20", "بخش چالش رو دیدی؟ بیا و جای خالی جمله هارو پر کن !"),
        new("ChallengeNotif2", "21", "یادت نره بخش چالش رو بازی کنی، متفاوته و جذاب !"),
        new("ChallengeNotif3", "22", "اصلا بخش چالش رو یادت رفته ها، بازیش کن که خیلی جذابه!"),
    ];

    private static readonly int[] COME_BACK_DAYS = [1, 7, 14, 21, 28, 90];
    private static readonly int[] CHALLENGE_DAYS = [1, 7, 28];
    private static readonly int[] INVITE_DAYS = [3, 7, 21];
    private static readonly int[] OFFER_DAYS_BEFORE = [5, 3, 1];

    private Func<string, string?>? _getParams;
    private NativeTools? _nativeTools;
    private long _setTime = -1;
    private bool _inBackground;

    /// <summary>Makes the native tools when they are first needed; the desktop's by default.</summary>
    public Func<NativeTools> MakeNativeTools { get; set; } = () => throw new InvalidOperationException("no native tools");

    /// <summary>The native tools, once made.</summary>
    public NativeTools? Tools => _nativeTools;

    /// <summary>Whether the player is away (the reminders are due to be shown).</summary>
    public bool InBackground => _inBackground;

    /// <inheritdoc />
    public void Initialization(Func<string, string?> getParams) => _getParams = getParams;

    private DateTime Now => GameServices.Of(World).Clock.Now;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Leave();
        else Return();
    }

    // On the desktop the window in front is the game being played; any other window in front is leaving it.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Return();
        else Leave();
    }

    protected override void OnApplicationQuit() => Leave();

    protected override void Update()
    {
        if (_inBackground && _nativeTools?.NotificationTool is DesktopNotificationHandler desktop) desktop.Poll(Now);
    }

    private void Leave()
    {
        EnsureTools();
        _inBackground = true;
        SetNotifications();
    }

    private void Return()
    {
        EnsureTools();
        _inBackground = false;
        CancelAllNotifications();
    }

    private void EnsureTools()
    {
        if (_nativeTools != null) return;
        try
        {
            _nativeTools = MakeNativeTools();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Making the native tools");
        }
    }

    /// <summary>Schedules every reminder that applies now (see the class).</summary>
    public void SetNotifications()
    {
        var version = _getParams?.Invoke(NOTIFICATION_VERSION_KEY);
        if (!string.IsNullOrEmpty(version) && !AtLeastVersion(version, Application.Version)) return;
        var frame = Clock.FrameCount;
        if (frame == _setTime)
        {
            ErrorLog.Warning(LOST_FRAME);
            return;
        }
        _setTime = frame;
        if (_nativeTools == null) return;
        CancelAllNotifications();
        var now = Now;

        if (GameManager.Instance?.GetNextLevel() != null)
            for (var i = 0; i < COME_BACK_DAYS.Length; i++) Schedule(All[i], now.AddDays(COME_BACK_DAYS[i]));

        if (PlayerProfile.ShopVideoActiveDate is { } video && video > now) Schedule(Find("ShopVideo"), video);

        if (PlayerProfile.LOTEndDate is { } offerEnd && offerEnd > now)
        {
            for (var i = 0; i < OFFER_DAYS_BEFORE.Length; i++)
            {
                var at = offerEnd.AddDays(-OFFER_DAYS_BEFORE[i]);
                if (at > now) Schedule(Find("LOT" + (i + 1)), at);
            }
            var lastCall = offerEnd.AddHours(-2);
            if (lastCall > now && !IsQuiet(lastCall)) Post(Find("LOT4"), lastCall);
        }

        if (PlayerProfile.InstallDate is { } installed)
            for (var i = 0; i < INVITE_DAYS.Length; i++)
            {
                var at = installed.AddDays(INVITE_DAYS[i]);
                if (at > now) Schedule(Find("InviteCode" + (i + 1)), at);
            }

        var charecter = PlayerProfile.CharacterIndex;
        if (PlayerProfile.GetChalllengrUnlockState(charecter) && PlayerProfile.GetChallengeStage(charecter) == 0)
            for (var i = 0; i < CHALLENGE_DAYS.Length; i++) Schedule(Find("ChallengeNotif" + (i + 1)), now.AddDays(CHALLENGE_DAYS[i]));

        PlayerPrefs.Save();
    }

    /// <summary>Withdraws every reminder: each one's kept id, then whatever the platform still holds.</summary>
    public void CancelAllNotifications()
    {
        var tool = _nativeTools?.NotificationTool;
        foreach (var reminder in All)
        {
            var id = PlayerPrefs.GetInt(reminder.Key, -1);
            if (id >= 0) tool?.CancelNotifications(id);
            PlayerPrefs.SetInt(reminder.Key, -1);
        }
        PlayerPrefs.Save();
        tool?.CancelAllNotifications();
    }

    private void Schedule(Reminder reminder, DateTime at) => Post(reminder, OutOfQuietHours(at));

    private void Post(Reminder reminder, DateTime at)
    {
        var tool = _nativeTools?.NotificationTool;
        if (tool == null) return;
        PlayerPrefs.SetInt(reminder.Key, tool.Send(at, TITLE, reminder.Text, reminder.Data));
    }

    private static Reminder Find(string key) => All.First(r => r.Key == key);

    /// <summary>Whether a moment falls in the quiet hours: from 23:00 to 09:59.</summary>
    public static bool IsQuiet(DateTime at) => at.Hour >= 23 || at.Hour <= 9;

    /// <summary>Moves a moment forward an hour at a time until it is out of the quiet hours.</summary>
    public static DateTime OutOfQuietHours(DateTime at)
    {
        while (IsQuiet(at)) at = at.AddHours(1);
        return at;
    }

    /// <summary>Whether version <paramref name="newer"/> is at least <paramref name="older"/>, part by part over
    /// the parts both have; a part that is not a number fails the check.</summary>
    public static bool AtLeastVersion(string newer, string older)
    {
        var a = newer.Split('.');
        var b = older.Split('.');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (!int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
                !int.TryParse(b[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) || x < y)
                return false;
        }
        return true;
    }
}
