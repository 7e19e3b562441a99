using System.Text;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// The purchases granted and not yet validated, by purchase token, kept in the preference store under a keyed
/// hash (the device id's ASCII bytes), rewritten on every change. A queue whose hash does not match reads as
/// empty: a hand-edited one must not take packs back or keep tokens alive.
/// </summary>
public sealed class BillQueue
{
    /// <summary>The preference entry of the queue's JSON (its MAC beside it, under the same name + "hash").</summary>
    public const string KEY = "PYBDP";
    private const string MAC_SUFFIX = "hash";

    private readonly Dictionary<string, PaymentBillItem> _bills = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly byte[] _key;

    private BillQueue(byte[] key) => _key = key;

    /// <summary>The queue as stored, or an empty one.</summary>
    public static BillQueue Load(string deviceId)
    {
        var queue = new BillQueue(Encoding.ASCII.GetBytes(deviceId));
        var json = PlayerPrefs.GetString(KEY, "");
        if (json.Length == 0) return queue;
        if (FileSystem.RecordMac(KEY, json, queue._key) != PlayerPrefs.GetString(KEY + MAC_SUFFIX, ""))
        {
            ErrorLog.Error("The purchase queue's hash does not match; it reads as empty");
            return queue;
        }
        try
        {
            foreach (var (token, bill) in JsonSerializer.Deserialize<Dictionary<string, PaymentBillItem>>(json) ?? new())
                if (token.Length > 0 && bill != null) queue.Put(token, bill);
        }
        catch (JsonException ex)
        {
            ErrorLog.Error($"The purchase queue does not read ({ex.Message}); it reads as empty");
        }
        return queue;
    }

    public int Count => _order.Count;

    /// <summary>The tokens in the order they were queued.</summary>
    public IReadOnlyList<string> Tokens => _order;

    public bool TryGet(string token, out PaymentBillItem bill) => _bills.TryGetValue(token, out bill!);

    /// <summary>The oldest bill, or null.</summary>
    public (string Token, PaymentBillItem Bill)? First => _order.Count == 0 ? null : (_order[0], _bills[_order[0]]);

    /// <summary>Adds or replaces a bill and saves.</summary>
    public void Add(string token, PaymentBillItem bill)
    {
        Put(token, bill);
        Save();
    }

    /// <summary>Removes a bill and saves; false when there was none.</summary>
    public bool Remove(string token, out PaymentBillItem bill)
    {
        if (!_bills.Remove(token, out bill!)) return false;
        _order.Remove(token);
        Save();
        return true;
    }

    private void Put(string token, PaymentBillItem bill)
    {
        if (!_bills.ContainsKey(token)) _order.Add(token);
        _bills[token] = bill;
    }

    private void Save()
    {
        var map = new Dictionary<string, PaymentBillItem>(StringComparer.Ordinal);
        foreach (var token in _order) map[token] = _bills[token];
        var json = JsonSerializer.Serialize(map);
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetString(KEY, json);
            PlayerPrefs.SetString(KEY + MAC_SUFFIX, FileSystem.RecordMac(KEY, json, _key));
        });
    }
}
