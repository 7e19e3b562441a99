using System.Globalization;
using System.Text.Json.Serialization;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The player's progress, bit-packed. <c>_dataField</c>: season index in bits 0–11, level index (1-based) in
/// bits 12–24. <c>_dataField2</c>: character index in bits 0–8, level pass in bits 9–17, last played challenge
/// in bits 18–30. <c>_dataArray</c>: one entry per character id, challenge unlocked in bit 0 and challenge
/// stage in bits 1–12. Every setter cuts its value to its width and leaves every other bit as it was.
/// Serialised as "_dataField", "_dataField2", "_dataArray".
/// </summary>
public struct PlayerLevelsData
{
    /// <summary>How many characters the challenge array has room for.</summary>
    public const int CHARACTER_CAPACITY = 22;

    /// <summary>Season index: bits 0–11 of <c>_dataField</c>.</summary>
    public const uint SEASON_FILTER = 0xFFF;

    /// <summary>Level index: bits 12–24 of <c>_dataField</c>.</summary>
    public const uint LEVEL_FILTER = 0x1FFF000;

    /// <summary>Character index: bits 0–8 of <c>_dataField2</c>.</summary>
    public const int CHARACTER_FILTER = 0x1FF;

    /// <summary>
    /// Bits 9–17 of <c>_dataField2</c>, which hold the level pass, not the last played challenge. The name and
    /// the bits disagree in every saved profile; the bits are what stored data depends on, so they stay.
    /// </summary>
    public const int LAST_PLAY_CHALLENGE_FILTER = 0x3FE00;

    /// <summary>
    /// Bits 18–30 of <c>_dataField2</c>, which hold the last played challenge, not the level pass (see
    /// <see cref="LAST_PLAY_CHALLENGE_FILTER"/>).
    /// </summary>
    public const int LEVEL_PASS_FILTER = 0x7FFC0000;

    /// <summary>Challenge unlocked: bit 0 of a challenge entry.</summary>
    public const int CHALLENGE_STATE_FILTER = 1;

    /// <summary>Challenge stage: bits 1–12 of a challenge entry.</summary>
    public const int CHALLENGE_STAGE_FILTER = 0x1FFE;

    /// <summary>How many characters the oldest versions kept loose challenge keys for.</summary>
    internal const int LEGACY_CHALLENGE_CHARACTERS = 5;

    // The oldest versions' loose challenge keys, each followed by the two-digit character id.
    private const string LEGACY_CHALLENGE_UNLOCKED_KEY = "IsChalangeUnlocked_";
    private const string LEGACY_CHALLENGE_STAGE_KEY = "CHalange_";

    [JsonInclude]
    private uint _dataField;

    [JsonInclude]
    private int _dataField2;

    [JsonInclude]
    private int[]? _dataArray;

    /// <summary>
    /// A progress record at the given position, with character 0's challenge at stage 1, and the challenge
    /// state of characters 0–4 taken from the oldest versions' loose keys ("IsChalangeUnlocked_00",
    /// "CHalange_00", ...) where they exist.
    /// </summary>
    public PlayerLevelsData(int characterIndex, int seasonIndex, int levelIndex, int levelPass, int lastPayChallenge)
    {
        _dataField = 0;
        _dataField2 = 0;
        _dataArray = new int[CHARACTER_CAPACITY];
        SeasonIndex = seasonIndex;
        LevelIndex = levelIndex;
        CharacterIndex = characterIndex;
        LevelPass = levelPass;
        LastPlayChallenge = lastPayChallenge;
        ChallengeStage(0, 1);
        for (var id = 0; id < LEGACY_CHALLENGE_CHARACTERS; id++)
        {
            var twoDigits = id.ToString("00", CultureInfo.InvariantCulture);
            if (PlayerPrefs.GetString(LEGACY_CHALLENGE_UNLOCKED_KEY + twoDigits, "false") == "true")
            {
                UnlockChallenge(id);
            }
            ChallengeStage(id, PlayerPrefs.GetInt(LEGACY_CHALLENGE_STAGE_KEY + twoDigits, id == 0 ? 1 : 0));
        }
    }

    /// <summary>Current character, 0-based (9 bits).</summary>
    [JsonIgnore]
    public int CharacterIndex
    {
        readonly get => _dataField2 & CHARACTER_FILTER;
        set => _dataField2 = (_dataField2 & ~CHARACTER_FILTER) | (value & CHARACTER_FILTER);
    }

    /// <summary>Current season within the character, 0-based (12 bits).</summary>
    [JsonIgnore]
    public int SeasonIndex
    {
        readonly get => (int)(_dataField & SEASON_FILTER);
        set => _dataField = (_dataField & ~SEASON_FILTER) | ((uint)value & SEASON_FILTER);
    }

    /// <summary>Current level within the season, 1-based (13 bits); 0 means no profile yet.</summary>
    [JsonIgnore]
    public int LevelIndex
    {
        readonly get => (int)((_dataField & LEVEL_FILTER) >> 12);
        set => _dataField = (_dataField & ~LEVEL_FILTER) | (((uint)value << 12) & LEVEL_FILTER);
    }

    /// <summary>Global number of the last level passed (9 bits).</summary>
    [JsonIgnore]
    public int LevelPass
    {
        readonly get => (_dataField2 & LAST_PLAY_CHALLENGE_FILTER) >> 9;
        set => _dataField2 = (_dataField2 & ~LAST_PLAY_CHALLENGE_FILTER) | ((value << 9) & LAST_PLAY_CHALLENGE_FILTER);
    }

    /// <summary>Id of the last challenge played (13 bits).</summary>
    [JsonIgnore]
    public int LastPlayChallenge
    {
        readonly get => (_dataField2 & LEVEL_PASS_FILTER) >> 18;
        set => _dataField2 = (_dataField2 & ~LEVEL_PASS_FILTER) | ((value << 18) & LEVEL_PASS_FILTER);
    }

    /// <summary>Whether <paramref name="characterId"/> names an entry of the challenge array.</summary>
    public static bool IsCharacterInRange(int characterId) => characterId is >= 0 and < CHARACTER_CAPACITY;

    /// <summary>Marks the challenge of <paramref name="characterId"/> unlocked. Ids outside 0–21 are ignored.</summary>
    public void UnlockChallenge(int characterId)
    {
        if (Entries(characterId) is { } entries)
        {
            entries[characterId] |= CHALLENGE_STATE_FILTER;
        }
    }

    /// <summary>Whether the challenge of <paramref name="characterId"/> is unlocked (false for ids outside 0–21).</summary>
    public readonly bool ChallengrUnlockState(int characterId) => (Entry(characterId) & CHALLENGE_STATE_FILTER) != 0;

    /// <summary>The challenge stage of <paramref name="characterId"/> (0 for ids outside 0–21).</summary>
    public readonly int ChallengeStage(int characterId) => (Entry(characterId) & CHALLENGE_STAGE_FILTER) >> 1;

    /// <summary>Stores <paramref name="value"/> cut to 12 bits as the challenge stage of
    /// <paramref name="characterId"/>, leaving its unlock bit. Ids outside 0–21 are ignored.</summary>
    public void ChallengeStage(int characterId, int value)
    {
        if (Entries(characterId) is { } entries)
        {
            entries[characterId] = (entries[characterId] & ~CHALLENGE_STAGE_FILTER) | ((value << 1) & CHALLENGE_STAGE_FILTER);
        }
    }

    /// <summary>Zeroes both words and every challenge entry (the array itself stays).</summary>
    public void Clear()
    {
        _dataField = 0;
        _dataField2 = 0;
        if (_dataArray != null)
        {
            Array.Clear(_dataArray);
        }
    }

    /// <summary>
    /// This record with a challenge array of exactly 22 entries, padded with zeros or cut: a stored text may
    /// lack the array or hold another length, and the accessors must not fail on it.
    /// </summary>
    internal readonly PlayerLevelsData WithFullArray()
    {
        var copy = this;
        if (_dataArray == null || _dataArray.Length != CHARACTER_CAPACITY)
        {
            copy._dataArray = new int[CHARACTER_CAPACITY];
            if (_dataArray != null)
            {
                Array.Copy(_dataArray, copy._dataArray, Math.Min(_dataArray.Length, CHARACTER_CAPACITY));
            }
        }
        return copy;
    }

    private readonly int Entry(int characterId) =>
        _dataArray != null && characterId >= 0 && characterId < _dataArray.Length ? _dataArray[characterId] : 0;

    // A record that was never built (all zero) gets its array on the first write.
    private int[]? Entries(int characterId)
    {
        if (!IsCharacterInRange(characterId))
        {
            return null;
        }
        _dataArray ??= new int[CHARACTER_CAPACITY];
        return characterId < _dataArray.Length ? _dataArray : null;
    }
}
