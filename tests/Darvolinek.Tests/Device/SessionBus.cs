using System.Diagnostics;
using System.Text.Json;

namespace Darvolinek.Tests.Device;

/// <summary>
/// The throwaway session bus of .ci/with-dbus, with dunst holding the notification service on it. Its address is
/// in DARVOLINEK_TEST_DBUS; with DARVOLINEK_REQUIRE_DBUS=1 (as under CI) a test that needs it runs even without it,
/// and fails saying what is missing: it never skips there.
/// </summary>
public static class SessionBus
{
    public const string ADDRESS_VARIABLE = "DARVOLINEK_TEST_DBUS";
    public const string REQUIRE_VARIABLE = "DARVOLINEK_REQUIRE_DBUS";

    public static string? Address => Environment.GetEnvironmentVariable(ADDRESS_VARIABLE) is { Length: > 0 } a ? a : null;

    public static bool Required => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) is "1" or "true";

    /// <summary>The bus's address, or a failure that says how to get one.</summary>
    public static string Need() => Address ?? throw new InvalidOperationException(
        $"{ADDRESS_VARIABLE} is not set: run the tests under .ci/with-dbus, which starts a session bus with dunst");

    /// <summary>What dunst has shown, as (app name, summary, body), once it has closed everything on screen.</summary>
    public static IReadOnlyList<(string App, string Summary, string Body)> DunstHistory()
    {
        Dunstctl("close-all");
        using var json = JsonDocument.Parse(Dunstctl("history"));
        return json.RootElement.GetProperty("data")[0].EnumerateArray()
            .Select(n => (Text(n, "appname"), Text(n, "summary"), Text(n, "body"))).ToList();
    }

    private static string Text(JsonElement notification, string field) =>
        notification.GetProperty(field).GetProperty("data").GetString() ?? "";

    private static string Dunstctl(string command)
    {
        var start = new ProcessStartInfo("dunstctl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(command);
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Need();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dunstctl {command} failed ({process.ExitCode}): {error}");
        return output;
    }
}

/// <summary>A fact that needs the session bus: skipped without it, unless it is required.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if (SessionBus.Address == null && !SessionBus.Required) Skip = "no session bus with a notification daemon (run under .ci/with-dbus)";
    }
}
