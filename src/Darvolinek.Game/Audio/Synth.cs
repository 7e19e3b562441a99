using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>
/// A small synthesiser that renders the game's sounds at start-up: tones with envelopes, chords, filtered noise.
/// Every clip is made from code, so the game ships no recorded audio and every sound can be tuned here.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A plucked, bright tap: the sound of pressing a button.</summary>
    public static AudioClip ButtonTap()
    {
        var s = Buffer(0.16f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.003f) * MathF.Exp(-t * 38f); // a 3 ms attack: no click at the start
            var pitch = 880f * (1 + 0.5f * MathF.Exp(-t * 60f)); // a quick downward chirp reads as a click
            s[i] = env * (0.6f * Sine(pitch, t) + 0.25f * Sine(pitch * 2.01f, t)) * 0.7f;
        }
        return Finish("ButtonTap", s);
    }

    /// <summary>A warm two-note chime rising a fifth: a positive confirmation.</summary>
    public static AudioClip Chime()
    {
        var s = Buffer(0.9f);
        AddBell(s, 0f, 659.25f, 0.45f);
        AddBell(s, 0.12f, 987.77f, 0.4f);
        return Finish("Chime", s);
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

    /// <summary>Fades the last few milliseconds to silence (no click at the end) and keeps the peak below 1.</summary>
    private static AudioClip Finish(string name, float[] s)
    {
        var fade = Math.Min(s.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0.95f)
            for (var i = 0; i < s.Length; i++) s[i] *= 0.95f / peak;
        return new AudioClip(name, s, SampleRate);
    }
}
