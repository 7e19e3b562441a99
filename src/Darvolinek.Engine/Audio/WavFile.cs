using System.Buffers.Binary;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine;

/// <summary>Reads and writes RIFF WAVE files (16-bit PCM or 32-bit float, mono or stereo): how recorded
/// narration and tool-made clips enter the game, and how a test keeps a rendered sound to listen to.</summary>
public static class WavFile
{
    /// <summary>Reads a clip; null, with one logged line, when the file is missing or not a usable WAVE.</summary>
    public static AudioClip? Load(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"sound '{path}' could not be loaded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The sample rates a clip may have: what sound devices play without resampling in software. A rate
    /// far outside (one a second, a billion a second) is a damaged header, and its clip would last for days or
    /// no time at all.</summary>
    public const int MIN_RATE = 8000, MAX_RATE = 48000;

    /// <summary>Parses WAVE bytes; throws <see cref="InvalidDataException"/> on anything it cannot play: no
    /// RIFF WAVE header, no format before the sound, a format other than 16-bit PCM or 32-bit float in one or
    /// two channels, a rate outside <see cref="MIN_RATE"/> to <see cref="MAX_RATE"/>, or no samples.</summary>
    public static AudioClip Parse(byte[] data, string name)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            if (size < 0 || (long)pos + 8 + size > span.Length) size = span.Length - pos - 8; // a cut tail keeps what is there
            var body = span.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("missing or unsupported format chunk");
                if (rate is < MIN_RATE or > MAX_RATE)
                    throw new InvalidDataException($"a rate of {rate} samples a second, outside the {MIN_RATE} to {MAX_RATE} a sound device plays");
                var samples = Decode(body, format, bits);
                if (samples.Length < channels) throw new InvalidDataException("the sound has no samples");
                return new AudioClip(name, samples, rate, channels);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no sound data in the file");
    }

    private static float[] Decode(ReadOnlySpan<byte> body, int format, int bits)
    {
        if (format == 1 && bits == 16)
        {
            var s = new float[body.Length / 2];
            for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
            return s;
        }
        if (format == 3 && bits == 32)
        {
            var s = new float[body.Length / 4];
            for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
            return s;
        }
        throw new InvalidDataException($"unsupported sample format {format}/{bits} bits");
    }

    /// <summary>Writes a clip as 16-bit PCM.</summary>
    public static void Save(AudioClip clip, string path)
    {
        var bytes = new byte[44 + clip.Samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], clip.Samples.Length * 2);
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f));
        File.WriteAllBytes(path, bytes);
    }
}
