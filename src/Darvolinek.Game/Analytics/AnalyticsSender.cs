using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Analytics;

/// <summary>
/// Delivers the analytics queue from the world's frames: when events wait and no attempt is under way, one batch
/// goes out on a worker thread; its outcome is read on a later frame. A failed attempt waits
/// <see cref="FirstBackOff"/>, then twice as long each time up to <see cref="LongestBackOff"/>, on the engine's
/// unscaled clock, so a pause of the game's time does not hold deliveries and a test steps through the waits.
/// Between events it looks again every <see cref="IdleLook"/>, for events that an earlier run left.
/// </summary>
public sealed class AnalyticsSender : Component
{
    private Func<(UplinkOutcome Outcome, bool More)>? _send;
    private Task<(UplinkOutcome Outcome, bool More)>? _attempt;
    private volatile bool _waiting = true; // an earlier run may have left events
    private double _next;
    private double _backOff;

    /// <summary>The wait after the first failure, in seconds.</summary>
    public double FirstBackOff { get; set; } = 2;
    /// <summary>The longest wait between attempts, in seconds.</summary>
    public double LongestBackOff { get; set; } = 300;
    /// <summary>How often an idle sender looks at the queue anyway, in seconds.</summary>
    public double IdleLook { get; set; } = 60;

    /// <summary>How many attempts failed in a row.</summary>
    public int Failures { get; private set; }

    /// <summary>Attempts made, of any outcome.</summary>
    public int Attempts { get; private set; }

    /// <summary>Whether an attempt is on its worker now.</summary>
    public bool Busy => _attempt is { IsCompleted: false };

    /// <summary>Starts delivering through <paramref name="uplink"/>, told of new events by
    /// <paramref name="manager"/>.</summary>
    public void Connect(AnalyticsUplink uplink, GameAnalyticsManager manager)
    {
        _send = uplink.SendBatch;
        manager.Appended += () => _waiting = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_send == null) return;
        var now = World.Time.UnscaledTime;
        if (_attempt != null)
        {
            if (!_attempt.IsCompleted) return;
            if (_attempt.Exception is { } failure) ErrorLog.Exception(failure.GetBaseException(), "Delivering analytics events");
            var (outcome, more) = _attempt.IsCompletedSuccessfully ? _attempt.Result : (UplinkOutcome.Failed, true);
            _attempt = null;
            Settle(outcome, more, now);
            return;
        }
        if (now < _next) return;
        if (!_waiting && now < _next + IdleLook) return;
        _waiting = false;
        Attempts++;
        var send = _send;
        _attempt = Task.Run(send);
    }

    private void Settle(UplinkOutcome outcome, bool more, double now)
    {
        if (outcome == UplinkOutcome.Failed)
        {
            Failures++;
            _backOff = _backOff <= 0 ? FirstBackOff : Math.Min(_backOff * 2, LongestBackOff);
            _next = now + _backOff;
            _waiting = true; // the batch is still there
            return;
        }
        Failures = 0;
        _backOff = 0;
        _next = now;
        if (more) _waiting = true;
    }
}
