using Darvolinek.Engine.Platform;
using Darvolinek.Shared;

namespace Darvolinek.Game.Services.Download;

/// <summary>What the two pack services are made from: the catalogue the game ships and the content server's
/// address.</summary>
public static class DownloadSetup
{
    /// <summary>The catalogue of content/packs; empty (logged) when it cannot be read, so that no pack, shipped or
    /// downloaded, is taken without a hash to check it against.</summary>
    public static PackCatalogue ShippedCatalogue()
    {
        var path = ContentPaths.Of(PackCatalogue.FOLDER + "/" + PackCatalogue.FILE_NAME);
        try
        {
            return PackCatalogue.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            ErrorLog.Error($"the pack catalogue {path} cannot be read: {e.Message}");
            return PackCatalogue.Empty;
        }
    }

    /// <summary>The folder of the shipped packs.</summary>
    public static string ShippedFolder => ContentPaths.Of(PackCatalogue.FOLDER);

    /// <summary>The content server: the build's, or else the back end the game talks to (the one the desktop game
    /// runs itself unless told otherwise).</summary>
    public static ServerAddress ContentServer(GameServices services) =>
        ServerAddress.FromSetting(BuildSettings.ContentAddress,
            (services.OnlineService as OnlineService)?.Settings.Backend ?? ServerAddress.None);
}
