using Darvolinek.Engine;
using Darvolinek.Game.Audio;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Tests.Audio;

/// <summary>The sounds as a player hears them side by side: no effect shouts over the music or hides under it.</summary>
public class MixTests
{
    // Loudness in dB of full scale over the part that sounds: from the first to the last sample within 40 dB of
    // the peak (a loop throughout), at the volume the game plays it.
    private static double LoudnessDb(AudioClip clip, bool loop = false, float volume = 1f)
    {
        var s = clip.Samples;
        var peak = s.Max(MathF.Abs);
        int from = 0, to = s.Length - 1;
        if (!loop)
        {
            while (Math.Abs(s[from]) < peak / 100) from++;
            while (Math.Abs(s[to]) < peak / 100) to--;
        }
        var sum = 0.0;
        for (var i = from; i <= to; i++) sum += s[i] * (double)s[i];
        return 20 * Math.Log10(Math.Sqrt(sum / (to - from + 1)) * volume);
    }

    [Fact]
    public void Every_effect_sounds_within_a_few_db_of_the_others_and_a_little_over_the_music()
    {
        var music = SoundBank.Music().Values.Select(c => (c.Name, Db: LoudnessDb(c, loop: true))).ToList();
        var effects = SoundBank.Effects()
            .Select(e => (e.Value.Name, Db: LoudnessDb(e.Value, SoundBank.LoopingEffects.Contains(e.Key),
                e.Key == SoundEffectType.MainWord ? 0.8f : 1f)))
            .ToList();
        var tune = music.Average(m => m.Db);

        Assert.All(music, m => Assert.True(Math.Abs(m.Db - tune) <= 4, $"{m.Name} at {m.Db - tune:+0.0;-0.0} dB against the other tracks"));
        Assert.All(effects, e => Assert.True(e.Db >= tune - 3 && e.Db <= tune + 5,
            $"{e.Name} at {e.Db - tune:+0.0;-0.0} dB against the music"));
        var (loud, soft) = (effects.Max(e => e.Db), effects.Min(e => e.Db));
        Assert.True(loud - soft <= 7, $"effects from {soft:F1} to {loud:F1} dB");
        Assert.All(SoundBank.Effects().Values.Concat(SoundBank.Music().Values), c => Assert.True(c.Samples.Max(MathF.Abs) <= Mix.CEILING + 1e-4f, c.Name));
    }

    [Fact]
    public void The_shuffle_whooshes_are_air_not_hiss()
    {
        foreach (var type in new[] { SoundEffectType.Shuffle1, SoundEffectType.Shuffle2, SoundEffectType.Shuffle3 })
        {
            var clip = SoundBank.Effects()[type];
            var spectrum = new Spectrum(clip.Samples, clip.SampleRate);
            // The level starts with one. Its energy sits in the mids, with little left above 3 kHz to rasp (the
            // old, narrow whoosh was centred near 4 kHz with nearly half its energy up there).
            Assert.InRange(spectrum.Centroid(), 300, 2500);
            Assert.InRange(spectrum.Share(3000, 22050), 0, 0.2);
        }
    }
}
