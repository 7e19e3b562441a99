using System.Diagnostics;
using System.Runtime.InteropServices;
using Darvolinek.Desktop;
using Darvolinek.Engine;

namespace Darvolinek.Tests.Desktop;

/// <summary>The device backend on OpenAL's null output (a device that plays to nowhere), so that it takes the
/// path it takes on a player's machine. The device is one for the process, so these run apart from the journeys
/// that play on it too.</summary>
[Collection("Statics")]
public class MonoGameAudioBackendTests
{
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static readonly Lazy<IAudioBackend> Backend = new(() =>
    {
        UseNullOutput();
        return MonoGameAudioBackend.CreateOrSilent();
    });

    /// <summary>OpenAL reads its driver from the process's own environment when it first opens.</summary>
    internal static void UseNullOutput()
    {
        if (OperatingSystem.IsLinux()) setenv("ALSOFT_DRIVERS", "null", 1);
    }

    /// <summary>Steps the backend as frames of a game until <paramref name="done"/>, in wall time: the clips are
    /// made by real workers.</summary>
    internal static void Until(Func<bool> done, Action frame, string what, int limitMs = 10_000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > limitMs) Assert.Fail($"waited {limitMs} ms for {what}");
            System.Threading.Thread.Sleep(5);
            frame();
        }
    }

    private static AudioClip Counted(string name, Func<float[]> make, int[] made, int index) =>
        new(name, 22050, 22050, 1, () =>
        {
            System.Threading.Interlocked.Increment(ref made[index]);
            return make();
        });

    // A second of a loop whose seam is far from zero, as a circular loop's is.
    private static float[] Seam() => Enumerable.Range(0, 22050).Select(i => 0.5f * MathF.Cos(i * 2 * MathF.PI * 220 / 22050)).ToArray();

    [Fact]
    public void Opened_later_it_makes_nothing_until_the_device_opens_and_then_only_what_is_heard()
    {
        UseNullOutput();
        var backend = MonoGameAudioBackend.OpenLater();
        var made = new int[3];
        var loop = backend.CreateVoice(Counted("loop", Seam, made, 0));
        var quiet = backend.CreateVoice(Counted("quiet", Seam, made, 1));
        var gone = backend.CreateVoice(Counted("gone", Seam, made, 2));
        loop.Loop = quiet.Loop = gone.Loop = true;
        loop.Play();
        quiet.Volume = 0;
        quiet.Play();
        gone.Play();
        for (var i = 0; i < 10; i++) backend.Update(1 / 30f);
        gone.Dispose(); // left before the device opened: nobody will hear it
        Assert.False(backend.IsDeviceOpen);
        Assert.Equal(new[] { 0, 0, 0 }, made);
        Assert.True(loop.IsPlaying); // the clock keeps it going meanwhile

        backend.OpenDevice();
        Until(() => MonoGameAudioBackend.IsHeard(loop), () => backend.Update(1 / 60f), "the loop on the device");
        // It came in late on a loud sample: it rises from silence rather than clicking in, and reaches its volume.
        Assert.True(MonoGameAudioBackend.DeviceVolume(loop) < 0.5f, $"started at {MonoGameAudioBackend.DeviceVolume(loop)}");
        for (var i = 0; i < 10; i++) backend.Update(1 / 60f);
        Assert.Equal(1f, MonoGameAudioBackend.DeviceVolume(loop));

        System.Threading.Thread.Sleep(200);
        backend.Update(1 / 60f);
        Assert.Equal(new[] { 1, 0, 0 }, made);
        Assert.False(MonoGameAudioBackend.IsHeard(quiet));

        // Turned up, the silent one is made and heard.
        quiet.Volume = 0.5f;
        Until(() => MonoGameAudioBackend.IsHeard(quiet), () => backend.Update(1 / 60f), "the quiet loop once turned up");
        Assert.Equal(new[] { 1, 1, 0 }, made);
        loop.Dispose();
        quiet.Dispose();
    }

    [Fact]
    public void A_clip_asked_for_before_it_is_made_starts_on_the_device_once_it_is_and_the_game_never_waits()
    {
        var backend = Backend.Value;
        Assert.True(backend.IsAudible, "OpenAL did not open its null output");
        using var gate = new System.Threading.ManualResetEventSlim();
        var clip = new AudioClip("slow", 22050 * 4, 22050, 1, () =>
        {
            gate.Wait();
            return Enumerable.Range(0, 22050 * 4).Select(i => 0.3f * MathF.Sin(i * 0.05f)).ToArray();
        });
        var watch = Stopwatch.StartNew();
        var voice = backend.CreateVoice(clip);
        voice.Loop = true;
        voice.Play();
        for (var i = 0; i < 5; i++) backend.Update(1 / 30f);
        Assert.True(watch.ElapsedMilliseconds < 500, $"the game thread waited {watch.ElapsedMilliseconds} ms");
        Assert.True(voice.IsPlaying); // on the clock meanwhile
        Assert.False(MonoGameAudioBackend.IsHeard(voice));

        gate.Set();
        for (var waited = 0; !MonoGameAudioBackend.IsHeard(voice) && waited < 5000; waited += 10)
        {
            System.Threading.Thread.Sleep(10);
            backend.Update(0.01f);
        }
        Assert.True(MonoGameAudioBackend.IsHeard(voice), "the loop never started on the device");
        Assert.False(clip.IsReady); // its floats were let go once the device had its copy

        // A one-shot whose clip is made after the clock has played it out stays silent, not late.
        using var gate2 = new System.Threading.ManualResetEventSlim();
        var late = new AudioClip("late", 2205, 22050, 1, () => { gate2.Wait(); return new float[2205]; });
        var shot = backend.CreateVoice(late);
        shot.Play();
        backend.Update(0.2f);
        Assert.False(shot.IsPlaying);
        gate2.Set();
        for (var i = 0; i < 30; i++)
        {
            System.Threading.Thread.Sleep(10);
            backend.Update(0.01f);
            Assert.False(MonoGameAudioBackend.IsHeard(shot));
        }
        voice.Dispose();
        shot.Dispose();
    }
}
