using Microsoft.Playwright;

namespace Darvolinek.Tests.Vendor;

/// <summary>
/// The system's headless Chromium (Debian's package), driven by Playwright with that browser's path: no browser
/// of Playwright's own is downloaded. Where it is missing a test that needs it is skipped, unless
/// DARVOLINEK_REQUIRE_CHROMIUM says it must run (under CI), where it then fails.
/// </summary>
internal static class Chromium
{
    public const string PATH_VARIABLE = "DARVOLINEK_CHROMIUM";
    public const string REQUIRE_VARIABLE = "DARVOLINEK_REQUIRE_CHROMIUM";

    public static string Path => Environment.GetEnvironmentVariable(PATH_VARIABLE) is { Length: > 0 } path ? path : "/usr/bin/chromium";

    public static bool Required => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) is "1" or "true";

    /// <summary>Why a browser test cannot run here, or null when it can (or must).</summary>
    public static string? SkipReason => File.Exists(Path) || Required
        ? null
        : $"no Chromium at {Path} (set {PATH_VARIABLE}, or {REQUIRE_VARIABLE}=1 to fail instead)";

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        if (!File.Exists(Path)) throw new FileNotFoundException($"the tests need Chromium at {Path} ({REQUIRE_VARIABLE} is set)", Path);
        var playwright = await Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Path, Headless = true,
                // Root has no sandbox to drop into.
                Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
            });
            return (playwright, browser);
        }
        catch
        {
            playwright.Dispose();
            throw;
        }
    }
}

/// <summary>A fact that needs the browser.</summary>
internal sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute() => Skip = Chromium.SkipReason;
}

/// <summary>A theory that needs the browser.</summary>
internal sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute() => Skip = Chromium.SkipReason;
}

/// <summary>One browser for a test class, launched when a test first asks for it.</summary>
public sealed class ChromiumFixture : IAsyncDisposable
{
    private readonly Lazy<Task<(IPlaywright Playwright, IBrowser Browser)>> _launch = new(Chromium.LaunchAsync);

    /// <summary>A fresh page of its own context (no cookies or storage shared with another test).</summary>
    public async Task<IPage> NewPageAsync(BrowserNewPageOptions options) => await (await _launch.Value).Browser.NewPageAsync(options);

    public async ValueTask DisposeAsync()
    {
        if (!_launch.IsValueCreated) return;
        var (playwright, browser) = await _launch.Value;
        await browser.DisposeAsync();
        playwright.Dispose();
    }
}
