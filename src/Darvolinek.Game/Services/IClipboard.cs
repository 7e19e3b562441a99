namespace Darvolinek.Game.Services;

/// <summary>The system clipboard, for texts the player takes to another app (an invitation).</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; throws when there is no clipboard to put it on.</summary>
    void SetText(string text);
}
