using System.Globalization;
using System.Text;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// Where the player profile is kept: the two records as held in memory, the key that guards them, their saves,
/// the limited-offer file, and the moves from older storage. <see cref="PlayerProfile"/> is the face the game
/// sees; this is the only code that knows where the records live. Every save goes through
/// <see cref="FileSystem"/>, whose preference-store records are written with a pending entry so that a crash in
/// the middle of a save still reads back as the old or the new record.
/// </summary>
/// <remarks>
/// Storage generations, oldest first: loose preference keys ("Coin", "currentLevel", ...); the protected files
/// PGD.bin and LDP.bin under a key made of "HHK" and the device identifier; the "PGNR" and "LDNR" preference
/// records under the key in "FHK". Each start moves the player at most one generation forward, and older data
/// is deleted only once the newer form is safely saved.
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
    /// preference store. A failure is logged inside; the records keep what was loaded so far.
    /// </summary>
    internal static void Load()
    {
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

    /// <summary>Forgets the records, the key and the paths; the next <see cref="Load"/> starts over.</summary>
    internal static void Reset()
    {
        _key = null;
        _equipmentsData = default;
        _levelsData = default;
        _equipmentsPath = null;
        _levelsPath = null;
        _limitOfferPath = null;
    }

    /// <summary>Saves the inventory record under the current key.</summary>
    internal static void SaveEquipments()
    {
        if (_key == null)
        {
            // Saving under no key would overwrite the real record with one that never verifies again.
            ErrorLog.Warning("Inventory changed before the profile was loaded; not saved");
            return;
        }
        FileSystem.SaveToRegister(_equipmentsData, EQUIPMENTS_DATA_NAME, _key);
        PlayerProfile.RaiseInventoryChanged();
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

    /// <summary>The current-version load: records in the preference store under the key in "FHK".</summary>
    private static void LoadCurrentVersion()
    {
        try
        {
            _key = Encoding.ASCII.GetBytes(KeyText(FULL_HASH_KEY));
            LoadRecords(
                () => FileSystem.LoadFromRegistry<PlayerEquipmentsData>(EQUIPMENTS_DATA_NAME, _key),
                () => FileSystem.LoadFromRegistry<PlayerLevelsData>(LEVELS_DATA_NAME, _key),
                record => FileSystem.SaveToRegister(record, EQUIPMENTS_DATA_NAME, _key),
                record => FileSystem.SaveToRegister(record, LEVELS_DATA_NAME, _key));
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
            LoadRecords(
                () => FileSystem.LoadFile<PlayerEquipmentsData>(EQUIPMENTS_DATA_PATH, _key),
                () => FileSystem.LoadFile<PlayerLevelsData>(LEVELS_DATA_PATH, _key),
                record => FileSystem.SaveFile(record, EQUIPMENTS_DATA_PATH, _key),
                record => FileSystem.SaveFile(record, LEVELS_DATA_PATH, _key));
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Loading the previous version's player profile files");
        }
    }

    /// <summary>Moves a previous-version profile to the preference store under a new key.</summary>
    private static void MigrationToNewProfile()
    {
        var text = NewKeyText();
        PlayerPrefs.SetString(FULL_HASH_KEY, text);
        PlayerPrefs.Save();
        _key = Encoding.ASCII.GetBytes(text);
        var equipmentsSaved = FileSystem.SaveToRegister(_equipmentsData, EQUIPMENTS_DATA_NAME, _key);
        var levelsSaved = FileSystem.SaveToRegister(_levelsData, LEVELS_DATA_NAME, _key);
        if (!equipmentsSaved || !levelsSaved)
        {
            // Nothing is deleted, so the next start migrates again from the files.
            ErrorLog.Error("Moving the previous version's profile to the preference store failed; kept the old files");
            return;
        }
        // The marker goes first: without it the files are never read again, while a marker whose files were
        // already gone would send the next start to a fresh profile.
        PlayerPrefs.DeleteKey(HALF_HASH_KEY);
        FileSystem.DeleteFile(EQUIPMENTS_DATA_PATH);
        FileSystem.DeleteFile(LEVELS_DATA_PATH);
        ErrorLog.Info("Moved the previous version's profile to the preference store");
    }

    /// <summary>Loads both records through the given store, falling back to the oldest keys and then to a
    /// fresh record, each saved at once.</summary>
    private static void LoadRecords(
        Func<(bool Success, PlayerEquipmentsData Data)> loadEquipments,
        Func<(bool Success, PlayerLevelsData Data)> loadLevels,
        Func<PlayerEquipmentsData, bool> saveEquipments,
        Func<PlayerLevelsData, bool> saveLevels)
    {
        var equipments = loadEquipments();
        if (equipments.Success)
        {
            _equipmentsData = equipments.Data;
        }
        else if (PlayerPrefs.HasKey(LEGACY_COIN))
        {
            _equipmentsData = new PlayerEquipmentsData(
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_COIN, 450)),
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_FIRST_HELP, 3)),
                PlayerEquipmentsData.Bounded(PlayerPrefs.GetInt(LEGACY_SECOND_HELP, 1)));
            if (saveEquipments(_equipmentsData))
            {
                PlayerPrefs.DeleteKey(LEGACY_COIN);
                ErrorLog.Info("Moved the oldest version's coins and hints into the profile");
            }
        }
        else
        {
            _equipmentsData = new PlayerEquipmentsData(0, 0, 0);
            saveEquipments(_equipmentsData);
        }

        var levels = loadLevels();
        if (levels.Success)
        {
            _levelsData = levels.Data.WithFullArray();
        }
        else if (PlayerPrefs.HasKey(LEGACY_CURRENT_LEVEL))
        {
            var (character, season, level) = ParseLegacyLevel(PlayerPrefs.GetString(LEGACY_CURRENT_LEVEL, "00_00_01"));
            _levelsData = new PlayerLevelsData(character, season, level,
                PlayerPrefs.GetInt(LEGACY_LEVEL_PASS, 0), PlayerPrefs.GetInt(LEGACY_LAST_CHALLENGE, 0));
            if (saveLevels(_levelsData))
            {
                PlayerPrefs.DeleteKey(LEGACY_CURRENT_LEVEL);
                ErrorLog.Info("Moved the oldest version's progress into the profile");
            }
        }
        else
        {
            _levelsData = new PlayerLevelsData(0, 0, 1, 0, 0);
            saveLevels(_levelsData);
        }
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
        PlayerPrefs.Save();
        return text;
    }

    private static string NewKeyText() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
}
