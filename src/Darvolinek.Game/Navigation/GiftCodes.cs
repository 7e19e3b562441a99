using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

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

    /// <summary>"لطفاً کد هدیه را وارد کنید." — enter your code.</summary>
    public const string ENTER_YOUR_CODE = "لطفاً کد هدیه را وارد کنید.";
    /// <summary>The code is too long.</summary>
    public const string TOO_LONG = "این کد بیش از اندازه بلند است؛ کد هدیه حداکثر ۳۲ حرف دارد.";
    /// <summary>No such code.</summary>
    public const string INVALID_CODE = "این کد هدیه معتبر نیست.";
    /// <summary>The code was used before.</summary>
    public const string USED_CODE = "این کد هدیه قبلاً استفاده شده است.";
    /// <summary>"{0} سکه هدیه گرفتید!" with the coins.</summary>
    public const string GRANTED = "{0} سکه هدیه گرفتید!";

    /// <summary>The message the player reads for a result; <paramref name="reward"/> is used by
    /// <see cref="GiftCodeResult.Granted"/>. Unshaped: the message popup shapes it.</summary>
    public static string Message(GiftCodeResult result, int reward = 0) => result switch
    {
        GiftCodeResult.Granted => string.Format(CultureInfo.InvariantCulture, GRANTED, reward),
        GiftCodeResult.Empty => ENTER_YOUR_CODE,
        GiftCodeResult.TooLong => TOO_LONG,
        GiftCodeResult.AlreadyUsed => USED_CODE,
        _ => INVALID_CODE,
    };

    /// <summary>Replaces <paramref name="codes"/> with the list in <paramref name="path"/> (the shipped file when
    /// null). A missing or unreadable file leaves the list empty and logs one line; entries without a code, with
    /// a reward below 1, spelled like a game key or repeating an earlier code are dropped.</summary>
    /// <returns>The number of codes loaded.</returns>
    public static int Load(List<GiftCode> codes, string? path = null)
    {
        codes.Clear();
        path ??= ContentPaths.Of(FILE);
        List<GiftCode>? read;
        try
        {
            read = JsonSerializer.Deserialize<List<GiftCode>>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            ErrorLog.Error($"gift codes could not be read, none are offered: {ex.GetType().Name}: {ex.Message}");
            return 0;
        }
        foreach (var code in read ?? new List<GiftCode>())
        {
            var text = code?.Code?.Trim();
            if (code == null || string.IsNullOrEmpty(text) || text.Length > MAX_CODE_LENGTH || code.Reward < 1) continue;
            if (ReservedKeys.Any(k => Same(k, text)) || codes.Any(c => Same(c.Code, text))) continue;
            codes.Add(new GiftCode(text, code.Reward));
        }
        return codes.Count;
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
