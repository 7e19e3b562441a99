using System.Globalization;
using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Referral;
using SkiaSharp;

namespace Darvolinek.Game.Rewards.FreeCoins;

/// <summary>What can draw the frame on screen into a PNG picture: the host that owns the window. It calls back on
/// the game's thread with the picture's bytes, or null when it could not.</summary>
public interface IScreenCapture
{
    /// <summary>Draws the next frame into a picture of at most <paramref name="maxHeight"/> pixels' height.</summary>
    void Capture(int maxHeight, Action<byte[]?> done);
}

/// <summary>
/// Friend help: a picture of the board the player is stuck on, to send to a friend with a plea for the answer.
/// Both go through the native tools' sharing: on the desktop the picture is saved in the user's pictures folder
/// and its place told, and the plea, with the player's code and the game's page, goes to the clipboard.
/// </summary>
public sealed class FriendHelp : Component
{
    /// <summary>The tallest picture taken.</summary>
    public const int MAX_HEIGHT = 1024;
    /// <summary>Frames to wait for the host's picture before giving up.</summary>
    public const int CAPTURE_PATIENCE = 30;

    /// <summary>The plea that goes with the picture.</summary>
    public const string HELP_BODY = "سلام\n\n سلام، من این مرحله رو گیر کردم، میتونی کمکم کنی؟؟؟\n\n من بازی «Darvolinek» رو بازی میکنم و شدیدا توصیه میکنم بازی کنی، این بازی در سبک حدس کلماته اما این بار در مسیر داستان ماندگار و جذاب «Darvolinek»! از لینک زیر رایگان دانلودش کن و کد دعوت زیر رو هم بعد از نصب همون اول که وارد بازی میشی بزن که هردومون پاداش بگیریم:";

    /// <summary>Said once the picture is saved and the plea copied ({0}: where the picture is).</summary>
    public const string SAVED = "عکس صفحه ذخیره شد و متن کمک کپی شد؛ هر دو را برای دوستت بفرست:\n{0}";
    /// <summary>Said when no picture could be taken or saved.</summary>
    public const string FAILED = "نشد از صفحه عکس بگیریم. متن کمک را برای دوستت بفرست.";

    /// <summary>The picture's file in the pictures folder.</summary>
    public const string FILE_NAME = Device.DesktopShare.FILE_NAME;

    /// <summary>Set while a picture is being taken: the back key waits.</summary>
    public static bool IsTakeCapture { get; private set; }

    /// <summary>Shown for a moment before the picture, hidden while it is taken.</summary>
    public GameObject? _loadingScreen { get; set; }
    /// <summary>The last picture saved, or null.</summary>
    public string? LastPicture { get; private set; }

    /// <summary>The plea for the player's code.</summary>
    public static string HelpText(string code) =>
        HELP_BODY + "\n" + code + "\nدانلود رایگان از " + Invitations.MARKET_NAME + ":" + "\n " + Invitations.StoreAddress;

    /// <summary>Whether this world's host can take a picture.</summary>
    public bool CanCapture => World.Resolve<IScreenCapture>(() => NoCapture.Instance) is not NoCapture;

    protected override void OnEnable() => StartRoutine(Run());

    protected override void OnDisable() => SetCapturing(false);

    private IEnumerator Run()
    {
        _loadingScreen?.SetActive(true);
        SetCapturing(true);
        yield return new WaitForSeconds(1);
        _loadingScreen?.SetActive(false);
        yield return new WaitFrames(2);
        byte[]? picture = null;
        var answered = false;
        World.Resolve<IScreenCapture>(() => NoCapture.Instance).Capture(MAX_HEIGHT, bytes =>
        {
            picture = bytes;
            answered = true;
        });
        for (var i = 0; i < CAPTURE_PATIENCE && !answered; i++) yield return null;
        var native = World.FindComponent<NativeRefral>();
        if (native == null) ErrorLog.Warning("no sharing object for friend help");
        else
        {
            using var bitmap = picture == null ? null : SKBitmap.Decode(picture);
            if (picture != null && bitmap == null) ErrorLog.Warning("friend help's picture could not be read; the plea goes alone");
            var result = native.Other(bitmap);
            if (result is { Copied: false }) native.toast?.Show(NativeRefral.COPY_FAILED);
            else if (result != null)
            {
                LastPicture = result.PicturePath ?? LastPicture;
                // The place as an address: it begins and ends with a letter, so it reads left to right inside the Persian.
                native.toast?.Show(result.PicturePath == null ? FAILED
                    : string.Format(CultureInfo.InvariantCulture, SAVED, new Uri(result.PicturePath).AbsoluteUri));
            }
        }
        yield return null;
        SetCapturing(false);
        GameObject.SetActive(false);
    }

    private static void SetCapturing(bool on)
    {
        IsTakeCapture = on;
        PopUpCanvas.IsTakingFriendHelpScreenshot = on;
    }

    public static void ResetStatic() => IsTakeCapture = false;

    /// <summary>A world without a window: no picture.</summary>
    private sealed class NoCapture : IScreenCapture
    {
        public static readonly NoCapture Instance = new();
        public void Capture(int maxHeight, Action<byte[]?> done) => done(null);
    }
}
