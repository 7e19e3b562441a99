namespace Darvolinek.Game.Services;

/// <summary>Opens an address outside the game: a web page, a mail to support, the store's page of the game.</summary>
public interface ILinkOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false when it could not be opened.</summary>
    bool Open(string url);
}
