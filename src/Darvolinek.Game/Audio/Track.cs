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
        S = new float[SamplesFor(seconds, rate)];
    }

    /// <summary>How many samples a track of <paramref name="seconds"/> holds.</summary>
    public static int SamplesFor(float seconds, int rate) => Math.Max(1, (int)Math.Round(seconds * rate));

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
