/*
 * Checks the wheel's sector draw with fixed and seeded random sources, then measures its
 * synthesised sounds with ClipStats against loudness, loop and ending limits.
 */
using Darvolinek.Game.Audio;
using Darvolinek.Game.Rewards.Zoduvere;

namespace Darvolinek.Tests.Rewards;

/// <summary>The prize draw and the wheel's sounds.</summary>
public class ZoduvereDrawTests
{
    // A draw that always comes out at r.
    private sealed class Fixed(long r) : Random
    {
        /// <summary>
        /// Only this overload is pinned, so the cases below depend on the draw taking its number
        /// through NextInt64(long).
        /// </summary>
        public override long NextInt64(long maxValue) => r;
    }

    /// <summary>
    /// The first two weights sum to 483, so 482 still gives sector 1 while 483 moves on to sector
    /// 2.
    /// </summary>
    [Theory]
    // r at each running-sum boundary of the built-in weights (266, 217, 67, 84, 249, 117).
    [InlineData(0, 0)]
    [InlineData(265, 0)]
    [InlineData(266, 1)]
    [InlineData(482, 1)]
    [InlineData(483, 2)]
    [InlineData(550, 3)]
    [InlineData(633, 3)]
    [InlineData(634, 4)]
    [InlineData(883, 5)]
    [InlineData(999, 5)]
    public void The_first_sector_whose_running_weight_exceeds_the_draw_wins(long r, int sector) =>
        Assert.Equal(sector, Zoduvere.DrawSector(Zoduvere.DefaultChances, new Fixed(r)));

    [Fact]
    public void Zero_weights_never_win_and_all_zero_lands_on_the_first_sector()
    {
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(0, Zoduvere.DrawSector(new int[6], random));
            // Sector 4 holds the only positive weight, so it must win whatever number comes.
            Assert.Equal(4, Zoduvere.DrawSector(new[] { 0, 0, 0, -5, 9, 0 }, random));
        }
    }

    [Fact]
    public void The_wheel_sounds_are_heard_unclipped_and_the_whirr_loops_without_a_click()
    {
        var faults = new List<string>();
        foreach (var (clip, loops) in new[] { (EffectSynth.SpinnerWhirr(), true), (EffectSynth.SpinnerTick(), false), (EffectSynth.SpinnerPrize(), false) })
        {
            var s = ClipStats.Of(clip);
            if (s.Peak > 1f || s.Peak < 0.2f) faults.Add($"{clip.Name}: peak {s.Peak:F3}");
            if (s.Rms < 0.02f) faults.Add($"{clip.Name}: rms {s.Rms:F4}");
            // The seam limit is the clip's own Step99, not a constant, so it scales with the
            // waveform.
            if (loops && s.Seam > s.Step99) faults.Add($"{clip.Name}: seam {s.Seam:F4} > {s.Step99:F4}");
            // One-shots must have faded by their end, or they would stop abruptly.
            if (!loops && s.TailDb > -36) faults.Add($"{clip.Name}: still {s.TailDb:F1} dB at its end");
        }
        Assert.Empty(faults);
    }
}
