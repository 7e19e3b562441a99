namespace Darvolinek.Engine.Timeline;

/// <summary>Where a <see cref="TimelinePlayer"/> stands.</summary>
public enum PlayState
{
    /// <summary>Not started, ended, or stopped.</summary>
    Stopped,
    Playing,
    Paused,
}
