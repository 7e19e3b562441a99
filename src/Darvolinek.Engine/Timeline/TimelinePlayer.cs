using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.Timeline;

/// <summary>
/// Plays a <see cref="Timeline"/> on the world's clock, advancing in its Update (so a hidden player holds where it
/// is). <see cref="Stopped"/> comes once for every play that ends: at the sequence's end, by <see cref="Stop"/>, or
/// by <see cref="SkipToEnd"/>; a pause is not an end. Signals of the sequence reach the actions bound to their
/// names and <see cref="SignalFired"/>; a handler may pause, stop or skip the player, and nothing later in that
/// frame's stretch fires then.
/// </summary>
public sealed class TimelinePlayer : Component
{
    private readonly Dictionary<string, Action> _bindings = new();
    private Timeline? _timeline;
    private bool _advancing;

    // While the tracks advance: the point the signals have been fired up to, so that a skip from a signal's
    // handler still fires the skip signals that lie between it and the frame's time.
    internal double Reached { get; set; }

    /// <summary>The sequence played; setting another stops the current one silently and poses the new one at 0.</summary>
    public Timeline? Timeline
    {
        get => _timeline;
        set
        {
            if (_timeline == value) return;
            if (_timeline != null && State != PlayState.Stopped)
                foreach (var t in _timeline.Tracks) t.Stop();
            State = PlayState.Stopped;
            _timeline = value;
            Time = 0;
        }
    }

    /// <summary>Runs on unscaled time, for a sequence over a paused game.</summary>
    public bool UseUnscaledTime { get; set; }
    public PlayState State { get; private set; }
    public bool IsPlaying => State == PlayState.Playing;
    /// <summary>Seconds into the sequence.</summary>
    public double Time { get; private set; }
    public double Duration => _timeline?.Duration ?? 0;

    /// <summary>The play ended: reached the end, stopped, or skipped to the end.</summary>
    public event Action<TimelinePlayer>? Stopped;
    /// <summary>A signal of the sequence fired, by name.</summary>
    public event Action<string>? SignalFired;

    /// <summary>Runs <paramref name="action"/> whenever the signal <paramref name="name"/> fires (replacing an
    /// earlier binding of that name).</summary>
    public void Bind(string name, Action action) => _bindings[name] = action;

    /// <summary>Plays from where the sequence stands (from its start when it stood at its end); a paused one
    /// resumes. What lies exactly at the starting time (a signal, a sound at 0) happens at once.</summary>
    public void Play()
    {
        if (_timeline == null) return;
        if (State == PlayState.Paused)
        {
            Resume();
            return;
        }
        if (State == PlayState.Playing) return;
        if (Time >= Duration) Time = 0;
        foreach (var t in _timeline.Tracks) t.Jump(this, Time);
        State = PlayState.Playing;
        AdvanceTracks(Time == 0 ? -1 : Time - 1e-9, Time);
        if (State == PlayState.Playing && Time >= Duration) End(stopTracks: true);
    }

    /// <summary>Holds where it is, sound included.</summary>
    public void Pause()
    {
        if (State != PlayState.Playing || _timeline == null) return;
        State = PlayState.Paused;
        foreach (var t in _timeline.Tracks) t.Pause();
    }

    /// <summary>Goes on after a pause.</summary>
    public void Resume()
    {
        if (State != PlayState.Paused || _timeline == null) return;
        State = PlayState.Playing;
        foreach (var t in _timeline.Tracks) t.Resume();
    }

    /// <summary>Ends the play where it is; <see cref="Stopped"/> follows. Nothing when not playing or paused.</summary>
    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        End(stopTracks: true);
    }

    /// <summary>Back to the start, posed there; a playing sequence plays on from it.</summary>
    public void Rewind()
    {
        Seek(0);
        if (State == PlayState.Playing) AdvanceTracks(-1, 0);
    }

    /// <summary>Sets the time and poses every track there without firing what lies between (sounds stop).</summary>
    public void Seek(double time)
    {
        if (_timeline == null) return;
        Time = Math.Clamp(time, 0, Duration);
        foreach (var t in _timeline.Tracks) t.Jump(this, Time);
    }

    /// <summary>Jumps to the end, posed there, firing the signals marked to fire on a skip, then ends the play
    /// (<see cref="Stopped"/> follows). Nothing when not playing or paused.</summary>
    public void SkipToEnd()
    {
        if (State == PlayState.Stopped || _timeline == null) return;
        var from = _advancing ? Math.Min(Reached, Time) : Time;
        Time = Duration;
        foreach (var t in _timeline.Tracks)
            if (t is SignalTrack signals) signals.Skip(this, from);
            else t.Jump(this, Time);
        if (State != PlayState.Stopped) End(stopTracks: true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (State != PlayState.Playing || _timeline == null) return;
        var from = Time;
        Time = Math.Min(Duration, Time + (UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime));
        AdvanceTracks(from, Time);
        if (State == PlayState.Playing && Time >= Duration) End(stopTracks: true);
    }

    private void AdvanceTracks(double from, double to)
    {
        _advancing = true;
        try
        {
            foreach (var t in _timeline!.Tracks)
            {
                Reached = from;
                t.Advance(this, from, to);
                if (State != PlayState.Playing) return;
            }
        }
        finally
        {
            _advancing = false;
        }
    }

    private void End(bool stopTracks)
    {
        State = PlayState.Stopped;
        if (stopTracks && _timeline != null)
            foreach (var t in _timeline.Tracks) t.Stop();
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"stop handler of sequence '{_timeline?.Name}' on '{GameObject.Name}'"); }
    }

    internal void Fire(string name)
    {
        try
        {
            SignalFired?.Invoke(name);
            if (_bindings.TryGetValue(name, out var action)) action();
        }
        catch (Exception ex) { ErrorLog.Exception(ex, $"signal '{name}' of sequence '{_timeline?.Name}' on '{GameObject.Name}'"); }
    }
}
