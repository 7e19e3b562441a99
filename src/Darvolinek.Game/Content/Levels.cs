using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Shared;

namespace Darvolinek.Game.Content;

/// <summary>
/// One puzzle level of the content tree: where it stands (character, season, level, all 0-based), its enciphered
/// puzzle text, and the entries the game keeps for it in the preference store.
/// </summary>
public sealed class Levels
{
    public int charecterID { get; set; }
    public int SessonID { get; set; }
    public int levelID { get; set; }
    /// <summary>The built-in puzzle text: Base64 of the TripleDES-enciphered level JSON.</summary>
    public string levelData { get; set; } = "";
    public GameEvent EndEvent { get; set; }
    public Seasons MySeason { get; set; } = null!;

    /// <summary>Where replacement texts from the back end are looked up; none until that service exists.</summary>
    public static ILevelReplacements Replacements { get; set; } = NoLevelReplacements.Instance;

    /// <summary>The date of a daily puzzle, played apart from the main path; null for a level of the tree.</summary>
    public DateOnly? DailyDay { get; private init; }

    /// <summary>A daily puzzle: its text is the day's and never replaced; it borrows the look of
    /// <paramref name="look"/> (the player's current character) and stands nowhere on the main path, so no level
    /// number, key or stored entry of the tree is its. Its season index and level index are -1 for the same reason:
    /// the rules that fire on a season's first level or a character's second never fire on it.</summary>
    public static Levels ForDay(DateOnly day, string text, Seasons look) => new()
    {
        DailyDay = day, levelData = text, MySeason = look, SessonID = -1, levelID = -1,
        charecterID = look.level.FirstOrDefault()?.charecterID ?? 0,
    };

    private string DayName => DailyDay is { } d ? "daily_" + d.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>The global level number the player sees; 0 (no level of the path, no lesson) for a daily puzzle.</summary>
    public int LevelName => DailyDay != null ? 0 : MySeason.MyCharecter.StartLevelIndext + SessonID * MySeason.level.Count + levelID;

    /// <summary>"{character}_{season}_{level}", 1-based: how the back end names the level.</summary>
    public string LevelKey => DailyDay != null ? DayName : $"{charecterID + 1}_{SessonID + 1}_{levelID + 1}";

    /// <summary>"00_00_00": the 0-based numbers, two digits at least; the prefix of the level's stored entries.</summary>
    public string GetID => DailyDay != null ? DayName : $"{charecterID:00}_{SessonID:00}_{levelID:00}";

    /// <summary>Prefix of the key, followed by <see cref="GetID"/>, that holds "win" once the level is won.</summary>
    public const string WIN_KEY = "win_";
    /// <summary>Prefix of the key, followed by <see cref="GetID"/>, present once the level has been started.</summary>
    public const string FIRST_START_KEY = "FS_";
    /// <summary>Prefix of the key, followed by <see cref="GetID"/>, of the answers found so far (JSON list).</summary>
    public const string TRUE_ANSWER_KEY = "trueAnswer";
    /// <summary>Prefix of the key, followed by <see cref="GetID"/>, of the hint reveals (JSON list).</summary>
    public const string HINT_BACKUP_KEY = "HintBackup";

    private string WinKey => WIN_KEY + GetID;
    private string FirstStartKey => FIRST_START_KEY + GetID;
    private string TrueAnswerKey => TRUE_ANSWER_KEY + GetID;
    private string HintBackupKey => HINT_BACKUP_KEY + GetID;

    /// <summary>
    /// Chooses the level's text (built-in or the back end's replacement, settled on the first load and kept; a
    /// won level takes a replacement that came later),
    /// deciphers and parses it. Null when the text cannot be read or holds nothing to play (no letters, no
    /// answers, an empty answer); the reason is logged and kept in <see cref="LastError"/>.
    /// </summary>
    public WordsArrayPurple? GetLevel()
    {
        var text = ChooseText();
        if (text == _failedText) return null; // the wheel and the board both ask; the reason is logged once
        LastError = null;
        try
        {
            return Playable(WordsArrayPurple.Parse(Decrypt(text, BuildSettings.LevelKey)));
        }
        catch (Exception ex)
        {
            // Whatever the text holds, the level shows its error instead of taking the game down.
            LastError = ex.GetType().Name + ": " + ex.Message;
            _failedText = text;
            ErrorLog.Error($"level {LevelKey} could not be read: {LastError}");
            return null;
        }
    }

    private string? _failedText;

    // A record the board cannot be played on is as unreadable as a text that does not decipher: a wheel without
    // letters, or a board without rows or with a row of no cells, would leave the player nothing to finish.
    private static WordsArrayPurple Playable(WordsArrayPurple record)
    {
        if (record.Chars.Count == 0) throw new InvalidDataException("the level has no letters");
        if (record.OrangeList.Count == 0) throw new InvalidDataException("the level has no answers");
        if (record.OrangeList.Any(o => string.IsNullOrWhiteSpace(o.OrangeWord))) throw new InvalidDataException("the level has an empty answer");
        return record;
    }

    /// <summary>Why the last <see cref="GetLevel"/> failed, or null.</summary>
    public string? LastError { get; private set; }

    private string ChooseText()
    {
        // A daily puzzle is the same for every player on its day: no replacement table speaks for it.
        if (DailyDay != null) return levelData;
        var underWay = IsUnderWay();
        // New words held back while the player was on this level wait no longer once the level is done with.
        if (!underWay) Replacements.ReleaseHeldLevel(LevelKey);
        var state = PlayerProfile.GetLevelDataState(LevelKey);
        if (state is { } stored)
        {
            if (stored != 1)
            {
                // A won level is played from a clean board: nothing the player did hangs on its old words, so a
                // replacement that came after its first start is taken on its next one.
                if (!GetWin() || Replacements.GetLevelRemoteData(LevelKey) is not { Length: > 0 } newer) return levelData;
                PlayerPrefs.SetString(TrueAnswerKey, "[]");
                PlayerPrefs.SetString(HintBackupKey, "[]");
                PlayerProfile.SetLevelDataState(LevelKey, 1);
                return newer;
            }
            var replacement = Replacements.GetLevelRemoteData(LevelKey);
            if (!string.IsNullOrEmpty(replacement)) return replacement;
            // The replacement is gone: back to the built-in words, from a clean board.
            PlayerPrefs.SetString(TrueAnswerKey, "[]");
            PlayerProfile.SetLevelDataState(LevelKey, 0);
            return levelData;
        }
        var fresh = Replacements.GetLevelRemoteData(LevelKey);
        if (string.IsNullOrEmpty(fresh) || PlayerPrefs.HasKey(TrueAnswerKey))
        {
            // A level begun on the built-in words keeps them.
            PlayerProfile.SetLevelDataState(LevelKey, 0);
            return levelData;
        }
        PlayerProfile.SetLevelDataState(LevelKey, 1);
        return fresh;
    }

    // The level the player is on and has not won: its words never change under them.
    private bool IsUnderWay() => !GetWin() && GameManager.Instance?.GetCurrentLevelKey() == LevelKey;

    /// <summary>Deciphers a level text: Base64, then TripleDES (ECB, PKCS#7) keyed by the UTF-8 bytes of
    /// <paramref name="key"/>, then UTF-8. Throws on any failure.</summary>
    public static string Decrypt(string input, string key) => LevelCipher.Decipher(input, key);

    /// <summary>The reverse of <see cref="Decrypt"/>; what the level tool and the back end do.</summary>
    public static string Encrypt(string json, string key) => LevelCipher.Encipher(json, key);

    public void SetWin() => PlayerPrefs.SetString(WinKey, "win");
    public bool GetWin() => PlayerPrefs.GetString(WinKey, "null") == "win";

    /// <summary>True on the level's very first start (and records it); false ever after.</summary>
    public bool IsFirsStart()
    {
        if (PlayerPrefs.HasKey(FirstStartKey)) return false;
        PlayerPrefs.SetString(FirstStartKey, "true");
        return true;
    }

    /// <summary>The stored hint reveals as JSON.</summary>
    public string HintBackUp() => PlayerPrefs.GetString(HintBackupKey, "[]");

    /// <summary>The stored hint reveals, read leniently: a damaged entry gives an empty list.</summary>
    public List<HintBackup> GetHintBackUps()
    {
        try
        {
            // A stored null (a damaged entry) is left out rather than handed to the board.
            return (JsonSerializer.Deserialize<List<HintBackup?>>(HintBackUp()) ?? new List<HintBackup?>()).OfType<HintBackup>().ToList();
        }
        catch (JsonException ex)
        {
            ErrorLog.Error($"hint reveals of level {GetID} are damaged and were ignored: {ex.Message}");
            return new List<HintBackup>();
        }
    }

    public void AddHintBackUp(IEnumerable<HintBackup> list) =>
        PlayerPrefs.SetString(HintBackupKey, JsonSerializer.Serialize(list.ToList()));

    /// <summary>The answers found so far, in shaped form; a damaged entry gives an empty list.</summary>
    public List<string> GetTrueAnswer()
    {
        try
        {
            return (JsonSerializer.Deserialize<List<string?>>(PlayerPrefs.GetString(TrueAnswerKey, "[]")) ?? new List<string?>()).OfType<string>().ToList();
        }
        catch (JsonException ex)
        {
            ErrorLog.Error($"found answers of level {GetID} are damaged and were ignored: {ex.Message}");
            return new List<string>();
        }
    }

    public void AddTrueAnswer(IEnumerable<string> list) =>
        PlayerPrefs.SetString(TrueAnswerKey, JsonSerializer.Serialize(list.ToList(), JsonOptions));

    // Persian stays readable in the store rather than \u-escaped.
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public override string ToString() => $"level {LevelName} ({LevelKey})";
}
