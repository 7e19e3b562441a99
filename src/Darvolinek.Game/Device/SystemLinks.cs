using System.Diagnostics;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Device;

/// <summary>
/// Opens addresses in the system's handler for them: web pages in the browser, mail in the mail app. On Linux
/// that is xdg-open, on macOS open, on Windows the shell's open. The address is handed over as one argument,
/// never through a command shell, so nothing in it (a code from the server, a line break, a quote) can become a
/// command. Only web and mail addresses are opened: any other scheme could start a program or a local file.
/// </summary>
public sealed class SystemLinks(Action<ProcessStartInfo>? start = null) : ILinkOpener
{
    /// <summary>The schemes opened.</summary>
    public static readonly IReadOnlySet<string> SCHEMES = new HashSet<string> { "http", "https", "mailto" };

    private readonly Action<ProcessStartInfo> _start = start ?? (info => Process.Start(info)?.Dispose());

    /// <inheritdoc />
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !SCHEMES.Contains(uri.Scheme))
        {
            ErrorLog.Warning($"not opening \"{url}\": only web and mail addresses are opened");
            return false;
        }
        try
        {
            _start(StartInfo(url));
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Opening {url}");
            return false;
        }
    }

    /// <summary>How the system is asked to open <paramref name="url"/> (as given: its encoding is the caller's).</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
