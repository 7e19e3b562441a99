/*
 * Checks the stored device identifier and the opening of web addresses. The constructor replaces
 * Application.StartProcess with a delegate that records the start information, so tests can
 * inspect what would be launched while no browser opens. The identifier is kept in a file in the
 * data folder, which the sandbox supplies.
 */
using System.Diagnostics;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

[Collection("Statics")]
public sealed class ApplicationTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();
    private readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// Field initialisers run before this body, so the list already exists when its Add method is
    /// handed over.
    /// </summary>
    public ApplicationTests() => Application.StartProcess = _started.Add;

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void Device_identifier_is_made_once_and_read_back()
    {
        var id = Application.DeviceUniqueIdentifier;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(_sandbox.PathOf("device-id")));

        // Reset makes Application forget the value it holds, so the same identifier can now come
        // only from the file.
        Application.Reset();
        Assert.Equal(id, Application.DeviceUniqueIdentifier);

        // No Reset comes before the next read: a change of folder alone must lead to a new
        // identifier.
        DataFolder.Use(_sandbox.PathOf("another-install"));
        Assert.NotEqual(id, Application.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_device_identifier_file_is_replaced()
    {
        // The text does not parse as a GUID, so a new identifier must overwrite it, with a warning
        // in the log.
        File.WriteAllText(_sandbox.PathOf("device-id"), "\0\0half-writ");

        var id = Application.DeviceUniqueIdentifier;

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(_sandbox.PathOf("device-id")));
        Assert.Contains(ErrorLog.Recent, entry => entry.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Covers other schemes, a bare file path, an address without a scheme, and empty and null
    /// input. A refusal returns false, starts nothing and logs a warning.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("bazaar://details?id=com.darvolinek")]
    [InlineData("mailto:support@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenURL_refuses_anything_but_web_addresses(string? url)
    {
        Assert.False(Application.OpenURL(url!));

        Assert.Empty(_started);
        Assert.Contains(ErrorLog.Recent, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second row shows the address being normalised: scheme and host become lower case and the
    /// space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=fa", "https://example.com/privacy?lang=fa")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    public void OpenURL_hands_a_web_address_to_the_browser_as_one_argument(string url, string handed)
    {
        Assert.True(Application.OpenURL(url));

        var start = Assert.Single(_started);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", start.FileName);
            // ArgumentList holds the address as one element, so its characters are not split or
            // read as further arguments.
            Assert.Equal([handed], start.ArgumentList);
        }
        else
        {
            Assert.Equal(handed, start.FileName);
            // FileName is an address rather than a program, so starting it depends on the system
            // shell.
            Assert.True(start.UseShellExecute);
        }
    }

    [Fact]
    public void OpenURL_reports_a_browser_that_cannot_start()
    {
        // Process.Start throws this type when a program cannot be started; OpenURL must turn it
        // into false and one logged error.
        Application.StartProcess = _ => throw new System.ComponentModel.Win32Exception("no browser");

        Assert.False(Application.OpenURL("https://example.com"));
        Assert.Contains("no browser", Assert.Single(PlatformSandbox.Errors).Message);
    }
}
