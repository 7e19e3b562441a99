using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Rewards.Vaze;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Rewards;

/// <summary>The chance machine played from the gameplay screen's Vaze button: spin, stop, take; the re-spin for a
/// video; a prize left on the reels and taken after a restart.</summary>
[Collection("Statics")]
public sealed class VazeTests
{
    /// <summary>A draw that returns the value the test names.</summary>
    private sealed class FixedRandom(long value) : Random
    {
        public override long NextInt64(long maxValue) => value;
    }

    private static Vaze Machine(GameHost host) => host.World.FindComponent<Vaze>() ?? throw new InvalidOperationException("no machine");

    /// <summary>The Vaze button leads to the machine (the host records the other reward games).</summary>
    private static void Wire(GameHost host) => host.Services.RewardGames = new VazeRewardGames(host.Flows, Machine(host));

    /// <summary>A player at level 10 with the meter at <paramref name="progress"/> of <paramref name="target"/>.</summary>
    private static GameHost PlayerWithMeter(int progress, int target)
    {
        var host = new GameHost();
        host.ResumeAt(host.Level(10));
        Wire(host);
        ExtraWord.instance!.ExtraProgress = progress;
        ExtraWord.instance.ExtraTarget = target;
        return host;
    }

    /// <summary>Opens the machine, starts it, stops it once the stop button shows, and waits for the prize.</summary>
    private static int Spin(GameHost host)
    {
        if (!host.IsShown("StartButton")) host.TapWhenReady("VazeButton");
        host.TapWhenReady("StartButton");
        host.TapWhenReady("StopButton");
        host.StepUntil(() => Machine(host).HasResult, 10, "the reels to rest");
        Assert.True(host.IsShown("GetRewardButton"));
        return VazePrize.Saved;
    }

    /// <summary>What taking row <paramref name="row"/> adds to the purse, as its reels show it.</summary>
    private static (int, int, int) Prize(GameHost host, int row)
    {
        int coins = 0, yellow = 0, blue = 0;
        foreach (var item in VazeRows.vazeRewards[row]._vazeReward)
        {
            var n = VazeRows.Amount(host.Services.RemoteConfig, row, item);
            if (item.vazeReward == EVazeReward.Coin) coins += n;
            else if (item.vazeReward == EVazeReward.OrangeHing) yellow += n;
            else blue += n;
        }
        return (coins, yellow, blue);
    }

    private static (int, int, int) Plus((int, int, int) a, (int, int, int) b) => (a.Item1 + b.Item1, a.Item2 + b.Item2, a.Item3 + b.Item3);

    [Theory]
    [InlineData(12, 5, 7, 10, false)]  // the first target climbs to 10, and 7 of 10 is not full: the window closes
    [InlineData(12, 10, 2, 10, false)]
    [InlineData(25, 10, 15, 10, true)] // still full after one target: ready for the next spin at once
    public void A_prize_taken_pays_its_row_and_empties_the_meter_by_one_target(int progress, int target, int left, int next, bool readyAgain)
    {
        using var host = PlayerWithMeter(progress, target);
        var row = Spin(host);
        Assert.InRange(row, 0, 9);
        var before = host.Purse;
        var shown = host.Board.lines.Sum(l => l.cells.Count(c => c.isShown));
        // The wheel takes no word while the machine is open over it.
        var answer = WordsArrayPurple.Parse(Levels.Decrypt(host.CurrentLevel!.levelData, BuildSettings.LevelKey)).OrangeList[0].OrangeWord;
        host.Touch.Spell(answer);
        host.Wait(0.5f);
        Assert.Equal(shown, host.Board.lines.Sum(l => l.cells.Count(c => c.isShown)));

        host.TapWhenReady("GetRewardButton");
        Assert.Equal(Plus(before, Prize(host, row)), host.Purse);
        Assert.Equal((left, next), (ExtraWord.instance!.ExtraProgress, ExtraWord.instance.ExtraTarget));
        Assert.Equal(PersianNumber.Of(left) + "/" + PersianNumber.Of(next), host.Screen.VazeText!.Text); // the button's meter follows
        Assert.Equal(-1, VazePrize.Saved);
        Assert.Equal(row, PlayerPrefs.GetInt(VazePrize.VAZE_LAST_INDEX_KEY, -1));
        host.Wait(1.5f);
        Assert.Equal(readyAgain, host.IsShown("Vaze"));
        Assert.Equal(readyAgain, host.IsShown("StartButton"));
        Assert.Equal(shown, host.Board.lines.Sum(l => l.cells.Count(c => c.isShown)));
        if (readyAgain) return;
        host.Spell(answer).Wait(1); // with the machine gone the same drag finds the row
        Assert.True(host.Board.lines.Sum(l => l.cells.Count(c => c.isShown)) > shown);
    }

    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(1, 10, 15)]
    [InlineData(3, 15, 15)]
    [InlineData(3, 18, 18)] // a larger target is never lowered
    [InlineData(5, 25, 20)]
    [InlineData(7, 5, 5)]
    public void Later_characters_raise_the_meter_s_target_further(int character, int target, int next) =>
        Assert.Equal(next, VazePrize.NextTarget(character, target));

    [Fact]
    public void A_prize_left_on_the_reels_is_offered_after_a_restart_without_a_re_spin_and_paid_once()
    {
        using var host = PlayerWithMeter(6, 5);
        var row = Spin(host);
        var before = host.Purse;

        host.Restart().Continue();
        host.StepUntil(() => host.IsShown("GetRewardButton"), 5, "the saved prize to be offered");
        Assert.False(host.IsShown("VideoButton"));
        Assert.False(host.IsShown("StartButton"));
        Assert.Equal(before, host.Purse); // nothing was paid by the restart itself
        host.TapWhenReady("GetRewardButton");
        var after = host.Purse;
        Assert.Equal(Plus(before, Prize(host, row)), after);
        Assert.Equal((1, 10), (ExtraWord.instance!.ExtraProgress, ExtraWord.instance.ExtraTarget));

        host.Restart().Continue();
        host.Wait(1.5f);
        Assert.False(host.IsShown("Vaze"));
        Assert.Equal(after, host.Purse);
    }

    [Fact]
    public void The_video_spins_again_once_per_opening_and_without_a_video_the_prize_stays_takeable()
    {
        using var host = PlayerWithMeter(6, 5); // not exactly full: that would open the meter's lesson
        var machine = Machine(host);
        var said = new List<string>();
        machine.Say = said.Add;

        Spin(host);
        host.TapWhenReady("VideoButton"); // no video can be played: the player is told, the prize stays
        Assert.Equal([Vaze.VIDEO_UNAVAILABLE], said);
        Assert.True(machine.HasResult);
        Assert.True(host.IsShown("GetRewardButton"));

        machine.ShowVideo = done => { done(true, true); return true; };
        host.TapWhenReady("VideoButton");
        Assert.True(host.IsShown("StartButton")); // back to ready; the meter is untouched
        Assert.Equal((6, 5), (ExtraWord.instance!.ExtraProgress, ExtraWord.instance.ExtraTarget));
        Spin(host);
        Assert.False(host.IsShown("VideoButton"));
        // Both presses of the re-spin are told; only the video watched to its end is told as watched.
        Assert.Equal(["OnVazeClicked", "OnTryAnotherVazeClicked", "OnTryAnotherVazeClicked", "OnWatchVideoAd VazeWi"],
            host.Sdks.Calls.Where(c => c.Contains("Vaze", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_the_meter_is_not_full_the_reels_are_empty_and_cannot_start()
    {
        using var host = PlayerWithMeter(3, 5);
        host.TapWhenReady("VazeButton");
        host.StepUntil(() => host.IsShown("NotFillYet"), 2, "the machine");
        Assert.False(host.IsShown("StartButton"));
        Machine(host).StartRamll();
        host.Wait(1);
        Assert.False(Machine(host).IsRunning);

        // The list of the ten rows is there to read meanwhile, and leads back to the machine.
        host.TapWhenReady("RewardsButton");
        host.StepUntil(() => host.IsShown("Row10") && !host.IsShown("NotFillYet"), 2, "the list of prizes");
        host.TapWhenReady("BackToVaze");
        host.StepUntil(() => host.IsShown("NotFillYet") && !host.IsShown("Row10"), 2, "the machine again");
    }

    private static RemoteConfigController Remote(PlatformSandbox sandbox, string machines)
    {
        var config = new RemoteConfigController(sandbox.Folder, "device", "1.0");
        config.SetupNewData("{\"sub_version\": 1, \"new_update\": {\"chance_machines\": [" + machines + "]}}", null, null, "1_1_1", true);
        return config;
    }

    public static TheoryData<string, int[]> RemoteWeights => new()
    {
        { "", [150, 90, 150, 250, 30, 30, 40, 110, 130, 20] },
        { """{"dev_name": 3, "weight": 0}, {"dev_name": 10, "weight": 500}""", [150, 90, 0, 250, 30, 30, 40, 110, 130, 500] },
        // Every row weighed 0 leaves nothing to draw: the built-in weights stand.
        { string.Join(",", Enumerable.Range(1, 10).Select(n => "{\"dev_name\": " + n + ", \"weight\": 0}")), [150, 90, 150, 250, 30, 30, 40, 110, 130, 20] },
        { """{"dev_name": 2, "weight": -40}""", [150, 0, 150, 250, 30, 30, 40, 110, 130, 20] },
    };

    [Theory]
    [MemberData(nameof(RemoteWeights))]
    public void The_weights_are_the_built_in_ones_with_the_back_ends_replacements(string machines, int[] expected)
    {
        using var sandbox = new PlatformSandbox();
        IRemoteConfig remote = machines == "" ? new NoRemoteConfig() : Remote(sandbox, machines);
        Assert.Equal(expected, VazeRows.Weights(remote));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(239, 1)]
    [InlineData(240, 2)]
    [InlineData(999, 9)]
    public void The_draw_lands_on_the_first_row_whose_running_sum_passes_it(long r, int row) =>
        Assert.Equal(row, VazeRows.Draw(VazeRows._itemChances, new FixedRandom(r)));

    [Fact]
    public void A_row_with_amounts_from_the_back_end_pays_them()
    {
        using var sandbox = new PlatformSandbox();
        var remote = Remote(sandbox, """{"dev_name": 2, "coin": 75, "y_lantern": 3}""");
        var row = VazeRows.vazeRewards[1]._vazeReward; // coins, a yellow lantern, coins
        Assert.Equal([75, 3, 75], row.Select(i => VazeRows.Amount(remote, 1, i)));
        Assert.Equal(row.Select(i => i.value), VazeRows.vazeRewards[1]._vazeReward.Select(i => VazeRows.Amount(new NoRemoteConfig(), 1, i)));
    }
}
