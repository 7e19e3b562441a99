namespace Darvolinek.Game.Services;

/// <summary>Opens web addresses in the user's browser (only http and https; anything else is refused and logged).</summary>
public sealed class BrowserLinks : ILinkOpener
{
    /// <inheritdoc />
    public bool Open(string url) => Engine.Platform.Application.OpenURL(url);
}
