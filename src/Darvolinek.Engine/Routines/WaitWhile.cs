namespace Darvolinek.Engine;

/// <summary>Wait while the condition holds; checked once a frame.</summary>
public sealed record WaitWhile(Func<bool> Condition);
