using System.Text.RegularExpressions;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>What the player reads, collected from every label on screen as the game is played: numbers in Persian
/// digits, and the mended texts where the player meets them.</summary>
[Collection("Statics")]
public partial class ShownTextsTests
{
    // A run of Latin letters and digits: a typed code or a name in Latin may carry ASCII digits, a number alone may not.
    [GeneratedRegex("[A-Za-z0-9]+")]
    private static partial Regex LatinRun();

    /// <summary>Every label shown now, with the text it draws.</summary>
    private static List<(string Name, string Text)> ShownTexts(GameHost host) =>
        host.World.AllObjects()
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy)
            .Select(o => (o.Name, Label: o.GetComponent<Label>()))
            .Where(x => x.Label != null && x.Label.Text.Length > 0)
            .Select(x => (x.Name, x.Label is RTL paragraph ? paragraph.DisplayedText : x.Label!.Text))
            .ToList();

    /// <summary>Fails when a label on screen writes a number in Arabic-Indic or ASCII digits.</summary>
    private static void AssertPersianNumbers(GameHost host, string where, List<string>? seen = null)
    {
        var faults = new List<string>();
        foreach (var (name, text) in ShownTexts(host))
        {
            seen?.Add(text);
            if (text.Any(c => c is >= '\u0660' and <= '\u0669')) faults.Add($"'{name}' has Arabic-Indic digits: {text}");
            else if (LatinRun().Matches(text).Any(m => m.Value.All(char.IsAsciiDigit))) faults.Add($"'{name}' has ASCII digits: {text}");
        }
        Assert.True(faults.Count == 0, $"{where}:\n" + string.Join("\n", faults));
    }

    private static string Persian(string text) => CPersianConverter.ToPersian(text);

    [Fact]
    public void A_player_reads_Persian_numbers_and_the_mended_texts_from_a_seasons_end_to_a_characters_end()
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(8));
        AssertPersianNumbers(host, "level 8");
        Assert.Equal("۸" + Persian("مرحله  "), host.Screen.LevelLabel!.Text);
        Assert.Equal(Persian(host.Manager.GetCoin.ToString()), host.Screen.CoinText!.Text);
        Assert.Matches("^[۰-۹]+/[۰-۹]+$", host.Screen.VazeText!.Text);

        // The season's last level: the bar reads «پایان فصل ۱» on one line, and the reward waits to be taken.
        host.SolveLevel().StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog").Wait(1.5f);
        var dialog = host.WinDialog;
        Assert.Equal("۱ ﻞﺼﻓ ﻥﺎﯾﺎﭘ", dialog.FieldText!.Text);
        Assert.Equal(Persian("دریافت پاداش"), dialog.ButtonText!.Text);
        Assert.Equal(PersianNumber.Of(host.Manager.GetSeasonReward(0, 0)), dialog.RewardValueText!.Text);
        AssertPersianNumbers(host, "the win dialog");
        var coins = host.Manager.GetCoin;
        host.LeaveWinDialog().StepUntil(() => host.IsPlaying, GameHost.PATIENCE, "level 9");
        Assert.Equal(coins + host.Manager.GetSeasonReward(0, 0), host.Manager.GetCoin);
        host.Wait(1f);
        Assert.Equal("۹" + Persian("مرحله  "), host.Screen.LevelLabel!.Text);
        Assert.Equal(PersianNumber.Of(host.Manager.GetCoin), host.Screen.CoinText!.Text);
        AssertPersianNumbers(host, "level 9");

        // The season panel of a later run: «بهرام کاروان‌سالار: فصل ۲», no space before the colon, and the level
        // buttons numbered in Persian.
        host.Restart();
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        host.StepUntil(() => S_CharecterPanel.Instance!.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the character panel").Wait(0.5f);
        Assert.Equal("۸/۳۲", S_CharecterPanel.Instance!.Progress!.Text);
        AssertPersianNumbers(host, "the character panel");
        host.TapWhenReady("SeasonsButton");
        var seasons = SeasonsPanel.instance!;
        host.StepUntil(() => seasons.GameObject.ActiveInHierarchy, GameHost.PATIENCE, "the season panel").Wait(0.5f);
        Assert.Equal("۲ ﻞﺼﻓ :" + Persian("بهرام کاروان‌سالار"), seasons.SeasonInfo!.Text);
        Assert.Equal("۰/۸", seasons.SeasonProgress!.Text);
        Assert.Equal("۹" + LevelsPanel.LEVEL_SUFFIX, host.Shown("Level1")!.GetComponentInChildren<Label>()!.Text);
        AssertPersianNumbers(host, "the season panel");

        // The character's last level: the reward dialog names whose journey ended.
        host.ResumeAt(host.Level(32));
        host.SolveLevel().StepUntil(() => host.WinDialogIsOpen, GameHost.PATIENCE, "the win dialog").Wait(1.5f);
        Assert.Equal("۴ ﻞﺼﻓ ﻥﺎﯾﺎﭘ", host.WinDialog.FieldText!.Text);
        host.LeaveWinDialog(); // the season's reward, then on to the character's
        host.StepUntil(() => CharecterReward.Instance is { GameObject.ActiveInHierarchy: true }, GameHost.PATIENCE, "the character's reward").Wait(1f);
        var reward = CharecterReward.Instance!;
        Assert.Equal(Persian("سفرت با بهرام به پایان رسید!"), reward.Title!.Text);
        Assert.Equal(PersianNumber.Of(host.Manager.GetCharacterReward(0)), reward.Reward!.Text);
        Assert.Equal(Persian("دریافت پاداش"), reward.RewardButton!.GameObject.GetComponentInChildren<Label>()!.Text);
        AssertPersianNumbers(host, "the character's reward");
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void No_screen_or_message_of_the_game_writes_a_number_in_other_digits()
    {
        using var host = new GameHost();
        var seen = new List<string>();
        AssertPersianNumbers(host, "the first screen", seen);

        // The settings with a gift code taken: the message counts the coins.
        host.TapWhenReady("SettingsButton").StepUntil(() => host.IsShown("More"), GameHost.PATIENCE, "the settings").Wait(0.5f);
        AssertPersianNumbers(host, "the settings", seen);
        host.TapWhenReady("CodeBox").Touch.Type("DARVOLINEK");
        host.TapWhenReady("CheckCodeButton").Wait(0.5f);
        AssertPersianNumbers(host, "the gift code's message", seen);
        Assert.True(seen.Any(t => t.Contains("۲۰۰")), string.Join("\n", seen));
        host.Back().Wait(0.6f).Back().Wait(0.6f);

        // A new player's first level with its lesson, then its header and the in-game menu.
        host.StartNewPlayer(followLessons: false);
        AssertPersianNumbers(host, "level 1's lesson", seen);
        host.FollowTutorial().FinishFirstLesson();
        AssertPersianNumbers(host, "level 1", seen);
        host.TapWhenReady("MenuButton").StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.5f);
        AssertPersianNumbers(host, "the in-game menu", seen);
        host.TapWhenReady("ExitButton").Wait(0.8f);
        AssertPersianNumbers(host, "the exit question", seen);
        Assert.Contains(ShownTexts(host), t => t.Text == fack.RtlFix(Game.Presentation.PresentationBuilder.EXIT_QUESTION));
        host.TapWhenReady("NoButton").Wait(0.6f);
        host.Back().Wait(0.6f);

        // Later levels: the key word's lesson at 16, the hint prices once the free hints are gone.
        host.ResumeAt(host.Level(16));
        AssertPersianNumbers(host, "level 16", seen);
        host.SetPurse(1234, 0, 0).Wait(4f);
        Assert.Equal("۱۲۳۴", host.Screen.CoinText!.Text);
        AssertPersianNumbers(host, "level 16 without free hints", seen);
        Assert.Contains(seen, t => t == PersianNumber.Of(host.Board._yLanternCost));

        // A returning player's welcome.
        host.Restart();
        host.TapWhenReady("StartButton");
        AssertPersianNumbers(host, "the welcome back", seen);
    }
}
