using Darvolinek.Engine;
using Darvolinek.Game.Art;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game;

/// <summary>
/// Everything a world's builders and components share: the loaded assets, the clock and the chance, the profile
/// facade, and every service the game talks to. The game root makes one per world and hands it to the world
/// (<see cref="World.Provide{T}"/>); components reach it with <see cref="Of"/>. A service that is not built yet
/// is the matching <see cref="StandInServices"/> member, whose comment says what it does instead; none waits.
/// Set the members before the game root builds the world with them.
/// </summary>
public sealed class GameServices
{
    private GameFonts? _fonts;
    private ArtCatalogue? _art;
    private LetterSprites? _letters;
    private Audio.SoundBank? _sounds;

    /// <summary>The world's services, or, for a world the game root did not build (a test's partial scene), a set
    /// of stand-ins made on first use and kept for that world.</summary>
    public static GameServices Of(World world) => world.Resolve(() => new GameServices());

    /// <summary>A set of services with every stand-in in place and the assets loaded on first use.</summary>
    public static GameServices Load() => new();

    // ---- assets, loaded on first use ----

    /// <summary>The fonts.</summary>
    public GameFonts Fonts { get => _fonts ??= new GameFonts(); set => _fonts = value; }
    /// <summary>The pictures.</summary>
    public ArtCatalogue Art { get => _art ??= new ArtCatalogue(); set => _art = value; }
    /// <summary>The letter images of the wheel and the board.</summary>
    public LetterSprites Letters
    {
        get => _letters ??= new LetterSprites(Fonts.Bold); // drawn from the bold font as loaded: one read, one line if it is bad
        set => _letters = value;
    }

    /// <summary>The sounds, each made when first played.</summary>
    public Audio.SoundBank Sounds { get => _sounds ??= new Audio.SoundBank(); set => _sounds = value; }

    // ---- time and chance ----

    /// <summary>The date and time of day (never used for waiting: the engine's clock is).</summary>
    public IGameClock Clock { get; set; } = new SystemClock();
    /// <summary>Every unseeded draw of the game: shuffles, reward draws, compliments, effects.</summary>
    public Random Random { get; set; } = new();

    // ---- for developers ----

    /// <summary>The developer's keys work (W ends the level being played). Off for players, since W is a letter on
    /// the keyboard; the desktop host turns it on with <c>--dev</c> and for replays.</summary>
    public bool DeveloperShortcuts { get; set; }

    // ---- the profile facade ----

    /// <summary>The game manager, once the game root has made it.</summary>
    public GameManager? Manager { get; set; }

    // ---- the back end ----

    /// <summary>The back-end client; one with no server (every exchange 417) unless the host names one.</summary>
    public IOnlineService OnlineService { get; set; } = Services.OnlineService.Offline();
    /// <summary>The back end's configuration: the one kept in the data folder (made on first use, read when first
    /// asked), unless the host sets another (<see cref="NoRemoteConfig"/> keeps nothing).</summary>
    public IRemoteConfig RemoteConfig { get => _remoteConfig ??= new RemoteConfigController(); set => _remoteConfig = value; }
    private IRemoteConfig? _remoteConfig;

    // ---- what the game manager starts and drives ----

    /// <summary>Asset packs.</summary>
    public IContentManager ContentManager { get; set; } = StandInServices.Instance;
    /// <summary>Pack downloads.</summary>
    public IDownloadContentManager DownloadContentManager { get; set; } = StandInServices.Instance;
    /// <summary>Purchases.</summary>
    public IVendorContorller VendorContorller { get; set; } = StandInServices.Instance;
    /// <summary>The menu canvas.</summary>
    public IMenuCanvas MenuCanvas { get; set; } = StandInServices.Instance;
    /// <summary>Referrals and invitations.</summary>
    public IReferralManager ReferralManager { get; set; } = StandInServices.Instance;
    /// <summary>Local notifications.</summary>
    public INotifications Notifications { get; set; } = StandInServices.Instance;
    /// <summary>Ads.</summary>
    public IAdController AdController { get; set; } = StandInServices.Instance;
    /// <summary>The back-end SDK's dependency check.</summary>
    public IBackendSdk BackendSdk { get; set; } = StandInServices.Instance;
    /// <summary>Analytics.</summary>
    public IGameAnalytics Analytics { get; set; } = StandInServices.Instance;
    /// <summary>The gameplay screen's counters.</summary>
    public IGameplayScreen GameplayScreen { get; set; } = StandInServices.Instance;
    /// <summary>The shop's screens.</summary>
    public IStoreScreens StoreScreens { get; set; } = StandInServices.Instance;

    // ---- what the screens open ----

    /// <summary>Limited offers and level-end events.</summary>
    public IOffers Offers { get; set; } = StandInServices.Instance;
    /// <summary>The story board.</summary>
    public IStory Story { get; set; } = StandInServices.Instance;
    /// <summary>The opening cinematic, replayed from the story board.</summary>
    public IOpeningCinematic Cinematic { get; set; } = StandInServices.Instance;
    /// <summary>Whether a start plays the opening (the splash, and on a first start the welcome screen and the
    /// cinematic). Off, the game starts at the main menu, a first start still getting the starting inventory:
    /// for tests and replays that are about what comes after.</summary>
    public bool PlaysOpening { get; set; } = true;
    /// <summary>The prize wheel, the chance machine and friend help.</summary>
    public IRewardGames RewardGames { get; set; } = StandInServices.Instance;
    /// <summary>The challenge mode.</summary>
    public IChallenges Challenges { get; set; } = StandInServices.Instance;
    /// <summary>The shop.</summary>
    public IShop Shop { get; set; } = StandInServices.Instance;
    /// <summary>The gameplay tutorials.</summary>
    public ITutorials Tutorials { get; set; } = StandInServices.Instance;
    /// <summary>Addresses outside the game (pages, mail, the store).</summary>
    public ILinkOpener Links { get; set; } = StandInServices.Instance;
    /// <summary>The clipboard the invitations are copied to.</summary>
    public IClipboard Clipboard { get; set; } = StandInServices.Instance;
    /// <summary>Where backup files are written and read; the user's documents folder (the data folder when there is
    /// none) when null.</summary>
    public string? BackupFolder { get; set; }
    /// <summary>Builds the game again on what is stored now (the host's own); null when the host cannot, and a
    /// restored backup shows from the next start.</summary>
    public Action? RestartWorld { get; set; }
}
