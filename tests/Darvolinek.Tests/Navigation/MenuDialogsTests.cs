/*
 * Plays the in-game menu, the settings with their gift codes, and the character's reward through a
 * whole game in a GameHost. Small helpers open a panel, type a code or read the message on screen,
 * and the tests compare the manager's coins, switches and position before and after. Settings,
 * used codes and taken rewards have to outlive a run, so several tests restart the host and look
 * again. Components found before a restart belong to the earlier run and are looked up anew.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The in-game menu, the settings panel with its gift codes, and the character's reward, in the real
/// game.</summary>
[Collection("Statics")]
public class MenuDialogsTests
{
    /// <summary>
    /// The property shares its type's name, so Music.audioSource and the like still compile as
    /// static members. It reads the instance on each use and so follows a restart.
    /// </summary>
    private static Music Music => Music.instance!;

    /// <summary>
    /// Looks the panel up in the current world on each call, so no caller holds one from before a
    /// restart.
    /// </summary>
    private static More More(GameHost host) => host.World.FindComponent<More>()!;

    /// <summary>The message popup's text while it is shown, else null.</summary>
    private static string? Message(GameHost host) => host.Shown("PopUp")?.GetComponent<PopUp>()!.Information!.Text;

    /// <summary>Opens the in-game menu from the header, as a player does.</summary>
    private static GameObject OpenMenu(GameHost host)
    {
        host.TapWhenReady("MenuButton").StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.5f);
        return host.Shown("InternalMenu")!;
    }

    /// <summary>Opens the settings from the main menu's gear.</summary>
    private static void OpenSettings(GameHost host) =>
        host.TapWhenReady("SettingsButton").StepUntil(() => host.IsShown("More"), GameHost.PATIENCE, "the settings").Wait(0.5f);

    /// <summary>
    /// The toggle has to be on screen: Shown gives null for a hidden one and the read then fails.
    /// Both menus have a MusicToggle, but the effects switch is SoundToggle in the game and
    /// SoundEffectToggle in the settings.
    /// </summary>
    private static bool IsOn(GameHost host, string toggle) => host.Shown(toggle)!.GetComponent<Toggle>()!.IsOn;

    // ---- settings ----

    [Fact]
    public void The_menu_switches_store_the_settings_apply_them_and_show_them_when_reopened()
    {
        using var host = new GameHost();
        host.StartNewPlayer().FinishFirstLesson();
        OpenMenu(host);
        // Music has to be playing first, or its silence after the switch would prove nothing.
        Assert.True(Music.audioSource[0].IsPlaying);

        host.TapWhenReady("MusicToggle").TapWhenReady("SoundToggle").Wait(1f);
        Assert.False(host.Manager.Music);
        Assert.False(host.Manager.Effect);
        // The manager's setting and the sound player are checked apart, since the switch must
        // change both.
        Assert.False(SoundEffect.Instance!.IsEnabled);
        Assert.False(Music.audioSource[0].IsPlaying); // faded out and stopped at once, not at the next track
        Assert.Equal("false", PlayerPrefs.GetString(GameManager.MUSIC_KEY));
        // The filter leaves the two switch reports, which must come once each and in the order of
        // the taps.
        Assert.Equal(new[] { "OnMusicClicked False ImWi", "OnEffectClicked False ImWi" }, host.Sdks.Calls.Where(c => c.Contains("Clicked", StringComparison.Ordinal)));

        host.Back().Wait(0.6f);
        Assert.False(host.IsShown("InternalMenu"));
        Assert.True(host.IsPlaying);

        // A later run, the settings of the main menu: the switches show what is stored.
        host.Restart();
        // A different panel from the one that changed the settings, so it can know them only from
        // what was stored.
        OpenSettings(host);
        Assert.False(IsOn(host, "MusicToggle"));
        Assert.False(IsOn(host, "SoundEffectToggle"));

        host.TapWhenReady("MusicToggle").Wait(1f);
        Assert.True(host.Manager.Music);
        Assert.True(Music.audioSource[0].IsPlaying);
        // Turning music back on must leave effects as they were; the two switches do not depend on
        // each other.
        Assert.False(host.Manager.Effect);
    }

    /// <summary>
    /// Checks the stored settings at start-up and again after entering a level, two moments at
    /// which music could begin.
    /// </summary>
    [Fact]
    public void A_player_who_turned_music_and_effects_off_hears_neither_after_a_restart()
    {
        using var host = new GameHost();
        host.StartNewPlayer().FinishFirstLesson();
        OpenMenu(host);
        host.TapWhenReady("MusicToggle").TapWhenReady("SoundToggle").Wait(1f);

        host.Restart().Wait(1f);
        Assert.False(host.Manager.Music);
        Assert.False(SoundEffect.Instance!.IsEnabled);
        Assert.False(Music.IsEnabled);
        Assert.All(Music.audioSource, p => Assert.False(p.IsPlaying));
        host.Continue().Wait(1f);
        // Going on into the level must not start a track either.
        Assert.All(Music.audioSource, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void Switching_effects_back_on_plays_the_button_sound_so_the_player_hears_it()
    {
        using var host = new GameHost();
        OpenSettings(host);
        // Counts the button sound's players that are playing now; a sound with no entry in the
        // dictionary counts as 0.
        int ButtonPlayers() => SoundEffect.Instance!.SoundEffectDictionary.GetValueOrDefault(SoundEffectType.Button)?.Count(p => p.IsPlaying) ?? 0;

        // The wait lets any sound still running end before the count of 0 is taken.
        host.TapWhenReady("SoundEffectToggle").Wait(1.5f);
        Assert.False(host.Manager.Effect);
        Assert.Equal(0, ButtonPlayers());
        host.TapWhenReady("SoundEffectToggle");
        Assert.True(host.Manager.Effect);
        // Counted straight after the tap, as a wait could let the short sound finish first.
        Assert.True(ButtonPlayers() >= 1);
    }

    // ---- in-game menu ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_button_waits_for_a_passed_level_and_then_leads_to_the_main_menu(bool passed)
    {
        using var host = new GameHost();
        host.StartNewPlayer();
        // Both cases reach a playable level; the difference is whether one has been won.
        if (passed) host.WinLevel();
        else host.FinishFirstLesson(); // the lesson has the screen until its two words are found
        var menu = OpenMenu(host);
        var button = menu.Find("MainMenuButton")!;
        // Full opacity marks a button that works, the dimmed value one that must wait.
        Assert.Equal(passed ? 1f : InternalMenu.DIMMED_ALPHA, button.GetComponent<CanvasGroup>()!.Alpha);

        // Tap and not TapWhenReady: without a passed level the button stays dimmed, and it has to
        // be pressed all the same to show that nothing happens.
        host.Tap("MainMenuButton").Wait(1.5f);
        // Only a player who has left a passed level for the main menu is owed the rating request there.
        Assert.Equal(passed, host.IsShown("RateUs"));
        Assert.Equal(passed, MainMenuPanel.instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(!passed, host.Screen.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Levels 15 and 16 are the two sides of the limit. The last check stays on level 16 and
    /// changes only the screenshot flag, so that flag alone must turn the help off.
    /// </summary>
    [Fact]
    public void Friend_help_is_offered_from_level_16_while_the_header_allows_a_screenshot()
    {
        using var host = new GameHost();
        // Opens the menu, reads the button and closes the menu again, so the next call starts from
        // the game as this one did.
        bool HelpOn()
        {
            OpenMenu(host);
            var on = host.Shown("HelpButton")!.GetComponent<Button>()!.Interactable;
            host.Back().Wait(0.6f);
            return on;
        }
        host.ResumeAt(host.Level(15));
        Assert.False(HelpOn());
        host.ResumeAt(host.Level(16));
        Assert.True(HelpOn());
        host.Flows.CanTakeScreenshot = false;
        Assert.False(HelpOn());
    }

    // ---- gift codes ----

    private static void Enter(GameHost host, string code)
    {
        More(host).inputField!.Text = ""; // what was typed before is erased
        host.TapWhenReady("CodeBox").Touch.Type(code);
        host.TapWhenReady("CheckCodeButton").Wait(0.5f);
    }

    // The message opens under the settings panel (see the skipped test below), so the player's way out of it
    // here is the back key, which closes the message first.
    private static void CloseMessage(GameHost host) => host.Back().Wait(0.6f);

    /// <summary>
    /// The caller owns the returned host and disposes of it with its using.
    /// </summary>
    private static GameHost WithSettings()
    {
        var host = new GameHost();
        OpenSettings(host);
        return host;
    }

    /// <summary>
    /// Each row is a typed code and the message it must bring. Three spaces count as nothing
    /// entered. The length is judged before the list: 200 letters are too long, not invalid, and so
    /// is a real code of 10 letters followed by 190 more, which must not pass by its beginning.
    /// </summary>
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
        using var host = WithSettings();
        var coins = host.Manager.GetCoin;
        Enter(host, code);
        Assert.Equal(message, Message(host));
        Assert.Equal(coins, host.Manager.GetCoin);
        // A refusal must not leave a mark under the name of a listed code.
        foreach (var gift in host.Manager.RewardCode) Assert.False(PlayerPrefs.HasKey(gift.Code));
    }

    /// <summary>
    /// Capitals and spaces around the code do not matter, so all three spellings must find the same
    /// gift. The payment is compared with the listed reward, and the code is then tried again in
    /// the same run and after a restart.
    /// </summary>
    [Theory]
    [InlineData("DARVOLINEK")]
    [InlineData("  darvolinek ")]
    [InlineData("DarVolinek")]
    public void A_valid_code_pays_once_and_is_refused_ever_after(string entered)
    {
        using var host = WithSettings();
        var gift = GiftCodes.Find(host.Manager.RewardCode, "DARVOLINEK")!;
        var coins = host.Manager.GetCoin;
        Enter(host, entered);
        Assert.Equal(GiftCodes.Message(GiftCodeResult.Granted, gift.Reward), Message(host));
        Assert.Equal(coins + gift.Reward, host.Manager.GetCoin);
        // A granted code is cleared from the box.
        Assert.Equal("", More(host).inputField!.Text);
        CloseMessage(host);
        Assert.Null(Message(host));
        // Back has closed the message and left the settings beneath it open.
        Assert.True(host.IsShown("More"));

        Enter(host, "DARVOLINEK");
        Assert.Equal(GiftCodes.USED_CODE, Message(host));
        CloseMessage(host);

        host.Restart();
        OpenSettings(host);
        // The refusal has to come from what was stored, and in the spelling first typed as well.
        Enter(host, entered);
        Assert.Equal(GiftCodes.USED_CODE, Message(host));
        Assert.Equal(coins + gift.Reward, host.Manager.GetCoin);

        // Another code is still good.
        CloseMessage(host);
        // Use is recorded per code: one spent code must not block the next.
        Enter(host, host.Manager.RewardCode.First(c => c.Code != gift.Code).Code);
        Assert.True(host.Manager.GetCoin > coins + gift.Reward);
    }

    [Fact]
    public void A_gift_codes_answer_shows_over_the_settings_and_its_button_closes_it()
    {
        using var host = WithSettings();
        Enter(host, "DARVOLINEK");
        Assert.NotNull(Message(host));
        // The other way out of the message, by its own button; the settings must stay open here
        // too.
        host.TapWhenReady("OkButton").Wait(0.6f);
        Assert.Null(Message(host));
        Assert.True(host.IsShown("More"));
    }

    [Fact]
    public void The_shipped_codes_are_distinct_and_pay_and_a_missing_or_damaged_list_logs_one_line()
    {
        using var host = new GameHost();
        var codes = host.Manager.RewardCode;
        Assert.InRange(codes.Count, 5, 6);
        // Compared in capitals because entry ignores case: two codes differing only in case would
        // be one code to a player.
        Assert.Equal(codes.Count, codes.Select(c => c.Code.ToUpperInvariant()).Distinct().Count());
        Assert.All(codes, c => Assert.True(c.Reward > 0));

        var damaged = Path.Combine(DataFolder.Path, "codes.json");
        // The list breaks off inside its first object, so the file exists but cannot be parsed;
        // the second path below has no file at all.
        File.WriteAllText(damaged, "[{\"Code\": \"A\", ");
        foreach (var path in new[] { damaged, Path.Combine(DataFolder.Path, "none.json") })
        {
            // Reset for each path, so that the single error counted below belongs to this load.
            ErrorLog.Reset();
            // An old entry goes in first: Load must empty the list even when it has nothing to put
            // there, and return 0.
            var list = new List<GiftCode> { new("OLD", 1) };
            Assert.Equal(0, GiftCodes.Load(list, path));
            Assert.Empty(list);
            Assert.Single(PlatformSandbox.Errors);
        }
    }

    // ---- character reward ----

    /// <summary>A returning player finishes the first character's last level and takes its season's reward; the
    /// character's reward is then on screen.</summary>
    private static CharecterReward FinishTheFirstCharacter(GameHost host)
    {
        // The indices count from zero: character 0, season 3, level 7. Leaving the win dialog also
        // collects the season's reward, so coins read after this helper already include it.
        host.ResumeAt(host.Level(0, 3, 7)).SolveLevel().LeaveWinDialog();
        var dialog = CharecterReward.Instance!;
        host.StepUntil(() => dialog.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character's reward").Wait(0.5f);
        return dialog;
    }

    [Fact]
    public void The_character_reward_pays_once_unlocks_the_store_and_leads_to_the_next_character()
    {
        using var host = new GameHost();
        var dialog = FinishTheFirstCharacter(host);
        // Kept to tell the next character's level from this one, which stays current while the
        // menus are walked.
        var last = host.CurrentLevel!;
        // The expected sum comes from the manager, so the test holds when the amount is changed.
        var reward = host.Manager.GetCharacterReward(0);
        var coins = host.Manager.GetCoin;
        var take = dialog.RewardButton!;
        Assert.True(take.GameObject.ActiveSelf);
        Assert.False(dialog.StoryButton!.GameObject.ActiveSelf);

        host.TapWhenReady(take);
        Assert.Equal(coins + reward, host.Manager.GetCoin);
        Assert.True(host.Manager.IsStoreUnlocked);
        Assert.False(take.GameObject.ActiveSelf);
        // Looks 0.3 seconds before the delay ends, then 0.5 after it (0.8 - 0.3), so the button
        // may come neither early nor much late.
        host.Wait(CharecterReward.STORY_BUTTON_DELAY - 0.3f);
        Assert.False(dialog.StoryButton.GameObject.ActiveSelf);
        host.Wait(0.8f);
        Assert.True(dialog.StoryButton.Interactable);

        // The story goes on at the character panel; its continue introduces the next character, then its level.
        host.TapWhenReady(dialog.StoryButton).StepUntil(() => S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
        // The position has moved before any level is loaded. Its last number counts from one: (1,
        // 0, 1) is the level that Level(1, 0, 0) returns.
        Assert.Equal((1, 0, 1), host.Position);
        host.TapWhenReady("PlayButton").TapWhenReady("ContinuOFStartCharecterButton")
            .StepUntil(() => host.IsPlaying && host.CurrentLevel != last, GameHost.PATIENCE, "the next character");
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Same(host.Level(1, 0, 0), host.CurrentLevel);
        // Moving on must keep the win of the level just finished.
        Assert.True(last.GetWin());
        Assert.Equal(coins + reward, host.Manager.GetCoin);

        // After a restart the dialog for that character offers no reward again.
        host.Restart();
        var coinsNow = host.Manager.GetCoin;
        Assert.Equal(coins + reward, coinsNow);
        // The restart built a new dialog, so the variable must not go on holding the old one.
        dialog = host.World.FindComponent<CharecterReward>()!;
        dialog.Open(host.Level(0, 3, 7));
        host.Wait(0.5f);
        Assert.False(dialog.RewardButton!.GameObject.ActiveSelf);
        Assert.True(dialog.StoryButton!.GameObject.ActiveSelf);
        // Called directly, past the hidden button: the method itself must refuse to pay a second
        // time.
        dialog.GetCharacterReward();
        Assert.Equal(coinsNow, host.Manager.GetCoin);
    }

    /// <summary>
    /// The back button counts as an answer: no coins are paid, yet the reward is gone for good and
    /// the position moves to the next character, just as after taking it.
    /// </summary>
    [Fact]
    public void Leaving_through_the_back_button_gives_the_reward_up_and_still_moves_on()
    {
        using var host = new GameHost();
        var dialog = FinishTheFirstCharacter(host);
        var coins = host.Manager.GetCoin;
        // Found by its path inside the dialog, since another panel has a BackButton too.
        host.TapWhenReady(dialog.GameObject.Find("Card/BackButton")!.GetComponent<Button>()!);
        host.StepUntil(() => MainMenuPanel.instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the main menu");
        Assert.False(host.Screen.GameObject.ActiveInHierarchy);
        // The move is stored by the time the main menu shows, before the player continues.
        Assert.Equal((1, 0, 1), host.Position);
        host.Continue(); // on from the main menu: the next character's introduction, then its first level
        Assert.Equal(1, host.CurrentLevel!.charecterID);

        Assert.Equal(coins, host.Manager.GetCoin);
        Assert.False(CharecterReward.HaveReward(0));
        // Giving up one character's reward must leave the next one's still to be earned.
        Assert.True(CharecterReward.HaveReward(1));
        Assert.Same(host.Level(1, 0, 0), host.CurrentLevel);
        Assert.Equal((1, 0, 1), host.Position);
    }
}
