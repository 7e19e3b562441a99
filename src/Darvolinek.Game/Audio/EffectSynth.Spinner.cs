using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

// The prize wheel's sounds: its whirr, the tick of a sector edge passing the pointer, and the prize it lands on.
public static partial class EffectSynth
{
    /// <summary>The wheel's whirr: a soft ratchet of wooden pegs over a low hum, as a seamless loop whose pitch
    /// the wheel raises and lowers with its speed.</summary>
    public static AudioClip SpinnerWhirr() => Loop("SpinnerWhirr", 0.5f, 0.6f, t =>
    {
        var rng = new Noise(201);
        // Twelve pegs in half a second: at full pitch (2) that is 48 a second, a blur; at the end of the brake
        // they slow to single clacks.
        for (var i = 0; i < 12; i++)
        {
            var at = i / 24.0;
            Instruments.Click(t, at, 0.5f, 2400 + 300 * (i % 3), ref rng, 0.012f, bandPass: true);
            Instruments.Bell(t, at, 620, 0.12f, 40f);
        }
        var f = new Svf();
        var n = t.S.Length;
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            f.Step(rng.Next(), 900, 0.7f, Rate);
            var hum = 0.08f * MathF.Sin(2 * MathF.PI * 110 * time) + 0.04f * MathF.Sin(2 * MathF.PI * 220 * time);
            t.Add(i, 0.12f * f.Band + hum);
        }
    });

    /// <summary>A sector edge passes the pointer: a short, dry tick of the pointer's tongue on a peg.</summary>
    public static AudioClip SpinnerTick() => Fx("SpinnerTick", 0.09f, 0.5f, 0, t =>
    {
        var rng = new Noise(202);
        Instruments.Click(t, 0, 0.8f, 3200, ref rng, 0.006f, bandPass: true);
        Instruments.Bell(t, 0.001, 1480, 0.35f, 55f);
    });

    /// <summary>The wheel has stopped on its prize: a quick rising santur arpeggio that lands on a bright chord
    /// with a sprinkle of sparkles.</summary>
    public static AudioClip SpinnerPrize() => Fx("SpinnerPrize", 1.5f, 0.8f, 0.3f, t =>
    {
        var rng = new Noise(203);
        float[] up = { C5, E5, G5, C6 };
        for (var i = 0; i < up.Length; i++) Instruments.Santur(t, i * 0.07, up[i], 0.3f, ref rng, 1.6f);
        Instruments.Bell(t, 0.3, E6, 0.22f, 3f);
        Instruments.Bell(t, 0.3, G6, 0.18f, 3f);
        Instruments.Bell(t, 0.3, C7, 0.14f, 3f);
        Instruments.Pad(t, 0.28, 1.0, new[] { C5, E5, G5 }, 0.18f, 0.05f, 0.8f, ref rng);
        Sparkle(t, 0.32, 0.6, 8, 3500, 8000, 0.06f, ref rng);
    });
}
