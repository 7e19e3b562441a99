using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;
using SkiaSharp;

namespace Darvolinek.Game.Device;

/// <summary>
/// Sharing on a desktop, which has no share sheet: the text goes to the clipboard and the picture is saved as a
/// PNG in the user's pictures folder (the data folder when that cannot be written), for the player to paste and
/// attach in whatever app they choose. Aiming at one app changes nothing here: no phone apps are installed.
/// </summary>
public sealed class DesktopShare(IClipboard clipboard, Func<string> picturesFolder) : IShareContent
{
    /// <summary>The shared picture's file; each share replaces the last one's.</summary>
    public const string FILE_NAME = "Darvolinek.png";
    /// <summary>The start of the log line of a copy that failed.</summary>
    public const string COPY_FAILED_LOG = "The shared text could not be copied to the clipboard: ";

    /// <summary>No phone platform behind it.</summary>
    public int Version => 0;

    /// <inheritdoc />
    public ShareResult SharePicture(SKBitmap? pic, SocialNetworkType socialNetwork, string? message, string? url)
    {
        var path = pic == null ? null : Save(pic);
        var copied = true;
        if (!string.IsNullOrEmpty(message)) copied = Copy(string.IsNullOrEmpty(url) ? message : message + "\n" + url);
        return new ShareResult(copied, path);
    }

    /// <inheritdoc />
    public ShareResult ShareForTelegram(SKBitmap? pic, string? message, string? url) =>
        SharePicture(pic, SocialNetworkType.Telegram, message, url);

    /// <inheritdoc />
    public ShareResult ShareForWhatsapp(SKBitmap? pic, string? message, string? url) =>
        SharePicture(pic, SocialNetworkType.Whatsapp, message, url);

    /// <summary>No phone app is ever installed on a desktop.</summary>
    public bool GetAppExistence(SocialNetworkType socialNetwork) => false;

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (logged) when there is none to put it on.</summary>
    public bool Copy(string text)
    {
        try
        {
            clipboard.SetText(text);
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Warning(COPY_FAILED_LOG + ex.Message.Replace('\n', ' '));
            return false;
        }
    }

    private string? Save(SKBitmap pic)
    {
        byte[] png;
        try
        {
            using var data = pic.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("the picture could not be encoded");
            png = data.ToArray();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Encoding the shared picture");
            return null;
        }
        string? first = null;
        foreach (var folder in new[] { Folder(), DataFolder.Path })
        {
            if (folder == null || folder == first) continue;
            first ??= folder;
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, FILE_NAME);
                // Written beside and moved over: a picture app never opens half a file.
                var temporary = path + ".tmp";
                File.WriteAllBytes(temporary, png);
                File.Move(temporary, path, overwrite: true);
                ErrorLog.Info($"shared picture saved to {path}");
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ErrorLog.Warning($"The shared picture could not be saved in {folder}: {ex.Message}");
            }
        }
        return null;
    }

    private string? Folder()
    {
        try
        {
            return picturesFolder();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Finding the pictures folder");
            return null;
        }
    }
}
