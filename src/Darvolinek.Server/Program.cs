using Darvolinek.Server;
using Darvolinek.Server.Api;

// Runs the back end on its own, for several games on one machine (each started with --server URL).
var options = ParseArguments(args);
if (options == null) return 2;
await using (var server = await BackendServer.StartAsync(options))
{
    var stop = new TaskCompletionSource();
    // Ctrl+C and the system's SIGTERM both stop it in order: requests under way finish, the database closes.
    // Both are heard before the first line goes out, since whoever waits for that line may signal at once.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    using var terminate = OperatingSystem.IsWindows() ? null
        : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM,
            signal => { signal.Cancel = true; stop.TrySetResult(); });
    Console.WriteLine($"Darvolinek back end listening on {server.Address}, data in {Path.GetFullPath(options.DataFolder)}");
    // Printed, never logged: the link works once and only within minutes; after that the key signs in.
    Console.WriteLine($"Operator page: {server.NewOperatorSignInLink()} (signs in once, within {OperatorAccess.LINK.TotalMinutes:0} minutes; " +
        (options.OperatorKey == null ? $"then with the key in {Path.Combine(Path.GetFullPath(options.DataFolder), OperatorAccess.KEY_FILE)})" : "then with the operator key)"));
    await stop.Task;
    Console.WriteLine("Darvolinek back end stopping");
}
return 0;

static ServerOptions? ParseArguments(string[] args)
{
    const string usage = "usage: Darvolinek.Server [--data-dir DIR] [--urls URL[;URL...]] [--api-key-file FILE] [--operator-key-file FILE] [--requests-per-device N] [--requests-per-address N] [--merchant-id ID]...";
    string dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Darvolinek", "server");
    string[] urls = [ServerOptions.DEFAULT_URL];
    // The key comes from a file or the environment, never the command line, where any user's process list shows it.
    var apiKey = Environment.GetEnvironmentVariable("DARVOLINEK_API_KEY") is { Length: > 0 } fromEnvironment ? fromEnvironment : ServerOptions.BuildApiKey;
    var operatorKey = Environment.GetEnvironmentVariable("DARVOLINEK_OPERATOR_KEY") is { Length: > 0 } fromEnv ? fromEnv : null;
    var merchants = (Environment.GetEnvironmentVariable("DARVOLINEK_MERCHANT_IDS") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    int perDevice = Darvolinek.Server.Api.RequestRates.DEFAULT_PER_DEVICE, perAddress = Darvolinek.Server.Api.RequestRates.DEFAULT_PER_ADDRESS;
    for (var i = 0; i < args.Length; i++)
    {
        string? Next() => i + 1 < args.Length ? args[++i] : null;
        switch (args[i])
        {
            case "--data-dir" when Next() is { } dir: dataDir = dir; break;
            case "--urls" when Next() is { } list: urls = list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
            case "--api-key-file" when Next() is { } file: apiKey = File.ReadAllText(file).Trim(); break;
            case "--requests-per-device" when int.TryParse(Next(), out var n): perDevice = n; break;
            case "--requests-per-address" when int.TryParse(Next(), out var n): perAddress = n; break;
            case "--operator-key-file" when Next() is { } file: operatorKey = File.ReadAllText(file).Trim(); break;
            case "--merchant-id" when Next() is { Length: > 0 } merchant: merchants.Add(merchant); break;
            case "--help" or "-h":
                Console.WriteLine(usage);
                return null;
            default:
                Console.Error.WriteLine($"Darvolinek.Server: cannot use '{args[i]}'");
                Console.Error.WriteLine(usage);
                return null;
        }
    }
    return new ServerOptions { DataFolder = dataDir, Urls = urls, ApiKey = apiKey, RequestsPerDevice = perDevice, RequestsPerAddress = perAddress,
        MerchantIds = merchants, OperatorKey = operatorKey };
}
