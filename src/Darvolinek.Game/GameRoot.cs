using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;

namespace Darvolinek.Game;

/// <summary>
/// The one entry point that makes the game's world: the desktop host calls it once, and tests call it to get the
/// very scene a player gets. <see cref="ResetStatics"/> puts every process-wide static back to its start, so that
/// each test begins from a known world.
/// </summary>
public static class GameRoot
{
    /// <summary>Fills an empty world with the game, on <paramref name="services"/> (every stand-in when null),
    /// which the world is handed. The data folder must be settled before (the host resolves it from its options;
    /// tests point it at a temporary folder).</summary>
    public static GameServices Build(World world, GameServices? services = null)
    {
        ErrorLog.Info($"Darvolinek {Application.Version} starting; data in {DataFolder.Path}");
        var content = Task.Run(() => ContentTree.Load()); // read beside the store's opening: neither needs the other
        PlayerPrefs.OpenDefault(); // a damaged store is set aside and replaced here, before anything reads it
        services ??= new GameServices();
        world.Provide(services);
        world.LineOrder = Text.ConvertedLineOrder.Instance; // marks beside Persian words fall on the reader's side
        TextSize.Apply(world); // the player's text size, before any label is laid out
        if (services.OnlineService is OnlineService online) online.Attach(world); // its outcomes on this world's thread
        // Analytics: every event kept on disk before its call returns, delivered to the back end's collector.
        if (services.Analytics is StandInServices) services.Analytics = Analytics.AnalyticsSetup.Build(world, services);
        PlayerProfile.Clock = services.Clock;
        if (services.ReferralManager is StandInServices)
        {
            var client = services.OnlineService as OnlineService ?? OnlineService.Offline();
            services.ReferralManager = new ReferralManager(client, services.Clock, ReferralManager.Reachability(client));
        }
        // The story's packs: the shipped ones and the downloads, in place before the game manager starts them.
        var packs = Services.Download.DownloadSetup.ShippedCatalogue();
        if (services.DownloadContentManager is StandInServices) services.DownloadContentManager = new Services.Download.DownloadContentManager(world, packs, Services.Download.DownloadSetup.ContentServer(services));
        if (services.ContentManager is StandInServices) services.ContentManager = new Services.Download.ContentManager(packs, Services.Download.DownloadSetup.ShippedFolder, services.DownloadContentManager);
        // Ads come from our server's desktop ad networks, at the back end's address.
        if (services.AdController is StandInServices) services.AdController = new Ads.AdController(Ads.AdNetworkSettings.Of(services.OnlineService));
        var tree = content.GetAwaiter().GetResult();
        // The challenge mode is in place before the main menu asks which of its features exist.
        var challengeMode = new Challenge.ChallengeMode();
        if (services.Challenges is StandInServices) services.Challenges = challengeMode;

        // Purchases: the vendor controller with its market, before the manager that starts it.
        if (services.VendorContorller is StandInServices) services.VendorContorller = Vendor.VendorBuilder.Build(world, services);
        if (services.StoreScreens is StandInServices) services.StoreScreens = new Vendor.StoreScreens(world, services);

        // The manager first: it loads the found words and the profile that everything after reads.
        var managerObject = new GameObject(world, "GameManager");
        var manager = managerObject.AddComponent(new GameManager { Charecters = tree, Letters = services.Letters, Services = services });
        services.Manager = manager;
        // Its no-internet and server-problem messages, which purchases and videos alike play.
        Ads.AdsBuilder.GiveMessages(manager, world, services);
        Levels.Replacements = manager.RemoteConfig;

        var canvas = new GameObject(world, "GameCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new ArtScale { Art = services.Art }); // pictures at the size they are drawn
        canvas.AddComponent<PopUpCanvas>();
        canvas.AddComponent<SoundEffect>();
        // The setting is in place before the music wakes: player 0 starts as the component is created.
        var music = canvas.AddComponent(new Music { MusicSetting = () => manager.Music });
        var gameplay = GameplayBuilder.Build(canvas, services, tree);
        gameplay.Panel.SetActive(false);
        ConnectToProfile(gameplay, manager);
        Puzzle.Tutorials.TutorialsBuilder.Connect(gameplay, services);
        var winDialog = WinDialogBuilder.Build(canvas, services, gameplay);
        gameplay.Main.OpenWinDialog = level => winDialog.Open(level); // PreOpen, show, OnOpen

        var first = FirstScreenBuilder.Build(canvas, services);
        if (services.PlaysOpening) first.GameObject.SetActive(false); // the opening shows the main menu at its end
        music.Play(MusicType.Menu, 1, 1);
        // The start panel before the character panel: a returning player's continue is the start panel's.
        var startPanel = MainMenuBuilder.BuildStartPanel(canvas, services, tree.Count);
        var panels = NavigationPanelsBuilder.Build(canvas, services, tree, gameplay);
        panels.CharecterPanel.PreviosPanel = startPanel.GameObject;
        var challenges = Challenge.ChallengeBuilder.BuildPanels(canvas, services, tree, gameplay, panels.CharecterPanel);
        startPanel.GameCharectersPanel = panels.CharecterPanel.GameObject;
        var firstSeason = tree.FirstOrDefault()?.Seasons.FirstOrDefault()?.level ?? (IReadOnlyList<Levels>)Array.Empty<Levels>();
        var menu = MainMenuBuilder.Build(canvas, services, first, startPanel, firstSeason);
        manager.Services.MenuCanvas = menu.Canvas;
        // Before the first level of a character not met yet, its introduction plays; its continue starts the level.
        Action<Levels, GameObject> introduce = (level, from) => Introduce(menu.Introduction, level, from);
        panels.CharecterPanel.ShowIntroduction = introduce;
        panels.LevelsPanel.ShowIntroduction = introduce;
        startPanel.ShowIntroduction = introduce;
        // The start panel's background changes behind its own dip, over the panels and under the popups.
        PresentationBuilder.BuildBackgroundBlackPanel(canvas).SetBackground = startPanel.SetBackGround;
        // The story board over the game and the panels, under the panel kit; the menus open its player too.
        if (services.Story is StandInServices) services.Story = Story.StoryBoardBuilder.Build(canvas, services);
        // The panel kit last: its dark backing and popups draw over every panel, its black shade over all.
        var kit = PresentationBuilder.Build(canvas, services);
        var menus = MenuDialogsBuilder.Build(canvas, services, kit.PopUpCanvas);
        Backup.BackupBuilder.Build(canvas, services, kit.PopUpCanvas, menus.More.GameObject);
        // The found-word list opens over a level from its button beside the wheel.
        Puzzle.FoundWordsBuilder.Build(canvas, services, kit.PopUpCanvas, gameplay.Panel);
        Challenge.ChallengeBuilder.BuildPopUps(canvas, services, kit.PopUpCanvas, challenges, challengeMode, gameplay.Panel);
        if (services.Offers is StandInServices) services.Offers = Rewards.Offers.OffersBuilder.Build(canvas, services, kit.PopUpCanvas, first.GameObject);
        // The shop, under the popups: it opens for every "buy coins" and hears of every purchase.
        var shop = Shop.ShopBuilder.Build(canvas, services, kit);
        if (services.Shop is StandInServices) services.Shop = shop;
        if (services.StoreScreens is StandInServices) services.StoreScreens = shop;
        first.Refresh(); // its gift button shows now that the calendar is real
        var referral = Referral.ReferralBuilder.Build(canvas, services, kit.PopUpCanvas, menus, menu.Panel);
        menu.Panel.FreeCoinPanel = Rewards.FreeCoins.FreeCoinsBuilder.Build(canvas, services, kit.PopUpCanvas, referral.InvideFriend.GameObject).GameObject;
        var friendHelp = Rewards.FreeCoins.FreeCoinsBuilder.BuildFriendHelp(canvas, services);
        var vaze = Rewards.Vaze.VazeBuilder.Build(canvas, services, kit.PopUpCanvas, gameplay.Panel);
        if (services.RewardGames is StandInServices) services.RewardGames = new Rewards.Vaze.VazeRewardGames(services.RewardGames, vaze, friendHelp);
        // The prize wheel's games hand Vaze and friend help on to the games above.
        var zoduvere = Rewards.Zoduvere.ZoduvereBuilder.Build(canvas, services, kit.PopUpCanvas);
        services.RewardGames = new Rewards.Zoduvere.ZoduvereGames(zoduvere, services.RewardGames);
        winDialog.OpenCharacterRewardDialog = level =>
        {
            // The win dialog gives the coins back to the header before the reward dialog lifts them again.
            winDialog.GameObject.SetActive(false);
            menus.CharecterReward.Open(level);
        };
        // The ways out of a level and out of a finished character lead to the main menu and the character panel.
        menus.Menu._mainMenuPanel = first.GameObject;
        menus.CharecterReward.MainMenu = first.GameObject;
        menus.CharecterReward._characterPanel = panels.CharecterPanel.GameObject;
        panels.CharecterPanel.EndGamePanel = MenuDialogsBuilder.BuildEndGamePanel(canvas, services, kit.PopUpCanvas);
        menu.Canvas.forceUpdate = MenuDialogsBuilder.BuildForceUpdate(canvas, services, kit.PopUpCanvas);
        AddSettingsButton(first.GameObject, services, menus);
        Daily.DailyBuilder.Build(canvas, services, kit.PopUpCanvas, first.GameObject, gameplay, tree);
        Referral.ReferralBuilder.BuildToast(world, services, referral);
        // The opening: the splash of every start, the welcome and the cinematic of a first start, the story board's replay.
        var opening = Story.Cinematic.CinematicBuilder.Build(world, services, first.GameObject);
        if (services.Cinematic is StandInServices) services.Cinematic = opening.Cinematic;
        // Device services: reminders while the player is away, sharing through the desktop, the rating and contact windows.
        Device.DeviceBuilder.Build(canvas, managerObject, services, kit.PopUpCanvas, menus, menu.Panel, referral);
        kit.PopUpCanvas.SetCurrentPanel(first.GameObject);
        return services;
    }

    // From the panels a character is introduced by its slide-in: the card comes in from the right while the
    // panel it was asked from goes away behind the shade.
    private static void Introduce(StartCharecter intro, Levels level, GameObject from)
    {
        var t = intro.Transform;
        t.AnchoredPosition = new System.Numerics.Vector2(1080 + t.SizeDelta.X, 0);
        t.LocalScale = System.Numerics.Vector2.One;
        StartPanel.Instance?.SetIntroductionContinue(() =>
        {
            intro.GameObject.SetActive(false);
            PopUpCanvas.IsEndOfGame = false;
            NavigationFlow.PlayLevel(level, from);
        });
        NavigationFlow.BehindBlack(() =>
        {
            StartPanel.Instance?.SetBackGround(level.charecterID, false);
            from.SetActive(false);
            intro.GameObject.SetActive(true);
            intro.SetStoryEnable(level.charecterID);
        }, 2);
    }

    // The main menu's gear opens the settings (and the gift codes there).
    private static void AddSettingsButton(GameObject firstScreen, GameServices s, MenuDialogs menus) =>
        firstScreen.Find("MenuButtons/SettingsButton")!.GetComponent<Button>()!.OnClick += () => menus.More.GameObject.SetActive(true);

    /// <summary>Where play resumes: the profile's current level (its level number is 1-based), or the first
    /// level when the profile names none that the content has.</summary>
    public static Levels? ResumeLevel(IReadOnlyList<charecters> tree) =>
        GameManager.Instance?.GetNextLevel() ?? tree.FirstOrDefault()?.Seasons.FirstOrDefault()?.level.FirstOrDefault();

    // The screen shows the profile's counts, key words pay into it, hint prices come from the economy, and the
    // game state follows the level.
    public static void ConnectToProfile(Gameplay gameplay, GameManager manager)
    {
        gameplay.Screen.Coins = () => manager.GetCoin;
        gameplay.Screen.FirstHints = () => manager.Help1counter;
        gameplay.Screen.SecondHints = () => manager.Help2counter;
        GameServices.Of(gameplay.Panel.World).GameplayScreen = gameplay.Screen;
        manager.InventoryChanged += gameplay.Screen.OnInventoryChanged;
        gameplay.Main.HelpCosts = _ => (manager.FirstHelpCost, manager.SecondHelpCost);
        // The player's position moves only when a level is won for the first time (the win dialog stores the
        // next one) or a character is finished: starting a level, a replay above all, leaves it where it is.
        gameplay.Main.LevelStarted += _ => manager.SetGameState(EGameState.GamePlay);
    }

    /// <summary>Forgets every static the game keeps, for a fresh start in the same process.</summary>
    public static void ResetStatics()
    {
        PlayerPrefs.Reset();
        Application.Reset();
        ContentPaths.Reset();
        GameManager.ResetStatic();
        PlayerProfile.Reset();
        DuplicatedWords.Reset();
        SoundEffect.ResetStatic();
        PopUpCanvas.ResetStatic();
        WordRegion.ResetStatic();
        MainController.ResetStatic();
        ExtraWord.ResetStatic();
        Cell.ResetStatic();
        GamePlayPanle.ResetStatic();
        Pan.ResetStatic();
        LineDrawer.ResetStatic();
        TextPreview.ResetStatic();
        WinDialog.ResetStatic();
        MenuDialogsBuilder.ResetStatics();
        MenuCanvas.ResetStatic();
        MainMenuPanel.ResetStatic();
        Rewards.FreeCoins.Free_Coin_PanelScript.ResetStatic();
        Rewards.FreeCoins.FriendHelp.ResetStatic();
        StartPanel.ResetStatic();
        Music.ResetStatic();
        Challenge.ChallengeStatics.Reset();
        Story.StoryBoardController.ResetStatic();
        Rewards.Offers.OfferTimers.ResetStatic();
        Shop.ShopPanel.ResetStatic();
        Levels.Replacements = NoLevelReplacements.Instance;
        PlayerProfile.Clock = new SystemClock();
    }
}
