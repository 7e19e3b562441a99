using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Ads;

/// <summary>
/// One desktop ad network as the game talks to it: an ad request answered with a creative or none, and the
/// impression reported when a creative starts to play (which the network may refuse). Exchanges run off the game
/// thread; every outcome comes back on the thread that steps the world.
/// </summary>
public sealed class AdServerClient
{
    public const string REQUEST_PATH = "/ads/v1/request";
    public const string IMPRESSION_PATH = "/ads/v1/impression";
    public const string REWARDED_VIDEO = "rewarded_video", INTERSTITIAL = "interstitial";

    /// <summary>The device id every request names as a test device, as the networks ask during development.</summary>
    public const string TEST_DEVICE_ID = "darvolinek-desktop-test-device";

    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly AdNetworkSettings _settings;
    private readonly World _world;

    /// <summary>The client of network <paramref name="network"/> ("tapsell" or "admob").</summary>
    public AdServerClient(string network, AdNetworkSettings settings, World world)
    {
        Network = network;
        _settings = settings;
        _world = world;
    }

    /// <summary>The network's name on the ad server.</summary>
    public string Network { get; }

    /// <summary>Asks for an ad of <paramref name="format"/> for <paramref name="zone"/>.</summary>
    public void RequestAd(string format, string zone, Action<AdAnswer, AdCreative?, string> onAnswer)
    {
        var body = new JsonObject
        {
            ["network"] = Network, ["format"] = format, ["zone"] = zone, ["device"] = _settings.DeviceId(),
            ["test_device"] = TEST_DEVICE_ID,
        };
        if (_settings.NoFill) body["no_fill"] = true;
        Run(async () =>
        {
            var (status, reply, failure) = await Post(REQUEST_PATH, body.ToJsonString());
            if (status == 0) return (AdAnswer.NoNetwork, (AdCreative?)null, failure);
            if (status != 200) return (AdAnswer.Error, null, $"{REQUEST_PATH} answered {status}: {Message(reply)}");
            return Read(reply);
        }, outcome => onAnswer(outcome.Item1, outcome.Item2, outcome.Item3));
    }

    /// <summary>Reports that <paramref name="creative"/> starts to play; <paramref name="onAnswer"/> gets whether
    /// the network let it (a refusal or no answer is a show error).</summary>
    public void ReportImpression(AdCreative creative, Action<bool> onAnswer)
    {
        var body = new JsonObject { ["ad_id"] = creative.AdId, ["device"] = _settings.DeviceId() }.ToJsonString();
        Run(async () =>
        {
            var (status, reply, failure) = await Post(IMPRESSION_PATH, body);
            if (status != 200) ErrorLog.Error($"The {Network} ad could not be shown: {(status == 0 ? failure : Message(reply))}");
            return status == 200;
        }, onAnswer);
    }

    private static (AdAnswer, AdCreative?, string) Read(string reply)
    {
        try
        {
            var root = JsonNode.Parse(reply) as JsonObject ?? throw new JsonException("not an object");
            var status = (string?)root["status"];
            if (status == "no_fill") return (AdAnswer.NoFill, null, "no ad");
            if (status != "fill") return (AdAnswer.Error, null, $"an answer of status '{status}'");
            var seconds = (float)(double)root["seconds"]!;
            if (seconds <= 0 || seconds > 120) throw new JsonException($"a creative of {seconds} s");
            var creative = new AdCreative((string?)root["ad_id"] ?? throw new JsonException("no ad id"), (string?)root["card"] ?? "story",
                root["character"] is JsonValue c && c.TryGetValue<int>(out var character) ? character : 0, seconds,
                root["rewarded"] is JsonValue r && r.GetValueKind() == JsonValueKind.True,
                root["skip_after"] is JsonValue k && k.TryGetValue<double>(out var skip) ? (float)Math.Clamp(skip, 0, seconds) : 0,
                root["expires_in"] is JsonValue e && e.TryGetValue<double>(out var expires) ? (float)Math.Max(0, expires) : 0);
            return (AdAnswer.Fill, creative, "");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            return (AdAnswer.Error, null, $"an answer that does not read: {ex.Message}");
        }
    }

    private static string Message(string reply)
    {
        try
        {
            return (string?)(JsonNode.Parse(reply) as JsonObject)?["message"] ?? reply;
        }
        catch (JsonException)
        {
            return reply;
        }
    }

    // Status 0: the server was not reached (no address, refused, timed out).
    private async Task<(int Status, string Reply, string Failure)> Post(string path, string json)
    {
        using var deadline = new System.Threading.CancellationTokenSource(_settings.Timeout);
        try
        {
            var server = await _settings.Server.Resolve().WaitAsync(deadline.Token).ConfigureAwait(false);
            if (server == null) return (0, "", "no ad server");
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, path));
            request.Content = new StringContent(json, Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await Http.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, text, "");
        }
        catch (Exception ex)
        {
            return (0, "", $"{path}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Run<T>(Func<Task<T>> exchange, Action<T> then)
    {
        _ = Task.Run(async () =>
        {
            T outcome;
            try
            {
                outcome = await exchange().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"an exchange with the {Network} ad network");
                return;
            }
            _world.Post(() =>
            {
                try { then(outcome); }
                catch (Exception ex) { ErrorLog.Exception(ex, $"the {Network} ad network's answer"); }
            });
        });
    }
}
