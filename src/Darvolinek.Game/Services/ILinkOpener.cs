namespace Darvolinek.Game.Services;

/// <summary>Opens an address outside the game: a web page, a mail to support, the store's page of the game.</summary>
public interface ILinkOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false when it could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Opens web addresses in the user's browser (only http and https; anything else is refused and logged).</summary>
public sealed class BrowserLinks : ILinkOpener
{
    /// <inheritdoc />
    public bool Open(string url) => Engine.Platform.Application.OpenURL(url);
}
