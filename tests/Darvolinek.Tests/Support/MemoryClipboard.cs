using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Support;

/// <summary>A clipboard in memory: it keeps the last text, or refuses as a desktop without one does.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text last put on it, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Set: every copy fails as on a Linux desktop with no clipboard program.</summary>
    public bool Fails { get; set; }

    public void SetText(string text)
    {
        if (Fails) throw new InvalidOperationException("xsel: not found");
        Text = text;
    }
}
