using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>
/// A small synthesiser of the game's sounds: tones with envelopes, chords, filtered noise. Every clip is made
/// from code, so the game ships no recorded audio and every sound can be tuned here. A clip is handed out with
/// its length and made when it is first played.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A plucked, bright tap: the sound of pressing a button.</summary>
    public static AudioClip ButtonTap() => Later("Button", 0.16f, MakeButtonTap);

    /// <summary>A warm two-note chime rising a fifth: a positive confirmation.</summary>
    public static AudioClip Chime() => Later("Chime", 0.9f, MakeChime);

    /// <summary>A soft mallet pluck: what a letter sounds like as the finger reaches it.</summary>
    public static AudioClip Pluck(string name, float freq) => Later(name, 0.35f, () => MakePluck(name, freq));

    /// <summary>Noise swept through a band-pass filter: letters flying round the wheel.</summary>
    public static AudioClip Whoosh(string name, float seconds, float fromHz, float toHz, int seed) =>
        Later(name, seconds, () => MakeWhoosh(name, seconds, fromHz, toHz, seed));

    /// <summary>A low, short, falling buzz: not a word.</summary>
    public static AudioClip Buzz(string name) => Later(name, 0.4f, () => MakeBuzz(name));

    /// <summary>Two dull knocks: that word again.</summary>
    public static AudioClip DoubleKnock(string name) => Later(name, 0.3f, () => MakeDoubleKnock(name));

    /// <summary>Bell notes one after the other: found, well done.</summary>
    public static AudioClip Arpeggio(string name, float[] notes, float step) =>
        Later(name, step * notes.Length + 0.8f, () => MakeArpeggio(name, notes, step));

    /// <summary>A breathy puff of low noise: smoke as a key letter appears.</summary>
    public static AudioClip Puff(string name, int seed) => Later(name, 0.6f, () => MakePuff(name, seed));

    // A clip of the given length whose samples are made by the recipe when first played; the length is the
    // recipe's buffer, so the two always agree.
    private static AudioClip Later(string name, float seconds, Func<AudioClip> make) =>
        new(name, (int)(seconds * SampleRate), SampleRate, 1, () => make().Samples);

    private static AudioClip MakeButtonTap()
    {
        var s = Buffer(0.16f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.003f) * MathF.Exp(-t * 38f); // a 3 ms attack: no click at the start
            var pitch = 880f * (1 + 0.5f * MathF.Exp(-t * 60f)); // a quick downward chirp reads as a click
            s[i] = env * (0.6f * Sine(pitch, t) + 0.25f * Sine(pitch * 2.01f, t)) * 0.7f;
        }
        return Finish("Button", s);
    }

    private static AudioClip MakeChime()
    {
        var s = Buffer(0.9f);
        AddBell(s, 0f, 659.25f, 0.45f);
        AddBell(s, 0.12f, 987.77f, 0.4f);
        return Finish("Chime", s);
    }

    private static AudioClip MakePluck(string name, float freq)
    {
        var s = Buffer(0.35f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.002f) * MathF.Exp(-t * 14f);
            s[i] = 0.5f * env * (Sine(freq, t) + 0.3f * Sine(freq * 4f, t) * MathF.Exp(-t * 40f));
        }
        return Finish(name, s);
    }

    // Air rather than hiss: the noise is darkened before a broad band-pass (a narrow, bright one whistles and
    // rasps), and the swell rises a little slower than it falls away, so the letters seem to sweep past.
    private static AudioClip MakeWhoosh(string name, float seconds, float fromHz, float toHz, int seed)
    {
        var s = Buffer(seconds);
        var rng = new Random(seed);
        float low = 0, band = 0, dark = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var p = i / (float)s.Length;
            var f = fromHz + (toHz - fromHz) * MathF.Sin(p * MathF.PI); // up and back down
            var k = 2 * MathF.Sin(MathF.PI * f / SampleRate);
            var x = (float)(rng.NextDouble() * 2 - 1);
            dark += 0.2f * (x - dark);
            low += k * band;
            var high = dark - low - 1.2f * band;
            band += k * high;
            var env = p < 0.45f ? Dsp.Smooth(p / 0.45f) : Dsp.Smooth((1 - p) / 0.55f);
            s[i] = band * env;
        }
        return Finish(name, s);
    }

    private static AudioClip MakeBuzz(string name)
    {
        var s = Buffer(0.4f);
        double phase = 0;
        var dull = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 220f - 90f * t / 0.4f;
            phase += 2 * Math.PI * f / SampleRate;
            // A saw sounds "wrong" on purpose; rounded off above 1 kHz it buzzes without fizzing.
            var saw = dull.Low((float)(phase / Math.PI % 2) - 1, 1000, SampleRate);
            var env = Math.Min(1f, t / 0.005f) * MathF.Exp(-t * 11f);
            s[i] = 1.2f * env * (saw * 0.8f + MathF.Sin((float)phase) * 0.4f);
        }
        return Finish(name, s);
    }

    private static AudioClip MakeDoubleKnock(string name)
    {
        var s = Buffer(0.3f);
        foreach (var start in new[] { 0f, 0.12f })
        {
            var from = (int)(start * SampleRate);
            for (var i = from; i < s.Length; i++)
            {
                var t = (i - from) / (float)SampleRate;
                s[i] += 0.5f * Math.Min(1f, t / 0.002f) * MathF.Exp(-t * 45f) * Sine(330f, t);
            }
        }
        return Finish(name, s);
    }

    private static AudioClip MakeArpeggio(string name, float[] notes, float step)
    {
        var s = Buffer(step * notes.Length + 0.8f);
        for (var n = 0; n < notes.Length; n++) AddBell(s, n * step, notes[n], 0.35f);
        return Finish(name, s);
    }

    private static AudioClip MakePuff(string name, int seed)
    {
        var s = Buffer(0.6f);
        var rng = new Random(seed);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = (float)(rng.NextDouble() * 2 - 1);
            low += 0.06f * (x - low);
            var env = Math.Min(1f, t / 0.03f) * MathF.Exp(-t * 8f);
            s[i] = low * env * 2.2f;
        }
        return Finish(name, s);
    }

    private static void AddBell(float[] s, float start, float freq, float gain)
    {
        var from = (int)(start * SampleRate);
        for (var i = from; i < s.Length; i++)
        {
            var t = (i - from) / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.004f);
            var env = attack * MathF.Exp(-t * 4.5f);
            s[i] += gain * env * (Sine(freq, t) + 0.35f * Sine(freq * 2f, t) * MathF.Exp(-t * 6f) + 0.12f * Sine(freq * 3.01f, t) * MathF.Exp(-t * 9f));
        }
    }

    private static float Sine(float freq, float t) => MathF.Sin(2 * MathF.PI * freq * t);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Fades the last few milliseconds to silence (no click at the end) and brings the clip to the
    /// effects' loudness (<see cref="Mix"/>).</summary>
    private static AudioClip Finish(string name, float[] s)
    {
        var fade = Math.Min(s.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        Mix.Level(s, Mix.EffectRms(name));
        return new AudioClip(name, s, SampleRate);
    }
}
