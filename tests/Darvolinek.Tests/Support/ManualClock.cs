using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Support;

/// <summary>A clock that shows what the test sets, so a test can move a day forward.</summary>
public sealed class ManualClock(DateTime now) : IGameClock
{
    public DateTime Now { get; set; } = now;

    /// <summary>Moves the clock on.</summary>
    public void Advance(TimeSpan by) => Now += by;
}
