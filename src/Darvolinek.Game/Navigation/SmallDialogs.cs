using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>The messages shown by buttons whose screens are not in the game yet, and the way they are shown.</summary>
public static class ComingSoon
{
    public const string MAIN_MENU = "منوی اصلی به‌زودی از راه می‌رسد؛ فعلاً همین‌جا به بازی ادامه بده.";
    public const string FRIEND_HELP = "کمک گرفتن از دوستان به‌زودی اضافه می‌شود.";
    public const string RATE_US = "امتیاز دادن به بازی به‌زودی ممکن می‌شود. ممنون که به فکرمان هستی!";
    public const string INVITE = "دعوت از دوستان به‌زودی اضافه می‌شود.";
    public const string STORY = "داستان این شخصیت به‌زودی از راه می‌رسد.";

    /// <summary>Shows <paramref name="message"/> (unshaped) in the message popup.</summary>
    public static void Show(string message)
    {
        if (PopUpManager.Instance is { } manager) manager.SetupPopUp(message, null, null, EPopUpType.JustInfo);
        else ErrorLog.Warning($"no message popup to show \"{message}\"");
    }
}

/// <summary>
/// The exit dialog: "yes" quits, the rating and invitation buttons lead to their screens, and whatever asked for
/// the dialog gets its callback once when it closes, however it was closed.
/// </summary>
public sealed class Exit_PanelScript : Component
{
    /// <summary>Run once when the dialog is next hidden, then cleared.</summary>
    public Action? _event { get; set; }
    /// <summary>The invitation panel; until it exists the button says it is coming.</summary>
    public GameObject? InvideFriend { get; set; }

    public void OnClick_Yes() => Application.Quit();

    public void OnClick_RateUS()
    {
        GameServices.Of(World).Analytics.RateUsClicked("OutWi");
        ComingSoon.Show(ComingSoon.RATE_US);
    }

    public void OnClick_InvideFreinds()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (InvideFriend == null)
        {
            ComingSoon.Show(ComingSoon.INVITE);
            return;
        }
        InvideFriend.SetActive(true);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        var then = _event;
        _event = null;
        then?.Invoke();
    }
}

/// <summary>Hides its own object when the back key is pressed while it is shown.</summary>
public sealed class EscapePopUp : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back)) GameObject.SetActive(false);
    }
}
