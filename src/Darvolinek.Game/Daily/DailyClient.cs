using System.Globalization;
using System.Text.Json;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Daily;

/// <summary>
/// Asks the back end which puzzle a date has (GET /daily/yyyy-MM-dd), so that every player on the date gets the
/// same one. The exchange runs off the game thread under a short bound; its answer, or null for no back end, no
/// answer in time or an answer that is not ours, comes back on the thread that steps the world.
/// </summary>
public sealed class DailyClient
{
    /// <summary>How long the player's play button waits for the back end before the game counts for itself.</summary>
    public static readonly TimeSpan TIME_OUT = TimeSpan.FromSeconds(3);

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly ServerAddress _backend;

    public DailyClient(ServerAddress backend) => _backend = backend;

    /// <summary>A client of the back end the online service talks to; none when the game plays offline.</summary>
    public static DailyClient For(IOnlineService online) =>
        new(online is OnlineService o ? o.Settings.Backend : ServerAddress.None);

    /// <summary>Whether there is a back end to ask at all.</summary>
    public bool HasBackend => !_backend.IsNone;

    /// <summary>Asks for <paramref name="day"/>'s puzzle; <paramref name="answer"/> runs on <paramref name="world"/>'s
    /// thread (at once, with null, when there is no back end).</summary>
    public void AskIndex(World world, DateOnly day, Action<int?> answer)
    {
        if (_backend.IsNone)
        {
            answer(null);
            return;
        }
        Task.Run(() => Ask(day)).ContinueWith(done =>
        {
            var index = done.IsCompletedSuccessfully ? done.Result : null;
            world.Post(() => answer(index));
        }, TaskScheduler.Default);
    }

    private async Task<int?> Ask(DateOnly day)
    {
        var date = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        using var deadline = new CancellationTokenSource(TIME_OUT);
        try
        {
            var server = await _backend.Resolve().WaitAsync(deadline.Token);
            if (server == null) return null;
            using var reply = await Http.GetAsync(new Uri(server, "/daily/" + date), deadline.Token);
            if (!reply.IsSuccessStatusCode)
            {
                ErrorLog.Warning($"the back end names no daily puzzle for {date}: status {(int)reply.StatusCode}");
                return null;
            }
            using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync(deadline.Token));
            var root = json.RootElement;
            // An answer for another date, or a number outside its own count, is not the day's puzzle.
            if (root.GetProperty("date").GetString() != date) throw new InvalidDataException("the answer is for another date");
            var index = root.GetProperty("index").GetInt32();
            var count = root.GetProperty("count").GetInt32();
            if (index < 0 || index >= count) throw new InvalidDataException($"puzzle {index} of {count}");
            return index;
        }
        catch (Exception ex)
        {
            ErrorLog.Warning($"the daily puzzle of {date} is counted here, the back end gave no answer: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
