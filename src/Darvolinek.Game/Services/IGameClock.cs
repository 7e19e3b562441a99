namespace Darvolinek.Game.Services;

/// <summary>The date and time of day, for whatever counts days (daily reward, offers, reminders, the rating
/// request). Waiting never reads it: waits run on the engine's clock.</summary>
public interface IGameClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}
