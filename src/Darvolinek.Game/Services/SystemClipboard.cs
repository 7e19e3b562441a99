namespace Darvolinek.Game.Services;

/// <summary>The desktop's clipboard. On Linux it needs a display and the xsel program; without
/// them <see cref="SetText"/> throws, and the caller tells the player.</summary>
public sealed class SystemClipboard : IClipboard
{
    /// <inheritdoc />
    public void SetText(string text) => TextCopy.ClipboardService.SetText(text);
}
