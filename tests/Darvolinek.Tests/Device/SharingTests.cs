/*
 * Checks the desktop's outgoing paths without launching a program: opening links, sharing a
 * picture with text, and choosing the pictures folder. SystemLinks takes its launcher as a
 * delegate, so tests record the start information or throw in its place. DesktopShare likewise
 * takes a clipboard and a folder function, and PicturesFolder takes its variable lookup, home and
 * data folder as arguments. PlatformSandbox supplies the paths for the tests that touch files.
 */
using System.Diagnostics;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Device;
using Darvolinek.Game.Referral;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;
using SkiaSharp;

namespace Darvolinek.Tests.Device;

/// <summary>Sharing on the desktop: addresses to the system's handler as one argument, pictures saved where the
/// player finds them.</summary>
[Collection("Statics")]
public sealed class SharingTests
{
    /// <summary>
    /// The list's own Add serves as the launcher, so each start request lands in the returned list
    /// and no process runs.
    /// </summary>
    private static (SystemLinks Links, List<ProcessStartInfo> Started) Recorded()
    {
        var started = new List<ProcessStartInfo>();
        return (new SystemLinks(started.Add), started);
    }

    // A code from the server is not to be trusted: spaces, quotes, a line break and shell syntax in it.
    private const string HOSTILE_CODE = "x'; rm -rf ~ & $(id) \"\n";

    /// <summary>
    /// The first address is plain, while the two mails come from the game's own builders, so their
    /// encoding is tested together with the opener.
    /// </summary>
    public static TheoryData<string, string> Opened => new()
    {
        { "a web page", "https://t.me/darvolinek" },
        { "the invitation mail", Invitations.EmailAddress(HOSTILE_CODE) },
        { "the support mail", ContactMail.Address("support@darvolinek.ir", 12, 3) },
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void An_address_is_handed_to_the_handler_as_one_argument_never_through_a_shell(string what, string address)
    {
        var (links, started) = Recorded();
        Assert.True(links.Open(address), what);

        var start = Assert.Single(started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // Each ArgumentList entry reaches the program as one argument, whereas Arguments is a
        // single string that gets split; hence the whole address must be here and Arguments empty.
        Assert.Equal([address], start.ArgumentList);
        Assert.Empty(start.Arguments);
        // Mail bodies are percent-encoded: nothing in them can end the address or break a line.
        Assert.DoesNotContain(address, c => c is ' ' or '\n' or '"' or '\'' or '$' or '(' or ';' or > '~');
    }

    /// <summary>
    /// The refusals cover other schemes, text without a scheme and the empty string; each must
    /// return false before the launcher is called.
    /// </summary>
    [Theory]
    [InlineData("sms:?body=hello")] // no desktop handles text messages
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("tg://resolve?domain=darvolinek")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Anything_but_web_and_mail_addresses_is_refused(string address)
    {
        using var sandbox = new PlatformSandbox();
        var (links, started) = Recorded();
        Assert.False(links.Open(address));
        Assert.Empty(started);
    }

    [Fact]
    public void A_handler_that_cannot_start_is_reported_as_not_opened()
    {
        using var sandbox = new PlatformSandbox();
        // Process.Start throws this exception type when the executable is missing. Open has to
        // catch it, return false and put its message in the log.
        var links = new SystemLinks(_ => throw new System.ComponentModel.Win32Exception("xdg-open: not found"));
        Assert.False(links.Open("https://darvolinek.ir"));
        Assert.Contains(ErrorLog.Recent, e => e.Message.Contains("xdg-open: not found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_invitation_mail_reads_back_as_its_body_with_the_code()
    {
        // Doubles as the expected prefix and, through its length, as the point where the encoded
        // body begins.
        const string start = "mailto:?subject=Darvolinek&body=";
        var address = Invitations.EmailAddress(HOSTILE_CODE);
        Assert.StartsWith(start, address);
        // The code contains an ampersand, quotes and a line break; had the ampersand stayed raw,
        // it would end the body field early in a mail program.
        Assert.Equal(Invitations.EmailBody(HOSTILE_CODE), Uri.UnescapeDataString(address[start.Length..]));
    }

    [Fact]
    public void A_picture_that_cannot_go_to_the_pictures_folder_goes_to_the_data_folder_and_the_text_still_goes()
    {
        using var sandbox = new PlatformSandbox();
        var blocked = sandbox.PathOf("blocked");
        // A plain file at this path makes it impossible to create a folder beneath it, so saving
        // to blocked/Pictures fails on any system.
        File.WriteAllText(blocked, "a file where the folder should be");
        var clipboard = new MemoryClipboard();
        var share = new DesktopShare(clipboard, () => Path.Combine(blocked, "Pictures"));
        using var picture = new SKBitmap(3, 2);
        picture.Erase(SKColors.Teal);

        var result = share.SharePicture(picture, SocialNetworkType.None, "سلام", "https://example.com/game");

        Assert.True(result.Copied);
        Assert.Equal("سلام\nhttps://example.com/game", clipboard.Text);
        Assert.Equal(sandbox.PathOf(DesktopShare.FILE_NAME), result.PicturePath);
        // Decoding the saved file shows that it is a complete image of the same size and colour,
        // not merely that a path was returned.
        using var decoded = SKBitmap.Decode(result.PicturePath);
        Assert.Equal((3, 2, SKColors.Teal), (decoded.Width, decoded.Height, decoded.GetPixel(1, 1)));

        // Now the clipboard fails and there is no picture: the share must not claim a copy. The
        // single log line also shows that the earlier, successful share logged no copy failure.
        clipboard.Fails = true;
        Assert.False(share.SharePicture(null, SocialNetworkType.Telegram, "سلام", null) is { Copied: true });
        Assert.Single(ErrorLog.Recent, e => e.Message.StartsWith(DesktopShare.COPY_FAILED_LOG, StringComparison.Ordinal));
    }

    [Fact]
    public void The_pictures_folder_is_the_desktops_own_else_the_homes_else_the_data_folder()
    {
        using var sandbox = new PlatformSandbox();
        var home = sandbox.PathOf("home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        var data = sandbox.PathOf("data");
        // Stands for an environment in which no variable is set.
        Func<string, string?> None = _ => null;

        // Home/Pictures is chosen although it was not created here; without a home the data folder
        // is used, and a set XDG_PICTURES_DIR wins over the home.
        Assert.Equal(Path.Combine(home, "Pictures"), PicturesFolder.Find(None, home, data));
        Assert.Equal(data, PicturesFolder.Find(None, null, data));
        Assert.Equal("/srv/shots", PicturesFolder.Find(v => v == "XDG_PICTURES_DIR" ? "/srv/shots" : null, home, data));

        // The comment line must be skipped, the quotes removed and $HOME replaced by the home
        // passed in, giving home/Bilder.
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), ["# written by xdg-user-dirs-update", "XDG_PICTURES_DIR=\"$HOME/Bilder\""]);
        Assert.Equal(Path.Combine(home, "Bilder"), PicturesFolder.Find(None, home, data));
        // A desktop that points its pictures at the home itself has none of its own.
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), ["XDG_PICTURES_DIR=\"$HOME/\""]);
        // "$HOME/" counts as the home despite its trailing slash, so the result falls back to
        // home/Pictures.
        Assert.Equal(Path.Combine(home, "Pictures"), PicturesFolder.Find(None, home, data));
    }
}
