using System.Net;
using System.Text;
using System.Text.Json;
using System.Threading;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Analytics;

/// <summary>How one attempt to deliver a batch ended.</summary>
public enum UplinkOutcome
{
    /// <summary>Nothing waited.</summary>
    Empty,
    /// <summary>The collector took the batch; what it acknowledged is gone from the queue.</summary>
    Delivered,
    /// <summary>The collector refused the batch as malformed (a 4xx): it was dropped, so that it blocks nothing.</summary>
    Refused,
    /// <summary>No collector answered, or it failed (5xx): the batch stays for a later attempt.</summary>
    Failed,
}

/// <summary>
/// Sends the queue's oldest events to the back end's collector, one batch per <see cref="SendBatch"/>, and
/// forgets the ones the collector acknowledged. Blocking: it runs on a worker thread, never the game's.
/// </summary>
public sealed class AnalyticsUplink
{
    /// <summary>The collector's path on the back end.</summary>
    public const string PATH = "/server/public/api/analytics";

    /// <summary>Events sent in one batch at most (the collector takes up to 500).</summary>
    public const int BATCH = 100;

    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly AnalyticsQueue _queue;
    private readonly ServerAddress _server;
    private readonly Func<string> _player;

    /// <summary>An uplink from <paramref name="queue"/> to the back end at <paramref name="server"/>, for the
    /// player <paramref name="player"/> names (the device id).</summary>
    public AnalyticsUplink(AnalyticsQueue queue, ServerAddress server, Func<string> player)
    {
        _queue = queue;
        _server = server;
        _player = player;
    }

    /// <summary>One batch's attempt; and whether more events wait behind it.</summary>
    public (UplinkOutcome Outcome, bool More) SendBatch()
    {
        IReadOnlyList<AnalyticsRecord> batch;
        try
        {
            batch = _queue.Peek(BATCH);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            ErrorLog.Exception(ex, "Reading the analytics queue");
            return (UplinkOutcome.Failed, false);
        }
        if (batch.Count == 0) return (UplinkOutcome.Empty, false);
        var more = batch.Count == BATCH;
        try
        {
            var server = _server.Resolve().GetAwaiter().GetResult();
            if (server == null) return (UplinkOutcome.Failed, false);
            using var cancel = new CancellationTokenSource(TIMEOUT);
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, PATH))
            {
                Content = new StringContent(Body(_player(), batch), Encoding.UTF8, "application/json"),
            };
            using var reply = Http.Send(request, cancel.Token);
            var text = reply.Content.ReadAsStringAsync(cancel.Token).GetAwaiter().GetResult();
            var status = (int)reply.StatusCode;
            if (reply.IsSuccessStatusCode)
            {
                _queue.Remove(Acknowledged(text));
                return (UplinkOutcome.Delivered, more);
            }
            if (status >= 400 && status < 500 && reply.StatusCode != HttpStatusCode.TooManyRequests && reply.StatusCode != HttpStatusCode.RequestTimeout)
            {
                // Sending it again would be refused again: it goes, and the events behind it get their turn.
                _queue.Remove(batch.Select(r => r.Id));
                ErrorLog.Warning($"analytics: the collector refused a batch of {batch.Count} event(s) ({status}: {Shorten(text)}); dropped");
                return (UplinkOutcome.Refused, true);
            }
            ErrorLog.Info($"analytics: the collector answered {status}; the batch waits");
            return (UplinkOutcome.Failed, more);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or JsonException
                                       or Microsoft.Data.Sqlite.SqliteException)
        {
            ErrorLog.Info($"analytics: no delivery ({ex.GetType().Name}: {ex.Message}); the batch waits");
            return (UplinkOutcome.Failed, more);
        }
    }

    /// <summary>The batch as the collector reads it: the player and the events.</summary>
    public static string Body(string player, IEnumerable<AnalyticsRecord> events) =>
        "{\"player\":" + JsonSerializer.Serialize(player, AnalyticsJson.Default.String) + ",\"events\":[" + string.Join(",", events.Select(e => e.ToJson())) + "]}";

    // The ids of a reply {"acknowledged": [...]}; none from a reply of another shape.
    private static IEnumerable<string> Acknowledged(string text)
    {
        using var reply = JsonDocument.Parse(text);
        if (reply.RootElement.ValueKind != JsonValueKind.Object || !reply.RootElement.TryGetProperty("acknowledged", out var ids)
            || ids.ValueKind != JsonValueKind.Array) return [];
        return [.. ids.EnumerateArray().Where(i => i.ValueKind == JsonValueKind.String).Select(i => i.GetString()!)];
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
