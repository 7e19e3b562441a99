namespace Darvolinek.Engine.Platform;

/// <summary>One entry of the error log as kept in memory.</summary>
/// <param name="Time">Local time the entry was logged.</param>
/// <param name="Level">How serious it is.</param>
/// <param name="Message">The one-line message (for exceptions: context, exception type and message).</param>
public sealed record LogEntry(DateTime Time, LogLevel Level, string Message);
