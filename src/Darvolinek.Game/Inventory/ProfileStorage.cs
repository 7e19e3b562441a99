using System.Globalization;
using System.Text;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// Where the player profile is kept: the two records as held in memory, the key that guards them, their saves,
/// the limited-offer file, and the moves from older storage. <see cref="PlayerProfile"/> is the face the game
/// sees; this is the only code that knows where the records live. Every save goes through
/// <see cref="FileSystem"/>: a record, its MAC and whatever must move with it commit in one transaction of the
/// preference store, so a crash in the middle of a save still reads back as the old or the new record.
/// </summary>
/// <remarks>
/// Storage generations, oldest first: loose preference keys ("Coin", "currentLevel", ...); the protected files
/// PGD.bin and LDP.bin under a key made of "HHK" and the device identifier; the "PGNR" and "LDNR" preference
/// records under the key in "FHK". Each start moves the player at most one generation forward, and older data
/// is deleted only once the newer form is safely saved. A stored record that is there but refused (its MAC does
/// not match, it does not read, or a count in it is out of range) is logged in one line and kept beside it
/// before a fresh one takes its place.
/// </remarks>
internal static class ProfileStorage
{
    /// <summary>Preference key of the previous-version key part; present and non-empty while a previous-version
    /// profile is still to be migrated.</summary>
    internal const string HALF_HASH_KEY = "HHK";

    /// <summary>Preference key of the current key text (a random UUID).</summary>
    internal const string FULL_HASH_KEY = "FHK";

    /// <summary>Preference record of the inventory.</summary>
    internal const string EQUIPMENTS_DATA_NAME = "PGNR";

    /// <summary>Preference record of the progress.</summary>
    internal const string LEVELS_DATA_NAME = "LDNR";

    // The oldest versions' loose keys, read once for migration.
    private const string LEGACY_COIN = "Coin";
    private const string LEGACY_FIRST_HELP = "Help1counter";
    private const string LEGACY_SECOND_HELP = "Help2counter";
    private const string LEGACY_CURRENT_LEVEL = "currentLevel";
    private const string LEGACY_LEVEL_PASS = "LevelPass";
    private const string LEGACY_LAST_CHALLENGE = "LastChalangePlayed";

    private static byte[]? _key;
    private static PlayerEquipmentsData _equipmentsData;
    private static PlayerLevelsData _levelsData;
    private static string? _equipmentsPath;
    private static string? _levelsPath;
    private static string? _limitOfferPath;

    // A previous-version profile has been moved in this load; its files go once the move is on disk.
    private static bool _migrated;

    /// <summary>The previous version's inventory file: the data folder + "/PGD.bin".</summary>
    internal static string EQUIPMENTS_DATA_PATH => _equipmentsPath ??= DataFolder.Path + "/PGD.bin";

    /// <summary>The previous version's progress file: the data folder + "/LDP.bin".</summary>
    internal static string LEVELS_DATA_PATH => _levelsPath ??= DataFolder.Path + "/LDP.bin";

    /// <summary>The limited-offer data file: the data folder + "/LIMOFFDP.bin".</summary>
    internal static string LIMIT_OFFER_DATA_PATH => _limitOfferPath ??= DataFolder.Path + "/LIMOFFDP.bin";

    /// <summary>The inventory as held; change it in place, then <see cref="SaveEquipments"/>.</summary>
    internal static ref PlayerEquipmentsData EquipmentsData => ref _equipmentsData;

    /// <summary>The progress as held; change it in place, then <see cref="SaveLevels"/>.</summary>
    internal static ref PlayerLevelsData LevelsData => ref _levelsData;

    /// <summary>
    /// Loads both records from the newest storage that holds them, moving a previous-version profile to the
    /// preference store. Every preference it writes goes into the transaction the caller has open, so the key,
    /// both records and the removal of what they replace commit together; the previous version's files are
    /// deleted by <see cref="FinishLoad"/> once that commit is on disk. A failure is logged inside; the records
    /// keep what was loaded so far.
    /// </summary>
    internal static void Load()
    {
        _migrated = false;
        if (string.IsNullOrEmpty(PlayerPrefs.GetString(HALF_HASH_KEY, "")))
        {
            LoadCurrentVersion();
        }
        else
        {
            LoadPreviousVersion();
            MigrationToNewProfile();
        }
    }

    /// <summary>After the commit of <see cref="Load"/>'s changes: a migrated profile's old files go only once
    /// the new records are on disk; otherwise the next start migrates again.</summary>
    /// <param name="committed">Whether the commit reached the disk.</param>
    internal static void FinishLoad(bool committed)
    {
        if (!_migrated)
        {
            return;
        }
        _migrated = false;
        if (!committed)
        {
            ErrorLog.Error("Moving the previous version's profile to the preference store failed; kept the old files");
            return;
        }
        FileSystem.DeleteFile(EQUIPMENTS_DATA_PATH);
        FileSystem.DeleteFile(LEVELS_DATA_PATH);
        ErrorLog.Info("Moved the previous version's profile to the preference store");
    }

    /// <summary>Forgets the records, the key and the paths; the next <see cref="Load"/> starts over.</summary>
    internal static void Reset()
    {
        _key = null;
        _equipmentsData = default;
        _levelsData = default;
        _equipmentsPath = null;
        _levelsPath = null;
        _limitOfferPath = null;
        _migrated = false;
    }

    /// <summary>Saves the inventory record under the current key; the profile's change event follows once the
    /// save is committed (after the caller's transaction, when one is open).</summary>
    internal static void SaveEquipments()
    {
        if (_key == null)
        {
            // Saving under no key would overwrite the real record with one that never verifies again.
            ErrorLog.Warning("Inventory changed before the profile was loaded; not saved");
            return;
        }
        FileSystem.SaveToRegister(_equipmentsData, EQUIPMENTS_DATA_NAME, _key);
        PlayerPrefs.WhenCommitted(PlayerProfile.RaiseInventoryChanged);
    }

    /// <summary>Saves the progress record under the current key.</summary>
    internal static void SaveLevels()
    {
        if (_key == null)
        {
            ErrorLog.Warning("Progress changed before the profile was loaded; not saved");
            return;
        }
        FileSystem.SaveToRegister(_levelsData, LEVELS_DATA_NAME, _key);
    }

    /// <summary>Saves the limited offer's text to its protected file under the current key; before the profile
    /// is loaded there is no key, and nothing is written.</summary>
    internal static void SaveLimitOffer(string? dataString)
    {
        if (_key == null)
        {
            ErrorLog.Warning("Limited offer data set before the profile was loaded; kept in memory only");
            return;
        }
        FileSystem.SaveDataStringFile(dataString, LIMIT_OFFER_DATA_PATH, _key);
    }

    /// <summary>The limited offer's text from its protected file; null when there is none, it does not verify,
    /// or the profile is not loaded yet.</summary>
    internal static string? LoadLimitOffer() =>
        _key == null ? null : FileSystem.LoadDataStringFile(LIMIT_OFFER_DATA_PATH, _key);

    /// <summary>
    /// Why a verified inventory cannot be the player's: a count outside 0 to the cap, or a negative referral
    /// reward. A record moved under the wrong name in an older store (whose MACs did not cover the name) reads
    /// with every word missing, which decodes below zero, and is caught here. Null when it can be.
    /// </summary>
    internal static string? ProblemOf(PlayerEquipmentsData record) =>
        record.FirstData is < 0 or > PlayerEquipmentsData.MAX_COUNT ? $"a coin count of {record.FirstData}"
        : record.SecondData is < 0 or > PlayerEquipmentsData.MAX_COUNT ? $"a first-hint count of {record.SecondData}"
        : record.ThirdData is < 0 or > PlayerEquipmentsData.MAX_COUNT ? $"a second-hint count of {record.ThirdData}"
        : record.ReferralRewardCach < 0 ? $"a referral reward of {record.ReferralRewardCach}"
        : null;

    /// <summary>
    /// Why a verified progress record cannot be the player's: no current level (every stored progress has one,
    /// counted from 1; the other fields cannot leave their bits). Null when it can be.
    /// </summary>
    internal static string? ProblemOf(PlayerLevelsData record) =>
        record.LevelIndex < 1 ? "no current level" : null;

    /// <summary>The current-version load: records in the preference store under the key in "FHK".</summary>
    private static void LoadCurrentVersion()
    {
        try
        {
            _key = Encoding.ASCII.GetBytes(KeyText(FULL_HASH_KEY));
            var key = _key;
            LoadRecords(
                () => FileSystem.ReadRegister<PlayerEquipmentsData>(EQUIPMENTS_DATA_NAME, key),
                () => FileSystem.ReadRegister<PlayerLevelsData>(LEVELS_DATA_NAME, key),
                record => FileSystem.SaveToRegister(record, EQUIPMENTS_DATA_NAME, key),
                record => FileSystem.SaveToRegister(record, LEVELS_DATA_NAME, key),
                FileSystem.KeepRejectedRecord,
                EQUIPMENTS_DATA_NAME,
                LEVELS_DATA_NAME);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Loading the player profile from the preference store");
        }
    }

    /// <summary>The previous-version load: the files PGD.bin and LDP.bin under "HHK" + the device identifier.</summary>
    private static void LoadPreviousVersion()
    {
        try
        {
            _key = Encoding.ASCII.GetBytes(KeyText(HALF_HASH_KEY) + Application.DeviceUniqueIdentifier);
            var key = _key;
            LoadRecords(
                () => FileSystem.ReadFile<PlayerEquipmentsData>(EQUIPMENTS_DATA_PATH, key),
                () => FileSystem.ReadFile<PlayerLevelsData>(LEVELS_DATA_PATH, key),
                record => FileSystem.SaveFile(record, EQUIPMENTS_DATA_PATH, key),
                record => FileSystem.SaveFile(record, LEVELS_DATA_PATH, key),
                path => FileSystem.KeepRejectedFile(path) ?? "nowhere (it could not be copied)",
                EQUIPMENTS_DATA_PATH,
                LEVELS_DATA_PATH);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Loading the previous version's player profile files");
        }
    }

    /// <summary>Moves a previous-version profile to the preference store under a new key: the key, both
    /// records and the removal of "HHK" go into the caller's transaction; the old files go in
    /// <see cref="FinishLoad"/>, once it is committed.</summary>
    private static void MigrationToNewProfile()
    {
        var text = NewKeyText();
        PlayerPrefs.SetString(FULL_HASH_KEY, text);
        _key = Encoding.ASCII.GetBytes(text);
        var equipmentsSaved = FileSystem.SaveToRegister(_equipmentsData, EQUIPMENTS_DATA_NAME, _key);
        var levelsSaved = FileSystem.SaveToRegister(_levelsData, LEVELS_DATA_NAME, _key);
        if (!equipmentsSaved || !levelsSaved)
        {
            // Nothing is deleted, so the next start migrates again from the files.
            ErrorLog.Error("Moving the previous version's profile to the preference store failed; kept the old files");
            return;
        }
        // With the records: without the marker the files are never read again, and the files themselves go
        // only once this is on disk.
        PlayerPrefs.DeleteKey(HALF_HASH_KEY);
        _migrated = true;
    }

    /// <summary>Loads both records through the given store, falling back to the oldest keys and then to a
    /// fresh record, each saved at once; a record that is there but refused is kept beside first.</summary>
    private static void LoadRecords(
        Func<StoredRecord<PlayerEquipmentsData>> loadEquipments,
        Func<StoredRecord<PlayerLevelsData>> loadLevels,
        Func<PlayerEquipmentsData, bool> saveEquipments,
        Func<PlayerLevelsData, bool> saveLevels,
        Func<string, string> keepRejected,
        string equipmentsName,
        string levelsName)
    {
        _equipmentsData = LoadRecord(loadEquipments(), ProblemOf, saveEquipments, equipmentsName, keepRejected, "0 coins and 0 hints", () =>
        {
            if (!PlayerPrefs.HasKey(LEGACY_COIN))
            {
                return (new PlayerEquipmentsData(0, 0, 0), null);
            }
            var record = new PlayerEquipmentsData(
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_COIN, 450)),
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_FIRST_HELP, 3)),
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_SECOND_HELP, 1)));
            return (record, () =>
            {
                PlayerPrefs.DeleteKey(LEGACY_COIN);
                ErrorLog.Info("Moved the oldest version's coins and hints into the profile");
            });
        });

        _levelsData = LoadRecord(loadLevels(), ProblemOf, saveLevels, levelsName, keepRejected, "the first level", () =>
        {
            if (!PlayerPrefs.HasKey(LEGACY_CURRENT_LEVEL))
            {
                return (new PlayerLevelsData(0, 0, 1, 0, 0), null);
            }
            var (character, season, level) = ParseLegacyLevel(PlayerPrefs.GetString(LEGACY_CURRENT_LEVEL, "00_00_01"));
            var record = new PlayerLevelsData(character, season, level,
                PlayerPrefs.GetInt(LEGACY_LEVEL_PASS, 0), PlayerPrefs.GetInt(LEGACY_LAST_CHALLENGE, 0));
            return (record, () =>
            {
                PlayerPrefs.DeleteKey(LEGACY_CURRENT_LEVEL);
                ErrorLog.Info("Moved the oldest version's progress into the profile");
            });
        }).WithFullArray();
    }

    /// <summary>
    /// One record of the load: the stored one when it verifies and can be the player's (written again at once
    /// when it is in an older form, so that the older form is refused from then on); otherwise what
    /// <paramref name="fallback"/> makes, saved at once, with a stored record that was refused kept beside it
    /// and named in one line of the log.
    /// </summary>
    private static T LoadRecord<T>(
        StoredRecord<T> stored,
        Func<T, string?> problemOf,
        Func<T, bool> save,
        string name,
        Func<string, string> keepRejected,
        string fresh,
        Func<(T Record, Action? AfterSave)> fallback)
        where T : struct
    {
        var problem = stored.Problem;
        if (stored.IsVerified)
        {
            problem = problemOf(stored.Data);
            if (problem == null)
            {
                if (stored.State == RecordState.VerifiedOlderForm)
                {
                    save(stored.Data);
                }
                return stored.Data;
            }
        }
        string? kept = null;
        if (problem != null)
        {
            kept = keepRejected(name);
        }
        var (record, afterSave) = fallback();
        if (save(record))
        {
            afterSave?.Invoke();
        }
        if (kept != null)
        {
            var from = afterSave != null ? "the oldest version's keys" : fresh;
            ErrorLog.Error($"Stored record {name} was refused ({problem}); kept it as {kept} and started from {from}");
        }
        return record;
    }

    /// <summary>
    /// The oldest versions' "currentLevel": 0-based character, 0-based season and 1-based level joined by "_".
    /// A text that does not read so gives the first level, rather than no progress at all on every start.
    /// </summary>
    private static (int Character, int Season, int Level) ParseLegacyLevel(string text)
    {
        var parts = text.Split('_');
        if (parts.Length >= 3 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var character) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var season) &&
            int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            return (character, season, level);
        }
        ErrorLog.Warning($"The oldest version's current level \"{text}\" does not read; starting from the first level");
        return (0, 0, 1);
    }

    /// <summary>The key text stored under <paramref name="name"/>, made and stored first when absent.</summary>
    private static string KeyText(string name)
    {
        if (PlayerPrefs.HasKey(name))
        {
            return PlayerPrefs.GetString(name, "");
        }
        var text = NewKeyText();
        PlayerPrefs.SetString(name, text);
        return text;
    }

    private static string NewKeyText() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
}
