using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Services;

/// <summary>
/// The back end's configuration as the game keeps it: the last game-data document, the replacement-level table
/// and the general parameters, each in a protected file of the data folder keyed by the device id, loaded when
/// the configuration is first asked anything. New data arrives only through <see cref="SetupNewData"/>; every
/// lookup answers null when the configuration lacks the item, and never throws.
/// <para>One instance lives behind the game's services object for the whole run (the rest of the game reaches it
/// there, as it reaches every service), rather than as a class of static members: a test or a second install in
/// one process gets a configuration of its own.</para>
/// <para>Reading rules: a missing member reads as "" and as 0; an integer may be a JSON number or a decimal text;
/// an item of an array is found by its "dev_name".</para>
/// <para>A replacement level that arrives for the level the player is on does not touch that level; it is held
/// (in a file of its own, so a restart keeps it) and joins the table once the level is no longer under way.</para>
/// </summary>
public sealed class RemoteConfigController : IRemoteConfig
{
    /// <summary>The last game-data document, in the data folder.</summary>
    public const string REMOTE_DATA_PATH = "RDDP.bin";
    /// <summary>The replacement-level table (level key → entry with the enciphered "data").</summary>
    public const string LEVELS_REMOTE_DATA_PATH = "LRDDP.bin";
    /// <summary>The general-parameters document.</summary>
    public const string PARAMS_REMOTE_DATA_PATH = "PRDDP.bin";
    /// <summary>Replacement levels held back while their level was under way, in the table's form.</summary>
    public const string HELD_LEVELS_DATA_PATH = "HLRDDP.bin";

    /// <summary>The item of "iap_packages" that is the limited offer.</summary>
    public const string LIMITED_OFFER_PACK = "LimitedOfferPack";

    private readonly string? _folder;
    private readonly string? _deviceId;
    private readonly string? _appVersion;

    private bool _loaded;
    private string _remoteDataPath = "", _levelsDataPath = "", _paramsDataPath = "", _heldLevelsPath = "";
    private byte[] _key = [];
    private string _version = "";

    private JsonArray? _gameFlowArray, _challengeModeArray, _chanceMuchineArray, _zoduvereArray, _dailyArray, _primaryValueArray, _iapArray;
    private JsonObject? _levelsDataTable;
    private JsonObject _heldLevels = new();
    private Dictionary<string, string> _paramsTable = new(StringComparer.Ordinal);
    private int _configSubVersion, _paramsSubVersion;
    private int _initializeStep;

    /// <summary>The configuration of this install: files in <paramref name="folder"/> keyed by
    /// <paramref name="deviceId"/>, for app version <paramref name="appVersion"/>. Each one left null is the
    /// platform's (data folder, device id, version), taken when the configuration is first asked.</summary>
    public RemoteConfigController(string? folder = null, string? deviceId = null, string? appVersion = null)
    {
        _folder = folder;
        _deviceId = deviceId;
        _appVersion = appVersion;
    }

    /// <inheritdoc />
    public bool IsInitialized => _initializeStep > 0;

    /// <inheritdoc />
    public int ConfigSubVersion
    {
        get
        {
            EnsureLoaded();
            return _configSubVersion;
        }
    }

    /// <inheritdoc />
    public int ParamSubVersion
    {
        get
        {
            EnsureLoaded();
            return _paramsSubVersion;
        }
    }

    // ---- loading ----

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var folder = _folder ?? DataFolder.Path;
        _remoteDataPath = Path.Combine(folder, REMOTE_DATA_PATH);
        _levelsDataPath = Path.Combine(folder, LEVELS_REMOTE_DATA_PATH);
        _paramsDataPath = Path.Combine(folder, PARAMS_REMOTE_DATA_PATH);
        _heldLevelsPath = Path.Combine(folder, HELD_LEVELS_DATA_PATH);
        _key = Encoding.ASCII.GetBytes(_deviceId ?? Application.DeviceUniqueIdentifier);
        _version = _appVersion ?? Application.Version;

        // Each file stands alone: one that is damaged costs only what it held.
        var gameData = FileSystem.LoadDataStringFile(_remoteDataPath, _key);
        var levels = FileSystem.LoadDataStringFile(_levelsDataPath, _key);
        Guarded("the stored level table", () =>
        {
            if (!string.IsNullOrEmpty(levels)) _levelsDataTable = JsonNode.Parse(levels) as JsonObject;
        });
        Guarded("the stored game data", () =>
        {
            if (string.IsNullOrEmpty(gameData) || JsonNode.Parse(gameData) is not JsonObject document) return;
            if (TakeInGameData(document) && Text(document, "version") != _version)
            {
                // A new build may read the same data differently: the next start asks for all of it again. This
                // run still sends what it read, so the reset shows from the next run on.
                document["version"] = _version;
                document["sub_version"] = 0;
                Save(_remoteDataPath, document);
            }
        });
        var held = FileSystem.LoadDataStringFile(_heldLevelsPath, _key);
        Guarded("the held replacement levels", () =>
        {
            if (!string.IsNullOrEmpty(held) && JsonNode.Parse(held) is JsonObject table) _heldLevels = table;
        });
        var parameters = FileSystem.LoadDataStringFile(_paramsDataPath, _key);
        Guarded("the stored general parameters", () =>
        {
            if (string.IsNullOrEmpty(parameters) || JsonNode.Parse(parameters) is not JsonObject document) return;
            _paramsSubVersion = Int(document, "sub_version");
            foreach (var entry in Items(document["params"])) _paramsTable[Text(entry, "key")] = Text(entry, "value");
        });
    }

    private static void Guarded(string what, Action read)
    {
        try
        {
            read();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading {what}");
        }
    }

    // The document's sub-version, and each of its arrays that came full; false when it has no "new_update" to
    // take (the sub-version read stays).
    private bool TakeInGameData(JsonObject document)
    {
        _configSubVersion = Int(document, "sub_version");
        if (document["new_update"] is not JsonObject { Count: > 0 } update) return false;
        Replace(ref _gameFlowArray, update, "game_flows");
        Replace(ref _challengeModeArray, update, "challenge_modes");
        Replace(ref _chanceMuchineArray, update, "chance_machines");
        Replace(ref _zoduvereArray, update, "zoduveres");
        Replace(ref _dailyArray, update, "daily_rewards");
        Replace(ref _primaryValueArray, update, "primary_resources");
        Replace(ref _iapArray, update, "iap_packages");
        return true;
    }

    private static void Replace(ref JsonArray? held, JsonObject update, string name)
    {
        if (update[name] is JsonArray { Count: > 0 } array) held = (JsonArray)array.DeepClone();
    }

    private void Save(string path, JsonNode document)
    {
        if (!FileSystem.SaveDataStringFile(document.ToJsonString(), path, _key))
            ErrorLog.Error($"Could not save {Path.GetFileName(path)}; the configuration holds it for this run only");
    }

    // ---- applying a reply ----

    /// <summary>
    /// Applies a start-up reply: the general parameters (kept and saved when they carry any), then, when the
    /// reply is in step with the device's A/B state, the game data (saved when it carries an update) and its
    /// replacement levels. <paramref name="levelKey"/> is where the player is: that level's replacement is held
    /// back. General parameters that name one key twice stop the whole reply with an error, thrown to the caller
    /// (the game manager logs it): the entries before it stay, nothing is saved, the game data is not applied.
    /// </summary>
    /// <returns>The A/B test tag the reply assigned, or null.</returns>
    public string? SetupNewData(string? gameData, string? generalParams, string? abTestData, string levelKey, bool isUseABTestData)
    {
        EnsureLoaded();
        _initializeStep++;

        if (Parse(generalParams) is JsonObject { Count: > 0 } parameters)
        {
            _paramsSubVersion = Int(parameters, "sub_version");
            if (parameters["params"] is JsonArray { Count: > 0 } list)
            {
                _paramsTable.Clear();
                foreach (var entry in Items(list))
                {
                    var key = Text(entry, "key");
                    if (!_paramsTable.TryAdd(key, Text(entry, "value")))
                        throw new InvalidDataException($"the general parameters name \"{key}\" twice");
                }
                Save(_paramsDataPath, parameters);
            }
        }

        if (!isUseABTestData) return null;

        string? tag = null;
        if (Parse(abTestData) is JsonObject ab && Text(ab, "key") is { Length: > 0 } assigned) tag = assigned;

        // A reply without game data comes from a back end that holds nothing newer: what is held stays as it is.
        if (Parse(gameData) is JsonObject document && TakeInGameData(document))
        {
            MergeLevels(document, levelKey);
            document["version"] = _version;
            // The levels live in their own file; the document keeps the rest.
            Save(_remoteDataPath, document);
        }
        return tag;
    }

    private static JsonNode? Parse(string? text) => string.IsNullOrEmpty(text) ? null : JsonNode.Parse(text);

    private void MergeLevels(JsonObject document, string levelKey)
    {
        try
        {
            var update = (JsonObject)document["new_update"]!;
            if (update["wordsDbs"] is not JsonObject { Count: > 0 } received) return;
            update.Remove("wordsDbs");
            var heldChanged = false;
            if (_levelsDataTable is not { Count: > 0 })
            {
                _levelsDataTable = received;
            }
            else
            {
                foreach (var (key, entry) in received.ToList())
                {
                    received.Remove(key);
                    if (key == levelKey)
                    {
                        // The level the player is on never changes under them; its new words wait until it is done.
                        _heldLevels[key] = entry;
                        heldChanged = true;
                        continue;
                    }
                    _levelsDataTable[key] = entry;
                    // A newer entry replaces one held back for the same level.
                    heldChanged |= _heldLevels.Remove(key);
                }
            }
            // A level held back in an earlier reply is no longer under way once the player is elsewhere.
            foreach (var key in _heldLevels.Select(p => p.Key).Where(k => k != levelKey).ToList())
            {
                _levelsDataTable[key] = _heldLevels[key]!.DeepClone();
                _heldLevels.Remove(key);
                heldChanged = true;
            }
            Save(_levelsDataPath, _levelsDataTable);
            if (heldChanged) Save(_heldLevelsPath, _heldLevels);
        }
        catch (Exception ex)
        {
            // The rest of the reply is good; the table stays as it was.
            ErrorLog.Exception(ex, "Merging the replacement levels");
        }
    }

    // ---- the level table ----

    /// <inheritdoc />
    public string? GetLevelRemoteData(string levelKey) => Lookup(() =>
        _levelsDataTable?[levelKey] is JsonObject entry && Text(entry, "data") is { Length: > 0 } data ? data : null);

    /// <summary>A replacement held back for <paramref name="levelKey"/> joins the table (and the files); the
    /// level asks when it starts and is no longer under way.</summary>
    public void ReleaseHeldLevel(string levelKey)
    {
        try
        {
            EnsureLoaded();
            if (_heldLevels[levelKey] is not { } entry) return;
            _levelsDataTable ??= new JsonObject();
            _levelsDataTable[levelKey] = entry.DeepClone();
            _heldLevels.Remove(levelKey);
            Save(_levelsDataPath, _levelsDataTable);
            Save(_heldLevelsPath, _heldLevels);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Releasing the replacement of level {levelKey}");
        }
    }

    /// <summary>Whether a replacement is held back for <paramref name="levelKey"/>.</summary>
    public bool IsHeld(string levelKey) => Lookup(() => _heldLevels.ContainsKey(levelKey) ? true : (bool?)null) ?? false;

    // ---- lookups ----

    /// <inheritdoc />
    public string? GetGeneralParam(string key) => Lookup(() => _paramsTable.GetValueOrDefault(key));

    /// <inheritdoc />
    public int? YLanternCost() => Primary("ylantern_expense");
    /// <inheritdoc />
    public int? BLanternCost() => Primary("blantern_expense");
    /// <inheritdoc />
    public int? GetPrimaryCoinValue() => Primary("primary_coins");
    /// <inheritdoc />
    public int? GetPrimaryYLanternValue() => Primary("primary_ylantern");
    /// <inheritdoc />
    public int? GetPrimaryBLanternValue() => Primary("primary_blantern");
    /// <inheritdoc />
    public int? GetShopAdReward() => Primary("ad_shop_reward");
    /// <inheritdoc />
    public int? GetInstagramReward() => Primary("instagram_reward");
    /// <inheritdoc />
    public int? GetTelegramReward() => Primary("telegram_reward");
    /// <inheritdoc />
    public int? GetFriendsReward() => Primary("friends_reward");
    /// <inheritdoc />
    public int? GetAdOffer() => Primary("ad_offer");

    private int? Primary(string name) => Lookup(() => Named(_primaryValueArray, name) is { } item ? Int(item, "coin") : (int?)null);

    /// <inheritdoc />
    public void ApplyRemoteDailyReward(int[] chanceArray, int shiftCount) => Lookup(() =>
    {
        foreach (var item in Items(_dailyArray))
            if (NumberOf(item) is { } day && day >= 1 && day <= chanceArray.Length)
                chanceArray[day - 1] = Int(item, "coin") << (shiftCount & 31);
        return (int?)null;
    });

    /// <inheritdoc />
    public int? GetChallengeEntranceCost(int characterId, int levelId) =>
        Lookup(() => ChallengeLevel(characterId, levelId) is { } item ? Int(item, "entrance_coin") : (int?)null);

    /// <inheritdoc />
    public int? GetChallengeModeReward(int characterId, int levelId, int starCount) => Lookup(() =>
    {
        var member = starCount switch
        {
            1 => "reward_one_star_coin",
            2 => "reward_two_star_coin",
            3 => "reward_three_star_coin",
            _ => null,
        };
        return member != null && ChallengeLevel(characterId, levelId) is { } item ? Int(item, member) : (int?)null;
    });

    /// <inheritdoc />
    public (int Coins, string Caption) GetChallengeModeRewardWithAd(int characterId, int levelId, int starCount)
    {
        var absent = (-1, "");
        try
        {
            EnsureLoaded();
            var (coins, caption) = starCount switch
            {
                1 => ("reward_one_star_coin_with_ad", "context_one_star_with_ad"),
                2 => ("reward_two_star_coin_with_ad", "context_two_star_with_ad"),
                3 => ("reward_three_star_coin_with_ad", "context_three_star_with_ad"),
                _ => ((string?)null, (string?)null),
            };
            if (coins == null || caption == null || ChallengeLevel(characterId, levelId) is not { Count: > 0 } item) return absent;
            return (Int(item, coins), Text(item, caption));
        }
        catch (Exception ex)
        {
            LogLookup(ex);
            return absent;
        }
    }

    private JsonObject? ChallengeLevel(int characterId, int levelId) =>
        Numbered(_challengeModeArray, characterId) is { } character ? Numbered(character["items"] as JsonArray, levelId) : null;

    /// <inheritdoc />
    public int? GetCharacterReward(int characterId) =>
        Lookup(() => Numbered(_gameFlowArray, characterId) is { } item ? Int(item, "coin") : (int?)null);

    /// <inheritdoc />
    public int? GetCharacterSeasonReward(int characterId, int seasonId) =>
        Lookup(() => Season(characterId, seasonId) is { } item ? Int(item, "coin") : (int?)null);

    /// <inheritdoc />
    public int? GetCharacterSeasonShareReward(int characterId, int seasonId) =>
        Lookup(() => Season(characterId, seasonId) is { } item ? Int(item, "coin_shared") : (int?)null);

    private JsonObject? Season(int characterId, int seasonId) =>
        Numbered(_gameFlowArray, characterId) is { } character ? Numbered(character["items"] as JsonArray, seasonId) : null;

    /// <inheritdoc />
    public string? GetIapPackage(string key) => Lookup(() => Named(_iapArray, key)?.ToJsonString());

    /// <inheritdoc />
    public (int? Hours, string? Data) GetLimitOfferTimeAndData()
    {
        try
        {
            EnsureLoaded();
            return Named(_iapArray, LIMITED_OFFER_PACK) is { } item ? (Int(item, "time"), item.ToJsonString()) : (null, null);
        }
        catch (Exception ex)
        {
            LogLookup(ex);
            return (null, null);
        }
    }

    /// <inheritdoc />
    public int GetChanceMachineTotalWeight(ref int[] chanceArray) => TotalWeight(_chanceMuchineArray, chanceArray);

    /// <inheritdoc />
    public int GetZoduvereTotalWieght(ref int[] chanceArray) => TotalWeight(_zoduvereArray, chanceArray);

    // Slots the configuration does not name keep their built-in weights; a weight that does not read leaves
    // the slot as it was, and the sum is of what the array then holds.
    private int TotalWeight(JsonArray? items, int[] chanceArray)
    {
        try
        {
            EnsureLoaded();
            foreach (var item in Items(items))
            {
                if (NumberOf(item) is not { } slot || slot < 1 || slot > chanceArray.Length) continue;
                try
                {
                    chanceArray[slot - 1] = Int(item, "weight");
                }
                catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException)
                {
                    LogLookup(ex);
                }
            }
        }
        catch (Exception ex)
        {
            LogLookup(ex);
        }
        return chanceArray.Sum();
    }

    /// <inheritdoc />
    public (int Coin, int YLantern, int BLantern)? GetChanceMachineReward(int slatId) => Lookup(() =>
        Numbered(_chanceMuchineArray, slatId) is { } item
            ? (Int(item, "coin"), Int(item, "y_lantern"), Int(item, "b_lantern"))
            : ((int, int, int)?)null);

    /// <inheritdoc />
    public int? GetZoduvereCoinReward(int stageId, bool isUseAd) =>
        Lookup(() => Numbered(_zoduvereArray, stageId) is { } item ? Int(item, isUseAd ? "coin_with_ad" : "coin") : (int?)null);

    /// <inheritdoc />
    public int? GetZoduvereHintReward(int stageId, int level) =>
        Lookup(() => Numbered(_zoduvereArray, stageId) is { } item ? Int(item, level > 5 ? "b_lantern" : "y_lantern") : (int?)null);

    // Every lookup answers "no value" rather than let a bad document reach the screen asking.
    private T? Lookup<T>(Func<T?> read) where T : struct
    {
        try
        {
            EnsureLoaded();
            return read();
        }
        catch (Exception ex)
        {
            LogLookup(ex);
            return null;
        }
    }

    private string? Lookup(Func<string?> read)
    {
        try
        {
            EnsureLoaded();
            return read();
        }
        catch (Exception ex)
        {
            LogLookup(ex);
            return null;
        }
    }

    private static void LogLookup(Exception ex) => ErrorLog.Error($"A remote configuration lookup failed and answers no value: {ex.GetType().Name}: {ex.Message}");

    // ---- reading rules ----

    private static IEnumerable<JsonObject> Items(JsonNode? array) =>
        array is JsonArray list ? list.OfType<JsonObject>() : [];

    // The first item whose "dev_name" reads as the number.
    private static JsonObject? Numbered(JsonArray? array, int number) =>
        Items(array).FirstOrDefault(item => NumberOf(item) == number);

    // The first item whose "dev_name" is exactly the name.
    private static JsonObject? Named(JsonArray? array, string name) =>
        Items(array).FirstOrDefault(item => item["dev_name"] is JsonValue v && v.TryGetValue<string>(out var text) && text == name);

    private static int? NumberOf(JsonObject item)
    {
        try
        {
            return item.ContainsKey("dev_name") ? Int(item, "dev_name") : null;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException)
        {
            return null; // an item the game cannot number is no item of it
        }
    }

    /// <summary>A member as text: "" when missing or null; a number as it is written.</summary>
    internal static string Text(JsonObject owner, string name) => owner[name] switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var text) => text,
        JsonValue v => v.ToJsonString(),
        _ => throw new FormatException($"\"{name}\" is not a text"),
    };

    /// <summary>A member as a 32-bit integer: 0 when missing or null, from a whole JSON number or a decimal text;
    /// anything else throws.</summary>
    internal static int Int(JsonObject owner, string name)
    {
        switch (owner[name])
        {
            case null:
                return 0;
            case JsonValue v when v.TryGetValue<string>(out var text):
                return int.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                return v.TryGetValue<int>(out var number) ? number
                    : decimal.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == decimal.Truncate(d)
                        ? checked((int)d)
                        : throw new FormatException($"\"{name}\" is not a whole number");
            default:
                throw new FormatException($"\"{name}\" is not an integer");
        }
    }
}
