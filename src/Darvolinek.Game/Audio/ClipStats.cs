using Darvolinek.Engine;

namespace Darvolinek.Game.Audio;

/// <summary>Level and seam figures of a clip: what a tester reads off a meter before listening.</summary>
public readonly record struct ClipStats(float Peak, float Rms, float Seam, float MedianStep, float Step99, float MaxStep,
    float TailRms)
{
    /// <summary>Level of the 20 ms before the final 10 ms, in decibels below the peak.</summary>
    public float TailDb => TailRms > 0 && Peak > 0 ? 20 * MathF.Log10(TailRms / Peak) : -200;

    /// <summary>Measures a mono clip. The seam is the jump from the last sample back to the first, which a loop
    /// plays every time round; the steps are the clip's own sample-to-sample jumps, to compare it with.</summary>
    public static ClipStats Of(AudioClip clip)
    {
        var s = clip.Samples;
        if (s.Length < 2) return default;
        double sum = 0;
        var peak = 0f;
        var steps = new float[s.Length - 1];
        for (var i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            sum += s[i] * (double)s[i];
            if (i > 0) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // The 20 ms before the final 10 ms fade: a one-shot still ringing loud there ends on a cut.
        var tailEnd = s.Length - clip.SampleRate / 100;
        var tailStart = Math.Max(0, tailEnd - clip.SampleRate / 50);
        double tail = 0;
        for (var i = tailStart; i < tailEnd; i++) tail += s[i] * (double)s[i];
        var tailRms = tailEnd > tailStart ? (float)Math.Sqrt(tail / (tailEnd - tailStart)) : 0;
        return new ClipStats(peak, (float)Math.Sqrt(sum / s.Length), Math.Abs(s[0] - s[^1]),
            steps[steps.Length / 2], steps[(int)(steps.Length * 0.99)], steps[^1], tailRms);
    }
}
