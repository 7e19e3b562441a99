namespace Darvolinek.Game.Audio;

/// <summary>
/// A buffer that sounds are mixed into. A circular track wraps every write past its end round to its start, so
/// that a note ringing over the loop point carries on at the beginning: anything that starts and ends at
/// silence, written into it, leaves the loop without a seam.
/// </summary>
internal sealed class Track
{
    public Track(float seconds, int rate, bool circular)
    {
        Rate = rate;
        Circular = circular;
        S = new float[Math.Max(1, (int)Math.Round(seconds * rate))];
    }

    public float[] S { get; }
    public int Rate { get; }
    public bool Circular { get; }
    public int Length => S.Length;
    public float Seconds => S.Length / (float)Rate;

    /// <summary>Sample index of a time in seconds.</summary>
    public int At(double seconds) => (int)Math.Round(seconds * Rate);

    public void Add(int i, float v)
    {
        if (Circular)
        {
            if ((uint)i >= (uint)S.Length)
            {
                i %= S.Length;
                if (i < 0) i += S.Length;
            }
            S[i] += v;
        }
        else if ((uint)i < (uint)S.Length) S[i] += v;
    }

    /// <summary>Adds a block of samples starting at <paramref name="start"/>.</summary>
    public void Add(int start, ReadOnlySpan<float> block, float gain = 1f)
    {
        for (var i = 0; i < block.Length; i++) Add(start + i, block[i] * gain);
    }

    /// <summary>Mixes in a stream that was rendered <paramref name="overlap"/> samples longer than the track:
    /// the spill past the end is crossfaded over the start (equal power, since the two ends do not correlate), so
    /// a noise bed or a filter's state meets itself at the loop point without a jump.</summary>
    public void AddLooped(float[] stream, int overlap, float gain = 1f)
    {
        var n = S.Length;
        for (var i = 0; i < n; i++)
        {
            var v = stream[i];
            if (i < overlap && n + i < stream.Length)
            {
                var x = (i + 0.5f) / overlap;
                v = stream[i] * MathF.Sin(x * MathF.PI / 2) + stream[n + i] * MathF.Cos(x * MathF.PI / 2);
            }
            S[i] += v * gain;
        }
    }
}

/// <summary>A small fast generator (xorshift) for noise: each sound has its own seed, so every run renders the
/// same clip and clips can be rendered side by side on several threads.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1) * 0.5f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
}

/// <summary>A state-variable filter in the trapezoidal form: low, band and high outputs from one step, stable at
/// any frequency and resonance (the textbook form blows up near a quarter of the rate). The band output at a moving
/// centre is what makes a whoosh.</summary>
internal struct Svf
{
    private float _ic1, _ic2, _hz, _q, _a1, _a2, _a3, _k;
    public float Low, Band, High;

    public void Step(float x, float hz, float q, int rate)
    {
        if (hz != _hz || q != _q)
        {
            _hz = hz;
            _q = q;
            var g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate);
            _k = 1 / Math.Max(0.3f, q);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}

/// <summary>One-pole low-pass: softens noise into rumble and smooths control values.</summary>
internal struct OnePole
{
    private float _y;

    public float Low(float x, float hz, int rate)
    {
        var a = 1 - MathF.Exp(-2 * MathF.PI * hz / rate);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>
/// A plain Schroeder room (four combs into two all-passes). <see cref="ApplyCircular"/> runs it over a loop twice
/// and keeps the second pass, so the tail of the end rings into the start just as it would in an endless loop.
/// </summary>
internal sealed class Room
{
    private readonly float[][] _comb;
    private readonly float[][] _all;
    private readonly int[] _ci, _ai;
    private readonly float _feedback;
    private float _damp;
    private readonly float[] _lp;

    public Room(int rate, float size = 1f, float feedback = 0.8f)
    {
        var scale = rate / 44100f * size;
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] alls = { 556, 341 };
        _comb = combs.Select(c => new float[Math.Max(1, (int)(c * scale))]).ToArray();
        _all = alls.Select(c => new float[Math.Max(1, (int)(c * rate / 44100f))]).ToArray();
        _ci = new int[_comb.Length];
        _ai = new int[_all.Length];
        _lp = new float[_comb.Length];
        _feedback = feedback;
        _damp = 0.3f;
    }

    public float Step(float x)
    {
        var sum = 0f;
        for (var k = 0; k < _comb.Length; k++)
        {
            var buf = _comb[k];
            var y = buf[_ci[k]];
            _lp[k] = y * (1 - _damp) + _lp[k] * _damp; // darker repeats: a room, not a tin can
            buf[_ci[k]] = x + _lp[k] * _feedback;
            if (++_ci[k] >= buf.Length) _ci[k] = 0;
            sum += y;
        }
        var o = sum * 0.25f;
        for (var k = 0; k < _all.Length; k++)
        {
            var buf = _all[k];
            var b = buf[_ai[k]];
            var y = -o + b;
            buf[_ai[k]] = o + b * 0.5f;
            if (++_ai[k] >= buf.Length) _ai[k] = 0;
            o = y;
        }
        return o;
    }

    /// <summary>Adds the room's answer to a loop, as if the loop had always been playing.</summary>
    public void ApplyCircular(float[] s, float wet)
    {
        foreach (var v in s) Step(v);
        var dry = (float[])s.Clone();
        for (var i = 0; i < s.Length; i++) s[i] = dry[i] + wet * Step(dry[i]);
    }

    /// <summary>Adds the room's answer to a one-shot sound; the buffer should hold room for the tail.</summary>
    public void Apply(float[] s, float wet)
    {
        for (var i = 0; i < s.Length; i++) s[i] += wet * Step(s[i]);
    }
}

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
        var copy = (float[])s.Clone();
        for (var p = 0; p < passes; p++)
            for (var i = 0; i < s.Length; i++)
            {
                var x = copy[i];
                var y = x - prevX + a * prevY;
                prevX = x;
                prevY = y;
                if (p == passes - 1) s[i] = y;
            }
    }
}
