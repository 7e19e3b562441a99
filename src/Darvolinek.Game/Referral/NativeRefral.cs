using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Game.Device;
using Darvolinek.Game.Inventory;
using SkiaSharp;

namespace Darvolinek.Game.Referral;

/// <summary>
/// How an invitation leaves the game: through the native tools' sharing, which on the desktop copies the text to
/// the clipboard and saves the picture in the pictures folder; a short note tells the player what happened and
/// where the picture is. A mail is also offered to the system's mail handler; a text message has no handler on a
/// desktop, so its text is only copied. A clipboard that fails (no display, no clipboard program) is told to the
/// player and logged in one line.
/// </summary>
public sealed class NativeRefral : Component
{
    /// <summary>The notes the player reads after a copy.</summary>
    public const string COPIED = "متن دعوت و کد تو کپی شد؛ آن را برای دوستانت بفرست.";
    public const string COPIED_TELEGRAM = "متن دعوت کپی شد؛ آن را در تلگرام برای دوستانت بفرست.";
    public const string COPIED_WHATSAPP = "متن دعوت کپی شد؛ آن را در واتس‌اپ برای دوستانت بفرست.";
    public const string COPIED_EMAIL = "متن دعوت کپی شد؛ آن را در ایمیلت بچسبان و بفرست.";
    /// <summary>A desktop sends no text messages: the note says so and where the text went.</summary>
    public const string COPIED_SMS = "این دستگاه پیامک نمی‌فرستد؛ متن دعوت کپی شد تا آن را در پیام‌رسانت بچسبانی.";
    /// <summary>What the player reads when nothing could be copied.</summary>
    public const string COPY_FAILED = "کپی نشد: این دستگاه به کلیپ‌بورد راه نمی‌دهد. کد دعوتت را خودت برای دوستانت بنویس.";
    /// <summary>The line added when a picture was saved ({0}: where it is, as an address).</summary>
    public const string PICTURE_SAVED = "عکسش هم اینجا ذخیره شد:\n{0}";

    /// <summary>The start of the log line of a copy that failed.</summary>
    public const string COPY_FAILED_LOG = DesktopShare.COPY_FAILED_LOG;

    /// <summary>The note that tells the player what happened.</summary>
    public Toast? toast { get; set; }

    /// <summary>The picture sent with invitations.</summary>
    public Func<SKBitmap?> t { get; set; } = () => null;

    private GameServices Services => GameServices.Of(World);

    private NativeTools? Tools => World.FindComponent<DeviceTools>()?.Tools;

    /// <summary>Shares the invitation with the player's stored code; <paramref name="location"/> says where it
    /// was asked for.</summary>
    public void InviteFriend(string location)
    {
        Tell(Tools?.SendToFriend(t()), COPIED);
        if (!string.IsNullOrEmpty(location)) Services.Analytics.OnInvideFriendClicked(location);
    }

    /// <summary>Shares the invitation with code <paramref name="id"/> for WhatsApp.</summary>
    public void InviteFriendWhatsUp(string id) => Tell(Tools?.ShareToWhatsApp(t(), id), COPIED_WHATSAPP);

    /// <summary>Shares the invitation with code <paramref name="id"/> for Telegram.</summary>
    public void InviteFriendTelegram(string id) => Tell(Tools?.ShareToTelegram(t(), id), COPIED_TELEGRAM);

    /// <summary>Shares the plea for help on this level with the screenshot <paramref name="texture"/>; null when
    /// there are no native tools.</summary>
    public ShareResult? Other(SKBitmap? texture) => Tools?.SendcaptuereToFriend(texture);

    /// <summary>Copies the mail's body and offers the mail, percent-encoded, to the system's mail handler.</summary>
    public void InviteByEmail(string id)
    {
        Copy(Invitations.EmailBody(id), COPIED_EMAIL);
        Services.Links.Open(Invitations.EmailAddress(id));
    }

    /// <summary>Copies the text message's body: a desktop has no handler for text messages.</summary>
    public void InviteBySms(string id) => Copy(Invitations.SmsBody(id), COPIED_SMS);

    /// <summary>Puts <paramref name="text"/> on the clipboard and says so; true when it is there.</summary>
    public bool Copy(string text, string copied)
    {
        var done = Tools?.ShareContent.SharePicture(null, SocialNetworkType.None, text, null).Copied ?? false;
        toast?.Show(done ? copied : COPY_FAILED);
        return done;
    }

    private void Tell(ShareResult? result, string copied)
    {
        if (result == null) return;
        if (!result.Copied) toast?.Show(COPY_FAILED);
        else if (result.PicturePath == null) toast?.Show(copied);
        else toast?.Show(copied + "\n" + string.Format(CultureInfo.InvariantCulture, PICTURE_SAVED, Address(result.PicturePath)));
    }

    // The place as an address: it begins and ends with a letter, so it reads left to right inside the Persian.
    private static string Address(string path) => new Uri(path).AbsoluteUri;
}
