using System.Globalization;

namespace Darvolinek.Desktop;

/// <summary>
/// The desktop program's command line. Parsing never throws and never exits: it reports what it could not
/// understand in <see cref="Problems"/>, and <c>Program</c> decides what to do about it.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>The window the game opens with, and the one replay coordinates are written for.</summary>
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    /// <summary>The smallest and largest window side <c>--size</c> takes, in pixels: below it the interface is
    /// unusable; above it no GPU makes the back buffer.</summary>
    public const int MIN_SIDE = 64, MAX_SIDE = 16384;

    public const string USAGE =
        "usage: Darvolinek [--size WxH, each side 64 to 16384] [--data-dir DIR] [--reach LEVEL] [--server URL | --offline] [--dev] [--replay FILE [--ads]] [--opening] [--screenshot FILE.png [--greyscale]] [--frames N] [--test-scene]";

    /// <summary>Where to write a PNG of the last frame; null for a normal run.</summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>How many frames to step before the screenshot (or before quitting); null runs until closed.</summary>
    public int? Frames { get; private set; }
    /// <summary>A file of input events to play back at given frames.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Plays the opening (splash, welcome, cinematic) even in a replay or a <c>--reach</c> run, which
    /// otherwise start at the main menu.</summary>
    public bool Opening { get; private set; }
    /// <summary>Whether the start plays the opening: always for a plain start, and for a replay or a prepared
    /// player only when asked.</summary>
    public bool PlaysOpening => Opening || (ReplayPath == null && Reach == null);
    /// <summary>The data folder named on the command line (the engine's data folder reads it from there too).</summary>
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = DEFAULT_WIDTH;
    public int Height { get; private set; } = DEFAULT_HEIGHT;
    /// <summary>A replay's ad networks fill as the server's operator says, instead of having no ads.</summary>
    public bool Ads { get; private set; }
    /// <summary>Every ad request asks for no ad: a replay's screens stay uncovered unless <c>--ads</c> is given.</summary>
    public bool NoAds => ReplayPath != null && !Ads;
    /// <summary>Draws the host's own test scene instead of the game.</summary>
    public bool TestScene { get; private set; }
    /// <summary>Start as a player who has come to this level number (every level before it won).</summary>
    public int? Reach { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>A running back end to use instead of the one the game starts itself.</summary>
    public Uri? Server { get; private set; }
    /// <summary>No back end at all: every exchange fails as an unreachable server's would.</summary>
    public bool Offline { get; private set; }
    /// <summary><c>--greyscale</c>: the screenshot is written without colour (to check what colour-blind eyes see).</summary>
    public bool Greyscale { get; private set; }
    /// <summary><c>--dev</c>, or a replay: the developer's keys work (W ends the level).</summary>
    public bool DeveloperShortcuts { get => _developerShortcuts || ReplayPath != null; private set => _developerShortcuts = value; }
    private bool _developerShortcuts;
    /// <summary>What could not be understood, one line each; empty when the command line is fine.</summary>
    public IReadOnlyList<string> Problems => _problems;

    private readonly List<string> _problems = new();

    /// <summary>A run that steps a set number of frames as fast as it can, ignoring the real mouse and
    /// keyboard, so that the result depends on the command line alone.</summary>
    public bool IsBatchRun => Frames != null || ScreenshotPath != null;

    /// <summary>Frames a batch run steps: what <c>--frames</c> says, or one when only a screenshot is asked for.</summary>
    public int BatchFrames => Frames ?? 1;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = "";
            var hasInline = false;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    o.ShowHelp = true;
                    break;
                case "--test-scene":
                    o.TestScene = true;
                    break;
                case "--opening":
                    o.Opening = true;
                    break;
                case "--screenshot":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } shot) o.ScreenshotPath = shot;
                    break;
                case "--replay":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } replay) o.ReplayPath = replay;
                    break;
                case "--data-dir":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } dir) o.DataDir = dir;
                    break;
                case "--frames":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } frames)
                    {
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                            o.Frames = n;
                        else
                            o._problems.Add($"--frames needs a whole number above zero, not '{frames}'");
                    }
                    break;
                case "--reach":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } reach)
                    {
                        if (int.TryParse(reach, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                            o.Reach = n;
                        else
                            o._problems.Add($"--reach needs a level number above zero, not '{reach}'");
                    }
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--greyscale":
                    o.Greyscale = true;
                    break;
                case "--dev":
                    o.DeveloperShortcuts = true;
                    break;
                case "--ads":
                    o.Ads = true;
                    break;
                case "--server":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } server)
                    {
                        if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                            o.Server = uri;
                        else
                            o._problems.Add($"--server needs an http or https address (such as http://127.0.0.1:5080), not '{server}'");
                    }
                    break;
                case "--size":
                    if (o.Value(args, ref i, name, hasInline, inline) is { } size)
                    {
                        if (TryParseSize(size, out var w, out var h))
                        {
                            o.Width = w;
                            o.Height = h;
                        }
                        else
                            o._problems.Add($"--size needs WIDTHxHEIGHT in pixels, each side from {MIN_SIDE} to {MAX_SIDE} (such as 540x960), not '{size}'");
                    }
                    break;
                default:
                    o._problems.Add($"unknown option '{arg}'");
                    break;
            }
        }
        if (o.Offline && o.Server != null) o._problems.Add("--offline and --server cannot go together");
        return o;
    }

    /// <summary>Parses "540x960" (also with 'X' or '*'); each side from <see cref="MIN_SIDE"/> to <see cref="MAX_SIDE"/> pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X', '*');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out height))
            return false;
        return width is >= MIN_SIDE and <= MAX_SIDE && height is >= MIN_SIDE and <= MAX_SIDE;
    }

    private string? Value(IReadOnlyList<string> args, ref int i, string name, bool hasInline, string inline)
    {
        if (hasInline)
        {
            if (inline.Length > 0) return inline;
            _problems.Add($"{name}= needs a value");
            return null;
        }
        // A following option is not taken as the value: "--screenshot --frames 3" is a mistake, not a file name.
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            return args[++i];
        _problems.Add($"{name} needs a value");
        return null;
    }
}
