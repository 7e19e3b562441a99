using System.Text.Json;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Vendor;

/// <summary>A gateway payment the game opened and has not settled: what it is for and what it costs.</summary>
public sealed record GatewayPayment(string Sku, long Price, long OpenedAt);

/// <summary>
/// The gateway payments opened and not yet settled, by authority, in the preference store. A payment is written
/// here before its page opens and leaves only when it is settled: granted (in the same transaction as the grant)
/// or ended unpaid. Whatever is still here at start was paid, or may have been, while the game was away, and is
/// looked at again.
/// </summary>
public static class GatewayPayments
{
    /// <summary>The preference entry of the JSON map.</summary>
    public const string KEY = "ZPPAY";

    public static IReadOnlyDictionary<string, GatewayPayment> All()
    {
        var json = PlayerPrefs.GetString(KEY, "");
        if (json.Length == 0) return new Dictionary<string, GatewayPayment>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, GatewayPayment>>(json) ?? new();
        }
        catch (JsonException ex)
        {
            ErrorLog.Error($"The open gateway payments do not read ({ex.Message})");
            return new Dictionary<string, GatewayPayment>();
        }
    }

    public static bool IsOpen(string authority) => All().ContainsKey(authority);

    public static void Open(string authority, GatewayPayment payment) => Write(map => map[authority] = payment);

    /// <summary>Settles a payment; false when it was not open (settled before).</summary>
    public static bool Settle(string authority)
    {
        var removed = false;
        Write(map => removed = map.Remove(authority));
        return removed;
    }

    private static void Write(Action<Dictionary<string, GatewayPayment>> change)
    {
        var map = new Dictionary<string, GatewayPayment>(All(), StringComparer.Ordinal);
        change(map);
        PlayerPrefs.SetString(KEY, JsonSerializer.Serialize(map));
    }
}
