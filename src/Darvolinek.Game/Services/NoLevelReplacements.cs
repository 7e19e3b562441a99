namespace Darvolinek.Game.Services;

/// <summary>The lookup used until the back end's configuration arrives: there is never a replacement.</summary>
public sealed class NoLevelReplacements : ILevelReplacements
{
    public static readonly NoLevelReplacements Instance = new();
    public string? GetLevelRemoteData(string levelKey) => null;
}
