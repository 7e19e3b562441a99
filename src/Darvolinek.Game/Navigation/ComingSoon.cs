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
