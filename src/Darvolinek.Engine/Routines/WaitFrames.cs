namespace Darvolinek.Engine;

/// <summary>Wait for a number of frames (1 = the next frame, like yielding null).</summary>
public sealed record WaitFrames(int Frames);
