using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The gameplay screen, the panel kit and the menus and dialogs as the game builds them, over two
/// characters of one season of two levels each, in a sandbox that survives <see cref="Restart"/>.</summary>
internal sealed class MenuScene : IDisposable
{
    public const int FIRST_CHARACTER_REWARD = 700;

    private readonly PlatformSandbox _sandbox = new();

    public MenuScene() => Build();

    public World World { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public List<charecters> Tree { get; private set; } = null!;
    public Gameplay Gameplay { get; private set; } = null!;
    public PresentationKit Kit { get; private set; } = null!;
    public MenuDialogs Dialogs { get; private set; } = null!;
    public Music Music { get; private set; } = null!;
    public TouchDriver Touch { get; private set; } = null!;

    private void Build()
    {
        GameRoot.ResetStatics();
        MenuDialogsBuilder.ResetStatics();
        Tree = MakeTree();
        World = new World();
        Manager = new GameObject(World, "GameManager").AddComponent(new GameManager { Charecters = Tree });
        var canvas = new GameObject(World, "canvas");
        canvas.AddComponent<Canvas>();
        var popUps = canvas.AddComponent<PopUpCanvas>();
        canvas.AddComponent<SoundEffect>();
        Music = canvas.AddComponent<Music>();
        Music.MusicSetting = () => GameManager.Instance?.Music ?? true;
        Music.Play(MusicType.Menu, 1, 1);
        var s = GameServices.Load();
        Gameplay = GameplayBuilder.Build(canvas, s, Tree);
        GameRoot.ConnectToProfile(Gameplay, Manager);
        WinDialogBuilder.Build(canvas, s, Gameplay);
        Kit = PresentationBuilder.Build(canvas, s);
        Dialogs = MenuDialogsBuilder.Build(canvas, s, popUps);
        Touch = new TouchDriver(World);
        Touch.Step(2);
    }

    /// <summary>Quits and starts the game again on the same stored preferences.</summary>
    public void Restart()
    {
        World.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        Build();
    }

    public Levels Level(int c, int l) => Tree[c].Seasons[0].level[l];

    /// <summary>The message popup's text while it is shown, else null.</summary>
    public string? Message => Kit.PopUp.GameObject.ActiveSelf ? Kit.PopUp.Information!.Text : null;

    public void CloseMessage() => Touch.TapOn(Kit.PopUp.GameObject.Find("OKPanel/OkButton")!).Wait(0.6f);

    public GameObject Find(GameObject root, string path) => root.Find(path) ?? throw new InvalidOperationException(path);

    private static List<charecters> MakeTree()
    {
        var json = BoardFixture.Json(new[] { "سبز", "برگ" });
        var tree = new List<charecters>();
        for (var ci = 0; ci < 2; ci++)
        {
            var c = new charecters { StartLevelIndext = 1 + ci * 2, HUDName = "آزمون", Reward = FIRST_CHARACTER_REWARD + 200 * ci };
            var season = new Seasons { MyCharecter = c, Reward = 50 };
            for (var li = 0; li < 2; li++)
                season.level.Add(new Levels { charecterID = ci, levelID = li, MySeason = season, levelData = Levels.Encrypt(json, BuildSettings.LevelKey) });
            c.Seasons.Add(season);
            tree.Add(c);
        }
        return tree;
    }

    public void Dispose()
    {
        MenuDialogsBuilder.ResetStatics();
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }
}

[Collection("Statics")]
public class MenuDialogsTests
{
    // ---- settings ----

    [Fact]
    public void The_menu_switches_store_the_settings_apply_them_and_show_them_when_reopened()
    {
        using var f = new MenuScene();
        f.Gameplay.Main.StartGame(f.Level(0, 0));
        var menu = f.Dialogs.Menu.GameObject;
        f.Touch.TapOn(f.Dialogs.MenuButton!.GameObject).Wait(0.5f);
        Assert.True(menu.ActiveSelf);
        Assert.True(f.Music.audioSource[0].IsPlaying);

        f.Touch.TapOn(f.Find(menu, "MusicToggle")).TapOn(f.Find(menu, "SoundToggle")).Wait(1f);
        Assert.False(f.Manager.Music);
        Assert.False(f.Manager.Effect);
        Assert.False(SoundEffect.Instance!.IsEnabled);
        Assert.False(f.Music.audioSource[0].IsPlaying); // faded out and stopped at once, not at the next track
        Assert.Equal("false", PlayerPrefs.GetString(GameManager.MUSIC_KEY));

        // Closed and opened again (here, the "More" panel of the main menu): the switches show what is stored.
        f.Touch.Back().Wait(0.6f);
        Assert.False(menu.ActiveSelf);
        var more = f.Dialogs.More.GameObject;
        more.SetActive(true);
        f.Touch.Wait(0.5f);
        Assert.False(f.Find(more, "MusicToggle").GetComponent<Toggle>()!.IsOn);
        Assert.False(f.Find(more, "SoundEffectToggle").GetComponent<Toggle>()!.IsOn);

        f.Touch.TapOn(f.Find(more, "MusicToggle")).Wait(1f);
        Assert.True(f.Manager.Music);
        Assert.True(f.Music.audioSource[0].IsPlaying);
        Assert.False(f.Manager.Effect);
    }

    [Fact]
    public void Switching_effects_back_on_plays_the_button_sound_so_the_player_hears_it()
    {
        using var f = new MenuScene();
        var more = f.Dialogs.More.GameObject;
        more.SetActive(true);
        f.Touch.Wait(0.5f);
        var toggle = f.Find(more, "SoundEffectToggle");
        var buttonPlayers = () => SoundEffect.Instance!.SoundEffectDictionary.GetValueOrDefault(SoundEffectType.Button)?.Count(p => p.IsPlaying) ?? 0;

        f.Touch.TapOn(toggle).Wait(1.5f);
        Assert.Equal(0, buttonPlayers());
        f.Touch.TapOn(toggle);
        Assert.True(f.Manager.Effect);
        Assert.True(buttonPlayers() >= 1);
    }

    // ---- in-game menu ----

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_main_menu_button_waits_for_a_passed_level_and_then_says_the_menu_is_coming(int passed, bool usable)
    {
        using var f = new MenuScene();
        f.Manager.SetLevelPass(passed);
        f.Gameplay.Main.StartGame(f.Level(0, 1));
        f.Touch.TapOn(f.Dialogs.MenuButton!.GameObject).Wait(0.5f);
        var button = f.Find(f.Dialogs.Menu.GameObject, "MainMenuButton");
        Assert.Equal(usable ? 1f : InternalMenu.DIMMED_ALPHA, button.GetComponent<CanvasGroup>()!.Alpha);

        f.Touch.TapOn(button).Wait(0.5f);
        Assert.Equal(usable ? ComingSoon.MAIN_MENU : null, f.Message);
        Assert.True(f.Gameplay.Panel.ActiveSelf);
    }

    [Fact]
    public void Friend_help_is_offered_from_level_16_while_the_header_allows_a_screenshot()
    {
        using var f = new MenuScene();
        f.Tree[0].StartLevelIndext = 15; // the two levels of the first character are 15 and 16
        var menu = f.Dialogs.Menu.GameObject;
        bool HelpOn(Levels level)
        {
            f.Gameplay.Main.StartGame(level);
            menu.SetActive(false);
            menu.SetActive(true);
            return f.Find(menu, "HelpButton").GetComponent<Button>()!.Interactable;
        }
        Assert.False(HelpOn(f.Level(0, 0)));
        Assert.True(HelpOn(f.Level(0, 1)));
        GameServices.Of(f.World).RewardGames = new NoScreenshots();
        Assert.False(HelpOn(f.Level(0, 1)));
    }

    // ---- gift codes ----

    private static void Enter(MenuScene f, string code)
    {
        var more = f.Dialogs.More.GameObject;
        f.Dialogs.More.inputField!.Text = ""; // what was typed before is erased
        f.Touch.TapOn(f.Find(more, "CodeBox")).Type(code).TapOn(f.Find(more, "CheckCodeButton")).Wait(0.5f);
    }

    private static MenuScene WithMore()
    {
        var f = new MenuScene();
        f.Dialogs.More.GameObject.SetActive(true);
        f.Touch.Wait(0.5f);
        return f;
    }

    public static TheoryData<string, string> RefusedCodes => new()
    {
        { "", GiftCodes.ENTER_YOUR_CODE },
        { "   ", GiftCodes.ENTER_YOUR_CODE },
        { "NOT-A-CODE", GiftCodes.INVALID_CODE },
        { new string('X', 200), GiftCodes.TOO_LONG },
        { "DARVOLINEK" + new string('X', 190), GiftCodes.TOO_LONG },
        { GameManager.MUSIC_KEY, GiftCodes.INVALID_CODE }, // a game key is never a code, even though it is stored
    };

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void A_refused_code_says_why_and_changes_nothing(string code, string message)
    {
        using var f = WithMore();
        var coins = f.Manager.GetCoin;
        Enter(f, code);
        Assert.Equal(message, f.Message);
        Assert.Equal(coins, f.Manager.GetCoin);
        foreach (var gift in f.Manager.RewardCode) Assert.False(PlayerPrefs.HasKey(gift.Code));
    }

    [Theory]
    [InlineData("DARVOLINEK")]
    [InlineData("  darvolinek ")]
    [InlineData("DarVolinek")]
    public void A_valid_code_pays_once_and_is_refused_ever_after(string entered)
    {
        using var f = WithMore();
        var gift = GiftCodes.Find(f.Manager.RewardCode, "DARVOLINEK")!;
        var coins = f.Manager.GetCoin;
        Enter(f, entered);
        Assert.Equal(GiftCodes.Message(GiftCodeResult.Granted, gift.Reward), f.Message);
        Assert.Equal(coins + gift.Reward, f.Manager.GetCoin);
        Assert.Equal("", f.Dialogs.More.inputField!.Text);
        f.CloseMessage();

        Enter(f, "DARVOLINEK");
        Assert.Equal(GiftCodes.USED_CODE, f.Message);
        f.CloseMessage();

        f.Restart();
        f.Dialogs.More.GameObject.SetActive(true);
        f.Touch.Wait(0.5f);
        Enter(f, entered);
        Assert.Equal(GiftCodes.USED_CODE, f.Message);
        Assert.Equal(coins + gift.Reward, f.Manager.GetCoin);

        // Another code is still good.
        f.CloseMessage();
        Enter(f, f.Manager.RewardCode.First(c => c.Code != gift.Code).Code);
        Assert.True(f.Manager.GetCoin > coins + gift.Reward);
    }

    [Fact]
    public void The_shipped_codes_are_distinct_and_pay_and_a_missing_or_damaged_list_logs_one_line()
    {
        using var f = new MenuScene();
        var codes = f.Manager.RewardCode;
        Assert.InRange(codes.Count, 5, 6);
        Assert.Equal(codes.Count, codes.Select(c => c.Code.ToUpperInvariant()).Distinct().Count());
        Assert.All(codes, c => Assert.True(c.Reward > 0));

        var damaged = Path.Combine(DataFolder.Path, "codes.json");
        File.WriteAllText(damaged, "[{\"Code\": \"A\", ");
        foreach (var path in new[] { damaged, Path.Combine(DataFolder.Path, "none.json") })
        {
            ErrorLog.Reset();
            var list = new List<GiftCode> { new("OLD", 1) };
            Assert.Equal(0, GiftCodes.Load(list, path));
            Assert.Empty(list);
            Assert.Single(PlatformSandbox.Errors);
        }
    }

    // ---- character reward ----

    [Fact]
    public void The_character_reward_pays_once_unlocks_the_store_and_leads_to_the_next_character()
    {
        using var f = new MenuScene();
        var last = f.Level(0, 1);
        f.Gameplay.Main.StartGame(last);
        var coins = f.Manager.GetCoin;
        f.Dialogs.CharecterReward.Open(last);
        f.Touch.Wait(0.5f);
        var dialog = f.Dialogs.CharecterReward;
        var take = dialog.RewardButton!;
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        Assert.True(take.GameObject.ActiveSelf);
        Assert.False(dialog.StoryButton!.GameObject.ActiveSelf);

        f.Touch.TapOn(take.GameObject);
        Assert.Equal(coins + MenuScene.FIRST_CHARACTER_REWARD, f.Manager.GetCoin);
        Assert.True(f.Manager.IsStoreUnlocked);
        Assert.False(take.GameObject.ActiveSelf);
        f.Touch.Wait(CharecterReward.STORY_BUTTON_DELAY - 0.3f);
        Assert.False(dialog.StoryButton.GameObject.ActiveSelf);
        f.Touch.Wait(0.8f);
        Assert.True(dialog.StoryButton.Interactable);

        f.Touch.TapOn(dialog.StoryButton.GameObject).Wait(1.5f);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Same(f.Level(1, 0), f.Gameplay.Main.CurrentLevel);
        Assert.True(last.GetWin());
        Assert.Equal(coins + MenuScene.FIRST_CHARACTER_REWARD, f.Manager.GetCoin);

        // After a restart the dialog for that character offers no reward again.
        f.Restart();
        var coinsNow = f.Manager.GetCoin;
        Assert.Equal(coins + MenuScene.FIRST_CHARACTER_REWARD, coinsNow);
        f.Gameplay.Main.StartGame(f.Level(0, 1));
        f.Dialogs.CharecterReward.Open(f.Level(0, 1));
        f.Touch.Wait(0.5f);
        dialog = f.Dialogs.CharecterReward;
        Assert.False(dialog.RewardButton!.GameObject.ActiveSelf);
        Assert.True(dialog.StoryButton!.GameObject.ActiveSelf);
        dialog.GetCharacterReward();
        Assert.Equal(coinsNow, f.Manager.GetCoin);
    }

    [Fact]
    public void Leaving_through_the_back_button_gives_the_reward_up_and_still_moves_on()
    {
        using var f = new MenuScene();
        var last = f.Level(0, 1);
        f.Gameplay.Main.StartGame(last);
        var coins = f.Manager.GetCoin;
        f.Dialogs.CharecterReward.Open(last);
        f.Touch.Wait(0.5f);
        var dialog = f.Dialogs.CharecterReward;
        f.Touch.TapOn(f.Find(dialog.GameObject, "Card/BackButton")).Wait(1.5f);

        Assert.Equal(coins, f.Manager.GetCoin);
        Assert.False(CharecterReward.HaveReward(0));
        Assert.True(CharecterReward.HaveReward(1));
        Assert.Same(f.Level(1, 0), f.Gameplay.Main.CurrentLevel);
        Assert.Equal((1, 0, 1), (f.Manager.CurrentCharecterIndex, f.Manager.CurrentSeasonIndex, f.Manager.CurrentLevelIndex));
    }
}

/// <summary>Reward games on a device that cannot take a screenshot.</summary>
internal sealed class NoScreenshots : IRewardGames
{
    public bool CanTakeScreenshot => false;
    public void OpenZoduvere() { }
    public void OpenVaze() { }
    public void StartFriendHelp() { }
}
