namespace Darvolinek.Game.Services;

/// <summary>Where replacement level data sent by the back end is looked up, by level key ("1_1_1"). The text is
/// enciphered like the built-in level data.</summary>
public interface ILevelReplacements
{
    /// <summary>The replacement text, or null when there is none.</summary>
    string? GetLevelRemoteData(string levelKey);
}

/// <summary>The lookup used until the back end's configuration arrives: there is never a replacement.</summary>
public sealed class NoLevelReplacements : ILevelReplacements
{
    public static readonly NoLevelReplacements Instance = new();
    public string? GetLevelRemoteData(string levelKey) => null;
}
