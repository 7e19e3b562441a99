namespace Darvolinek.Engine.Timeline;

/// <summary>One track of a <see cref="Timeline"/>. The player tells it when time passes, jumps, pauses and stops;
/// a track that poses objects does so from the time alone, so that a jump (a rewind, a skip) lands on the same
/// pose as playing there would.</summary>
public abstract class TimelineTrack
{
    /// <summary>When the track's last entry ends, in seconds from the sequence's start.</summary>
    public abstract double End { get; }

    /// <summary>The sequence the track belongs to, once added.</summary>
    public Timeline? Sequence { get; internal set; }

    /// <summary>Time moved while playing, from <paramref name="from"/> (exclusive; below 0 when playing began at 0)
    /// to <paramref name="to"/> (inclusive).</summary>
    internal virtual void Advance(TimelinePlayer player, double from, double to) => Pose(to);

    /// <summary>Time was set to <paramref name="time"/> without passing what lies between.</summary>
    internal virtual void Jump(TimelinePlayer player, double time) => Pose(time);

    /// <summary>Puts what the track drives where it is at <paramref name="time"/>.</summary>
    internal virtual void Pose(double time) { }

    internal virtual void Pause() { }
    internal virtual void Resume() { }
    internal virtual void Stop() { }
}
