using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Darvolinek.Engine.Platform;

/// <summary>
/// Services of the running application: version, frame rate and sleep settings that the desktop host reads,
/// the device's identity, opening web pages, network reachability and the request to quit.
/// </summary>
public static class Application
{
    /// <summary>Name of the file in the data folder that keeps the device identifier.</summary>
    public const string DEVICE_ID_FILE_NAME = "device-id";

    /// <summary>Frame rate the host aims for unless the game asks otherwise.</summary>
    public const int DEFAULT_TARGET_FRAME_RATE = 30;

    private static readonly object _gate = new();
    private static readonly Lazy<string> _version = new(ReadVersion);
    private static (string Folder, string Id)? _deviceId;
    private static volatile int _targetFrameRate = DEFAULT_TARGET_FRAME_RATE;
    private static volatile bool _keepScreenOn;
    private static volatile bool _quitRequested;

    /// <summary>Starts the process that opens a web page. Tests replace it so that no browser opens.</summary>
    internal static Action<ProcessStartInfo> StartProcess { get; set; } = DefaultStartProcess;

    /// <summary>The product version of the entry assembly (build metadata after '+' removed), or "0.0.0".</summary>
    public static string Version => _version.Value;

    /// <summary>Frames per second the host aims for; zero or less lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    /// <summary>Whether the host should keep the screen from sleeping while the game runs.</summary>
    public static bool KeepScreenOn
    {
        get => _keepScreenOn;
        set => _keepScreenOn = value;
    }

    /// <summary>
    /// A random identifier of this installation, made once and kept in <c>device-id</c> in the data folder, so
    /// that the back end sees the same player across runs. If it cannot be kept, it is still stable for the run.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var folder = DataFolder.Path;
            lock (_gate)
            {
                if (_deviceId is { } known && known.Folder == folder)
                {
                    return known.Id;
                }
                var id = LoadOrCreateDeviceId(folder);
                _deviceId = (folder, id);
                return id;
            }
        }
    }

    /// <summary>A model name for analytics and the back end: "Desktop " and the operating system.</summary>
    public static string DeviceModel => "Desktop " + RuntimeInformation.OSDescription;

    /// <summary>
    /// Whether any network interface other than loopback is up. This is what the game checks before it tries
    /// the back end; it does not prove that a server answers.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                var up = NetworkInterface.GetAllNetworkInterfaces().Any(network =>
                    network.OperationalStatus == OperationalStatus.Up &&
                    network.NetworkInterfaceType != NetworkInterfaceType.Loopback);
                return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, "Reading the network interfaces");
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Whether the game has asked to quit; the host closes the window when it sees this.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit() => _quitRequested = true;

    /// <summary>
    /// Opens a web page in the user's browser. Only absolute http and https addresses are opened: the address
    /// may come from the remote configuration, and any other scheme could start a local program or file.
    /// </summary>
    /// <param name="url">The page's address.</param>
    /// <returns>True if the browser was started; false if the address was refused or starting failed (logged).</returns>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            ErrorLog.Warning($"OpenURL refused \"{url}\": only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            StartProcess(BrowserStart(uri));
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"OpenURL could not open {uri.AbsoluteUri}");
            return false;
        }
    }

    /// <summary>Restores the settings and forgets the cached device identifier. For test bootstrap.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _deviceId = null;
        }
        _targetFrameRate = DEFAULT_TARGET_FRAME_RATE;
        _keepScreenOn = false;
        _quitRequested = false;
        StartProcess = DefaultStartProcess;
    }

    internal static ProcessStartInfo BrowserStart(Uri uri)
    {
        if (OperatingSystem.IsLinux())
        {
            // An argument list, not a command line: the address is handed over as one argument whatever it holds.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            return start;
        }
        return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
    }

    private static void DefaultStartProcess(ProcessStartInfo start) => Process.Start(start)?.Dispose();

    private static string ReadVersion()
    {
        try
        {
            var version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrWhiteSpace(version))
            {
                return "0.0.0";
            }
            // The SDK appends "+<commit>"; the back end and the update check compare plain versions.
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? version[..plus] : version;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Reading the application version");
            return "0.0.0";
        }
    }

    private static string LoadOrCreateDeviceId(string folder)
    {
        var file = System.IO.Path.Combine(folder, DEVICE_ID_FILE_NAME);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (Guid.TryParse(text, out var kept))
                {
                    return kept.ToString("D", CultureInfo.InvariantCulture);
                }
                ErrorLog.Warning($"Device identifier file {file} held no identifier; making a new one");
            }
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading device identifier {file}");
        }

        var id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        var temporary = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and renamed over, so a crash never leaves a half-written identifier.
            File.WriteAllText(temporary, id);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Keeping device identifier in {file}; it will differ next run");
        }
        return id;
    }
}
