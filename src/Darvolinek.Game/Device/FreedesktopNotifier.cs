using Darvolinek.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Darvolinek.Game.Device;

/// <summary>
/// Shows notifications through the freedesktop notification service on the D-Bus session bus. The bus is reached
/// on the first notification, not at start: most runs never leave a reminder due while the game is open. Calls
/// run one after another on the task pool, so the game's thread never waits on the bus. Without a bus, or with
/// a bus where no notification service answers, one line says so in the log and every later call does nothing.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    /// <summary>The service's well-known name, which is also its interface.</summary>
    public const string SERVICE = "org.freedesktop.Notifications";
    /// <summary>The service's object.</summary>
    public const string PATH = "/org/freedesktop/Notifications";
    /// <summary>The name the notifications come from.</summary>
    public const string APP_NAME = "Darvolinek";
    /// <summary>The hint that carries a reminder's data tag.</summary>
    public const string DATA_HINT = "x-darvolinek-data";
    /// <summary>The start of the one line logged when there is no service to show anything.</summary>
    public const string UNAVAILABLE_LOG = "Reminders cannot be shown on this desktop: ";

    /// <summary>How long a call may take before the service counts as gone.</summary>
    public static readonly TimeSpan CALL_TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly string? _address;
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;
    private DBusConnection? _connection;
    private volatile bool _unavailable;
    private bool _answeredOnce;

    /// <summary>A notifier on the bus at <paramref name="address"/>; the session bus when null.</summary>
    public FreedesktopNotifier(string? address = null) => _address = address ?? DBusAddress.Session;

    /// <summary>Whether it has given up (no bus or no service).</summary>
    public bool IsUnavailable => _unavailable;

    /// <inheritdoc />
    public Task<uint> Notify(string title, string body, string data) => Run(async connection =>
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(APP_NAME);
            writer.WriteUInt32(0); // a new notification, replacing none
            writer.WriteString(""); // no icon
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>()); // no actions
            writer.WriteDictionary(new Dictionary<string, VariantValue> { [DATA_HINT] = data });
            writer.WriteInt32(-1); // the server's own time on screen
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, (m, _) => m.GetBodyReader().ReadUInt32(), null).WaitAsync(CALL_TIMEOUT);
    }, "Showing a reminder");

    /// <inheritdoc />
    public void Close(uint id)
    {
        if (id == 0) return;
        _ = Run(async connection =>
        {
            MessageBuffer message;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(id);
                message = writer.CreateMessage();
            }
            await connection.CallMethodAsync(message).WaitAsync(CALL_TIMEOUT);
            return id;
        }, "Withdrawing a reminder");
    }

    // Chains the call after the previous one, so the bus sees them in the order the game made them.
    private Task<uint> Run(Func<DBusConnection, Task<uint>> call, string what)
    {
        if (_unavailable) return Task.FromResult(0u);
        lock (_gate)
        {
            var next = _last.ContinueWith(_ => Call(call, what), TaskScheduler.Default).Unwrap();
            _last = next;
            return next;
        }
    }

    private async Task<uint> Call(Func<DBusConnection, Task<uint>> call, string what)
    {
        if (_unavailable) return 0;
        if (_address == null)
        {
            GiveUp("there is no D-Bus session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            return 0;
        }
        try
        {
            if (_connection == null)
            {
                var connection = new DBusConnection(_address);
                try
                {
                    await connection.ConnectAsync().AsTask().WaitAsync(CALL_TIMEOUT);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }
                _connection = connection;
            }
            var result = await call(_connection);
            _answeredOnce = true;
            return result;
        }
        catch (Exception ex)
        {
            // Before the service has ever answered, any failure means there is none to talk to; after, a call
            // that fails is logged and the next one tries again.
            if (!_answeredOnce) GiveUp(Describe(ex));
            else
            {
                ErrorLog.Warning($"{what} on the desktop failed: {Describe(ex)}");
                _connection?.Dispose();
                _connection = null;
            }
            return 0;
        }
    }

    private static string Describe(Exception ex) => ex switch
    {
        DBusErrorReplyException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" } =>
            "no notification service on the session bus",
        DBusErrorReplyException reply => $"the notification service answered {reply.ErrorName}: {reply.ErrorMessage}",
        TimeoutException => "the session bus or its notification service did not answer in time",
        _ => $"the session bus could not be reached ({ex.GetType().Name}: {ex.Message})",
    };

    private void GiveUp(string why)
    {
        if (_unavailable) return;
        _unavailable = true;
        ErrorLog.Warning(UNAVAILABLE_LOG + why);
        _connection?.Dispose();
        _connection = null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _last.ContinueWith(_ =>
            {
                _connection?.Dispose();
                _connection = null;
            }, TaskScheduler.Default);
        }
    }
}
