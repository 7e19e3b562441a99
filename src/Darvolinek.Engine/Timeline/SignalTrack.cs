namespace Darvolinek.Engine.Timeline;

/// <summary>Named events at points of the time line, fired through the player (<see cref="TimelinePlayer.Bind"/>)
/// as playing passes them, in time order. A jump passes none; a skip to the end fires only those marked to fire
/// on a skip, so that what must happen by the end still happens.</summary>
public sealed class SignalTrack : TimelineTrack
{
    private readonly List<(double Time, string Name, bool OnSkip)> _marks = new();

    public override double End => _marks.Count == 0 ? 0 : _marks.Max(m => m.Time);
    public IEnumerable<(double Time, string Name)> Marks => _marks.Select(m => (m.Time, m.Name));

    /// <summary>Fires <paramref name="name"/> at <paramref name="time"/>; with <paramref name="fireOnSkip"/> also
    /// when a skip to the end passes it.</summary>
    public SignalTrack Signal(double time, string name, bool fireOnSkip = false)
    {
        _marks.Add((time, name, fireOnSkip));
        _marks.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal override void Advance(TimelinePlayer player, double from, double to)
    {
        foreach (var (time, name, _) in _marks.ToArray())
            if (time > from && time <= to)
            {
                player.Reached = time;
                player.Fire(name);
                if (player.State != PlayState.Playing) return; // a signal may pause or stop the sequence
            }
    }

    internal void Skip(TimelinePlayer player, double from)
    {
        foreach (var (time, name, onSkip) in _marks.ToArray())
            if (onSkip && time > from) player.Fire(name);
    }

    internal override void Jump(TimelinePlayer player, double time) { }
}
