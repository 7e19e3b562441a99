using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Drives the win dialog the way a player does.</summary>
internal static class WinDialogPlayer
{
    /// <summary>Builds the dialog over a fixture's gameplay screen and wires it as the game does.</summary>
    public static WinDialog AddWinDialog(this BoardFixture f)
    {
        var dialog = WinDialogBuilder.Build(f.Gameplay.Panel.Parent!, GameServices.Load(), f.Gameplay);
        f.Gameplay.Main.OpenWinDialog = level => dialog.Open(level);
        return dialog;
    }

    /// <summary>Waits for the dialog's main button to become usable (at most <paramref name="seconds"/>), then
    /// taps it where it is on screen.</summary>
    public static TouchDriver TapWinDialogButton(this TouchDriver touch, float seconds = 9f)
    {
        var button = WinDialog.Instance!.NextLevelButton!;
        for (var t = 0f; !button.IsInteractable() && t < seconds; t += touch.FrameSeconds) touch.Step();
        Assert.True(button.IsInteractable(), "the win dialog's button never became usable");
        return touch.TapOn(button.GameObject);
    }

    /// <summary>Ends the level being played with the W key and steps until the dialog is open.</summary>
    public static WinDialog EndLevelWithW(this TouchDriver touch)
    {
        touch.Step(3).PressKey(Key.W);
        var dialog = WinDialog.Instance!;
        for (var i = 0; i < 120 && !dialog.GameObject.ActiveInHierarchy; i++) touch.Step();
        Assert.True(dialog.GameObject.ActiveInHierarchy, "the win dialog did not open");
        return dialog;
    }
}

[Collection("Statics")]
public class WinDialogTests
{
    private static readonly string Words = BoardFixture.Json(new[] { "کتاب", "تاب" });

    private static float BarWidth(WinDialog d) => d.FieldImage!.Transform.Width;

    [Theory]
    [InlineData(3, 1, 91.667f, 183.333f)]
    [InlineData(10, 2, 55f, 82.5f)]
    public void The_bar_grows_by_one_level_and_the_button_leads_to_the_next_level(int count, int index, float before, float after)
    {
        using var f = new BoardFixture(1, 2, count, Words);
        var dialog = f.AddWinDialog();
        var level = f.Level(0, 0, index);
        f.Gameplay.Main.StartGame(level);
        f.Touch.EndLevelWithW();

        Assert.Equal(before, BarWidth(dialog), 2);
        Assert.Equal("ﻥﺎﯾﺎﭘ\n1 ﻞﺼﻓ", dialog.FieldText!.Text);
        Assert.Equal(WinDialog.NEXT_LEVEL_CAPTION, dialog.ButtonText!.Text);
        Assert.Equal(CPersianConverter.ToPersian("100"), dialog.RewardValueText!.Text);
        Assert.NotNull(f.World.FindObject("WinDialog")!.Find("Coins")); // the coins are raised over the dialog

        // Too early: the button is still fading in and a tap does nothing.
        f.Touch.Wait(1f).TapOn(dialog.NextLevelButton!.GameObject);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.False(level.GetWin());

        f.Touch.Wait(0.6f);
        Assert.Equal(after, BarWidth(dialog), 2);
        f.Touch.TapWinDialogButton();

        Assert.True(level.GetWin());
        Assert.Same(f.Level(0, 0, index + 1), f.Gameplay.Main.CurrentLevel);
        Assert.Equal((0, 0, index + 2), (f.Manager.CurrentCharecterIndex, f.Manager.CurrentSeasonIndex, f.Manager.CurrentLevelIndex));
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.NotNull(f.Gameplay.Panel.Find("Controls/Header/Coins")); // and back in the header
        f.Touch.Wait(0.5f);
        Assert.False(dialog.backPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_seasons_last_level_pays_its_reward_once_and_leads_to_the_next_season()
    {
        using var f = new BoardFixture(1, 2, 3, Words);
        var dialog = f.AddWinDialog();
        var last = f.Level(0, 0, 2);
        f.Gameplay.Main.StartGame(last);
        f.Touch.EndLevelWithW();
        Assert.Equal(183.33f, BarWidth(dialog), 2);
        Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
        f.Touch.Wait(1.6f);
        Assert.Equal(275f, BarWidth(dialog), 2);
        Assert.False(dialog.NextLevelButton!.IsInteractable()); // the celebration comes first

        var coins = f.Manager.GetCoin;
        f.Touch.TapWinDialogButton();
        Assert.Equal(coins + 100, f.Manager.GetCoin);
        Assert.Equal(1, PlayerPrefs.GetInt("SeasonReward_0_0"));
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText.Text);
        Assert.True(dialog.GameObject.ActiveSelf);
        f.Touch.Wait(0.3f);
        Assert.False(dialog.RewardView!.GameObject.ActiveSelf);

        f.Touch.TapWinDialogButton();
        Assert.Equal(coins + 100, f.Manager.GetCoin);
        Assert.True(last.GetWin());
        Assert.Same(f.Level(0, 1, 0), f.Gameplay.Main.CurrentLevel);
        Assert.Equal((0, 1, 1), (f.Manager.CurrentCharecterIndex, f.Manager.CurrentSeasonIndex, f.Manager.CurrentLevelIndex));

        // Completed again: the plain next-season button, no reward to take.
        f.Gameplay.Main.StartGame(last);
        f.Touch.EndLevelWithW();
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText.Text);
        f.Touch.Wait(8f);
        Assert.False(dialog.DobbleReward!.GameObject.ActiveSelf);
        f.Touch.TapWinDialogButton();
        Assert.Equal(coins + 100, f.Manager.GetCoin);
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_double_reward_pays_twice_as_soon_as_the_share_starts()
    {
        using var f = new BoardFixture(1, 2, 3, Words);
        var dialog = f.AddWinDialog();
        var shares = new Recorder();
        GameServices.Of(f.World).ReferralManager = shares;
        f.Gameplay.Main.StartGame(f.Level(0, 0, 2));
        f.Touch.EndLevelWithW();
        f.Touch.Wait(6.5f);
        Assert.False(dialog.DobbleReward!.GameObject.ActiveSelf);
        f.Touch.Wait(1f);
        Assert.True(dialog.DobbleReward.GameObject.ActiveSelf);

        var coins = f.Manager.GetCoin;
        f.Touch.TapOn(dialog.DobbleReward.GameObject);
        Assert.Equal(1, shares.Count("invite"));
        Assert.Equal(coins + 200, f.Manager.GetCoin);
        Assert.False(dialog.DobbleReward.GameObject.ActiveSelf);
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText!.Text);

        f.Touch.TapWinDialogButton();
        Assert.Equal(coins + 200, f.Manager.GetCoin);
        Assert.Same(f.Level(0, 1, 0), f.Gameplay.Main.CurrentLevel);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Only_the_first_four_characters_are_offered_the_double_reward(int character, bool offered)
    {
        using var f = new BoardFixture(5, 1, 1, Words);
        var dialog = f.AddWinDialog();
        f.Gameplay.Main.StartGame(f.Level(character, 0, 0));
        f.Touch.EndLevelWithW();
        f.Touch.Wait(7.5f);
        Assert.Equal(offered, dialog.DobbleReward!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_characters_last_season_hands_over_to_the_character_reward(bool rewardTakenBefore)
    {
        using var f = new BoardFixture(2, 2, 3, Words);
        var dialog = f.AddWinDialog();
        if (rewardTakenBefore) PlayerPrefs.SetInt("SeasonReward_0_1", 1);
        var last = f.Level(0, 1, 2);
        f.Gameplay.Main.StartGame(last);
        f.Touch.EndLevelWithW();
        var coins = f.Manager.GetCoin;

        if (!rewardTakenBefore)
        {
            Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
            f.Touch.TapWinDialogButton();
            Assert.Equal(coins + 101, f.Manager.GetCoin);
            Assert.True(dialog.GameObject.ActiveSelf);
        }
        Assert.Equal(WinDialog.CONTINUE_CAPTION, dialog.ButtonText!.Text);
        f.Touch.TapWinDialogButton();

        // Until the character-reward dialog exists, its stand-in goes on to the next character.
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.True(last.GetWin());
        Assert.Same(f.Level(1, 0, 0), f.Gameplay.Main.CurrentLevel);
        Assert.Equal(rewardTakenBefore ? coins : coins + 101, f.Manager.GetCoin);
    }

    [Theory]
    [InlineData(GameEvent.None, false, null, true)]
    [InlineData(GameEvent.DailyBonus, false, "daily", false)]
    [InlineData(GameEvent.LimitedOfer, false, "offer", false)]
    [InlineData(GameEvent.AdOneHint, false, "hint", false)]
    [InlineData(GameEvent.StarterPack, false, null, true)]
    [InlineData(GameEvent.VeterenPack, true, "pack", false)]
    public void The_levels_end_event_shows_before_the_next_level(GameEvent ev, bool packAvailable, string? popup, bool interstitial)
    {
        using var f = new BoardFixture(1, 1, 3, Words);
        var dialog = f.AddWinDialog();
        var shown = new List<string>();
        var services = GameServices.Of(f.World);
        var ads = new Recorder();
        services.AdController = ads;
        var offers = new FlowRecorder { HasPack = packAvailable }.Into(services);
        f.Level(0, 0, 0).EndEvent = ev;

        f.Gameplay.Main.StartGame(f.Level(0, 0, 0));
        f.Touch.EndLevelWithW();
        f.Touch.TapWinDialogButton().Wait(0.5f);

        var names = new Dictionary<string, string> { ["daily event"] = "daily", ["limited offer"] = "offer", ["ad one hint"] = "hint", ["pack VeterenPack"] = "pack" };
        shown.AddRange(offers.Calls.Where(names.ContainsKey).Select(c => names[c]));
        Assert.Equal(popup == null ? Array.Empty<string>() : new[] { popup }, shown);
        Assert.Equal(interstitial ? 1 : 0, ads.Count("interstitial"));
        Assert.Same(f.Level(0, 0, 1), f.Gameplay.Main.CurrentLevel);
        Assert.False(dialog.backPanel!.GameObject.ActiveSelf); // the shade never outstays the dialog
    }
}
