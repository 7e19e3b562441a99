using System.Collections;
using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The central component of the game scene and the first of the game's own objects to act: it starts every other
/// service in a fixed order, holds the top-level state and the story content, asks the back end for its
/// configuration until one request succeeds, and is the facade through which gameplay and menus read and change
/// the player's progress and inventory. It is made of parts that can be read alone, each served here under
/// its own names: <see cref="BackendStartup"/> (the start-up request to the back end and its reply) and
/// <see cref="GameSettings"/> (the music and sound switches and small flags). Its cost and reward rules are the
/// other part of the class, in GameManager.Economy.cs.
/// <para>Make one with its content and services set, then add it to an object of the scene:
/// <c>host.AddComponent(new GameManager { Charecters = tree, Letters = letters })</c>; adding it runs the start-up.</para>
/// </summary>
public sealed partial class GameManager : Component
{
    /// <inheritdoc cref="GameSettings.MUSIC_KEY"/>
    public const string MUSIC_KEY = GameSettings.MUSIC_KEY;
    /// <inheritdoc cref="GameSettings.EFFECT_KEY"/>
    public const string EFFECT_KEY = GameSettings.EFFECT_KEY;
    /// <inheritdoc cref="GameSettings.CHALANGE_STARS_KEY"/>
    public const string CHALANGE_STARS_KEY = GameSettings.CHALANGE_STARS_KEY;
    /// <inheritdoc cref="GameSettings.STORE_UNLOCKED_KEY"/>
    public const string STORE_UNLOCKED_KEY = GameSettings.STORE_UNLOCKED_KEY;
    /// <summary>Prefix of the key, followed by the two-digit character index, present once a character started.</summary>
    public const string CHARECTER_START_KEY = "IsCharecterStart_";

    /// <inheritdoc cref="BackendStartup.RETRY_SECONDS"/>
    public const float RETRY_SECONDS = BackendStartup.RETRY_SECONDS;
    /// <summary>Seconds after start-up before the ad controller is set up.</summary>
    public const float AD_CONTROLLER_DELAY = 2f;
    /// <summary>Content packs that may download at once.</summary>
    public const int PARALLEL_DOWNLOADS = 4;
    /// <summary>The frame rate the game asks for.</summary>
    public const int FRAME_RATE = 30;

    /// <summary>
    /// The letters that have an image, in the order of the letter images: ح چ ج ث ت پ ب ا ش س ژ ز ر ذ د خ ق ف غ ع ظ ط ض ص ی ه و ن م ل گ ک.
    /// </summary>
    public const string Keys =
        "\u062D\u0686\u062C\u062B\u062A\u067E\u0628\u0627\u0634\u0633\u0698\u0632\u0631\u0630\u062F\u062E" +
        "\u0642\u0641\u063A\u0639\u0638\u0637\u0636\u0635\u06CC\u0647\u0648\u0646\u0645\u0644\u06AF\u06A9";

    // Level texts typed on an Arabic keyboard carry the Arabic yeh; it shows the Persian yeh's image.
    private const char ARABIC_YEH = '\u064A';
    private const int PERSIAN_YEH_INDEX = 24;

    private readonly BackendStartup _startup;
    private readonly GameSettings _settings = new();
    private IVendorContorller? _vendorContorller;

    /// <summary>A manager with no content and no services yet: set them before adding it to an object.</summary>
    public GameManager()
    {
        _startup = new BackendStartup(this, () => Services, GetCurrentLevelKey);
    }

    /// <summary>The one game manager of the scene, set when it is created.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Letter images by letter, filled at start-up; the board and the wheel read it.</summary>
    public static Dictionary<char, Sprite> SpriteDic { get; } = new();

    /// <summary>Forgets the published instance and the letter images (a fresh start in the same process).</summary>
    public static void ResetStatic()
    {
        Instance = null;
        SpriteDic.Clear();
    }

    /// <summary>Every story character in play order.</summary>
    public IReadOnlyList<charecters> Charecters { get; set; } = Array.Empty<charecters>();

    /// <summary>The letter images that <see cref="SpriteDic"/> is filled from; none leaves it empty.</summary>
    public LetterSprites? Letters { get; set; }

    private GameServices? _services;

    /// <summary>The services this manager starts and reports to: set before the manager is added, or the world's.</summary>
    public GameServices Services
    {
        get => _services ??= GameObject != null ? GameServices.Of(World) : new GameServices();
        set => _services = value;
    }

    /// <summary>Back-end client (the services' one).</summary>
    public IOnlineService OnlineService { get => Services.OnlineService; set => Services.OnlineService = value; }

    /// <summary>The back end's configuration (the services' one).</summary>
    public IRemoteConfig RemoteConfig { get => Services.RemoteConfig; set => Services.RemoteConfig = value; }

    /// <summary>Played when a video is asked for without a connection.</summary>
    public Animation? NoInternetPopUp { get; set; }
    /// <summary>Played when the ad server fails.</summary>
    public Animation? ServerProblemPopUp { get; set; }
    /// <summary>Holder of AdMob's native banner, handed to the ad controller.</summary>
    public GameObject? AdmobeNativeBanner { get; set; }
    /// <summary>Holder of Tapsell's native banner, handed to the ad controller.</summary>
    public GameObject? TapsellNativeBanner { get; set; }

    /// <summary>Gift codes the "More" panel compares entered codes with.</summary>
    public List<GiftCode> RewardCode { get; } = new();

    /// <summary>Appearances of the Zoduvere mini-game so far, by level key; kept for this run only.</summary>
    public Dictionary<string, int> HaveZoduvere { get; } = new();

    /// <summary>The current top-level state; <see cref="EGameState.None"/> until a menu or level opens.</summary>
    public EGameState GameState { get; private set; }

    // ---- start-up ----

    /// <summary>The start-up, in an order the rest of the game relies on: the found words and the profile are
    /// ready, and <see cref="Instance"/> is set, before any service that may call back into the manager.</summary>
    protected override void Awake()
    {
        DuplicatedWords.FillDictionary();

        StartRoutine(Services.ContentManager.Initialization());
        Services.DownloadContentManager.Initialization(PARALLEL_DOWNLOADS);
        Services.DownloadContentManager.RegisterForCallbacks(null, OnDownloadComplete, null);

        Application.KeepScreenOn = true;
        Application.TargetFrameRate = FRAME_RATE;

        Instance = this;

        FillSpriteDic();

        PlayerProfile.Initialization();
        PlayerProfile.InventoryChanged += RaiseInventoryChanged;

        // The hint costs and the daily table were put into their disguised form as they were set.

        _startup.OnlineService = OnlineService;
        _vendorContorller = Services.VendorContorller;
        _vendorContorller.Initialization(OnPurhcaseDone, OnRemovePack, GetCurrentLevelKey, () => VideoUnavailable(1), OnlineService);

        GC.Collect();


        if (PlayerProfile.IsInitialized) TryToInitAPI();
    }

    /// <summary>Starts what may wait a frame: the menu, referrals, notifications and, a little later, the ads.</summary>
    protected override void Start() => StartRoutine(AfterCreation());

    private IEnumerator AfterCreation()
    {
        // Only logged: the game plays on whatever the SDK reports.
        Services.BackendSdk.CheckAndFixDependencies(status =>
        {
            if (status != IBackendSdk.AVAILABLE) ErrorLog.Error($"Could not resolve all back-end SDK dependencies: {status}");
        });
        Services.MenuCanvas.StartGame();
        Services.ReferralManager.TryToSyncReferral();
        Services.Notifications.Initialization(GetGeneralParam);
        yield return new WaitForSeconds(AD_CONTROLLER_DELAY);
        Services.AdController.Initialization(this, GetGeneralParam, TapsellNativeBanner, AdmobeNativeBanner);
        Services.AdController.OnVideoUnavailable += VideoUnavailable;
    }

    // Read through the property each time, so a configuration set later is the one asked.
    private string? GetGeneralParam(string key) => RemoteConfig.GetGeneralParam(key);

    private void FillSpriteDic()
    {
        SpriteDic.Clear();
        if (Letters == null) return;
        foreach (var letter in Keys)
            if (Letters.Get(letter) is { } sprite) SpriteDic[letter] = sprite;
        if (SpriteDic.TryGetValue(Keys[PERSIAN_YEH_INDEX], out var yeh)) SpriteDic[ARABIC_YEH] = yeh;
        // Alef madda has no place in the old key list, yet levels use it.
        foreach (var letter in LetterSprites.Alphabet)
            if (!SpriteDic.ContainsKey(letter) && Letters.Get(letter) is { } sprite) SpriteDic[letter] = sprite;
    }

    /// <summary>Re-synchronises on coming back: referrals in the main menu, the start-up request if it has not
    /// succeeded yet, a fresh video, and purchases still waiting for validation. Losing focus does nothing.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (GameState == EGameState.MainMenu) Services.ReferralManager.TryToSyncReferral();
        if (GameState != EGameState.None && PlayerProfile.IsInitialized) TryToInitAPI();
        Services.AdController.TryToGetVideo();
        _vendorContorller?.ValidationCheck();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Services.AdController.OnVideoUnavailable -= VideoUnavailable;
        PlayerProfile.InventoryChanged -= RaiseInventoryChanged;
        if (Instance == this) Instance = null;
    }

    /// <summary>Stores the state. Opening the main menu is a good moment to collect garbage; starting a level
    /// takes the back end's hint prices, if it sent any, for the rest of the run.</summary>
    public void SetGameState(EGameState gameState)
    {
        GameState = gameState;
        if (gameState == EGameState.MainMenu)
        {
            GC.Collect();
        }
        else if (gameState == EGameState.GamePlay)
        {
            TakeRemoteHintCosts();
        }
    }

    /// <summary>A finished download becomes available to the game.</summary>
    public void OnDownloadComplete(string contentName) => Services.ContentManager.AttachCachBundle(contentName);

    /// <summary>Shows why a video could not be had: 1 no internet, 2 a server problem; other states are silent.</summary>
    public void VideoUnavailable(int state)
    {
        switch (state)
        {
            case 1:
                SoundEffect.Instance?.Play(SoundEffectType.Erorr);
                NoInternetPopUp?.Play();
                break;
            case 2:
                ServerProblemPopUp?.Play();
                SoundEffect.Instance?.Play(SoundEffectType.Erorr);
                break;
        }
    }

    // ---- back-end start-up request ----

    /// <inheritdoc cref="BackendStartup.TryToInitAPI"/>
    public void TryToInitAPI() => _startup.TryToInitAPI();

    /// <inheritdoc cref="BackendStartup.OnInitAPIFailed"/>
    public void OnInitAPIFailed(int statusCode, string? message) => _startup.OnInitAPIFailed(statusCode, message);

    /// <inheritdoc cref="BackendStartup.RemoteConnectionFailed"/>
    public void RemoteConnectionFailed() => _startup.RemoteConnectionFailed();

    /// <inheritdoc cref="BackendStartup.RetryRemoteConfigConnection"/>
    public IEnumerator RetryRemoteConfigConnection(float afterSeconds) => _startup.RetryRemoteConfigConnection(afterSeconds);

    /// <inheritdoc cref="BackendStartup.OnInitAPISuccess"/>
    public void OnInitAPISuccess(string? data, int sendABTestState) => _startup.OnInitAPISuccess(data, sendABTestState);

    // ---- progress ----

    /// <summary>0-based character of the player's current level.</summary>
    public int CurrentCharecterIndex => PlayerProfile.CharacterIndex;
    /// <summary>0-based season of the player's current level.</summary>
    public int CurrentSeasonIndex => PlayerProfile.SeasonIndex;
    /// <summary>1-based level of the player's current level within its season.</summary>
    public int CurrentLevelIndex => PlayerProfile.LevelIndex;

    /// <summary>Stores the player's current level (0-based character and season, 1-based level).</summary>
    public void SetCurrentLevel(int character, int season, int level) => PlayerProfile.SetLevel(character, season, level);

    /// <summary>Global number of the last level passed.</summary>
    public int LevelPass => PlayerProfile.LevelPassIndex;

    /// <summary>Records the global number of a passed level.</summary>
    public void SetLevelPass(int levelId) => PlayerProfile.SetLevelPassIndex(levelId);

    /// <summary>The character whose challenge list was used last.</summary>
    public int LastChalangePlayed => PlayerProfile.LastPlayChallenge;

    /// <summary>Records the character whose challenge list was used last.</summary>
    public void SetLastChallengePlayed(int charecterId) => PlayerProfile.SetLastPlayChallenge(charecterId);

    /// <summary>Whether the character's challenges are unlocked.</summary>
    public bool IsChallengeUnlocked(int charecter) => PlayerProfile.GetChalllengrUnlockState(charecter);

    /// <summary>Unlocks the character's challenges.</summary>
    public void SetChalangeUnlocked(int charecter) => PlayerProfile.SetChallengeUnlock(charecter);

    /// <summary>The character's challenge stage.</summary>
    public int GetLastChalange(int character) => PlayerProfile.GetChallengeStage(character);

    /// <summary>Challenge <paramref name="value"/> was played: the stage becomes value + 1, but never goes back.</summary>
    public void SetLastChalange(int character, int value)
    {
        if (PlayerProfile.GetChallengeStage(character) < value + 1) PlayerProfile.SetChallengeStage(character, value + 1);
    }

    // ---- inventory ----

    /// <summary>The player's coins.</summary>
    public int GetCoin => PlayerProfile.CoinCount;
    /// <summary>The player's first hints (yellow lanterns).</summary>
    public int Help1counter => PlayerProfile.FirstHintCount;
    /// <summary>The player's second hints (blue lanterns).</summary>
    public int Help2counter => PlayerProfile.SecondHintCount;

    /// <summary>Adds coins (capped, saved).</summary>
    public void IncreaseCoin(int value) => PlayerProfile.AddCoin(value);
    /// <summary>Adds first hints (capped, saved).</summary>
    public void IncreaseFirstHelp(int amount) => PlayerProfile.AddFirstHelp(amount);
    /// <summary>Adds second hints (capped, saved).</summary>
    public void IncreaseSecondHelp(int amount) => PlayerProfile.AddSecondHelp(amount);
    /// <summary>Removes first hints (never below 0, saved).</summary>
    public void DecreaseFirstHelp(int amount) => PlayerProfile.RemoveFirstHelp(amount);
    /// <summary>Removes second hints (never below 0, saved).</summary>
    public void DecreaseSecondHelp(int amount) => PlayerProfile.RemoveSecondHelp(amount);

    /// <summary>Raised after the coins or hints changed, whatever changed them (a found key word, a hint, a
    /// reward, a purchase, a gift code); the screens show the new counts from it.</summary>
    public event Action? InventoryChanged;

    private void RaiseInventoryChanged()
    {
        try { InventoryChanged?.Invoke(); }
        catch (Exception ex) { ErrorLog.Exception(ex, "a screen showing the new inventory"); }
    }

    /// <summary>Pays <paramref name="value"/> coins when the player has them.</summary>
    /// <returns>False, with nothing changed, when the player has fewer coins (or the amount is negative).</returns>
    public bool DecreaseCoin(int value)
    {
        if (value < 0 || PlayerProfile.CoinCount < value) return false;
        PlayerProfile.RemoveCoin(value);
        return true;
    }

    /// <summary>Uses one free first hint.</summary>
    public void ConsumeFirstHelp()
    {
        Services.Analytics.DecreaseMainHint(1);
        PlayerProfile.RemoveFirstHelp(1);
    }

    /// <summary>Uses one free second hint.</summary>
    public void ConsumeSecondHelp()
    {
        Services.Analytics.DecreaseMagicOrb(1);
        PlayerProfile.RemoveSecondHelp(1);
    }

    // ---- content ----

    /// <summary>The back end's name of the player's level, "1_1_1" for a new player.</summary>
    public string GetCurrentLevelKey() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}",
        PlayerProfile.CharacterIndex + 1, PlayerProfile.SeasonIndex + 1, PlayerProfile.LevelIndex);

    /// <summary>The level the player is on, or null when the stored position is outside the content (for
    /// example past the last level of a season).</summary>
    public Levels? GetNextLevel() =>
        Charecters.LevelAt(PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex - 1);

    /// <summary>The end event of the level at those 0-based positions; <see cref="GameEvent.None"/> outside the
    /// content.</summary>
    public GameEvent GetGameEvent(int charecter, int season, int level) =>
        Charecters.LevelAt(charecter, season, level)?.EndEvent ?? GameEvent.None;

    /// <summary>The delay before the Zoduvere button's next appearance in a level of character
    /// <paramref name="index"/>: one of the first two choices for its 1st, 2nd or 3rd appearance
    /// (<paramref name="counter"/> 0, 1, 2); −1 for any other count, or a character the content lacks.</summary>
    public int GetZoduvereTimer(int index, int counter)
    {
        if (index < 0 || index >= Charecters.Count) return -1;
        var c = Charecters[index];
        var times = counter switch { 0 => c.ZoduvereTimes1, 1 => c.ZoduvereTimes2, 2 => c.ZoduvereTimes3, _ => null };
        if (times == null || times.Length == 0) return -1;
        return times[Services.Random.Next(Math.Min(2, times.Length))];
    }

    /// <summary>Whether the character was started before; the first call for a character answers false and
    /// marks it started. The first character counts as started from the beginning.</summary>
    public bool IsCharecterStart(int currentCharecter)
    {
        if (currentCharecter == 0) return true;
        var key = CHARECTER_START_KEY + currentCharecter.ToString("00", CultureInfo.InvariantCulture);
        var started = PlayerPrefs.HasKey(key);
        PlayerPrefs.SetInt(key, 1);
        if (!started) Services.Analytics.StartCharecter(currentCharecter); // chosen for the first time
        return started;
    }

    // ---- settings ----

    /// <inheritdoc cref="GameSettings.Music"/>
    public bool Music { get => _settings.Music; set => _settings.Music = value; }

    /// <inheritdoc cref="GameSettings.Effect"/>
    public bool Effect { get => _settings.Effect; set => _settings.Effect = value; }

    /// <inheritdoc cref="GameSettings.ChalangeStars"/>
    public int ChalangeStars { get => _settings.ChalangeStars; set => _settings.ChalangeStars = value; }

    /// <inheritdoc cref="GameSettings.SetStoreUnlock"/>
    public void SetStoreUnlock() => _settings.SetStoreUnlock();

    /// <inheritdoc cref="GameSettings.IsStoreUnlocked"/>
    public bool IsStoreUnlocked => _settings.IsStoreUnlocked;
}
