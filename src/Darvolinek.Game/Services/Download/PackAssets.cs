using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Services.Download;

/// <summary>Turns a pack's asset into what the game asked for, by the asset's kind: a clip from Ogg Vorbis, a
/// text from a text asset, the stored bytes of any asset.</summary>
public static class PackAssets
{
    /// <summary>The asset as <typeparamref name="T"/>, or null (logged) when the pack lacks it, it is damaged, or
    /// its kind does not give that type.</summary>
    public static T? Read<T>(AssetPack pack, string assetName) where T : class
    {
        if (string.IsNullOrEmpty(assetName) || !pack.Contains(assetName)) return null;
        try
        {
            var kind = pack.KindOf(assetName);
            object? value = typeof(T) switch
            {
                var t when t == typeof(byte[]) => pack.ReadBytes(assetName),
                var t when t == typeof(string) && kind == AssetKinds.Text => Encoding.UTF8.GetString(pack.ReadBytes(assetName)),
                var t when t == typeof(AudioClip) && kind == AssetKinds.OggAudio => OggFile.Load(pack.ReadBytes(assetName), $"{pack.Name}/{assetName}"),
                _ => null,
            };
            return value as T;
        }
        catch (Exception e) when (e is AssetPackException or ObjectDisposedException or IOException)
        {
            ErrorLog.Error($"asset \"{assetName}\" of pack \"{pack.Name}\" could not be read: {e.Message}");
            return null;
        }
    }
}
