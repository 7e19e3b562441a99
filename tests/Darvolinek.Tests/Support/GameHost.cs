using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Support;

/// <summary>
/// The real game, headless: the game root with its shipped content on a data folder of its own, a clock the test
/// sets, seeded chance, and recorders in place of the services that reach outside the game (analytics, ads and
/// referrals in <see cref="Sdks"/>; shop, reward games, offers, story, challenges and links in <see cref="Flows"/>).
/// A test drives it as a player does: taps what is on screen, drags across the wheel's letters, presses back and
/// waits. Tests that use it join the "Statics" collection.
/// </summary>
internal sealed class GameHost : IDisposable
{
    /// <summary>The date the clock shows unless the test gives its own.</summary>
    public static readonly DateTime StartDate = new(2024, 3, 20, 10, 0, 0);

    /// <summary>How long a player waits for something to become usable before the test gives up.</summary>
    public const float PATIENCE = 10f;

    // Fonts, pictures and letter images load once for every host: they hold no player state, and loading
    // them is most of what a start costs.
    private static readonly Lazy<GameServices> Assets = new(GameServices.Load);

    private readonly PlatformSandbox _sandbox = new();
    private readonly int _seed;
    private readonly bool _referrals;
    // The sound backend the game is built on, kept across restarts; silent when null.
    private readonly IAudioBackend? _audio;
    private readonly bool _offers;
    private readonly bool _opening;
    private readonly bool _analytics;
    // Makes the world's vendor controller in place of the game root's own, when given.
    private readonly Func<World, GameServices, IVendorContorller>? _vendor;
    private readonly bool _shop;
    private readonly Func<IAdController>? _ads;
    private readonly bool _story;
    private readonly Action<GameServices>? _setUp;

    /// <summary>Starts the game for a player who has never played, talking to <paramref name="online"/> when given.</summary>
    /// <param name="referrals">The game's own referral manager (over <paramref name="online"/>) in place of the
    /// recorder.</param>
    /// <param name="offers">The game's own calendar, offers and end-event popups in place of the recorder.</param>
    /// <param name="opening">Every start plays the opening (the splash; on a first start the welcome screen and
    /// the cinematic) instead of starting at the main menu.</param>
    /// <param name="analytics">The game's own analytics (its queue in the data folder) in place of the recorder.</param>
    /// <param name="vendor">Makes the vendor controller of each start (a market of the test's choosing).</param>
    /// <param name="shop">The game's own shop in place of the recorder.</param>
    /// <param name="ads">Makes the ad controller of each start in place of the recorder.</param>
    /// <param name="story">The game's own story board in place of the recorder.</param>
    /// <param name="setUp">Changes the services before each start builds the game on them (a test's own packs).</param>
    public GameHost(ManualClock? clock = null, int seed = 1, IOnlineService? online = null, bool referrals = false,
        IAudioBackend? audio = null, bool offers = false, bool opening = false, bool analytics = false,
        Func<World, GameServices, IVendorContorller>? vendor = null, bool shop = false, Func<IAdController>? ads = null,
        bool story = false, Action<GameServices>? setUp = null)
    {
        _opening = opening;
        _analytics = analytics;
        _vendor = vendor;
        _shop = shop;
        _ads = ads;
        _story = story;
        _setUp = setUp;
        Clock = clock ?? new ManualClock(StartDate);
        _seed = seed;
        OnlineService = online;
        _referrals = referrals;
        _audio = audio;
        _offers = offers;
        GameRoot.ResetStatics();
        Start();
    }

    public ManualClock Clock { get; }
    /// <summary>The developer's W key ends a level, from the next start on (on unless a test turns it off).</summary>
    public bool DeveloperShortcuts { get; set; } = true;
    /// <summary>What analytics, ads and referrals were asked, in order.</summary>
    public Recorder Sdks { get; } = new();
    /// <summary>The clipboard the game copies to.</summary>
    public MemoryClipboard Clipboard { get; } = new();
    /// <summary>What the shop, reward games, offers, story, challenges and links were asked, in order.</summary>
    public FlowRecorder Flows { get; } = new();
    /// <summary>The desktop notifications the game showed and withdrew.</summary>
    public NoticeRecorder Notices { get; } = new();
    /// <summary>Where shared pictures are saved: a folder of the data folder, never the user's own.</summary>
    public string PicturesFolder => Path.Combine(Folder, "Pictures");
    public World World { get; private set; } = null!;
    public GameServices Services { get; private set; } = null!;
    public TouchDriver Touch { get; private set; } = null!;
    /// <summary>The back end the game is handed from its next start on; the game's offline client (every exchange 417) when null.</summary>
    public IOnlineService? OnlineService { get; set; }
    /// <summary>The data folder, kept across <see cref="Restart"/>.</summary>
    public string Folder => _sandbox.Folder;

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("the game has no manager");
    public MainController Main => MainController.instance ?? throw new InvalidOperationException("the game has no main controller");
    public WordRegion Board => WordRegion.instance ?? throw new InvalidOperationException("the game has no board");
    public GamePlayPanle Screen => GamePlayPanle.Instance ?? throw new InvalidOperationException("the game has no gameplay screen");
    public WinDialog WinDialog => WinDialog.Instance ?? throw new InvalidOperationException("the game has no win dialog");
    /// <summary>The level last started, or null.</summary>
    public Levels? CurrentLevel => Main.CurrentLevel;
    /// <summary>A level is on screen and not ending.</summary>
    public bool IsPlaying => CurrentLevel != null && Screen.GameObject.ActiveInHierarchy && !WordRegion.IsEndGame;
    public bool WinDialogIsOpen => WinDialog.GameObject.ActiveInHierarchy;
    /// <summary>The stored position: character and season (0-based) and level (1-based), as the profile keeps it.</summary>
    public (int Charecter, int Season, int Level) Position => (Manager.CurrentCharecterIndex, Manager.CurrentSeasonIndex, Manager.CurrentLevelIndex);
    /// <summary>Coins and the two hint counts, as the profile keeps them.</summary>
    public (int Coins, int FirstHints, int SecondHints) Purse => (Manager.GetCoin, Manager.Help1counter, Manager.Help2counter);

    /// <summary>A shipped level by its overall number (1-based).</summary>
    public Levels Level(int number) =>
        Manager.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).SingleOrDefault(l => l.LevelName == number)
        ?? throw new ArgumentOutOfRangeException(nameof(number), $"the game has no level {number}");

    /// <summary>A shipped level by its 0-based character, season and level.</summary>
    public Levels Level(int charecter, int season, int level) => Manager.Charecters[charecter].Seasons[season].level[level];

    private void Start()
    {
        World = new World(_audio);
        var assets = Assets.Value;
        Services = new GameServices
        {
            Fonts = assets.Fonts, Art = assets.Art, Letters = assets.Letters,
            Clock = Clock, Random = new Random(_seed), Analytics = Sdks, AdController = Sdks, Clipboard = Clipboard,
            DeveloperShortcuts = DeveloperShortcuts,
            PlaysOpening = _opening,
        };
        if (!_referrals) Services.ReferralManager = Sdks;
        Flows.Into(Services);
        if (_offers) Services.Offers = StandInServices.Instance; // the game root builds its own
        if (_analytics) Services.Analytics = StandInServices.Instance; // the game root builds its own
        if (_shop) Services.Shop = StandInServices.Instance; // the game root puts its own shop there
        if (_ads != null) Services.AdController = _ads();
        if (_story) Services.Story = StandInServices.Instance; // the game root builds its own
        _setUp?.Invoke(Services);
        if (OnlineService != null) Services.OnlineService = OnlineService;
        if (_vendor != null) Services.VendorContorller = _vendor(World, Services);
        World.Provide<Game.Device.IDesktopNotifier>(Notices);
        GameRoot.Build(World, Services);
        World.FindComponent<Game.Device.DeviceTools>()!.PicturesFolder = () => PicturesFolder;
        Touch = new TouchDriver(World).Step(2);
    }

    /// <summary>Quits the game and starts it again on the same stored data, clock and recorders.</summary>
    public GameHost Restart()
    {
        World.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(Folder);
        Start();
        return this;
    }

    /// <summary>Drops the game as a crash would (no quit, nothing more of its world runs) and starts it again on
    /// the same stored data, clock and recorders.</summary>
    public GameHost RestartAfterCrash()
    {
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(Folder);
        Start();
        return this;
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    // ---- what is on screen ----

    /// <summary>The first object of that name that is shown, or null.</summary>
    public GameObject? Shown(string name) => World.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    public bool IsShown(string name) => Shown(name) != null;

    // ---- a player's hands ----

    /// <summary>Taps the shown object of that name at once, ready or not.</summary>
    public GameHost Tap(string name)
    {
        Touch.TapOn(Shown(name) ?? throw new InvalidOperationException($"there is no '{name}' on screen to tap"));
        return this;
    }

    /// <summary>Waits until a control of that name is on screen and would take a touch (fades, shades and timers
    /// done), then taps it.</summary>
    public GameHost TapWhenReady(string name, float limit = PATIENCE)
    {
        GameObject? target = null;
        Until(() =>
        {
            var candidates = World.AllObjects().Where(o => o.Name == name && !o.IsDestroyed).ToList();
            if (candidates.Count == 0) return $"there is no '{name}'";
            string? blocked = null;
            foreach (var obj in candidates)
            {
                blocked = WhyNotReady(obj);
                if (blocked == null) { target = obj; return null; }
            }
            return candidates.Count == 1 ? blocked : $"none of the {candidates.Count} objects named '{name}' is usable; the last: {blocked}";
        }, limit, $"'{name}' to be ready");
        Touch.TapOn(target!);
        return this;
    }

    /// <summary>Waits until the control would take a touch, then taps it.</summary>
    public GameHost TapWhenReady(Selectable control, float limit = PATIENCE)
    {
        Until(() => WhyNotReady(control.GameObject), limit, $"'{control.GameObject.Name}' to be ready");
        Touch.TapOn(control.GameObject);
        return this;
    }

    /// <summary>The platform back key.</summary>
    public GameHost Back()
    {
        Touch.Back();
        return this;
    }

    public GameHost Wait(float seconds)
    {
        Touch.Wait(seconds);
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after <paramref name="limit"/>
    /// seconds with <paramref name="what"/> in the message.</summary>
    public GameHost StepUntil(Func<bool> condition, float limit, string what)
    {
        Until(() => condition() ? null : "it did not come", limit, what);
        return this;
    }

    // Steps until blocker() says nothing blocks; fails with its last reason.
    private void Until(Func<string?> blocker, float limit, string what)
    {
        string? reason = null;
        for (var t = 0f; t <= limit; t += Touch.FrameSeconds)
        {
            reason = blocker();
            if (reason == null) return;
            Touch.Step();
        }
        Assert.Fail($"waited {limit} s for {what}: {reason}");
    }

    /// <summary>Null when a tap at the object's centre would reach it now; else what stands in the way.</summary>
    private string? WhyNotReady(GameObject obj)
    {
        if (obj.IsDestroyed) return $"'{obj.Name}' is gone";
        if (!obj.ActiveInHierarchy)
        {
            var off = obj;
            for (var o = obj; o != null; o = o.Parent) if (!o.ActiveSelf) off = o;
            return off == obj ? $"'{obj.Name}' is hidden" : $"'{obj.Name}' is hidden because '{off.Name}' is";
        }
        if (obj.GetComponent<Selectable>() is { Interactable: false }) return $"'{obj.Name}' is switched off";
        if (!EventSystem.IsInteractable(obj))
        {
            var group = obj;
            for (var o = obj; o != null; o = o.Parent) if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) { group = o; break; }
            return $"the fade group of '{group.Name}' keeps '{obj.Name}' from touches";
        }
        if (PopUpCanvas.wait) return "a panel transition is running";
        var hit = World.Events.Raycast(Touch.CenterOf(obj));
        for (var o = hit; o != null; o = o.Parent) if (o == obj) return null;
        return hit == null ? $"nothing touchable is at the centre of '{obj.Name}'" : $"'{hit.Name}' is over '{obj.Name}'";
    }

    // ---- playing a level ----

    /// <summary>Drags across the wheel's letters to spell <paramref name="word"/> (plain, unshaped), once the wheel
    /// takes a drag.</summary>
    public GameHost Spell(string word)
    {
        WaitForWheel(word);
        Touch.Spell(word);
        return this;
    }

    /// <summary>Taps the letters of <paramref name="word"/> one by one and then the preview, once the wheel takes
    /// touches.</summary>
    public GameHost TapWord(string word)
    {
        WaitForWheel(word);
        Touch.TapSpell(word);
        return this;
    }

    /// <summary>Types <paramref name="word"/> (Persian letters or the Latin keys that carry them) and Enter, once
    /// the wheel takes letters.</summary>
    public GameHost TypeWord(string word)
    {
        WaitForWheel(word);
        Touch.TypeWord(word);
        return this;
    }

    private void WaitForWheel(string word) =>
        Until(() =>
            Pan.instance is not { numLetters: > 0 } ? "the wheel has no letters"
            : LineDrawer.instance is { BackgroundEnable: true } ? "the wheel is switched off" + (Tutorial is { } t ? $" by '{t.GameObject.Name}'" : "")
            : PopUpCanvas.Instance?.IsPopUpOpen() is { } popUp ? $"'{popUp.Name}' is open over the wheel"
            : null, PATIENCE, $"the wheel to take '{word}'");

    /// <summary>Drags every answer of the current level that is still hidden, row by row, as the level's own
    /// data gives them.</summary>
    public GameHost SolveLevel()
    {
        var level = CurrentLevel ?? throw new InvalidOperationException("no level is being played");
        foreach (var row in Board.lines.Where(r => !r.isShown).ToList())
        {
            if (row.isShown) continue;
            Spell(row.View);
            Assert.True(row.isShown, $"dragging '{row.View}' on {level} did not find its row");
            Wait(0.3f);
            FollowTutorial(); // an answer may bring one (the shuffle's, the key word's)
        }
        return this;
    }

    /// <summary>Waits for the win dialog and taps its button until it closes: the season's reward first when
    /// there is one, then on.</summary>
    public GameHost LeaveWinDialog()
    {
        StepUntil(() => WinDialogIsOpen, PATIENCE, "the win dialog");
        for (var taps = 0; WinDialogIsOpen && taps < 3; taps++)
            TapWhenReady(WinDialog.NextLevelButton!).Wait(0.3f);
        Assert.False(WinDialogIsOpen, "the win dialog stayed open");
        return this;
    }

    /// <summary>Solves the level and goes on from its win dialog to the next level.</summary>
    public GameHost WinLevel()
    {
        var won = CurrentLevel;
        SolveLevel().LeaveWinDialog();
        return StepUntil(() => IsPlaying && CurrentLevel != won, PATIENCE, $"the level after {won}").FollowTutorial();
    }

    // ---- ways into the game ----

    /// <summary>A new player's way in: the main menu's start, the first character's introduction, its continue,
    /// and level 1, with its tutorial's steps followed until the wheel is the player's (left to the test when
    /// <paramref name="followLessons"/> is false).</summary>
    public GameHost StartNewPlayer(bool followLessons = true)
    {
        TapWhenReady("StartButton");
        TapWhenReady("ContinuOFStartCharecterButton");
        StepUntil(() => IsPlaying, PATIENCE, "level 1 to start");
        return followLessons ? FollowTutorial() : this;
    }

    /// <summary>Level 1's lesson, after its steps: the two words it asks for are dragged (the one its hand shows,
    /// then the next), and the lesson is over with the level still to finish.</summary>
    public GameHost FinishFirstLesson()
    {
        foreach (var row in Board.lines.Where(r => !r.isShown).Take(2).ToList())
        {
            Spell(row.View);
            Wait(0.3f);
            FollowTutorial();
        }
        return StepUntil(() => Tutorial == null && LineDrawer.instance is { BackgroundEnable: false }, PATIENCE, "the first lesson to end");
    }

    /// <summary>The gameplay tutorial on screen, or null.</summary>
    public Tutorial? Tutorial => World.FindComponent<GameplayTutorials>()?.Current is { IsDestroyed: false, IsClosing: false } t ? t : null;

    /// <summary>Follows the gameplay tutorial on screen as a player does: taps its text steps, presses the control it
    /// lifts once only that is left (a lantern, the shuffle, the Vaze button), and stops when it hands the wheel
    /// back for a drag or goes away. Nothing when no tutorial is shown.</summary>
    public GameHost FollowTutorial()
    {
        var moves = 0;
        for (var waited = 0f; waited <= PATIENCE; )
        {
            if (Tutorial is not { } tutorial) return this;
            if (LineDrawer.instance is { BackgroundEnable: false }) return this; // a drag is what it asks for
            var step = tutorial.Steps.FirstOrDefault(s => !s.IsDestroyed && s.ActiveInHierarchy)?.GetComponentInChildren<Button>();
            var lifted = tutorial.button?.GetComponent<Selectable>();
            if (step != null) TapWhenReady(step);
            else if (lifted != null && tutorial.canvas is { Enabled: true }) TapWhenReady(lifted);
            else
            {
                // Between two steps (a fade, a pause before the next hand): wait for what comes.
                Wait(0.2f);
                waited += 0.2f;
                continue;
            }
            if (++moves > 12) break;
            Wait(0.4f);
        }
        Assert.Fail($"the tutorial '{Tutorial?.GameObject.Name}' never handed the wheel back");
        return this;
    }

    /// <summary>Makes the player one who has come to <paramref name="level"/> the ordinary way (every level
    /// before it won, the characters before it met, the lessons on the way done; the purse as it was), then
    /// restarts and continues from the start panel. The restarted game has level objects of its own: read
    /// <see cref="CurrentLevel"/> afterwards.</summary>
    public GameHost ResumeAt(Levels level) => ComeBackAt(level).Continue();

    /// <summary>As <see cref="ResumeAt"/>, but the player stops at the main menu of the restarted game, ready to
    /// choose where to go (the start button, the settings).</summary>
    public GameHost ComeBackAt(Levels level)
    {
        var number = level.LevelName;
        World.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(Folder);
        var assets = Assets.Value;
        Assert.True(ReturningPlayer.Prepare(number, new GameServices { Fonts = assets.Fonts, Art = assets.Art, Letters = assets.Letters, Clock = Clock }));
        Start();
        return this;
    }

    /// <summary>Sets the purse to exactly these counts (a test that wants a player with no coins or hints, say).</summary>
    public GameHost SetPurse(int coins, int firstHints, int secondHints)
    {
        var m = Manager;
        m.IncreaseCoin(coins - m.GetCoin);
        m.IncreaseFirstHelp(firstHints - m.Help1counter);
        m.IncreaseSecondHelp(secondHints - m.Help2counter);
        return this;
    }

    /// <summary>A returning player's way in: past the welcome, the start, the start panel's continue (and the
    /// character's introduction when it plays) into the stored level, with a lesson that opens there followed
    /// until the wheel is the player's (left to the test when <paramref name="followLessons"/> is false).</summary>
    public GameHost Continue(bool followLessons = true)
    {
        if (IsShown("CloseSecendTimePanel")) TapWhenReady("CloseSecendTimePanel");
        TapWhenReady("StartButton");
        // A player still on the very first level is taken straight back into it; others go by the start panel.
        StepUntil(() => IsPlaying || IsShown("ContinuOFStartCharecterButton") || StartPanel.Instance is { GameObject.ActiveInHierarchy: true },
            PATIENCE, "the start panel or the level");
        if (StartPanel.Instance is { GameObject.ActiveInHierarchy: true }) TapWhenReady("Continue");
        StepUntil(() => IsPlaying || IsShown("ContinuOFStartCharecterButton"), PATIENCE, "the stored level or its introduction");
        if (!IsPlaying) TapWhenReady("ContinuOFStartCharecterButton");
        StepUntil(() => IsPlaying, PATIENCE, "the stored level to start");
        return followLessons ? FollowTutorial() : this;
    }
}
