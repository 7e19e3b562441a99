namespace Darvolinek.Game.Services;

/// <summary>Where replacement level data sent by the back end is looked up, by level key ("1_1_1"). The text is
/// enciphered like the built-in level data.</summary>
public interface ILevelReplacements
{
    /// <summary>The replacement text, or null when there is none.</summary>
    string? GetLevelRemoteData(string levelKey);

    /// <summary>A replacement held back while its level was under way joins the table now: the level asks as it
    /// starts once it is no longer under way. A lookup that holds nothing back has nothing to do.</summary>
    void ReleaseHeldLevel(string levelKey) { }
}
