namespace Darvolinek.Game.Services;

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IGameClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}
