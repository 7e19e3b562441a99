namespace Darvolinek.Engine;

/// <summary>Wait until the condition holds; checked once a frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);
