/*
 * Checks that OggFile.Load learns a clip's rate, channels and length without decoding it, and that
 * reading Samples decodes it. Good input is a real story recording; bad input is written to a
 * sandbox folder. A failed load returns null and leaves one entry in the static error log, so the
 * class shares a collection with the other tests of static state.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Engine.Audio;

[Collection("Statics")]
public sealed class OggFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// sandbox.
    /// </summary>
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void A_story_clip_is_known_by_its_header_and_decoded_only_when_its_samples_are_read()
    {
        var clip = OggFile.Load(TestContent.PathOf("story/1/01.ogg"));
        Assert.NotNull(clip);
        Assert.Equal((16000, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, 60f, 120f);
        Assert.False(clip.IsReady);

        var samples = clip.Samples;
        // The count announced before decoding must equal what the decoder delivers, since Length
        // was already given out on the strength of it.
        Assert.Equal(clip.SampleCount, samples.Length);
        var peak = samples.Max(Math.Abs);
        Assert.InRange(peak, 0.5f, 1f); // normalised to about -1 dB when it was made
        Assert.Empty(ErrorLog.Recent);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not ogg", "this is not a sound")]
    [InlineData("a WAVE file", "RIFF\0\0\0\0WAVEfmt ")]
    public void A_file_that_is_not_an_ogg_vorbis_stream_loads_as_nothing_with_one_line(string what, string? content)
    {
        var path = Path.Combine(_sandbox.Folder, "clip.ogg");
        // The null row writes nothing, so Load meets a path with no file.
        if (content != null) File.WriteAllText(path, content);
        Assert.Null(OggFile.Load(path));
        Assert.Single(ErrorLog.Recent, e => e.Message.Contains("could not be loaded", StringComparison.Ordinal));
        // The label serves to tell the rows apart in the test results; the discard marks it as
        // used.
        _ = what;
    }

    [Fact]
    public void A_stream_cut_short_is_a_shorter_clip_of_what_it_holds()
    {
        var source = TestContent.PathOf("story/1/01.ogg");
        var whole = File.ReadAllBytes(source);
        var path = Path.Combine(_sandbox.Folder, "cut.ogg");
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);

        // The length is read from the last page there is, so half the file is about half the sound.
        var clip = OggFile.Load(path);
        Assert.NotNull(clip);
        var full = OggFile.Load(source)!.Length;
        // The range is wide because a cut at half the bytes need not fall at half the playing
        // time.
        Assert.InRange(clip.Length, full * 0.3f, full * 0.7f);
        var samples = clip.Samples;
        Assert.Equal(clip.SampleCount, samples.Length);
        Assert.Contains(samples, s => s != 0);
        Assert.Empty(ErrorLog.Recent);
    }
}
