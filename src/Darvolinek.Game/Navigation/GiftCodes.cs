using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The gift codes of the "More" panel: loading them from the shipped list, and redeeming one. A redeemed code is
/// remembered under a preference key equal to its own text (int 1), so the list's codes must never spell one of
/// the game's other keys; the loader drops any that would.
/// </summary>
public static class GiftCodes
{
    /// <summary>The shipped list, under the content folder.</summary>
    public const string FILE = "giftcodes.json";

    /// <summary>No code is longer than this; longer entries are refused before any lookup.</summary>
    public const int MAX_CODE_LENGTH = 32;

    // Keys the game itself writes; a code spelled like one would read as redeemed (or clobber a setting).
    private static readonly string[] ReservedKeys =
    {
        GameManager.MUSIC_KEY, GameManager.EFFECT_KEY, GameManager.CHALANGE_STARS_KEY, GameManager.STORE_UNLOCKED_KEY,
    };

    /// <summary>"لطفاً کد هدیه را وارد کن." — enter your code.</summary>
    public const string ENTER_YOUR_CODE = "لطفاً کد هدیه را وارد کن.";
    /// <summary>The code is too long.</summary>
    public const string TOO_LONG = "این کد بیش از اندازه بلند است؛ کد هدیه حداکثر ۳۲ حرف دارد.";
    /// <summary>No such code.</summary>
    public const string INVALID_CODE = "این کد هدیه معتبر نیست.";
    /// <summary>The code was used before.</summary>
    public const string USED_CODE = "این کد هدیه قبلاً استفاده شده است.";
    /// <summary>"{0} سکه هدیه گرفتی!" with the coins in Persian digits.</summary>
    public const string GRANTED = "{0} سکه هدیه گرفتی!";

    /// <summary>The message the player reads for a result; <paramref name="reward"/> is used by
    /// <see cref="GiftCodeResult.Granted"/>. Unshaped: the message popup shapes it.</summary>
    public static string Message(GiftCodeResult result, int reward = 0) => result switch
    {
        GiftCodeResult.Granted => string.Format(CultureInfo.InvariantCulture, GRANTED, PersianNumber.Of(reward)),
        GiftCodeResult.Empty => ENTER_YOUR_CODE,
        GiftCodeResult.TooLong => TOO_LONG,
        GiftCodeResult.AlreadyUsed => USED_CODE,
        _ => INVALID_CODE,
    };

    /// <summary>Replaces <paramref name="codes"/> with the list in <paramref name="path"/> (the shipped file when
    /// null). A missing or unreadable file leaves the list empty and logs one line; entries without a code, longer
    /// than <see cref="MAX_CODE_LENGTH"/>, with a reward below 1 or past the purse's cap, spelled like a game key
    /// or repeating an earlier code are dropped, and one line names them.</summary>
    /// <returns>The number of codes loaded.</returns>
    public static int Load(List<GiftCode> codes, string? path = null)
    {
        codes.Clear();
        path ??= ContentPaths.Of(FILE);
        List<GiftCode?>? read;
        try
        {
            read = JsonSerializer.Deserialize<List<GiftCode?>>(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            return Refuse(path, $"not a JSON list of codes ({ex.Message})");
        }
        catch (Exception ex)
        {
            // Whatever else reading the file throws, the game starts without codes.
            return Refuse(path, $"{ex.GetType().Name}: {ex.Message}");
        }
        if (read == null) return Refuse(path, "the file holds no list");

        var dropped = new List<string>();
        for (var i = 0; i < read.Count; i++)
        {
            var code = read[i];
            var text = code?.Code?.Trim() ?? "";
            var why =
                code == null ? "not a code" :
                text.Length == 0 ? "no code" :
                text.Length > MAX_CODE_LENGTH ? $"longer than {MAX_CODE_LENGTH} letters" :
                code.Reward < 1 ? "a reward below 1" :
                code.Reward > PlayerEquipmentsData.MAX_COUNT ? $"a reward past {PlayerEquipmentsData.MAX_COUNT}" :
                ReservedKeys.Any(k => Same(k, text)) ? "spelled like one of the game's own keys" :
                codes.Any(c => Same(c.Code, text)) ? "a repeat of an earlier code" : null;
            if (why == null) codes.Add(new GiftCode(text, code!.Reward));
            else dropped.Add($"{i + 1} ({why})");
        }
        if (dropped.Count > 0)
            ErrorLog.Warning($"gift codes '{path}': {(dropped.Count == 1 ? "entry" : "entries")} {string.Join(", ", dropped)} left out");
        return codes.Count;
    }

    private static int Refuse(string path, string why)
    {
        ErrorLog.Error($"gift codes '{path}' could not be read, none are offered: {why}");
        return 0;
    }

    /// <summary>Codes compare without the spaces around them and without regard to the case of Latin letters.</summary>
    public static bool Same(string a, string b) =>
        string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>The gift code an entry names, or null.</summary>
    public static GiftCode? Find(IEnumerable<GiftCode> codes, string entered) =>
        codes.FirstOrDefault(c => Same(c.Code, entered));

    /// <summary>Whether the code has been redeemed. A kept value other than 1 is an old mark that no longer
    /// counts: such a code may be taken again.</summary>
    public static bool IsUsed(GiftCode code) =>
        PlayerPrefs.HasKey(code.Code) && PlayerPrefs.GetInt(code.Code, 1) == 1;

    /// <summary>Checks an entry against <paramref name="codes"/>; on <see cref="GiftCodeResult.Granted"/> the
    /// code is remembered and <paramref name="granted"/> is it (the caller pays). Nothing is stored otherwise.</summary>
    public static GiftCodeResult Check(IEnumerable<GiftCode> codes, string? entered, out GiftCode? granted)
    {
        granted = null;
        var text = (entered ?? "").Trim();
        if (text.Length == 0) return GiftCodeResult.Empty;
        if (text.Length > MAX_CODE_LENGTH) return GiftCodeResult.TooLong;
        var code = Find(codes, text);
        if (code == null) return GiftCodeResult.Unknown;
        if (IsUsed(code)) return GiftCodeResult.AlreadyUsed;
        PlayerPrefs.SetInt(code.Code, 1);
        granted = code;
        return GiftCodeResult.Granted;
    }
}
