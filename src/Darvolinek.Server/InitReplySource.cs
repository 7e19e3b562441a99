using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Darvolinek.Server;

/// <summary>
/// What the start-up reply carries for a device: the operator's update notice, game data and general
/// parameters, taken as they stand from "config.json" in the data folder (each member optional), and the
/// device's A/B tag. The A/B tests are the file's "ab_tests": [{"tag": "...", "share": percent of new devices}];
/// a new device falls into a test with that chance, into none with what the shares leave. A missing file is an
/// empty configuration: the reply is then an empty object and the game plays on its built-in values.
/// </summary>
public sealed class InitReplySource
{
    /// <summary>The operator's file in the data folder.</summary>
    public const string FILE_NAME = "config.json";

    private static readonly string[] MEMBERS = ["update_data", "game_data", "general_params"];

    private readonly JsonObject _configuration;
    private readonly (string Tag, int Share)[] _tests;

    /// <summary>The configuration read from <paramref name="dataFolder"/>.</summary>
    public InitReplySource(string dataFolder, ILogger logger)
    {
        _configuration = Load(Path.Combine(dataFolder, FILE_NAME), logger);
        _tests = ReadTests(_configuration, logger);
    }

    /// <summary>The reply's JSON text for a device in the A/B test <paramref name="abTag"/> (null: in none).</summary>
    public string ReplyFor(string? abTag)
    {
        var reply = new JsonObject();
        foreach (var name in MEMBERS)
            if (_configuration[name] is { } member) reply[name] = member.DeepClone();
        if (!string.IsNullOrEmpty(abTag)) reply["abt_data"] = new JsonObject { ["key"] = abTag };
        return reply.ToJsonString();
    }

    /// <summary>The test a new device falls into, or null.</summary>
    public string? DrawTag()
    {
        if (_tests.Length == 0) return null;
        var draw = RandomNumberGenerator.GetInt32(100);
        foreach (var (tag, share) in _tests)
        {
            if (draw < share) return tag;
            draw -= share;
        }
        return null;
    }

    private static (string, int)[] ReadTests(JsonObject configuration, ILogger logger)
    {
        var tests = new List<(string, int)>();
        if (configuration["ab_tests"] is not JsonArray list) return [];
        var total = 0;
        foreach (var item in list)
        {
            if (item is not JsonObject test || test["tag"] is not JsonValue tagValue || !tagValue.TryGetValue<string>(out var tag) ||
                tag.Length == 0 || test["share"] is not JsonValue shareValue || !shareValue.TryGetValue<int>(out var share))
            {
                logger.LogError("an A/B test without a tag and a whole-number share was left out: {Test}", item?.ToJsonString());
                continue;
            }
            // Shares past 100 in all are cut: the file's order says which tests come first.
            share = Math.Clamp(share, 0, 100 - total);
            total += share;
            tests.Add((tag, share));
        }
        return [.. tests];
    }

    private static JsonObject Load(string path, ILogger logger)
    {
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken file must not keep the server down: the games keep what they have.
            logger.LogError("{File} could not be read ({Reason}); serving an empty configuration", path, ex.Message);
            return new JsonObject();
        }
    }
}
