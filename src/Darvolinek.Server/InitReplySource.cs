using System.Text.Json;
using System.Text.Json.Nodes;

namespace Darvolinek.Server;

/// <summary>
/// What the start-up reply carries for a device: the operator's update notice, game data and general
/// parameters, taken as they stand from "config.json" in the data folder (each member optional). A missing file
/// is an empty configuration: the reply is then an empty object and the game plays on its built-in values.
/// </summary>
public sealed class InitReplySource
{
    /// <summary>The operator's file in the data folder.</summary>
    public const string FILE_NAME = "config.json";

    private static readonly string[] MEMBERS = ["update_data", "game_data", "general_params"];

    private readonly JsonObject _configuration;

    /// <summary>The configuration read from <paramref name="dataFolder"/>.</summary>
    public InitReplySource(string dataFolder, ILogger logger)
    {
        _configuration = Load(Path.Combine(dataFolder, FILE_NAME), logger);
    }

    /// <summary>The reply's JSON text for a device.</summary>
    public string ReplyFor(string deviceId)
    {
        var reply = new JsonObject();
        foreach (var name in MEMBERS)
            if (_configuration[name] is { } member) reply[name] = member.DeepClone();
        return reply.ToJsonString();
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
