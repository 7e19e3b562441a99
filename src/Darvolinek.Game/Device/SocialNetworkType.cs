namespace Darvolinek.Game.Device;

/// <summary>The apps a share can be aimed at.</summary>
public enum SocialNetworkType
{
    None = 0, Telegram = 1, Line = 2, Instagram = 3, Bazaar = 4, GoldenTelegram = 5, Email = 6, TeleGraph = 7,
    TelegramX = 8, Vidogram = 9, Whatsapp = 10,
}

/// <summary>The phone packages of the apps, where a share could be aimed at one.</summary>
public static class SocialNetworks
{
    /// <summary>The app's package, or null for none.</summary>
    public static string? Package(SocialNetworkType network) => network switch
    {
        SocialNetworkType.Telegram => "org.telegram.messenger",
        SocialNetworkType.Line => "jp.naver.line.android",
        SocialNetworkType.Instagram => "com.instagram.android",
        SocialNetworkType.Bazaar => "com.farsitel.bazaar",
        SocialNetworkType.GoldenTelegram => "org.ir.talaeii",
        SocialNetworkType.TeleGraph => "ir.ilmili.telegraph",
        SocialNetworkType.TelegramX => "org.thunderdog.challegram",
        SocialNetworkType.Vidogram => "org.vidogram.messenger",
        SocialNetworkType.Whatsapp => "com.whatsapp",
        _ => null,
    };
}
