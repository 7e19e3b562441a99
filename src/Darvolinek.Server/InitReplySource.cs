using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Darvolinek.Server;

/// <summary>
/// What the start-up reply carries for a device: the operator's update notice, game data and general
/// parameters, taken as they stand from "config.json" in the data folder (each member optional), and the
/// device's A/B tag. An edited file is taken in at the next request; one that does not read leaves the last good
/// one in force. The A/B tests are the file's "ab_tests": [{"tag": "...", "share": percent of new devices}];
/// a new device falls into a test with that chance, into none with what the shares leave. A missing file is an
/// empty configuration: the reply is then an empty object and the game plays on its built-in values. Replacement
/// levels written in plain words ("replacement_levels", see <see cref="ReplacementLevels"/>) go out enciphered
/// inside the game data.
/// </summary>
public sealed class InitReplySource
{
    /// <summary>The operator's file in the data folder.</summary>
    public const string FILE_NAME = "config.json";

    private static readonly string[] MEMBERS = ["update_data", "game_data", "general_params"];

    /// <summary>The markets whose purchases are validated here unless the file names its own in "markets".</summary>
    public static readonly string[] DEFAULT_MARKETS = ["Bazaar"];

    private readonly string _path;
    private readonly ILogger _logger;
    private readonly object _gate = new();
    private Snapshot _current;
    private (DateTime Written, long Length)? _readAt;
    private string? _readFailure;

    /// <summary>The configuration read from <paramref name="dataFolder"/>, read again whenever the file changes.</summary>
    public InitReplySource(string dataFolder, ILogger logger)
    {
        _path = Path.Combine(dataFolder, FILE_NAME);
        _logger = logger;
        _current = Snapshot.Empty;
        Refresh();
    }

    // What one reading of the file gave; replaced whole, so a request sees one version of the file throughout.
    private sealed record Snapshot(JsonObject Configuration, (string Tag, int Share)[] Tests, HashSet<string> Markets,
        Dictionary<string, decimal> Prices)
    {
        public static Snapshot Empty { get; } = Of(new JsonObject(), null);

        public static Snapshot Of(JsonObject configuration, ILogger? logger) => new(configuration, ReadTests(configuration, logger),
            configuration["markets"] is JsonArray markets
                ? markets.OfType<JsonValue>().Select(m => m.TryGetValue<string>(out var name) ? name : null).OfType<string>().ToHashSet(StringComparer.Ordinal)
                : [.. DEFAULT_MARKETS],
            ReadPrices(configuration));
    }

    // A look at the file's time and size costs one stat a request; a file being written is read once it is whole
    // (a half-written file does not parse, and the last good one stays).
    private Snapshot Refresh()
    {
        lock (_gate)
        {
            (DateTime, long)? stamp = null;
            try
            {
                var file = new FileInfo(_path);
                if (file.Exists) stamp = (file.LastWriteTimeUtc, file.Length);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return _current;
            }
            if (stamp == _readAt) return _current;
            _readAt = stamp;
            _readFailure = null;
            if (stamp == null)
            {
                if (!ReferenceEquals(_current, Snapshot.Empty)) _logger.LogInformation("{File} is gone; serving an empty configuration", _path);
                return _current = Snapshot.Empty;
            }
            if (Load(_path, _logger, out _readFailure) is { } configuration)
            {
                _current = Snapshot.Of(ReplacementLevels.Fold(configuration, _logger), _logger);
                _logger.LogInformation("Configuration read from {File}", _path);
            }
            return _current;
        }
    }

    /// <summary>Whether a purchase can be genuine: a market this server validates for and, for a package the
    /// game data lists, that package's price.</summary>
    public bool AcceptsPurchase(string productId, decimal price, string market)
    {
        var now = Refresh();
        return now.Markets.Contains(market) && (!now.Prices.TryGetValue(productId, out var listed) || listed == price);
    }

    // The prices of "game_data"."new_update"."iap_packages", by "product_id": what the game is told to charge.
    private static Dictionary<string, decimal> ReadPrices(JsonObject configuration)
    {
        var prices = new Dictionary<string, decimal>(StringComparer.Ordinal);
        if (configuration["game_data"]?["new_update"]?["iap_packages"] is not JsonArray packages) return prices;
        foreach (var package in packages.OfType<JsonObject>())
        {
            if (package["product_id"] is not JsonValue id || !id.TryGetValue<string>(out var productId) || productId.Length == 0) continue;
            var price = package["price"] switch
            {
                JsonValue v when v.TryGetValue<string>(out var text) && decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var d) => d,
                JsonValue v when v.TryGetValue<decimal>(out var d) => d,
                _ => (decimal?)null,
            };
            if (price is { } known) prices[productId] = known;
        }
        return prices;
    }

    /// <summary>The reply's JSON text for a device in the A/B test <paramref name="abTag"/> (null: in none) that
    /// holds game data of sub-version <paramref name="configSubVersion"/> and general parameters of
    /// <paramref name="paramSubVersion"/>. A document goes out only when it is newer than the device's (or carries
    /// no sub-version, so it cannot tell): a device that is up to date gets the update notice alone.</summary>
    public string ReplyFor(string? abTag, int configSubVersion = 0, int paramSubVersion = 0)
    {
        var reply = new JsonObject();
        var configuration = Refresh().Configuration;
        foreach (var name in MEMBERS)
        {
            if (configuration[name] is not { } member) continue;
            var held = name switch { "game_data" => configSubVersion, "general_params" => paramSubVersion, _ => (int?)null };
            if (held is { } device && member["sub_version"] is JsonValue version && version.TryGetValue<int>(out var sent) && sent <= device) continue;
            reply[name] = member.DeepClone();
        }
        if (!string.IsNullOrEmpty(abTag)) reply["abt_data"] = new JsonObject { ["key"] = abTag };
        return reply.ToJsonString();
    }

    /// <summary>The test a new device falls into, or null.</summary>
    public string? DrawTag()
    {
        var tests = Refresh().Tests;
        if (tests.Length == 0) return null;
        var draw = RandomNumberGenerator.GetInt32(100);
        foreach (var (tag, share) in tests)
        {
            if (draw < share) return tag;
            draw -= share;
        }
        return null;
    }

    private static (string, int)[] ReadTests(JsonObject configuration, ILogger? logger)
    {
        var tests = new List<(string, int)>();
        if (configuration["ab_tests"] is not JsonArray list) return [];
        var total = 0;
        foreach (var item in list)
        {
            if (item is not JsonObject test || test["tag"] is not JsonValue tagValue || !tagValue.TryGetValue<string>(out var tag) ||
                tag.Length == 0 || test["share"] is not JsonValue shareValue || !shareValue.TryGetValue<int>(out var share))
            {
                logger?.LogError("an A/B test without a tag and a whole-number share was left out: {Test}", item?.ToJsonString());
                continue;
            }
            // Shares past 100 in all are cut: the file's order says which tests come first.
            share = Math.Clamp(share, 0, 100 - total);
            total += share;
            tests.Add((tag, share));
        }
        return [.. tests];
    }

    /// <summary>A copy of the member <paramref name="name"/> of the configuration in force, or null.</summary>
    public JsonNode? Member(string name) => Refresh().Configuration[name]?.DeepClone();

    /// <summary>The configuration in force, as a copy, and why the file's last edit was not taken (null when it
    /// was).</summary>
    public (JsonObject Configuration, string? ReadFailure) Current
    {
        get
        {
            var now = Refresh();
            lock (_gate) return ((JsonObject)now.Configuration.DeepClone(), _readFailure);
        }
    }

    private static JsonObject? Load(string path, ILogger logger, out string? failure)
    {
        failure = null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken file must not take the server down: the last good configuration stays.
            logger.LogError("{File} could not be read ({Reason}); the configuration read before stays", path, ex.Message);
            failure = ex.Message;
            return null;
        }
    }
}
