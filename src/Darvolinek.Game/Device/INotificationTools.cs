namespace Darvolinek.Game.Device;

/// <summary>What posts and withdraws the reminders of <see cref="Notifications"/> on this platform.</summary>
public interface INotificationTools
{
    /// <summary>A folder of the platform's own for the game; empty when it has none.</summary>
    string GetPrivateFolder();

    /// <summary>Withdraws every reminder, waiting or shown.</summary>
    void CancelAllNotifications();

    /// <summary>Withdraws the reminder with that id, waiting or shown.</summary>
    void CancelNotifications(int id);

    /// <summary>Schedules a reminder for <paramref name="fireDate"/> (local time) and returns its id.</summary>
    int Send(DateTime fireDate, string title, string message, string data);
}
