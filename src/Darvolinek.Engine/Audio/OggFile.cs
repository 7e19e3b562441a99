using Darvolinek.Engine.Platform;
using NVorbis;

namespace Darvolinek.Engine;

/// <summary>Reads Ogg Vorbis files, the form long narration is kept in (a minute of speech is a tenth of its
/// WAVE size). The header is read at once, so the clip's length is known; the sound is decoded the first time
/// its samples are read, off the game thread when a backend asks for it there.</summary>
public static class OggFile
{
    /// <summary>The longest clip taken: a damaged header must not ask for hours of samples.</summary>
    public const double MAX_SECONDS = 15 * 60;

    /// <summary>Reads a clip's header; null, with one logged line, when the file is missing or not a usable Ogg
    /// Vorbis stream (no Vorbis header, more than two channels, a rate outside what <see cref="WavFile"/>
    /// takes, no length or an absurd one). A stream damaged further in decodes to what could be read, then
    /// silence, with one logged line.</summary>
    public static AudioClip? Load(string path) =>
        Load(() => new VorbisReader(path), Path.GetFileNameWithoutExtension(path), path);

    /// <summary>Reads a clip held in memory (an asset of a pack), as <see cref="Load(string)"/> reads a file;
    /// <paramref name="name"/> names the clip and its log lines.</summary>
    public static AudioClip? Load(byte[] data, string name) =>
        Load(() => new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true), name, name);

    private static AudioClip? Load(Func<VorbisReader> open, string name, string path)
    {
        try
        {
            using var reader = open();
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            var frames = reader.TotalSamples;
            if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels");
            if (rate is < WavFile.MIN_RATE or > WavFile.MAX_RATE) throw new InvalidDataException($"a rate of {rate}");
            if (frames <= 0 || frames > MAX_SECONDS * rate) throw new InvalidDataException($"a length of {frames} samples");
            return new AudioClip(name, checked((int)(frames * channels)), rate, channels, () => Decode(open, path, (int)(frames * channels)));
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"sound '{path}' could not be loaded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private static float[] Decode(Func<VorbisReader> open, string path, int count)
    {
        var samples = new float[count];
        var read = 0;
        try
        {
            using var reader = open();
            int got;
            while (read < count && (got = reader.ReadSamples(samples, read, count - read)) > 0) read += got;
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"sound '{path}' is damaged after {read} samples: {ex.GetType().Name}: {ex.Message}");
        }
        return samples;
    }
}
