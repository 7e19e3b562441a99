/*
 * Plays shipped levels to their end in a full GameHost and checks what the win dialog shows, pays
 * and opens next. Most tests go through Solve, which stops at the moment the dialog opens; from
 * there they move game time forward with Wait and press the dialog's buttons. Timing is part of
 * what is tested, because the bar grows and the buttons become usable some time after the opening.
 * Payment is checked as a difference in the manager's coin total around a tap. The test classes
 * named into the same collection do not run in parallel with each other, which matters because
 * PlayerPrefs and the Instance members are static.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>The win dialog after shipped levels solved by dragging.</summary>
[Collection("Statics")]
public class WinDialogTests
{
    private static float BarWidth(WinDialog d) => d.FieldImage!.Transform.Width;

    /// <summary>A returning player on that level (0-based character, season, level) solves it; returns the level
    /// (of the restarted game) once its dialog is open.</summary>
    private static Levels Solve(GameHost host, int charecter, int season, int level)
    {
        host.ResumeAt(host.Level(charecter, season, level)).SolveLevel();
        host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog");
        // Still the level just solved: the game moves on only once the dialog's button is taken.
        return host.CurrentLevel!;
    }

    /// <summary>
    /// The bar gains 34.375 for each level of the season. Index 1 opens at 1 x 34.375 and ends at
    /// 68.75; index 4 opens at 4 x 34.375 = 137.5 and ends at 171.875. Season indexes start at 0
    /// but the caption's number starts at 1, so season 1 is captioned with a 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "۱ ﻞﺼﻓ ﻥﺎﯾﺎﭘ", 34.375f, 68.75f)]
    [InlineData(1, 4, "۲ ﻞﺼﻓ ﻥﺎﯾﺎﭘ", 137.5f, 171.875f)]
    public void The_bar_grows_by_one_level_and_the_button_leads_to_the_next_level(int season, int index, string caption, float before, float after)
    {
        using var host = new GameHost();
        var level = Solve(host, 0, season, index);
        var dialog = host.WinDialog;

        // Read before any time passes, while the bar still shows the progress from before this
        // win. The grown width is checked after 1 + 0.6 seconds.
        Assert.Equal(before, BarWidth(dialog), 2);
        Assert.Equal(caption, dialog.FieldText!.Text);
        Assert.Equal(WinDialog.NEXT_LEVEL_CAPTION, dialog.ButtonText!.Text);
        Assert.Equal(CPersianConverter.ToPersian(host.Manager.GetSeasonReward(level.charecterID, level.SessonID).ToString()), dialog.RewardValueText!.Text);
        Assert.NotNull(host.World.FindObject("WinDialog")!.Find("Coins")); // the coins are raised over the dialog

        // Too early: the button is still fading in and a tap does nothing.
        host.Wait(1f).Touch.TapOn(dialog.NextLevelButton!.GameObject);
        Assert.True(dialog.GameObject.ActiveSelf);
        // Solving the puzzle does not record the win. That happens when the button accepts a tap,
        // so a tap that comes too early must leave this false.
        Assert.False(level.GetWin());

        host.Wait(0.6f);
        Assert.Equal(after, BarWidth(dialog), 2);
        host.TapWhenReady(dialog.NextLevelButton);

        Assert.True(level.GetWin());
        Assert.Same(host.Main.NextLevel(level), host.CurrentLevel);
        // Position counts levels from 1 while levelID starts at 0, so the next level is levelID +
        // 2: after index 1 comes index 2, which is position 3.
        Assert.Equal((level.charecterID, level.SessonID, level.levelID + 2), host.Position);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.NotNull(host.Screen.GameObject.Find("Controls/Header/Coins")); // and back in the header
        // The dialog's own object goes off at once, but the shade behind it gets half a second
        // before it has to be gone.
        host.Wait(0.5f);
        Assert.False(dialog.backPanel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The button changes its role here: the first tap pays the season's reward and leaves the
    /// dialog open under a new caption, and only the second tap goes on to the next season.
    /// </summary>
    [Fact]
    public void A_seasons_last_level_pays_its_reward_once_and_leads_to_the_next_season()
    {
        using var host = new GameHost();
        var reward = host.Manager.GetSeasonReward(0, 0);
        var last = Solve(host, 0, 0, 7);
        var dialog = host.WinDialog;
        // Seven levels done before this one: 7 x 34.375 = 240.625. The eighth step fills the bar.
        Assert.Equal(240.625f, BarWidth(dialog), 2);
        Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
        host.Wait(1.6f);
        Assert.Equal(WinDialog.FULL_BAR, BarWidth(dialog), 2);
        Assert.False(dialog.NextLevelButton!.IsInteractable()); // the celebration comes first

        // Taken right before the tap, so the difference afterwards is the season's reward alone.
        var coins = host.Manager.GetCoin;
        host.TapWhenReady(dialog.NextLevelButton);
        Assert.Equal(coins + reward, host.Manager.GetCoin);
        // The key is built from the 0-based character and season. A stored 1 marks the reward as
        // taken and is what keeps a later win of this level from paying again.
        Assert.Equal(1, PlayerPrefs.GetInt("SeasonReward_0_0"));
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText.Text);
        Assert.True(dialog.GameObject.ActiveSelf);
        host.Wait(0.3f);
        Assert.False(dialog.RewardView!.GameObject.ActiveSelf);

        host.TapWhenReady(dialog.NextLevelButton);
        Assert.Equal(coins + reward, host.Manager.GetCoin);
        Assert.True(last.GetWin());
        // With one argument, Level counts from 1 across seasons. The first season has eight
        // levels, so 9 is the first level of the second season.
        Assert.Same(host.Level(9), host.CurrentLevel);
        Assert.Equal((0, 1, 1), host.Position);

        // Ended again with the W key (a replay solved by dragging goes back to its season instead): the plain
        // next-season button, no reward to take.
        host.Main.StartGame(last);
        host.Touch.Step(3).PressKey(Key.W);
        host.StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog again");
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText.Text);
        // Longer than the 7.5 seconds after which the double reward is on show in the tests below,
        // so its absence here means it was not offered rather than not yet due.
        host.Wait(8f);
        Assert.False(dialog.DobbleReward!.GameObject.ActiveSelf);
        host.TapWhenReady(dialog.NextLevelButton);
        Assert.Equal(coins + reward, host.Manager.GetCoin);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal((0, 1, 1), host.Position);
    }

    /// <summary>
    /// The offer has to appear between 6.5 and 7.5 seconds after the dialog opens; the two waits
    /// pin it from both sides.
    /// </summary>
    [Fact]
    public void The_double_reward_pays_twice_as_soon_as_the_share_starts()
    {
        using var host = new GameHost();
        var reward = host.Manager.GetSeasonReward(0, 0);
        Solve(host, 0, 0, 7);
        var dialog = host.WinDialog;
        host.Wait(6.5f);
        Assert.False(dialog.DobbleReward!.GameObject.ActiveSelf);
        host.Wait(1f);
        Assert.True(dialog.DobbleReward.GameObject.ActiveSelf);

        var coins = host.Manager.GetCoin;
        host.TapWhenReady(dialog.DobbleReward);
        Assert.Equal(1, host.Sdks.Count("invite"));
        // Checked straight after the tap, with only the invite call recorded and no wait for the
        // share to end. The doubled sum replaces the single reward: 2 x reward in total, not 1 +
        // 2.
        Assert.Equal(coins + 2 * reward, host.Manager.GetCoin);
        Assert.False(dialog.DobbleReward.GameObject.ActiveSelf);
        Assert.Equal(WinDialog.NEXT_SEASON_CAPTION, dialog.ButtonText!.Text);

        host.TapWhenReady(dialog.NextLevelButton!);
        Assert.Equal(coins + 2 * reward, host.Manager.GetCoin);
        Assert.Same(host.Level(9), host.CurrentLevel);
    }

    /// <summary>
    /// Character indexes start at 0, so 3 is the fourth character and 4 the fifth, the two sides of
    /// the limit. The last level of a season is used because only there is a season reward waiting
    /// to be doubled.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Only_the_first_four_characters_are_offered_the_double_reward(int character, bool offered)
    {
        using var host = new GameHost();
        Solve(host, character, 0, 7);
        host.Wait(7.5f);
        Assert.Equal(offered, host.WinDialog.DobbleReward!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_characters_last_season_hands_over_to_the_character_reward(bool rewardTakenBefore)
    {
        using var host = new GameHost();
        // Has to be stored before the level is solved, so that the dialog finds the reward already
        // taken when it opens and starts with the continue caption.
        if (rewardTakenBefore) PlayerPrefs.SetInt("SeasonReward_0_3", 1);
        var seasonReward = host.Manager.GetSeasonReward(0, 3);
        var last = Solve(host, 0, 3, 7);
        var dialog = host.WinDialog;
        var coins = host.Manager.GetCoin;

        if (!rewardTakenBefore)
        {
            Assert.Equal(WinDialog.TAKE_REWARD_CAPTION, dialog.ButtonText!.Text);
            host.TapWhenReady(dialog.NextLevelButton!);
            Assert.Equal(coins + seasonReward, host.Manager.GetCoin);
            Assert.True(dialog.GameObject.ActiveSelf);
        }
        // Both cases meet here. Season index 3 is this character's last, so the button says
        // continue instead of naming a next season.
        Assert.Equal(WinDialog.CONTINUE_CAPTION, dialog.ButtonText!.Text);
        host.TapWhenReady(dialog.NextLevelButton!);

        // The win dialog gives way to the character's reward, which leads on to the next character: its panel,
        // whose play button brings the character's introduction, whose continue starts its first level.
        var characterReward = CharecterReward.Instance!;
        host.StepUntil(() => characterReward.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character's reward");
        Assert.False(dialog.GameObject.ActiveSelf);
        var paid = rewardTakenBefore ? 0 : seasonReward;
        // The character's own reward is not in the total yet, although its view is already open.
        // It is added in the final sum, after its button was tapped.
        Assert.Equal(coins + paid, host.Manager.GetCoin);
        host.TapWhenReady(characterReward.RewardButton!).TapWhenReady(characterReward.StoryButton!);
        var panel = S_CharecterPanel.Instance!;
        host.StepUntil(() => panel.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel");
        Assert.False(characterReward.GameObject.ActiveInHierarchy);
        Assert.False(host.IsPlaying);
        Assert.Equal((1, 0, 1), host.Position); // already moved on to the next character
        host.TapWhenReady("PlayButton");
        var intro = host.World.FindComponent<StartCharecter>()!;
        host.StepUntil(() => intro.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the next character's introduction");
        Assert.Same(host.Manager.Charecters[1], intro.Current);
        Assert.False(host.IsPlaying);
        host.TapWhenReady("ContinuOFStartCharecterButton");
        // The second condition rules out the level just won, which could otherwise satisfy the
        // wait by itself.
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel != last, GameHost.PATIENCE, "the next character's first level");
        Assert.True(last.GetWin());
        Assert.Same(host.Level(1, 0, 0), host.CurrentLevel);
        Assert.Equal((1, 0, 1), host.Position);
        Assert.Equal(coins + paid + host.Manager.GetCharacterReward(0), host.Manager.GetCoin);
    }

    /// <summary>
    /// Each row gives the event, whether a pack is available, the popup expected and whether an
    /// interstitial is shown. The two exclude each other: an event that brings up no popup, such as
    /// a starter pack with no pack available, gives way to the interstitial.
    /// </summary>
    [Theory]
    [InlineData(GameEvent.None, false, null, true)]
    [InlineData(GameEvent.DailyBonus, false, "daily", false)]
    [InlineData(GameEvent.LimitedOfer, false, "offer", false)]
    [InlineData(GameEvent.AdOneHint, false, "hint", false)]
    [InlineData(GameEvent.StarterPack, false, null, true)]
    [InlineData(GameEvent.VeterenPack, true, "pack", false)]
    public void The_levels_end_event_shows_before_the_next_level(GameEvent ev, bool packAvailable, string? popup, bool interstitial)
    {
        using var host = new GameHost();
        host.Flows.HasPack = packAvailable;
        // Overwrites the level's shipped event in this host's data. It must come before the level
        // is solved, since the event is acted on when the level ends.
        host.Level(1).EndEvent = ev;

        host.StartNewPlayer().SolveLevel().LeaveWinDialog().Wait(0.5f);

        // Translates the recorded flow calls into the short names of the rows. Calls that are not
        // listed are dropped, so unrelated ones cannot upset the comparison.
        var names = new Dictionary<string, string> { ["daily event"] = "daily", ["limited offer"] = "offer", ["ad one hint"] = "hint", ["pack VeterenPack"] = "pack" };
        var shown = host.Flows.Calls.Where(names.ContainsKey).Select(c => names[c]);
        Assert.Equal(popup == null ? Array.Empty<string>() : new[] { popup }, shown);
        Assert.Equal(interstitial ? 1 : 0, host.Sdks.Count("interstitial"));
        Assert.Same(host.Level(2), host.CurrentLevel);
        Assert.False(host.WinDialog.backPanel!.GameObject.ActiveSelf); // the shade never outstays the dialog
    }
}
