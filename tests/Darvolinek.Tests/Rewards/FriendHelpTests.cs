/*
 * Checks friend help from the tap on the header button to the saved picture, the copied plea and
 * the toast. Playing sets up a running level with a fake screen capture and a pictures folder of
 * its own; each test then taps the button and steps until the help object switches itself off. The
 * fake answers with a real PNG or with null, which separates the success path from the failure
 * path.
 */
using Darvolinek.Game.Device;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Rewards.FreeCoins;
using Darvolinek.Game.Rewards.Vaze;
using Darvolinek.Tests.Support;
using SkiaSharp;

namespace Darvolinek.Tests.Rewards;

/// <summary>Friend help from the header: the picture of the board saved where the player finds it, the plea on
/// the clipboard.</summary>
[Collection("Statics")]
public sealed class FriendHelpTests
{
    /// <summary>A host's picture: fixed bytes, or none.</summary>
    private sealed class FakeCapture(byte[]? picture) : IScreenCapture
    {
        public int Asked { get; private set; }
        /// <summary>
        /// Answers inside the call itself, so the picture is handed over before Capture returns. A
        /// null picture stands for a capture that failed.
        /// </summary>
        public void Capture(int maxHeight, Action<byte[]?> done)
        {
            Asked++;
            Assert.Equal(FriendHelp.MAX_HEIGHT, maxHeight);
            done(picture);
        }
    }

    // A small screenshot: 6 x 4 pixels, one of them red, as the host hands it over.
    private static readonly byte[] Png = MakePng();

    /// <summary>
    /// PNG is lossless, so the test can compare exact pixel colours after saving. The single red
    /// pixel at (2, 1) tells this picture from a blank one of the same size.
    /// </summary>
    private static byte[] MakePng()
    {
        using var bitmap = new SKBitmap(6, 4);
        bitmap.Erase(SKColors.White);
        bitmap.SetPixel(2, 1, SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The capture and the folder must be in place before the button is tapped. The folder lies
    /// under the host's own, which keeps the test out of the real pictures folder. The caller
    /// receives the host and has to dispose it.
    /// </summary>
    private static (GameHost Host, FriendHelp Help, string Folder) Playing(byte[]? picture, out FakeCapture capture)
    {
        var host = new GameHost();
        host.ResumeAt(host.Level(20));
        capture = new FakeCapture(picture);
        host.World.Provide<IScreenCapture>(capture);
        var help = host.World.FindComponent<FriendHelp>()!;
        var folder = Path.Combine(host.Folder, "Pictures");
        host.World.FindComponent<DeviceTools>()!.PicturesFolder = () => folder;
        host.Services.RewardGames = new VazeRewardGames(host.Flows, host.World.FindComponent<Vaze>()!, help);
        return (host, help, folder);
    }

    [Fact]
    public void The_picture_is_saved_in_the_pictures_folder_and_the_plea_copied()
    {
        var (host, help, folder) = Playing(Png, out var capture);
        using var owned = host;
        host.TapWhenReady("HeaderHelpButton");
        Assert.True(FriendHelp.IsTakeCapture); // the back key waits meanwhile
        host.StepUntil(() => !help.GameObject.ActiveSelf, 5, "the picture to be taken");

        Assert.Equal(1, capture.Asked);
        // Fails unless exactly one PNG was written, and returns its path for the checks below.
        var saved = Assert.Single(Directory.GetFiles(folder, "*.png"));
        using (var decoded = SKBitmap.Decode(File.ReadAllBytes(saved)))
        {
            Assert.NotNull(decoded); // a PNG that decodes, the screenshot's pixels in it
            Assert.Equal((6, 4), (decoded.Width, decoded.Height));
            Assert.Equal(SKColors.Red, decoded.GetPixel(2, 1));
            Assert.Equal(SKColors.White, decoded.GetPixel(0, 0));
        }
        Assert.Equal(saved, help.LastPicture);
        Assert.StartsWith("سلام\n\n سلام، من این مرحله رو گیر کردم", host.Clipboard.Text);
        Assert.Contains(Invitations.StoreAddress, host.Clipboard.Text);
        Assert.Equal(FriendHelp.FILE_NAME, Path.GetFileName(saved));
        Assert.Contains(new Uri(saved).AbsoluteUri, host.World.FindComponent<Toast>()!.Message);
        Assert.False(FriendHelp.IsTakeCapture);
    }

    [Fact]
    public void Without_a_picture_nothing_is_saved_and_the_player_is_told()
    {
        var (host, help, folder) = Playing(null, out _);
        using var owned = host;
        host.TapWhenReady("HeaderHelpButton");
        host.StepUntil(() => !help.GameObject.ActiveSelf, 5, "friend help to give up");
        // Either outcome will do: the folder was never created, or it exists and is empty.
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);
        Assert.Equal(FriendHelp.FAILED, host.World.FindComponent<Toast>()!.Message);
    }
}
