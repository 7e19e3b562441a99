using Darvolinek.Game.Inventory;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Rewards.FreeCoins;
using SkiaSharp;

namespace Darvolinek.Game.Device;

/// <summary>The platform's tools the game asks for: the reminders' handler and the sharing.</summary>
public interface INativeTools
{
    /// <summary>What posts and withdraws reminders.</summary>
    INotificationTools NotificationTool { get; }

    /// <summary>What hands texts and pictures to other apps.</summary>
    IShareContent ShareContent { get; }
}

/// <summary>
/// The invitation and the plea for help, composed with the player's code and the game's page in the store, and
/// shared through the platform: on the desktop the text to the clipboard and the picture to the pictures folder.
/// </summary>
public sealed class NativeTools(INotificationTools notificationTool, IShareContent shareContent) : INativeTools
{
    /// <summary>The store the texts name.</summary>
    public string _marketName => Invitations.MARKET_NAME;

    /// <summary>The line break and the game's page in the store that end each text.</summary>
    public string _link => "\n " + BuildSettings.StorePageAddress;

    /// <inheritdoc />
    public INotificationTools NotificationTool { get; } = notificationTool;

    /// <inheritdoc />
    public IShareContent ShareContent { get; } = shareContent;

    /// <summary>Shares the invitation with the player's own code and <paramref name="sharePic"/>.</summary>
    public ShareResult SendToFriend(SKBitmap? sharePic) =>
        ShareContent.SharePicture(sharePic, SocialNetworkType.None, Invitations.Invitation(PlayerProfile.ReferralCode), null);

    /// <summary>Shares the plea for help on this level with the player's own code and the screenshot.</summary>
    public ShareResult SendcaptuereToFriend(SKBitmap? sharePic) =>
        ShareContent.SharePicture(sharePic, SocialNetworkType.None, FriendHelp.HelpText(PlayerProfile.ReferralCode), null);

    /// <summary>Shares the invitation with code <paramref name="myID"/> to a Telegram client.</summary>
    public ShareResult ShareToTelegram(SKBitmap? sharePic, string myID) =>
        ShareContent.ShareForTelegram(sharePic, Invitations.TelegramInvitation(myID), null);

    /// <summary>Shares the invitation with code <paramref name="myID"/> to WhatsApp.</summary>
    public ShareResult ShareToWhatsApp(SKBitmap? sharePic, string myID) =>
        ShareContent.ShareForWhatsapp(sharePic, Invitations.Invitation(myID), null);
}
