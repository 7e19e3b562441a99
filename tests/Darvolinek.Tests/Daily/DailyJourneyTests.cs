using System.Text;
using System.Threading;
using Darvolinek.Game.Content;
using Darvolinek.Game.Daily;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;
using Darvolinek.Shared;
using Darvolinek.Tests.Online;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Daily;

/// <summary>The daily puzzle as a player meets it: the main menu's button, the panel, the day's puzzle played by
/// dragging on the gameplay screen, its reward and streak, and the main path left exactly as it was.</summary>
[Collection("Statics")]
public sealed class DailyJourneyTests
{
    private static readonly DateTime Morning = new(2026, 12, 24, 9, 0, 0);

    // What the main path keeps: where the player is, the levels won, the meter and the found-word register.
    private static (object Position, int Pass, int Won, int Meter, int Register, int Words) PathOf(GameHost host) =>
        (host.Position, host.Manager.LevelPass,
         host.Manager.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).Count(l => l.GetWin()),
         ExtraWord.instance!.ExtraProgress, DuplicatedWords.DuplicatedDictionary.Count,
         Enumerable.Range(0, host.Manager.Charecters.Count).Sum(c => DuplicatedWords.WordsOf(c).Count));

    private static DailyPanel OpenPanel(GameHost host)
    {
        if (host.IsShown("RateUs")) host.TapWhenReady("LaterButton");
        host.TapWhenReady("DailyPuzzleButton");
        host.StepUntil(() => host.IsShown("DailyPanel"), GameHost.PATIENCE, "the daily panel");
        var panel = host.World.FindComponent<DailyPanel>()!;
        // The back end answers in real time, off the game thread.
        for (var i = 0; i < 400 && panel.Index == null && !DailyProgress.IsSolved(panel.Day); i++)
        {
            host.Wait(0.05f);
            Thread.Sleep(10);
        }
        return panel;
    }

    private static WordsArrayPurple Play(GameHost host, DailyPanel panel)
    {
        host.TapWhenReady("DailyPlayButton");
        host.StepUntil(() => host.IsPlaying && host.CurrentLevel?.DailyDay == panel.Day, GameHost.PATIENCE, "the day's puzzle");
        return host.CurrentLevel!.GetLevel()!;
    }

    private static void ToMainMenu(GameHost host, string button)
    {
        host.TapWhenReady(button);
        host.StepUntil(() => host.IsShown("FirstScreen") && !host.IsShown("GamePlayPanle"), GameHost.PATIENCE, "the main menu");
    }

    [Fact]
    public void The_days_puzzle_from_the_main_menu_pays_and_counts_its_streak_and_leaves_the_path_as_it_was()
    {
        using var host = new GameHost(new ManualClock(Morning));
        host.ComeBackAt(host.Level(12));
        // The meter and the register hold something already, so a change either way would show.
        host.ResumeAt(host.Level(12));
        host.Spell(host.Board.lines[0].View).Wait(0.5f);
        host.TapWhenReady("MenuButton");
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        ToMainMenu(host, "MainMenuButton");
        var path = PathOf(host);
        var puzzles = DailyPuzzle.Load()!;

        var coins = host.Purse.Coins;
        var paid = 0;
        for (var day = 0; day < 2; day++)
        {
            var panel = OpenPanel(host);
            var today = DateOnly.FromDateTime(host.Clock.Now);
            Assert.Equal(today, panel.Day);
            Assert.Equal(puzzles.IndexOf(today), panel.Index); // no back end: counted here, by date
            Assert.Equal(DailyPanel.Line(day, DailyPanel.STREAK_TEXT), panel.StreakLabel!.Text);
            var record = Play(host, panel);
            Assert.Equal(puzzles.Level(puzzles.IndexOf(today))!.OrangeList.Select(o => o.OrangeWord).Order(),
                record.OrangeList.Select(o => o.OrangeWord).Order());
            Assert.Equal(CPersianConverter.ToPersian(GamePlayPanle.DAILY_TITLE), host.Screen.LevelLabel!.Text);

            // An extra word is the puzzle's own: the meter and the register do not hear of it.
            var answers = record.OrangeList.Select(o => o.OrangeWord).ToHashSet();
            var extra = record.YellowList.First(w => !answers.Contains(w));
            host.Spell(extra).Wait(1.5f);
            Assert.Contains(CPersianConverter.ToPersian(extra), ExtraWord.instance!.extraWords);
            host.SolveLevel();
            host.StepUntil(() => host.IsShown("DailyResult"), GameHost.PATIENCE, "the day's result");
            Assert.False(host.WinDialogIsOpen);
            var reward = DailyProgress.REWARD + DailyProgress.STREAK_BONUS * day;
            Assert.Equal(reward, host.World.FindComponent<DailyResult>()!.Reward);
            paid += reward;
            Assert.Equal(day + 1, DailyProgress.Streak(today));
            // The first day leaves by the result's button, the second by the back key.
            if (day == 0) ToMainMenu(host, "DailyMenuButton");
            else
            {
                host.Back();
                host.StepUntil(() => host.IsShown("FirstScreen") && !host.IsShown("GamePlayPanle"), GameHost.PATIENCE, "the main menu");
            }
            Assert.Equal(path, PathOf(host));
            Assert.Equal(coins + paid, host.Purse.Coins);

            // Today solved: no play until tomorrow.
            panel = OpenPanel(host);
            Assert.False(host.IsShown("DailyPlayButton"));
            Assert.True(host.IsShown("Solved"));
            Assert.Equal(CPersianConverter.ToPersian(DailyPanel.SOLVED_TEXT), panel.SolvedLabel!.Text);
            host.TapWhenReady("CloseButton");
            host.StepUntil(() => !host.IsShown("DailyPanel"), GameHost.PATIENCE, "the panel to close");
            host.Clock.Advance(TimeSpan.FromDays(1));
        }

        // The path goes on where it was.
        host.Continue();
        Assert.Equal(host.Level(12).LevelKey, host.CurrentLevel!.LevelKey);
    }

    [Fact]
    public void Leaving_the_puzzle_midway_keeps_its_rows_for_the_same_day_and_a_new_day_starts_clean()
    {
        using var host = new GameHost(new ManualClock(Morning));
        host.ComeBackAt(host.Level(5));
        var panel = OpenPanel(host);
        Play(host, panel);
        var first = host.Board.lines[0];
        host.Spell(first.View).Wait(0.5f);
        Assert.True(first.isShown);

        host.Back(); // the back key opens the in-game menu, whose main menu leads out
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        ToMainMenu(host, "MainMenuButton");
        Assert.False(DailyProgress.IsSolved(panel.Day));

        panel = OpenPanel(host);
        Play(host, panel);
        Assert.Equal([first.answer], host.Board.lines.Where(l => l.isShown).Select(l => l.answer));

        host.Back();
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        ToMainMenu(host, "MainMenuButton");
        host.Clock.Advance(TimeSpan.FromDays(1));
        panel = OpenPanel(host);
        Play(host, panel);
        Assert.DoesNotContain(host.Board.lines, l => l.isShown);
    }

    [Fact]
    public async Task The_back_end_names_the_days_puzzle_and_without_an_answer_the_game_counts_it_itself()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        var today = DateOnly.FromDateTime(Morning);
        const int NAMED = 7; // not the date's own number, so the test tells whose number was played
        Assert.NotEqual(NAMED, DailyPuzzles.IndexOf(today));
        var answering = true;
        peer.Answer = seen => seen.Path == $"/daily/{today:yyyy-MM-dd}" && answering
            ? (200, Encoding.UTF8.GetBytes($$"""{"date":"{{today:yyyy-MM-dd}}","index":{{NAMED}},"count":366}"""))
            : (500, []);
        var online = new OnlineService(new OnlineSettings { Backend = ServerAddress.Of(peer.Address) });
        using var host = new GameHost(new ManualClock(Morning), online: online);
        host.ComeBackAt(host.Level(5));
        var panel = OpenPanel(host);
        Assert.Equal(NAMED, panel.Index);
        var record = Play(host, panel);
        var puzzles = DailyPuzzle.Load()!;
        Assert.Equal(puzzles.Level(NAMED)!.Chars.Order(), record.Chars.Order());

        // The back end falls silent: the next day is counted by date.
        answering = false;
        host.Back();
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        ToMainMenu(host, "MainMenuButton");
        host.Clock.Advance(TimeSpan.FromDays(1));
        panel = OpenPanel(host);
        Assert.Equal(DailyPuzzles.IndexOf(today.AddDays(1)), panel.Index);
    }
}
