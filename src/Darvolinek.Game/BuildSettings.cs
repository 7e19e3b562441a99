using System.Reflection;

namespace Darvolinek.Game;

/// <summary>Values fixed when the game is built (see the Game project file), read in one place.</summary>
public static class BuildSettings
{
    private static string Read(string name, string fallback) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value ?? fallback;

    /// <summary>The text whose UTF-8 bytes key the level cipher.</summary>
    public static string LevelKey { get; } = Read("LevelKey", "");

    /// <summary>The key of the invitation-code service, sent in its "x-api-key" header and nowhere else.</summary>
    internal static string ApiKey { get; } = Read("ApiKey", "");

    /// <summary>The back end's address (scheme and host); empty for the back end the desktop game runs itself.</summary>
    public static string BackendAddress { get; } = Read("BackendAddress", "");

    /// <summary>The invitation-code service's address; empty for the back end's.</summary>
    public static string InviteCodeAddress { get; } = Read("InviteCodeAddress", "");

    /// <summary>The game's page in the store, sent with every invitation.</summary>
    public static string StorePageAddress { get; } = Read("StorePageAddress", "") is { Length: > 0 } page
        ? page
        : Presentation.PopUpCanvas.STORE_PAGE_URL;

    /// <summary>The game's Telegram channel, which the free-coins panel opens.</summary>
    public static string TelegramChannelAddress { get; } = Read("TelegramChannelAddress", "") is { Length: > 0 } t
        ? t
        : "https://t.me/darvolinek";

    /// <summary>The game's Instagram page, which the free-coins panel opens.</summary>
    public static string InstagramPageAddress { get; } = Read("InstagramPageAddress", "") is { Length: > 0 } i
        ? i
        : "https://www.instagram.com/darvolinek";

    /// <summary>The content server's address (scheme and host) the story's packs are downloaded from; empty for
    /// the back end's.</summary>
    public static string ContentAddress { get; } = Read("ContentAddress", "");

    /// <summary>The payment gateway's address (HTTPS); empty for the back end's own gateway.</summary>
    public static string PaymentGatewayAddress { get; } = Read("PaymentGatewayAddress", "");

    // ---- the support and contact panels' addresses ----

    private static string Setting(string name, string fallback) => Read(name, "") is { Length: > 0 } value ? value : fallback;

    /// <summary>The game's Telegram group.</summary>
    public static string TelegramGroupAddress { get; } = Setting("TelegramGroupAddress", "https://t.me/darvolinek_group");

    /// <summary>The Telegram account that answers players.</summary>
    public static string SupportTelegramAddress { get; } = Setting("SupportTelegramAddress", "https://t.me/darvolinek_support");

    /// <summary>The game's Facebook page.</summary>
    public static string FacebookPageAddress { get; } = Setting("FacebookPageAddress", "https://www.facebook.com/darvolinek");

    /// <summary>The game's Twitter page.</summary>
    public static string TwitterPageAddress { get; } = Setting("TwitterPageAddress", "https://twitter.com/darvolinek");

    /// <summary>The game's web site.</summary>
    public static string WebSiteAddress { get; } = Setting("WebSiteAddress", "https://darvolinek.ir");

    /// <summary>The mail address of support.</summary>
    public static string SupportMailAddress { get; } = Setting("SupportMailAddress", "support@darvolinek.ir");

    /// <summary>The mail address of the makers, for the contact panel.</summary>
    public static string ContactMailAddress { get; } = Setting("ContactMailAddress", "hello@darvolinek.ir");
}
