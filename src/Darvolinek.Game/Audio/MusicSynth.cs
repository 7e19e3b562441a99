using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>
/// The game's music and ambience loops. Every one is a circular track: notes that ring past the loop point carry
/// on at its start, noise beds are rendered a little long and crossfaded over the seam, the room is run round the
/// loop twice, and any slow movement (rain swelling, wind) has a whole number of cycles per loop. So each loop
/// plays forever without a click. Rendered at 22050 Hz mono: music has nothing above 10 kHz worth the memory.
/// </summary>
public static class MusicSynth
{
    /// <summary>The music's sample rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>The menu: Dastgah Shur on D, santur over a soft drone.</summary>
    public static AudioClip Menu() => Later("Menu", 16f, MakeMenu);

    /// <summary>Gameplay: Dastgah Homayoun on G in a lilting 6/8.</summary>
    public static AudioClip Game() => Later("Game", 48 * (1f / 3), MakeGame);

    /// <summary>Rain on a roof, with distant rumble.</summary>
    public static AudioClip Rain() => Later("Rain", 12f, MakeRain);

    /// <summary>A summer night of crickets.</summary>
    public static AudioClip Cricket() => Later("Cricket", 12f, MakeCricket);

    /// <summary>The jungle: leaves, insects, birds, a frog.</summary>
    public static AudioClip Jungle() => Later("Jungle", 16f, MakeJungle);

    /// <summary>The plain: a ney tune in Mahur over a plucked tar.</summary>
    public static AudioClip Plain() => Later("Plain", 16f, MakePlain);

    // A loop of the given length, rendered when it is first played (the longest take a good part of a second).
    private static AudioClip Later(string name, float seconds, Func<AudioClip> make) =>
        new(name, Track.SamplesFor(seconds, SampleRate), SampleRate, 1, () => make().Samples);

    /// <summary>
    /// The menu: Dastgah Shur on D, santur over a soft drone. Shur's second step is the neutral "koron" E, three
    /// quarters of a tone above the tonic, which is what makes it sound Persian rather than minor.
    /// </summary>
    private static AudioClip MakeMenu()
    {
        const float beat = 1f; // 60 to the minute, four bars of four
        var t = new Track(16 * beat, SampleRate, true);
        var rng = new Noise(11);
        const float d4 = 293.66f;
        float N(float cents) => Dsp.Cents(d4, cents);
        const float D = 0, Ek = 150, F = 300, G = 500, A = 700, Bb = 800, C = 1000, D5 = 1200, C4 = -200;

        // (beat, pitch, length in beats)
        (float at, float pitch, float len)[] melody =
        {
            (0, A, 1), (1, G, 0.5f), (1.5f, F, 0.5f), (2, G, 1), (3, A, 1),
            (4, Bb, 0.5f), (4.5f, A, 0.5f), (5, G, 0.5f), (5.5f, F, 0.5f), (6, Ek, 1), (7, D, 1),
            (8, F, 0.5f), (8.5f, G, 0.5f), (9, A, 1), (10, C, 0.5f), (10.5f, Bb, 0.5f), (11, A, 0.75f), (11.75f, D5, 0.25f),
            (12, G, 0.5f), (12.5f, F, 0.5f), (13, Ek, 0.5f), (13.5f, F, 0.5f), (14, Ek, 0.5f), (14.5f, C4, 0.5f), (15, D, 1),
        };
        foreach (var (at, pitch, len) in melody)
        {
            var hz = N(pitch);
            Instruments.Santur(t, at * beat, hz, 0.22f, ref rng, 2.2f);
            // Long notes are kept alive the santur way, by striking again softly.
            if (len >= 1) Instruments.Santur(t, (at + 0.5f) * beat, hz, 0.09f, ref rng, 1.6f);
        }
        // The left hand: tonic and fifth below, a soft answer on each half bar.
        for (var bar = 0; bar < 4; bar++)
        {
            var root = bar == 2 ? N(-200 - 1200) : N(-1200); // third bar rests on C, the forud below the tonic
            Instruments.Santur(t, bar * 4 * beat, root, 0.13f, ref rng, 2.8f);
            Instruments.Santur(t, (bar * 4 + 2) * beat, root * 1.5f, 0.1f, ref rng, 2.4f);
        }
        // The drone: D and A, leaning to C and G for the third bar; each chord swells over the next, and the
        // last swells round into the first.
        Instruments.Pad(t, -1.5 * beat, 11.5 * beat, new[] { N(-2400), N(-1700), N(-1200) }, 0.11f, 2f, 2.5f, ref rng);
        Instruments.Pad(t, 7.5 * beat, 5 * beat, new[] { N(-2600), N(-1900), N(-1400) }, 0.1f, 1.5f, 1.5f, ref rng);
        Instruments.Pad(t, 11.5 * beat, 6.5 * beat, new[] { N(-2400), N(-1700), N(-1200) }, 0.11f, 1.5f, 2.5f, ref rng);
        return Finish("Menu", t, 0.35f, 0.7f);
    }

    /// <summary>
    /// Gameplay: Dastgah Homayoun on G in a lilting 6/8, santur and tombak over a drone. Homayoun's koron A
    /// against the natural B gives the wide step that makes the mode.
    /// </summary>
    private static AudioClip MakeGame()
    {
        const float e = 1f / 3; // one eighth; a bar of six is two seconds, eight bars
        var t = new Track(48 * e, SampleRate, true);
        var rng = new Noise(23);
        const float g4 = 392f;
        float N(float cents) => Dsp.Cents(g4, cents);
        const float G = 0, Ak = 150, B = 400, C = 500, D = 700, Eb = 800, F = -200;
        (int bar, float at, float pitch, float len)[] melody =
        {
            (0, 0, G, 2), (0, 2, Ak, 1), (0, 3, B, 2), (0, 5, C, 1),
            (1, 0, D, 3), (1, 3, C, 1), (1, 4, B, 1), (1, 5, Ak, 1),
            (2, 0, B, 2), (2, 2, C, 1), (2, 3, D, 2), (2, 5, Eb, 1),
            (3, 0, D, 3), (3, 3, C, 2), (3, 5, B, 1),
            (4, 0, C, 2), (4, 2, B, 1), (4, 3, Ak, 2), (4, 5, B, 1),
            (5, 0, C, 1), (5, 1, B, 1), (5, 2, Ak, 1), (5, 3, G, 3),
            (6, 0, F, 2), (6, 2, G, 1), (6, 3, Ak, 2), (6, 5, B, 1),
            (7, 0, Ak, 3), (7, 3, G, 3),
        };
        foreach (var (bar, at, pitch, len) in melody)
        {
            var when = (bar * 6 + at) * e;
            var hz = N(pitch);
            Instruments.Santur(t, when, hz, 0.2f, ref rng, 1.8f);
            // A dotted quarter gets the santur's tremolo: quick soft repeats.
            if (len >= 3)
                for (var k = 1; k < 6; k++) Instruments.Santur(t, when + k * e / 2, hz, 0.05f + 0.012f * k, ref rng, 1.2f);
            else if (len >= 2) Instruments.Santur(t, when + e, hz, 0.07f, ref rng, 1.3f);
        }
        for (var bar = 0; bar < 8; bar++)
        {
            var root = bar == 6 ? N(-1400) : N(-1200);
            Instruments.Santur(t, bar * 6 * e, root, 0.12f, ref rng, 2f);
            Instruments.Santur(t, (bar * 6 + 3) * e, root * 1.5f, 0.09f, ref rng, 1.6f);
            Instruments.Tombak(t, bar * 6 * e, 0.28f, true, ref rng);
            Instruments.Tombak(t, (bar * 6 + 2) * e, 0.09f, false, ref rng);
            Instruments.Tombak(t, (bar * 6 + 3) * e, 0.16f, bar % 2 == 1, ref rng);
            Instruments.Tombak(t, (bar * 6 + 5) * e, 0.11f, false, ref rng);
        }
        Instruments.Pad(t, -1, 13.5, new[] { N(-2400), N(-1700) }, 0.09f, 2f, 1.5f, ref rng);
        Instruments.Pad(t, 11.5, 3, new[] { N(-2600), N(-1900) }, 0.085f, 1f, 1f, ref rng);
        Instruments.Pad(t, 13.5, 3.5, new[] { N(-2400), N(-1700) }, 0.09f, 1f, 2f, ref rng);
        return Finish("Game", t, 0.3f, 0.7f);
    }

    /// <summary>Rain: a hiss of filtered noise that swells gently, distant rumble under it, and drops landing
    /// close by at random, each a tiny pitched tap.</summary>
    private static AudioClip MakeRain()
    {
        var t = new Track(12f, SampleRate, true);
        var rng = new Noise(31);
        var overlap = SampleRate / 2;
        var bed = new float[t.Length + overlap];
        Svf hiss = new(), body = new();
        var rumble = new OnePole();
        for (var i = 0; i < bed.Length; i++)
        {
            var time = i / (float)SampleRate;
            var swell = 1 + 0.18f * MathF.Sin(2 * MathF.PI * 2 * time / t.Seconds); // two swells a loop
            var x = rng.Next();
            hiss.Step(x, 5500, 0.7f, SampleRate);
            body.Step(x, 1400, 0.6f, SampleRate);
            var low = rumble.Low(rng.Next(), 180, SampleRate);
            bed[i] = swell * (0.22f * hiss.Band + 0.3f * body.Band + 0.6f * low);
        }
        t.AddLooped(bed, overlap);
        var drops = (int)(t.Seconds * 70);
        for (var k = 0; k < drops; k++)
        {
            var at = rng.Unit() * t.Seconds;
            var loud = rng.Unit();
            var gain = 0.05f + 0.45f * loud * loud * loud;
            // a drop is a click plus a short falling ping where it lands on a leaf or a puddle
            Instruments.Click(t, at, gain * 1.4f, rng.Range(2500, 7000), ref rng, 0.003f);
            if (rng.Unit() < 0.35f)
            {
                var hz = rng.Range(1400, 4200);
                Instruments.Glide(t, at, rng.Range(0.02f, 0.045f), hz, hz * 0.75f, gain * 0.35f, 0.001f, 0.01f);
            }
        }
        return Finish("Rain", t, 0.0f, 0.6f);
    }

    /// <summary>A summer night: crickets chirping in groups at 4 to 5 kHz, each at its own pitch and pace, over a
    /// very quiet breath of wind.</summary>
    private static AudioClip MakeCricket()
    {
        var t = new Track(12f, SampleRate, true);
        var rng = new Noise(41);
        var overlap = SampleRate / 2;
        var bed = new float[t.Length + overlap];
        var wind = new Svf();
        for (var i = 0; i < bed.Length; i++)
        {
            var time = i / (float)SampleRate;
            var swell = 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * time / t.Seconds);
            wind.Step(rng.Next(), 380, 0.8f, SampleRate);
            bed[i] = 0.05f * swell * wind.Band;
        }
        t.AddLooped(bed, overlap);
        // (pitch, chirps a second, pulses per chirp, chirps per group, gain)
        (float hz, float rate, int pulses, int group, float gain)[] crickets =
        {
            (4650, 2.6f, 3, 4, 0.16f), (4300, 1.9f, 4, 3, 0.11f), (4950, 3.1f, 3, 5, 0.07f), (4450, 1.4f, 5, 2, 0.05f),
        };
        foreach (var c in crickets)
        {
            var time = rng.Range(0, 1);
            while (time < t.Seconds)
            {
                for (var k = 0; k < c.group && time < t.Seconds; k++)
                {
                    Instruments.Chirp(t, time, c.hz * rng.Range(0.995f, 1.005f), c.gain, c.pulses, ref rng);
                    time += 1 / c.rate * rng.Range(0.92f, 1.08f) * 0.5f;
                }
                time += rng.Range(0.6f, 1.6f);
            }
        }
        return Finish("Cricket", t, 0.0f, 0.5f);
    }

    /// <summary>The jungle: a bed of leaves and far insects, a cicada-like buzz coming and going, birds calling at
    /// several pitches, now and then a frog.</summary>
    private static AudioClip MakeJungle()
    {
        var t = new Track(16f, SampleRate, true);
        var rng = new Noise(53);
        var overlap = SampleRate / 2;
        var bed = new float[t.Length + overlap];
        Svf leaves = new(), buzz = new(), trill = new();
        for (var i = 0; i < bed.Length; i++)
        {
            var time = i / (float)SampleRate;
            var x = rng.Next();
            leaves.Step(x, 900, 0.5f, SampleRate);
            buzz.Step(rng.Next(), 6800, 5f, SampleRate);
            var rustle = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 3 * time / t.Seconds);
            // the cicada: a buzz pulsed 60 times a second, swelling twice a loop
            var swell = Math.Max(0, MathF.Sin(2 * MathF.PI * 2 * time / t.Seconds));
            var pulse = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 60 * time);
            // a second insect, lower and ticking slower, fills the cicada's quiet half
            trill.Step(rng.Next(), 4300, 6f, SampleRate);
            var other = Math.Max(0, -MathF.Sin(2 * MathF.PI * 2 * time / t.Seconds));
            var tick = MathF.Max(0, MathF.Sin(2 * MathF.PI * 24 * time));
            bed[i] = 0.08f * rustle * leaves.Band + 0.25f * swell * swell * pulse * buzz.Band
                     + 0.12f * other * tick * tick * trill.Band;
        }
        t.AddLooped(bed, overlap);
        // Birds: each has its own voice and calls a few times a loop.
        (float hz, int notes, float gain, int calls)[] birds =
        {
            (3200, 4, 0.12f, 5), (2100, 2, 0.1f, 4), (4600, 6, 0.06f, 6), (1500, 3, 0.08f, 3),
        };
        // Calls are spread through the loop with some jitter, so the jungle never falls quiet for long.
        foreach (var b in birds)
        {
            var offset = rng.Unit();
            for (var k = 0; k < b.calls; k++)
            {
                var at = (k + offset + rng.Range(-0.3f, 0.3f)) / b.calls * t.Seconds;
                Instruments.Bird(t, at, b.hz, b.gain, b.notes + (int)(rng.Unit() * 2), ref rng);
            }
        }
        // A frog croaks in short rough pulses low down.
        for (var k = 0; k < 5; k++)
        {
            var at = rng.Unit() * t.Seconds;
            for (var p = 0; p < 3; p++)
                Instruments.Glide(t, at + p * 0.07, 0.05, 320, 260, 0.07f, 0.004f, 0.015f, 0.8f);
        }
        var room = new Room(SampleRate, 1.3f, 0.78f);
        room.ApplyCircular(t.S, 0.25f);
        return Finish("Jungle", t, 0.0f, 0.6f);
    }

    /// <summary>The plain: a ney tune in Mahur (the Persian major) over a plucked tar and a soft drone, with a lark
    /// far off.</summary>
    private static AudioClip MakePlain()
    {
        const float beat = 1f;
        var t = new Track(16 * beat, SampleRate, true);
        var rng = new Noise(67);
        const float f4 = 349.23f;
        float N(float cents) => Dsp.Cents(f4, cents);
        const float F = 0, G = 200, A = 400, Bb = 500, C = 700, D = 900;
        (float at, float pitch, float len)[] tune =
        {
            (0, C, 1.5f), (1.5f, A, 0.5f), (2, F, 1), (3, G, 1),
            (4, A, 2), (6, G, 1), (7, F, 1),
            (8, D, 1), (9, C, 1), (10, A, 1), (11, Bb, 0.5f), (11.5f, A, 0.5f),
            (12, G, 1.5f), (13.5f, A, 0.5f), (14, F, 1.7f),
        };
        foreach (var (at, pitch, len) in tune)
            Instruments.Ney(t, at * beat, len * beat + 0.06f, N(pitch), 0.16f, ref rng);
        // The tar walks the chord under each bar: root, fifth, octave, fifth.
        float[] roots = { F - 1200, Bb - 2400, F - 1200, C - 2400 };
        for (var bar = 0; bar < 4; bar++)
        {
            var root = N(roots[bar]);
            float[] steps = { 1f, 1.5f, 2f, 1.5f };
            for (var k = 0; k < 4; k++)
                Instruments.Pluck(t, (bar * 4 + k) * beat, root * steps[k], k == 0 ? 0.16f : 0.1f, ref rng, 1.4f);
        }
        Instruments.Pad(t, -1, 9, new[] { N(-2400), N(-1700) }, 0.12f, 2f, 2f, ref rng);
        Instruments.Pad(t, 7, 10, new[] { N(-2400), N(-1700) }, 0.12f, 2f, 2f, ref rng);
        Instruments.Bird(t, 4.6, 3600, 0.025f, 5, ref rng);
        Instruments.Bird(t, 12.8, 3900, 0.02f, 4, ref rng);
        new Room(SampleRate, 1.2f, 0.8f).ApplyCircular(t.S, 0.3f); // a wider room than the santur's: open air
        return Finish("Plain", t, 0f, 0.65f);
    }

    private static AudioClip Finish(string name, Track t, float roomWet, float peak)
    {
        if (roomWet > 0) new Room(SampleRate).ApplyCircular(t.S, roomWet);
        Dsp.RemoveDc(t.S, SampleRate, circular: true);
        Dsp.Normalize(t.S, peak, 0);
        Mix.Level(t.S, Mix.MUSIC_RMS, loop: true); // every track as loud as the others, whatever its peak
        return new AudioClip(name, t.S, SampleRate);
    }
}
