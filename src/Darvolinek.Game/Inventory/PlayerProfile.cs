using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The one owner of the player's persistent progress and inventory: coins, the two kinds of hint, the current
/// character, season and level, the last level passed, per-character challenge state, the referral reward
/// cache, and a few small preference entries. Loaded once by the game manager (<see cref="Initialization"/>),
/// then read and changed through these static operations; every change is on disk before its call returns.
/// Where and how the two records are kept, and how older storage moves forward, is <see cref="ProfileStorage"/>.
/// </summary>
public static class PlayerProfile
{
    /// <summary>Preference key of the install date-time (text).</summary>
    public const string INSTALL_DATE_KEY = "INSDK";

    /// <summary>Preference key of the previous-version key part; present and non-empty while a previous-version
    /// profile is still to be migrated.</summary>
    public const string HALF_HASH_KEY = ProfileStorage.HALF_HASH_KEY;

    /// <summary>Preference key of the current key text (a random UUID).</summary>
    public const string FULL_HASH_KEY = ProfileStorage.FULL_HASH_KEY;

    /// <summary>Preference key of the player's own referral code.</summary>
    public const string REFERRAL_CODE_KEY = "REFCK";

    /// <summary>Prefix of the per-level data source keys ("RDLS" + level key).</summary>
    public const string LEVEL_DATA_STATE = "RDLS";

    /// <summary>Preference record of the inventory.</summary>
    public const string EQUIPMENTS_DATA_NAME = ProfileStorage.EQUIPMENTS_DATA_NAME;

    /// <summary>Preference record of the progress.</summary>
    public const string LEVELS_DATA_NAME = ProfileStorage.LEVELS_DATA_NAME;

    /// <summary>Preference key of the A/B-test state (int, default 1).</summary>
    public const string ABTEST_STATE_NAME = "ABTSKN";

    /// <summary>Preference key of the A/B-test tag (text, default empty).</summary>
    public const string ABTEST_TAG_NAME = "ABTTGN";

    /// <summary>Largest coin or hint count.</summary>
    public const int MAX_COUNT = PlayerEquipmentsData.MAX_COUNT;

    private const string STORY_STEP_KEY = "StoryStep";
    private const string LIMITED_OFFER_KEY = "LimitedOfer";
    private const string SHOP_VIDEO_KEY = "ShopVideo0";

    private static string? _limitOfferData;

    // The two records as the storage holds them, changed in place and then saved through it.
    private static ref PlayerEquipmentsData Equipments => ref ProfileStorage.EquipmentsData;
    private static ref PlayerLevelsData Progress => ref ProfileStorage.LevelsData;

    /// <summary>
    /// The clock for everything that needs the date (install date, offer and shop-video dates): the services'
    /// clock once the game root has set it; <see cref="Reset"/> puts the machine's clock back.
    /// </summary>
    public static Services.IGameClock Clock { get; set; } = new Services.SystemClock();

    private static DateTime Now() => Clock.Now;

    /// <summary>The previous version's inventory file: the data folder + "/PGD.bin".</summary>
    public static string EQUIPMENTS_DATA_PATH => ProfileStorage.EQUIPMENTS_DATA_PATH;

    /// <summary>The previous version's progress file: the data folder + "/LDP.bin".</summary>
    public static string LEVELS_DATA_PATH => ProfileStorage.LEVELS_DATA_PATH;

    /// <summary>The limited-offer data file: the data folder + "/LIMOFFDP.bin".</summary>
    public static string LIMIT_OFFER_DATA_PATH => ProfileStorage.LIMIT_OFFER_DATA_PATH;

    /// <summary>True once a profile is loaded (the current level is not 0).</summary>
    public static bool IsInitialized => Progress.LevelIndex != 0;

    /// <summary>Coins.</summary>
    public static int CoinCount => Equipments.FirstData;

    /// <summary>First hints (yellow lanterns).</summary>
    public static int FirstHintCount => Equipments.SecondData;

    /// <summary>Second hints (blue lanterns).</summary>
    public static int SecondHintCount => Equipments.ThirdData;

    /// <summary>Current character, 0-based.</summary>
    public static int CharacterIndex => Progress.CharacterIndex;

    /// <summary>Current season within the character, 0-based.</summary>
    public static int SeasonIndex => Progress.SeasonIndex;

    /// <summary>Current level within the season, 1-based.</summary>
    public static int LevelIndex => Progress.LevelIndex;

    /// <summary>Global number of the last level passed.</summary>
    public static int LevelPassIndex => Progress.LevelPass;

    /// <summary>Id of the last challenge played.</summary>
    public static int LastPlayChallenge => Progress.LastPlayChallenge;

    /// <summary>Accepted referral invitations not yet paid out.</summary>
    public static short ReferralReward => Equipments.ReferralRewardCach;

    /// <summary>The player's own referral code ("REFCK"), empty if none.</summary>
    public static string ReferralCode => PlayerPrefs.GetString(REFERRAL_CODE_KEY, "");

    /// <summary>When the game was first started here; null when unknown or unreadable.</summary>
    public static DateTime? InstallDate => ParseDate(PlayerPrefs.GetString(INSTALL_DATE_KEY, ""));

    /// <summary>A/B-test state: 1 while the player may still be put into a test, 0 once not.</summary>
    public static int ABTestState => PlayerPrefs.GetInt(ABTEST_STATE_NAME, 1);

    /// <summary>Whether the back end has assigned an A/B-test tag.</summary>
    public static bool HasABTag => !string.IsNullOrEmpty(ABTag);

    /// <summary>The A/B-test tag the back end assigned, empty if none.</summary>
    public static string ABTag => PlayerPrefs.GetString(ABTEST_TAG_NAME, "");

    /// <summary>Number of story steps shown.</summary>
    public static int StoryStep => PlayerPrefs.GetInt(STORY_STEP_KEY, 0);

    /// <summary>End of the running limited offer; null when none is stored or it is unreadable.</summary>
    public static DateTime? LOTEndDate => ParseDate(PlayerPrefs.GetString(LIMITED_OFFER_KEY, ""));

    /// <summary>From when the shop's rewarded video is offered again; null when none is stored or unreadable.</summary>
    public static DateTime? ShopVideoActiveDate
    {
        get
        {
            var text = PlayerPrefs.GetString(SHOP_VIDEO_KEY, "");
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ||
                ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                return null;
            }
            return new DateTime(ticks, DateTimeKind.Local);
        }
    }

    /// <summary>
    /// Loads the profile, or makes a new one, moving older storage forward a generation. Never throws: a
    /// failure is logged and the profile keeps what was loaded so far.
    /// </summary>
    public static void Initialization()
    {
        try
        {
            // One commit for the whole start: the install date, the key, both records and whatever older
            // storage they replace reach the disk together or not at all.
            bool committed;
            using (var transaction = PlayerPrefs.BeginTransaction())
            {
                if (!PlayerPrefs.HasKey(INSTALL_DATE_KEY))
                {
                    PlayerPrefs.SetString(INSTALL_DATE_KEY, FormatDate(Now()));
                }
                ProfileStorage.Load();
                committed = transaction.Commit();
            }
            ProfileStorage.FinishLoad(committed);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Loading the player profile");
        }
    }

    /// <summary>Forgets everything loaded and puts the wall clock back; the next <see cref="Initialization"/>
    /// starts over from storage. For tests and the game's bootstrap.</summary>
    public static void Reset()
    {
        InventoryChanged = null;
        ProfileStorage.Reset();
        _limitOfferData = null;
        Clock = new Services.SystemClock();
    }

    /// <summary>Adds coins, capped at 999,999,999; saves the inventory.</summary>
    /// <returns>The new coin count.</returns>
    public static int AddCoin(int amount)
    {
        Equipments.FirstData = Bounded((long)Equipments.FirstData + amount);
        ProfileStorage.SaveEquipments();
        return Equipments.FirstData;
    }

    /// <summary>Adds first hints, capped at 999,999,999; saves the inventory.</summary>
    /// <returns>The new first-hint count.</returns>
    public static int AddFirstHelp(int amount)
    {
        Equipments.SecondData = Bounded((long)Equipments.SecondData + amount);
        ProfileStorage.SaveEquipments();
        return Equipments.SecondData;
    }

    /// <summary>Adds second hints, capped at 999,999,999; saves the inventory.</summary>
    /// <returns>The new second-hint count.</returns>
    public static int AddSecondHelp(int amount)
    {
        Equipments.ThirdData = Bounded((long)Equipments.ThirdData + amount);
        ProfileStorage.SaveEquipments();
        return Equipments.ThirdData;
    }

    /// <summary>Removes coins, never below 0; saves the inventory.</summary>
    /// <returns>The new coin count.</returns>
    public static int RemoveCoin(int amount)
    {
        Equipments.FirstData = Bounded((long)Equipments.FirstData - amount);
        ProfileStorage.SaveEquipments();
        return Equipments.FirstData;
    }

    /// <summary>Removes first hints, never below 0; saves the inventory.</summary>
    /// <returns>The new first-hint count.</returns>
    public static int RemoveFirstHelp(int amount)
    {
        Equipments.SecondData = Bounded((long)Equipments.SecondData - amount);
        ProfileStorage.SaveEquipments();
        return Equipments.SecondData;
    }

    /// <summary>Removes second hints, never below 0; saves the inventory.</summary>
    /// <returns>The new second-hint count.</returns>
    public static int RemoveSecondHelp(int amount)
    {
        Equipments.ThirdData = Bounded((long)Equipments.ThirdData - amount);
        ProfileStorage.SaveEquipments();
        return Equipments.ThirdData;
    }

    /// <summary>Sets the three counts and the referral reward to 0 in memory only; nothing is saved.</summary>
    public static void ClearProfile() => Equipments.Clear();

    /// <summary>Stores the current position (character, then season, then level) and saves the progress.</summary>
    public static void SetLevel(int character, int season, int level)
    {
        Progress.CharacterIndex = character;
        Progress.SeasonIndex = season;
        Progress.LevelIndex = level;
        ProfileStorage.SaveLevels();
    }

    /// <summary>Stores the global number of the last level passed and saves the progress.</summary>
    public static void SetLevelPassIndex(int levelId)
    {
        Progress.LevelPass = levelId;
        ProfileStorage.SaveLevels();
    }

    /// <summary>Stores the id of the last challenge played and saves the progress.</summary>
    public static void SetLastPlayChallenge(int characterId)
    {
        Progress.LastPlayChallenge = characterId;
        ProfileStorage.SaveLevels();
    }

    /// <summary>Whether the challenge of <paramref name="characterId"/> is unlocked.</summary>
    public static bool GetChalllengrUnlockState(int characterId)
    {
        WarnIfOutOfRange(characterId);
        return Progress.ChallengrUnlockState(characterId);
    }

    /// <summary>Unlocks the challenge of <paramref name="characterId"/> and saves the progress.</summary>
    public static void SetChallengeUnlock(int characterId)
    {
        if (WarnIfOutOfRange(characterId))
        {
            return;
        }
        Progress.UnlockChallenge(characterId);
        ProfileStorage.SaveLevels();
    }

    /// <summary>The challenge stage of <paramref name="characterId"/>.</summary>
    public static int GetChallengeStage(int characterId)
    {
        WarnIfOutOfRange(characterId);
        return Progress.ChallengeStage(characterId);
    }

    /// <summary>Stores the challenge stage of <paramref name="characterId"/> (cut to 12 bits) and saves the progress.</summary>
    public static void SetChallengeStage(int characterId, int value)
    {
        if (WarnIfOutOfRange(characterId))
        {
            return;
        }
        Progress.ChallengeStage(characterId, value);
        ProfileStorage.SaveLevels();
    }

    /// <summary>Adds <paramref name="inviteCount"/> to the referral reward (16 bits) and saves the inventory.</summary>
    public static void CachReferralReward(int inviteCount)
    {
        Equipments.ReferralRewardCach = unchecked((short)(Equipments.ReferralRewardCach + inviteCount));
        ProfileStorage.SaveEquipments();
    }

    /// <summary>Sets the referral reward to 0 and saves the inventory.</summary>
    public static void ConsumeReferralReward()
    {
        Equipments.ReferralRewardCach = 0;
        ProfileStorage.SaveEquipments();
    }

    /// <summary>Stores the player's own referral code.</summary>
    public static void SetReferralCode(string? referralCode) => PlayerPrefs.SetString(REFERRAL_CODE_KEY, referralCode ?? "");

    /// <summary>Stores the A/B-test state (1 = may still be put into a test, 0 = not).</summary>
    public static void SetABTestState(int state) => PlayerPrefs.SetInt(ABTEST_STATE_NAME, state);

    /// <summary>Stores the A/B-test tag; null is stored as empty, which clears it.</summary>
    public static void SetABTag(string? abTestTag) => PlayerPrefs.SetString(ABTEST_TAG_NAME, abTestTag ?? "");

    /// <summary>Counts one more story step shown.</summary>
    public static void AddStoryStep() => PlayerPrefs.SetInt(STORY_STEP_KEY, StoryStep + 1);

    /// <summary>Stores the number of story steps shown.</summary>
    public static void SetStoryStep(int step) => PlayerPrefs.SetInt(STORY_STEP_KEY, step);

    /// <summary>Where the level's data comes from (0 = built in, 1 = remote replacement); null when not stored.</summary>
    /// <param name="levelId">The level key, for example "1_1_1".</param>
    public static int? GetLevelDataState(string levelId)
    {
        var key = LEVEL_DATA_STATE + levelId;
        return PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : null;
    }

    /// <summary>Stores where the level's data comes from (0 = built in, 1 = remote replacement).</summary>
    /// <param name="levelId">The level key, for example "1_1_1".</param>
    /// <param name="state">0 or 1.</param>
    public static void SetLevelDataState(string levelId, int state) => PlayerPrefs.SetInt(LEVEL_DATA_STATE + levelId, state);

    /// <summary>Stores the end of the limited offer: now + <paramref name="hourCount"/> hours.</summary>
    public static void SetLOTEndDate(int hourCount)
    {
        try
        {
            PlayerPrefs.SetString(LIMITED_OFFER_KEY, FormatDate(Now().AddHours(hourCount)));
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Storing a limited offer of {hourCount} hours");
        }
    }

    /// <summary>Stores now + 6 hours as the moment from which the shop's rewarded video is offered again.</summary>
    public static void SetNextShopVideoDate()
    {
        PlayerPrefs.SetString(SHOP_VIDEO_KEY, Now().AddHours(6).Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>Keeps the limited offer's JSON text and saves it to the protected limited-offer file.</summary>
    public static void SetLimitOfferData(string? dataString)
    {
        _limitOfferData = dataString;
        ProfileStorage.SaveLimitOffer(dataString);
    }

    /// <summary>Whether there is limited-offer data, loading it from its file the first time.</summary>
    public static bool CheckLimitOfferData()
    {
        if (!string.IsNullOrEmpty(_limitOfferData))
        {
            return true;
        }
        _limitOfferData = ProfileStorage.LoadLimitOffer();
        return !string.IsNullOrEmpty(_limitOfferData);
    }

    /// <summary>
    /// What the limited-offer popup shows. Outputs start as 0 or empty and are filled in this order: coins,
    /// the two captions, the price text (the price in Persian digits, a space and "تومان"), the discount caption, the price.
    /// </summary>
    /// <returns>True when there is offer data and all of it reads; false otherwise (outputs as far as they got).</returns>
    public static bool LimitOfferUIData(out int coinCoint, out float price, out string yLanternText, out string bLanternText,
        out string priceText, out string percentText)
    {
        coinCoint = 0;
        price = 0;
        yLanternText = "";
        bLanternText = "";
        priceText = "";
        percentText = "";
        try
        {
            if (!CheckLimitOfferData())
            {
                return false;
            }
            using var document = JsonDocument.Parse(_limitOfferData!);
            var root = document.RootElement;
            coinCoint = ReadInt(root, "coin");
            yLanternText = ReadText(root, "y_lantern_des");
            bLanternText = ReadText(root, "b_lantern_des");
            var priceValue = ReadText(root, "price");
            var amount = decimal.Parse(priceValue, NumberStyles.Float, CultureInfo.InvariantCulture);
            priceText = PersianNumber.Price(amount);
            percentText = ReadText(root, "percent_des");
            price = (float)amount;
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Reading the limited offer for display");
            return false;
        }
    }

    /// <summary>What the limited offer grants and its product id, read from the offer data already held.</summary>
    /// <returns>True when all three read; false otherwise.</returns>
    public static bool LimitOfferLogicData(out int yLanternCount, out int bLanternCount, out string productId)
    {
        yLanternCount = 0;
        bLanternCount = 0;
        productId = "";
        try
        {
            using var document = JsonDocument.Parse(_limitOfferData ?? "");
            var root = document.RootElement;
            yLanternCount = ReadInt(root, "y_lantern");
            bLanternCount = ReadInt(root, "b_lantern");
            productId = ReadText(root, "product_id");
            return true;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Reading the limited offer's grant");
            return false;
        }
    }

    /// <summary>Raised once the coins or hints have changed and been saved; the game manager passes it on to
    /// the screens as its own change event.</summary>
    internal static event Action? InventoryChanged;

    internal static void RaiseInventoryChanged() => InventoryChanged?.Invoke();
    /// <summary>Logs a challenge call for a character the record has no room for; returns whether it is one.</summary>
    private static bool WarnIfOutOfRange(int characterId)
    {
        if (PlayerLevelsData.IsCharacterInRange(characterId))
        {
            return false;
        }
        ErrorLog.Warning($"Challenge state asked for character {characterId}, outside 0 to {PlayerLevelsData.CHARACTER_CAPACITY - 1}");
        return true;
    }

    private static int Bounded(long count) => PlayerEquipmentsData.Bounded(count);

    private static int ReadInt(JsonElement root, string name)
    {
        var element = root.GetProperty(name);
        return element.ValueKind == JsonValueKind.String
            ? int.Parse(element.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : element.GetInt32();
    }

    private static string ReadText(JsonElement root, string name)
    {
        var element = root.GetProperty(name);
        return element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
    }

    // Round-trip form with the local offset, so that the moment survives a change of time zone.
    private static string FormatDate(DateTime moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    private static DateTime? ParseDate(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var moment))
        {
            return moment.Kind == DateTimeKind.Utc ? moment.ToLocalTime() : moment;
        }
        return null;
    }

}
