namespace Darvolinek.Game.Audio;

/// <summary>
/// The voices the game's sounds are made of. Each one writes a single event into a track at a start time, starts
/// and ends at silence, and takes its randomness from the caller's generator, so renders are repeatable.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// A struck metal bar or bell: inharmonic partials, the higher ones dying faster. <paramref name="ratios"/>
    /// and <paramref name="amps"/> give its partials; the default is a small bell.
    /// </summary>
    public static void Bell(Track t, double at, float hz, float gain, float decay = 3f, float[]? ratios = null,
        float[]? amps = null, float maxSeconds = 3f)
    {
        ratios ??= BellRatios;
        amps ??= BellAmps;
        var start = t.At(at);
        for (var p = 0; p < ratios.Length; p++)
            Dsp.Partial(t, start, hz * ratios[p], gain * amps[p], decay * (1 + 0.9f * p), 0.002f, maxSeconds, p * 1.3f);
    }

    private static readonly float[] BellRatios = { 1f, 2.0f, 2.76f, 4.07f, 5.4f };
    private static readonly float[] BellAmps = { 1f, 0.4f, 0.3f, 0.15f, 0.08f };

    // A coin is a thin disc: its modes sit at odd, crowded ratios, which is what makes it sound like metal and
    // not like a chime.
    private static readonly float[] CoinRatios = { 1f, 1.59f, 2.14f, 2.65f, 3.16f, 4.2f };
    private static readonly float[] CoinAmps = { 1f, 0.55f, 0.45f, 0.3f, 0.22f, 0.12f };

    /// <summary>
    /// One coin: a hard tick, a bright metallic ting, and a quick second, higher ting a few tens of milliseconds
    /// later (the classic two-step "ti-ting" of a coin caught in the hand).
    /// </summary>
    /// <param name="ring">How long the second ting rings: 1 for a coin caught in the air, less for one landing
    /// on others, which damp it.</param>
    public static void Coin(Track t, double at, float gain, float pitch, ref Noise rng, bool second = true, float ring = 1f)
    {
        var hz = 2100f * pitch * rng.Range(0.97f, 1.03f);
        Click(t, at, gain * 0.3f, 7500, ref rng, 0.003f, bandPass: true);
        Bell(t, at, hz, gain * 0.6f, 26f, CoinRatios, CoinAmps, 0.2f);
        if (second)
            Bell(t, at + 0.05 + rng.Range(0, 0.012f), hz * 1.335f, gain, 8f / ring, CoinRatios, CoinAmps, 0.8f * ring);
    }

    /// <summary>A short bright tick of noise, the contact in a coin, a click or a crackle.</summary>
    public static void Click(Track t, double at, float gain, float hz, ref Noise rng, float seconds = 0.004f,
        bool bandPass = false)
    {
        var start = t.At(at);
        var n = Math.Max(2, (int)(seconds * t.Rate));
        var f = new Svf();
        for (var i = 0; i < n; i++)
        {
            f.Step(rng.Next(), hz, 1.2f, t.Rate);
            var env = MathF.Exp(-5f * i / n) * (1 - i / (float)n);
            t.Add(start + i, (bandPass ? f.Band : f.High) * env * gain);
        }
    }

    /// <summary>
    /// A santur stroke: a felt-tipped hammer on a course of four strings. Nearly harmonic partials, the strings of
    /// the course a cent or two apart (the shimmer of the instrument), a little hammer noise at the front.
    /// </summary>
    public static void Santur(Track t, double at, float hz, float gain, ref Noise rng, float ring = 2.4f)
    {
        var start = t.At(at);
        float[] amps = { 1f, 0.6f, 0.45f, 0.32f, 0.22f, 0.14f, 0.09f, 0.05f };
        float[] detune = { -1.6f, 0.3f, 1.9f };
        foreach (var d in detune)
        {
            var f0 = Dsp.Cents(hz, d);
            for (var p = 0; p < amps.Length; p++)
            {
                var n = p + 1;
                var f = f0 * n * MathF.Sqrt(1 + 0.0004f * n * n);
                Dsp.Partial(t, start, f, gain * amps[p] / detune.Length, (1.1f + 0.55f * n) * 2.4f / ring, 0.0015f,
                    ring * 1.6f, rng.Range(0, 6.28f));
            }
        }
        Click(t, at, gain * 0.12f, Math.Min(hz * 6, t.Rate * 0.2f), ref rng, 0.006f);
    }

    /// <summary>A plucked lute (tar, setar): fewer, quicker-dying partials than the santur.</summary>
    public static void Pluck(Track t, double at, float hz, float gain, ref Noise rng, float ring = 1.2f)
    {
        var start = t.At(at);
        float[] amps = { 1f, 0.6f, 0.3f, 0.2f, 0.1f };
        for (var p = 0; p < amps.Length; p++)
        {
            var n = p + 1;
            Dsp.Partial(t, start, hz * n, gain * amps[p], (1.5f + 1.2f * n) / ring, 0.003f, ring * 2f, rng.Range(0, 6.28f));
        }
    }

    /// <summary>
    /// A soft pad: each note three slightly detuned voices of a few harmonics, swelling in and out with raised
    /// cosines. Warm because it stops at the fourth harmonic.
    /// </summary>
    public static void Pad(Track t, double at, double seconds, float[] hz, float gain, float attack, float release,
        ref Noise rng)
    {
        var start = t.At(at);
        var n = t.At(seconds);
        var a = Math.Max(1, t.At(attack));
        var r = Math.Max(1, t.At(release));
        float[] harm = { 1f, 0.3f, 0.12f, 0.05f };
        float[] detune = { -4f, 0f, 4.5f };
        // Every voice of the pad runs at once, sample by sample, so the swell is worked out once a sample
        // instead of being kept for the whole note; each sample still receives the voices in the same order.
        var voices = hz.Length * detune.Length * harm.Length;
        var re = new double[voices];
        var im = new double[voices];
        var cos = new double[voices];
        var sin = new double[voices];
        var g = new float[voices];
        var v = 0;
        foreach (var f0 in hz)
            foreach (var d in detune)
            {
                var f = Dsp.Cents(f0, d);
                for (var h = 0; h < harm.Length; h++, v++)
                {
                    var w = 2 * Math.PI * f * (h + 1) / t.Rate;
                    (cos[v], sin[v]) = (Math.Cos(w), Math.Sin(w));
                    var ph = rng.Range(0, 6.28f);
                    (re[v], im[v]) = (Math.Cos(ph), Math.Sin(ph));
                    g[v] = gain * harm[h] / (3 * hz.Length);
                }
            }
        for (var i = 0; i < n; i++)
        {
            var env = Dsp.Smooth(i / (float)a) * Dsp.Smooth((n - i) / (float)r);
            for (v = 0; v < voices; v++)
            {
                t.Add(start + i, (float)(im[v] * g[v] * env));
                var r2 = re[v] * cos[v] - im[v] * sin[v];
                im[v] = re[v] * sin[v] + im[v] * cos[v];
                re[v] = r2;
            }
        }
    }

    /// <summary>
    /// A ney (reed flute): a near-sine with a little second and third harmonic, breath noise around the note,
    /// a slow vibrato that arrives after the attack.
    /// </summary>
    public static void Ney(Track t, double at, double seconds, float hz, float gain, ref Noise rng)
    {
        var start = t.At(at);
        var n = t.At(seconds);
        var attack = t.At(0.09);
        var release = t.At(0.18);
        double phase = 0;
        var f = new Svf();
        var vibRate = rng.Range(4.6f, 5.4f);
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)t.Rate;
            var env = Dsp.Smooth(i / (float)attack) * Dsp.Smooth((n - i) / (float)release);
            var vib = 1 + 0.006f * Dsp.Smooth((time - 0.25f) / 0.4f) * MathF.Sin(2 * MathF.PI * vibRate * time);
            phase += 2 * Math.PI * hz * vib / t.Rate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.18f * MathF.Sin(2 * p) + 0.07f * MathF.Sin(3 * p);
            f.Step(rng.Next(), hz * 2, 3f, t.Rate);
            var breath = f.Band * (0.35f + 0.4f * (1 - Dsp.Smooth(time / 0.15f)));
            t.Add(start + i, gain * env * (tone + breath));
        }
    }

    /// <summary>A tombak (goblet drum): the deep "dom" from the centre, or the dry "tek" from the rim.</summary>
    public static void Tombak(Track t, double at, float gain, bool dom, ref Noise rng)
    {
        var start = t.At(at);
        var n = t.At(dom ? 0.35 : 0.12);
        double phase = 0;
        var f = new Svf();
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)t.Rate;
            float v;
            if (dom)
            {
                var hz = 72 + 60 * MathF.Exp(-time * 30);
                phase += 2 * Math.PI * hz / t.Rate;
                f.Step(rng.Next(), 900, 1f, t.Rate);
                v = MathF.Sin((float)phase) * MathF.Exp(-time * 9) + 0.15f * f.Low * MathF.Exp(-time * 60);
            }
            else
            {
                phase += 2 * Math.PI * 1150 / t.Rate;
                f.Step(rng.Next(), 3200, 1.5f, t.Rate);
                v = 0.45f * MathF.Sin((float)phase) * MathF.Exp(-time * 45) + 0.7f * f.Band * MathF.Exp(-time * 70);
            }
            var att = Math.Min(1f, i / (t.Rate * 0.001f));
            var tail = Math.Min(1f, (n - i) / (t.Rate * 0.005f));
            t.Add(start + i, gain * v * att * tail);
        }
    }

    /// <summary>Band-passed noise whose centre moves from one frequency to another: swooshes and whooshes.</summary>
    public static void Swoosh(Track t, double at, double seconds, float fromHz, float toHz, float gain, ref Noise rng,
        float q = 1.6f, float peakAt = 0.5f)
    {
        var start = t.At(at);
        var n = t.At(seconds);
        var f = new Svf();
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)n;
            var hz = fromHz * MathF.Pow(toHz / fromHz, x);
            f.Step(rng.Next(), hz, q, t.Rate);
            var env = x < peakAt ? Dsp.Smooth(x / peakAt) : Dsp.Smooth((1 - x) / (1 - peakAt));
            t.Add(start + i, f.Band * env * gain);
        }
    }

    /// <summary>A sine gliding between two pitches with an envelope: blips, birds, rising fills.</summary>
    public static void Glide(Track t, double at, double seconds, float fromHz, float toHz, float gain,
        float attack = 0.005f, float release = 0.02f, float harmonic = 0f)
    {
        var start = t.At(at);
        var n = t.At(seconds);
        var a = Math.Max(1, t.At(attack));
        var r = Math.Max(1, t.At(release));
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)n;
            var hz = fromHz * MathF.Pow(toHz / fromHz, x);
            phase += 2 * Math.PI * hz / t.Rate;
            var env = Math.Min(1f, i / (float)a) * Math.Min(1f, (n - i) / (float)r);
            var p = (float)phase;
            t.Add(start + i, gain * env * (MathF.Sin(p) + harmonic * MathF.Sin(2 * p)));
        }
    }

    /// <summary>
    /// One bird call: a few quick notes, each a fast frequency sweep with a warble, around a centre pitch.
    /// </summary>
    public static void Bird(Track t, double at, float centreHz, float gain, int notes, ref Noise rng)
    {
        var time = at;
        for (var k = 0; k < notes; k++)
        {
            var len = rng.Range(0.05f, 0.11f);
            var from = centreHz * rng.Range(0.8f, 1.25f);
            var to = from * rng.Range(0.7f, 1.5f);
            var start = t.At(time);
            var n = t.At(len);
            double phase = 0;
            var warble = rng.Range(25f, 45f);
            for (var i = 0; i < n; i++)
            {
                var x = i / (float)n;
                var hz = from + (to - from) * x + centreHz * 0.04f * MathF.Sin(2 * MathF.PI * warble * x * len);
                phase += 2 * Math.PI * hz / t.Rate;
                var env = MathF.Sin(MathF.PI * x);
                t.Add(start + i, gain * env * env * MathF.Sin((float)phase));
            }
            time += len + rng.Range(0.02f, 0.07f);
        }
    }

    /// <summary>
    /// One cricket chirp: a carrier a few kilohertz high, cut into quick pulses (the wing strokes), the pulses of
    /// a chirp a little uneven in strength.
    /// </summary>
    public static void Chirp(Track t, double at, float hz, float gain, int pulses, ref Noise rng)
    {
        var pulse = 0.016;
        var gap = 0.011;
        for (var k = 0; k < pulses; k++)
        {
            var start = t.At(at + k * (pulse + gap));
            var n = t.At(pulse);
            var g = gain * rng.Range(0.75f, 1f) * (k == 0 ? 0.7f : 1f);
            var w = 2 * MathF.PI * hz / t.Rate;
            for (var i = 0; i < n; i++)
            {
                var x = i / (float)n;
                var env = MathF.Sin(MathF.PI * x);
                t.Add(start + i, g * env * MathF.Sin(w * i + k));
            }
        }
    }

    /// <summary>Crackle of burning: sharp pops of filtered noise at random, some louder, some with a spit of
    /// high fizz after them.</summary>
    public static void Crackle(Track t, double from, double seconds, float perSecond, float gain, ref Noise rng,
        Func<float, float>? density = null)
    {
        var n = (int)(seconds * perSecond);
        for (var k = 0; k < n; k++)
        {
            var x = rng.Unit();
            if (density != null && rng.Unit() > density(x)) continue;
            var at = from + x * seconds;
            var loud = rng.Unit();
            loud = loud * loud * loud;
            Click(t, at, gain * (0.25f + 1.6f * loud), rng.Range(1500, 6000), ref rng, rng.Range(0.0015f, 0.006f));
            if (loud > 0.5f) Click(t, at + 0.004, gain * 0.3f, 7000, ref rng, 0.02f);
        }
    }
}
