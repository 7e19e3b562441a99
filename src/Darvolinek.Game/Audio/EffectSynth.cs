using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>
/// The effects beyond the letter, board and button sounds of <see cref="Synth"/>: windows, rewards, coins,
/// stars, fire, the chance machine and the rest. Each is a short score for the instruments, mixed at 44100 Hz
/// mono, then brought to the loudness every effect has (<see cref="Mix"/>), a tab or a swoosh a little under a
/// fanfare.
/// </summary>
public static partial class EffectSynth
{
    private const int Rate = Synth.SampleRate;

    // C major and its neighbours, for everything that should simply sound happy.
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, B5 = 987.77f;
    private const float C6 = 1046.5f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093f;

    /// <summary>A warm greeting: a major-ninth chord strummed on the santur over a swelling pad.</summary>
    public static AudioClip Welcome() => Fx("Welcome", 2.4f, 0.8f, 0.35f, t =>
    {
        var rng = new Noise(101);
        Instruments.Pad(t, 0, 2.2, new[] { 261.63f, 329.63f, 392f, 587.33f }, 0.5f, 0.25f, 1.2f, ref rng);
        float[] strum = { 261.63f, 392f, 523.25f, 659.25f, 783.99f };
        for (var i = 0; i < strum.Length; i++) Instruments.Santur(t, 0.05 + i * 0.07, strum[i], 0.25f, ref rng, 1.8f);
        Instruments.Bell(t, 0.42, C7, 0.06f, 3f);
    });

    /// <summary>A soft swoosh upwards, as a window opens.</summary>
    public static AudioClip OpenWindow() => Fx("OpenWindow", 0.32f, 0.45f, 0, t =>
    {
        var rng = new Noise(102);
        Instruments.Swoosh(t, 0, 0.3, 450, 2800, 1f, ref rng, 1.3f, 0.7f);
    });

    /// <summary>The same swoosh downwards, as it closes.</summary>
    public static AudioClip CloseWindow() => Fx("CloseWindow", 0.3f, 0.42f, 0, t =>
    {
        var rng = new Noise(103);
        Instruments.Swoosh(t, 0, 0.28, 2600, 420, 1f, ref rng, 1.3f, 0.3f);
    });

    /// <summary>The yellow lantern: warm golden sparkles rising through a major scale, over a breath of air.</summary>
    public static AudioClip Hint1() => Fx("Hint1", 1.6f, 0.75f, 0.3f, t =>
    {
        var rng = new Noise(104);
        Instruments.Swoosh(t, 0, 0.9, 600, 3000, 0.3f, ref rng, 1.1f, 0.7f);
        float[] steps = { C6, D6, E6, G6, A5 * 2, C7 };
        for (var i = 0; i < 14; i++)
        {
            var x = i / 13f;
            var hz = steps[(int)(x * (steps.Length - 1) + rng.Range(0, 0.9f))];
            Instruments.Bell(t, 0.05 + x * 0.75 + rng.Range(0, 0.03f), hz, 0.1f + 0.06f * x, 5f);
        }
        Instruments.Pad(t, 0, 1.4, new[] { 523.25f, 659.25f, 783.99f }, 0.2f, 0.4f, 0.8f, ref rng);
    });

    /// <summary>The blue lantern: the same reveal higher and glassier, in a cooler, whole-tone colour.</summary>
    public static AudioClip Hint2() => Fx("Hint2", 1.7f, 0.75f, 0.35f, t =>
    {
        var rng = new Noise(105);
        Instruments.Swoosh(t, 0, 1.0, 1500, 8000, 0.25f, ref rng, 1.4f, 0.75f);
        float[] steps = { 1864.7f, 2093f, 2349.3f, 2637f, 2960f, 3322.4f, 3729.3f };
        float[] glass = { 1f, 2.0f, 3.0f, 4.16f };
        float[] glassAmps = { 1f, 0.25f, 0.12f, 0.05f };
        for (var i = 0; i < 18; i++)
        {
            var x = i / 17f;
            var hz = steps[(int)(x * (steps.Length - 1) + rng.Range(0, 0.9f))];
            Instruments.Bell(t, 0.04 + x * 0.8 + rng.Range(0, 0.03f), hz, 0.08f + 0.05f * x, 4f, glass, glassAmps);
        }
        Instruments.Pad(t, 0, 1.5, new[] { 739.99f, 932.33f, 1174.66f }, 0.14f, 0.5f, 0.8f, ref rng);
    });

    /// <summary>A small wooden pop and a two-note rise: something shows itself.</summary>
    public static AudioClip OpenKhodnama() => Fx("OpenKhodnama", 1.0f, 0.7f, 0.25f, t =>
    {
        var rng = new Noise(106);
        Instruments.Glide(t, 0, 0.06, 260, 620, 0.7f, 0.002f, 0.03f, 0.3f);
        Instruments.Santur(t, 0.06, G5, 0.35f, ref rng, 1f);
        Instruments.Santur(t, 0.16, D6, 0.35f, ref rng, 1.2f);
        Instruments.Swoosh(t, 0.05, 0.4, 2000, 6000, 0.12f, ref rng, 1.5f, 0.4f);
    });

    /// <summary>A dull, low, short blip: not allowed.</summary>
    public static AudioClip Erorr() => Fx("Erorr", 0.2f, 0.6f, 0, t =>
    {
        Instruments.Glide(t, 0, 0.16, 190, 150, 1f, 0.004f, 0.06f, 0.35f);
        Instruments.Glide(t, 0, 0.16, 95, 75, 0.5f, 0.004f, 0.06f);
    });

    /// <summary>A lower, softer tap than the button's, falling: going back.</summary>
    public static AudioClip BackButton() => Fx("BackButton", 0.14f, 0.55f, 0, t =>
    {
        var rng = new Noise(108);
        Instruments.Click(t, 0, 0.4f, 3000, ref rng);
        Instruments.Glide(t, 0, 0.11, 760, 480, 0.8f, 0.002f, 0.08f, 0.2f);
    });

    /// <summary>A light tick with a tiny ping: a shop tab turning over.</summary>
    public static AudioClip ShopTab() => Fx("ShopTab", 0.15f, 0.5f, 0, t =>
    {
        var rng = new Noise(109);
        Instruments.Click(t, 0, 0.8f, 4000, ref rng, 0.003f);
        Instruments.Bell(t, 0.002, 1400, 0.4f, 30f, maxSeconds: 0.14f);
    });

    /// <summary>The day's reward: a bright arpeggio, a shower of coins and sparkles over a chord.</summary>
    public static AudioClip DailyReward() => Fx("DailyReward", 2.2f, 0.85f, 0.3f, t =>
    {
        var rng = new Noise(110);
        float[] up = { C5, E5, G5, C6, E6, G6 };
        for (var i = 0; i < up.Length; i++) Instruments.Santur(t, i * 0.06, up[i], 0.22f, ref rng, 1.6f);
        Instruments.Pad(t, 0.3, 1.7, new[] { 261.63f, 329.63f, 392f, 523.25f }, 0.35f, 0.2f, 1f, ref rng);
        for (var i = 0; i < 8; i++) Instruments.Coin(t, 0.35 + i * 0.09 + rng.Range(0, 0.03f), 0.16f, rng.Range(0.95f, 1.15f), ref rng);
        Sparkle(t, 0.4, 0.9, 10, 3000, 7000, 0.05f, ref rng);
    });

    /// <summary>A gift box opening: a soft pop, then sparkles rising out of it.</summary>
    public static AudioClip OpenDailyReward() => Fx("OpenDailyReward", 1.3f, 0.75f, 0.3f, t =>
    {
        var rng = new Noise(111);
        Instruments.Tombak(t, 0, 0.5f, true, ref rng);
        Instruments.Glide(t, 0, 0.09, 220, 560, 0.6f, 0.002f, 0.04f, 0.3f);
        Instruments.Swoosh(t, 0.02, 0.6, 800, 5000, 0.35f, ref rng, 1.2f, 0.6f);
        Sparkle(t, 0.12, 0.7, 9, 1800, 5200, 0.09f, ref rng, rising: true);
    });

    /// <summary>A reward: coins tumbling in and a rising bell arpeggio.</summary>
    public static AudioClip Reward() => Fx("Reward", 1.7f, 0.85f, 0.25f, t =>
    {
        var rng = new Noise(112);
        float[] up = { G5, B5, D6, G6 };
        for (var i = 0; i < up.Length; i++) Instruments.Bell(t, i * 0.08, up[i], 0.2f, 3.5f);
        for (var i = 0; i < 9; i++) Instruments.Coin(t, 0.1 + i * 0.07 + rng.Range(0, 0.03f), 0.17f, rng.Range(0.9f, 1.2f), ref rng);
    });

    /// <summary>A pack bought or won: a brassy major chord with a drum under it, a cascade of coins and
    /// sparkles on top. The biggest of the rewards.</summary>
    public static AudioClip RewardPack() => Fx("RewardPack", 2.6f, 0.9f, 0.35f, t =>
    {
        var rng = new Noise(113);
        Instruments.Tombak(t, 0, 0.6f, true, ref rng);
        Brass(t, 0, 0.16, new[] { 392f }, 0.35f);
        Brass(t, 0.18, 1.4, new[] { 261.63f, 329.63f, 392f, 523.25f }, 0.5f);
        for (var i = 0; i < 14; i++) Instruments.Coin(t, 0.2 + i * 0.06 + rng.Range(0, 0.03f), 0.15f, rng.Range(0.85f, 1.25f), ref rng);
        Sparkle(t, 0.3, 1.2, 14, 2500, 7500, 0.05f, ref rng);
    });

    /// <summary>A cash register: the drawer's quick ratchet, the bell's "ching", coins dropping in.</summary>
    public static AudioClip PurchaseDone() => Fx("PurchaseDone", 1.5f, 0.85f, 0.15f, t =>
    {
        var rng = new Noise(114);
        for (var i = 0; i < 4; i++) Ratchet(t, i * 0.018, 0.5f, ref rng);
        float[] bell = { 1f, 2.32f, 3.05f, 4.4f, 5.9f };
        float[] bellAmps = { 1f, 0.6f, 0.4f, 0.2f, 0.1f };
        Instruments.Bell(t, 0.08, 2093f, 0.45f, 2.2f, bell, bellAmps);
        Instruments.Bell(t, 0.08, 2637f, 0.3f, 2.6f, bell, bellAmps);
        for (var i = 0; i < 4; i++) Instruments.Coin(t, 0.3 + i * 0.07, 0.12f, rng.Range(0.9f, 1.1f), ref rng);
    });

    /// <summary>The chance machine is ready: its gears click faster and faster, a latch knocks, a bell says go.</summary>
    public static AudioClip VazeCanOpen() => Fx("VazeCanOpen", 1.9f, 0.8f, 0.15f, t =>
    {
        var rng = new Noise(115);
        var at = 0.0;
        for (var i = 0; i < 10; i++)
        {
            Ratchet(t, at, 0.35f + 0.04f * i, ref rng);
            at += 0.07 - 0.005 * i;
        }
        Instruments.Tombak(t, at, 0.55f, true, ref rng);
        Instruments.Click(t, at, 0.5f, 2200, ref rng, 0.01f);
        Instruments.Bell(t, at + 0.04, E6, 0.35f, 4.5f);
    });

    /// <summary>The chance machine winds down: its motor sags, the gears click slower, a heavy clunk ends it.</summary>
    public static AudioClip VazeStop() => Fx("VazeStop", 1.75f, 0.8f, 0.12f, t =>
    {
        var rng = new Noise(116);
        Instruments.Glide(t, 0, 0.95, 420, 120, 0.18f, 0.01f, 0.3f, 0.7f);
        var at = 0.0;
        for (var i = 0; i < 11; i++)
        {
            Ratchet(t, at, 0.5f - 0.02f * i, ref rng);
            at += 0.04 + 0.012 * i;
        }
        Instruments.Tombak(t, at, 0.7f, true, ref rng);
        Instruments.Click(t, at, 0.6f, 1500, ref rng, 0.012f);
    });

    /// <summary>A gift code that worked: three quick notes up and a sparkle on top.</summary>
    public static AudioClip RightGiftCode() => Fx("RightGiftCode", 1.8f, 0.8f, 0.3f, t =>
    {
        var rng = new Noise(117);
        float[] up = { G5, B5, D6 };
        for (var i = 0; i < up.Length; i++) Instruments.Santur(t, i * 0.09, up[i], 0.3f, ref rng, 1.3f);
        Instruments.Bell(t, 0.27, G6, 0.18f, 3f);
        Sparkle(t, 0.25, 0.5, 6, 3500, 7000, 0.05f, ref rng);
    });

    /// <summary>Catching fire: a rising whoosh of air, then the crackle takes over and dies down.</summary>
    public static AudioClip StartBurn() => Fx("StartBurn", 2.2f, 0.8f, 0.1f, t =>
    {
        var rng = new Noise(118);
        var f = new Svf();
        var n = t.Length;
        var ignite = t.At(0.5);
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            var hz = i < ignite ? 180 * MathF.Pow(2600 / 180f, i / (float)ignite) : 2600 - 1800 * Math.Min(1, (time - 0.5f) / 0.6f);
            f.Step(rng.Next(), hz, 0.9f, Rate);
            var env = i < ignite ? Dsp.Smooth(i / (float)ignite) : MathF.Exp(-(time - 0.5f) * 1.6f) * 0.6f + 0.4f * MathF.Exp(-(time - 0.5f) * 8);
            t.Add(i, f.Low * env * 0.7f);
        }
        Instruments.Crackle(t, 0.4, 1.7, 60, 0.45f, ref rng, x => 1 - x * 0.8f);
    });

    /// <summary>Burning paper: a fluttering hiss with dense, sharp crackles.</summary>
    public static AudioClip PaperFire() => Fx("PaperFire", 2.2f, 0.75f, 0.08f, t =>
    {
        var rng = new Noise(119);
        Svf hiss = new();
        var flutter = new OnePole();
        var n = t.Length;
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)n;
            hiss.Step(rng.Next(), 2600, 0.8f, Rate);
            var f = 0.5f + 0.5f * flutter.Low(rng.Unit(), 12, Rate) * 2;
            var env = Dsp.Smooth(x / 0.06f) * Dsp.Smooth((1 - x) / 0.25f);
            t.Add(i, 0.12f * hiss.Band * f * env);
        }
        Instruments.Crackle(t, 0.03, 2.0, 95, 0.5f, ref rng, x => Dsp.Smooth((1 - x) / 0.3f));
    });

    /// <summary>A star won: a quick sparkle round one clear bell.</summary>
    public static AudioClip StarGet() => Fx("StarGet", 1.5f, 0.8f, 0.3f, t =>
    {
        var rng = new Noise(120);
        Instruments.Bell(t, 0, 2637f, 0.3f, 3.5f);
        Sparkle(t, 0.0, 0.35, 9, 3000, 7500, 0.1f, ref rng, rising: true);
    });

    /// <summary>The star background arrives: a rising swoosh with a shimmer swelling in it.</summary>
    public static AudioClip StarBackgroundCome() => Fx("StarBackgroundCome", 1.0f, 0.6f, 0.3f, t =>
    {
        var rng = new Noise(121);
        Instruments.Swoosh(t, 0, 0.75, 400, 3200, 0.8f, ref rng, 1.2f, 0.8f);
        Instruments.Pad(t, 0.1, 0.8, new[] { E6, B5 * 2 }, 0.18f, 0.5f, 0.25f, ref rng);
        Sparkle(t, 0.35, 0.4, 5, 3000, 6000, 0.04f, ref rng, rising: true);
    });

    /// <summary>The star background leaves: the same, falling and fading.</summary>
    public static AudioClip StarBackgroundOut() => Fx("StarBackgroundOut", 0.9f, 0.55f, 0.3f, t =>
    {
        var rng = new Noise(122);
        Instruments.Swoosh(t, 0, 0.7, 3200, 380, 0.8f, ref rng, 1.2f, 0.25f);
        Instruments.Pad(t, 0, 0.6, new[] { E6, B5 * 2 }, 0.15f, 0.05f, 0.5f, ref rng);
    });

    /// <summary>The prize wheel's button pops in with a little springy wobble.</summary>
    public static AudioClip ZoduvereButtonIn() => Fx("ZoduvereButtonIn", 0.5f, 0.7f, 0.1f, t =>
    {
        Instruments.Glide(t, 0, 0.07, 300, 900, 0.6f, 0.002f, 0.01f, 0.2f);
        var start = t.At(0.065);
        var n = t.At(0.38);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            var hz = 820 * (1 + 0.06f * MathF.Sin(2 * MathF.PI * 14 * time) * MathF.Exp(-time * 6));
            phase += 2 * Math.PI * hz / Rate;
            var env = Math.Min(1, i / (Rate * 0.003f)) * MathF.Exp(-time * 9);
            t.Add(start + i, 0.55f * env * (MathF.Sin((float)phase) + 0.2f * MathF.Sin(2 * (float)phase)));
        }
    });

    /// <summary>A story key word: a low gong under a Shur turn on high bells, in a big room.</summary>
    public static AudioClip Story_Key_Word_Effect_01() => Fx("Story_Key_Word_Effect_01", 2.8f, 0.8f, 0.45f, t =>
    {
        var rng = new Noise(124);
        float[] gong = { 1f, 1.48f, 1.97f, 2.44f, 2.87f, 3.6f };
        float[] gongAmps = { 1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.15f };
        Instruments.Bell(t, 0, 110f, 0.5f, 1.1f, gong, gongAmps, 2.7f);
        Instruments.Swoosh(t, 0, 1.2, 1200, 6000, 0.15f, ref rng, 2f, 0.6f);
        var d6 = D6;
        float[] turn = { 0, 150, 300, 150 };
        for (var i = 0; i < turn.Length; i++) Instruments.Bell(t, 0.25 + i * 0.16, Dsp.Cents(d6, turn[i]), 0.14f, 2.5f);
    });

    /// <summary>A short loop of coins jingling together, seamless so it can run while coins fly.</summary>
    public static AudioClip coinLoop() => Loop("coinLoop", 1.0f, 0.7f, t =>
    {
        var rng = new Noise(125);
        for (var i = 0; i < 7; i++)
            Instruments.Coin(t, i / 7.0 + rng.Range(0, 0.05f), 0.25f * rng.Range(0.6f, 1f), rng.Range(0.85f, 1.2f), ref rng, rng.Unit() > 0.3f);
    });

    /// <summary>The orange bar filled: a bubbling rise that lands on a bright chime.</summary>
    public static AudioClip OrangeBarField() => Fx("OrangeBarField", 1.6f, 0.75f, 0.25f, t =>
    {
        var rng = new Noise(126);
        for (var i = 0; i < 6; i++)
        {
            var from = 400 * MathF.Pow(1.22f, i);
            Instruments.Glide(t, i * 0.055, 0.06, from, from * 1.3f, 0.3f, 0.003f, 0.02f, 0.25f);
        }
        Instruments.Bell(t, 0.34, G6, 0.3f, 3.5f);
        Instruments.Bell(t, 0.34, C7, 0.2f, 3.5f);
        Sparkle(t, 0.36, 0.3, 5, 3500, 7000, 0.05f, ref rng);
    });

    /// <summary>The orange bar filling: soft rising blips and ticks in a loop that never seams.</summary>
    public static AudioClip OrangeBarLoop() => Loop("OrangeBarLoop", 0.8f, 0.55f, t =>
    {
        var rng = new Noise(127);
        for (var i = 0; i < 4; i++)
        {
            Instruments.Glide(t, i * 0.2, 0.09, 520, 820, 0.3f, 0.004f, 0.04f, 0.2f);
            Instruments.Click(t, i * 0.2 + 0.1, 0.12f, 3500, ref rng);
        }
    });

    /// <summary>The first star: a chime rising a third.</summary>
    public static AudioClip star1() => Star("star1", C6, E6, 0);

    /// <summary>The second star: the chime a step higher.</summary>
    public static AudioClip star2() => Star("star2", E6, G6, 1);

    /// <summary>The third star: higher again, fuller, with a sparkle.</summary>
    public static AudioClip star3() => Star("star3", G6, C7, 2);

    /// <summary>Coins landing on a pile: quick clinks coming closer together and softer, some of them dull where
    /// coin meets coin flat.</summary>
    public static AudioClip Coins_Sit() => Fx("Coins_Sit", 1.1f, 0.75f, 0.1f, t =>
    {
        var rng = new Noise(128);
        var at = 0.0;
        var gap = 0.1;
        for (var i = 0; i < 11; i++)
        {
            var flat = rng.Unit() < 0.35f;
            var gain = 0.3f * MathF.Pow(0.84f, i);
            Instruments.Coin(t, at, flat ? gain * 0.7f : gain, flat ? 0.72f : rng.Range(0.85f, 1.2f), ref rng, !flat, 0.45f);
            at += gap * rng.Range(0.8f, 1.2f);
            gap *= 0.8;
        }
    });

    /// <summary>Encouragement: a santur fifth up over a major chord.</summary>
    public static AudioClip Encouragement1() => Fx("Encouragement1", 1.4f, 0.75f, 0.3f, t =>
    {
        var rng = new Noise(129);
        Instruments.Santur(t, 0, D5, 0.35f, ref rng, 1.5f);
        Instruments.Santur(t, 0.14, A5, 0.4f, ref rng, 1.8f);
        Instruments.Pad(t, 0.1, 1.2, new[] { 293.66f, 369.99f, 440f }, 0.3f, 0.15f, 0.7f, ref rng);
    });

    /// <summary>Stronger encouragement: a rising run with a trill, landing high.</summary>
    public static AudioClip Encouragement2() => Fx("Encouragement2", 1.9f, 0.8f, 0.3f, t =>
    {
        var rng = new Noise(130);
        float[] run = { G5, A5, B5, C6, B5, C6, B5, D6 };
        double[] when = { 0, 0.08, 0.16, 0.24, 0.29, 0.34, 0.39, 0.46 };
        for (var i = 0; i < run.Length; i++) Instruments.Santur(t, when[i], run[i], i == run.Length - 1 ? 0.4f : 0.25f, ref rng, 1.4f);
        Instruments.Pad(t, 0.4, 1f, new[] { 392f, 493.88f, 587.33f }, 0.28f, 0.1f, 0.6f, ref rng);
    });

    private static AudioClip Star(string name, float low, float high, int rank) => Fx(name, 1.7f + 0.15f * rank, 0.7f + 0.05f * rank, 0.3f, t =>
    {
        var rng = new Noise(131 + rank);
        Instruments.Bell(t, 0, low, 0.3f, 3.5f);
        Instruments.Bell(t, 0.09, high, 0.35f + 0.05f * rank, 3f);
        if (rank >= 1) Instruments.Bell(t, 0.09, high * 2, 0.08f, 5f);
        if (rank == 2) Sparkle(t, 0.12, 0.45, 8, 3500, 8000, 0.06f, ref rng, rising: true);
    });

    /// <summary>Many tiny bell tings at random in a time span and pitch range: glitter.</summary>
    private static void Sparkle(Track t, double at, double seconds, int count, float lowHz, float highHz, float gain,
        ref Noise rng, bool rising = false)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rising ? (i + rng.Unit()) / count : rng.Unit();
            var hz = rising ? lowHz * MathF.Pow(highHz / lowHz, x) : rng.Range(lowHz, highHz);
            Instruments.Bell(t, at + x * seconds, hz, gain * rng.Range(0.6f, 1f), 9f, maxSeconds: 0.6f);
        }
    }

    /// <summary>One gear tooth: a hard click with a hollow wooden knock under it.</summary>
    private static void Ratchet(Track t, double at, float gain, ref Noise rng)
    {
        Instruments.Click(t, at, gain, 2600, ref rng, 0.003f);
        Instruments.Bell(t, at, 620, gain * 0.35f, 60f, new[] { 1f, 2.3f }, new[] { 1f, 0.5f }, 0.05f);
    }

    /// <summary>A soft brass chord: many harmonics swelling in, darker as they go up.</summary>
    private static void Brass(Track t, double at, double seconds, float[] hz, float gain)
    {
        var start = t.At(at);
        var n = t.At(seconds);
        foreach (var f in hz)
        {
            var phases = new double[8];
            for (var i = 0; i < n; i++)
            {
                var time = i / (float)Rate;
                var env = Math.Min(1f, time / 0.04f) * Dsp.Smooth((n - i) / (Rate * 0.4f));
                var bright = 0.5f + 0.5f * Math.Min(1f, time / 0.08f);
                var v = 0f;
                for (var h = 0; h < phases.Length; h++)
                {
                    phases[h] += 2 * Math.PI * f * (h + 1) / Rate;
                    v += MathF.Sin((float)phases[h]) * MathF.Pow(bright * 0.62f, h);
                }
                t.Add(start + i, gain / hz.Length * env * v);
            }
        }
    }

    // A one-shot of the given length, scored when it is first played; <level> scales its place in the mix.
    internal static AudioClip Fx(string name, float seconds, float peak, float room, Action<Track> draw, float level = 1f) =>
        new(name, Track.SamplesFor(seconds, Rate), Rate, 1, () =>
        {
            var t = new Track(seconds, Rate, circular: false);
            draw(t);
            if (room > 0) new Room(Rate, 0.9f, 0.75f).Apply(t.S, room);
            Dsp.RemoveDc(t.S, Rate, circular: false);
            Dsp.Normalize(t.S, peak, Rate / 100);
            Mix.Level(t.S, Mix.EffectRms(name) * level, roundPeaks: Mix.IsCrackle(name));
            return t.S;
        });

    // A seamless loop of the given length, scored when it is first played.
    private static AudioClip Loop(string name, float seconds, float peak, Action<Track> draw) =>
        new(name, Track.SamplesFor(seconds, Rate), Rate, 1, () =>
        {
            var t = new Track(seconds, Rate, circular: true);
            draw(t);
            Dsp.RemoveDc(t.S, Rate, circular: true);
            Dsp.Normalize(t.S, peak, 0);
            Mix.Level(t.S, Mix.EffectRms(name), loop: true);
            return t.S;
        });
}
