using System.Diagnostics;
using System.Globalization;

namespace Darvolinek.Desktop;

/// <summary>The line logged when the first frame is on screen. It carries the wall clock in Unix milliseconds,
/// so that a process that launched this one can subtract the moment it launched it.</summary>
public static class FirstFrame
{
    /// <summary>What the line starts with.</summary>
    public const string PREFIX = "First frame shown at unix ms ";

    public static string Line()
    {
        var now = DateTimeOffset.UtcNow;
        var since = "";
        try
        {
            since = $", {(now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds:F0} ms after the process started";
        }
        catch (Exception)
        {
            // The start time is a nicety; a platform that hides it still gets the timestamp.
        }
        return PREFIX + now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + since;
    }
}
