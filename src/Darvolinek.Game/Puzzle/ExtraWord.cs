using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The extra words of the level being played, and the game-wide meter that new extra words fill towards the next
/// Vaze prize.
/// </summary>
public sealed class ExtraWord : Component
{
    public const string EXTRA_PROGRESS_KEY = "ExtraProgress";
    public const string EXTRA_TARGET_KEY = "ExtraTarget";

    public static ExtraWord? instance { get; private set; }

    /// <summary>Raised when the meter has just become full (the gameplay screen blinks its Vaze button, and the
    /// first time a tutorial explains it).</summary>
    public event Action<int>? MeterFull;

    /// <summary>The extra words found in this level, in shaped form.</summary>
    public List<string> extraWords { get; private set; } = new();
    /// <summary>The preference key of <see cref="extraWords"/>.</summary>
    public string ID { get; private set; } = "";
    /// <summary>The last extra word offered was a repeat within the level.</summary>
    public bool isMessageShowing { get; private set; }

    /// <summary>Raised when the meter's progress or target has changed (the gameplay screen shows it).</summary>
    public event Action? Changed;

    public int ExtraProgress
    {
        get => PlayerPrefs.GetInt(EXTRA_PROGRESS_KEY, 0);
        set
        {
            PlayerPrefs.SetInt(EXTRA_PROGRESS_KEY, value);
            Changed?.Invoke();
        }
    }

    public int ExtraTarget
    {
        get => PlayerPrefs.GetInt(EXTRA_TARGET_KEY, 5);
        set
        {
            PlayerPrefs.SetInt(EXTRA_TARGET_KEY, value);
            Changed?.Invoke();
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // A meter that filled in an earlier run is announced again when the game starts.
    protected override void Start()
    {
        if (ExtraProgress > ExtraTarget) GamePlayPanle.Instance?.VazeBlicnk();
        UpdateUI();
    }

    /// <summary>Switches to a level's list of found extra words.</summary>
    public void Initialize(int charecter, int season, int level)
    {
        _countsToMeter = true;
        Load($"ExtraWord_{charecter:00}_{season:00}_{level:00}");
    }

    /// <summary>Prefix of the entry, followed by the daily puzzle's id, of its extra words.</summary>
    public const string DAILY_PREFIX = "ExtraWord_";

    /// <summary>A level played apart from the main path (the daily puzzle): its extra words are kept under
    /// <paramref name="id"/> and listed, but none of them moves the meter.</summary>
    public void InitializeApart(string id)
    {
        _countsToMeter = false;
        Load(id);
    }

    private bool _countsToMeter = true;

    private void Load(string id)
    {
        ID = id;
        try
        {
            extraWords = JsonSerializer.Deserialize<List<string>>(PlayerPrefs.GetString(ID, "[]")) ?? new List<string>();
        }
        catch (JsonException ex)
        {
            ErrorLog.Error($"extra words under {ID} are damaged and were ignored: {ex.Message}");
            extraWords = new List<string>();
        }
        isMessageShowing = false;
    }

    /// <summary>True when the word is not yet among this level's extra words.</summary>
    public bool ProcessWorld(string word)
    {
        if (!extraWords.Contains(word)) return true;
        isMessageShowing = true;
        return false;
    }

    /// <summary>A new extra word reaches the meter.</summary>
    public void AddNewExtraWord(string word)
    {
        extraWords.Add(word);
        SetExtraWords(extraWords);
        if (!_countsToMeter) return;
        ExtraProgress += 1;
        UpdateUI();
    }

    public void SetExtraWords(List<string> list) =>
        PlayerPrefs.SetString(ID, JsonSerializer.Serialize(list, new JsonSerializerOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));

    /// <summary>Announces a meter that has just become full; only the exact target counts.</summary>
    public void UpdateUI()
    {
        if (ExtraProgress != ExtraTarget) return;
        SoundEffect.Instance?.Play(SoundEffectType.VazeCanOpen);
        MeterFull?.Invoke(ExtraTarget);
    }

    public static void ResetStatic()
    {
        instance = null;
    }
}
