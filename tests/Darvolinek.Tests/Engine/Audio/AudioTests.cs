/*
 * Checks sound playback and the sound data behind it, with no sound device in use. Playback tests
 * build a World, whose audio backend is the silent one, and move time by calling Step, so
 * positions and endings follow from the step sizes. The WAV tests build byte arrays by hand, break
 * one thing in them and pass them to WavFile, while the clip tests watch when a clip's maker
 * function runs. The classes that use PlatformSandbox or the error log share static state, which
 * is why they sit in one xUnit collection.
 */
using Darvolinek.Engine;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second the sample count equals the length in milliseconds, so 0.5 s gives
    /// 500 zero samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void The_silent_backend_plays_a_clip_for_its_length_and_loops_when_asked()
    {
        var world = new World();
        var src = new GameObject(world, "s").AddComponent<AudioSource>();
        src.Clip = Clip(0.5f);
        src.Play();
        // Four steps of 0.1 s reach 0.4 s of a 0.5 s clip, so it must still be running.
        for (var i = 0; i < 4; i++) world.Step(0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.4f, src.Time, 3);
        // The fifth step brings the position to the clip's end, and without Loop that stops the
        // source.
        world.Step(0.1f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Seven steps make 0.7 s; the position wraps at 0.5 s and leaves 0.2 s.
        for (var i = 0; i < 7; i++) world.Step(0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.2f, src.Time, 3);
    }

    [Fact]
    public void Pitch_changes_how_fast_a_clip_runs_out_and_pause_keeps_the_place()
    {
        var world = new World();
        var src = new GameObject(world, "s").AddComponent<AudioSource>();
        src.Clip = Clip(1f);
        src.Pitch = 2f;
        src.Play();
        // At pitch 2 a step of 0.1 s moves the clip by 0.2 s, so three steps reach 0.6 s.
        for (var i = 0; i < 3; i++) world.Step(0.1f);
        src.Pause();
        // Unpaused, these ten steps would cover 2 s of sound and run well past the 1 s clip; the
        // position must stay at 0.6 s.
        for (var i = 0; i < 10; i++) world.Step(0.1f);
        Assert.Equal(0.6f, src.Time, 3);
        src.Play(); // resumes from 0.6, at twice the speed
        world.Step(0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.8f, src.Time, 3);
        // This step takes the position from 0.8 s to the full 1 s, which ends the clip.
        world.Step(0.1f);
        Assert.False(src.IsPlaying);
    }
}

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with one another, which keeps the
/// error log and data folder steady during a test.
/// </summary>
[Collection("Statics")]
public class WavFileTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_a_file()
    {
        using var sandbox = new PlatformSandbox();
        // 800 samples at 8000 a second last 0.1 s. The peak of 0.8 stays within -1 to 1, so
        // clipping cannot blur the comparison.
        var samples = Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        var path = sandbox.PathOf("tone.wav");
        WavFile.Save(new AudioClip("tone", samples, 8000), path);
        var back = WavFile.Load(path)!;
        Assert.Equal(8000, back.SampleRate);
        Assert.Equal(0.1f, back.Length, 4);
        // Zip stops at the shorter list, so a lost sample would pass here; the length check above
        // catches that, as four decimals are finer than one sample (0.000125 s). The tolerance
        // leaves room for rounding to integer samples.
        Assert.All(samples.Zip(back.Samples), p => Assert.True(MathF.Abs(p.First - p.Second) < 1e-3f));
    }

    /// <summary>
    /// Rows pair a label with the file's bytes, where null means that no file is written at all.
    /// Rows made by Wave differ from a good file in one argument. The size int.MaxValue - 2 is
    /// chosen near the limit, where adding an offset to it in 32-bit arithmetic would overflow to a
    /// negative number.
    /// </summary>
    public static IEnumerable<object[]> BadFiles => new[]
    {
        new object[] { "missing", null! },
        new object[] { "not wave", "hello there, I am text"u8.ToArray() },
        new object[] { "no data chunk", Header(withData: false) },
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "a chunk longer than any file", Wave(chunkBefore: int.MaxValue - 2) },
        new object[] { "a chunk of negative length", Wave(chunkBefore: -20) },
        new object[] { "one sample a second", Wave(rate: 1) },
        new object[] { "no samples a second", Wave(rate: 0) },
        new object[] { "a billion samples a second", Wave(rate: 1_000_000_000) },
        new object[] { "three channels", Wave(channels: 3) },
        new object[] { "8-bit samples", Wave(bits: 8) },
        new object[] { "a compressed format", Wave(format: 2) },
        new object[] { "a format chunk cut short", Wave(formatSize: 8) },
        new object[] { "the sound before its format", Wave(dataFirst: true) },
        new object[] { "no samples", Wave(samples: 0) },
    };

    /// <summary>
    /// Covers both entry points: Parse throws on bad bytes, while Load returns null and logs one
    /// error that names the file. Assert.Throws wants exactly InvalidDataException, so an index or
    /// overflow exception escaping from the parser fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_sound_file_gives_nothing_and_one_clear_line(string what, byte[]? content)
    {
        using var sandbox = new PlatformSandbox();
        var path = sandbox.PathOf("bad.wav");
        if (content != null)
        {
            File.WriteAllBytes(path, content);
            Assert.Throws<InvalidDataException>(() => WavFile.Parse(content, what)); // as its contract says, nothing else
        }
        Assert.Null(WavFile.Load(path));
        var error = Assert.Single(PlatformSandbox.Errors);
        Assert.Contains("bad.wav", error.Message);
    }

    [Fact]
    public void A_wave_cut_short_keeps_the_sound_it_has()
    {
        var whole = Wave(samples: 400);
        // 400 samples take 800 bytes, and the data header still claims that many. Cutting 200
        // bytes off the end leaves 600, which is 300 whole samples.
        var clip = WavFile.Parse(whole[..(whole.Length - 200)], "cut");
        Assert.Equal(300, clip.Samples.Length);
    }

    /// <summary>A mono 16-bit wave at 8 kHz of <paramref name="samples"/> samples, with one thing changed.</summary>
    internal static byte[] Wave(int format = 1, int channels = 1, int rate = 8000, int bits = 16, int formatSize = 16,
        int samples = 100, bool dataFirst = false, int? chunkBefore = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The zero holds the place of the RIFF size, which is filled in once the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The declared size is whatever the caller asks for, but 16 bytes follow regardless, so
        // the size can disagree with the content.
        if (chunkBefore is { } size) { w.Write("LIST"u8); w.Write(size); w.Write(new byte[16]); }
        void Format()
        {
            w.Write("fmt "u8); w.Write(formatSize);
            // The buffer has at least 16 bytes so that the field writes below fit even when
            // formatSize is 8; the final Write then cuts it to formatSize.
            var body = new byte[Math.Max(formatSize, 16)];
            BitConverter.TryWriteBytes(body.AsSpan(0), (short)format);
            BitConverter.TryWriteBytes(body.AsSpan(2), (short)channels);
            BitConverter.TryWriteBytes(body.AsSpan(4), rate);
            // Bytes per second: 8000 * 1 * 16 / 8 = 16000 for the default wave.
            BitConverter.TryWriteBytes(body.AsSpan(8), rate * channels * bits / 8);
            BitConverter.TryWriteBytes(body.AsSpan(12), (short)(channels * bits / 8));
            BitConverter.TryWriteBytes(body.AsSpan(14), (short)bits);
            w.Write(body, 0, formatSize);
        }
        void Data()
        {
            // The size counts two bytes a sample whatever bits and channels say, so those
            // arguments change the format chunk alone.
            w.Write("data"u8); w.Write(samples * 2);
            // A ramp of differing values. From i = 338 the product (32786) passes the range of a
            // short and wraps to a negative number, which does no harm here.
            for (var i = 0; i < samples; i++) w.Write((short)(i * 97));
        }
        // Swapping the two calls is what puts the sound ahead of the format that describes it.
        if (dataFirst) { Data(); Format(); } else { Format(); Data(); }
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own eight leading bytes. The default wave has 12 + 24 + 208
        // = 244 bytes, so 236 is stored.
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Writes a good mono 16-bit format chunk and, on request, an empty data chunk. The fixed RIFF
    /// size of 36 matches the form with the data chunk: 4 + 24 + 8.
    /// </summary>
    private static byte[] Header(bool withData)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        if (withData) { w.Write("data"u8); w.Write(0); }
        return ms.ToArray();
    }
}

[Collection("Statics")]
public class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_on_first_use_knows_its_length_and_is_made_once_when_read_from_two_threads()
    {
        var made = 0;
        // The two events hold the maker halfway: inMaker tells the test that it has started, and
        // release lets it finish.
        using var inMaker = new System.Threading.ManualResetEventSlim();
        using var release = new System.Threading.ManualResetEventSlim();
        var clip = new AudioClip("later", 3000, 1000, 1, () =>
        {
            System.Threading.Interlocked.Increment(ref made);
            inMaker.Set();
            release.Wait();
            return new float[3000];
        });
        // Length comes from the stated numbers, 3000 samples / 1000 a second = 3 s, so asking for
        // it must not run the maker.
        Assert.Equal(3f, clip.Length);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        var first = Task.Run(() => clip.Samples);
        // Without this wait the second reader might start first, and the test would no longer show
        // a read arriving while the samples are being made.
        inMaker.Wait();
        var second = Task.Run(() => clip.Samples); // waits for the first reader's making
        release.Set();
        // Same compares references, so two equal arrays made separately would fail. The result
        // holds whether the second reader blocks or arrives after the making is done.
        Assert.Same(await first, await second);
        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void Released_samples_are_made_again_and_given_ones_are_kept()
    {
        var made = 0;
        var later = new AudioClip("later", 10, 1000, 1, () => { made++; return new float[10]; });
        _ = later.Samples;
        later.ReleaseSamples();
        Assert.False(later.IsReady);
        // The release dropped the array, so this read has to run the maker a second time.
        _ = later.Samples;
        Assert.Equal(2, made);

        var given = new AudioClip("given", new float[10], 1000);
        // A clip built from an array has no maker to run again, so releasing must leave its
        // samples in place.
        given.ReleaseSamples();
        Assert.True(given.IsReady);
    }

    [Fact]
    public void A_recipe_that_fails_is_silence_of_the_stated_length_with_one_line_in_the_log()
    {
        using var sandbox = new PlatformSandbox();
        // The exception must not reach the reader of Samples: it gets 500 zeros, as many as the
        // clip stated, and the log entry carries both the clip's name and the reason.
        var clip = new AudioClip("broken", 500, 1000, 1, () => throw new InvalidOperationException("no score"));
        Assert.Equal(new float[500], clip.Samples);
        Assert.Single(Darvolinek.Engine.Platform.ErrorLog.Recent, e => e.Message.Contains("broken") && e.Message.Contains("no score"));
    }
}

public class HiddenSourceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Joins the names of the sounding clips in the backend's order, so a comparison checks both
    /// which clips sound and their order. The cast relies on a plain World using the silent
    /// backend.
    /// </summary>
    private static string Heard(World world) =>
        string.Join(",", ((SilentAudioBackend)world.Audio).Sounding.Select(v => v.Clip.Name));

    [Fact]
    public void Hiding_a_source_or_a_parent_fades_its_sounds_out_and_showing_it_again_does_not_bring_them_back()
    {
        var world = new World();
        var panel = new GameObject(world, "panel");
        var src = new GameObject("voice", panel).AddComponent<AudioSource>();
        src.Clip = Clip("speech", 10f);
        src.Volume = 0.8f;
        src.Play();
        src.PlayOneShot(Clip("tap", 10f));
        world.Step(0.1f);
        Assert.Equal("speech,tap", Heard(world));

        // The parent is hidden, not the source's own object. IsPlaying turns false at once, while
        // the sounds themselves are still fading.
        panel.SetActive(false);
        Assert.False(src.IsPlaying);
        var fading = ((SilentAudioBackend)world.Audio).Sounding;
        // Halfway through the fade the sounds must be below the source's 0.8 but not yet at zero.
        world.Step(AudioSource.HIDE_FADE_TIME / 2);
        Assert.All(fading, v => Assert.InRange(v.Volume, 0.01f, 0.5f)); // dying away, not cut
        // One and a half fade times have now passed, so both sounds must be gone.
        world.Step(AudioSource.HIDE_FADE_TIME);
        Assert.Equal("", Heard(world));

        // Asked to play while hidden, a source stays silent; shown again, it plays only when asked, from the top.
        src.Play();
        src.PlayOneShot(Clip("tap", 1f));
        panel.SetActive(true);
        world.Step(0.1f);
        Assert.Equal("", Heard(world));
        src.Play();
        world.Step(0.1f);
        Assert.Equal("speech", Heard(world));
        // The speech had run 0.1 s before it was hidden, so resuming from there would give at
        // least 0.2 s; 0.1 s shows a fresh start.
        Assert.Equal(0.1f, src.Time, 3);
        // The fade must not leave its mark on the source: the new sound has the full volume that
        // was set.
        Assert.Equal(0.8f, ((SilentAudioBackend)world.Audio).Sounding.Single().Volume, 3);

        // Disabling the component is hiding it too; a source that plays on waking plays again each time it is shown.
        src.Enabled = false;
        world.Step(1f);
        Assert.Equal("", Heard(world));
        // Set while the component is disabled, so the next line alone has to start the clip,
        // without a call to Play.
        src.PlayOnAwake = true;
        src.Enabled = true;
        world.Step(0.1f);
        Assert.Equal("speech", Heard(world));
    }
}
