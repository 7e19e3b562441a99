namespace Darvolinek.Engine;

/// <summary>Wait for an amount of time that ignores the time scale.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);
