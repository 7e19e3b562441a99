/*
 * Holds the bank of synthesised sounds to measurable rules: complete, audible, unclipped, seamless
 * where looped, repeatable, and with energy at fitting frequencies. The clips come from the static
 * SoundBank.Effects() and Music(), except where a test needs a fresh bank or runs a recipe again.
 * ClipStats supplies levels, tails and seams, and Spectrum supplies the frequency measures. Many
 * tests collect their faults in a list and assert it empty at the end, so one run names each clip
 * that fails.
 */
using Darvolinek.Engine;
using Darvolinek.Game.Audio;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Tests.Audio;

public class SoundBankTests
{
    private static IEnumerable<AudioClip> AllClips() => SoundBank.Effects().Values.Concat(SoundBank.Music().Values);

    /// <summary>
    /// What must repeat without a gap: all the music, and those effects the bank itself lists as
    /// looping.
    /// </summary>
    private static IEnumerable<AudioClip> Loops() =>
        SoundBank.Music().Values.Concat(SoundBank.LoopingEffects.Select(t => SoundBank.Effects()[t]));

    private static Spectrum SpectrumOf(SoundEffectType type) => SpectrumOf(SoundBank.Effects()[type]);

    /// <summary>
    /// Passing the clip's own rate keeps results in hertz, so effects at 44100 and music at 22050
    /// can be held to limits in the same unit.
    /// </summary>
    private static Spectrum SpectrumOf(AudioClip clip) => new(clip.Samples, clip.SampleRate);

    [Fact]
    public void Every_effect_and_every_music_type_has_its_own_clip_under_its_own_name()
    {
        var effects = SoundBank.Effects();
        // Walks the enum, not the bank, so a type added without a clip fails here by name.
        foreach (var type in Enum.GetValues<SoundEffectType>().Where(t => t != SoundEffectType.None))
        {
            Assert.True(effects.TryGetValue(type, out var clip), $"no clip for {type}");
            Assert.Equal(type.ToString(), clip.Name);
            Assert.Equal(44100, clip.SampleRate);
        }
        var music = SoundBank.Music();
        foreach (var type in Enum.GetValues<MusicType>().Where(t => t != MusicType.None))
        {
            Assert.True(music.TryGetValue(type, out var clip), $"no clip for {type}");
            Assert.Equal(type.ToString(), clip.Name);
            Assert.Equal(22050, clip.SampleRate);
            Assert.InRange(clip.Length, 8f, 20f);
        }
        Assert.False(effects.ContainsKey(SoundEffectType.None));
        Assert.False(music.ContainsKey(MusicType.None));
        // Distinct would drop a clip handed out for two types, making the second count smaller.
        Assert.Equal(AllClips().Count(), AllClips().Distinct().Count());
    }

    [Fact]
    public void A_new_bank_makes_nothing_yet_and_each_clip_comes_out_as_long_as_it_said()
    {
        // A bank of its own, because other tests may already have made the clips of the static
        // one. IsReady is asked before Samples is read, since reading makes the clip.
        var fresh = new SoundBank();
        Assert.All(fresh.All, c => Assert.False(c.IsReady, c.Name));
        Assert.Equal(AllClips().Count() + 1, fresh.All.Count()); // every effect and loop, and the welcome chime

        // A voice is timed by the length a clip states before it is made: the recipe must write exactly that.
        var wrong = AllClips().Append(fresh.Chime).Where(c => c.Samples.Length != c.SampleCount)
            .Select(c => $"{c.Name}: {c.Samples.Length} samples, {c.SampleCount} stated").ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void No_clip_clips_and_none_is_silent()
    {
        var faults = new List<string>();
        foreach (var clip in AllClips())
        {
            var s = ClipStats.Of(clip);
            // Needs its own check: comparisons with NaN are false, so the limits below would let
            // it through.
            if (clip.Samples.Any(float.IsNaN)) faults.Add($"{clip.Name}: not a number in it");
            if (s.Peak > 1f) faults.Add($"{clip.Name}: peak {s.Peak:F3}");
            if (s.Peak < 0.2f) faults.Add($"{clip.Name}: peak only {s.Peak:F3}");
            // Catches what the peak cannot: a clip with one loud spike and next to nothing around
            // it.
            if (s.Rms < 0.02f) faults.Add($"{clip.Name}: rms only {s.Rms:F4}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void One_shot_effects_have_died_away_before_their_last_fade()
    {
        var loops = SoundBank.LoopingEffects.ToHashSet();
        // Loops are left out because they are meant to sound right up to their last sample. For
        // the rest, -36 dB is an amplitude ratio of about 0.016.
        var cut = SoundBank.Effects().Where(e => !loops.Contains(e.Key))
            .Select(e => (e.Key, ClipStats.Of(e.Value).TailDb))
            .Where(e => e.TailDb > -36)
            .Select(e => $"{e.Key}: {e.TailDb:F1} dB")
            .ToList();
        Assert.Empty(cut);
    }

    [Fact]
    public void Every_loop_meets_itself_without_a_click()
    {
        // The seam is the step the player takes from the last sample back to the first: it must be as ordinary as
        // the steps inside the clip.
        var table = Loops().Select(c => (c.Name, Stats: ClipStats.Of(c))).ToList();
        var clicks = table.Where(r => r.Stats.Seam > r.Stats.Step99)
            .Select(r => $"{r.Name}: seam {r.Stats.Seam:F4} > 99th-percentile step {r.Stats.Step99:F4}").ToList();
        Assert.Empty(clicks);
        // Pins the number of loops, so that a shortened list cannot pass by having less to check;
        // it changes whenever a loop is added or removed.
        Assert.Equal(8, table.Count);
    }

    [Fact]
    public void The_seam_measure_catches_a_loop_cut_mid_cycle()
    {
        // 440 Hz does not fit a whole number of cycles into 10000 samples at 22050 Hz: the end jumps.
        var samples = Enumerable.Range(0, 10000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 22050f)).ToArray();
        // The clip ends after about 199.5 cycles, so its last sample is near -0.083 and the step
        // back to the first, 0, is larger than the steepest step inside the sine, about 0.063.
        var stats = ClipStats.Of(new AudioClip("cut", samples, 22050));
        Assert.True(stats.Seam > stats.Step99, $"seam {stats.Seam} vs {stats.Step99}");
    }

    /// <summary>
    /// The comparison is exact, with no tolerance, so a recipe drawing on unseeded randomness or on
    /// state left by an earlier run fails.
    /// </summary>
    [Fact]
    public void Rendering_again_gives_the_very_same_samples()
    {
        // Clips render side by side on the pool; a generator shared between them would make each run differ.
        foreach (var (type, recipe) in SoundBank.EffectRecipes)
            Assert.True(recipe().Samples.AsSpan().SequenceEqual(SoundBank.Effects()[type].Samples), type.ToString());
        foreach (var (type, recipe) in SoundBank.MusicRecipes)
            Assert.True(recipe().Samples.AsSpan().SequenceEqual(SoundBank.Music()[type].Samples), type.ToString());
    }

    [Theory]
    [InlineData(SoundEffectType.Coins_Sit, 2500, 9000)]
    [InlineData(SoundEffectType.coinLoop, 2500, 9000)]
    [InlineData(SoundEffectType.StarGet, 2000, 9000)]
    [InlineData(SoundEffectType.Erorr, 80, 500)]
    [InlineData(SoundEffectType.Smoke1, 50, 1200)]
    [InlineData(SoundEffectType.WorngAnswer, 100, 900)]
    public void An_effect_sits_where_its_name_says_in_the_spectrum(SoundEffectType type, double lowHz, double highHz)
    {
        // The centroid is a mean weighted by energy, so a little added hiss can push a low sound
        // over its upper limit even when its main pitch has not moved.
        Assert.InRange(SpectrumOf(type).Centroid(), lowHz, highHz);
    }

    [Fact]
    public void Pitches_move_the_way_the_effects_are_named()
    {
        double hint1 = SpectrumOf(SoundEffectType.Hint1).Centroid(), hint2 = SpectrumOf(SoundEffectType.Hint2).Centroid();
        // A ratio, not a distance in hertz: with the first at 2000 Hz, the second must lie above
        // 2600 Hz.
        Assert.True(hint2 > hint1 * 1.3, $"the blue lantern's shimmer {hint2:F0} Hz against the yellow's {hint1:F0} Hz");
        var stars = new[] { SoundEffectType.star1, SoundEffectType.star2, SoundEffectType.star3 }
            .Select(t => SpectrumOf(t).Centroid()).ToArray();
        Assert.True(stars[0] < stars[1] && stars[1] < stars[2], string.Join(", ", stars));
        // The var pattern always matches and only names the two halves; the comparison after it is
        // the actual test.
        Assert.True(HalfCentroids(SoundEffectType.OpenWindow) is var (a, b) && b > a * 1.4, "a window opens upwards");
        Assert.True(HalfCentroids(SoundEffectType.CloseWindow) is var (c, d) && c > d * 1.4, "and closes downwards");
    }

    [Fact]
    public void The_ambiences_have_the_spectra_of_what_they_are()
    {
        // The 11025 Hz used as an upper limit below is half the music's sample rate, the highest
        // frequency such a clip can hold.
        var music = SoundBank.Music();
        // Crickets: above the night's low murmur, nearly everything is the chirping between 4 and 5.2 kHz.
        Assert.InRange(SpectrumOf(music[MusicType.Cricket]).Share(4000, 5200, floorHz: 1000), 0.8, 1);
        // Rain: broad, a body below 1 kHz and a real hiss above 3 kHz.
        var rain = SpectrumOf(music[MusicType.Rain]);
        Assert.InRange(rain.Share(0, 1000), 0.2, 0.8);
        Assert.InRange(rain.Share(3000, 11025), 0.1, 0.6);
        // The jungle's insects and birds put a good part of it above 2 kHz.
        Assert.InRange(SpectrumOf(music[MusicType.Jungle]).Share(2000, 11025), 0.3, 1);
        // The tunes are warm: almost nothing above 4 kHz.
        foreach (var tune in new[] { MusicType.Menu, MusicType.Game, MusicType.Plain })
            Assert.InRange(SpectrumOf(music[tune]).Share(4000, 11025), 0, 0.03);
    }

    /// <summary>
    /// Compares the start of a sound with its end to tell which way its pitch moves. Each half
    /// needs at least 2048 samples, or Spectrum finds no whole frame and answers 0; at 44100 Hz
    /// that means a clip of about 93 ms or more.
    /// </summary>
    private static (double First, double Second) HalfCentroids(SoundEffectType type)
    {
        var clip = SoundBank.Effects()[type];
        var half = clip.Samples.Length / 2;
        return (new Spectrum(clip.Samples.AsSpan(0, half), clip.SampleRate).Centroid(),
            new Spectrum(clip.Samples.AsSpan(half), clip.SampleRate).Centroid());
    }
}
