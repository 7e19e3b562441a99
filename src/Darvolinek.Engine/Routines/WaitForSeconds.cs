namespace Darvolinek.Engine;

/// <summary>Wait for an amount of scaled time.</summary>
public sealed record WaitForSeconds(float Seconds);
