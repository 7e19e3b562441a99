using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using SkiaSharp;

namespace Darvolinek.Game.Device;

/// <summary>
/// The world's one set of native tools, made when first asked for: the reminders' handler over the desktop's
/// notification service (the session bus's, unless the world was handed another <see cref="IDesktopNotifier"/>)
/// and the desktop's sharing over the game's clipboard and the user's pictures folder.
/// </summary>
public sealed class DeviceTools : Component
{
    private NativeTools? _tools;
    private FreedesktopNotifier? _ownNotifier;
    private SKBitmap? _invitationPicture;
    private bool _invitationPictureTried;

    /// <summary>Where shared pictures are saved.</summary>
    public Func<string> PicturesFolder { get; set; } = Device.PicturesFolder.Current;

    /// <summary>The tools, made now if they were not.</summary>
    public NativeTools Tools => _tools ??= Make();

    /// <summary>The picture sent with invitations: the first character's portrait; null when it cannot be drawn.</summary>
    public SKBitmap? InvitationPicture
    {
        get
        {
            if (_invitationPictureTried) return _invitationPicture;
            _invitationPictureTried = true;
            _invitationPicture = Draw("art/characters/portrait-1.svg", 512);
            return _invitationPicture;
        }
    }

    private NativeTools Make()
    {
        var services = GameServices.Of(World);
        var notifier = World.Resolve<IDesktopNotifier>(() => _ownNotifier = new FreedesktopNotifier());
        return new NativeTools(new DesktopNotificationHandler(notifier, services.Clock.Now),
            new DesktopShare(services.Clipboard, () => PicturesFolder()));
    }

    /// <summary>Draws an SVG of the content at <paramref name="width"/> pixels' width.</summary>
    public static SKBitmap? Draw(string contentPath, int width)
    {
        try
        {
            var bytes = File.ReadAllBytes(ContentPaths.Of(contentPath));
            Art.SvgArt.Check(bytes);
            var (w, h) = Art.SvgRaster.Measure(bytes);
            var height = Math.Max(1, (int)Math.Round(width * h / w));
            var pixels = Art.SvgRaster.Rasterise(bytes, width, height);
            var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
            return bitmap;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Drawing {contentPath} for sharing");
            return null;
        }
    }

    protected override void OnDestroy()
    {
        _ownNotifier?.Dispose();
        _invitationPicture?.Dispose();
    }
}
