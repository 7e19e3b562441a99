namespace Darvolinek.Game.Audio;

/// <summary>Small helpers shared by the instruments.</summary>
internal static class Dsp
{
    /// <summary>Frequency of a pitch given in cents above a reference.</summary>
    public static float Cents(float baseHz, float cents) => baseHz * MathF.Pow(2, cents / 1200f);

    /// <summary>
    /// Adds one decaying sine partial with a short linear attack, by rotating a phasor (cheaper than a sine per
    /// sample, and exact enough for the few seconds a note lasts). It stops once it has decayed below hearing
    /// or at <paramref name="maxSeconds"/>, with a short fade so it never ends on a step.
    /// </summary>
    public static void Partial(Track t, int start, float hz, float amp, float decayPerSecond, float attackSeconds,
        float maxSeconds, float phase = 0)
    {
        if (hz <= 0 || hz >= t.Rate * 0.48f || amp == 0) return;
        var rate = t.Rate;
        var w = 2 * Math.PI * hz / rate;
        float c = (float)Math.Cos(w), s = (float)Math.Sin(w), re = MathF.Cos(phase), im = MathF.Sin(phase);
        var k = (float)Math.Exp(-decayPerSecond / rate);
        var attack = Math.Max(1, (int)(attackSeconds * rate));
        // Stop at -80 dB below full scale; nothing under that survives the mix.
        var decayed = decayPerSecond > 0 ? (int)(Math.Log(Math.Abs(amp) / 1e-4) / decayPerSecond * rate) : int.MaxValue;
        var n = (int)Math.Min(maxSeconds * rate, Math.Max(attack + 1, decayed));
        var fade = Math.Max(1, Math.Min(n / 4, rate / 100));
        var buf = t.S;
        var len = buf.Length;
        var j = start;
        if (t.Circular) j = ((j % len) + len) % len;
        var a = amp;
        for (var i = 0; i < n; i++, j++)
        {
            if (j >= len)
            {
                if (!t.Circular) return;
                j = 0;
            }
            if (j >= 0)
            {
                var env = a;
                if (i < attack) env *= i / (float)attack;
                var left = n - i;
                if (left < fade) env *= left / (float)fade;
                buf[j] += env * im;
            }
            var r2 = re * c - im * s;
            im = re * s + im * c;
            re = r2;
            a *= k;
            if ((i & 4095) == 4095)
            {
                // Float rounding would let the phasor's length creep; put it back on the circle now and then.
                var m = 1 / MathF.Sqrt(re * re + im * im);
                re *= m;
                im *= m;
            }
        }
    }

    /// <summary>Raised-cosine swell: 0 at 0, 1 at 1.</summary>
    public static float Smooth(float x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5f - 0.5f * MathF.Cos(x * MathF.PI);

    /// <summary>Scales a buffer so that its peak is <paramref name="peak"/>, and fades its last milliseconds to
    /// silence (no click at the end of a one-shot sound).</summary>
    public static void Normalize(float[] s, float peak, int fadeOut)
    {
        fadeOut = Math.Min(fadeOut, s.Length);
        for (var i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>A gentle tanh squash that keeps mixes of many voices round instead of spiky.</summary>
    public static void Soften(float[] s, float drive)
    {
        var norm = 1 / MathF.Tanh(drive);
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
    }

    /// <summary>Removes any slow offset (a one-pole high-pass at a few hertz), run circularly for loops.</summary>
    public static void RemoveDc(float[] s, int rate, bool circular)
    {
        var a = MathF.Exp(-2 * MathF.PI * 8f / rate);
        float prevX = 0, prevY = 0;
        var passes = circular ? 2 : 1;
        // Only the last pass writes, and each sample is read before it is written: no copy is needed.
        for (var p = 0; p < passes; p++)
            for (var i = 0; i < s.Length; i++)
            {
                var x = s[i];
                var y = x - prevX + a * prevY;
                prevX = x;
                prevY = y;
                if (p == passes - 1) s[i] = y;
            }
    }
}
