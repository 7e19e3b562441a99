using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Device;

/// <summary>
/// The reminders on the desktop. A desktop has no service that keeps a reminder for a program that is not
/// running, so the schedule is the game's own: it is kept in the preference store, and while the game runs in the
/// background <see cref="Poll"/> hands each reminder that has come due to the desktop's notification service. A
/// reminder that came due while the game was closed is dropped when the game starts again (it would be news of
/// days ago), and so is one found far past its time (the machine slept).
/// </summary>
public sealed class DesktopNotificationHandler : INotificationTools
{
    /// <summary>The preference that keeps the schedule (a JSON list).</summary>
    public const string SCHEDULE_KEY = "DesktopReminders";
    /// <summary>The preference that keeps the next reminder id.</summary>
    public const string NEXT_ID_KEY = "DesktopReminderId";

    /// <summary>How late a reminder may still be shown.</summary>
    public static readonly TimeSpan LATE_LIMIT = TimeSpan.FromMinutes(30);

    /// <summary>One waiting reminder.</summary>
    public sealed record Reminder(int Id, DateTime FireDate, string Title, string Message, string Data);

    private readonly IDesktopNotifier _notifier;
    private readonly List<Reminder> _schedule;
    // Reminders shown in this run and the service's ids for them, filled in as the service answers.
    private readonly ConcurrentDictionary<int, uint> _shown = new();

    /// <summary>The handler over the schedule kept in the store; reminders due before <paramref name="now"/> are
    /// dropped.</summary>
    public DesktopNotificationHandler(IDesktopNotifier notifier, DateTime now)
    {
        _notifier = notifier;
        _schedule = Load();
        var missed = _schedule.RemoveAll(r => r.FireDate <= now);
        if (missed > 0)
        {
            ErrorLog.Info($"{missed} reminder(s) came due while the game was closed; they are not shown late");
            Store();
        }
    }

    /// <summary>The reminders waiting, earliest first.</summary>
    public IReadOnlyList<Reminder> Schedule => _schedule.OrderBy(r => r.FireDate).ToList();

    /// <inheritdoc />
    public string GetPrivateFolder() => "";

    /// <inheritdoc />
    public int Send(DateTime fireDate, string title, string message, string data)
    {
        var id = Math.Max(0, PlayerPrefs.GetInt(NEXT_ID_KEY, 0));
        PlayerPrefs.SetInt(NEXT_ID_KEY, id == int.MaxValue ? 0 : id + 1);
        _schedule.Add(new Reminder(id, fireDate, title, message, data));
        Store();
        return id;
    }

    /// <inheritdoc />
    public void CancelNotifications(int id)
    {
        if (_schedule.RemoveAll(r => r.Id == id) > 0) Store();
        if (_shown.TryRemove(id, out var shownAs)) _notifier.Close(shownAs);
    }

    /// <inheritdoc />
    public void CancelAllNotifications()
    {
        if (_schedule.Count > 0)
        {
            _schedule.Clear();
            Store();
        }
        foreach (var id in _shown.Keys.ToArray())
            if (_shown.TryRemove(id, out var shownAs)) _notifier.Close(shownAs);
    }

    /// <summary>Shows every reminder due at <paramref name="now"/> and takes it off the schedule; returns how
    /// many were handed to the service.</summary>
    public int Poll(DateTime now)
    {
        if (_schedule.Count == 0 || _schedule.All(r => r.FireDate > now)) return 0;
        var due = _schedule.Where(r => r.FireDate <= now).OrderBy(r => r.FireDate).ToList();
        _schedule.RemoveAll(r => r.FireDate <= now);
        Store();
        var shown = 0;
        foreach (var reminder in due)
        {
            if (now - reminder.FireDate > LATE_LIMIT)
            {
                ErrorLog.Info($"reminder {reminder.Data} was due at {reminder.FireDate.ToString("u", CultureInfo.InvariantCulture)}; too late to show now");
                continue;
            }
            var id = reminder.Id;
            _shown[id] = 0;
            _notifier.Notify(reminder.Title, reminder.Message, reminder.Data).ContinueWith(t =>
            {
                // Withdrawn before the service answered: take it off the screen at once.
                if (t.Result == 0) _shown.TryRemove(id, out _);
                else if (_shown.ContainsKey(id)) _shown[id] = t.Result;
                else _notifier.Close(t.Result);
            }, TaskScheduler.Default);
            shown++;
        }
        return shown;
    }

    private static List<Reminder> Load()
    {
        var text = PlayerPrefs.GetString(SCHEDULE_KEY, "");
        if (text.Length == 0) return [];
        try
        {
            return JsonSerializer.Deserialize<List<Reminder>>(text)?.Where(r => r != null).ToList() ?? [];
        }
        catch (JsonException ex)
        {
            ErrorLog.Exception(ex, "Reading the reminders' schedule");
            return [];
        }
    }

    private void Store() => PlayerPrefs.SetString(SCHEDULE_KEY, JsonSerializer.Serialize(_schedule));
}
