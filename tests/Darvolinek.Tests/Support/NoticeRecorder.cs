using Darvolinek.Game.Device;

namespace Darvolinek.Tests.Support;

/// <summary>A desktop notification service in memory: it keeps what is on screen and what was ever shown.</summary>
public sealed class NoticeRecorder : IDesktopNotifier
{
    private readonly object _gate = new();
    private uint _next = 1;

    /// <summary>Every notification shown, in order: (service id, title, body, data tag).</summary>
    public List<(uint Id, string Title, string Body, string Data)> Shown { get; } = new();
    /// <summary>The ids withdrawn.</summary>
    public List<uint> Closed { get; } = new();

    /// <summary>The data tags of the notifications still on screen.</summary>
    public IReadOnlyList<string> OnScreen
    {
        get
        {
            lock (_gate) return Shown.Where(n => !Closed.Contains(n.Id)).Select(n => n.Data).ToList();
        }
    }

    public Task<uint> Notify(string title, string body, string data)
    {
        lock (_gate)
        {
            var id = _next++;
            Shown.Add((id, title, body, data));
            return Task.FromResult(id);
        }
    }

    public void Close(uint id)
    {
        lock (_gate) Closed.Add(id);
    }
}
