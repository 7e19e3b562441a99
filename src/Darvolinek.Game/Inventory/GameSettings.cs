using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The player's switches and small flags kept in the preference store: music and sound effects on or off, the
/// stars collected in challenges, and whether the store is unlocked. The game manager owns one and serves it
/// under its own names.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Key of the music switch, "true" or "false".</summary>
    public const string MUSIC_KEY = "Music";
    /// <summary>Key of the sound-effect switch, "true" or "false".</summary>
    public const string EFFECT_KEY = "Effect";
    /// <summary>Key of the stars collected in challenges.</summary>
    public const string CHALANGE_STARS_KEY = "ChalangeStars";
    /// <summary>Key that holds "true" once the store is unlocked.</summary>
    public const string STORE_UNLOCKED_KEY = "IsStoreUnlocked";

    private bool EffectChashed;
    private bool EffectCash;

    /// <summary>Whether music plays; on unless the player switched it off.</summary>
    public bool Music
    {
        get => ReadSwitch(MUSIC_KEY);
        set => WriteSwitch(MUSIC_KEY, value);
    }

    /// <summary>Whether sound effects play; on unless the player switched it off. Read from the store once, as
    /// effects ask for it many times a second.</summary>
    public bool Effect
    {
        get
        {
            if (!EffectChashed)
            {
                EffectCash = ReadSwitch(EFFECT_KEY);
                EffectChashed = true;
            }
            return EffectCash;
        }
        set
        {
            EffectCash = value;
            EffectChashed = true;
            WriteSwitch(EFFECT_KEY, value);
        }
    }

    /// <summary>Stars collected in challenges.</summary>
    public int ChalangeStars
    {
        get => PlayerPrefs.GetInt(CHALANGE_STARS_KEY, 0);
        set => PlayerPrefs.SetInt(CHALANGE_STARS_KEY, value);
    }

    /// <summary>Unlocks the store for good.</summary>
    public void SetStoreUnlock() => PlayerPrefs.SetString(STORE_UNLOCKED_KEY, "true");

    /// <summary>Whether the store has been unlocked.</summary>
    public bool IsStoreUnlocked => PlayerPrefs.GetString(STORE_UNLOCKED_KEY, "false") == "true";

    /// <summary>A stored switch: the text "false" is off, any other text on; earlier builds kept 0 or 1; absent is on.</summary>
    internal static bool ReadSwitch(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length > 0) return text != "false";
        // Earlier builds kept the switch as 1 or 0; a missing key reads as on.
        return PlayerPrefs.GetInt(key, 1) != 0;
    }

    private static void WriteSwitch(string key, bool on) => PlayerPrefs.SetString(key, on ? "true" : "false");
}
