/*
 * Cuts the samples into half-overlapping frames, transforms each one and adds up the power per
 * frequency bin, all in the constructor. Centroid and Share only read that sum; both are ratios,
 * so overall loudness and the number of frames cancel out. A sound shorter than one frame leaves
 * the sum at zero, and both then answer 0.
 */
namespace Darvolinek.Tests.Audio;

/// <summary>The average power spectrum of a sound (Hann-windowed frames), for asking where its energy lies.</summary>
internal sealed class Spectrum
{
    /// <summary>
    /// Must be a power of two for Fft. At 44100 Hz a bin is about 21.5 Hz wide, at 22050 Hz half
    /// that.
    /// </summary>
    private const int Size = 2048;
    private readonly double[] _power = new double[Size / 2];
    private readonly int _rate;

    public Spectrum(ReadOnlySpan<float> samples, int rate)
    {
        _rate = rate;
        var re = new double[Size];
        var im = new double[Size];
        // Samples after the last whole frame are not looked at.
        for (var start = 0; start + Size <= samples.Length; start += Size / 2)
        {
            for (var i = 0; i < Size; i++)
            {
                re[i] = samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Size));
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < Size / 2; k++) _power[k] += re[k] * re[k] + im[k] * im[k];
        }
    }

    public double BinHz => _rate / (double)Size;

    /// <summary>The energy-weighted mean frequency.</summary>
    public double Centroid()
    {
        double sum = 0, weighted = 0;
        // Starts at 1 to leave out bin 0, the constant offset, which is not sound.
        for (var k = 1; k < _power.Length; k++)
        {
            sum += _power[k];
            weighted += _power[k] * k * BinHz;
        }
        return sum > 0 ? weighted / sum : 0;
    }

    /// <summary>The part of the energy between <paramref name="lowHz"/> and <paramref name="highHz"/>, out of the
    /// energy above <paramref name="floorHz"/>.</summary>
    public double Share(double lowHz, double highHz, double floorHz = 0)
    {
        double all = 0, band = 0;
        for (var k = 1; k < _power.Length; k++)
        {
            var hz = k * BinHz;
            if (hz < floorHz) continue;
            all += _power[k];
            // The lower limit is included and the upper is not, so neighbouring bands never count
            // a bin twice.
            if (hz >= lowHz && hz < highHz) band += _power[k];
        }
        return all > 0 ? band / all : 0;
    }

    /// <summary>
    /// Transforms in place, overwriting both arrays.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Puts the values in bit-reversed order: with n = 8, index 1 (001) changes places with 4
        // (100). The test i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Joins transforms of half the length into ones of length len, doubling until one covers
        // the whole array.
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
