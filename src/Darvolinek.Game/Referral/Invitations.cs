namespace Darvolinek.Game.Referral;

/// <summary>
/// The invitation texts the player sends to friends: the greeting, the player's code and the game's page in the
/// store. They are plain Persian in logical order, for another app to lay out; only the game's own labels are
/// shaped.
/// </summary>
public static class Invitations
{
    /// <summary>The name of the game in the mail's subject.</summary>
    public const string SUBJECT = "Darvolinek";

    /// <summary>The store the texts name.</summary>
    public const string MARKET_NAME = "گوگل پلی";

    /// <summary>The greeting of the shared invitation and of the mail.</summary>
    public const string BODY = "سلام\n\n من بازی «Darvolinek» رو بازی میکنم و شدیدا توصیه میکنم بازی کنی، این بازی در سبک حدس کلماته اما این بار در مسیر داستان ماندگار و جذاب «Darvolinek»! از لینک زیر رایگان دانلودش کن و کد دعوت زیر رو هم بعد از نصب همون اول که وارد بازی میشی بزن که هردومون پاداش بگیریم:";

    /// <summary>The greeting of the text message.</summary>
    public const string SMS_BODY = "سلام، من بازی «Darvolinek» رو بازی میکنم،تو هم بازی کن، کد دعوت زیر رو هم بزن که هردو پاداش بگیریم";

    /// <summary>What comes before the store address in a text message.</summary>
    public const string LINK_SMS = "\nدانلود از گوگل پلی:\n ";

    /// <summary>What comes before the store address in a mail.</summary>
    public const string LINK_EMAIL = "\n دانلود رایگان از گوگل پلی: \n ";

    /// <summary>The game's page in the store (a build setting).</summary>
    public static string StoreAddress => BuildSettings.StorePageAddress;

    /// <summary>The invitation shared through any app: the greeting, the code, and where to download the game.</summary>
    public static string Invitation(string code) => BODY + "\n" + code + "\nدانلود رایگان از " + MARKET_NAME + ":" + Link;

    /// <summary>The same for Telegram, whose text puts a space before the colon.</summary>
    public static string TelegramInvitation(string code) => BODY + "\n" + code + "\nدانلود رایگان از " + MARKET_NAME + " :" + Link;

    /// <summary>The mail's body.</summary>
    public static string EmailBody(string code) => BODY + " \n " + code + LINK_EMAIL + StoreAddress;

    /// <summary>The text message's body.</summary>
    public static string SmsBody(string code) => SMS_BODY + "\n" + code + LINK_SMS + StoreAddress;

    /// <summary>The mail as an address for the mail app. The body is percent-encoded: a line break, a space or
    /// a "&amp;" left as it is breaks the address on a real mail handler.</summary>
    public static string EmailAddress(string code) =>
        "mailto:?subject=" + Uri.EscapeDataString(SUBJECT) + "&body=" + Uri.EscapeDataString(EmailBody(code));

    /// <summary>The text message as an address for the messaging app, its body percent-encoded likewise.</summary>
    public static string SmsAddress(string code) => "sms:?body=" + Uri.EscapeDataString(SmsBody(code));

    private static string Link => "\n " + StoreAddress;
}
