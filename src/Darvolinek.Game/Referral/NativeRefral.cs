using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Referral;

/// <summary>
/// How an invitation leaves the game. Until the game can hand a text to another app itself, the invitation is
/// copied to the clipboard and a short note tells the player where to paste it; a mail or a text message is
/// also offered to the system's handler of such addresses. A clipboard that fails (no display, no clipboard
/// program) is told to the player and logged in one line.
/// </summary>
public sealed class NativeRefral : Component
{
    /// <summary>The notes the player reads after a copy.</summary>
    public const string COPIED = "متن دعوت و کد تو کپی شد؛ آن را برای دوستانت بفرست.";
    public const string COPIED_TELEGRAM = "متن دعوت کپی شد؛ آن را در تلگرام برای دوستانت بفرست.";
    public const string COPIED_WHATSAPP = "متن دعوت کپی شد؛ آن را در واتس‌اپ برای دوستانت بفرست.";
    public const string COPIED_EMAIL = "متن دعوت کپی شد؛ آن را در ایمیلت بچسبان و بفرست.";
    public const string COPIED_SMS = "متن دعوت کپی شد؛ آن را در پیامک بچسبان و بفرست.";
    /// <summary>What the player reads when nothing could be copied.</summary>
    public const string COPY_FAILED = "کپی نشد: این دستگاه به کلیپ‌بورد راه نمی‌دهد. کد دعوتت را خودت برای دوستانت بنویس.";

    /// <summary>The start of the log line of a copy that failed.</summary>
    public const string COPY_FAILED_LOG = "The invitation could not be copied to the clipboard: ";

    /// <summary>The note that tells the player what happened.</summary>
    public Toast? toast { get; set; }

    private GameServices Services => GameServices.Of(World);

    /// <summary>Shares the invitation with the player's stored code; <paramref name="location"/> says where it
    /// was asked for.</summary>
    public void InviteFriend(string location)
    {
        Copy(Invitations.Invitation(PlayerProfile.ReferralCode), COPIED);
        if (!string.IsNullOrEmpty(location)) Services.Analytics.OnInvideFriendClicked(location);
    }

    /// <summary>Shares the invitation with code <paramref name="id"/> for WhatsApp.</summary>
    public void InviteFriendWhatsUp(string id) => Copy(Invitations.Invitation(id), COPIED_WHATSAPP);

    /// <summary>Shares the invitation with code <paramref name="id"/> for Telegram.</summary>
    public void InviteFriendTelegram(string id) => Copy(Invitations.TelegramInvitation(id), COPIED_TELEGRAM);

    /// <summary>Copies the mail's body and offers the mail to the system.</summary>
    public void InviteByEmail(string id)
    {
        Copy(Invitations.EmailBody(id), COPIED_EMAIL);
        Services.Links.Open(Invitations.EmailAddress(id));
    }

    /// <summary>Copies the text message's body and offers it to the system.</summary>
    public void InviteBySms(string id)
    {
        Copy(Invitations.SmsBody(id), COPIED_SMS);
        Services.Links.Open(Invitations.SmsAddress(id));
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard and says so; true when it is there.</summary>
    public bool Copy(string text, string copied)
    {
        try
        {
            Services.Clipboard.SetText(text);
        }
        catch (Exception ex)
        {
            ErrorLog.Warning(COPY_FAILED_LOG + ex.Message.Replace('\n', ' '));
            toast?.Show(COPY_FAILED);
            return false;
        }
        toast?.Show(copied);
        return true;
    }
}
