using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>A sound: interleaved samples in -1..1 at a sample rate. A clip can be given its samples, or a way
/// to make them: then its length is known at once and the samples are made the first time they are read, so
/// a game that never plays a sound (no device, a test) never pays for making it.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private readonly object _gate = new();
    private volatile float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        _samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes when they are
    /// first read, on whichever thread reads them.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, int channels, Func<float[]> make)
        : this(name, sampleRate, channels)
    {
        if (sampleCount < 0) throw new ArgumentException("bad audio length");
        SampleCount = sampleCount;
        _make = make;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new ArgumentException("bad audio format");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples over all channels, known without making them.</summary>
    public int SampleCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(SampleRate * Channels);
    /// <summary>Backend's handle for its copy of the clip.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True while the samples are in memory: given, or made and not released since.</summary>
    public bool IsReady => _samples != null;

    /// <summary>The samples, made now if they are not in memory (a caller on another thread making them at the
    /// same time is waited for). A clip whose making fails is silence of its length, logged once.</summary>
    public float[] Samples => _samples ?? Make();

    /// <summary>Lets go of made samples once a backend holds its own copy; they are made again if read. Given
    /// samples are kept, since nothing could make them again.</summary>
    public void ReleaseSamples()
    {
        if (_make == null) return;
        lock (_gate) _samples = null;
    }

    private float[] Make()
    {
        lock (_gate)
        {
            if (_samples is { } made) return made;
            float[] s;
            try
            {
                s = _make!();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Making sound '{Name}'; it plays silently");
                s = new float[SampleCount];
            }
            // Voices are timed by the stated length, so a recipe that writes another is a fault worth a line.
            if (s.Length != SampleCount)
                ErrorLog.Warning($"Sound '{Name}' came out {s.Length} samples long instead of {SampleCount}");
            _samples = s;
            return s;
        }
    }
}
