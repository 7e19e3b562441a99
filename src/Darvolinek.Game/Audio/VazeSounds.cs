using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>
/// The chance machine's own sounds, scored like the other effects: a reel's step (a wooden tick with a glint,
/// short enough to repeat at full speed), a reel's latch as it comes to rest, and the prize.
/// </summary>
public static class VazeSounds
{
    /// <summary>One reel step: a dry wooden tick and a faint brass glint.</summary>
    public static AudioClip Reel() => Fx("VazeReel", 0.09f, 0.55f, 0, t =>
    {
        var rng = new Noise(201);
        Instruments.Click(t, 0, 0.8f, 1800, ref rng, 0.006f, bandPass: true);
        Instruments.Bell(t, 0.002, 1240, 0.12f, 70f, new[] { 1f, 2.7f }, new[] { 1f, 0.4f }, 0.06f);
    });

    /// <summary>A reel latching: a heavier knock under a short click, lower with each reel.</summary>
    public static AudioClip Clack() => Fx("VazeClack", 0.35f, 0.7f, 0.08f, t =>
    {
        var rng = new Noise(202);
        Instruments.Tombak(t, 0, 0.5f, true, ref rng);
        Instruments.Click(t, 0, 0.6f, 2400, ref rng, 0.008f);
        Instruments.Bell(t, 0.004, 420, 0.25f, 28f, new[] { 1f, 2.1f }, new[] { 1f, 0.3f }, 0.2f);
    });

    /// <summary>The prize: a santur run up a major chord, bells on top, a little glitter.</summary>
    public static AudioClip Prize() => Fx("VazePrize", 1.6f, 0.8f, 0.3f, t =>
    {
        var rng = new Noise(203);
        float[] run = { 392f, 523.25f, 659.25f, 783.99f, 1046.5f };
        for (var i = 0; i < run.Length; i++) Instruments.Santur(t, i * 0.06, run[i], 0.3f, ref rng, 1.6f);
        Instruments.Bell(t, 0.32, 1567.98f, 0.3f, 3.5f);
        Instruments.Bell(t, 0.36, 2093f, 0.2f, 4f);
        for (var i = 0; i < 8; i++) Instruments.Bell(t, 0.4 + rng.Range(0, 0.5f), rng.Range(3500, 7000), 0.04f, 8f);
    });

    // Scored as the other effects are; the reel's step repeats fast, so it sits lower in the mix.
    private static AudioClip Fx(string name, float seconds, float peak, float room, Action<Track> draw) =>
        EffectSynth.Fx(name, seconds, peak, room, draw, name == "VazeReel" ? 0.6f : 1f);
}
