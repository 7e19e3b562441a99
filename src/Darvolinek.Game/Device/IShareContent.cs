using SkiaSharp;

namespace Darvolinek.Game.Device;

/// <summary>What became of a share: whether its text is on the clipboard, and where its picture was saved
/// (null when there was none, or it could not be saved).</summary>
public sealed record ShareResult(bool Copied, string? PicturePath);

/// <summary>Hands a text and a picture to the player's other apps.</summary>
public interface IShareContent
{
    /// <summary>The platform's version the share is made for (0 on a desktop).</summary>
    int Version { get; }

    /// <summary>Shares through any app, or through <paramref name="socialNetwork"/>'s when it is there.</summary>
    ShareResult SharePicture(SKBitmap? pic, SocialNetworkType socialNetwork, string? message, string? url);

    /// <summary>Shares through a Telegram client.</summary>
    ShareResult ShareForTelegram(SKBitmap? pic, string? message, string? url);

    /// <summary>Shares through WhatsApp.</summary>
    ShareResult ShareForWhatsapp(SKBitmap? pic, string? message, string? url);

    /// <summary>Whether the app of <paramref name="socialNetwork"/> is installed.</summary>
    bool GetAppExistence(SocialNetworkType socialNetwork);
}
