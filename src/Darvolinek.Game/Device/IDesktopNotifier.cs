namespace Darvolinek.Game.Device;

/// <summary>The desktop's notification service: what shows a reminder on the screen now.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; the task gives the service's id for it, or 0 when nothing was shown
    /// (no service; the notifier has said so in the log). Never faults.</summary>
    Task<uint> Notify(string title, string body, string data);

    /// <summary>Takes a notification it showed off the screen; nothing when the service is gone.</summary>
    void Close(uint id);
}
