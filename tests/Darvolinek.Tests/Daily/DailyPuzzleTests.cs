/*
 * Checks the daily puzzles at four levels: the arithmetic from date to index, the puzzle file, the
 * player's saved progress and the answer of a loopback server over HTTP. `DailyPuzzles.IndexOf`
 * ties them together, because the server's index is compared with it and a puzzle file must start
 * on the same first day. The tests call this logic directly, without going through a screen. In
 * the progress test one host's purse and streak carry over from step to step, so the order of the
 * steps is part of what is tested.
 */
using System.Net;
using System.Text.Json;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Daily;
using Darvolinek.Game.Inventory;
using Darvolinek.Shared;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Online;

namespace Darvolinek.Tests.Daily;

/// <summary>The daily puzzles: the year made ahead, which one a date has (here and on the back end), and the
/// daily reward with its streak.</summary>
[Collection("Statics")]
public sealed class DailyPuzzleTests
{
    /// <summary>
    /// The index is the number of days since 2026-01-03, wrapped at 366 and kept from going
    /// negative. 2026-12-24 lies 355 days on, while 2026-01-02 is day -1 and must give 365, where
    /// C#'s `%` alone would give -1.
    /// </summary>
    [Theory]
    [InlineData("2026-01-03", 0)]
    [InlineData("2026-01-04", 1)]
    [InlineData("2027-01-04", 0)] // 366 days on: round again
    [InlineData("2027-01-03", 365)]
    [InlineData("2026-01-02", 365)] // before the first day
    [InlineData("2026-12-24", 355)]
    public void A_date_has_its_puzzle_and_the_year_comes_round(string date, int index) =>
        Assert.Equal(index, DailyPuzzles.IndexOf(DailyPuzzles.ParseDay(date)!.Value));

    [Fact]
    public void The_first_day_is_a_saturday_the_first_of_the_persian_week() =>
        Assert.Equal(DayOfWeek.Saturday, DailyPuzzles.FirstDay.DayOfWeek);

    [Fact]
    public void The_shipped_year_is_playable_and_no_puzzle_is_a_level_of_the_main_path()
    {
        var daily = DailyPuzzle.Load();
        Assert.NotNull(daily);
        Assert.Equal(DailyPuzzles.Days, daily.Count);
        // Sorting makes a key that ignores the order of the letters but keeps repeats, so two
        // wheels match when they hold the same letters in any arrangement.
        static string Set(IEnumerable<char> letters) => string.Concat(letters.Order());
        var mainSets = ContentTree.Load().SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .Select(l => Set(l.GetLevel()!.Chars)).ToHashSet();
        // Guards the comparison below: if the main levels failed to load, `DoesNotContain` would
        // pass on an empty set and prove nothing.
        Assert.Equal(256, mainSets.Count);
        var dailySets = new HashSet<string>();
        for (var i = 0; i < daily.Count; i++)
        {
            var level = daily.Level(i);
            Assert.NotNull(level);
            Assert.InRange(level.OrangeList.Count, 3, 9);
            var set = Set(level.Chars);
            Assert.DoesNotContain(set, mainSets);
            Assert.True(dailySets.Add(set), $"puzzle {i} has another puzzle's wheel");
        }
    }

    [Theory]
    [InlineData("""{"FirstDay": "2026-01-04", "Levels": ["x"]}""")] // counts from another day than the back end
    [InlineData("""{"FirstDay": "2026-01-03", "Levels": []}""")]
    [InlineData("""{"FirstDay": "2026-01-03"}""")]
    [InlineData("not json")]
    public void A_file_that_would_name_other_puzzles_than_the_back_end_or_none_is_refused(string text)
    {
        using var sandbox = new PlatformSandbox();
        var path = Path.Combine(sandbox.Folder, "daily.json");
        File.WriteAllText(path, text);
        Assert.Null(DailyPuzzle.Load(path));
    }

    [Fact]
    public void Each_day_pays_once_the_streak_grows_day_by_day_and_a_missed_day_starts_it_again()
    {
        using var host = new Darvolinek.Tests.Support.GameHost();
        var day = new DateOnly(2027, 3, 1);
        var coins = host.Purse.Coins;
        // Offset 2 pays 50 for a third day running. Going back to offset 1 pays 0 and leaves the
        // streak at 3; offset 5 skips two days, so it pays 30 again at streak 1. The steps pay 190
        // in all.
        var steps = new (int Offset, int Reward, int Streak)[]
        {
            (0, 30, 1), (0, 0, 1), (1, 40, 2), (2, 50, 3), (1, 0, 3), // the clock put back opens no old day
            (5, 30, 1), (6, 40, 2),
        };
        var paid = 0;
        foreach (var (offset, reward, streak) in steps)
        {
            var today = day.AddDays(offset);
            Assert.Equal(reward, DailyProgress.Solve(today));
            Assert.Equal(streak, DailyProgress.Streak(today));
            paid += reward;
        }
        Assert.Equal(coins + paid, host.Purse.Coins);
        host.Restart();
        Assert.Equal(coins + paid, host.Purse.Coins);
        Assert.Equal(3, DailyProgress.BestStreak);
        Assert.Equal(2, DailyProgress.Streak(day.AddDays(7))); // solved yesterday: the streak stands
        Assert.Equal(0, DailyProgress.Streak(day.AddDays(8))); // a day missed
        Assert.Equal(0, DailyProgress.Solve(day.AddDays(6))); // kept across the restart
    }

    [Fact]
    public async Task The_back_end_names_the_puzzle_of_a_players_date_within_a_day_of_its_own()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        foreach (var day in new[] { today.AddDays(-1), today, today.AddDays(1) })
        {
            var answer = await http.GetAsync($"/daily/{day:yyyy-MM-dd}");
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.Equal(DailyPuzzles.IndexOf(day), json.RootElement.GetProperty("index").GetInt32());
            Assert.Equal(DailyPuzzles.Days, json.RootElement.GetProperty("count").GetInt32());
        }
        // Three days ahead stays outside the one-day window even if UTC midnight passes during the
        // test. The others are not dates in yyyy-MM-dd form: a thirteenth month, a word and
        // unpadded digits.
        foreach (var bad in new[] { today.AddDays(3).ToString("yyyy-MM-dd"), "2026-13-01", "tomorrow", "2026-1-5" })
            Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync($"/daily/{bad}")).StatusCode);
    }
}
